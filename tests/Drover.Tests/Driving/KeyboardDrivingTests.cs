using Drover.Engine;
using Drover.Tests.Mode1;

namespace Drover.Tests.Driving;

/// <summary>
/// Four levels of each mode driven to the finish with the arrow keys alone, held and let go as a keyboard player
/// does: the key ramps, the lock that shrinks with speed and the fences must leave every road drivable.
/// </summary>
public sealed class KeyboardDrivingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_mode_one_level_is_driven_to_its_finish_with_the_keys_alone(int levelNo)
    {
        var g = GameplayKit.Open(levelNo);
        var pilot = new Autopilot(g, levelNo) { Using = Autopilot.Hands.Keys };
        pilot.DriveToEnd(400);
        Assert.False(pilot.Failed, $"level {levelNo + 1} failed at {pilot.Truck.Position}, {pilot.Along:0} m of {pilot.Road.Length:0} m");
        Assert.True(pilot.Completed, $"level {levelNo + 1} stuck at {pilot.Truck.Position}, {pilot.Along:0} m of {pilot.Road.Length:0} m after {pilot.Seconds:0} s");
        Assert.True(pilot.Truck.Up.Y > 0.9f, "the truck stayed on its wheels");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_mode_two_level_is_driven_to_its_finish_with_the_keys_alone(int levelNo)
    {
        var run = new Mode2.Autopilot(levelNo) { ByKeys = true };
        var gm = run.Manager;
        run.WaitOutOpening();
        var truck = run.Vehicle!;
        bool done = run.DriveUntil(() => gm.completepanel.ActiveSelf || gm.fail_p.ActiveSelf, 200);
        Assert.True(done, $"level {levelNo + 1}: stuck at {truck.Position}, {run.Along:F0} m of {run.Road.Length:F0} m after {run.Seconds:F0} s");
        Assert.False(gm.fail_p.ActiveSelf, $"level {levelNo + 1}: failed at {truck.Position}, {run.Along:F0} m along");
        Assert.True(truck.Up.Y > 0.9f, "the truck stayed on its wheels");
        Assert.Null(truck.GetComponent<Drover.Platform.Vehicle.VehicleController>()!.ScriptThrottle);
    }
}

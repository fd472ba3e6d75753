using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode1;

/// <summary>The finished levels can be driven from the start point to the finish along their road.</summary>
public sealed class DriveThroughTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_driver_who_follows_the_road_reaches_the_finish(int levelNo)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        var road = WorldLevels.Road(levelNo);
        var truck = g.Truck();
        var controller = truck.GetComponent<VehicleController>()!;
        float along = 0;
        double seconds = 0;
        while (seconds < 150 && !gm.completepanel.ActiveSelf && !gm.fail_p.ActiveSelf)
        {
            // Look a little way down the road from the nearest point behind it.
            var p = truck.Position;
            for (float s = along; s < MathF.Min(road.Length, along + 20); s += 0.5f)
                if (Vector3.DistanceSquared(road.PointAt(s), p) < Vector3.DistanceSquared(road.PointAt(along), p)) along = s;
            var aim = road.PointAt(along + 14) - p;
            var f = truck.Forward;
            float err = MathF.Atan2(aim.X, aim.Z) - MathF.Atan2(f.X, f.Z);
            while (err > MathF.PI) err -= MathF.Tau;
            while (err < -MathF.PI) err += MathF.Tau;
            controller.ScriptSteer = Math.Clamp(err * 2.5f, -1f, 1f);
            controller.ScriptThrottle = controller.SpeedKmh < 45 ? 0.8f : 0f;
            g.Frame();
            seconds += TestGame.FrameSeconds;
        }
        Assert.False(gm.fail_p.ActiveSelf, $"failed at {truck.Position} after {seconds:F0} s");
        Assert.True(gm.completepanel.ActiveSelf, $"stuck at {truck.Position}, {along:F0} m of {road.Length:F0} m, after {seconds:F0} s");
        Assert.True(truck.Up.Y > 0.9f, "the truck stayed on its wheels");
        Assert.True(seconds > road.Length / 14f, $"{road.Length:F0} m in {seconds:F0} s is faster than the driver drives");
    }

    [Fact]
    public void Fences_keep_the_truck_on_the_road()
    {
        var g = GameplayKit.Open(0);
        var truck = g.Truck();
        var controller = truck.GetComponent<VehicleController>()!;
        var road = WorldLevels.Road(0);
        controller.ScriptThrottle = 1f;
        controller.ScriptSteer = -1f;
        g.Run(8);
        Assert.True(road.DistanceTo(truck.Position) < road.Width / 2 + 4.5f, $"{road.DistanceTo(truck.Position):F1} m off the road");
    }
}

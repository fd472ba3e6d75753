using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Mode1;

/// <summary>
/// Levels 2 to 5 played as a player plays them: from the start point to the finish through the truck's physics,
/// every opening, stop point, zoo gate and pick-up waited out on the way; and each level can be lost off its road.
/// </summary>
public sealed class WalkthroughTests
{
    /// <summary>Each level (LevelNo) and the shots that hold the truck on its way, in order, in seconds.</summary>
    public static TheoryData<int, double[]> Trips => new()
    {
        // The call, then the goats on the meadow.
        { 1, new[] { 37.0 } },
        // The call; the goats at the market.
        { 2, new[] { 16.0, 11 } },
        // The helicopter lands; the deer walk off at the pad; the zoo gate.
        { 3, new[] { 9.0, 13, 26 } },
        // Two views of the zoo; the zoo gate; the animals flown out.
        { 4, new[] { 17.0, 26, 13 } },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_player_drives_the_level_from_its_start_to_its_finish(int levelNo, double[] holds)
    {
        var g = GameplayKit.Open(levelNo);
        // One level skips its first held shot, where the Skip button is offered; a skip ends where waiting does.
        var pilot = new Autopilot(g, levelNo) { SkipOnce = levelNo == 2 };
        pilot.DriveToEnd(400);

        string trip = string.Join(", ", pilot.Holds.Select(h => $"{h.Seconds:0.0} s at {h.Along:0} m{(h.Skipped ? " (skipped)" : "")}"));
        Assert.False(pilot.Failed, $"level {levelNo + 1} failed at {pilot.Along:0} m of {pilot.Road.Length:0} m; held: {trip}");
        Assert.True(pilot.Completed, $"level {levelNo + 1} stuck at {pilot.Truck.Position}, {pilot.Along:0} m of {pilot.Road.Length:0} m after {pilot.Seconds:0} s; held: {trip}");
        Assert.True(holds.Length == pilot.Holds.Count, $"level {levelNo + 1} held the truck {pilot.Holds.Count} times: {trip}");
        for (int i = 0; i < holds.Length; i++)
            Assert.True(Math.Abs(pilot.Holds[i].Seconds - holds[i]) < 0.3, $"level {levelNo + 1}, hold {i + 1}: {trip}");
        Assert.True(pilot.Along > pilot.Road.Length - 60, $"finished {pilot.Road.Length - pilot.Along:0} m before the road's end");
        Assert.True(pilot.Truck.Up.Y > 0.9f, "the truck stayed on its wheels");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Driving_off_the_road_into_the_levels_failure_zone_loses_the_level(int levelNo)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        var pilot = new Autopilot(g, levelNo);
        var zones = g.Runtime.Triggers.Colliders
            .Where(c => c.isTrigger && c.IsLive && c.gameObject.Tag == "fail" && IsUnder(c.gameObject, gm.levels[levelNo]))
            .ToList();
        Assert.NotEmpty(zones);
        // The zone nearest the road, at its part just off the road (a river runs under the bridge), entered from the road beside it.
        var (zone, centre) = zones.Select(z => (z, at: OffTheRoad(z.WorldBox(), pilot.Road))).OrderBy(x => pilot.Road.DistanceTo(x.at)).First();
        float beside = pilot.NearestAlong(centre);
        Assert.True(pilot.DriveTo(beside - 25), $"never came within reach of the zone ({pilot.Along:0} m of {pilot.Road.Length:0} m)");
        Assert.False(gm.fail_p.ActiveSelf || gm.completepanel.ActiveSelf);

        Assert.True(pilot.HeadFor(centre), $"the truck never reached the zone at {centre}, stopped at {pilot.Truck.Position}");
        Assert.True(g.PendingCalls("fail") > 0, $"the game took the truck at {pilot.Truck.Position} before it reached the zone");
        Assert.True(gm.rcc_cam.ActiveSelf);
        pilot.Idle(0.4);
        Assert.False(gm.fail_p.ActiveSelf);
        pilot.Idle(0.2);
        Assert.True(gm.fail_p.ActiveSelf);
        Assert.False(gm.completepanel.ActiveSelf);
    }

    /// <summary>The point of a volume nearest the road that lies clear of the road and its bridge.</summary>
    static Vector3 OffTheRoad(OrientedBox box, Course road)
    {
        var best = box.Center;
        float bestD = float.MaxValue;
        for (float u = -1; u <= 1; u += 0.02f)
            for (float v = -1; v <= 1; v += 0.1f)
            {
                var p = box.Center + box.AxisX * box.HalfExtents.X * u + box.AxisZ * box.HalfExtents.Z * v;
                float d = road.DistanceTo(p);
                if (d >= road.Width / 2 + 8 && d < bestD) { bestD = d; best = p; }
            }
        return best;
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }
}

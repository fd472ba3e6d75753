using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode2;

/// <summary>
/// Mode-two levels 6 to 10 in the real scene: driven from the driving start along their road through every check
/// point to the finish, and laid out as their trigger handler expects (finish, check points, failure zones, gate).
/// </summary>
public sealed class WalkthroughLevels6to10Tests
{
    /// <summary>Per level (LevelNo): how many failure zones it holds and whether an animated "zooo" gate stands on its road.</summary>
    public static TheoryData<int, int, bool> Levels => new()
    {
        { 5, 4, true },   // canyon ranch: the rim in three pieces and the water hole; the ranch gate
        { 6, 1, false },  // orchard poultry farm: the duck pond
        { 7, 3, false },  // mountain pass: the ledge, in three pieces
        { 8, 8, false },  // cliff coast: the sea below the cliffs, the whole way in eight pieces
        { 9, 1, false },  // town at dusk: the reservoir
    };

    static (TestGame game, GameManager2 gm) Open(int levelNo)
    {
        // Offline, so the ad check point asks for no interstitial over the road.
        var g = new TestGame(memoryMb: 4096, online: false);
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        return (g, g.Script<GameManager2>());
    }

    static List<Collider> Volumes(GameObject root, string tag)
    {
        var all = new List<Collider>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(c => c.isTrigger && !c.gameObject.IsDestroyed && c.gameObject.Tag == tag).ToList();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_driver_who_follows_the_road_passes_every_check_point_and_reaches_the_finish(int levelNo, int failZones, bool gate)
    {
        _ = failZones;
        var run = new Autopilot(levelNo);
        var gm = run.Manager;
        var road = run.Road;
        run.WaitOutOpening();
        var truck = run.Vehicle!;
        var gates = Volumes(gm.levels[levelNo], "zooo").Select(v => v.gameObject.GetComponentInParent<Animator>()!).ToList();
        int checkPoints = Volumes(gm.checkpoints[levelNo], "checkpoint").Count + Volumes(gm.checkpoints[levelNo], "addcheckpoint").Count;
        Assert.True(gm.checkpoints[levelNo].ActiveSelf);

        run.DriveUntil(() => gm.completepanel.ActiveSelf || gm.fail_p.ActiveSelf, 160);

        Assert.False(gm.fail_p.ActiveSelf, $"level {levelNo + 1} failed at {truck.Position}, {run.Along:F0} m along");
        Assert.True(gm.completepanel.ActiveSelf, $"level {levelNo + 1} stuck at {truck.Position}, {run.Along:F0} m of {road.Length:F0} m after {run.Seconds:F0} s");
        Assert.Equal(0, Volumes(gm.checkpoints[levelNo], "checkpoint").Count + Volumes(gm.checkpoints[levelNo], "addcheckpoint").Count);
        Assert.True(checkPoints >= 3);
        Assert.Empty(Volumes(gm.levels[levelNo], "complete"));
        Assert.True(truck.Up.Y > 0.9f, "the truck stayed on its wheels");
        Assert.True(run.Seconds > road.Length / 16f, $"{road.Length:F0} m in {run.Seconds:F0} s is faster than the driver drives");
        // Its load rode along to the finish.
        int load = levelNo switch { 5 => 1, 6 => 2, 7 => 1, 8 => 3, _ => -1 };
        if (load >= 0) Assert.True(truck.GetChild(load).ActiveSelf);
        Assert.Equal(gate, gates.Count > 0);
        Assert.All(gates, a => Assert.True(a.Enabled && a.Played > 1f, "the gate swung open as the truck came"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_holds_its_finish_check_points_failure_zones_and_gate_on_its_road(int levelNo, int failZones, bool gate)
    {
        var (_, gm) = Open(levelNo);
        var root = gm.levels[levelNo];
        var road = Mode2Levels.Road(levelNo);

        // The road handed out is the one the level stands on.
        var start = gm.startpos[levelNo].Position;
        Assert.True(road.DistanceTo(start) < 0.5f && MathF.Abs(start.Y - road.PointAt(road.Nearest(start, out _)).Y - 0.3f) < 0.3f, $"start {start} is not on the road");

        var finish = Assert.Single(Volumes(root, "complete"));
        float finishAt = road.Nearest(finish.WorldBox().Center, out float finishOff);
        Assert.True(finishOff < 1f && finishAt > road.Length - 60, $"finish {finishAt:F0} m of {road.Length:F0} m, {finishOff:F1} m off the road");
        foreach (var other in new[] { "complete3", "complete4", "complete5", "zoogate" }) Assert.Empty(Volumes(root, other));

        var set = gm.checkpoints[levelNo];
        var plain = Volumes(set, "checkpoint");
        var ad = Volumes(set, "addcheckpoint");
        Assert.True(plain.Count >= 2, $"{plain.Count} check points");
        Assert.Single(ad);
        var along = plain.Concat(ad).Select(v =>
        {
            float s = road.Nearest(v.WorldBox().Center, out float off);
            Assert.True(off < 1f, $"a check point stands {off:F1} m off the road's centre");
            Assert.True(v.WorldBox().HalfExtents.X * 2 >= road.Width, "a check point does not span the road");
            return s;
        }).OrderBy(s => s).ToList();
        Assert.True(along[0] > LevelKit.StartS + 40 && along[^1] < finishAt - 40, $"check points from {along[0]:F0} to {along[^1]:F0} m");
        for (int i = 1; i < along.Count; i++) Assert.True(along[i] - along[i - 1] > 80, $"check points {along[i - 1]:F0} and {along[i]:F0} m are bunched");

        // Failure zones lie off the racing line, beside the road.
        var fails = Volumes(root, "fail");
        Assert.Equal(failZones, fails.Count);
        foreach (var f in fails)
            for (float s = 0; s < road.Length; s += 2)
                Assert.False(f.WorldBox().Contains(road.PointAt(s) + new Vector3(0, 1, 0)), $"a failure zone covers the road at {s:F0} m");

        var gates = Volumes(root, "zooo");
        Assert.Equal(gate ? 1 : 0, gates.Count);
        foreach (var g in gates)
        {
            var animator = g.gameObject.GetComponentInParent<Animator>();
            Assert.NotNull(animator);
            Assert.Equal(AnimationKind.GateOpen, animator!.kind);
            Assert.False(animator.Enabled, "the gate stands closed until the truck comes");
            Assert.True(road.DistanceTo(g.WorldBox().Center) < 1f);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Leaving_the_road_into_a_failure_zone_fails_the_level_half_a_second_after_entry(int levelNo, int failZones, bool gate)
    {
        _ = gate;
        for (int zone = 0; zone < failZones; zone++)
        {
            var (g, gm) = Open(levelNo);
            var road = Mode2Levels.Road(levelNo);
            var truck = gm.Players.Single(p => p.ActiveSelf);
            var body = truck.GetComponent<Rigidbody>()!;
            var controller = truck.GetComponent<VehicleController>()!;
            var volume = Volumes(gm.levels[levelNo], "fail").OrderBy(v => road.Nearest(v.WorldBox().Center, out _)).ElementAt(zone);
            var target = volume.WorldBox().Center;

            // On the road beside the zone, turned towards it; then straight on, off the road.
            float s = road.Nearest(target, out _);
            var from = road.PointAt(s);
            var heading = target - from;
            truck.Position = from + new Vector3(0, 0.4f, 0);
            truck.Rotation = WorldBuilder.Yaw(MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg);
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            g.Frame();
            controller.ScriptSteer = 0;
            controller.ScriptThrottle = 0.6f;
            double entered = -1, failed = -1;
            for (int frame = 0; frame < 60 * 12 && failed < 0; frame++)
            {
                g.Frame();
                if (entered < 0 && g.Runtime.Triggers.IsInside(body, volume)) entered = g.Runtime.Time.Clock;
                if (gm.fail_p.ActiveSelf) failed = g.Runtime.Time.Clock;
            }
            Assert.True(entered >= 0, $"level {levelNo + 1}: the truck never reached the failure zone at {s:F0} m (it is at {truck.Position})");
            Assert.True(failed >= 0, $"level {levelNo + 1}: no fail panel after entering the zone at {s:F0} m");
            Assert.InRange(failed - entered, 0.5 - 1e-6, 0.5 + TestGame.FrameSeconds + 1e-6);
            Assert.False(gm.ui.ActiveSelf);
            Assert.False(gm.completepanel.ActiveSelf);
        }
    }
}

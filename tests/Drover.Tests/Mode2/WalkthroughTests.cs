using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode2;

/// <summary>
/// Every mode-two level played through in the real scene: the opening, the road with its check points, the delivery
/// and the complete panel; and levels 6 to 10 laid out as their trigger handler expects (finish, check points,
/// failure zones, gate), each lost off its road.
/// </summary>
public sealed class WalkthroughTests
{
    /// <summary>
    /// Per level (LevelNo): the vehicle it shows, the load child that vehicle carries (none: -1), the close-up camera of
    /// its delivery (none: -1), and whether an animated "zooo" gate stands on its road.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Trips => new()
    {
        { 0, 0, 0, -1, false },
        { 1, 1, 0, -1, false },
        { 2, 2, 0, 5, false },
        { 3, 3, 0, 7, false },
        { 4, 0, 1, 9, true },    // the zoo: through its gate
    };

    /// <summary>Levels 6 to 10, driven in a class of their own so they run beside the first five.</summary>
    public static TheoryData<int, int, int, int, bool> LaterTrips => new()
    {
        { 5, 2, 1, -1, true },   // canyon ranch: through the ranch gate
        { 6, 0, 2, -1, false },  // orchard poultry farm
        { 7, 3, 1, -1, false },  // mountain pass
        { 8, 0, 3, -1, false },  // cliff coast
        { 9, 0, -1, -1, false }, // town at dusk
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_driver_who_follows_the_road_passes_every_check_point_and_reaches_the_finish(int levelNo, int vehicle, int load, int closeUp, bool gate) =>
        Walk(levelNo, vehicle, load, closeUp, gate);

    internal static void Walk(int levelNo, int vehicle, int load, int closeUp, bool gate)
    {
        var run = new Autopilot(levelNo);
        var gm = run.Manager;
        var road = run.Road;
        run.WaitOutOpening();
        var truck = run.Vehicle!;
        Assert.True(gm.Players[vehicle] == truck, $"level {levelNo + 1} shows vehicle {Array.IndexOf(gm.Players, truck)}");
        var carried = load >= 0 ? truck.GetChild(load) : null;
        if (carried is not null) Assert.True(carried.ActiveSelf, "the load rides on the truck from the driving start");
        Assert.True(gm.checkpoints[levelNo].ActiveSelf);
        var checkPoints = Volumes(gm.checkpoints[levelNo]);
        Assert.True(checkPoints.Count(c => c.gameObject.Tag is "checkpoint" or "addcheckpoint") >= 3);
        var gates = Volumes(gm.levels[levelNo], "zooo").Select(v => v.gameObject.GetComponentInParent<Animator>()!).ToList();

        bool sawCloseUp = false, loadHiddenInCloseUp = false;
        float worstOffRoad = 0;
        bool done = run.DriveUntil(() => gm.completepanel.ActiveSelf || gm.fail_p.ActiveSelf, 200, () =>
        {
            if (gm.completepanel.ActiveSelf) return;
            worstOffRoad = MathF.Max(worstOffRoad, run.OffRoad);
            if (closeUp >= 0 && gm.Level_cams[closeUp].ActiveSelf && !gm.rcc_cam.ActiveSelf)
            {
                sawCloseUp = true;
                loadHiddenInCloseUp |= carried is { ActiveSelf: false };
            }
        });
        Assert.True(done, $"level {levelNo + 1}: stuck at {truck.Position}, {run.Along:F0} m of {road.Length:F0} m after {run.Seconds:F0} s");
        Assert.False(gm.fail_p.ActiveSelf, $"level {levelNo + 1}: failed at {truck.Position}, {run.Along:F0} m along");
        Assert.True(gm.completepanel.ActiveSelf);
        Assert.All(checkPoints, c => Assert.True(c.gameObject.IsDestroyed, $"check point '{c.gameObject.Parent?.Name}' was never passed"));
        Assert.Empty(Volumes(gm.levels[levelNo], "complete"));
        Assert.True(worstOffRoad < 6f, $"the truck left the road by {worstOffRoad:F1} m");
        Assert.True(truck.Up.Y > 0.9f, "the truck stayed on its wheels");
        Assert.True(run.Seconds > road.Length / 16f, $"{road.Length:F0} m in {run.Seconds:F0} s is faster than the driver drives");
        if (closeUp >= 0)
        {
            Assert.True(sawCloseUp, "the delivery close-up was shown");
            Assert.True(loadHiddenInCloseUp, "the close-up takes the load off the truck");
            // The animals step down into their pen.
            var arrivals = gm.levels[levelNo].Find($"Arrivals_complete{levelNo + 1}");
            Assert.NotNull(arrivals);
            Assert.True(arrivals!.ActiveSelf, "the delivered animals are shown arriving");
        }
        // Otherwise its load rode along to the finish.
        else if (carried is not null) Assert.True(carried.ActiveSelf);
        Assert.Equal(gate, gates.Count > 0);
        Assert.All(gates, a => Assert.True(a.Enabled && a.Played > 1f, "the gate swung open as the truck came"));
    }

    /// <summary>Levels 6 to 10 (LevelNo): how many failure zones it holds and whether an animated "zooo" gate stands on its road.</summary>
    public static TheoryData<int, int, bool> Layouts => new()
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

    static List<Collider> Volumes(GameObject root)
    {
        var all = new List<Collider>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(c => c.isTrigger).ToList();
    }

    static List<Collider> Volumes(GameObject root, string tag) =>
        Volumes(root).Where(c => !c.gameObject.IsDestroyed && c.gameObject.Tag == tag).ToList();

    [Theory]
    [MemberData(nameof(Layouts))]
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
    [MemberData(nameof(Layouts))]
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

/// <summary>Levels 6 to 10 of <see cref="WalkthroughTests"/>: a class of their own runs beside the first five.</summary>
public sealed class LaterWalkthroughTests
{
    [Theory]
    [MemberData(nameof(WalkthroughTests.LaterTrips), MemberType = typeof(WalkthroughTests))]
    public void A_driver_who_follows_the_road_passes_every_check_point_and_reaches_the_finish(int levelNo, int vehicle, int load, int closeUp, bool gate) =>
        WalkthroughTests.Walk(levelNo, vehicle, load, closeUp, gate);
}

using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Mode1;

/// <summary>
/// Every mode-one level played as a player plays it: from the start point to the finish through the truck's physics,
/// every opening, stop point, zoo gate and pick-up waited out on the way; and each level can be lost off its road.
/// </summary>
public sealed class WalkthroughTests
{
    /// <summary>
    /// Each level (LevelNo), whether its first held shot offering a skip is skipped, the shots that hold the truck on
    /// the way (in order, in seconds), and how far before the road's end its finish may stand (metres).
    /// </summary>
    public static TheoryData<int, bool, double[], float> Trips => new()
    {
        // Nothing holds the truck on the way; the finish stands short of the road's end.
        { 0, false, new double[] { }, 70 },
        // The call, then the goats on the meadow.
        { 1, false, new[] { 37.0 }, 60 },
        // The call, skipped: a skip ends where waiting does; the goats at the market.
        { 2, true, new[] { 16.0, 11 }, 60 },
        // The helicopter lands; the deer walk off at the pad; the zoo gate.
        { 3, false, new[] { 9.0, 13, 26 }, 60 },
        // Two views of the zoo; the zoo gate; the animals flown out.
        { 4, false, new[] { 17.0, 26, 13 }, 60 },
        // The opening over the goats' paddock; the barn's own shot ends the level.
        { 5, false, new[] { 5.0 }, 40 },
        // The same with the opening skipped: its frames run undrawn and it ends where waiting ends.
        { 5, true, new[] { 5.0 }, 40 },
        // The call; the chickens come to the truck; the stop point's fade.
        { 6, false, new[] { 16.0, 5, 2 }, 40 },
        // The call; the cows walk from their field at the stop point.
        { 7, false, new[] { 16.0, 11 }, 40 },
        // The call; the deer loaded behind the fade.
        { 8, false, new[] { 16.0, 1 }, 40 },
        // The camels walk from their camp to the truck at the stop point.
        { 9, false, new[] { 11.0 }, 60 },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_player_drives_the_level_from_its_start_to_its_finish(int levelNo, bool skipFirst, double[] holds, float finishBefore)
    {
        var g = GameplayKit.Open(levelNo);
        var pilot = new Autopilot(g, levelNo) { SkipOnce = skipFirst };
        pilot.DriveToEnd(400);

        string trip = string.Join(", ", pilot.Holds.Select(h => $"{h.Seconds:0.0} s at {h.Along:0} m{(h.Skipped ? " (skipped)" : "")}"));
        Assert.False(pilot.Failed, $"level {levelNo + 1} failed at {pilot.Truck.Position}, {pilot.Along:0} m of {pilot.Road.Length:0} m; held: {trip}");
        Assert.True(pilot.Completed, $"level {levelNo + 1} stuck at {pilot.Truck.Position}, {pilot.Along:0} m of {pilot.Road.Length:0} m after {pilot.Seconds:0} s; held: {trip}");
        Assert.True(holds.Length == pilot.Holds.Count, $"level {levelNo + 1} held the truck {pilot.Holds.Count} times: {trip}");
        for (int i = 0; i < holds.Length; i++)
            Assert.True(Math.Abs(pilot.Holds[i].Seconds - holds[i]) < 0.3, $"level {levelNo + 1}, hold {i + 1}: {trip}");
        Assert.Equal(skipFirst ? 1 : 0, pilot.Skips);
        if (skipFirst) Assert.True(pilot.Holds[0].Skipped, $"the first hold was not the one skipped: {trip}");
        Assert.True(pilot.Along > pilot.Road.Length - finishBefore, $"finished {pilot.Road.Length - pilot.Along:0} m before the road's end");
        Assert.True(pilot.Seconds > pilot.Road.Length / 14f, $"{pilot.Road.Length:F0} m in {pilot.Seconds:F0} s is faster than the driver drives");
        Assert.True(pilot.Truck.Up.Y > 0.9f, "the truck stayed on its wheels");
        Assert.True(pilot.LowestY > -1.5f, $"the truck dropped {-pilot.LowestY:F1} m below the road");
    }

    /// <summary>
    /// Each level (LevelNo) and where a player leaves its road for a failure zone: at a distance along it, for a point
    /// beside it at a distance along and to the side (0 metres along: the part of the zone nearest the road, clear of it).
    /// </summary>
    public static TheoryData<int, float, float, float> FailureZones => new()
    {
        // The pond outside the long bend.
        { 0, 0, 0, 0 },
        { 1, 0, 0, 0 },
        { 2, 0, 0, 0 },
        // The river under the bridge.
        { 3, 0, 0, 0 },
        { 4, 0, 0, 0 },
        // The duck pond outside the last long bend.
        { 5, 296f, 322f, 20f },
        // Over the edge of the hill road on the left.
        { 6, 180f, 200f, -20f },
        // Down the bank into the river beside the bridge.
        { 7, 84f, 105f, -22f },
        // Off the forest ridge on the right.
        { 8, 160f, 185f, 20f },
        // The oasis off the desert road.
        { 9, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(FailureZones))]
    public void Driving_off_the_road_into_the_levels_failure_zone_loses_the_level(int levelNo, float leaveAt, float zoneAt, float side)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        var pilot = new Autopilot(g, levelNo);
        var zones = g.Runtime.Triggers.Colliders
            .Where(c => c.isTrigger && c.IsLive && c.gameObject.Tag == "fail" && IsUnder(c.gameObject, gm.levels[levelNo]))
            .ToList();
        Assert.NotEmpty(zones);
        Vector3 target;
        if (zoneAt > 0) target = pilot.Road.Beside(zoneAt, side);
        else
        {
            // The zone nearest the road, at its part just off the road (a river runs under the bridge), entered from the road beside it.
            target = zones.Select(z => OffTheRoad(z.WorldBox(), pilot.Road)).OrderBy(at => pilot.Road.DistanceTo(at)).First();
            leaveAt = pilot.NearestAlong(target) - 25;
        }
        Assert.True(pilot.DriveTo(leaveAt), $"never came within reach of the zone ({pilot.Along:0} m of {pilot.Road.Length:0} m)");
        Assert.False(gm.fail_p.ActiveSelf || gm.completepanel.ActiveSelf, "the racing line stays clear of the zone");

        Assert.True(pilot.HeadFor(target), $"the truck never reached the zone at {target}, stopped at {pilot.Truck.Position}");
        Assert.True(g.PendingCalls("fail") > 0, $"the game took the truck at {pilot.Truck.Position} before it reached the zone");
        Assert.True(gm.rcc_cam.ActiveSelf, "a fail zone, not a stop point, took the truck");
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

    /// <summary>The held shots of levels 6 to 9 and what each is about: the camera's object and the subjects it must frame.</summary>
    public static TheoryData<int, string> Shots => new()
    {
        // The opening: the truck at the start and the goats' paddock beside it.
        { 5, "cutscenes[7]" },
        // The finish: the two walking from the truck and the barn door they walk to.
        { 5, "cutscenes[8]" },
        // The pick-up: the chickens and the truck they walk to.
        { 6, "extraob[14]" },
        // The stop point: the cows and the truck they walk to.
        { 7, "Level_cams[3]" },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_held_shot_frames_what_its_moment_is_about(int levelNo, string shot)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        var level = gm.levels[levelNo];
        GameObject Named(string name) => Descendants(level).First(o => o.Name == name);
        var (camera, subjects) = shot switch
        {
            "cutscenes[7]" => (gm.cutscenes[7], new[] { gm.startpos[levelNo].Position, Named("FieldGoats").Position }),
            "cutscenes[8]" => (gm.cutscenes[8], new[] { gm.extraob[9].Position, gm.extraob[10].Position, Goal(gm.extraob[9]) }),
            "extraob[14]" => (gm.extraob[14], new[] { Named("LoadingChickens").Position, Goal(Named("LoadingChickens")) }),
            _ => (gm.Level_cams[3], new[] { gm.extraob[12].Position, Goal(gm.extraob[12]) }),
        };
        var lens = camera.GetComponent<Camera>() is not null ? camera : Descendants(camera).First(o => o.GetComponent<Camera>() is not null);
        float halfView = lens.GetComponent<Camera>()!.fieldOfView / 2;
        foreach (var subject in subjects)
        {
            var to = subject + new Vector3(0, 1, 0) - lens.Position;
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), lens.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(off < halfView, $"{shot} looks {off:F0} degrees away from {subject}");
            Assert.True(to.Length() < 60, $"{shot} stands {to.Length():F0} m from {subject}");
        }
    }

    /// <summary>Where a walker's last waypoint takes it.</summary>
    static Vector3 Goal(GameObject walker) => walker.GetComponent<Drover.Platform.Motion.WaypointMover>()!.waypoints[^1];

    static IEnumerable<GameObject> Descendants(GameObject o)
    {
        foreach (var child in o.Children)
        {
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    [Fact]
    public void The_gold_marker_of_level_6_stands_where_the_animals_are_handed_over()
    {
        var g = GameplayKit.Open(5);
        var gm = g.Manager();
        g.Run(6);
        Assert.True(gm.pickpoints[2].ActiveInHierarchy);
        var finish = g.Volume("complete6").WorldBox().Center;
        var marker = gm.pickpoints[2].Position;
        Assert.True(new Vector2(marker.X - finish.X, marker.Z - finish.Z).Length() < 2f, $"the marker stands at {marker}, the hand-over at {finish}");
    }
}

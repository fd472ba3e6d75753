/*
 * Drives real levels and checks where the follow camera stands, how it moves and which view it
 * keeps. The tests start from Open, which loads a level and runs it until the camera is active,
 * and then either place the truck by hand or steer it through its script inputs. Snap is used
 * where the camera's resting place matters, and plain frames where its easing, dip or lens over
 * time is the point. The level number is static state, so it has to be set before the scene loads.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Driving;

/// <summary>The follow camera around its rest: clear of the scenery everywhere on the road, its view kept, its rest unchanged.</summary>
public sealed class CameraTests
{
    /// <summary>
    /// Waits up to 45 s of game time, at 60 frames a second, for an opening shot to end and the
    /// camera to become active. Passing the preferences of an earlier game carries its saved
    /// choices into this one.
    /// </summary>
    static (TestGame g, FollowCamera follow) Open(int mode, int levelNo, IPreferenceStore? prefs = null)
    {
        var g = new TestGame(4096, prefs: prefs);
        if (mode == 1) LevelSelection.LevelNo = levelNo; else LevelSelection2.LevelNo = levelNo;
        g.Load(mode == 1 ? "Gameplay" : "Gameplay2");
        var follow = FollowOf(g);
        for (int i = 0; i < 60 * 45 && !follow.gameObject.ActiveInHierarchy; i++) g.Frame();
        Assert.True(follow.gameObject.ActiveInHierarchy, "the level never handed the truck over");
        return (g, follow);
    }

    /// <summary>
    /// Gives 20 rows, levels 0 to 9 for both modes.
    /// </summary>
    public static TheoryData<int, int> Levels()
    {
        var rows = new TheoryData<int, int>();
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 0; level < 10; level++) rows.Add(mode, level);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Along_the_whole_road_the_camera_never_stands_inside_scenery_or_the_ground(int mode, int levelNo)
    {
        var (g, follow) = Open(mode, levelNo);
        var road = mode == 1 ? WorldLevels.Road(levelNo) : Mode2Levels.Road(levelNo);
        var truck = VehicleWorld.Of(g.Runtime).Shown!.gameObject;
        // Triggers are left out because they do not block anything, and the truck's own colliders
        // because a camera may rightly be within them. No frame runs in the loops below, so boxes
        // measured once here stay good for every sample.
        var solids = g.Runtime.Triggers.Colliders
            .Where(c => !c.isTrigger && c.IsLive && !IsUnder(c.gameObject, truck))
            .Select(c => (c.gameObject.Name, Box: c.WorldBox())).ToList();
        // Without solids the search below would find nothing and pass without testing anything.
        Assert.NotEmpty(solids);
        var inside = new List<string>();
        int samples = 0;
        // Straight along the road, and swung across it as the camera is while the truck turns.
        foreach (float swing in new[] { 0f, -60f, 60f })
            for (float s = 12; s < road.Length - 4; s += 8)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (road.YawAt(s) + swing) * MathUtil.Deg2Rad);
                truck.SetPositionAndRotation(road.PointAt(s) + new Vector3(0, 0.3f, 0), turn);
                follow.Snap();
                samples++;
                var at = follow.gameObject.Position;
                foreach (var (name, box) in solids)
                    if (box.Contains(at)) inside.Add($"s {s:F0}, swing {swing}: inside {name} at {at}");
            }
        Assert.True(inside.Count == 0, string.Join("\n", inside.Take(12)));
        // Guards against a road too short to prove much: with three swings it takes at least 34
        // steps of 8 m each, so a road of more than 280 m.
        Assert.True(samples > 100);
    }

    [Fact]
    public void A_wall_behind_the_truck_brings_the_camera_in_front_of_it_and_it_eases_back_out_once_clear()
    {
        var (g, follow) = Open(2, 5);
        var truck = VehicleWorld.Of(g.Runtime).Shown!.gameObject;
        follow.Snap();
        // The distance with nothing in the way, which the camera must return to at the end.
        float free = Vector3.Distance(follow.gameObject.Position, truck.Position);
        var wall = g.Runtime.CreateObject("Wall");
        // The wall's centre is 5 m behind the truck, and it is 1 m thick and turned with the
        // truck, so its near face is 4.5 m away.
        wall.Position = truck.Position - truck.Forward * 5f + new Vector3(0, 2, 0);
        wall.Rotation = truck.Rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(30, 12, 1);
        g.Frame();
        follow.Snap();
        var box = wall.GetComponent<BoxCollider>()!.WorldBox();
        var at = follow.gameObject.Position;
        Assert.False(box.Contains(at));
        // On the truck's side of the wall.
        Assert.True(Vector3.Dot(at - box.Center, truck.Forward) > 0, $"camera at {at}, wall at {box.Center}");
        Assert.True(follow.Room < 5f);

        wall.SetActive(false);
        g.Frame();
        // Just one frame after the wall is gone the camera must still be over 1 m short of its
        // free distance; a jump straight back would fail here, and four seconds later it must be
        // within 0.5 m.
        float next = Vector3.Distance(follow.gameObject.Position, truck.Position);
        Assert.True(next < free - 1, "the camera should ease back out, not jump");
        g.Run(4);
        Assert.InRange(Vector3.Distance(follow.gameObject.Position, truck.Position), free - 0.5f, free + 0.5f);
    }

    [Fact]
    public void A_hard_landing_knocks_the_camera_down_and_it_springs_back_while_gentle_driving_leaves_it_still()
    {
        var (g, follow) = Open(2, 5);
        var truck = VehicleWorld.Of(g.Runtime).Shown!;
        var road = Mode2Levels.Road(5);
        truck.ScriptThrottle = 0.4f;
        float calm = 0;
        // Keeps the largest dip either way over two seconds, so a brief twitch is caught as well.
        for (int i = 0; i < 120; i++) { g.Frame(); calm = MathF.Max(calm, MathF.Abs(follow.Dip)); }
        Assert.True(calm < 0.02f, $"dipped {calm:F3} m on a smooth road");

        truck.ScriptThrottle = null;
        // Drops the truck from 3.5 m above the road, already facing along it, so that it lands
        // upright and the knock comes from the fall.
        truck.gameObject.SetPositionAndRotation(road.PointAt(60) + new Vector3(0, 3.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, road.YawAt(60) * MathUtil.Deg2Rad));
        float lowest = 0;
        // A downward dip is negative, hence the minimum; the lowest point is kept because the
        // camera has begun to spring back before the loop ends.
        for (int i = 0; i < 90; i++) { g.Frame(); lowest = MathF.Min(lowest, follow.Dip); }
        Assert.True(lowest < -0.08f, $"dipped only {lowest:F3} m on landing");
        g.Run(2);
        Assert.True(MathF.Abs(follow.Dip) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void In_a_bend_the_camera_looks_into_it_past_the_truck(float steer)
    {
        var (g, follow) = Open(2, 5);
        var truck = VehicleWorld.Of(g.Runtime).Shown!;
        truck.ScriptThrottle = 0.5f;
        g.Run(2);
        truck.ScriptSteer = steer;
        g.Run(1.2);
        var cam = follow.gameObject;
        // The truck's offset along the camera's right, positive when it is right of the middle.
        // Multiplying by the steer lets one check serve both bends: at steer 1 the truck must be
        // over 0.3 m to the left, at -1 as far to the right.
        float across = Vector3.Dot(cam.Right, truck.gameObject.Position - cam.Position);
        // The truck sits off the middle of the view, on the outside of the bend.
        Assert.True(across * steer < -0.3f, $"truck {across:F2} m across the view while steering {steer}");
    }

    /// <summary>
    /// Looks for mode one's manager first and falls back to mode two's, so it works in either
    /// scene.
    /// </summary>
    static FollowCamera FollowOf(TestGame g) =>
        (g.Runtime.FindFirst<Drover.Game.Mode1.GameManager>()?.rcc_cam ?? g.Script<GameManager2>().rcc_cam).GetComponent<FollowCamera>()!;

    /// <summary>
    /// Climbs the parents from the object itself, so the root counts as being under itself.
    /// </summary>
    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void C_steps_through_the_views_and_the_choice_outlives_a_restart_and_a_new_session()
    {
        var (g, follow) = Open(2, 5);
        Assert.Equal(CameraView.Chase, follow.View);
        // The fourth press wraps round to Chase, and the fifth ends on Near, so the saved value
        // differs from the view a fresh game starts with.
        foreach (var expected in new[] { CameraView.Near, CameraView.Cab, CameraView.Bumper, CameraView.Chase, CameraView.Near })
        {
            g.Runtime.Input.SetKey(Key.C, true);
            g.Frame();
            g.Runtime.Input.SetKey(Key.C, false);
            g.Frame();
            Assert.Equal(expected, follow.View);
        }
        Assert.Equal((int)CameraView.Near, g.Prefs.GetInt(FollowCamera.ViewKey));
        // The dump's distance and height stay the ones the level set.
        Assert.Equal((12f, 4f), (follow.distance, follow.height));

        g.Script<GameManager2>().restart();
        g.Run(5);
        var again = FollowOf(g);
        // Shows that the restart built a new camera, so its view must have come from the saved
        // preference and not from the old object.
        Assert.NotSame(follow, again);
        Assert.Equal(CameraView.Near, again.View);

        var (_, next) = Open(2, 5, g.Prefs);
        Assert.Equal(CameraView.Near, next.View);
    }

    [Fact]
    public void The_lens_widens_with_speed_and_the_cab_view_rides_on_the_truck()
    {
        var (g, follow) = Open(2, 5);
        float rest = follow.Lens.fieldOfView;
        var truck = VehicleWorld.Of(g.Runtime).Shown!;
        truck.ScriptThrottle = 1;
        g.Run(6);
        Assert.True(truck.SpeedKmh > 40, $"{truck.SpeedKmh:F0} km/h");
        Assert.True(follow.Lens.fieldOfView > rest + 6, $"lens {follow.Lens.fieldOfView:F1} at speed, {rest:F1} at rest");
        // Two steps from the starting Chase view: Near, then Cab.
        follow.CycleView();
        follow.CycleView();
        g.Frame();
        Assert.Equal(CameraView.Cab, follow.View);
        // Undoing the truck's rotation gives the offset in its own frame, with Z forward, Y up and
        // X to the side, so the limits hold whichever way the road has turned it.
        var local = Vector3.Transform(follow.gameObject.Position - truck.gameObject.Position, Quaternion.Inverse(truck.gameObject.Rotation));
        Assert.True(local.Z > 0 && local.Y > 1.2f && MathF.Abs(local.X) < 1f, $"cab camera at {local} in the truck's frame");
        // A dot product of 0.95 allows about 18 degrees between the two headings.
        Assert.True(Vector3.Dot(follow.gameObject.Forward, truck.gameObject.Forward) > 0.95f);
    }
}

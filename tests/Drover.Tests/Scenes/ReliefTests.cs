/*
 * Drives a simulated truck over roads with a height profile and checks its height, speed and
 * contact with trigger volumes. Each test makes a `Course`, gives `DrivingRig` a callback that
 * builds the scene, then steps frames under `ScriptThrottle` or puts the truck down by hand. The
 * climbing tests use a bare deck through `Road` and `Rig`, while the bridge and drop-off tests
 * build a level with `LevelKit` and carry its volume out of the callback in a captured local. The
 * driving loops have a frame cap, so a stuck truck ends the loop instead of hanging the run.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Tests.Platform;

namespace Drover.Tests.Scenes;

/// <summary>Roads that rise and fall: the truck drives on the sloped deck, feels the climb, crosses bridges and can go over an edge.</summary>
public sealed class ReliefTests
{
    // A straight road north from the origin: flat, a climb of 14 m, a crest, and down to 6 m.
    static readonly Func<float, float> hill = Profile.Smooth((40, 0), (200, 14), (250, 14), (400, 6));

    /// <summary>
    /// The course starts at z = -20 and runs straight along z, so distance along it is z + 20: the
    /// truck at z = 180 is 200 m along. A null height gives the flat road.
    /// </summary>
    static Course Road(Func<float, float>? height) => new(new Vector3(0, 0, -20), 9f, height, new Vector2(0, 0), new Vector2(0, 440));

    static DrivingRig Rig(int truck, Course course, Action<SceneBuilder, Course>? more = null) => new(truck, b =>
    {
        var w = new WorldBuilder(b);
        w.RoadDeck(b.Create("Road"), course, _ => (12f, 12f));
        more?.Invoke(b, course);
    });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(TruckCatalog.Pickup)]
    public void Climbs_the_hill_under_throttle_on_its_wheels_and_on_the_road(int truck)
    {
        var course = Road(hill);
        var rig = Rig(truck, course);
        rig.Truck.ScriptThrottle = 1;
        float worstAbove = 0, worstBelow = 0, lowestUp = 1;
        int frames = 0;
        // z = 225 is 245 m along, still on the crest that `hill` holds at 14 m from 200 to 250,
        // hence the height range checked below. The cap is 2400 frames, 40 s at 60 frames a
        // second.
        while (rig.Go.Position.Z < 225 && frames++ < 60 * 40)
        {
            rig.Frame();
            var p = rig.Go.Position;
            // Adding 20 turns z into distance along the course, which works only because this road
            // has no bend.
            float road = course.HeightAt(p.Z + 20);
            worstAbove = MathF.Max(worstAbove, p.Y - road);
            worstBelow = MathF.Min(worstBelow, p.Y - road);
            // `Up.Y` is the cosine of the tilt from upright, so the 0.95 limit below allows about
            // 18 degrees. Keeping the lowest value catches a brief tip that the final pose would
            // hide.
            lowestUp = MathF.Min(lowestUp, rig.Go.Up.Y);
        }
        Assert.True(rig.Go.Position.Z >= 225, $"stuck at {rig.Go.Position.Z:F0} m, {rig.Go.Position.Y:F1} m up");
        Assert.InRange(rig.Go.Position.Y, 13.5f, 14.8f);
        Assert.InRange(worstBelow, -0.25f, 0f);
        Assert.True(worstAbove < 0.8f, $"left the road by {worstAbove:F2} m");
        Assert.InRange(rig.Go.Position.X, -1.5f, 1.5f);
        Assert.True(lowestUp > 0.95f, $"tilted to up.y {lowestUp:F3}");
        Assert.Equal(rig.Truck.wheels.Length, rig.Truck.GroundedWheels);
    }

    [Fact]
    public void The_truck_feels_the_climb_it_is_slower_than_on_the_flat()
    {
        (double seconds, float speed) Drive(Course course)
        {
            var rig = Rig(0, course);
            rig.Truck.ScriptThrottle = 1;
            int frames = 0;
            while (rig.Go.Position.Z < 180 && frames++ < 60 * 60) rig.Frame();
            // The frame count stops rising once z reaches 180, so it equals the frames driven.
            // That point is 200 m along, where `hill` finishes climbing, so time and speed are
            // both read at the top.
            return (frames / 60.0, rig.Body.Speed);
        }
        // Both roads share the same plan and truck; only the height differs, so any gap in time or
        // speed comes from the slope.
        var flat = Drive(Road(null));
        var climb = Drive(Road(hill));
        Assert.True(climb.seconds > flat.seconds * 1.04, $"flat {flat.seconds:F1} s, climb {climb.seconds:F1} s");
        Assert.True(climb.speed < flat.speed - 1f, $"flat {flat.speed:F1} m/s, climb {climb.speed:F1} m/s");
    }

    [Fact]
    public void A_bridge_carries_the_truck_over_the_river_and_the_water_takes_one_that_falls_in()
    {
        // The deck stays at 5 m from 120 to 260 m along and the river crosses at 190, the middle
        // of that stretch. The drive ends at z = 230, 250 m along, so the truck is still at bridge
        // height when checked.
        var course = new Course(new Vector3(0, 0, -20), 9f, Profile.Smooth((40, 0), (120, 5), (260, 5), (340, 0)), new Vector2(0, 0), new Vector2(0, 440));
        // Assigned inside the build callback, so its collider can be read only after the rig has
        // been constructed.
        GameObject water = null!;
        var rig = new DrivingRig(0, b =>
        {
            var kit = new SceneKit(b, "ReliefRig") { Detail = b.Create("Detail"), Forest = b.Create("Forest") };
            var level = new LevelKit(kit, 0, b.Create("Level"), course);
            water = level.UseRelief().River(190f, width: 18f);
            level.Countryside(false, 0, course.Length - 10);
            level.Finish();
        });
        var volume = water.GetComponent<Collider>()!;
        rig.Truck.ScriptThrottle = 1;
        bool wet = false;
        int frames = 0;
        while (rig.Go.Position.Z < 230 && frames++ < 60 * 40)
        {
            rig.Frame();
            // Gathered on every frame, because a touch halfway across would be gone by the end of
            // the drive.
            wet |= rig.Runtime.Triggers.IsInside(rig.Body, volume);
        }
        Assert.True(rig.Go.Position.Z >= 230, $"stuck at {rig.Go.Position.Z:F0} m");
        Assert.False(wet);
        Assert.InRange(rig.Go.Position.Y, 4.7f, 5.6f);

        // Beside the bridge there is nothing but water.
        rig.Go.Position = course.Beside(190, -14) + new Vector3(0, 1, 0);
        // With the throttle off, the truck drops where it was placed, 14 m from the centre line
        // and well outside the 4.5 m half width, instead of driving away.
        rig.Truck.ScriptThrottle = 0;
        rig.Run(2);
        Assert.True(rig.Runtime.Triggers.IsInside(rig.Body, volume), $"truck at {rig.Go.Position} is not in the water");
    }

    [Fact]
    public void Going_over_a_drop_off_lands_in_its_volume_and_the_road_beside_it_holds()
    {
        // The road is level at 8 m from 100 m on, and the drop-off spans 150 to 260, so a truck
        // placed at 200 stands beside it.
        var course = new Course(new Vector3(0, 0, -20), 9f, Profile.Smooth((40, 0), (100, 8), (400, 8)), new Vector2(0, 0), new Vector2(0, 440));
        GameObject edge = null!;
        var rig = new DrivingRig(0, b =>
        {
            var kit = new SceneKit(b, "ReliefRig2") { Detail = b.Create("Detail"), Forest = b.Create("Forest") };
            var level = new LevelKit(kit, 0, b.Create("Level"), course);
            edge = level.UseRelief().DropOff(150, 260, side: 1);
            level.Finish();
        }, start: course.PointAt(200) + new Vector3(0, 0.3f, 0));
        var volume = edge.GetComponent<Collider>()!;
        rig.Run(1);
        // Resting on the road comes first: the truck must stay near 8 m and outside the volume, or
        // the fall below would prove nothing.
        Assert.InRange(rig.Go.Position.Y, 7.7f, 8.5f);
        Assert.False(rig.Runtime.Triggers.IsInside(rig.Body, volume));

        // A positive offset is the side the drop-off was built on (`side: 1`), and 12 m is past
        // the road's 4.5 m half width.
        rig.Go.Position = course.Beside(200, 12) + new Vector3(0, 0.5f, 0);
        rig.Run(2);
        Assert.True(rig.Go.Position.Y < 1.5f, $"still {rig.Go.Position.Y:F1} m up");
        Assert.True(rig.Runtime.Triggers.IsInside(rig.Body, volume));
    }
}

/*
 * Drives one truck at a time through a DrivingRig and checks how it accelerates, stops, turns,
 * collides, rests and answers its controls. A test builds its own rig, sets scripted gas and
 * steering or presses keys, steps frames with Run, then reads the truck's body, placement and
 * gears. Inputs persist between steps: SpeedUpTo leaves the scripted gas at full, so a test that
 * wants to coast, brake or stand still must clear it first. Extremes such as the lowest tilt are
 * gathered in the per-frame callback, because a check at the end would miss a brief hop or lean.
 * The last test needs no driving and builds the trucks as bare models instead.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Platform;

public sealed class TruckPhysicsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Drag_10_stops_a_truck_at_driving_speed_within_about_a_second(int truck)
    {
        var rig = new DrivingRig(truck);
        // The gas stays at full after this call, which is what the drag has to beat below.
        rig.SpeedUpTo(15);
        // The player may still hold the gas: the stop must win anyway.
        rig.Body.drag = 10;
        rig.Run(1.0);
        Assert.True(rig.Body.Speed < 0.5f, $"still {rig.Body.Speed:F2} m/s after 1 s");
        rig.Run(1);
        // The tighter limit rules out a balance between engine and drag. A pull of 3 m/s² against
        // a drag of 10 per second would settle at 0.3 m/s, passing the first check but failing
        // this one.
        Assert.True(rig.Body.Speed < 0.01f, $"crawls on at {rig.Body.Speed:F2} m/s against drag 10");
    }

    [Fact]
    public void Drag_2_slows_markedly_and_drag_0_1_drives()
    {
        var rig = new DrivingRig();
        rig.SpeedUpTo(15);
        // Without this the engine would keep pulling and hide how much the drag alone slows the
        // truck.
        rig.Truck.ScriptThrottle = null;
        rig.Body.drag = 2;
        float before = rig.Body.Speed;
        rig.Run(1.0);
        float slowed = rig.Body.Speed;
        // Plain exponential drag of 2 per second would leave 15 × e^-2, about 2 m/s, after one
        // second. The range runs from 0.3 to about 6 m/s, so the truck must slow a lot yet still
        // roll.
        Assert.InRange(slowed, 0.3f, before * 0.4f);

        // A fresh rig keeps the drag it was built with, so this half measures ordinary coasting:
        // from 15 m/s at least 12 must remain after a second.
        var coasting = new DrivingRig();
        coasting.SpeedUpTo(15);
        coasting.Truck.ScriptThrottle = null;
        before = coasting.Body.Speed;
        coasting.Run(1.0);
        Assert.InRange(coasting.Body.Speed, before * 0.8f, before);
    }

    [Fact]
    public void Setting_drag_back_to_0_1_releases_a_stopped_truck()
    {
        var rig = new DrivingRig();
        rig.SpeedUpTo(15);
        rig.Body.drag = 10;
        rig.Run(2);
        Assert.True(rig.Body.Speed < 0.7f);
        // Only the drag changes the outcome here, since the gas has been at full throughout the
        // stop.
        rig.Body.drag = 0.1f;
        rig.Truck.ScriptThrottle = 1;
        rig.Run(3);
        // Reaching 8 m/s in 3 s takes an average of about 2.7 m/s², so a truck that is released
        // late or stays partly held fails.
        Assert.True(rig.Body.Speed > 8f, $"only {rig.Body.Speed:F1} m/s 3 s after the release");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Stays_on_its_wheels_and_on_line_along_a_straight_road(int truck)
    {
        var rig = new DrivingRig(truck);
        rig.Truck.ScriptThrottle = 1;
        float lowestUp = 1;
        int fewestWheels = int.MaxValue;
        rig.Run(20, () =>
        {
            lowestUp = MathF.Min(lowestUp, rig.Go.Up.Y);
            fewestWheels = Math.Min(fewestWheels, rig.Truck.GroundedWheels);
        });
        // 250 m in 20 s is an average of 12.5 m/s, counted from a standing start.
        Assert.True(rig.Go.Position.Z > 250, $"covered only {rig.Go.Position.Z:F0} m in 20 s");
        // No steering is given, so drift beyond 5 cm would mean the wheels or the ground contact
        // pull to one side.
        Assert.InRange(rig.Go.Position.X, -0.05f, 0.05f);
        // Up.Y is the cosine of the tilt, so 0.995 allows just under 6 degrees.
        Assert.True(lowestUp > 0.995f, $"tilted to up.y {lowestUp:F3}");
        // The minimum over the run equals the wheel count only if no wheel left the ground in any
        // frame, the first included.
        Assert.Equal(rig.Truck.wheels.Length, fewestWheels);
        Assert.InRange(rig.Truck.SpeedKmh, 60f, 110f);
    }

    [Theory]
    [InlineData(0, 40f)]
    [InlineData(0, 80f)]
    [InlineData(1, 75f)]
    [InlineData(2, 80f)]
    public void Stays_on_its_wheels_through_a_full_lock_turn_and_a_slalom(int truck, float kmh)
    {
        var rig = new DrivingRig(truck);
        // The speed is given in km/h and the rig wants m/s: 80 km/h becomes 22.2. The heavier
        // demand gets 40 s instead of the default 20.
        rig.SpeedUpTo(kmh / 3.6f, 40);
        float lowestUp = 1;
        float heading0 = rig.Heading;
        float turned = 0, last = heading0;
        rig.Truck.ScriptSteer = 1;
        rig.Truck.ScriptThrottle = 0.6f;
        rig.Run(6, () =>
        {
            lowestUp = MathF.Min(lowestUp, rig.Go.Up.Y);
            float h = rig.Heading;
            float d = h - last;
            // Headings wrap round, so the raw difference can be nearly a full circle off. Going
            // from 179 to -179 gives -358, which becomes 2. Summing these small steps lets the
            // total pass 180 degrees.
            if (d > 180) d -= 360;
            if (d < -180) d += 360;
            turned += d;
            last = h;
        });
        // At speed a full lock asks for a bend the tyres hold (about 0.6 g), not a slide.
        Assert.True(turned > 90, $"turned only {turned:F0} degrees in 6 s at full lock");
        int frame = 0;
        rig.Truck.ScriptThrottle = 1;
        rig.Run(8, () =>
        {
            // Integer division holds each lock for 45 frames, 0.75 s at 60 frames a second: frames
            // 0 to 44 steer right, 45 to 89 left, and so on.
            rig.Truck.ScriptSteer = (frame++ / 45) % 2 == 0 ? 1 : -1;
            lowestUp = MathF.Min(lowestUp, rig.Go.Up.Y);
        });
        // The lowest value covers both the steady turn and the slalom; 0.9 is a lean of about 26
        // degrees.
        Assert.True(lowestUp > 0.9f, $"leaned to up.y {lowestUp:F3}");
        Assert.True(rig.Go.Position.Y < 0.3f && rig.Go.Position.Y > -0.2f, $"left the road: y {rig.Go.Position.Y:F2}");
    }

    /// <summary>
    /// The near wall is met while still accelerating, the far one at speed. At 20 m/s a truck
    /// covers 0.33 m in a sixtieth of a second, over three times the wall's thickness, so testing
    /// for overlap only once per frame could miss it.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(400f)]
    public void Cannot_pass_through_a_thin_wall(float wallZ)
    {
        var rig = new DrivingRig(0, b =>
        {
            var wall = b.Create("Wall");
            wall.Position = new Vector3(0, 2, wallZ);
            wall.AddComponent<BoxCollider>().size = new Vector3(30, 4, 0.1f);
        });
        // Where the truck's nose is, from its collider.
        var col = rig.Go.GetComponent<BoxCollider>()!;
        // The collider's centre may sit ahead of or behind the truck's origin, so its offset is
        // added to half the length.
        float nose = col.center.Z + col.size.Z / 2;
        rig.Truck.ScriptThrottle = 1;
        float furthest = float.MinValue;
        float fastest = 0;
        // The far wall needs more time, as 400 m must be covered before the hit.
        rig.Run(wallZ > 100 ? 35 : 10, () =>
        {
            furthest = MathF.Max(furthest, rig.Go.Position.Z + nose);
            fastest = MathF.Max(fastest, rig.Body.Speed);
        });
        // The wall is 0.1 m thick about wallZ, so the limit is its far face: the nose may press in
        // but not come out behind. The furthest point is tracked because a bounce would hide it by
        // the end.
        Assert.True(furthest < wallZ + 0.05f, $"nose reached {furthest:F2} against a wall at {wallZ}");
        Assert.True(rig.Go.Position.Z < wallZ, "ended beyond the wall");
        // Guards the far case itself: a slow arrival would not test fast contact.
        if (wallZ > 100) Assert.True(fastest > 20f, $"hit the wall at only {fastest:F1} m/s");
        Assert.True(rig.Go.Up.Y > 0.9f);
    }

    [Fact]
    public void Buildings_block_only_while_their_level_is_shown()
    {
        GameObject? level = null;
        var rig = new DrivingRig(0, b =>
        {
            level = b.Create("Level");
            var house = b.Create("House", level);
            house.Position = new Vector3(0, 3, 30);
            house.AddComponent<BoxCollider>().size = new Vector3(12, 6, 6);
            // The house is hidden through its parent, so its own active flag stays on and the
            // physics must respect the whole chain.
            level.SetActive(false);
        });
        rig.Run(0.1);
        // The ground is the one body; the hidden house must not be counted.
        Assert.Equal(1, rig.World.StaticBodyCount);
        rig.Truck.ScriptThrottle = 1;
        rig.Run(6);
        // The house spans z 27 to 33, so 40 lies well past its rear face.
        Assert.True(rig.Go.Position.Z > 40, "a hidden building stopped the truck");

        // The truck goes back to the start before the level is shown. The gas is still at full, so
        // it drives at the house again.
        rig.Go.Position = Vector3.Zero;
        rig.Go.Rotation = Quaternion.Identity;
        level!.SetActive(true);
        rig.Run(6);
        Assert.Equal(2, rig.World.StaticBodyCount);
        // 27 is the near face, compared with the truck's origin.
        Assert.True(rig.Go.Position.Z < 30 - 3, $"drove into the shown building: z {rig.Go.Position.Z:F1}");
    }

    [Fact]
    public void Scenery_that_moves_takes_its_collision_along()
    {
        GameObject? barrier = null;
        var rig = new DrivingRig(0, b =>
        {
            barrier = b.Create("Barrier");
            barrier.Position = new Vector3(0, 1, 25);
            barrier.AddComponent<BoxCollider>().size = new Vector3(12, 2, 0.4f);
        });
        rig.Truck.ScriptThrottle = 1;
        rig.Run(5);
        Assert.True(rig.Go.Position.Z < 25, "passed the barrier");
        // The barrier swings aside, as a gate would.
        barrier!.Position = new Vector3(20, 1, 25);
        // The gas was held against the barrier all along, so the truck should set off once the way
        // is clear. At x 20 the 12 m wide barrier covers 14 to 26, far from the truck's line.
        rig.Run(5);
        Assert.True(rig.Go.Position.Z > 30, $"still held at z {rig.Go.Position.Z:F1} by a barrier that moved away");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Rests_without_creeping_or_jitter(float slopeDegrees)
    {
        // The negative angle about X raises the +Z end, so ramp and truck both face uphill. At
        // zero it is the identity and the flat case runs on the plain ground.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathUtil.Deg2Rad);
        var rig = new DrivingRig(2, b =>
        {
            if (slopeDegrees == 0) return;
            var ramp = b.Create("Ramp");
            ramp.Position = new Vector3(0, 0, 30);
            ramp.Rotation = tilt;
            // The start at y 3 is above the ramp's middle, whose top is near y 0.5, so the truck
            // drops and has to settle first.
            ramp.AddComponent<BoxCollider>().size = new Vector3(12, 1, 60);
        }, start: slopeDegrees == 0 ? null : new Vector3(0, 3, 30), facing: tilt);
        // The landing must die out before the resting place is recorded, or its bounce would count
        // as creep.
        rig.Run(3);
        var settled = rig.Go.Position;
        float fastest = 0;
        rig.Run(10, () => fastest = MathF.Max(fastest, rig.Body.Speed));
        // No gas or brake is given, so the truck must hold itself on the slope. Distance catches
        // slow creep, and the peak speed catches shaking that returns to the same spot.
        Assert.True(Vector3.Distance(settled, rig.Go.Position) < 0.002f, $"crept {Vector3.Distance(settled, rig.Go.Position) * 1000:F1} mm in 10 s");
        Assert.True(fastest < 0.005f, $"jittered at up to {fastest:F4} m/s");
        Assert.Equal(rig.Truck.wheels.Length, rig.Truck.GroundedWheels);
    }

    [Fact]
    public void A_truck_left_on_its_side_is_set_back_on_its_wheels_where_it_lies()
    {
        var rig = new DrivingRig(1, start: new Vector3(10, 1.5f, 10), facing: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90 * MathUtil.Deg2Rad));
        rig.Run(1);
        // Still lying after a second, which shows that the later upright pose comes from being set
        // back and not from the start.
        Assert.True(rig.Go.Up.Y < 0.5f, "did not start on its side");
        rig.Run(5);
        Assert.True(rig.Go.Up.Y > 0.99f, $"still tilted: up.y {rig.Go.Up.Y:F2}");
        // Only the ground distance counts, since righting the truck changes its height.
        Assert.True(Vector2.Distance(new Vector2(10, 10), new Vector2(rig.Go.Position.X, rig.Go.Position.Z)) < 3f);
        Assert.Equal(rig.Truck.wheels.Length, rig.Truck.GroundedWheels);
    }

    [Fact]
    public void Setting_the_placement_teleports_the_truck_and_zeroes_its_velocity()
    {
        var rig = new DrivingRig();
        rig.SpeedUpTo(12);
        rig.Truck.ScriptThrottle = null;
        var place = new Vector3(40, 0, -60);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90 * MathUtil.Deg2Rad);
        rig.Go.Position = place;
        rig.Go.Rotation = facing;
        // Read before any frame runs, so the assignment itself must clear the velocity rather than
        // the next physics step.
        Assert.Equal(Vector3.Zero, rig.Body.velocity);
        rig.Frame();
        Assert.True(Vector3.Distance(place, rig.Go.Position) < 0.02f, $"stands at {rig.Go.Position}");
        Assert.True(rig.Body.Speed < 0.05f, $"moving at {rig.Body.Speed:F2} m/s after the teleport");
        Assert.InRange(rig.Heading, 89f, 91f);
        // The longer wait catches leftover motion or a bad resting height that one frame would not
        // show.
        rig.Run(2);
        Assert.True(Vector3.Distance(place, rig.Go.Position) < 0.05f);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 144.0)]
    [InlineData(1 / 30.0)]
    public void The_truck_is_drawn_moving_evenly_whatever_the_frame_rate(double frameSeconds)
    {
        var rig = new DrivingRig();
        rig.SpeedUpTo(20, 40);
        var moves = new List<float>();
        var last = rig.Go.Position;
        for (int i = 0; i < 120; i++)
        {
            // Steps the runtime directly, because the rig's own Frame uses a fixed frame time and
            // would ignore the rate under test.
            rig.Runtime.Frame(frameSeconds);
            moves.Add(Vector3.Distance(last, rig.Go.Position));
            last = rig.Go.Position;
        }
        float mean = moves.Average();
        // The floor scales with the frame time and equals 6 m/s: 0.1 m at 60 frames a second, 0.2
        // m at 30. It keeps the evenness check from passing on a truck that hardly moves.
        Assert.True(mean > 0.1f * (float)(frameSeconds * 60));
        // Without drawing between steps, one frame in six at 60 fps would show the truck standing still.
        Assert.True(moves.Min() > mean * 0.8f && moves.Max() < mean * 1.2f, $"moves per frame from {moves.Min():F3} to {moves.Max():F3} m, mean {mean:F3}");
    }

    [Fact]
    public void Holding_brake_at_a_standstill_reverses_and_gas_drives_forward_again()
    {
        var rig = new DrivingRig();
        rig.Truck.ScriptThrottle = -1;
        rig.Run(4);
        Assert.Equal(-1, rig.Truck.Gear);
        Assert.True(rig.Go.Position.Z < -8, $"reversed only to z {rig.Go.Position.Z:F1}");
        // Forward speed is negative in reverse, so this caps the backward speed at its tuned top
        // plus 0.5 m/s.
        Assert.True(rig.Truck.ForwardSpeed > -rig.Truck.tuning.topReverseSpeed - 0.5f);

        rig.Truck.ScriptThrottle = 1;
        rig.Run(5);
        Assert.True(rig.Truck.Gear >= 1);
        Assert.True(rig.Truck.ForwardSpeed > 8, $"forward at only {rig.Truck.ForwardSpeed:F1} m/s");
    }

    [Fact]
    public void Brakes_stop_a_truck_from_speed_without_reversing()
    {
        var rig = new DrivingRig();
        rig.SpeedUpTo(20);
        rig.Truck.ScriptThrottle = null;
        var input = rig.Runtime.Input;
        input.SetKey(Key.Space, true);
        rig.Run(5);
        Assert.True(rig.Body.Speed < 0.05f);
        // Unlike a held negative throttle, which ends in gear -1, the Space brake must leave the
        // truck in first.
        Assert.Equal(1, rig.Truck.Gear);
        input.SetKey(Key.Space, false);
    }

    [Fact]
    public void Gears_rise_with_speed_and_the_revs_stay_in_range()
    {
        var rig = new DrivingRig();
        rig.Truck.ScriptThrottle = 1;
        int highest = 1;
        float maxRpm = 0;
        rig.Run(25, () =>
        {
            highest = Math.Max(highest, rig.Truck.Gear);
            maxRpm = MathF.Max(maxRpm, rig.Truck.EngineRpm);
        });
        Assert.True(highest >= 4, $"only reached gear {highest}");
        Assert.InRange(maxRpm, rig.Truck.tuning.idleRpm, rig.Truck.tuning.maxRpm);
    }

    [Fact]
    public void Wheels_spin_forward_and_the_front_ones_steer()
    {
        var rig = new DrivingRig();
        rig.Truck.ScriptThrottle = 0.5f;
        rig.Truck.ScriptSteer = 1;
        rig.Run(1.5);
        // Front and rear are told apart by the sign of the wheel's local Z, not by name or index.
        var front = rig.Truck.wheels.First(w => w.LocalPosition.Z > 0);
        var rear = rig.Truck.wheels.First(w => w.LocalPosition.Z < 0);
        Assert.True(rig.Truck.SteerAngle > 10);
        Assert.True(MathUtil.ToEulerDegrees(front.LocalRotation).Y is > 10 and < 90);
        // Rolling is applied to the wheel's child, so the wheel node carries steering alone and a
        // rear one stays unturned while it rolls.
        Assert.Equal(Quaternion.Identity, rear.LocalRotation);
        var spin = rear.GetChild(0).LocalRotation;
        Assert.NotEqual(Quaternion.Identity, spin);
    }

    [Fact]
    public void A_hidden_truck_leaves_the_world_and_comes_back_where_it_is_shown()
    {
        var rig = new DrivingRig();
        rig.Run(0.5);
        rig.Go.SetActive(false);
        rig.Run(0.5);
        Assert.Null(rig.World.Shown);
        // Moved while hidden: the body must take up this new place when shown, not the one where
        // it left the world.
        rig.Go.Position = new Vector3(0, 0, 50);
        rig.Go.SetActive(true);
        rig.Run(1);
        Assert.Same(rig.Truck, rig.World.Shown);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 50), rig.Go.Position) < 0.05f);
    }

    [Fact]
    public void Keyboard_drives_steers_and_sounds_the_horn()
    {
        var rig = new DrivingRig();
        int horns = 0;
        rig.Truck.HornPressed += () => horns++;
        var input = rig.Runtime.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        input.SetKey(Key.H, true);
        rig.Run(3);
        // The key is down for the whole 3 s, so one count proves that the event fires on the press
        // and not per frame, while HornHeld follows the key.
        Assert.Equal(1, horns);
        Assert.True(rig.Truck.HornHeld);
        // Mostly sideways by now: a held key at walking pace is a tight bend.
        Assert.True(rig.Go.Position.Length() > 5);
        Assert.True(rig.Heading > 10, "did not turn right");
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.H, false);

        // With control off even the other gas key, the up arrow, must give no gas.
        rig.Truck.canControl = false;
        input.SetKey(Key.Up, true);
        rig.Run(0.5);
        Assert.Equal(0, rig.Truck.Gas);
        input.SetKey(Key.Up, false);
    }

    [Fact]
    public void The_gamepad_drives_too()
    {
        var rig = new DrivingRig();
        var input = rig.Runtime.Input;
        input.PadGas = 1;
        input.PadSteer = -1;
        rig.Run(3);
        input.PadGas = 0;
        input.PadSteer = 0;
        // Distance from the origin is used because the truck is turning and may have little z left
        // to show.
        Assert.True(rig.Go.Position.Length() > 5);
        Assert.True(rig.Heading < -10, "did not turn left");
    }

    [Fact]
    public void Every_truck_builds_with_its_own_wheels_and_painted_parts()
    {
        var runtime = new Runtime();
        var cab = new Material("cab", Color.Rgb(0xFF0000));
        var back = new Material("back", Color.Rgb(0x00FF00));
        var models = new List<TruckModel>();
        // The list is filled by the scene's build callback, so it stays empty until the scene is
        // loaded below.
        runtime.Scenes.Register(new[]
        {
            new SceneDefinition("Garage", b => { for (int i = 0; i < TruckCatalog.Count; i++) models.Add(TruckCatalog.Build(b, i, null, cab, back)); }),
        });
        runtime.Scenes.LoadScene("Garage");
        runtime.Frame(1 / 60.0);
        var wheelCounts = new HashSet<int>();
        foreach (var m in models)
        {
            var renderers = new List<MeshRenderer>();
            m.Root.GetComponentsInChildren(renderers);
            // Both materials passed in must turn up on each truck, so neither painted part can
            // fall back to a default.
            Assert.Contains(renderers, r => r.sharedMaterial == cab);
            Assert.Contains(renderers, r => r.sharedMaterial == back);
            Assert.Contains(renderers, r => r.CastsBlobShadow);
            int wheels = m.Root.Children.Count(c => c.Name.StartsWith("Wheel", StringComparison.Ordinal));
            Assert.InRange(wheels, 4, 6);
            wheelCounts.Add(wheels);
            // Shown in the garage, a truck is only a model.
            Assert.Null(m.Root.GetComponent<Rigidbody>());
        }
        // At least two trucks must differ in wheel count, which fails if all of them were built
        // from one layout.
        Assert.True(wheelCounts.Count > 1);
    }
}

/*
 * Checks how the physics moves trucks and writes their placement into the scene. The first class
 * drives DrivingRig trucks in the open, on their side, into walls and into a parked truck, and
 * reads World.StepsWithWorld to tell whether the physics engine's world was stepped. The second
 * compares SetPositionAndRotation with the separate setters, and uses PlacementVersion to see
 * whether an object was written to. Script throttle set on a truck stays in force over the frames
 * that follow, until the test sets it again.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Platform;

/// <summary>A truck steps on its own against the scenery boxes; the physics engine's world steps only while trucks meet.</summary>
public class VehicleWorldStepTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_truck_in_the_open_drives_the_same_path_as_with_the_engine_stepped_every_time(int truck)
    {
        // Two rigs with the same truck; only the second is forced through the engine's step, so a
        // gap between their paths can come only from the way they are stepped.
        var alone = new DrivingRig(truck);
        var engine = new DrivingRig(truck);
        engine.World.AlwaysStepEngine = true;
        float worst = 0;
        int frame = 0;
        void Drive(DrivingRig rig, int f)
        {
            // Pull away, weave, brake hard, reverse: every force the tyres and the engine give.
            rig.Truck.ScriptThrottle = f < 500 ? 1 : f < 650 ? -1 : f < 800 ? 0 : -1;
            // One full weave takes about 251 frames (2 pi times 40), so the 900 frames hold some
            // three and a half of them.
            rig.Truck.ScriptSteer = MathF.Sin(f / 40f) * 0.8f;
        }
        for (; frame < 900; frame++)
        {
            Drive(alone, frame);
            Drive(engine, frame);
            alone.Frame();
            engine.Frame();
            // Measured after each frame, so paths that part and meet again are caught too.
            worst = MathF.Max(worst, Vector3.Distance(alone.Go.Position, engine.Go.Position));
        }
        Assert.True(worst < 0.02f, $"paths parted by {worst:F3} m");
        Assert.True(Quaternion.Dot(alone.Go.Rotation, engine.Go.Rotation) > 0.99999f);
        // Two trucks that stood still would agree as well, so the drive has to cover real ground.
        Assert.True(engine.Go.Position.Length() > 50, "the truck hardly moved");
        // Shows that the first rig really took its own path and never fell back on the engine's
        // world.
        Assert.Equal(0, alone.World.StepsWithWorld);
    }

    /// <summary>
    /// The ground reaches 1500 m from the origin, so the last case lies 60 m in from two edges at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(700f, -900f)]
    [InlineData(1440f, 1440f)]
    public void The_ground_holds_a_truck_lying_on_its_side_anywhere_out_to_its_edges(float x, float z)
    {
        // The rig's ground is 3000 m square about the origin.
        var rig = new DrivingRig(1, start: new Vector3(x, 1.5f, z), facing: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90 * MathUtil.Deg2Rad));
        rig.Run(1);
        // Up.Y below 0.5 means a tilt of more than 60 degrees; the truck started rolled by 90.
        Assert.True(rig.Go.Up.Y < 0.5f, "did not come to rest on its side");
        Assert.True(rig.Go.Position.Y > -0.5f, $"sank into the ground: y {rig.Go.Position.Y:F2}");
        rig.Run(5);
        // The five further seconds must bring it back upright, within about 8 degrees, without
        // drifting 3 m away.
        Assert.True(rig.Go.Up.Y > 0.99f, $"still tilted: up.y {rig.Go.Up.Y:F2}");
        Assert.True(Vector2.Distance(new Vector2(x, z), new Vector2(rig.Go.Position.X, rig.Go.Position.Z)) < 3f);
        Assert.Equal(rig.Truck.wheels.Length, rig.Truck.GroundedWheels);
    }

    [Fact]
    public void Walls_along_a_long_drive_block_the_truck_wherever_it_meets_them()
    {
        // Walls every 100 m across the lane; each one lifts after the truck has stopped against it.
        var walls = new List<GameObject>();
        var rig = new DrivingRig(0, b =>
        {
            for (int i = 1; i <= 4; i++)
            {
                var wall = b.Create("Wall" + i);
                wall.Position = new Vector3(0, 2, i * 100f);
                // The wall is thin on purpose of the check: at 20 m/s a truck covers 0.33 m in a
                // sixtieth of a second, more than the wall's 0.3 m, so testing only the end
                // position of a step could miss it.
                wall.AddComponent<BoxCollider>().size = new Vector3(30, 4, 0.3f);
                walls.Add(wall);
            }
        });
        rig.Truck.ScriptThrottle = 1;
        foreach (var wall in walls)
        {
            float z = wall.Position.Z;
            rig.Run(20, () => Assert.True(rig.Go.Position.Z < z, $"passed the wall at {z}"));
            Assert.True(rig.Go.Position.Z > z - 10, $"stopped at {rig.Go.Position.Z:F1}, short of the wall at {z}");
            // The throttle is still on, so removing the wall sends the truck on to the next one,
            // 100 m further.
            wall.SetActive(false);
        }
    }

    [Fact]
    public void A_truck_driven_into_a_parked_one_pushes_it_and_does_not_pass_through()
    {
        VehicleController? parked = null;
        var rig = new DrivingRig(0, b =>
        {
            var model = TruckCatalog.Build(b, 1, null, new Material("cab", Color.Rgb(0x457B9D)), new Material("back", Color.Rgb(0xA8DADC)));
            model.Root.Position = new Vector3(0, 0, 30);
            parked = TruckCatalog.MakeDrivable(model);
        });
        var other = parked!.gameObject;
        // Negative while there is space between the trucks, positive by the depth of overlap: a
        // nose at 3 and a tail at 27 give -24.
        float gap = Nose(rig.Go) - Tail(other);
        Assert.True(gap < -5, "the trucks start apart");
        rig.Truck.ScriptThrottle = 1;
        float deepest = float.MinValue;
        rig.Run(8, () => deepest = MathF.Max(deepest, Nose(rig.Go) - Tail(other)));
        Assert.True(deepest < 0.3f, $"the nose went {deepest:F2} m into the parked truck");
        Assert.True(other.Position.Z > 31, $"the parked truck was not pushed: z {other.Position.Z:F1}");
        Assert.True(rig.World.StepsWithWorld > 0);
        Assert.True(rig.Go.Up.Y > 0.9f && other.Up.Y > 0.9f, "a truck tipped over");
        // Apart again, each truck goes back to stepping on its own and gives the lent bodies back.
        rig.Truck.ScriptThrottle = -1;
        rig.Run(8);
        // Read only after reversing clear; the count must then stand still for another second.
        long met = rig.World.StepsWithWorld;
        rig.Run(1);
        Assert.Equal(met, rig.World.StepsWithWorld);
    }

    static float Nose(GameObject truck) => Extent(truck, +1);
    static float Tail(GameObject truck) => Extent(truck, -1);

    /// <summary>
    /// Works along the world's Z axis from the collider box, so it holds for trucks facing +Z, as
    /// both do here. Position 30, centre 0.5 and size 6 give a nose at 33.5 and a tail at 27.5.
    /// </summary>
    static float Extent(GameObject truck, int side)
    {
        var c = truck.GetComponent<BoxCollider>()!;
        return truck.Position.Z + c.center.Z + side * c.size.Z / 2;
    }
}

/// <summary>The physics writes a body's placement back in one move, and not at all while it stands still.</summary>
public class BodyPlacementTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(-75f, 2f)]
    public void Placing_in_one_move_lands_where_setting_position_then_rotation_would(float parentYaw, float parentScale)
    {
        var runtime = new Runtime();
        var parent = runtime.CreateObject("Parent");
        parent.Position = new Vector3(3, 1, -2);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, parentYaw * MathUtil.Deg2Rad);
        // A scale of 0 in the test data means the parent keeps its own scale. With 2, the local
        // offset has to be halved as well as turned back.
        if (parentScale > 0) parent.LocalScale = new Vector3(parentScale);
        var a = runtime.CreateObject("A", parent);
        var b = runtime.CreateObject("B", parent);
        var at = new Vector3(10, 2, 5);
        var facing = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f);
        a.Position = at;
        a.Rotation = facing;
        b.SetPositionAndRotation(at, facing);
        Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-4f, $"{a.Position} against {b.Position}");
        // Abs, because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_parked_truck_leaves_its_objects_alone_and_a_moving_one_does_not()
    {
        var rig = new DrivingRig();
        rig.Run(3);
        Assert.True(rig.Body.Speed < 0.01f, "did not settle");
        var wheel = rig.Truck.wheels[0];
        // Taken only after the truck has settled, as settling itself moves it.
        int truckVersion = rig.Go.PlacementVersion, wheelVersion = wheel.PlacementVersion;
        rig.Run(1);
        Assert.Equal(truckVersion, rig.Go.PlacementVersion);
        Assert.Equal(wheelVersion, wheel.PlacementVersion);
        rig.Truck.ScriptThrottle = 1;
        rig.Run(1);
        Assert.NotEqual(truckVersion, rig.Go.PlacementVersion);
        Assert.NotEqual(wheelVersion, wheel.PlacementVersion);
        // A script that places the truck still moves it there.
        rig.Go.Position = new Vector3(50, 0, 50);
        rig.Frame();
        // Height is left out, and the tolerance leaves room for a frame of travel, since the
        // throttle is still on.
        Assert.True(Vector2.Distance(new Vector2(50, 50), new Vector2(rig.Go.Position.X, rig.Go.Position.Z)) < 0.05f);
    }
}

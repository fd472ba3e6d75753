using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Driving;

/// <summary>Mode two's pointer: towards the next check point still standing, then the finish; hidden while a shot holds.</summary>
public sealed class CoursePointerTests
{
    static TestGame Open(int levelNo, int memoryMb = 4096)
    {
        var g = new TestGame(memoryMb);
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        return g;
    }

    static CoursePointer Pointer(TestGame g) => g.Runtime.FindFirst<CoursePointer>()!;

    static List<Collider> Volumes(TestGame g, Course road, params string[] tags) => g.Runtime.Triggers.Colliders
        .Where(c => c.isTrigger && c.IsLive && tags.Contains(c.gameObject.Tag))
        .OrderBy(c => road.Nearest(c.WorldBox().Center, out _)).ToList();

    /// <summary>Sets the truck down on the road, turned from its heading, and lets the camera and the pointer catch up.</summary>
    static void Put(TestGame g, Course road, float s, float turn = 0)
    {
        var truck = VehicleWorld.Of(g.Runtime).Shown!.gameObject;
        truck.SetPositionAndRotation(road.PointAt(s) + new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (road.YawAt(s) + turn) * MathUtil.Deg2Rad));
        g.Frame();
        g.Frame();
    }

    [Fact]
    public void The_pointer_turns_towards_each_check_point_in_turn_then_the_finish_and_says_how_far()
    {
        var g = Open(5);
        var road = Mode2Levels.Road(5);
        var p = Pointer(g);
        var gates = Volumes(g, road, "checkpoint", "addcheckpoint");
        var finish = Volumes(g, road, "complete").Single();
        Assert.True(gates.Count >= 2);
        g.Frame();
        Assert.Same(gates[0], p.Target);
        Assert.True(p.pointer.ActiveInHierarchy);

        // On a straight, the gate ahead: the arrow points up; turned right across the road, it points to the left.
        float gateS = road.Nearest(gates[0].WorldBox().Center, out _);
        Put(g, road, gateS - 40);
        g.Run(2);
        Assert.InRange(p.arrow.rotation, -25f, 25f);
        Put(g, road, gateS - 40, turn: 90);
        g.Run(2);
        Assert.InRange(p.arrow.rotation, -115f, -65f);
        var truck = VehicleWorld.Of(g.Runtime).Shown!.gameObject;
        var to = gates[0].WorldBox().Center - truck.Position;
        Assert.Equal((int)MathF.Round(new Vector2(to.X, to.Z).Length()), int.Parse(p.distance.text));

        // Through each gate in turn: the next one, and after the last the finish.
        for (int i = 0; i < gates.Count; i++)
        {
            Put(g, road, road.Nearest(gates[i].WorldBox().Center, out _));
            Assert.False(gates[i].IsLive);
            Assert.Same(i + 1 < gates.Count ? gates[i + 1] : finish, p.Target);
        }
    }

    [Fact]
    public void Without_check_points_it_points_to_the_finish_and_during_a_shot_it_is_hidden()
    {
        var g = Open(5, memoryMb: 2048);
        g.Frame();
        var road = Mode2Levels.Road(5);
        Assert.Same(Volumes(g, road, "complete").Single(), Pointer(g).Target);

        var held = Open(1);
        held.Run(2);
        Assert.False(held.Script<GameManager2>().rcc_cam.ActiveSelf);
        Assert.True(held.Runtime.FindFirst<CoursePointer>() is not { pointer.ActiveInHierarchy: true }, "the pointer shows during the opening shot");
    }
}

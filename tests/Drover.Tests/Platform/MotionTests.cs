/*
 * Checks scripted movement and procedural animation without any vehicle: movers that follow
 * waypoints, a gate, a rotor and a walking animal. Each test fills a single object through Scene,
 * advances time with Run or single frames, and compares the object's or its child's placement with
 * what speed and elapsed time predict. Scene has already run one frame when it returns, so
 * components left enabled start one frame ahead.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Tests.Platform;

public sealed class MotionTests
{
    static (Runtime runtime, GameObject go) Scene(Action<GameObject> fill)
    {
        var runtime = new Runtime();
        GameObject? made = null;
        runtime.Scenes.Register(new[]
        {
            new SceneDefinition("Motion", b =>
            {
                made = b.Create("Thing");
                // Components are configured while the scene is being built, so settings such as
                // Enabled = false hold before the first frame.
                fill(made);
            }),
        });
        runtime.Scenes.LoadScene("Motion");
        runtime.Frame(1 / 60.0);
        return (runtime, made!);
    }

    static void Run(Runtime runtime, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) runtime.Frame(1 / 60.0);
    }

    [Fact]
    public void Waypoint_mover_moves_only_once_enabled_and_stops_at_its_last_waypoint()
    {
        var (runtime, go) = Scene(g =>
        {
            var m = g.AddComponent<WaypointMover>();
            // The path is 10 m ahead and then 10 m to the right, 20 m in all, which takes 4 s at
            // speed 5.
            m.waypoints = new List<Vector3> { new(0, 0, 10), new(10, 0, 10) };
            m.speed = 5;
            m.Enabled = false;
        });
        var mover = go.GetComponent<WaypointMover>()!;
        Run(runtime, 2);
        Assert.Equal(Vector3.Zero, go.Position);

        mover.Enabled = true;
        Run(runtime, 1);
        // The slack of 0.2 m is a little over two frames of travel, as one frame covers about 0.08
        // m.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), go.Position) < 0.2f, $"at {go.Position} after 1 s");
        Assert.True(go.Forward.Z > 0.9f, "does not face its way");
        // This makes 5 s of movement against the 4 s needed, so the mover must have clamped to the
        // last waypoint rather than overshot it.
        Run(runtime, 4);
        Assert.True(mover.Finished);
        Assert.Equal(new Vector3(10, 0, 10), go.Position);
        Assert.True(go.Forward.X > 0.9f);
        Run(runtime, 1);
        Assert.Equal(new Vector3(10, 0, 10), go.Position);
    }

    [Fact]
    public void Looping_mover_goes_round_again()
    {
        var (runtime, go) = Scene(g =>
        {
            var m = g.AddComponent<WaypointMover>();
            m.waypoints = new List<Vector3> { new(0, 0, 4), new(4, 0, 4), new(0, 0, 0) };
            m.speed = 8;
            m.loop = true;
        });
        // One lap is about 13.7 m: after 2 s it is on its second lap.
        Run(runtime, 2);
        var mover = go.GetComponent<WaypointMover>()!;
        Assert.False(mover.Finished);
        // 2 s at speed 8 is 16 m, some 2.5 m into the second lap, so the index must have wrapped
        // back into the list of three.
        Assert.InRange(mover.Current, 0, 2);
        Assert.True(go.Position.Length() > 0.1f);
    }

    [Fact]
    public void Gate_swings_open_90_degrees_in_about_a_second_and_a_half_once_enabled()
    {
        var (runtime, gate) = Scene(g =>
        {
            g.CreateChild("Leaf");
            var a = g.AddComponent<Animator>();
            a.kind = AnimationKind.GateOpen;
            a.Enabled = false;
        });
        var leaf = gate.GetChild(0);
        Run(runtime, 1);
        Assert.Equal(Quaternion.Identity, leaf.LocalRotation);
        gate.GetComponent<Animator>()!.Enabled = true;
        Run(runtime, 0.5);
        float part = MathUtil.ToEulerDegrees(leaf.LocalRotation).Y;
        // Half a second in, the leaf must be partly open, which rules out a gate that snaps
        // straight to 90 degrees.
        Assert.InRange(part, 20f, 89f);
        Run(runtime, 1.2);
        Assert.Equal(90f, MathUtil.ToEulerDegrees(leaf.LocalRotation).Y, 1);
        // Two more seconds show that the leaf holds at 90 degrees and does not swing on or start
        // over.
        Run(runtime, 2);
        Assert.Equal(90f, MathUtil.ToEulerDegrees(leaf.LocalRotation).Y, 1);
    }

    [Fact]
    public void Rotor_spins_and_a_walker_bobs_while_its_mover_carries_it()
    {
        var (runtime, heli) = Scene(g =>
        {
            g.CreateChild("Rotor");
            g.AddComponent<Animator>().kind = AnimationKind.Rotor;
        });
        var rotor = heli.GetChild(0);
        Run(runtime, 0.1);
        var a = rotor.LocalRotation;
        Run(runtime, 0.05);
        Assert.NotEqual(a, rotor.LocalRotation);

        var (r2, animal) = Scene(g =>
        {
            g.AddComponent<Animator>().kind = AnimationKind.Walk;
            var m = g.AddComponent<WaypointMover>();
            m.waypoints = new List<Vector3> { new(0, 0, 20) };
            m.speed = 2;
        });
        float highest = 0;
        for (int i = 0; i < 120; i++)
        {
            r2.Frame(1 / 60.0);
            // The only waypoint lies at y = 0, so any height comes from the walk animation on top
            // of the mover.
            highest = MathF.Max(highest, animal.Position.Y);
        }
        Assert.InRange(highest, 0.02f, 0.3f);
        // 121 frames at speed 2, counting the one in Scene, make about 4 m: bobbing must not slow
        // the mover.
        Assert.InRange(animal.Position.Z, 3.5f, 4.5f);
    }
}

/*
 * Drives a Runtime frame by frame and checks when scripts run, wait, get cancelled and end with
 * their scene. World builds a runtime whose scenes each hold a Recorder, the tests queue sequences
 * and calls on it, Run advances 1/60 s frames, and the Seen list shows what ran and in which
 * order. Scene loads and destruction are requests that a later Frame carries out, so a test must
 * run a frame before it looks at their effect. The memory tests watch the old scene through a
 * WeakReference made in a helper that is not inlined.
 */
using Drover.Engine;

namespace Drover.Tests.Engine;

/// <summary>What the game's scripts rely on from the runtime's clock, sequences, scheduled calls and scene loads.</summary>
public sealed class RuntimeSemanticsTests
{
    /// <summary>
    /// Seen stays readable after the object is destroyed, which lets a test prove that nothing more
    /// ran on an unloaded script.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Has an effect only if set before Start runs; with null here the recorder starts nothing
        /// by itself.
        /// </summary>
        public Func<Recorder, IEnumerator<Wait>>? Routine;

        protected override void Start()
        {
            if (Routine is not null) StartSequence(Routine(this));
        }

        public void Ping() => Seen.Add($"ping@{Time.time:0.00}");
        public void Pong() => Seen.Add("pong");

        /// <summary>
        /// Reads the active scene right after asking for another, which shows whether the load
        /// happened inside the call or was put off.
        /// </summary>
        public void LoadThenKeepGoing(string scene)
        {
            Scenes.LoadScene(scene);
            Seen.Add($"after-load-call in {Scenes.Active!.Name}");
        }
    }

    /// <summary>
    /// Registers the names in order, so a name's position is its build index, and loads the first.
    /// The build callback overwrites last whenever a scene is built, so current() gives the newest
    /// scene's recorder, and a test that needs the old one must take it before the load. The
    /// closure thereby lets go of the old recorder too, which the memory tests depend on.
    /// </summary>
    static Runtime World(out Func<Recorder> current, params string[] scenes)
    {
        var rt = new Runtime();
        Recorder? last = null;
        rt.Scenes.Register(scenes.Select(n => new SceneDefinition(n, b => last = b.Create("R").AddComponent<Recorder>())));
        rt.Scenes.LoadScene(0);
        // The load waits for a frame; without this one last would still be null when the test asks
        // for it.
        rt.Frame(1 / 60.0);
        current = () => last!;
        return rt;
    }

    static void Run(Runtime rt, double seconds)
    {
        // Rounds to whole frames: 3.9 s gives 234 of them, and 0.98 s gives 59, which is 0.983 s.
        for (int i = 0; i < Math.Round(seconds * 60); i++) rt.Frame(1 / 60.0);
    }

    static IEnumerator<Wait> Steps(Recorder r)
    {
        r.Seen.Add("step0");
        yield return Wait.Seconds(4);
        r.Seen.Add("step1");
        yield return Wait.Seconds(1);
        r.Seen.Add("step2");
    }

    /// <summary>
    /// Real seconds times scale is the time the waits see: 8.1 s at 0.5 is 4.05, past the wait that
    /// ends at 4, and 2.6 s at 2 is 5.2, past the one that ends at 5 as well. At scale 0 the single
    /// entry is step0, which needs no time to pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.9, 1)]
    [InlineData(1f, 4.05, 2)]
    [InlineData(1f, 5.1, 3)]
    [InlineData(0.5f, 8.1, 2)]
    [InlineData(2f, 2.6, 3)]
    [InlineData(0f, 30, 1)]
    public void Sequence_waits_in_scaled_time(float scale, double realSeconds, int stepsSeen)
    {
        var rt = World(out var rec, "A");
        rt.Time.timeScale = scale;
        rec().StartSequence(Steps(rec()));
        Run(rt, realSeconds);
        Assert.Equal(stepsSeen, rec().Seen.Count);
    }

    /// <summary>
    /// Preparing runs none of the body and schedules nothing, hence the empty list after 5 s.
    /// StartSequence runs it up to the first yield before returning.
    /// </summary>
    [Fact]
    public void A_sequence_made_ahead_runs_from_its_start_once_and_only_once()
    {
        var rt = World(out var rec, "A");
        var prepared = rec().PrepareSequence(Steps(rec()));
        Run(rt, 5);
        Assert.Empty(rec().Seen);
        Assert.Equal(0, rt.Scheduler.PendingCount);

        rec().StartSequence(prepared);
        Assert.Equal(new[] { "step0" }, rec().Seen);
        // Its waits count from its start, not from when it was made.
        Run(rt, 3.9);
        Assert.Equal(new[] { "step0" }, rec().Seen);
        // 3.9 and 1.6 make 5.5 s since the start, past the waits that end at 4 and 5.
        Run(rt, 1.6);
        Assert.Equal(new[] { "step0", "step1", "step2" }, rec().Seen);
        Assert.Throws<InvalidOperationException>(() => rec().StartSequence(prepared));
    }

    [Fact]
    public void Scene_load_ends_the_old_scenes_sequences_and_calls_but_not_a_survivors()
    {
        var rt = World(out var rec, "A", "B");
        var old = rec();
        old.StartSequence(Steps(old));
        old.Invoke(nameof(Recorder.Pong), 2f);

        var keeper = rt.CreateObject("Keeper").AddComponent<Recorder>();
        rt.KeepThroughLoads(keeper.gameObject);
        keeper.StartSequence(Steps(keeper));
        keeper.Invoke(nameof(Recorder.Pong), 2f);

        // The old script has logged step0 by now, so any further entry would come from a wait or
        // call that outlived its scene. For keeper, 6 s cover pong at 2, step1 at 4 and step2 at
        // 5.
        rt.Scenes.LoadScene("B");
        Run(rt, 6);

        Assert.Equal(new[] { "step0" }, old.Seen);
        Assert.Equal(new[] { "step0", "pong", "step1", "step2" }, keeper.Seen);
        Assert.True(old.gameObject.IsDestroyed);
        Assert.Equal("B", rt.Scenes.Active!.Name);
    }

    /// <summary>
    /// The old script leaves waits of 1000 and 500 s behind. The load has to drop them from the
    /// scheduler; skipping them once they fall due would hold the old object until then.
    /// </summary>
    [Fact]
    public void An_unloaded_scene_is_not_kept_in_memory_by_its_scripts_long_waits()
    {
        var rt = World(out var rec, "A", "B");
        var keeper = rt.CreateObject("Keeper").AddComponent<Recorder>();
        rt.KeepThroughLoads(keeper.gameObject);
        keeper.StartSequence(Steps(keeper));
        var old = WaitLongIn(rec);

        LoadAndCollect(rt, "B");

        Assert.False(old.IsAlive);
        // The one entry left is keeper's 4 s wait.
        Assert.Equal(1, rt.Scheduler.PendingCount);
        Run(rt, 6);
        Assert.Equal(new[] { "step0", "step1", "step2" }, keeper.Seen);
    }

    /// <summary>
    /// Nothing here calls TakeShown as a drawing host would, so a list waiting for that call would
    /// hold the old renderer.
    /// </summary>
    [Fact]
    public void Scenes_loaded_one_after_another_without_a_window_do_not_pile_up_their_renderers()
    {
        var rt = World(out var rec, "A", "B");
        var old = ShowSomething(rec);
        LoadAndCollect(rt, "B");
        Assert.False(old.IsAlive);
    }

    [Fact]
    public void A_young_collection_does_not_keep_an_unloaded_scene_through_the_arrays_the_runtime_outgrew()
    {
        var rt = World(out var rec, "A", "B");
        // The runtime's own lists are old by now, as they are in a game that has played a while; scene B is young.
        GC.Collect();
        rt.Scenes.LoadScene("B");
        rt.Frame(1 / 60.0);
        var old = ShowMany(rec, 300);
        // Building A again also moves World's last off B's recorder, which would otherwise keep
        // the root alive.
        rt.Scenes.LoadScene("A");
        rt.Frame(1 / 60.0);
        // A young collection keeps whatever older objects point at; the arrays the lists dropped as they grew are old.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        Assert.False(old.IsAlive);
    }

    // Boxes with colliders side by side: the shown renderers and colliders, and the grid squares, outgrow their arrays.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference ShowMany(Func<Recorder> current, int count)
    {
        // i % 3 gives three positions with 100 boxes at each, so they crowd together instead of
        // spreading out.
        var root = current().gameObject;
        for (int i = 0; i < count; i++)
        {
            var go = root.CreateChild($"box{i}");
            go.Position = new System.Numerics.Vector3(i % 3, 0, 0);
            go.AddComponent<MeshRenderer>().sharedMesh = Primitives.Box;
            go.AddComponent<BoxCollider>();
        }
        return new WeakReference(root);
    }

    static void LoadAndCollect(Runtime rt, string scene)
    {
        // The frame carries out the load. The second collection picks up objects whose finalizers
        // had to run first.
        rt.Scenes.LoadScene(scene);
        rt.Frame(1 / 60.0);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference ShowSomething(Func<Recorder> current)
    {
        var r = current();
        r.gameObject.AddComponent<MeshRenderer>().sharedMesh = Primitives.Box;
        return new WeakReference(r.gameObject);
    }

    // Out of line, so no local of the test keeps the old scene's script.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference WaitLongIn(Func<Recorder> current)
    {
        var r = current();
        r.StartSequence(LongWait());
        r.Invoke(nameof(Recorder.Pong), 500f);
        return new WeakReference(r.gameObject);
    }

    static IEnumerator<Wait> LongWait()
    {
        yield return Wait.Seconds(1000);
    }

    /// <summary>
    /// Half a second in, none of the three calls is due. Cancelling takes out the pings at 1 and 2
    /// s, and 3.5 s in all is enough for the pong at 1.5 s.
    /// </summary>
    [Fact]
    public void Cancel_by_name_removes_every_pending_call_of_that_name_only()
    {
        var rt = World(out var rec, "A");
        var r = rec();
        r.Invoke(nameof(Recorder.Ping), 1f);
        r.Invoke(nameof(Recorder.Ping), 2f);
        r.Invoke(nameof(Recorder.Pong), 1.5f);
        Run(rt, 0.5);
        r.CancelInvoke(nameof(Recorder.Ping));
        Run(rt, 3);
        Assert.Equal(new[] { "pong" }, r.Seen);
    }

    /// <summary>
    /// 59 frames reach 0.983 s and 3 more reach 1.033 s. The prefix leaves the last digit open,
    /// because the frame that first reaches the due time need not land on 1.00.
    /// </summary>
    [Fact]
    public void Calls_due_together_run_in_the_order_they_were_made_on_the_first_frame_at_or_after_the_due_time()
    {
        var rt = World(out var rec, "A");
        var r = rec();
        r.Invoke(nameof(Recorder.Pong), 1f);
        r.Invoke(nameof(Recorder.Ping), 1f);
        Run(rt, 0.98);
        Assert.Empty(r.Seen);
        Run(rt, 0.05);
        Assert.Equal("pong", r.Seen[0]);
        Assert.StartsWith("ping@1.0", r.Seen[1]);
    }

    [Fact]
    public void A_load_takes_effect_after_the_operation_that_asked_for_it()
    {
        var rt = World(out var rec, "A", "B");
        var r = rec();
        r.LoadThenKeepGoing("B");
        Assert.Equal(new[] { "after-load-call in A" }, r.Seen);
        Assert.Equal("A", rt.Scenes.Active!.Name);
        rt.Frame(1 / 60.0);
        Assert.Equal("B", rt.Scenes.Active!.Name);
    }

    /// <summary>
    /// Indexes count from 0 in registration order, so 2 is C, and B reports 1 even when loaded by
    /// name.
    /// </summary>
    [Fact]
    public void Scenes_load_by_name_and_by_build_index()
    {
        var rt = World(out _, "A", "B", "C");
        rt.Scenes.LoadScene(2);
        rt.Frame(1 / 60.0);
        Assert.Equal(("C", 2), (rt.Scenes.Active!.Name, rt.Scenes.Active.BuildIndex));
        rt.Scenes.LoadScene("B");
        rt.Frame(1 / 60.0);
        Assert.Equal(("B", 1), (rt.Scenes.Active!.Name, rt.Scenes.Active.BuildIndex));
    }

    /// <summary>
    /// 60 frames of 1/60 s hold 50 steps of 0.02 s. One step either way is allowed for rounding and
    /// for time left over between frames.
    /// </summary>
    [Fact]
    public void Physics_steps_run_every_0_02_s_of_scaled_time_and_stop_when_time_stands_still()
    {
        var rt = World(out _, "A");
        int steps = 0;
        rt.AddPhysicsStep(new CountingStep(() => steps++));
        Run(rt, 1);
        Assert.InRange(steps, 49, 51);
        rt.Time.timeScale = 0;
        steps = 0;
        Run(rt, 1);
        Assert.Equal(0, steps);
    }

    sealed class CountingStep(Action tick) : IPhysicsStep
    {
        public void Step(float dt) => tick();
    }

    [Fact]
    public void Hidden_objects_wake_when_first_shown_and_destroy_waits_for_the_end_of_the_frame()
    {
        var rt = World(out _, "A");
        var parent = rt.CreateObject("P");
        parent.SetActive(false);
        var child = parent.CreateChild("C");
        var r = child.AddComponent<Recorder>();
        // Still in time although the component is already added: under a hidden parent Start has
        // not run.
        r.Routine = x => Steps(x);
        rt.Frame(1 / 60.0);
        Assert.Empty(r.Seen);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "step0" }, r.Seen);

        // Destroying the parent takes the child along, once a frame has run.
        rt.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        rt.Frame(1 / 60.0);
        Assert.True(child.IsDestroyed);
    }
}

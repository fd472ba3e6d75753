/*
 * Breaks a script in seven ways and checks that the log gets the expected line while another
 * script keeps updating, then looks through the game's own scenes for buttons bound to nothing.
 * Rig puts a faulty script, a healthy one and a button in one runtime whose log remembers recent
 * lines. The first test arms one fault, triggers it by a press or click where needed, runs 12
 * frames and compares. The second loads a catalogue scene into a TestGame and asks the target of
 * each bound button whether it has the operation.
 */
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Engine;

/// <summary>A script's exception, wherever it is thrown, is one error line naming the script and the operation; the frame goes on.</summary>
public sealed class ScriptErrorTests
{
    sealed class Faulty : Behaviour
    {
        public int updates;
        public bool throwIn;
        protected override void Update()
        {
            updates++;
            if (throwIn) throw new InvalidOperationException("in Update");
        }
        public void Broken() => throw new InvalidOperationException("in Broken");
        public void Later() => throw new InvalidOperationException("in Later");
        /// <summary>
        /// Fails after the wait, so the exception comes while a frame resumes the sequence and not
        /// inside StartSequence.
        /// </summary>
        public IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(0.1f);
            throw new InvalidOperationException("in Steps");
        }
    }

    /// <summary>
    /// The witness: its count must rise by one a frame while Faulty fails beside it.
    /// </summary>
    sealed class Healthy : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// KeepRecent makes the log hold its lines for TakeRecent. Canvas and button are both filled,
    /// so a pointer at (10, 10) lands on the button.
    /// </summary>
    static (Runtime runtime, Faulty faulty, Healthy healthy, Button button) Rig()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new GameLog(null, echoToStderr: false) { KeepRecent = true } });
        runtime.Scenes.Register(new[] { new SceneDefinition("Test", b => { }) });
        runtime.Scenes.LoadScene("Test");
        runtime.Frame(1 / 60.0);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Fill();
        var faulty = runtime.CreateObject("Faulty").AddComponent<Faulty>();
        var healthy = runtime.CreateObject("Healthy").AddComponent<Healthy>();
        var go = runtime.CreateObject("Button", canvas);
        go.AddComponent<UiRect>().Fill();
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        runtime.Frame(1 / 60.0);
        // Drops whatever the setup logged, so that the test counts the fault's lines alone.
        runtime.Log.TakeRecent();
        return (runtime, faulty, healthy, button);
    }

    /// <summary>
    /// The first value selects the fault in the test's switch, the second is the start of the line
    /// it must log. The two for missing operations stop after the exception's type, which leaves
    /// the wording of the message free.
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { "hook", "error: Faulty.Update on 'Faulty': InvalidOperationException: in Update" },
        { "binding", "error: Faulty.Broken on 'Faulty': InvalidOperationException: in Broken" },
        { "missing operation", "error: Faulty.Nowhere on 'Faulty': MissingMethodException:" },
        { "listener", "error: listener of the button 'Button': InvalidOperationException: in listener" },
        { "sequence", "error: Faulty.Steps on 'Faulty': InvalidOperationException: in Steps" },
        { "scheduled call", "error: Faulty.Later on 'Faulty': InvalidOperationException: in Later" },
        { "scheduled call to nothing", "error: Faulty.Nothing on 'Faulty': MissingMethodException:" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_path_reports_one_line_and_the_frame_goes_on(string path, string line)
    {
        var (runtime, faulty, healthy, button) = Rig();
#pragma warning disable DRV001 // names of no operation, on purpose: the build rejects them anywhere else
        switch (path)
        {
            case "hook": faulty.throwIn = true; break;
            case "binding": button.Bind(faulty, nameof(Faulty.Broken)); break;
            case "missing operation": button.Bind(faulty, "Nowhere"); break;
            case "listener": button.clicked += () => throw new InvalidOperationException("in listener"); break;
            case "sequence": faulty.StartSequence(faulty.Steps()); break;
            case "scheduled call": faulty.Invoke(nameof(Faulty.Later), 0.05f); break;
            case "scheduled call to nothing": faulty.Invoke("Nothing", 0.05f); break;
        }
#pragma warning restore DRV001
        // Press gives null although the operation throws or does not exist; the failure shows up
        // in the log instead.
        if (path is "binding" or "missing operation") Assert.Null(runtime.Ui.Press(button.onClick!.Operation, null));
        if (path == "listener")
        {
            // A click is a press and a release at the same point. The listener is reached this way
            // because it has no operation name to hand to Press.
            runtime.Ui.Pointer(new System.Numerics.Vector2(10, 10), true);
            runtime.Ui.Pointer(new System.Numerics.Vector2(10, 10), false);
        }
        int before = healthy.updates;
        // 12 frames make 0.2 s, enough for the calls due at 0.05 s and for the sequence that fails
        // after 0.1 s.
        for (int i = 0; i < 12; i++) runtime.Frame(1 / 60.0);
        var lines = runtime.Log.TakeRecent();
        if (path == "hook") Assert.Equal(12, lines.Count); // one a frame while the fault lasts
        else Assert.Single(lines);
        Assert.StartsWith(line, lines[0]);
        Assert.Equal(before + 12, healthy.updates);
    }

    /// <summary>
    /// Gives each scene its own test case, so a failure names the scene.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in SceneCatalog.All) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_button_of_every_scene_is_bound_to_an_operation_of_a_live_script(string scene)
    {
        var game = new TestGame();
        game.Load(scene);
        game.Run(0.5);
        var buttons = new List<Button>();
        // Objects kept through loads are not among the scene's roots, so they are added here;
        // includeInactive brings in the buttons of panels that are still closed.
        var roots = game.Runtime.Scenes.Active!.RootObjects.Concat(game.Runtime.PersistentRoots);
        foreach (var root in roots) root.GetComponentsInChildren(buttons, includeInactive: true);
        // Gathers the faults before failing, so one run lists all of a scene's bad buttons.
        var wrong = new List<string>();
        foreach (var b in buttons)
        {
            // A button without a binding has no operation to check.
            if (b.onClick is not { } bind) continue;
            var where = $"'{b.gameObject.Name}' → {bind.Target.GetType().Name}.{bind}";
            if (bind.Target.gameObject.IsDestroyed) wrong.Add($"{where}: its script's object is destroyed");
            else if (!bind.Target.HasOperation(bind.Operation, bind.Argument)) wrong.Add($"{where}: no such operation");
        }
        Assert.True(wrong.Count == 0, $"{scene}:\n  " + string.Join("\n  ", wrong));
        // Catches names that no button holds, such as a call scheduled during the first half
        // second to a method that does not exist.
        Assert.DoesNotContain(game.TakeLog(), l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("MissingMethod", StringComparison.Ordinal));
    }
}

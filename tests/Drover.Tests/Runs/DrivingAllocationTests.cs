using System.Numerics;
using System.Text;
using System.Text.Json;
using Drover.Game.Gameplay;
using Drover.Host;
using Drover.Host.Scripting;

namespace Drover.Tests.Runs;

/// <summary>
/// Once a level is shown, playing it allocates nothing on the main thread: its opening as it plays, the mission
/// card's GO!, the driving start and the drive, with the run kept for its replay and the best run's ghost beside
/// the truck, then the pause panel and the photo mode and on with the drive. What a collection would then have to
/// clear is counted, not timed.
/// </summary>
[Collection(nameof(MainThreadAllocation))]
public sealed class DrivingAllocationTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "drover-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TestGame.ResetStatics();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Every level, with the phases where something is still made and why (none: nothing anywhere). What such a
    /// level makes there happens once; every other phase of it is held to nothing.
    /// </summary>
    public static TheoryData<int, int, string?> Levels()
    {
        var still = new Dictionary<(int, int), string>();
        var rows = new TheoryData<int, int, string?>();
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 1; level <= 10; level++) rows.Add(mode, level, still.GetValueOrDefault((mode, level)));
        return rows;
    }

    // The level opened as its selection opens it, the run kept; each phase a bench line of its own.
    static string Script(int mode, int level)
    {
        var s = new StringBuilder();
        s.Append("ads consent not-required\n").Append(FormattableString.Invariant($"run {mode} {level - 1} 0 keep\n"));
        // The level's first frames are its scene change.
        s.Append("wait 1\nbench 3\n");
        // Enter skips what is left of a shot (those frames run undrawn, between the benches), then presses GO!
        for (int i = 0; i < 2; i++) s.Append("key Enter down\nbench 0.1\nkey Enter up\nbench 0.4\n");
        s.Append("set VehicleController.ScriptThrottle 0.7\nbench 3\n");
        // The pause panel, the photo mode with the camera orbiting, back to the panel, and on with the drive.
        s.Append("key P down\nbench 0.1\nkey P up\nbench 1\n");
        s.Append("press photo\nkey Left down\nbench 1.5\nkey Left up\n");
        for (int i = 0; i < 2; i++) s.Append("key Escape down\nbench 0.1\nkey Escape up\nbench 0.5\n");
        s.Append("bench 1\n");
        return s.ToString();
    }

    /// <summary>
    /// Frames as headless ones, followed by what the window's view asks of the engine: what the rendering camera sees,
    /// from the drawing grid (the renderer's own lists are warm, as a window's are after its first frames).
    /// </summary>
    sealed class CullingDriver(Drover.Engine.Runtime runtime) : IFrameDriver
    {
        readonly List<Drover.Engine.MeshRenderer> visible = new(8192), shadows = new(1024);

        public void Frame()
        {
            runtime.Frame(ScriptSession.FrameSeconds);
            if (runtime.Rendering.RenderingCamera is not { } cam) return;
            var go = cam.gameObject;
            visible.Clear();
            shadows.Clear();
            runtime.Rendering.Cull(new Drover.Engine.ViewCone(go.Position, Vector3.Transform(Vector3.UnitZ, go.Rotation), cam.farClipPlane, 1.1f), visible, shadows);
        }

        // A skipped shot's frames are not drawn.
        public void FastFrame() => runtime.Frame(ScriptSession.FrameSeconds);

        public string? Screenshot(string path) => "no window";
    }

    /// <summary>Plays the level's script headless in a folder whose best run of the level has a ghost; answers each bench's bytes.</summary>
    List<long> Play(string dir, int mode, int level) => Play(dir, mode, level, Script(mode, level));

    List<long> Play(string dir, int mode, int level, string script)
    {
        TestGame.ResetStatics();
        var folder = Path.Combine(root, dir);
        var ghost = new GhostTrack();
        for (int i = 0; i < 600; i++) ghost.Add(new Vector3(0, 0, i * 0.8f), Quaternion.Identity);
        ghost.Write(GhostTrack.PathOf(folder, mode, level));
        var output = new StringWriter();
        var errors = new StringWriter();
        using (var host = GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", folder, "--ads-fill", "0", "--memory-mb", "4096" }), Drover.Host.Program.Game, keepRecentLog: true, opener: null))
        {
            int code = new ScriptSession(host, new CullingDriver(host.Runtime), output).Run(new StringReader(script), errors);
            Assert.True(code == 0, errors.ToString());
            Assert.True(host.Runtime.FindFirst<GhostTruck>()!.FramesShown > 60, "the ghost drove beside the truck");
        }
        return output.ToString().Split('\n').Where(l => l.StartsWith("{\"bench\"", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("bench").GetProperty("bytes").GetInt64()).ToList();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shown_level_allocates_nothing_while_it_plays(int mode, int level, string? still)
    {
        // What the process makes once, the first time any game plays this level's code (shared tables, code being
        // compiled), is not the level's: a first game plays it through, then two more, each a game of its own, are
        // measured. A phase counts what both made: the runtime's compiler may still be swapping in faster code
        // (which allocates less) during one of them, while what the level itself makes, it makes every time.
        Play("first", mode, level);
        var once = Play("second", mode, level);
        var bytes = Play("third", mode, level).Zip(once, Math.Min).ToList();
        string[] phases = { "opening", "Enter", "Enter let go", "GO!", "GO! let go", "driving", "P", "paused", "photo", "Esc", "Esc let go", "Esc again", "on again", "driving on" };
        Assert.Equal(phases.Length, bytes.Count);
        var allocated = phases.Zip(bytes).Where(p => p.Second != 0 && still?.Split('|').Contains(p.First) != true).Select(p => $"{p.First}: {p.Second} B").ToList();
        Assert.True(allocated.Count == 0, $"mode {mode} level {level} allocated while shown: {string.Join(", ", allocated)}");
    }

    /// <summary>
    /// The pause panel asks for its banner each time it shows; the game reached from the splash and the menu (where
    /// the ad manager lives), with no ad to fill it, pauses twice: neither pause allocates.
    /// </summary>
    [Fact]
    public void Pausing_with_the_banners_request_allocates_nothing()
    {
        var s = new StringBuilder("ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n");
        s.Append("call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\ncall LevelSelection.SelectLevel 0\nwait 4.5\n");
        for (int i = 0; i < 2; i++) s.Append("key Enter down\nwait 0.1\nkey Enter up\nwait 0.4\n");
        s.Append("set VehicleController.ScriptThrottle 0.7\nwait 2\n");
        for (int i = 0; i < 2; i++)
            s.Append("key P down\nbench 0.1\nkey P up\nbench 1\nkey Escape down\nbench 0.1\nkey Escape up\nbench 1\n");
        var script = s.ToString();
        Play("first", 1, 1, script);
        var once = Play("second", 1, 1, script);
        var bytes = Play("third", 1, 1, script).Zip(once, Math.Min).ToList();
        Assert.Equal(8, bytes.Count);
        Assert.True(bytes.All(b => b == 0), $"the pauses allocated: {string.Join(", ", bytes)} B");
    }
}

/// <summary>
/// Counted alone, after the tests that run side by side: with the thread pool full of other tests' work, work the
/// game hands the pool and then waits for may be run on the waiting main thread, and counted there.
/// </summary>
[CollectionDefinition(nameof(MainThreadAllocation), DisableParallelization = true)]
public sealed class MainThreadAllocation;

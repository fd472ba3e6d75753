/*
 * Drives level 1 with an autopilot, then feeds the replay text that run left behind back through
 * the game and compares the outcomes. DriveLevelOne produces the finished run that most of the
 * tests start from. The text is then played either by a ScriptSession on a headless host with a
 * data folder of its own, or by ReplayTheatre from the finished game, with Viewer in the place of
 * the window. Values from the first game are read before TestGame.ResetStatics and the second
 * host, because parts of the game, such as LevelSelection.LevelNo, are static and shared by the
 * whole process.
 */
using System.Numerics;
using System.Text.Json;
using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Selection;
using Drover.Host;
using Drover.Host.Scripting;
using Drover.Tests.Mode1;

namespace Drover.Tests.Runs;

/// <summary>A finished run is kept as a replay that plays to exactly the state the run reached.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "drover-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The pools are cleared before the delete because a pooled SQLite connection keeps its
    /// database file open, which can block removal of the folder. The catch also covers a folder
    /// that was never created, since DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        TestGame.ResetStatics();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each name gets its own data folder under root, so a host starts without the preferences of
    /// the player's game. The caller disposes the host.
    /// </summary>
    GameHost Host(string dir) => GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", Path.Combine(root, dir), "--ads-fill", "0", "--memory-mb", "4096" }), Drover.Host.Program.Game, keepRecentLog: true, opener: null);

    /// <summary>Drives level 1 of mode one to its end with the keys, as a player would; answers the game at the complete panel.</summary>
    internal static TestGame DriveLevelOne(string folder, int coins)
    {
        // The keeper is configured before the scene loads, and the preferences are set before it
        // too, so the run starts from them. The stored best of 600,000 ms is ten minutes: a finish
        // below that counts as a new best and is written as the best replay.
        var g = new TestGame(dataDirectory: folder);
        RunKeeper.Configure(g.Runtime, folder);
        g.Prefs.SetInt("TotalCash", coins);
        g.Prefs.SetInt("Best.1.1", 600_000);
        LevelSelection.LevelNo = 0;
        g.Load("Gameplay");
        g.Run(0.7);
        var pilot = new Autopilot(g, 0) { Using = Autopilot.Hands.Keys };
        pilot.DriveToEnd(240);
        Assert.True(pilot.Completed, "the autopilot did not finish level 1");
        // The frame after the end keeps the replay.
        g.Frame();
        return g;
    }

    [Fact]
    public void A_finished_runs_replay_reaches_exactly_the_runs_final_state()
    {
        string folder = Path.Combine(root, "player");
        var g = DriveLevelOne(folder, coins: 1000);
        var keeper = RunKeeper.Of(g.Runtime)!;
        var clock = g.Script<RunClock>();
        Assert.True(clock.NewBest);
        string best = Path.Combine(folder, "replays", RunKeeper.BestName(1, 1));
        Assert.True(File.Exists(best));
        // A new best leaves the same text in two places, the level's best file and the last
        // replay.
        Assert.Equal(File.ReadAllText(best), File.ReadAllText(keeper.LastReplay!));
        var truck = g.Truck().Position;
        var prefs = g.Prefs.All();
        int ms = clock.Milliseconds;
        var (bytes, keptMs) = keeper.LastSize;
        // The double literal keeps the division from truncating: 9,000 bytes over 54,000 ms print
        // as 10000 a minute.
        Console.WriteLine($"replay of level 1: {bytes} bytes for {keptMs} ms of driving, {bytes * 60_000.0 / keptMs:0} bytes a minute");

        TestGame.ResetStatics();
        using var replay = Host("replay");
        var output = new StringWriter();
        var errors = new StringWriter();
        // The appended dump command makes the state the last line of output, which is parsed as
        // JSON below.
        int code = new ScriptSession(replay, new HeadlessDriver(replay.Runtime), output).Run(new StringReader(File.ReadAllText(best) + "dump\n"), errors);
        Assert.True(code == 0, errors.ToString());
        var replayedClock = replay.Runtime.FindFirst<RunClock>()!;
        Assert.Equal(ms, replayedClock.Milliseconds);
        var replayedTruck = Drover.Platform.Vehicle.VehicleWorld.Of(replay.Runtime).Shown!.gameObject.Position;
        // Position and preferences are compared without tolerance, so any drift in the simulation
        // fails here. The 1000 coins were set only in the first game, so matching preferences also
        // show that the replay brings its starting values along.
        Assert.Equal(truck, replayedTruck);
        Assert.Equal(prefs, replay.Prefs.All());
        // The replay keeps nothing of its own.
        Assert.False(Directory.Exists(Path.Combine(root, "replay", "replays")));
        var dump = JsonDocument.Parse(output.ToString().Trim().Split('\n').Last()).RootElement;
        Assert.Equal(ms, dump.GetProperty("records").GetProperty("1.1").GetProperty("ms").GetInt32());
    }

    [Fact]
    public void A_replay_made_by_another_version_is_refused_in_one_line()
    {
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(root).FullName, "old.replay"), "# old\nreplay 0.9.1+0000000\nrun 1 0 0\nwait 1\n");
        using var host = Host("refuse");
        var errors = new StringWriter();
        int code = new ScriptSession(host, new HeadlessDriver(host.Runtime), new StringWriter()).Run(new StringReader(File.ReadAllText(Path.Combine(root, "old.replay"))), errors);
        Assert.Equal(1, code);
        var lines = errors.ToString().Trim().Split('\n');
        Assert.Single(lines);
        Assert.Equal($"error: line 2: this replay was made by version 0.9.1+0000000 and cannot be played by {RunKeeper.Version}", lines[0]);
        // No scene is active, so the run command after the refused line was not carried out.
        Assert.Null(host.Runtime.Scenes.Active);
    }

    /// <summary>Stands in for the window: answers the viewer's wishes frame by frame and notes what each frame showed.</summary>
    sealed class Viewer(Func<int, bool, ReplayWish> wish) : IReplayScreen
    {
        public int Drawn;
        public readonly HashSet<ReplayDirector.Shot> Shots = new();
        public bool TracksideRendered, GameplayDrawn;
        public IReadOnlyList<KeyValuePair<string, int>>? ReplayPrefsAtEnd;

        public void Opened(Runtime replay) { }
        public void Closed(Runtime replay) => ReplayPrefsAtEnd = replay.Prefs.All();

        public ReplayWish Frame(Runtime replay, bool draw, bool ended)
        {
            // Only drawn frames count, so the wish sees the same number again on an undrawn frame.
            if (draw) Drawn++;
            if (replay.FindFirst<ReplayDirector>() is { } d)
            {
                Shots.Add(d.Current);
                // The chosen shot alone is not enough: the replay's own camera must also be the
                // one rendering in that frame.
                if (d.Current == ReplayDirector.Shot.Trackside && replay.Rendering.RenderingCamera?.gameObject.Name == "ReplayCamera") TracksideRendered = true;
            }
            GameplayDrawn |= replay.Scenes.Active?.Name == "Gameplay";
            return wish(Drawn, ended);
        }
    }

    [Fact]
    public void Replay_plays_the_run_with_trackside_cameras_in_a_runtime_of_its_own_and_leaves_the_game_as_it_was()
    {
        string folder = Path.Combine(root, "player");
        var g = DriveLevelOne(folder, coins: 1000);
        var keeper = RunKeeper.Of(g.Runtime)!;
        var before = g.Prefs.All();
        // Takes out what the drive itself logged, so that the empty check after the replay
        // concerns the replay only.
        Drover.Game.Ads.AdsRequestLog.Of(g.Runtime).Take();

        // Watched at x1 for 20 s, at x4 for a while, then skipped to the end and left there.
        var viewer = new Viewer((drawn, ended) => ended ? ReplayWish.Leave : drawn == 1200 ? ReplayWish.Quadruple : drawn == 1500 ? ReplayWish.SkipToEnd : ReplayWish.None);
        // Null means the replay was played; a refusal comes back as its message. The viewer's wish
        // tests ended first, because the count can still stand at 1500 when the end is reached and
        // would otherwise ask to skip again.
        Assert.Null(ReplayTheatre.Play(g.Runtime, keeper.LastReplay!, viewer, out var theatre));
        Assert.True(viewer.GameplayDrawn);
        Assert.Contains(ReplayDirector.Shot.Trackside, viewer.Shots);
        Assert.Contains(ReplayDirector.Shot.Cab, viewer.Shots);
        Assert.True(viewer.TracksideRendered, "no trackside camera rendered");
        // 54 s of driving: 20 s at x1, 5 s of frames at x4 (20 s of the run), then none until the end.
        Assert.InRange(viewer.Drawn, 1500, 1510);
        Assert.True(theatre.FirstFrameMs >= 0);
        // The replay ran on a copy of the store as the run began: the copy got the run's award, the player's store nothing more.
        Assert.Equal(before, g.Prefs.All());
        // Both totals hold the award once. Had the copy been taken from the store after the
        // finish, the replay would have added a second award and the totals would differ.
        Assert.Equal(before.Single(p => p.Key == "TotalCash"), viewer.ReplayPrefsAtEnd!.Single(p => p.Key == "TotalCash"));
        Assert.Empty(Drover.Game.Ads.AdsRequestLog.Of(g.Runtime).Take());
        Assert.True(g.Manager().completepanel.ActiveSelf);
        // The game goes on from its complete panel.
        g.Run(0.5);
        Assert.True(g.Manager().completepanel.ActiveSelf);
        Assert.Equal(0, LevelSelection.LevelNo);
    }

    [Fact]
    public void Leaving_a_replay_part_way_returns_to_the_complete_panel_and_a_replay_of_another_version_is_refused_in_one_line()
    {
        string folder = Path.Combine(root, "player");
        var g = DriveLevelOne(folder, coins: 0);
        var path = RunKeeper.Of(g.Runtime)!.LastReplay!;
        var viewer = new Viewer((drawn, ended) => drawn == 90 ? ReplayWish.Leave : ReplayWish.None);
        Assert.Null(ReplayTheatre.Play(g.Runtime, path, viewer, out _));
        // Leaving takes effect on the very frame that asks for it: no 91st frame is drawn.
        Assert.Equal(90, viewer.Drawn);
        Assert.True(g.Manager().completepanel.ActiveSelf);

        var old = Path.Combine(folder, "old.replay");
        // Only the version is changed, so the refusal can come from nothing else in the text.
        File.WriteAllText(old, File.ReadAllText(path).Replace("replay " + RunKeeper.Version, "replay 0.9.1+0000000"));
        var refused = new Viewer((_, _) => ReplayWish.None);
        Assert.Equal($"this replay was made by version 0.9.1+0000000 and cannot be played by {RunKeeper.Version}", ReplayTheatre.Play(g.Runtime, old, refused, out _));
        // The refusal comes before the first drawn frame.
        Assert.Equal(0, refused.Drawn);
    }
}

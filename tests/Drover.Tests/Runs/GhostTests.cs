using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Host;
using Drover.Host.Scripting;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Runs;

/// <summary>The ghost of a level's best run drives beside the player and touches nothing.</summary>
public sealed class GhostTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "drover-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TestGame.ResetStatics();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Plays the replay headless in a folder of its own; answers the runtime at its end.</summary>
    (GameHost host, string errors) Play(string dir, string replay, string? ghostFile, bool settingOff = false)
    {
        TestGame.ResetStatics();
        var folder = Path.Combine(root, dir);
        if (ghostFile is not null)
        {
            Directory.CreateDirectory(Path.Combine(folder, "replays"));
            File.Copy(ghostFile, GhostTrack.PathOf(folder, 1, 1));
        }
        var host = GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", folder, "--ads-fill", "0", "--memory-mb", "4096" }), Drover.Host.Program.Game, keepRecentLog: true, opener: null);
        var script = settingOff ? replay.Replace("run 1 0 0", $"pref {GhostTruck.SettingKey} 0\nrun 1 0 0") : replay;
        var errors = new StringWriter();
        new ScriptSession(host, new HeadlessDriver(host.Runtime), TextWriter.Null).Run(new StringReader(script), errors);
        return (host, errors.ToString());
    }

    [Fact]
    public void The_ghost_drives_the_best_run_through_the_player_and_every_volume_and_changes_nothing()
    {
        string folder = Path.Combine(root, "player");
        var g = ReplayTests.DriveLevelOne(folder, coins: 0);
        string ghostFile = GhostTrack.PathOf(folder, 1, 1);
        var track = GhostTrack.Read(ghostFile)!;
        // A sample every tenth of a second of the run's driving time.
        int ms = g.Script<RunClock>().Milliseconds;
        Assert.InRange(track.Count, ms / 100 - 1, ms / 100 + 2);
        string replay = File.ReadAllText(RunKeeper.Of(g.Runtime)!.LastReplay!);

        // The same run again, once with the ghost of itself (where the player's truck is, all the way through the
        // finish volume) and once without: the player's run ends the same to the last bit.
        var (with, e1) = Play("with", replay, ghostFile);
        var (without, e2) = Play("without", replay, ghostFile: null);
        var (off, e3) = Play("off", replay, ghostFile, settingOff: true);
        using (with) using (without) using (off)
        {
            Assert.Equal("", e1);
            Assert.Equal("", e2);
            Assert.Equal("", e3);
            var ghost = with.Runtime.FindFirst<GhostTruck>()!;
            Assert.True(ghost.FramesShown > 2500, $"the ghost was shown in {ghost.FramesShown} frames");
            Assert.Null(ghost.Shown!.GetComponentInChildren<Collider>(includeInactive: true));
            Assert.Null(ghost.Shown!.GetComponentInChildren<Rigidbody>(includeInactive: true));
            Assert.False(ghost.Shown.ActiveSelf); // hidden once the complete panel is up
            Assert.Equal(0, off.Runtime.FindFirst<GhostTruck>()!.FramesShown);
            Assert.Null(without.Runtime.FindFirst<GhostTruck>()!.Shown);
            var a = VehicleWorld.Of(with.Runtime).Shown!.gameObject;
            var b = VehicleWorld.Of(without.Runtime).Shown!.gameObject;
            Assert.Equal(b.Position, a.Position);
            Assert.Equal(b.Rotation, a.Rotation);
            Assert.Equal(without.Prefs.All(), with.Prefs.All());
            Assert.Equal(without.Runtime.FindFirst<RunClock>()!.Milliseconds, with.Runtime.FindFirst<RunClock>()!.Milliseconds);
        }
    }
}

using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Mode1;
using Drover.Game.Selection;
using Drover.Tests.Mode1;

namespace Drover.Tests.Runs;

/// <summary>The best driving time of a level: timed from the driving start, kept across restarts, beaten only by a faster run.</summary>
public sealed class BestTimeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-best-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TestGame.ResetStatics();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Opens level 1 on the store in the folder, waits on the mission card, drives for a while and enters the finish.</summary>
    (int ms, bool newBest, string shown, string best) Finish(double cardSeconds, double drivingSeconds, bool pauseFor3s = false)
    {
        var log = new GameLog(null, echoToStderr: false);
        var store = SqlitePreferenceStore.Open(dir, log);
        try
        {
            var g = new TestGame(prefs: store);
            LevelSelection.LevelNo = 0;
            g.Load("Gameplay");
            g.Run(cardSeconds);
            g.Press("close");
            g.Run(drivingSeconds);
            if (pauseFor3s)
            {
                g.Manager().Pause();
                g.Run(3);
                g.Manager().resume();
            }
            g.Enter("complete");
            g.Run(4.5);
            var clock = g.Script<RunClock>();
            Assert.True(g.Manager().completepanel.ActiveSelf);
            Assert.True(clock.Finished);
            Assert.Equal(clock.NewBest, clock.newbest.ActiveSelf);
            return (clock.Milliseconds, clock.NewBest, clock.runtime_text.text, clock.best_text.text);
        }
        finally { (store as IDisposable)?.Dispose(); Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); }
    }

    int StoredBest()
    {
        using var store = (IDisposable)SqlitePreferenceStore.Open(dir, new GameLog(null, echoToStderr: false));
        return ((IPreferenceStore)store).GetInt("Best.1.1");
    }

    [Fact]
    public void The_best_time_is_kept_across_restarts_and_replaced_only_by_a_faster_run()
    {
        // The time on the mission card is not driving; the 4 s from the finish to the panel are.
        var first = Finish(cardSeconds: 5, drivingSeconds: 6);
        Assert.InRange(first.ms, 9_900, 10_600);
        Assert.True(first.newBest);
        Assert.Equal(first.ms, StoredBest());
        Assert.Equal("TIME  " + BestTimes.Format(first.ms), first.shown);
        Assert.Equal("BEST  " + BestTimes.Format(first.ms), first.best);

        var slower = Finish(cardSeconds: 1, drivingSeconds: 9);
        Assert.False(slower.newBest);
        Assert.Equal(first.ms, StoredBest());
        Assert.Equal("BEST  " + BestTimes.Format(first.ms), slower.best);

        // A pause is not counted: 2 s of driving and 3 s paused beat the first run.
        var faster = Finish(cardSeconds: 1, drivingSeconds: 2, pauseFor3s: true);
        Assert.InRange(faster.ms, 5_900, 6_600);
        Assert.True(faster.newBest);
        Assert.Equal(faster.ms, StoredBest());
    }

    [Fact]
    public void A_failed_run_keeps_no_time()
    {
        var g = GameplayKit.Open(0);
        g.Press("close");
        g.Run(2);
        g.Manager().fail();
        g.Run(1);
        Assert.False(g.Script<RunClock>().Finished);
        Assert.Equal(0, g.Prefs.GetInt("Best.1.1"));
    }

    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(61_234, "1:01.23")]
    [InlineData(599_996, "10:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(int ms, string text) => Assert.Equal(text, BestTimes.Format(ms));
}

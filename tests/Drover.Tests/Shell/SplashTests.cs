/*
 * Checks what happens when a game starts: the splash screen's privacy panel and its timing, and
 * the analytics check that logs its result and records a start event. Each pass of a loop builds a
 * new TestGame as another start, with the consent form switched off through the options. The
 * analytics starts of one test share a data folder, so their events meet in one file. The check is
 * waited for, and one more frame is run before its results are read.
 */
using Drover.Engine;
using Drover.Game.Shell;

namespace Drover.Tests.Shell;

public sealed class SplashTests
{
    /// <summary>A start on which the consent service needs no form (a later start, or a region without one).</summary>
    public static GameOptions NoConsentForm()
    {
        // A new object on each call, so a caller can add options of its own without changing
        // another test's.
        var o = new GameOptions();
        o.Set("consent", "not-required");
        return o;
    }

    [Fact]
    public void The_privacy_panel_shows_five_seconds_after_every_start_and_accept_opens_build_index_1()
    {
        for (int start = 0; start < 2; start++)
        {
            var game = new TestGame(options: NoConsentForm());
            Assert.Equal("Splash", game.SceneName);
            var panel = game.Script<Splash>().privacypanel;
            // After the boot frame, 4.95 s is 297 frames and the later 0.1 s is 6 more, so the two
            // looks at the panel fall on either side of five seconds, 300 frames.
            game.Run(4.95);
            Assert.False(panel.ActiveSelf);
            // Press throws when the button cannot be clicked, as here while its panel is hidden.
            Assert.Throws<InvalidOperationException>(() => game.Press(nameof(Splash.Accept)));
            game.Run(0.1);
            Assert.True(panel.ActiveSelf);

            game.Press(nameof(Splash.privacy));
            Assert.Equal(new[] { Splash.PrivacyPolicyAddress }, game.Runtime.App.TakeOpenedUrls());
            game.Press(nameof(Splash.Accept));
            // Accept only asks for the scene; the load happens in the next frame.
            Assert.Equal("Splash", game.SceneName);
            game.Frame();
            Assert.Equal(("Mainmenu", 1), (game.SceneName, game.Runtime.Scenes.Active!.BuildIndex));
        }
    }
}

public sealed class AnalyticsStartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so it is
        // ignored too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_passing_check_logs_the_info_line_and_appends_one_start_event_per_start()
    {
        for (int i = 0; i < 2; i++)
        {
            var game = new TestGame(dataDirectory: dir, options: SplashTests.NoConsentForm());
            game.Run(0.5);
            Assert.True(Drover.Platform.Analytics.AnalyticsService.Of(game.Runtime).WaitForCheck(TimeSpan.FromMinutes(1)));
            game.Frame();
            Assert.Contains("info: Dependicies Found", game.TakeLog());
            Assert.Equal(new[] { "Game_Started" }, Drover.Platform.Analytics.AnalyticsService.Of(game.Runtime).TakeSent());
        }
        var lines = File.ReadAllLines(Path.Combine(dir, Drover.Platform.Analytics.AnalyticsService.EventsFileName));
        // One line from each start: the second has to append to the file, not replace it.
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            Assert.Equal("Game_Started", doc.RootElement.GetProperty("event").GetString());
            Assert.True(DateTime.TryParse(doc.RootElement.GetProperty("time").GetString(), null, System.Globalization.DateTimeStyles.AdjustToUniversal, out _));
            Assert.EndsWith("Z", doc.RootElement.GetProperty("time").GetString());
        }
    }

    [Fact]
    public void A_failing_check_logs_one_error_and_sends_nothing()
    {
        // No game has run yet, so the folder must be made before the link can be placed in it.
        Directory.CreateDirectory(dir);
        // A link into a folder that does not exist makes the file unwritable (a folder in its place would be moved aside).
        File.CreateSymbolicLink(Path.Combine(dir, Drover.Platform.Analytics.AnalyticsService.EventsFileName), Path.Combine(dir, "gone", "events.jsonl"));
        var game = new TestGame(dataDirectory: dir, options: SplashTests.NoConsentForm());
        game.Run(1);
        Assert.True(Drover.Platform.Analytics.AnalyticsService.Of(game.Runtime).WaitForCheck(TimeSpan.FromMinutes(1)));
        game.Frame();
        var log = game.TakeLog();
        Assert.Single(log, l => l.StartsWith("error: Could not resolve all analytics dependencies", StringComparison.Ordinal));
        Assert.DoesNotContain("info: Dependicies Found", log);
        Assert.Empty(Drover.Platform.Analytics.AnalyticsService.Of(game.Runtime).TakeSent());
    }
}

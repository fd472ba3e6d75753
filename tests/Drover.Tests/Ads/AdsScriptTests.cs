/*
 * Plays ad scripts through the headless host and checks its exit code, its error text and the JSON
 * state it dumps. Play hands over a script and parses each line of standard output as one dump, in
 * script order; the small readers pick the ads part out of it. Runs within one test share a data
 * directory, so a consent answer given in one run is there for the next.
 */
using System.Text.Json;
using Drover.Tests.Host;

namespace Drover.Tests.Ads;

public sealed class AdsScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix keeps one case's stored
    /// consent answer from reaching another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-ads-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can hold database files under dir open, and where open files
        // are locked the delete would fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A directory that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleanup passes then as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    (int code, List<JsonElement> dumps, string errors) Play(string script)
    {
        var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir, "--ads-latency", "0.5" }, script);
        // Clone detaches the element from its JsonDocument. A line that is not JSON makes the
        // parse throw.
        var dumps = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, dumps, stderr);
    }

    static JsonElement Ads(JsonElement dump) => dump.GetProperty("ads");
    static string? FullScreen(JsonElement dump) => Ads(dump).GetProperty("onScreen").GetProperty("fullscreen").GetString();
    static List<string?> Requests(JsonElement dump) => Ads(dump).GetProperty("requests").EnumerateArray().Select(e => e.GetString()).ToList();

    [Fact]
    public void A_first_start_answers_the_form_then_an_interstitial_is_shown_closed_and_its_slot_reloads()
    {
        var (code, dumps, errors) = Play("""
            start
            wait 1.5
            dump
            consent agree
            wait 4
            call AdsManager.showAdmobInterstitial
            wait 0.1
            dump
            adclose
            wait 0.1
            dump
            wait 0.6
            dump
            """);
        Assert.True(code == 0, errors);
        Assert.Equal("consent", FullScreen(dumps[0]));
        Assert.Empty(Requests(dumps[0]));

        Assert.Equal("interstitial", FullScreen(dumps[1]));
        // A dump drains the request log: both requests came after the first dump, and the next
        // dump reads empty again.
        Assert.Equal(new[] { "InitializeAdmob", "showAdmobInterstitial" }, Requests(dumps[1]));
        var fields = dumps[1].GetProperty("fields");
        // The slot still holds the ad on screen, which cannot be shown twice. Closing empties the
        // slot, and 0.7 s later the reload, with its 0.5 s latency, has answered.
        Assert.False(fields.GetProperty("AdsManager.interstitialAd0").GetProperty("canShow").GetBoolean());
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", fields.GetProperty("AdsManager.interstitialAd1").GetProperty("unit").GetString());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("AdsManager.bannerViewTop").ValueKind);

        Assert.Null(FullScreen(dumps[2]));
        Assert.Empty(Requests(dumps[2]));
        Assert.Equal(JsonValueKind.Null, dumps[2].GetProperty("fields").GetProperty("AdsManager.interstitialAd0").ValueKind);
        Assert.True(dumps[3].GetProperty("fields").GetProperty("AdsManager.interstitialAd0").GetProperty("canShow").GetBoolean());

        // The answer is kept: the next start shows no form and starts the ads by itself.
        (code, dumps, errors) = Play("start\nwait 1.5\ndump\n");
        Assert.True(code == 0, errors);
        Assert.Null(FullScreen(dumps[0]));
        Assert.Equal(new[] { "InitializeAdmob" }, Requests(dumps[0]));
    }

    [Fact]
    public void A_return_shows_the_app_open_ad_over_the_menu_and_the_top_banner_comes_back_after_continue()
    {
        var (code, dumps, errors) = Play("""
            ads consent not-required
            start
            wait 5.3
            press Accept
            wait 3.3
            adclose
            wait 0.5
            dump
            background
            return
            wait 0.3
            dump
            adclose
            wait 0.1
            dump
            """);
        // The script's adclose commands end the run with code 1 when nothing full-screen is up, so
        // code 0 also proves that an ad appeared after Accept.
        Assert.True(code == 0, errors);
        Assert.Equal("Mainmenu", dumps[0].GetProperty("scene").GetString());
        Assert.Equal(new[] { "FullAdaptiveTop" }, Ads(dumps[0]).GetProperty("onScreen").GetProperty("banners").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("appopen", FullScreen(dumps[1]));
        Assert.Empty(Ads(dumps[1]).GetProperty("onScreen").GetProperty("banners").EnumerateArray());
        Assert.Null(FullScreen(dumps[2]));
        Assert.Equal(new[] { "FullAdaptiveTop" }, Ads(dumps[2]).GetProperty("onScreen").GetProperty("banners").EnumerateArray().Select(e => e.GetString()));
    }

    [Theory]
    [InlineData("start\nwait 0.5\nconsent agree\n", "error: line 3: no consent form is showing")]
    [InlineData("start\nadclose\n", "error: line 2: no full-screen ad is on screen")]
    [InlineData("ads fill 2\n", "error: line 1: the fill rate is a number from 0 to 1")]
    [InlineData("ads consent maybe\n", "error: line 1: the consent mode is")]
    [InlineData("ads consent not-required\nstart\nwait 7\ncall AdsManager.ShowAdmobRewardedVideoAd\nwait 1\nadclose\n", "error: line 6: the rewarded ad shows no close button yet")]
    public void Ad_commands_that_cannot_be_carried_out_stop_the_run(string script, string expected)
    {
        var (code, _, errors) = Play(script);
        Assert.Equal(1, code);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void With_2047_MB_nothing_loads_after_consent()
    {
        var (code, dumps, errors) = Play("memory 2047\nads consent not-required\nstart\nwait 5.3\npress Accept\nwait 8\ndump\n");
        Assert.True(code == 0, errors);
        var d = dumps.Single();
        Assert.Null(FullScreen(d));
        Assert.Empty(Ads(d).GetProperty("onScreen").GetProperty("banners").EnumerateArray());
        var fields = d.GetProperty("fields");
        foreach (var f in new[] { "interstitialAd0", "interstitialAd4", "videoAD", "rewardedInterstitialAD", "thisAppOpenAd", "bannerViewFullAdaptiveTop" })
            Assert.Equal(JsonValueKind.Null, fields.GetProperty("AdsManager." + f).ValueKind);
        // The request is logged although it leaves no banner view behind: the log tells what was
        // asked for, not what loaded.
        Assert.Contains("showAdmobAdpativeBannerTop", Requests(d));
    }
}

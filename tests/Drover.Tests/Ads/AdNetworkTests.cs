/*
 * Checks how ad loads are answered: which unit identifiers can fill, how a seed and a fill rate
 * settle the outcome, on which frame an answer arrives, and how a full-screen ad holds the input
 * until it is closed. Each test builds its own game, starts loads against its runtime and then
 * advances frames, because the callbacks fire only while frames run. A failed consent update
 * combined with an earlier agreement lets ads be served without a form to answer first.
 */
using Drover.Engine;
using Drover.Platform.Ads;
using static Drover.Tests.Ads.AdsKit;

namespace Drover.Tests.Ads;

public sealed class AdNetworkTests
{
    /// <summary>
    /// The form is the prefix, digits, one slash and digits again, with nothing trimmed: the letter
    /// in "1x" or a leading space is enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-3940256099942544/6300978111", true)]
    [InlineData("ca-app-pub-1/2", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("ca-app-pub-/2", false)]
    [InlineData("ca-app-pub-12/", false)]
    [InlineData("ca-app-pub-12~34", false)]
    [InlineData("ca-app-pub-12/34/56", false)]
    [InlineData("ca-app-pub-1x/2", false)]
    [InlineData(" ca-app-pub-1/2", false)]
    public void Only_identifiers_in_the_ad_unit_form_can_fill(string? unit, bool valid)
    {
        Assert.Equal(valid, AdNetwork.IsAdUnit(unit));
        var game = NewGame(consent: "error", agreedBefore: true);
        // Starts as null so that a callback that never came fails the last assertion even in the
        // cases that expect false.
        bool? filled = null;
        InterstitialAd.Load(game.Runtime, unit!, new AdRequest(), (ad, error) => filled = ad is not null && error is null);
        game.Run(1.1);
        Assert.Equal(valid, filled);
    }

    /// <summary>
    /// Asks for 40 ads within one frame and returns the outcomes in the order they were answered.
    /// The seed has to be set before the first load for the draws to follow it.
    /// </summary>
    static List<bool> Fills(int seed, float fill, bool online = true)
    {
        var game = NewGame(consent: "error", agreedBefore: true, online: online, fill: fill);
        game.Net().Seed = seed;
        var fills = new List<bool>();
        for (int i = 0; i < 40; i++)
            RewardedAd.Load(game.Runtime, "ca-app-pub-1/1", new AdRequest(), (ad, _) => fills.Add(ad is not null));
        game.Run(1.1);
        return fills;
    }

    [Fact]
    public void Fills_follow_the_seeded_draws_so_the_same_session_gets_the_same_ads()
    {
        var a = Fills(7, 0.5f);
        Assert.Equal(40, a.Count);
        Assert.Equal(a, Fills(7, 0.5f));
        Assert.NotEqual(a, Fills(8, 0.5f));
        // Half of 40 loads would be 20; the wide range only rules out a fill rate that is ignored.
        Assert.InRange(a.Count(f => f), 10, 30);
        Assert.All(Fills(7, 1f), Assert.True);
        Assert.All(Fills(7, 0f), Assert.False);
        // Being offline wins over a fill rate of 1.
        Assert.All(Fills(7, 1f, online: false), Assert.False);
    }

    [Fact]
    public void Answers_arrive_on_a_later_frame_even_with_no_latency()
    {
        var game = NewGame(consent: "error", agreedBefore: true, latency: 0);
        long asked = game.Runtime.Time.frameCount;
        // -1 is no possible frame count, so it shows that neither callback has run inside the call
        // that asked.
        long answered = -1, initialized = -1;
        AppOpenAd.Load(game.Runtime, "ca-app-pub-1/1", new AdRequest(), (_, _) => answered = game.Runtime.Time.frameCount);
        MobileAds.Initialize(game.Runtime, _ => initialized = game.Runtime.Time.frameCount);
        Assert.Equal(-1, answered);
        game.Frame();
        Assert.Equal(asked + 1, answered);
        Assert.Equal(asked + 1, initialized);

        // Asked for while a scene loads (the menu asks for its top banner as it opens): still a frame later.
        game.Load("Mainmenu");
        var view = Manager.bannerViewFullAdaptiveTop!;
        Assert.False(view.IsLoaded);
        game.Frame();
        Assert.True(view.IsLoaded);
    }

    [Fact]
    public void The_overlay_takes_all_input_and_survives_a_scene_load_until_closed()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        InterstitialAd? loaded = null;
        InterstitialAd.Load(game.Runtime, "ca-app-pub-1/1", new AdRequest(), (ad, _) => loaded = ad);
        game.Run(1.1);
        int closed = 0, impressions = 0;
        loaded!.OnAdImpressionRecorded += () => impressions++;
        loaded.OnAdFullScreenContentClosed += () => closed++;
        loaded.Show();
        game.Frame();
        Assert.Equal(1, impressions);

        game.Load("Mainmenu");
        Assert.Equal("interstitial", game.Net().FullScreenOnScreen);
        // The menu did load underneath, but a press on its button is refused while the ad lies
        // over it.
        var covered = Assert.Throws<InvalidOperationException>(() => game.Press("play"));
        Assert.Contains("covered", covered.Message);

        // Its owner may destroy it meanwhile: the player still closes it, and the close still arrives.
        loaded.Destroy();
        game.Press(nameof(AdScreen.CloseAd));
        // The press alone does not raise the event; the close is delivered during the next frame.
        Assert.Equal(0, closed);
        game.Frame();
        Assert.Equal(1, closed);
        Assert.Null(game.Net().FullScreenOnScreen);
        game.Run(5.1); // past the menu's own loading panel
        game.Press("play");
    }
}

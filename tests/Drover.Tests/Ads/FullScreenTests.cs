/*
 * Checks the life of full-screen ads: loading, showing, closing and reloading for interstitials,
 * rewarded ads and the app-open ad. A show request takes effect on a later frame, and the manager
 * handles a close one frame after the button press, so the tests step a frame before they look.
 * Loads take 1 s, which is why waits of 1.1 s recur. Tests that count loads use consent "error",
 * where the manager starts nothing by itself; the others let it start and wait until its slots
 * have filled. An ad handle is good for one showing, so much of what is checked is when a used or
 * empty slot gets a new one.
 */
using Drover.Game.Ads;
using Drover.Platform.Ads;
using static Drover.Tests.Ads.AdsKit;

namespace Drover.Tests.Ads;

public sealed class InterstitialTests
{
    [Fact]
    public void A_request_shows_the_first_ready_slot_then_every_slot_is_reloaded_and_the_shown_one_again_on_close()
    {
        var game = NewGame();
        // The last interstitial slot answers at 4.8 s, so by 5 s all five are ready.
        game.Run(5);
        var ads = Manager;
        var before = Interstitials(ads);
        Assert.All(before, a => Assert.True(a!.CanShowAd()));

        ads.showAdmobInterstitial();
        Assert.Null(game.Net().FullScreenOnScreen);
        game.Frame();
        Assert.Same(before[0], game.Net().ShownAd);
        Assert.Equal("interstitial", game.Net().FullScreenOnScreen);
        Assert.True(ads.isAdAlreadyShowing);
        // The slot keeps the used ad until a reload empties it, so a filled slot is not
        // necessarily a ready one.
        Assert.False(before[0]!.CanShowAd());

        // 0.5 s to 2.5 s later every slot is emptied and reloaded, the ready ones too.
        game.Run(2.6);
        Assert.All(before, a => Assert.True(a!.IsDestroyed));
        // The last reload starts 2.5 s after the request and answers at 3.5 s; the two waits add
        // up to 3.7 s.
        game.Run(1.1);
        var refilled = Interstitials(ads);
        Assert.All(refilled, a => Assert.True(a!.CanShowAd()));
        Assert.Empty(refilled.Intersect(before));
        // Destroying the handle of the ad on screen does not take the ad down, so the refill can
        // run while the player still sees it.
        Assert.Equal("interstitial", game.Net().FullScreenOnScreen);

        // Set by hand to show that the close clears it. A mark left standing could make the
        // closing of an ad look like a return to the app.
        ads.wentToBackground = true;
        game.Press(nameof(AdScreen.CloseAd));
        Assert.Null(game.Net().FullScreenOnScreen);
        game.Frame();
        Assert.False(ads.isAdAlreadyShowing);
        Assert.False(ads.wentToBackground);
        Assert.Null(ads.interstitialAd0);

        // Slot 0 is reloading, so the next request falls back to slot 1.
        ads.showAdmobInterstitial();
        game.Frame();
        Assert.Same(refilled[1], game.Net().ShownAd);
        game.Run(1.1);
        // This is the load begun at the close. The refill scheduled by the second request starts
        // 0.5 s after it at the earliest, so it cannot answer before 1.5 s.
        Assert.True(ads.interstitialAd0?.CanShowAd());
    }

    [Fact]
    public void With_nothing_ready_each_request_schedules_a_refill_and_overlapping_refills_load_every_slot_twice()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        ads.showAdmobInterstitial();
        game.Run(0.2);
        ads.showAdmobInterstitial();
        Assert.Null(game.Net().ShownAd);
        // The second request came at 0.2 s, before the first refill step at 0.5 s, so each slot
        // has two calls waiting; scheduling does not replace a call already pending.
        for (int k = 0; k < 5; k++) Assert.Equal(2, game.Pending("loadAdMobInterstital" + k));
        // The later refill ends at 0.2 + 2.5 + 1 = 3.7 s, and time now runs to 4.2 s. All 2 x 5
        // loads have answered, and none of them shows an ad for the earlier requests.
        game.Run(4);
        Assert.Equal(10, game.Net().LoadsAnswered);
        Assert.All(Interstitials(ads), a => Assert.True(a!.CanShowAd()));
        Assert.Null(game.Net().FullScreenOnScreen);
    }

    [Theory]
    [InlineData(3, new[] { true, true, true, false, false })]
    [InlineData(0, new[] { false, false, false, false, false })]
    public void Without_test_ads_only_slots_with_an_identifier_load(int units, bool[] loaded)
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        ads.ShowTestAds = false;
        ads.admobInterstitialIds = Enumerable.Range(1, units).Select(i => $"ca-app-pub-{i}/{i}").ToList();
        ads.showAdmobInterstitial();
        game.Run(4);
        Assert.Equal(loaded, Interstitials(ads).Select(a => a is not null));
        // A slot without an identifier sends no load at all, rather than one that fails: three
        // units give three answers, and none give zero.
        Assert.Equal(units, game.Net().LoadsAnswered);
        ads.showAdmobInterstitial();
        game.Frame();
        Assert.Equal(units > 0 ? "interstitial" : null, game.Net().FullScreenOnScreen);
    }

    [Fact]
    public void A_failed_load_leaves_the_slot_empty_until_the_next_refill()
    {
        var game = NewGame(consent: "error", agreedBefore: true, fill: 0);
        var ads = Manager;
        ads.showAdmobInterstitial();
        game.Run(4);
        Assert.All(Interstitials(ads), Assert.Null);
        // Five more seconds add no answers, so a failure does not start a retry. Nor is it logged,
        // unlike a failed app-open load.
        game.Run(5);
        Assert.Equal(5, game.Net().LoadsAnswered);
        Assert.DoesNotContain(game.TakeLog(), l => l.Contains("interstitial", StringComparison.OrdinalIgnoreCase));
    }
}

/// <summary>
/// Checks the rewarded video, the rewarded interstitial and the combined request that picks between
/// them. Asking for an ad that is not ready starts a load and shows nothing later, so the caller
/// has to ask again.
/// </summary>
public sealed class RewardedTests
{
    [Fact]
    public void The_rewarded_video_shows_when_ready_and_else_starts_its_load()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        Assert.False(ads.CheckIfAdmobRewardedVideoIsReady());
        game.Run(1.1);
        Assert.Equal(0, game.Net().LoadsAnswered); // the check starts no load while nothing was ever loaded

        ads.ShowAdmobRewardedVideoAd();
        game.Frame();
        Assert.Null(game.Net().FullScreenOnScreen);
        game.Run(1.1);
        var video = ads.videoAD!;
        Assert.True(ads.CheckIfAdmobRewardedVideoIsReady());

        ads.ShowAdmobRewardedVideoAd();
        game.Frame();
        Assert.Equal("rewarded", game.Net().FullScreenOnScreen);
        Assert.True(ads.isAdAlreadyShowing);
        // While the reward countdown runs there is no close operation, only a reason, and pressing
        // the button throws.
        Assert.Null(game.Net().CloseOperation(out var why));
        Assert.Contains("reward in", why);
        Assert.Throws<InvalidOperationException>(() => game.Press(nameof(AdScreen.CloseAd)));

        // A stale handle: not ready, and the check reloads it (the ad on screen stays the player's).
        Assert.False(ads.CheckIfAdmobRewardedVideoIsReady());
        Assert.Null(ads.videoAD);
        Assert.True(video.IsDestroyed);
        game.Run(1.1);
        var next = ads.videoAD!;

        // The ad has now been up for about 5.1 s, enough for its close button to appear.
        game.Run(4);
        Assert.Equal(nameof(AdScreen.CloseAd), game.Net().CloseOperation(out _));
        ads.wentToBackground = true;
        game.Press(nameof(AdScreen.CloseAd));
        game.Frame();
        Assert.False(ads.isAdAlreadyShowing);
        Assert.False(ads.wentToBackground);
        // The close event reloads the video once more.
        Assert.Null(ads.videoAD);
        // The reload on close does not look at readiness: the unused video loaded during the ad is
        // destroyed too.
        Assert.True(next.IsDestroyed);
        game.Run(1.1);
        Assert.True(ads.CheckIfAdmobRewardedVideoIsReady());
    }

    [Fact]
    public void With_only_the_rewarded_interstitial_ready_it_is_shown_and_the_video_reloads()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        ads.ShowAdmobRewardedInterstitial();
        game.Run(1.1);
        Assert.True(ads.checkIfAdmobRewardedInterstitialIsLoaded());
        // One ready ad of either kind satisfies the combined check, and checking started no load
        // for the empty video slot.
        Assert.True(ads.CheckIfAdmobRewardVideoRewardInterIsLoaded());
        Assert.Null(ads.videoAD);

        ads.ShowAdmobRewardVideoRewardInter();
        game.Frame();
        Assert.Equal("rewardedInterstitial", game.Net().FullScreenOnScreen);
        game.Run(1.1);
        Assert.True(ads.videoAD?.CanShowAd());

        game.Run(4);
        game.Press(nameof(AdScreen.CloseAd));
        game.Frame();
        Assert.False(ads.isAdAlreadyShowing);
        Assert.Null(ads.rewardedInterstitialAD);
        game.Run(1.1);
        Assert.True(ads.checkIfAdmobRewardedInterstitialIsLoaded());

        // With both ready the video goes first.
        ads.ShowAdmobRewardVideoRewardInter();
        game.Frame();
        Assert.Equal("rewarded", game.Net().FullScreenOnScreen);
    }

    [Fact]
    public void With_neither_ready_the_video_reloads_at_once_and_the_rewarded_interstitial_a_second_later()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        Assert.False(ads.CheckIfAdmobRewardVideoRewardInterIsLoaded());
        ads.ShowAdmobRewardVideoRewardInter();
        // The delayed call waits 1 s and its load takes another, so the rewarded interstitial is
        // missing at 1.05 s and present at 2.1 s. The video, loaded at once, is there at the first
        // check.
        Assert.Equal(1, game.Pending("loadAdmobRewardedInterstitial"));
        game.Run(1.05);
        Assert.NotNull(ads.videoAD);
        Assert.Null(ads.rewardedInterstitialAD);
        game.Run(1.05);
        Assert.NotNull(ads.rewardedInterstitialAD);
        Assert.Null(game.Net().FullScreenOnScreen);
        // Loads started inside an operation are not logged; the log holds just the operations the
        // test called.
        Assert.Equal(new[] { nameof(AdsManager.CheckIfAdmobRewardVideoRewardInterIsLoaded), nameof(AdsManager.ShowAdmobRewardVideoRewardInter) }, game.Requests());
    }
}

public sealed class AppOpenTests
{
    /// <summary>
    /// Gives a game with two visible banners and a ready app-open ad, the starting point for the
    /// tests of hiding and restoring. The visible slots come in a fixed order, not in request
    /// order: the top banner was asked for first but is listed second.
    /// </summary>
    static (TestGame game, AdsManager ads) WithBanners()
    {
        var game = NewGame();
        var ads = Manager;
        ads.showAdmobAdpativeBannerTop();
        ads.showAdMobRectangleBannerBottomLeft();
        game.Run(5);
        Assert.Equal(new[] { "RectangleBottomLeft", "FullAdaptiveTop" }, ads.VisibleBannerSlots());
        Assert.True(ads.thisAppOpenAd?.CanShowAd());
        return (game, ads);
    }

    [Fact]
    public void A_return_shows_the_app_open_ad_over_hidden_banners_and_they_come_back_when_it_closes()
    {
        var (game, ads) = WithBanners();
        var shown = ads.thisAppOpenAd;
        game.Runtime.SetBackground(true);
        game.Runtime.SetBackground(false);
        game.Run(0.2);
        Assert.Equal("appopen", game.Net().FullScreenOnScreen);
        Assert.Same(shown, game.Net().ShownAd);
        Assert.True(ads.isShowingAppOpenAd);
        Assert.Empty(ads.VisibleBannerSlots());
        // The views are hidden but their Showing flags stay set, and these flags tell which
        // banners to bring back on close.
        Assert.True(ads.bannerViewFullAdaptiveTopShowing && ads.bannerViewRectangleBottomLeftShowing);

        // Asked again while on screen: the used ad cannot show, so a fresh one loads and nothing shows twice.
        ads.ShowAdmobAppOpenAd();
        game.Run(1.2);
        Assert.Same(shown, game.Net().ShownAd);
        Assert.NotSame(shown, ads.thisAppOpenAd);
        Assert.True(ads.thisAppOpenAd?.CanShowAd());

        // A banner hidden meanwhile stays hidden.
        ads.hideAdmobTopBanner();
        // Hiding the top banner cleared its Showing flag, so the close restores the rectangle
        // alone.
        Assert.Equal(nameof(AdScreen.ContinueToApp), game.Net().CloseOperation(out _));
        game.Press(nameof(AdScreen.ContinueToApp));
        game.Frame();
        Assert.Null(game.Net().FullScreenOnScreen);
        Assert.False(ads.isShowingAppOpenAd);
        Assert.False(ads.wentToBackground);
        Assert.Equal(new[] { "RectangleBottomLeft" }, ads.VisibleBannerSlots());
        Assert.Null(ads.thisAppOpenAd);
        game.Run(1.1);
        Assert.True(ads.thisAppOpenAd?.CanShowAd());
    }

    [Fact]
    public void An_app_open_ad_kept_from_showing_puts_the_banners_back_and_the_next_return_only_loads()
    {
        var (game, ads) = WithBanners();
        ads.showAdmobInterstitial();
        game.Frame();
        Assert.Equal("interstitial", game.Net().FullScreenOnScreen);

        // The network refuses a second full-screen ad: the app-open ad fails to show.
        ads.ShowAdmobAppOpenAd();
        // Banners go as soon as the app-open ad is requested, before the network has accepted it,
        // so a refusal has to put them back.
        Assert.Empty(ads.VisibleBannerSlots());
        game.Frame();
        game.Frame();
        Assert.Equal(new[] { "RectangleBottomLeft", "FullAdaptiveTop" }, ads.VisibleBannerSlots());
        Assert.Null(ads.thisAppOpenAd);
        Assert.False(ads.isShowingAppOpenAd);
        game.Run(1.5);
        // 1.5 s exceeds the latency, so the failed show started no reload. The slot stays empty
        // until the next return, which therefore has nothing to show and only loads.
        Assert.Null(ads.thisAppOpenAd);

        game.Press(nameof(AdScreen.CloseAd));
        game.Run(0.5);
        game.Runtime.SetBackground(true);
        game.Runtime.SetBackground(false);
        game.Run(0.3);
        Assert.Null(game.Net().FullScreenOnScreen);
        Assert.Equal(new[] { "RectangleBottomLeft", "FullAdaptiveTop" }, ads.VisibleBannerSlots());
        game.Run(1);
        Assert.True(ads.thisAppOpenAd?.CanShowAd());
    }

    [Fact]
    public void An_app_open_ad_that_is_ready_is_not_shown_while_one_is_marked_on_screen()
    {
        var (game, ads) = WithBanners();
        var ready = ads.thisAppOpenAd;
        // Setting the mark by hand separates it from the ad's own state: the ad is ready, yet it
        // is neither shown nor replaced, and the banners stay up.
        ads.isShowingAppOpenAd = true;
        ads.ShowAdmobAppOpenAd();
        game.Run(1.2);
        Assert.Null(game.Net().FullScreenOnScreen);
        Assert.Same(ready, ads.thisAppOpenAd);
        Assert.Equal(2, ads.VisibleBannerSlots().Count());
    }

    [Fact]
    public void An_app_open_load_failure_goes_to_the_error_log()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        // With test ads on, the identifier set below would not be used and the load would not
        // fail.
        Manager.ShowTestAds = false;
        Manager.appOpenAdID = "not-a-unit";
        Manager.LoadAppOpenAd();
        game.Run(1.1);
        Assert.Contains(game.TakeLog(), l => l.StartsWith("error: app open ad failed to load: Invalid ad unit id 'not-a-unit'", StringComparison.Ordinal));
        Assert.Null(Manager.thisAppOpenAd);
    }
}

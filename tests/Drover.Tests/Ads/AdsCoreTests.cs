/*
 * Checks the ad manager from start-up to return from the background, and the consent flow that
 * decides whether it may start and whether the network serves anything. A test changes the
 * manager's settings right after building the game, before the first frame, since start-up reads
 * them; then it runs simulated time and looks at the manager's ad slots, the requests made to it
 * and what the network has on screen. Many run lengths are chosen to fall just before or after a
 * delay, so changing a delay in the game means changing them too.
 */
using Drover.Game.Ads;
using Drover.Game.Shell;
using Drover.Platform.Ads;
using static Drover.Tests.Ads.AdsKit;

namespace Drover.Tests.Ads;

public sealed class AdsCoreTests
{
    /// <summary>
    /// The two sizes on either side of the limit show that exactly 2048 MB still passes; 1024 MB
    /// passes as well once the switch is off.
    /// </summary>
    [Theory]
    [InlineData(2047, true, true)]
    [InlineData(2048, true, false)]
    [InlineData(1024, false, false)]
    public void The_low_memory_gate_closes_below_2048_MB_only_while_its_switch_is_set(int memoryMb, bool stopOnLowEnd, bool gated)
    {
        var game = NewGame(memoryMb);
        var ads = Manager;
        ads.StopShowingAdsOnLowEndDevices = stopOnLowEnd;
        Assert.Equal(2048, ads.minRamSize);
        Assert.Equal(memoryMb, ads.deviceRam);

        game.Run(9);
        // The request is made in the gated case too, so the gate acts on what the request does,
        // not on whether it comes.
        Assert.Contains(nameof(AdsManager.InitializeAdmob), game.Requests());
        // Eight ads in all: the five interstitial slots, the rewarded video, the rewarded
        // interstitial and the app-open ad.
        var loaded = Interstitials(ads).Cast<FullScreenAd?>().Concat(new FullScreenAd?[] { ads.videoAD, ads.rewardedInterstitialAD, ads.thisAppOpenAd }).ToList();
        if (!gated)
        {
            Assert.True(game.Net().Initialized);
            Assert.All(loaded, ad => Assert.True(ad is { } a && a.CanShowAd()));
            Assert.True(ads.CheckIfAdmobRewardVideoRewardInterIsLoaded());
            return;
        }

        // Nothing started: no substitution, no network start, no loads.
        Assert.False(game.Net().Initialized);
        Assert.Equal(0, game.Net().LoadsAnswered);
        Assert.All(loaded, Assert.Null);
        Assert.Equal(new[] { "", "", "", "", "" }, ads.admobInterstitialIds);

        // Every one of these must return without effect. The 4 s run afterwards is longer than the
        // 1 s a load takes to answer, so a load started by any of them would be counted.
        ads.showAdmobInterstitial();
        ads.ShowAdmobRewardedVideoAd();
        ads.ShowAdmobRewardVideoRewardInter();
        ads.ShowAdmobAppOpenAd();
        ads.LoadAppOpenAd();
        ads.showAdmobAdpativeBannerTop();
        ads.showAdMobRectangleBannerBottomLeft();
        Assert.False(ads.CheckIfAdmobRewardedVideoIsReady());
        Assert.False(ads.checkIfAdmobRewardedInterstitialIsLoaded());
        game.Run(4);
        Assert.Equal(0, game.Net().LoadsAnswered);
        Assert.Null(ads.bannerViewFullAdaptiveTop);
        Assert.Null(game.Net().FullScreenOnScreen);

        // Hiding is never gated.
        ads.bannerViewTopShowing = ads.bannerViewSmartTopShowing = true;
        ads.hideAdmobTopBanner();
        Assert.False(ads.bannerViewTopShowing || ads.bannerViewSmartTopShowing);
    }

    /// <summary>
    /// Sets a mix of empty, well-formed and malformed identifiers before the first frame, then
    /// looks first at what start-up made of the settings and later at what was loaded from them.
    /// </summary>
    [Fact]
    public void Start_up_fills_only_empty_identifiers_and_passes_a_wrong_one_unchanged()
    {
        var game = NewGame();
        var ads = Manager;
        ads.ShowTestAds = false;
        ads.admobBannerIds = new List<string> { "", "", "ca-app-pub-7/7" };
        ads.admobInterstitialIds = new List<string> { "", "ca-app-pub-1/1", "" };
        ads.admobRewardedVideoID = "my-video-unit";
        ads.admobRewardedInterstitialID = null;
        ads.appOpenAdID = "";

        game.Run(2);
        // Only the first banner identifier is substituted; the second stays empty. Among the
        // interstitials each empty entry is filled.
        Assert.Equal(new[] { AdsManager.TestBannerId, "", "ca-app-pub-7/7" }, ads.admobBannerIds);
        Assert.Equal(new[] { AdsManager.TestInterstitialId, "ca-app-pub-1/1", AdsManager.TestInterstitialId }, ads.admobInterstitialIds);
        Assert.Equal("my-video-unit", ads.admobRewardedVideoID);
        // A null identifier is treated like an empty one.
        Assert.Equal(AdsManager.TestRewardedInterstitialId, ads.admobRewardedInterstitialID);
        Assert.Equal(AdsManager.TestAppOpenSubstituteId, ads.appOpenAdID);

        game.Run(8);
        // With test ads off every load uses the settings: the app-open unit is the substitute itself.
        Assert.Equal(AdsManager.TestAppOpenSubstituteId, ads.thisAppOpenAd?.Unit);
        // Three identifiers serve five slots, so the last two have nothing to load and stay null.
        Assert.Equal(new[] { AdsManager.TestInterstitialId, "ca-app-pub-1/1", AdsManager.TestInterstitialId, null, null }, Interstitials(ads).Select(a => a?.Unit));
        // The malformed identifier was passed on as it stood, and the network cannot fill a unit
        // of that form.
        Assert.Null(ads.videoAD);
        Assert.Equal(AdsManager.TestRewardedInterstitialId, ads.rewardedInterstitialAD?.Unit);
    }

    /// <summary>
    /// Start-up still writes the substitute into the empty app-open setting, but the load ignores
    /// the setting and takes the test unit, so the two differ. The same rule overrides the two
    /// identifiers set here.
    /// </summary>
    [Fact]
    public void With_test_ads_on_every_load_uses_the_test_units_and_app_open_a_different_one_from_its_substitute()
    {
        var game = NewGame();
        var ads = Manager;
        Assert.True(ads.ShowTestAds);
        ads.admobInterstitialIds = new List<string> { "ca-app-pub-5/5" };
        ads.admobRewardedVideoID = "ca-app-pub-6/6";
        game.Run(9);
        Assert.Equal(AdsManager.TestAppOpenSubstituteId, ads.appOpenAdID);
        Assert.Equal(AdsManager.TestAppOpenId, ads.thisAppOpenAd?.Unit);
        // One configured identifier does not limit the slots here: with test ads on, all five
        // load.
        Assert.All(Interstitials(ads), a => Assert.Equal(AdsManager.TestInterstitialId, a?.Unit));
        Assert.Equal(AdsManager.TestRewardedVideoId, ads.videoAD?.Unit);
        Assert.Equal(AdsManager.TestRewardedInterstitialId, ads.rewardedInterstitialAD?.Unit);
    }

    /// <summary>
    /// Brackets each answer between a moment just before it is due and one just after, counted from
    /// the end of initialization rather than from the start of the game.
    /// </summary>
    [Fact]
    public void First_loads_follow_the_start_up_schedule()
    {
        var game = NewGame();
        var ads = Manager;
        game.Run(1.2);
        Assert.DoesNotContain(nameof(AdsManager.InitializeAdmob), game.Requests());
        while (game.Requests().Count == 0) game.Frame();
        // Initialization completes on the next frame.
        double started = game.Runtime.Time.Clock + TestGame.FrameSeconds;
        // Loads answer 1 s after they start: the app-open ad at once, slot k after 0.5 (k + 1) s, video 5 s, rewarded interstitial 6 s.
        void At(double t) => game.Run(started + t - game.Runtime.Time.Clock);
        // The times are absolute, so rounding does not pile up from step to step: going from 0.95
        // to 1.1 runs only the 0.15 s between them.
        At(0.95); Assert.Null(ads.thisAppOpenAd);
        At(1.1); Assert.NotNull(ads.thisAppOpenAd); Assert.Null(ads.interstitialAd0);
        At(1.6); Assert.NotNull(ads.interstitialAd0); Assert.Null(ads.interstitialAd1);
        // Slot 4 starts after 0.5 × 5 = 2.5 s and answers 1 s later, at 3.5 s, which lies between
        // this check and the next.
        At(3.45); Assert.All(Interstitials(ads).Take(4), Assert.NotNull); Assert.Null(ads.interstitialAd4);
        At(3.55); Assert.NotNull(ads.interstitialAd4);
        At(5.95); Assert.Null(ads.videoAD);
        At(6.1); Assert.NotNull(ads.videoAD); Assert.Null(ads.rewardedInterstitialAD);
        At(7.1); Assert.NotNull(ads.rewardedInterstitialAD);
        // The request that ended the loop above is no longer listed, so this shows that the
        // scheduled loads add none of their own.
        Assert.Empty(game.Requests());
    }

    /// <summary>
    /// The first manager outlives the scene change with its loaded ad; the newcomer has one frame
    /// to find it and go.
    /// </summary>
    [Fact]
    public void A_second_ad_manager_destroys_itself_and_the_first_keeps_its_ads()
    {
        var game = NewGame();
        var first = Manager;
        game.Run(5);
        var ad = first.interstitialAd0;
        Assert.NotNull(ad);
        game.Load("Mode");
        var second = game.Runtime.CreateObject("AdsManager").AddComponent<AdsManager>();
        game.Frame();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, AdsManager.instance);
        Assert.Same(ad, first.interstitialAd0);
        Assert.False(first.gameObject.IsDestroyed);
    }

    /// <summary>
    /// The second return restarts the wait instead of adding another check, which is why only one
    /// is pending.
    /// </summary>
    [Fact]
    public void Two_returns_less_than_0_15_s_apart_run_one_app_open_check_after_the_second()
    {
        var game = NewGame();
        game.Run(4);
        Assert.True(Manager.thisAppOpenAd?.CanShowAd());
        var rt = game.Runtime;
        rt.SetBackground(true);
        rt.SetBackground(false);
        game.Run(0.1);
        rt.SetBackground(true);
        rt.SetBackground(false);
        Assert.True(Manager.wentToBackground);
        Assert.Equal(1, game.Pending("DelayInAppOpen"));
        // Now 0.22 s after the first return but 0.12 s after the second: a check still timed from
        // the first would have shown the ad already.
        game.Run(0.12);
        Assert.Null(game.Net().FullScreenOnScreen);
        // This makes 0.19 s since the second return, past the 0.15 s delay.
        game.Run(0.07);
        Assert.Equal("appopen", game.Net().FullScreenOnScreen);
        Assert.True(Manager.isShowingAppOpenAd);
    }

    /// <summary>
    /// Covers two ways a return must not bring an app-open ad: another ad closed while the check
    /// was waiting, and another ad still open when it ran.
    /// </summary>
    [Fact]
    public void A_full_screen_close_within_0_15_s_of_a_return_keeps_the_app_open_ad_away()
    {
        var game = NewGame();
        game.Run(5.5);
        var ads = Manager;
        ads.showAdmobInterstitial();
        game.Frame();
        Assert.Equal("interstitial", game.Net().FullScreenOnScreen);
        Assert.True(ads.isAdAlreadyShowing);

        game.Runtime.SetBackground(true);
        game.Runtime.SetBackground(false);
        // Only 0.05 s of the 0.15 s delay has gone when the interstitial closes, so the close
        // comes before the check.
        game.Run(0.05);
        game.Press("CloseAd");
        game.Run(0.5);
        Assert.False(ads.wentToBackground);
        Assert.False(ads.isAdAlreadyShowing);
        Assert.Null(game.Net().FullScreenOnScreen);
        // The ad is still loaded and unused, so it was held back and not merely missing.
        Assert.True(ads.thisAppOpenAd?.CanShowAd());

        // With an interstitial still up, a return shows nothing either.
        game.Run(3);
        ads.showAdmobInterstitial();
        game.Runtime.SetBackground(true);
        game.Runtime.SetBackground(false);
        game.Run(0.5);
        Assert.Equal("interstitial", game.Net().FullScreenOnScreen);
        // Nothing closes this time and the flag stays set, whereas the close in the first half
        // left it cleared.
        Assert.True(ads.wentToBackground);
    }
}

/// <summary>
/// Follows the consent form from the start of the game to its answer, and that answer into loads
/// and banners. The data folder keeps the answer between games, so tests that start several games
/// share it on purpose, while xUnit's new instance for each case gives every case a folder of its
/// own.
/// </summary>
public sealed class ConsentFlowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that wrote nothing has no folder to delete; the exception for that derives from
        // IOException and is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts three games on one data folder: the first asks and stores the answer, the second
    /// finds it, and the third is made to ask again in spite of it.
    /// </summary>
    [Fact]
    public void The_form_shows_on_the_first_start_only_and_covers_the_splash_until_answered()
    {
        var game = NewGame(consent: null, dataDir: dir);
        // The consent information answers at 1.25 s and the form has loaded 1 s later.
        game.Run(2.2);
        // The form is due at 1.25 + 1 = 2.25 s, so it is absent at 2.2 s and present at 2.3 s.
        Assert.Null(game.Net().FullScreenOnScreen);
        game.Run(0.1);
        Assert.Equal("consent", game.Net().FullScreenOnScreen);
        game.Run(3);
        // The splash's own privacy panel is up underneath, but its button cannot be pressed until
        // the form is gone.
        Assert.True(game.Script<Splash>().privacypanel.ActiveSelf);
        var covered = Assert.Throws<InvalidOperationException>(() => game.Press(nameof(Splash.Accept)));
        Assert.Contains("covered", covered.Message);
        Assert.Empty(game.Requests());

        game.Press(nameof(AdScreen.AgreeConsent));
        game.Run(0.1);
        Assert.Null(game.Net().FullScreenOnScreen);
        Assert.Equal(new[] { nameof(AdsManager.InitializeAdmob) }, game.Requests());
        Assert.True(File.Exists(Path.Combine(dir, ConsentInformation.FileName)));
        game.Press(nameof(Splash.Accept));

        var again = NewGame(consent: null, dataDir: dir);
        // Looks after each frame, so a form that came up and went away again would be caught too.
        for (int i = 0; i < 90; i++)
        {
            again.Frame();
            Assert.NotEqual("consent", again.Net().FullScreenOnScreen);
        }
        Assert.Equal(new[] { nameof(AdsManager.InitializeAdmob) }, again.Requests());

        var forced = NewGame(consent: "required", dataDir: dir);
        forced.Run(2.4);
        Assert.Equal("consent", forced.Net().FullScreenOnScreen);
    }

    /// <summary>
    /// The mode "decline" belongs to this test alone: the game gets no forced mode and the form it
    /// shows is then declined. The case without a mode fails through being offline.
    /// </summary>
    [Theory]
    [InlineData("error", true, "error: Consent information update failed")]
    [InlineData("form-error", true, "error: The consent form could not be loaded")]
    [InlineData(null, false, "error: Consent information update failed: the device is offline")]
    [InlineData("decline", true, null)]
    public void A_consent_step_that_fails_or_is_declined_starts_no_ads_but_leaves_the_gate_open(string? mode, bool online, string? logged)
    {
        var game = NewGame(consent: mode == "decline" ? null : mode, online: online, dataDir: dir);
        game.Run(2.4);
        if (mode == "decline")
        {
            game.Press(nameof(AdScreen.DeclineConsent));
            game.Run(0.1);
            Assert.False(ConsentInformation.Of(game.Runtime).CanRequestAds());
        }
        game.Run(8);
        var log = game.TakeLog();
        // Exactly one line may match, so a failure reported twice fails the test as well.
        if (logged is null) Assert.DoesNotContain(log, l => l.StartsWith("error:", StringComparison.Ordinal));
        else Assert.Single(log, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Empty(game.Requests());
        Assert.False(game.Net().Initialized);
        Assert.Equal(0, game.Net().LoadsAnswered);

        // The gate is open, so the ad manager still asks; without an agree the network serves nothing.
        Manager.ShowAdmobRewardedVideoAd();
        game.Run(1.1);
        Assert.Contains(nameof(AdsManager.ShowAdmobRewardedVideoAd), game.Requests());
        // A refusal counts as an answered load, so the count rises although no ad arrives.
        Assert.Equal(1, game.Net().LoadsAnswered);
        Assert.Null(Manager.videoAD);
    }

    /// <summary>Loads one ad of every kind straight from the network; each answer is true (served) or the error code.</summary>
    static List<object> LoadEveryKind(TestGame game)
    {
        var answers = new List<object>();
        // Relies on an error being given whenever the ad is null.
        void Answer(object? ad, LoadAdError? e) => answers.Add(ad is not null ? true : e!.Code);
        const string unit = "ca-app-pub-1/1";
        InterstitialAd.Load(game.Runtime, unit, new AdRequest(), (ad, e) => Answer(ad, e));
        RewardedAd.Load(game.Runtime, unit, new AdRequest(), (ad, e) => Answer(ad, e));
        RewardedInterstitialAd.Load(game.Runtime, unit, new AdRequest(), (ad, e) => Answer(ad, e));
        AppOpenAd.Load(game.Runtime, unit, new AdRequest(), (ad, e) => Answer(ad, e));
        var banner = new BannerView(game.Runtime, unit, AdSize.Banner, AdPosition.Bottom);
        // A banner reports through events rather than a callback passed to the load, so the
        // handlers are attached before it is asked for.
        banner.OnBannerAdLoaded += () => answers.Add(true);
        banner.OnBannerAdLoadFailed += e => answers.Add(e.Code);
        banner.LoadAd(new AdRequest());
        game.Run(1.1);
        return answers;
    }

    /// <summary>
    /// The latest known answer decides: a decline replaces an earlier agreement, while a failed
    /// update falls back on the stored answer and serves nothing if there is none or it was a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(null, "agree", null, true)]
    [InlineData(null, "decline", null, false)]
    [InlineData("required", "decline", true, false)]
    [InlineData("not-required", null, null, true)]
    [InlineData("error", null, null, false)]
    [InlineData("form-error", null, null, false)]
    [InlineData("error", null, true, true)]
    [InlineData("error", null, false, false)]
    public void The_network_serves_ads_only_with_consent(string? mode, string? answer, bool? agreedBefore, bool served)
    {
        var game = NewGame(consent: mode, dataDir: dir, agreedBefore: agreedBefore);
        game.Run(2.4);
        if (answer is not null)
        {
            Assert.Equal("consent", game.Net().FullScreenOnScreen);
            // Before the answer nothing is served: no ad can sit over or under the form.
            Assert.All(LoadEveryKind(game), a => Assert.Equal(LoadAdError.NoConsent, a));
            game.Press(answer == "agree" ? nameof(AdScreen.AgreeConsent) : nameof(AdScreen.DeclineConsent));
            game.Run(0.1);
        }
        // Leaves time for the ad manager's own start-up loads, so that the final checks cover its
        // ads and banners as well as the direct loads.
        game.Run(10);
        var answers = LoadEveryKind(game);
        // Counted first because a check over all items passes on an empty list, which would hide
        // answers that never came.
        Assert.Equal(5, answers.Count);
        Assert.All(answers, a => Assert.Equal(served ? true : LoadAdError.NoConsent, a));
        if (!served)
        {
            Assert.Null(game.Net().FullScreenOnScreen);
            Assert.Empty(Manager.VisibleBannerSlots());
        }
    }

    /// <summary>
    /// The banner answers after 1 s, well before the form is due at 2.25 s, so it is on screen when
    /// the consent is withdrawn.
    /// </summary>
    [Fact]
    public void A_decline_takes_a_banner_already_on_screen_away()
    {
        // An earlier agree, and a form asked again on this start: a banner loaded before the form is up shows.
        var game = NewGame(consent: "required", dataDir: dir, agreedBefore: true);
        var banner = new BannerView(game.Runtime, "ca-app-pub-1/1", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        game.Run(1.1);
        Assert.True(banner.Visible);
        game.Run(1.3);
        Assert.Equal("consent", game.Net().FullScreenOnScreen);
        game.Press(nameof(AdScreen.DeclineConsent));
        game.Run(0.1);
        Assert.False(banner.Visible);
        var boxes = new List<Drover.Engine.GameObject>();
        // Searches the whole object tree by the banner's name, to show that the drawn box has gone
        // and not only the banner's own flag.
        void Walk(Drover.Engine.GameObject o) { if (o.Name == "Banner ca-app-pub-1/1") boxes.Add(o); foreach (var c in o.Children) Walk(c); }
        game.Runtime.ForEachRoot(Walk);
        // Without this the next check would pass if the name matched nothing.
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.False(b.ActiveInHierarchy));
    }

    [Fact]
    public void On_a_first_start_no_app_open_ad_comes_while_the_form_waits_for_an_answer()
    {
        var game = NewGame(consent: null, dataDir: dir);
        // Switched on so that the setting is not what keeps the app-open ad away.
        game.Script<AdsManager>().showAppOpenAd = true;
        game.Run(2.4);
        Assert.Equal("consent", game.Net().FullScreenOnScreen);
        // Each round stays 2 s in the foreground, far beyond the 0.15 s after which a return is
        // checked.
        for (int i = 0; i < 3; i++)
        {
            game.Runtime.SetBackground(true);
            game.Run(0.5);
            game.Runtime.SetBackground(false);
            game.Run(2);
            Assert.Equal("consent", game.Net().FullScreenOnScreen);
        }
        // Once the form is declined it no longer covers the screen, yet a further return must
        // still show nothing.
        game.Press(nameof(AdScreen.DeclineConsent));
        game.Runtime.SetBackground(true);
        game.Run(0.5);
        game.Runtime.SetBackground(false);
        game.Run(3);
        Assert.Null(game.Net().FullScreenOnScreen);
    }

    /// <summary>
    /// Switches the manager off and clears the shared instance before the first frame, so the
    /// consent flow finds none when it ends.
    /// </summary>
    [Fact]
    public void Without_an_ad_manager_the_flow_ends_quietly()
    {
        var game = NewGame();
        game.Script<AdsManager>().gameObject.SetActive(false);
        AdsManager.instance = null;
        game.Run(3);
        Assert.Empty(game.Requests());
        // Errors that mention analytics are left out of the check, since they do not come from
        // this flow.
        Assert.DoesNotContain(game.TakeLog(), l => l.StartsWith("error:", StringComparison.Ordinal) && !l.Contains("analytics", StringComparison.Ordinal));
    }
}

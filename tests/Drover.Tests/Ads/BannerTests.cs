/*
 * Checks the ad manager's banner slots: which ad unit each load takes, how load answers set a
 * slot's flags, what hiding keeps, and where a banner sits on screen. The second class drives the
 * same slots through panels whose scripts ask for a banner when enabled and hide it when disabled.
 * Each test that needs a game boots one first, because Manager reads a static instance. Consent
 * "error" keeps the manager from starting, while the earlier agreement still lets the network
 * serve, so banner loads come from the test's own calls. Loads take 1 s, which is why runs of 1.1
 * s appear throughout.
 */
using System.Numerics;
using Drover.Game.Ads;
using Drover.Platform.Ads;
using static Drover.Tests.Ads.AdsKit;

namespace Drover.Tests.Ads;

public sealed class BannerTests
{
    const string A = "ca-app-pub-1/1";
    const string C = "ca-app-pub-3/3";

    /// <summary>
    /// Five requests over three entries use indexes 0, 1, 2, 0, 1, so the counter shared by the
    /// slots ends at 2. An empty entry still uses up its turn.
    /// </summary>
    [Fact]
    public void Banner_loads_rotate_through_the_units_and_an_empty_entry_uses_the_test_unit()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        ads.ShowTestAds = false;
        ads.admobBannerIds = new List<string> { A, "", C };
        ads.showAdMobBannerTop();
        ads.showAdMobBannerBottom();
        ads.showAdMobRectangleBannerCenter();
        ads.showAdmobAdpativeBannerTop();
        ads.showAdmobSmartBannerBottom();
        Assert.Equal(new[] { A, AdsManager.TestBannerId, C, A, AdsManager.TestBannerId },
            new[] { ads.bannerViewTop, ads.bannerViewBottom, ads.bannerViewRectangleCenter, ads.bannerViewFullAdaptiveTop, ads.bannerViewSmartBottom }.Select(v => v?.Unit));
        Assert.Equal(2, ads.bannerInc);

        // With test ads on, the unit list is bypassed and the counter stays where it was.
        ads.ShowTestAds = true;
        ads.showAdMobBannerTopLeft();
        Assert.Equal(AdsManager.TestBannerId, ads.bannerViewTopLeft?.Unit);
        Assert.Equal(2, ads.bannerInc);
    }

    [Fact]
    public void A_shown_banner_stays_across_scenes_and_after_a_hide_comes_back_without_a_reload()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        ads.showAdmobAdpativeBannerTop();
        var view = ads.bannerViewFullAdaptiveTop!;
        // At 0.9 s the answer is still out, so both flags are false; the next run passes 1 s and
        // the banner shows by itself.
        game.Run(0.9);
        Assert.False(view.Visible);
        Assert.False(ads.bannerViewFullAdaptiveTopLoaded || ads.bannerViewFullAdaptiveTopShowing);
        game.Run(0.2);
        Assert.True(ads.bannerViewFullAdaptiveTopLoaded && ads.bannerViewFullAdaptiveTopShowing);
        Assert.Equal(new[] { "FullAdaptiveTop" }, ads.VisibleBannerSlots());

        game.Load("Mode");
        game.Run(0.5);
        Assert.True(view.Visible);

        // Taken after the first answer, so that any later reload would raise the count.
        int loads = game.Net().LoadsAnswered;
        // Hiding clears only the showing flag. The loaded flag stays, and the next show request
        // can reuse the view at once.
        ads.hideAdmobTopBanner();
        Assert.False(view.Visible);
        Assert.True(ads.bannerViewFullAdaptiveTopLoaded);
        Assert.False(ads.bannerViewFullAdaptiveTopShowing);

        game.Load("Mainmenu"); // the menu asks for the top banner itself
        Assert.Same(view, ads.bannerViewFullAdaptiveTop);
        Assert.True(view.Visible);
        Assert.True(ads.bannerViewFullAdaptiveTopShowing);
        // Two seconds is longer than the latency, so a reload begun by the menu would have been
        // answered by now.
        game.Run(2);
        Assert.Equal(loads, game.Net().LoadsAnswered);
        Assert.False(view.IsDestroyed);
    }

    /// <summary>
    /// The requests go out at 0 s and 0.5 s, so their answers fall due at 1.0 s and 1.5 s. The
    /// check at 1.1 s sees only the first answer, which must leave the slot untouched even if it
    /// filled; the check at 1.6 s sees the second.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_the_load_result_of_the_slots_current_view_counts(bool firstFills, bool secondFills)
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        game.Net().FillRate = firstFills ? 1 : 0;
        ads.showAdMobBannerTop();
        game.Run(0.5);
        // Asked again before the first answer: a second load starts, and the first one's answer is let go.
        game.Net().FillRate = secondFills ? 1 : 0;
        ads.showAdMobBannerTop();
        var second = ads.bannerViewTop!;
        Assert.False(second.IsDestroyed);

        game.Run(0.6);
        Assert.False(ads.bannerViewTopLoaded || ads.bannerViewTopShowing);
        Assert.Empty(ads.VisibleBannerSlots());
        game.Run(0.5);
        Assert.Equal(secondFills, ads.bannerViewTopLoaded);
        Assert.Equal(secondFills, ads.bannerViewTopShowing);
        Assert.Equal(secondFills, second.Visible);

        // A failed slot, hidden as its panel went, loads anew on its next show request and then shows.
        if (secondFills) return;
        ads.hideAdmobTopBanner();
        game.Net().FillRate = 1;
        ads.showAdMobBannerTop();
        game.Run(1.1);
        Assert.True(ads.bannerViewTopLoaded && ads.bannerViewTop!.Visible);
    }

    [Fact]
    public void Hide_operations_clear_every_slot_at_their_position_and_hide_all_clears_all()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var ads = Manager;
        ads.showAdMobRectangleBannerBottomLeft();
        ads.showAdMobBannerBottomRight();
        game.Run(1.1);
        // These two slots never had a view; setting their flags by hand shows that a hide clears
        // flags by position, whether or not a banner was loaded there.
        ads.bannerViewBottomLeftShowing = ads.bannerViewCustomWidthAdaptiveBottomLeftShowing = true;

        ads.hideAdmobBottomLeftBanner();
        Assert.False(ads.bannerViewBottomLeftShowing || ads.bannerViewRectangleBottomLeftShowing || ads.bannerViewCustomWidthAdaptiveBottomLeftShowing);
        Assert.True(ads.bannerViewRectangleBottomLeftLoaded);
        Assert.Equal(new[] { "BottomRight" }, ads.VisibleBannerSlots());

        ads.bannerViewCustomWidthAdaptiveCentreShowing = true;
        ads.hideAllAdmobBanners();
        Assert.Empty(ads.VisibleBannerSlots());
        Assert.False(ads.bannerViewBottomRightShowing || ads.bannerViewCustomWidthAdaptiveCentreShowing);
        // The log keeps show and hide requests together in call order.
        Assert.Equal(new[] { nameof(AdsManager.showAdMobRectangleBannerBottomLeft), nameof(AdsManager.showAdMobBannerBottomRight), nameof(AdsManager.hideAdmobBottomLeftBanner), nameof(AdsManager.hideAllAdmobBanners) }, game.Requests());
    }

    [Theory]
    [InlineData("standard", 320, 50)]
    [InlineData("rectangle", 300, 250)]
    [InlineData("full", 1280, 90)]
    [InlineData("custom", 500, 78)]
    [InlineData("smart", 1280, 50)]
    public void Banner_sizes_match_their_formats_on_the_reference_canvas(string kind, float width, float height)
    {
        var size = kind switch
        {
            "standard" => AdSize.Banner,
            "rectangle" => AdSize.MediumRectangle,
            "full" => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
            "custom" => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(500),
            _ => AdSize.SmartBanner,
        };
        // The fixed formats keep their own size, while full and smart banners take their width
        // from the 1280 canvas.
        Assert.Equal(new Vector2(width, height), size.On(1280, 720));
    }

    [Fact]
    public void A_banner_box_sits_at_its_anchor_and_takes_the_pointer()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        Manager.showAdMobRectangleBannerBottomLeft();
        game.Run(1.1);
        var ui = game.Runtime.Ui;
        // The medium rectangle spans x 0..300 and y 470..720 at the bottom left.
        Assert.NotNull(Find(ui.HitTest(new Vector2(150, 600))));
        // These points lie 20 to the right of the box and 10 above it; y grows downwards.
        Assert.Null(Find(ui.HitTest(new Vector2(320, 600))));
        Assert.Null(Find(ui.HitTest(new Vector2(150, 460))));
    }

    /// <summary>
    /// Climbs from the object hit to the nearest ancestor named as a banner, since the hit may land
    /// on a child. A miss gives null.
    /// </summary>
    static Drover.Engine.GameObject? Find(Drover.Engine.GameObject? o)
    {
        for (var x = o; x is not null; x = x.Parent) if (x.Name.StartsWith("Banner ", StringComparison.Ordinal)) return x;
        return null;
    }
}

public sealed class BannerHolderTests
{
    /// <summary>
    /// The two memory sizes sit on either side of the limit: exactly 2050 MB gets no rectangle.
    /// </summary>
    [Theory]
    [InlineData(2050, false)]
    [InlineData(2051, true)]
    public void A_bottom_banner_panel_asks_for_an_interstitial_on_every_enabling_and_the_rectangle_above_2050_MB(int memoryMb, bool banner)
    {
        var game = NewGame(memoryMb, consent: "error", agreedBefore: true);
        var panel = Panel<Bottombanner>(game);
        var views = new List<BannerView?>();
        for (int i = 0; i < 2; i++)
        {
            panel.SetActive(true);
            game.Run(1.1);
            // Order matters here: the interstitial is asked for before the rectangle.
            var expected = new List<string> { nameof(AdsManager.showAdmobInterstitial) };
            if (banner) expected.Add(nameof(AdsManager.showAdMobRectangleBannerBottomLeft));
            Assert.Equal(expected, game.Requests());
            Assert.Equal(banner, Manager.bannerViewRectangleBottomLeft?.Visible ?? false);
            views.Add(Manager.bannerViewRectangleBottomLeft);
            panel.SetActive(false);
            // The hide request goes out even when low memory meant no banner was asked for.
            // Reading the log also empties it, so only the hide is left.
            Assert.Equal(new[] { nameof(AdsManager.hideAdmobBottomLeftBanner) }, game.Requests());
            Assert.Empty(Manager.VisibleBannerSlots());
        }
        // The second enabling showed the same banner.
        Assert.Same(views[0], views[1]);
        // Two nulls also count as the same, so this tells a reused banner from one never made.
        Assert.Equal(banner, views[0] is not null);
    }

    [Fact]
    public void A_panel_closed_before_its_banner_loaded_hides_it_but_the_load_still_sets_both_flags()
    {
        var game = NewGame(consent: "error", agreedBefore: true);
        var panel = Panel<RectangeleBanners>(game);
        panel.SetActive(true);
        panel.SetActive(false);
        Assert.Equal(new[] { nameof(AdsManager.showAdMobRectangleBannerBottomLeft), nameof(AdsManager.hideAdmobBottomLeftBanner) }, game.Requests());
        game.Run(1.1);
        var ads = Manager;
        // The late answer sets the showing flag although the view stays hidden, so after an early
        // close only Visible tells what is on screen.
        Assert.True(ads.bannerViewRectangleBottomLeftLoaded && ads.bannerViewRectangleBottomLeftShowing);
        Assert.False(ads.bannerViewRectangleBottomLeft!.Visible);

        // Two holders share the slot: closing either hides it.
        var other = Panel<Bottombanner>(game);
        // The view is already loaded, so it shows without waiting. The default 4096 MB lets the
        // other panel ask for the rectangle too.
        panel.SetActive(true);
        other.SetActive(true);
        Assert.True(ads.bannerViewRectangleBottomLeft.Visible);
        // The first panel is still active here: holders are not counted, and one hide is enough to
        // take the banner away.
        other.SetActive(false);
        Assert.False(ads.bannerViewRectangleBottomLeft.Visible);
    }
}

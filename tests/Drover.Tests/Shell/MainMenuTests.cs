/*
 * Presses the main menu's buttons in a test game and checks the daily reward, the coin doubler,
 * the opening pause, the settings, the panels and the links. Most tests start from Open, which
 * waits until the opening panel has gone, because that panel blocks presses. The reward step is
 * kept twice, in the script's count field and under the "count" preference, and several tests
 * compare the two. Payments change the "TotalCash" preference at once, while the label on screen
 * follows later. Reading the game log or the ad log empties it, so each check sees only what
 * happened since the last read.
 */
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Scenes;
using Drover.Game.Shell;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Shell;

public sealed class MainMenuTests
{
    /// <summary>The menu after its opening pause, ready for presses.</summary>
    static (TestGame game, MainMenu menu) Open(int memoryMb = 4096, bool online = true, Action<IPreferenceStore>? before = null)
    {
        var game = SceneFixture.Game(memoryMb, online);
        before?.Invoke(game.Prefs);
        game.Load("Mainmenu");
        // The opening panel stays up for about five seconds and blocks presses, so the wait ends
        // just after it.
        game.Run(5.1);
        // Drops the lines logged while opening, so a test's first TakeLog holds only the results
        // of its own presses.
        game.TakeLog();
        return (game, game.Script<MainMenu>());
    }

    static int Cash(TestGame game) => game.Prefs.GetInt("TotalCash");

    /// <summary>The screen-facing ad requests made since the last look.</summary>
    static List<string> AdRequests(TestGame game) =>
        AdsRequestLog.Of(game.Runtime).Take().Where(op => op is nameof(AdsManager.showAdmobInterstitial) or nameof(AdsManager.ShowAdmobRewardedVideoAd) or nameof(AdsManager.showAdmobAdpativeBannerTop)).ToList();

    [Fact]
    public void Seven_claims_pay_the_ladder_and_the_eighth_starts_it_again()
    {
        var (game, menu) = Open();
        var paid = new List<int>();
        var lines = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            int before = Cash(game);
            game.Press(nameof(MainMenu.Dailyreward));
            // The difference in cash gives the payment of this claim alone, whatever was paid
            // before.
            paid.Add(Cash(game) - before);
            lines.AddRange(game.TakeLog());
        }
        // Step s pays 50 * (s + 1), so steps 0 to 6 pay 50 to 350. The seventh claim must set the
        // step back to 0, because a stored 7 would pay nothing.
        Assert.Equal(new[] { 50, 100, 150, 200, 250, 300, 350, 50 }, paid);
        // The first step logs 1 and the later steps log 2, so the eighth line shows that the
        // ladder began again.
        Assert.Equal(new[] { "info: 1", "info: 2", "info: 2", "info: 2", "info: 2", "info: 2", "info: 2", "info: 1" }, lines);
        Assert.Equal((1, 1), (game.Prefs.GetInt("count"), menu.count));
        // One full ladder is 1400, and the eighth claim adds 50.
        Assert.Equal(1450, Cash(game));
    }

    [Fact]
    public void Reopening_after_three_claims_resumes_at_the_fourth_step()
    {
        var (game, _) = Open();
        for (int i = 0; i < 3; i++) game.Press(nameof(MainMenu.Dailyreward));
        Assert.Equal(300, Cash(game));

        game.Load("Mainmenu");
        // The new menu script takes its step from the store as it opens, before the pause has run.
        Assert.Equal(3, game.Script<MainMenu>().count);
        game.Run(5.1);
        game.Press(nameof(MainMenu.Dailyreward));
        // The fourth step pays 200 on top of the 300 from 50 + 100 + 150.
        Assert.Equal(500, Cash(game));
        Assert.Equal(4, game.Prefs.GetInt("count"));
    }

    /// <summary>
    /// Valid steps are 0 to 6. The cases take the nearest value on each side, 7 and -1, and two far
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_step_outside_the_ladder_pays_nothing_and_logs_4(int stored)
    {
        var (game, menu) = Open(before: p => { p.SetInt("count", stored); p.SetInt("TotalCash", 40); });
        // Repeated presses show that a bad step is neither repaired nor moved on by claiming.
        for (int i = 0; i < 3; i++)
        {
            game.Press(nameof(MainMenu.Dailyreward));
            Assert.Equal(new[] { "info: 4" }, game.TakeLog());
        }
        Assert.Equal((40, stored, stored), (Cash(game), game.Prefs.GetInt("count"), menu.count));
    }

    [Fact]
    public void A_step_the_store_no_longer_agrees_with_does_nothing_at_all()
    {
        var (game, menu) = Open();
        game.Press(nameof(MainMenu.Dailyreward));
        game.Press(nameof(MainMenu.Dailyreward));
        game.TakeLog();
        // Changed from outside while the menu is open.
        game.Prefs.SetInt("count", 5);
        // The menu is at step 2 and the store says 5. The claim pays nothing, logs nothing and
        // leaves both values apart, unlike a step outside the ladder, which logs 4.
        game.Press(nameof(MainMenu.Dailyreward));
        Assert.Empty(game.TakeLog());
        Assert.Equal((150, 5, 2), (Cash(game), game.Prefs.GetInt("count"), menu.count));

        // The first step has no such test: a stored step that moved on does not stop it.
        var (fresh, _) = Open();
        // The fresh menu is at step 0 while the store says 4; the claim still pays 50 and writes 1
        // over the 4.
        fresh.Prefs.SetInt("count", 4);
        fresh.Press(nameof(MainMenu.Dailyreward));
        Assert.Equal((50, 1), (Cash(fresh), fresh.Prefs.GetInt("count")));
    }

    [Theory]
    [InlineData(true, 500, "info: ok")]
    [InlineData(false, 0, null)]
    public void The_doubler_pays_500_on_the_call_online_and_nothing_offline(bool online, int paid, string? line)
    {
        var (game, _) = Open(online: online, before: p => p.SetInt("TotalCash", 25));
        AdRequests(game);
        game.Press(nameof(MainMenu.coinsdouble));
        // No frame runs between the press and this check, and the fixture's ads never fill, so the
        // payment does not wait for an ad to be watched.
        Assert.Equal(25 + paid, Cash(game));
        Assert.Equal(online ? new[] { nameof(AdsManager.ShowAdmobRewardedVideoAd) } : Array.Empty<string>(), AdRequests(game));
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, game.TakeLog());
        // A second press pays again: online the cash goes from 525 to 1025, offline it stays at
        // 25.
        game.Press(nameof(MainMenu.coinsdouble));
        Assert.Equal(25 + 2 * paid, Cash(game));
    }

    [Fact]
    public void The_coin_label_follows_payments_on_the_next_physics_step_only()
    {
        var (game, menu) = Open(before: p => p.SetInt("TotalCash", 7));
        Assert.Equal("7", menu.totalCoins.text);
        game.Press(nameof(MainMenu.Dailyreward));
        // The cash has already changed, but the label keeps its old text until a physics step
        // runs.
        Assert.Equal("7", menu.totalCoins.text);
        // Long enough for a physics step, which turns 7 into 7 + 50 = 57.
        game.Run(0.04);
        Assert.Equal("57", menu.totalCoins.text);

        // A payment from outside the menu shows as well.
        game.Prefs.SetInt("TotalCash", 9000);
        game.Run(0.04);
        Assert.Equal("9000", menu.totalCoins.text);
    }

    /// <summary>
    /// The two sizes sit on either side of the limit: 2050 gets no interstitial and 2051 does, so
    /// the comparison is strictly greater.
    /// </summary>
    [Theory]
    [InlineData(2050, false)]
    [InlineData(2051, true)]
    public void The_opening_pause_covers_the_menu_for_five_seconds_with_an_interstitial_above_2050_MB(int memoryMb, bool interstitial)
    {
        var game = SceneFixture.Game(memoryMb);
        // Drops the requests made while booting, so the next read holds only those of the menu.
        AdRequests(game);
        game.Load("Mainmenu");
        var menu = game.Script<MainMenu>();
        Assert.True(menu.adloadingpanel.ActiveSelf);
        Assert.Equal(new[] { nameof(AdsManager.showAdmobAdpativeBannerTop) }, AdRequests(game));
        Assert.Throws<InvalidOperationException>(() => game.Press(nameof(MainMenu.play)));
        // The checks fall at 2.95, 3.05, 4.95 and 5.05 s. They place the interstitial at about
        // three seconds and the end of the panel at about five, with no further request in
        // between.
        game.Run(2.95);
        Assert.Empty(AdRequests(game));
        game.Run(0.1);
        Assert.Equal(interstitial ? new[] { nameof(AdsManager.showAdmobInterstitial) } : Array.Empty<string>(), AdRequests(game));
        game.Run(1.9);
        Assert.True(menu.adloadingpanel.ActiveSelf);
        game.Run(0.1);
        Assert.False(menu.adloadingpanel.ActiveSelf);
        Assert.Empty(AdRequests(game));
    }

    [Fact]
    public void The_menu_works_without_an_ad_manager()
    {
        // Without the boot there is no ad manager, and the scenes have to be registered by hand
        // before one can be loaded.
        var game = SceneFixture.Game(boot: false);
        game.Runtime.Scenes.Register(SceneCatalog.All);
        game.Load("Mainmenu");
        Assert.Null(AdsManager.instance);
        game.Run(5.1);
        game.Press(nameof(MainMenu.coinsdouble));
        game.Press(nameof(MainMenu.Dailyreward));
        // The doubler's 500 and the first reward step of 50 are paid even though no ad can be
        // requested.
        Assert.Equal(550, Cash(game));
        Assert.DoesNotContain(game.TakeLog(), l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_starts_time_again_and_keeps_the_screen_awake()
    {
        var game = SceneFixture.Game();
        // Stopped time stands for a scene that was left while paused; the menu must set it running
        // again as it opens.
        game.Runtime.Time.timeScale = 0;
        game.Load("Mainmenu");
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.True(game.Runtime.App.NeverSleep);
    }

    /// <summary>
    /// The stored numbers are 0 for the steering wheel, 1 for the touch buttons and, as the tilt
    /// test shows, 2 for tilt. The first two also match the index of the bar that lights up.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainMenu.setcontrolsStearing), MobileController.SteeringWheel, 0, true, false)]
    [InlineData(nameof(MainMenu.setcontrolsarrow), MobileController.TouchScreen, 1, false, true)]
    public void A_control_choice_sets_the_scheme_the_stored_choice_and_its_bar(string op, MobileController scheme, int stored, bool bar0, bool bar1)
    {
        var (game, menu) = Open();
        // The control buttons lie on the settings panel, so it must be open before they can be
        // pressed.
        game.Press(nameof(MainMenu.seting));
        game.Press(op);
        Assert.Equal(scheme, VehicleSettings.Of(game.Runtime).mobileController);
        Assert.Equal(stored, game.Prefs.GetInt("Control"));
        Assert.Equal((bar0, bar1), (menu.selectedbars[0].ActiveSelf, menu.selectedbars[1].ActiveSelf));
    }

    [Fact]
    public void Tilt_leaves_the_bars_as_they_were()
    {
        var (game, menu) = Open();
        game.Press(nameof(MainMenu.seting));
        game.Press(nameof(MainMenu.setcontrolsStearing));
        game.Press(nameof(MainMenu.setcontrolsarrow));
        game.Press(nameof(MainMenu.setcontrolsGyro));
        Assert.Equal(MobileController.Tilt, VehicleSettings.Of(game.Runtime).mobileController);
        Assert.Equal(2, game.Prefs.GetInt("Control"));
        Assert.Equal((false, true), (menu.selectedbars[0].ActiveSelf, menu.selectedbars[1].ActiveSelf));

        // The second round starts with the other bar lit. Tilt keeps that one too, so it leaves
        // the bars alone and does not set a fixed pair.
        game.Press(nameof(MainMenu.setcontrolsStearing));
        game.Press(nameof(MainMenu.setcontrolsGyro));
        Assert.Equal((true, false), (menu.selectedbars[0].ActiveSelf, menu.selectedbars[1].ActiveSelf));
    }

    [Fact]
    public void Sound_off_and_on_set_the_volume_and_the_stored_choice()
    {
        var (game, _) = Open();
        game.Press(nameof(MainMenu.seting));
        game.Press(nameof(MainMenu.SoundOff));
        // The stored value marks silence: 1 goes with volume 0, and 0 with volume 1.
        Assert.Equal((0f, 1), (game.Runtime.Audio.Volume, game.Prefs.GetInt("Sound")));
        game.Press(nameof(MainMenu.SoundOn));
        Assert.Equal((1f, 0), (game.Runtime.Audio.Volume, game.Prefs.GetInt("Sound")));
    }

    [Fact]
    public void Panels_open_and_close_from_their_buttons_and_from_Esc()
    {
        var (game, menu) = Open();
        game.Press(nameof(MainMenu.seting));
        Assert.True(menu.seting_panel.ActiveSelf);
        // The panel covers the menu behind it.
        Assert.Throws<InvalidOperationException>(() => game.Press(nameof(MainMenu.play)));
        game.Press(nameof(MainMenu.setingclose));
        Assert.False(menu.seting_panel.ActiveSelf);

        game.Press(nameof(MainMenu.exitpanelopen));
        Assert.True(menu.exitpanel.ActiveSelf);
        game.Press(nameof(MainMenu.exitpanelclose));
        Assert.False(menu.exitpanel.ActiveSelf);

        // Press and release each get a frame, so the next call counts as a new key press and not
        // as a key still held.
        void Esc() { game.Runtime.Input.SetKey(Key.Escape, true); game.Frame(); game.Runtime.Input.SetKey(Key.Escape, false); game.Frame(); }
        // Esc depends on what is open: with no panel it opens the exit panel, and with the exit or
        // settings panel open it only closes that panel.
        Esc();
        Assert.True(menu.exitpanel.ActiveSelf);
        Esc();
        Assert.False(menu.exitpanel.ActiveSelf);
        game.Press(nameof(MainMenu.seting));
        Esc();
        Assert.False(menu.seting_panel.ActiveSelf);
        Assert.False(menu.exitpanel.ActiveSelf);

        game.Press(nameof(MainMenu.exitpanelopen));
        game.Press(nameof(MainMenu.quit));
        Assert.True(game.Runtime.App.QuitRequested);
    }

    [Fact]
    public void The_four_links_open_their_https_addresses()
    {
        // The game is offline, so the links must open without asking for a connection first.
        var (game, menu) = Open(online: false);
        foreach (var op in new[] { nameof(MainMenu.Addbtn), nameof(MainMenu.moregame), nameof(MainMenu.privacygame), nameof(MainMenu.rateus) })
            game.Press(op);
        var opened = game.Runtime.App.TakeOpenedUrls();
        Assert.Equal(new[] { menu.crossPromotionAddress, menu.developerPageAddress, Splash.PrivacyPolicyAddress, menu.storePageAddress }, opened);
        Assert.All(opened, u => Assert.StartsWith("https://", u));
        // Two buttons bound to one address would pass the prefix check, so the addresses must also
        // differ.
        Assert.Equal(4, opened.Distinct().Count());
    }
}

/*
 * Checks that the menus draw what is stored or was just chosen: ticks in the settings panel, done
 * marks on level tiles and the banner of the exit panel. The settings and exit tests start from
 * Menu and press buttons, reading the result through Lit and Underlined or from the log of ad
 * requests. The level test works the other way round: it fills the preferences, then loads the
 * scene that has to reflect them.
 */
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Scenes;
using Drover.Game.Shell;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Shell;

/// <summary>The menus show what the player has chosen and done.</summary>
public sealed class MenuLookTests
{
    /// <summary>
    /// Runs 306 frames (5.1 s at 60 a second) between the load and the return, so the tests start
    /// on a menu that has been up for over five seconds.
    /// </summary>
    static (TestGame game, MainMenu menu) Menu(int memoryMb = 4096)
    {
        var game = SceneFixture.Game(memoryMb);
        game.Load("Mainmenu");
        game.Run(5.1);
        return (game, game.Script<MainMenu>());
    }

    /// <summary>Which ticks of the settings panel are lit, by the name of their button.</summary>
    static string[] Lit(MainMenu menu)
    {
        var look = menu.seting_panel.GetComponent<SettingsLook>()!;
        // Sound ticks come before control ticks, and expected arrays must keep that order.
        // ActiveInHierarchy leaves out ticks under a closed panel, so the panel has to be opened
        // first.
        return look.sound.Select(s => s.tick).Concat(look.schemes.Select(s => s.tick))
            .Where(t => t.ActiveInHierarchy).Select(t => t.Parent!.Name).ToArray();
    }

    static string[] Underlined(MainMenu menu) =>
        menu.seting_panel.GetComponent<SettingsLook>()!.schemes.Where(s => s.underline.ActiveInHierarchy).Select(s => s.underline.Name).ToArray();

    [Fact]
    public void The_settings_panel_lights_the_sound_and_the_controls_just_chosen()
    {
        var (game, menu) = Menu();
        game.Press(nameof(MainMenu.seting));
        game.Frame();
        Assert.Equal(new[] { "SoundOn", "Arrows" }, Lit(menu));
        Assert.Equal(new[] { "ArrowsUnderline" }, Underlined(menu));

        game.Press(nameof(MainMenu.SoundOff));
        game.Press(nameof(MainMenu.setcontrolsGyro));
        game.Frame();
        Assert.Equal(new[] { "SoundOff", "Tilt" }, Lit(menu));
        // The menu leaves the arrows' bar shown after tilt; it is not seen under a tile that is not in use.
        Assert.True(menu.selectedbars[1].ActiveSelf);
        Assert.Equal(new[] { "TiltUnderline" }, Underlined(menu));

        game.Press(nameof(MainMenu.SoundOn));
        game.Press(nameof(MainMenu.setcontrolsStearing));
        game.Frame();
        Assert.Equal(new[] { "SoundOn", "Steering" }, Lit(menu));
        Assert.Equal(new[] { "SteeringUnderline" }, Underlined(menu));
        Assert.True(menu.selectedbars[0].ActiveInHierarchy);
        Assert.Equal(MobileController.SteeringWheel, VehicleSettings.Of(game.Runtime).mobileController);
    }

    [Theory]
    [InlineData("Level", "Level", new[] { 0, 3 }, new[] { 1, 4 })]
    [InlineData("Level2", "Level2", new[] { 0, 9 }, new[] { 1, 10 })]
    public void A_finished_levels_tile_carries_a_done_mark_in_its_own_mode(string scene, string endKey, int[] ended, int[] marked)
    {
        var game = SceneFixture.Game();
        // Keys count from 0 and tile names from 1: index 9 in mode two is stored as Level29 and
        // marks the tile Level10.
        foreach (var k in ended) game.Prefs.SetInt(endKey + k, 1);
        // The other mode's marks mean nothing here.
        game.Prefs.SetInt(endKey == "Level" ? "Level25" : "Level5", 1);
        game.Load(scene);
        var shown = SceneFixture.AllButtons(game.Runtime)
            .Where(b => b.gameObject.GetComponent<LevelDoneMark>() is { mark.ActiveInHierarchy: true })
            .Select(b => b.gameObject.Name).ToArray();
        Assert.Equal(marked.Select(n => $"Level{n}").ToArray(), shown);
    }

    [Theory]
    [InlineData(4096, true)]
    [InlineData(2050, false)]
    public void The_exit_panel_carries_the_rectangle_banner_above_2050_MB(int memoryMb, bool banner)
    {
        var (game, _) = Menu(memoryMb);
        // Emptied so that the next Take holds only what opening the panel requested.
        AdsRequestLog.Of(game.Runtime).Take();
        game.Press(nameof(MainMenu.exitpanelopen));
        var opened = AdsRequestLog.Of(game.Runtime).Take();
        Assert.Contains(nameof(AdsManager.showAdmobInterstitial), opened);
        // The limit is strict: a device with exactly 2050 MB gets the interstitial but no
        // rectangle.
        Assert.Equal(banner, opened.Contains(nameof(AdsManager.showAdMobRectangleBannerBottomLeft)));
        game.Press(nameof(MainMenu.exitpanelclose));
        // The hide request is expected in both cases, even where no banner was asked for.
        Assert.Contains(nameof(AdsManager.hideAdmobBottomLeftBanner), AdsRequestLog.Of(game.Runtime).Take());
    }
}

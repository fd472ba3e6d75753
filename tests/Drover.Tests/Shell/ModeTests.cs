/*
 * Covers the mode selection scene: unlocking the road, the panel shown when offline, the links to
 * other games and the Esc key. Tests set connectivity and preferences before loading Mode, then
 * press buttons and look at the scene name, the stored keys and the logged ad requests. The road's
 * lock is held under the key mode2, which is set by the first online press of driving and read
 * again when the scene opens.
 */
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Scenes;
using Drover.Game.Shell;

namespace Drover.Tests.Shell;

public sealed class ModeTests
{
    /// <summary>
    /// The lock is found by position, as the first child of mode2btn, so reordering that button's
    /// children breaks these tests.
    /// </summary>
    static GameObject Lock(TestGame game) => game.Script<Mode>().mode2btn.GetChild(0);

    /// <summary>
    /// Take empties the whole request log, not just the rewarded entries. A call whose result is
    /// ignored therefore discards what loading the scene requested, and the next call reports only
    /// what came after it.
    /// </summary>
    static List<string> Rewarded(TestGame game) =>
        AdsRequestLog.Of(game.Runtime).Take().Where(op => op == nameof(AdsManager.ShowAdmobRewardedVideoAd)).ToList();

    [Fact]
    public void The_first_online_press_opens_the_road_in_place_and_the_second_goes_to_the_garage()
    {
        var game = SceneFixture.Game();
        game.Prefs.SetInt("TotalCash", 1234);
        game.Load("Mode");
        Assert.Equal("1234", game.Script<Mode>().totalcoins.text);
        Assert.True(Lock(game).ActiveSelf);
        Rewarded(game);

        game.Press(nameof(Mode.driving));
        Assert.Single(Rewarded(game));
        Assert.False(Lock(game).ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt("mode2"));
        // A scene change lands a frame after it is requested, so twelve frames are enough to show
        // that the unlocking press did not also start one.
        game.Run(0.2);
        Assert.Equal("Mode", game.SceneName);

        game.Press(nameof(Mode.driving));
        game.Frame();
        Assert.Equal("Garadge", game.SceneName);
        Assert.Empty(Rewarded(game));
    }

    [Fact]
    public void Offline_while_locked_shows_the_internet_panel_which_closes_from_inside()
    {
        var game = SceneFixture.Game(online: false);
        game.Load("Mode");
        var mode = game.Script<Mode>();
        Rewarded(game);
        game.Press(nameof(Mode.driving));
        Assert.Empty(Rewarded(game));
        Assert.True(mode.internetpanel.ActiveSelf);
        Assert.True(Lock(game).ActiveSelf);
        // No key is written offline, so the road would still be locked when the scene is next
        // opened.
        Assert.False(game.Prefs.HasKey("mode2"));
        // The panel covers the screen until closed.
        Assert.Throws<InvalidOperationException>(() => game.Press(nameof(Mode.mode2)));
        game.Press(nameof(MenuPanelCloser.Close));
        Assert.False(mode.internetpanel.ActiveSelf);
        game.Run(0.2);
        Assert.Equal("Mode", game.SceneName);
    }

    [Fact]
    public void Once_open_the_road_works_offline_and_shows_no_lock_on_reopening()
    {
        var game = SceneFixture.Game(online: false);
        game.Prefs.SetInt("mode2", 1);
        game.Load("Mode");
        Assert.False(Lock(game).ActiveSelf);
        game.Press(nameof(Mode.driving));
        game.Frame();
        Assert.Equal("Garadge", game.SceneName);
    }

    [Fact]
    public void Mode_two_is_open_on_a_fresh_install()
    {
        var game = SceneFixture.Game();
        game.Load("Mode");
        // Despite the shared name, this operation does not depend on the mode2 key: the store is
        // empty here and Level2 still opens. The key belongs to driving.
        game.Press(nameof(Mode.mode2));
        game.Frame();
        Assert.Equal("Level2", game.SceneName);
    }

    [Fact]
    public void Other_games_open_the_address_their_button_passes_and_only_web_addresses_open()
    {
        var game = SceneFixture.Game();
        game.Load("Mode");
        var promoted = SceneFixture.AllButtons(game.Runtime).Where(b => b.onClick?.Operation == nameof(Mode.addgame)).ToList();
        Assert.NotEmpty(promoted);
        foreach (var b in promoted)
        {
            var address = (string)b.onClick!.Argument!;
            // Several buttons may share this operation, so the address is passed along to pick out
            // the one meant.
            game.Press(nameof(Mode.addgame), address);
            Assert.Equal(new[] { address }, game.Runtime.App.TakeOpenedUrls());
            Assert.StartsWith("https://", address);
        }

        game.TakeLog();
        // Called directly on the script, because Press works only through a button and so could
        // not pass an address of its own.
        game.Script<Mode>().addgame("file:///etc/passwd");
        Assert.Empty(game.Runtime.App.TakeOpenedUrls());
        Assert.Single(game.TakeLog(), l => l.StartsWith("error: refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void Esc_closes_the_internet_panel_first_then_goes_back()
    {
        var game = SceneFixture.Game(online: false);
        game.Load("Mode");
        game.Press(nameof(Mode.driving));
        // The key is held for one frame and released for another, so that a second call counts as
        // a new press.
        void Esc() { game.Runtime.Input.SetKey(Key.Escape, true); game.Frame(); game.Runtime.Input.SetKey(Key.Escape, false); game.Frame(); }
        Esc();
        Assert.False(game.Script<Mode>().internetpanel.ActiveSelf);
        Assert.Equal("Mode", game.SceneName);
        Esc();
        Assert.Equal("Mainmenu", game.SceneName);
    }
}

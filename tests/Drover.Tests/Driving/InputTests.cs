using System.Numerics;
using Drover.Engine;
using Drover.Game.Shell;
using Drover.Platform.Ads;
using Drover.Tests.Ads;

namespace Drover.Tests.Driving;

/// <summary>How clicks and keys reach the game: where a press lands, quick clicks, and keys under a full-screen ad.</summary>
public sealed class InputTests
{
    sealed class Counter : Behaviour
    {
        public int clicks;
        public void Hit() => clicks++;
    }

    /// <summary>A 200×100 button at the top left, and a second canvas above it with a plain image over part of it.</summary>
    static (TestGame game, Counter counter) ButtonUnder(UiBox cover)
    {
        Counter? counter = null;
        var game = SceneFixture.Open(b =>
        {
            var canvas = b.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>().Fill();
            counter = canvas.AddComponent<Counter>();
            var button = b.Create("Button", canvas);
            button.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100), Vector2.Zero);
            button.AddComponent<Image>();
            button.AddComponent<Button>().Bind(counter, nameof(Counter.Hit));

            var top = b.Create("Top");
            top.AddComponent<Canvas>().sortOrder = 5;
            top.AddComponent<UiRect>().Fill();
            var banner = b.Create("Banner", top);
            banner.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(cover.X, cover.Y), new Vector2(cover.W, cover.H), Vector2.Zero);
            banner.AddComponent<Image>();
        });
        return (game, counter!);
    }

    [Theory]
    [InlineData(0, 0, 1280, 80, false)]   // a banner over the top 80 of 100: only a sliver shows, the centre is covered
    [InlineData(0, 0, 1280, 40, true)]    // a banner over the top 40: the centre is clear
    [InlineData(150, 0, 100, 100, true)]  // the right quarter covered
    public void A_scripted_press_lands_on_the_centre_of_the_button_as_a_player_aims(float x, float y, float w, float h, bool reaches)
    {
        var (game, counter) = ButtonUnder(new UiBox(x, y, w, h));
        var error = game.Runtime.Ui.Press(nameof(Counter.Hit), null);
        if (reaches)
        {
            Assert.Null(error);
            Assert.Equal(1, counter.clicks);
        }
        else
        {
            Assert.Equal("the button bound to Hit is covered", error);
            Assert.Equal(0, counter.clicks);
        }
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_clicks()
    {
        var (game, counter) = ButtonUnder(new UiBox(0, 600, 10, 10));
        var ui = game.Runtime.Ui;
        var at = new Vector2(100, 50);

        // The window saw the button go down and come up again before the frame: it is up now, with both edges.
        ui.Pointer(at, held: false, wentDown: true, wentUp: true);
        game.Frame();
        Assert.Equal(1, counter.clicks);
        Assert.False(game.Runtime.Input.PointerHeld);

        // A plain press and release over two frames is one click, as before.
        ui.Pointer(at, held: true, wentDown: true, wentUp: false);
        game.Frame();
        ui.Pointer(at, held: false, wentDown: false, wentUp: true);
        game.Frame();
        Assert.Equal(2, counter.clicks);

        // Let go and pressed again between frames: the first click ends, the new press is held.
        ui.Pointer(at, held: true, wentDown: true, wentUp: false);
        game.Frame();
        ui.Pointer(at, held: true, wentDown: true, wentUp: true);
        game.Frame();
        Assert.Equal(3, counter.clicks);
        Assert.True(game.Runtime.Input.PointerHeld);
    }

    static void Tap(TestGame game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Frame();
        game.Runtime.Input.SetKey(key, false);
        game.Frame();
    }

    [Fact]
    public void Esc_under_a_full_screen_ad_reaches_nothing_and_works_again_once_it_closes()
    {
        var game = AdsKit.NewGame();
        game.Run(5);
        game.Load("Mainmenu");
        game.Run(3.2);
        Assert.Equal("interstitial", game.Net().FullScreenOnScreen);
        var menu = game.Script<MainMenu>();
        game.Run(2);
        Assert.False(menu.adloadingpanel.ActiveSelf);

        Tap(game, Key.Escape);
        Assert.False(menu.exitpanel.ActiveSelf);
        Assert.False(game.Runtime.Input.GetKey(Key.Escape));

        game.Press(nameof(AdScreen.CloseAd));
        game.Frame();
        Tap(game, Key.Escape);
        Assert.True(menu.exitpanel.ActiveSelf);
    }

    [Fact]
    public void Keys_under_the_consent_form_reach_nothing()
    {
        var game = AdsKit.NewGame(consent: "required");
        game.Run(3);
        Assert.True(game.Runtime.Input.Covered);
        game.Runtime.Input.SetKey(Key.Up, true);
        game.Frame();
        Assert.False(game.Runtime.Input.GetKey(Key.Up));
        Assert.Equal(0f, game.Runtime.Input.GetAxis("Vertical"));
        game.Runtime.Input.SetKey(Key.Up, false);
    }
}

using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Mode1;
using Drover.Game.Shell;
using Drover.Tests.Mode1;
using Drover.Tests.Selection;

namespace Drover.Tests.Driving;

/// <summary>
/// The whole game without a mouse: from the splash to a level's complete panel with the keyboard alone and with
/// the gamepad alone, through the input the window feeds (no scripted presses, no scripted drive).
/// </summary>
public sealed class KeyboardAndPadPlayTests
{
    /// <summary>One hand's buttons: step right, press, and go back.</summary>
    sealed record Hand(Action<TestGame> Right, Action<TestGame> Press, Action<TestGame> Back);

    static readonly Hand Keys = new(g => g.Tap(Key.Right), g => g.Tap(Key.Enter), g => g.Tap(Key.Escape));
    static readonly Hand Pad = new(g => g.TapPad(PadButton.DpadRight), g => g.TapPad(PadButton.A), g => g.TapPad(PadButton.B));

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void From_the_splash_to_the_complete_panel_of_level_one_without_a_mouse(string hands)
    {
        var hand = hands == "keys" ? Keys : Pad;
        var g = SceneFixture.Game();
        g.Run(5.5);

        // The consent form: the first step shows the focus on its first choice, the next moves it to Agree.
        hand.Right(g);
        hand.Right(g);
        Assert.Equal("AgreeButton", g.Runtime.Ui.Focus.Current?.gameObject.Name);
        hand.Press(g);
        // The privacy panel's Accept is pressed at once.
        hand.Press(g);
        g.Run(0.1);
        Assert.Equal("Mainmenu", g.SceneName);

        g.Run(5.2);
        // Back opens the exit panel and goes back out of it, then PLAY.
        hand.Back(g);
        Assert.True(g.Script<MainMenu>().exitpanel.ActiveSelf);
        hand.Back(g);
        Assert.False(g.Script<MainMenu>().exitpanel.ActiveSelf);
        hand.Press(g);
        g.Run(0.1);
        Assert.Equal("Mode", g.SceneName);

        // The farm road: the first press opens it (a rewarded video), the second drives on to the garage.
        hand.Press(g);
        hand.Press(g);
        g.Run(0.1);
        Assert.Equal("Garadge", g.SceneName);
        hand.Press(g);
        g.Run(0.1);
        Assert.Equal("Level", g.SceneName);
        hand.Press(g);
        g.Run(4.3);
        Assert.Equal("Gameplay", g.SceneName);

        var pilot = new Autopilot(g, 0) { Using = hands == "keys" ? Autopilot.Hands.Keys : Autopilot.Hands.Pad };
        pilot.DriveToEnd(240);
        Assert.True(pilot.Completed, $"the truck stopped {pilot.Along:0} m down the road");
        Assert.Equal(1, g.Prefs.GetInt("Level0"));

        // The complete panel takes the focus: NEXT is where it lands.
        pilot.Idle(0.5);
        hand.Press(g);
        Assert.True(g.Manager().adloadingpanel.ActiveSelf);
        g.Run(4.2);
        Assert.Equal(1, Drover.Game.Selection.LevelSelection.LevelNo);
    }

    [Fact]
    public void Enter_presses_the_instruction_card_and_during_a_hold_skips_it_instead()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        g.Run(0.2);
        Assert.True(gm.instructionpanel[0].ActiveSelf);
        g.Tap(Key.Enter);
        Assert.False(gm.instructionpanel[0].ActiveSelf);

        // A level that opens on a held shot: Enter runs the shot, and presses nothing.
        var h = GameplayKit.Open(2);
        h.Run(1);
        var screen = h.Script<DrivingScreen>();
        Assert.True(screen.Holding);
        Assert.True(h.Runtime.Ui.Focus.KeysTaken);
        h.Runtime.Input.SetKey(Key.Enter, true);
        h.Frame();
        Assert.True(FastForward.Of(h.Runtime).Active);
        Assert.Null(h.Runtime.Ui.Focus.Current);
    }

    [Fact]
    public void While_driving_the_arrows_drive_and_move_no_focus_and_on_the_pause_panel_they_do()
    {
        var g = GameplayKit.Open(0);
        g.Run(0.2);
        g.Tap(Key.Enter);
        g.Run(0.5);
        Assert.True(g.Runtime.Ui.Focus.KeysTaken);
        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        Assert.False(g.Runtime.Ui.Focus.Visible);
        Assert.False(g.Manager().pause_p.ActiveSelf);

        // Start pauses; the focus lands on RESUME, Down moves it to RESTART.
        g.TapPad(PadButton.Start);
        Assert.True(g.Manager().pause_p.ActiveSelf);
        g.Tap(Key.Down);
        Assert.Equal("resume", g.Runtime.Ui.Focus.Current?.onClick?.Operation);
        g.Tap(Key.Down);
        Assert.Equal("restart", g.Runtime.Ui.Focus.Current?.onClick?.Operation);
        // B goes back: the panel closes, play goes on.
        g.TapPad(PadButton.B);
        Assert.False(g.Manager().pause_p.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_pauses_a_level_being_driven_and_changes_nothing_elsewhere()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        var window = WindowState.Of(g.Runtime);
        g.Run(0.2);

        // The instruction card is up: nothing to pause.
        window.SetFocused(false);
        Assert.False(gm.pause_p.ActiveSelf);
        window.SetFocused(true);
        g.Tap(Key.Enter);
        g.Run(0.5);

        window.SetFocused(false);
        Assert.True(gm.pause_p.ActiveSelf);
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        window.SetFocused(true);
        Assert.True(gm.pause_p.ActiveSelf);

        // During a held shot, or in the menus, leaving the window changes nothing.
        var h = GameplayKit.Open(2);
        h.Run(1);
        Assert.True(h.Script<DrivingScreen>().Holding);
        WindowState.Of(h.Runtime).SetFocused(false);
        Assert.False(h.Manager().pause_p.ActiveSelf);

        var m = SceneFixture.Game();
        m.Load("Mainmenu");
        m.Run(5.2);
        var volume = m.Runtime.Audio.Volume;
        WindowState.Of(m.Runtime).SetFocused(false);
        m.Run(0.2);
        Assert.Equal(("Mainmenu", volume), (m.SceneName, m.Runtime.Audio.Volume));
    }

    [Fact]
    public void The_touch_controls_fade_after_a_few_seconds_of_key_driving_and_come_back_at_the_next_pointer_move()
    {
        var g = GameplayKit.Open(0);
        g.Run(0.2);
        g.Tap(Key.Enter);
        var fade = g.Runtime.FindFirst<Drover.Platform.Vehicle.TouchControlsFade>()!;
        // Waiting without keys, and pointing, leave them shown.
        g.Run(Drover.Platform.Vehicle.TouchControlsFade.QuietSeconds + 1);
        Assert.Equal(1f, fade.alpha);

        g.Runtime.Input.SetKey(Key.Up, true);
        g.Run(Drover.Platform.Vehicle.TouchControlsFade.QuietSeconds - 0.5);
        Assert.Equal(1f, fade.alpha);
        g.Run(0.5 + Drover.Platform.Vehicle.TouchControlsFade.FadeSeconds + 0.1);
        Assert.Equal(0f, fade.alpha);

        g.Runtime.Ui.Pointer(new System.Numerics.Vector2(640, 300), false);
        g.Frame();
        Assert.Equal(1f, fade.alpha);
        // The scheme the player chose is still the one shown.
        Assert.True(g.Runtime.FindFirst<Drover.Platform.Vehicle.DrivingControlsView>()!.touchScreen!.ActiveSelf);
    }
}

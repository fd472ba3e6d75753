/*
 * Walks the keyboard and pad focus over a test screen and checks which button holds it and which
 * presses reach the script. Screen builds the buttons and a hidden dialog, all bound to one
 * Counter that tallies presses by name. Input is set as key or stick state and takes effect when a
 * frame runs; Tap does this for a whole press and release. Focused reads the result back as the
 * button's name, or null while nothing has the focus.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Tests.Selection;

namespace Drover.Tests.Engine;

/// <summary>The keyboard's and pad's focus over a small screen: a column of buttons and a dialog that opens over it.</summary>
public sealed class UiFocusTests
{
    /// <summary>Counts the presses of each button by its name.</summary>
    public sealed class Counter : Behaviour
    {
        public readonly Dictionary<string, int> pressed = new();
        public void hit(string name) => pressed[name] = pressed.GetValueOrDefault(name) + 1;
        public void open() => dialog!.SetActive(true);
        internal GameObject? dialog;
    }

    /// <summary>
    /// The column sits at heights 150, 260, 370 and 480, and Open stands to its right level with
    /// B0. Row by row that reads B0, Open, B1, B2, B3, the order Tab follows.
    /// </summary>
    static (TestGame g, Counter c) Screen()
    {
        Counter? counter = null;
        var g = SceneFixture.Open(b =>
        {
            counter = b.Create("Counter").AddComponent<Counter>();
            var canvas = UiKit.Canvas(b, "Canvas");
            for (int i = 0; i < 4; i++)
                UiKit.Button(canvas, $"B{i}", $"{i}", UiKit.TopCenter, new Vector2(0, 150 + i * 110), new Vector2(300, 80), counter, nameof(Counter.hit), $"B{i}");
            UiKit.Button(canvas, "Open", "open", UiKit.TopLeft, new Vector2(1000, 150), new Vector2(200, 80), counter, nameof(Counter.open));
            var (overlay, panel) = UiKit.Dialog(canvas, "Dialog", new Vector2(600, 300), "");
            UiKit.Button(panel, "No", "no", UiKit.Center, new Vector2(-150, 0), new Vector2(200, 80), counter, nameof(Counter.hit), "No");
            UiKit.Button(panel, "Yes", "yes", UiKit.Center, new Vector2(150, 0), new Vector2(200, 80), counter, nameof(Counter.hit), "Yes");
            overlay.SetActive(false);
            // Kept by reference so that open can show the overlay, which starts hidden.
            counter.dialog = overlay;
        });
        return (g, counter!);
    }

    /// <summary>
    /// The key has to be down during one frame and up during the next, or a second tap of it would
    /// not count as a new press. Other keys stay as they are, so a Shift set beforehand remains
    /// held.
    /// </summary>
    static void Tap(TestGame g, Key k)
    {
        g.Runtime.Input.SetKey(k, true);
        g.Frame();
        g.Runtime.Input.SetKey(k, false);
        g.Frame();
    }

    static string? Focused(TestGame g) => g.Runtime.Ui.Focus.Current?.gameObject.Name;

    [Fact]
    public void Arrows_move_along_the_column_Tab_cycles_and_Enter_presses_down_the_click_path()
    {
        var (g, c) = Screen();
        Assert.Null(Focused(g));
        Tap(g, Key.Down);
        // The first key only shows where the focus is.
        Assert.Equal("B0", Focused(g));
        Tap(g, Key.Down);
        Tap(g, Key.Down);
        Assert.Equal("B2", Focused(g));
        Tap(g, Key.Up);
        Assert.Equal("B1", Focused(g));
        Tap(g, Key.Enter);
        Tap(g, Key.Space);
        // One press from Enter and one from Space.
        Assert.Equal(2, c.pressed["B1"]);
        // Tab reads the screen row by row; Shift+Tab goes back.
        Tap(g, Key.Tab);
        Assert.Equal("B2", Focused(g));
        // Stays down for the four taps that follow: B2 goes back to B1 and Open, then to B0 and,
        // wrapping round, to B3.
        g.Runtime.Input.SetKey(Key.LeftShift, true);
        Tap(g, Key.Tab);
        Tap(g, Key.Tab);
        Assert.Equal("Open", Focused(g));
        Tap(g, Key.Tab);
        Tap(g, Key.Tab);
        Assert.Equal("B3", Focused(g));
        // The pointer moving hides the highlight; the focus stays where it was.
        g.Runtime.Ui.Pointer(new Vector2(5, 5), false);
        g.Frame();
        Assert.False(g.Runtime.Ui.Focus.Visible);
    }

    /// <summary>
    /// The first move comes at once. No repeat has come 0.3 s later and exactly one has by 0.55 s,
    /// so the pause lies between the two. Letting go stops the repeats.
    /// </summary>
    [Fact]
    public void A_stick_held_down_moves_once_then_again_after_a_pause()
    {
        var (g, _) = Screen();
        Tap(g, Key.Down);
        g.Runtime.Input.SetPad(PadButton.LeftStickDown, 0.9f);
        g.Frame();
        Assert.Equal("B1", Focused(g));
        g.Run(0.3);
        Assert.Equal("B1", Focused(g));
        g.Run(0.25);
        Assert.Equal("B2", Focused(g));
        g.Runtime.Input.SetPad(PadButton.LeftStickDown, 0);
        g.Run(1);
        Assert.Equal("B2", Focused(g));
    }

    [Fact]
    public void A_dialog_takes_the_focus_keeps_it_inside_and_gives_it_back_when_it_closes()
    {
        var (g, c) = Screen();
        Tap(g, Key.Down);
        Tap(g, Key.Right);
        Assert.Equal("Open", Focused(g));
        Tap(g, Key.Enter);
        // Another frame for the dialog, now shown, to take the focus.
        g.Frame();
        Assert.Equal("No", Focused(g));
        Tap(g, Key.Right);
        Assert.Equal("Yes", Focused(g));
        // Nothing under the dialog can be reached.
        Tap(g, Key.Left);
        Tap(g, Key.Left);
        Tap(g, Key.Down);
        Assert.Equal("No", Focused(g));
        Tap(g, Key.Enter);
        Assert.Equal(1, c.pressed["No"]);
        // The No button only counts its press, so the test closes the dialog itself. The focus
        // then lands on B0, not on Open, which had opened it.
        c.dialog!.SetActive(false);
        g.Frame();
        Assert.Equal("B0", Focused(g));
    }

    [Fact]
    public void While_a_script_takes_the_keys_they_move_and_press_nothing()
    {
        var (g, c) = Screen();
        bool driving = true;
        // The condition is asked again as keys arrive, so clearing driving gives them back without
        // another call.
        g.Runtime.Ui.Focus.TakeKeys(c, () => driving);
        Tap(g, Key.Down);
        Tap(g, Key.Enter);
        // The keys taken meanwhile leave no trace: Down has not even shown a focus.
        Assert.Null(Focused(g));
        Assert.Empty(c.pressed);
        driving = false;
        Tap(g, Key.Enter);
        // With no panel's first choice to press, Enter first shows the focus.
        Assert.Equal("B0", Focused(g));
        Assert.Empty(c.pressed);
    }
}

using Drover.Engine;
using Drover.Game.Effects;

namespace Drover.Tests.Shell;

/// <summary>The press that opens a screen belongs to the screen it was made on: the new one starts untouched.</summary>
public sealed class ScreenOpenedByPressTests
{
    static float Yaw(GameObject o)
    {
        var q = o.LocalRotation;
        return 2f * MathF.Atan2(q.Y, q.W) * MathUtil.Rad2Deg;
    }

    /// <summary>A booted game on the screen that holds the button, ready for it to be pressed.</summary>
    static TestGame On(string scene)
    {
        var options = SplashTests.NoConsentForm();
        options.Set("ads-fill", "0");
        var g = new TestGame(options: options);
        if (scene == "Splash") g.Run(5.3);
        else
        {
            g.Load(scene);
            g.Run(5.1); // the menu's opening ad pause
        }
        return g;
    }

    [Theory]
    [InlineData("Splash", "Accept", "Mainmenu", false)]
    [InlineData("Splash", "Accept", "Mainmenu", true)]
    [InlineData("Mainmenu", "Garadge", "Garadge", false)]
    [InlineData("Mainmenu", "Garadge", "Garadge", true)]
    public void The_turntable_turns_from_the_first_frame_of_a_screen_opened_by_a_press(string from, string operation, string opened, bool clickBetweenFrames)
    {
        var g = On(from);
        if (clickBetweenFrames)
        {
            // The window's quick click: down and up between two frames, read just before the frame that loads.
            var button = g.Runtime.Ui.Buttons().First(b => b.onClick?.Operation == operation);
            g.Runtime.Ui.Pointer(g.Runtime.Ui.ClickablePoint(button)!.Value, false, wentDown: true, wentUp: true);
        }
        else g.Press(operation);
        g.Frame();
        Assert.Equal(opened, g.SceneName);
        var stand = g.Runtime.FindFirst<DragTurn>()!.gameObject;
        for (int f = 0; f < 10; f++)
        {
            float before = Yaw(stand);
            g.Frame();
            Assert.Equal(0.1f, MathF.Abs(Yaw(stand) - before), 3);
        }
    }

    [Fact]
    public void A_pointer_held_across_a_load_is_no_touch_on_the_new_screen_until_let_go()
    {
        GameObject stand = null!;
        var g = SceneFixture.Open(b => stand = b.Create("Turntable").AddComponent<camround>().gameObject);
        var input = g.Runtime.Input;
        input.SetPointer(true);
        g.Frame();
        g.Runtime.Scenes.LoadScene(SceneFixture.Name);
        g.Frame();
        Assert.False(input.GetMouseButton(0));
        float y = Yaw(stand);
        input.MouseX = 3;
        g.Frame();
        Assert.Equal(y + 0.1f, Yaw(stand), 3); // still the slow turn: the drag is not this screen's
        input.SetPointer(false);
        Assert.False(input.GetMouseButtonUp(0));
        g.Frame();
        input.SetPointer(true);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        y = Yaw(stand);
        g.Frame();
        Assert.Equal(y, Yaw(stand), 4); // a touch of its own stops it
    }
}

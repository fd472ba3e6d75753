using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Shell;

/// <summary>The menus keep every button clear of where the banners go, at any window shape.</summary>
public sealed class MenuLayoutTests
{
    public static readonly TheoryData<string, int, int> Screens = Cases();

    static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "Mainmenu", "Mode", "Garadge", "Level", "Level2" })
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (2560, 1080), (1280, 1024) })
                data.Add(scene, w, h);
        return data;
    }

    static bool Overlaps(UiBox a, float x, float y, float w, float h) =>
        a.X < x + w && a.X + a.W > x && a.Y < y + h && a.Y + a.H > y;

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_lies_under_the_top_banner_or_the_bottom_left_rectangle(string scene, int width, int height)
    {
        var game = SceneFixture.Game();
        game.Load(scene);
        var ui = game.Runtime.Ui;
        ui.SetScreen(width, height);
        float cw = ui.CanvasWidth, ch = ui.CanvasHeight;
        var buttons = SceneFixture.AllButtons(game.Runtime);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var box = ui.Box(b.gameObject.GetComponent<UiRect>()!);
            string what = $"{b.gameObject.Name} ({b.onClick}) at {box}";
            Assert.False(Overlaps(box, 0, 0, cw, MenuKit.BannerBottom), $"{what} is under the top banner");
            Assert.False(Overlaps(box, 0, ch - MenuKit.RectangleBanner.Y, MenuKit.RectangleBanner.X, MenuKit.RectangleBanner.Y), $"{what} is under the rectangle banner");
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.W <= cw && box.Y + box.H <= ch, $"{what} is off the screen");
        }
    }

    [Theory]
    [InlineData("Mainmenu")]
    [InlineData("Mode")]
    [InlineData("Garadge")]
    [InlineData("Level")]
    [InlineData("Level2")]
    public void Each_menu_shows_a_3D_view_behind_its_buttons(string scene)
    {
        var game = SceneFixture.Game();
        game.Load(scene);
        var r = game.Runtime.Rendering;
        Assert.True(r.Settings.Draw3D);
        Assert.NotNull(r.RenderingCamera);
        Assert.True(r.Renderers.Count > 20);
    }
}

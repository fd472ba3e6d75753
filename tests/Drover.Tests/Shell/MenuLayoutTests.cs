/*
 * Loads the menu and driving scenes at several window shapes and checks that the places kept for
 * ad banners stay free of controls. The layout theories set the screen size, take each element's
 * box in canvas units and test it against the top strip and the bottom left rectangle given by
 * MenuKit. Those checks are plain geometry and need no banner on screen. The last test shows real
 * banners and asks the interface itself whether each driving control can still be clicked.
 */
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Gameplay;
using Drover.Game.Mode1;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;
using Drover.Tests.Ads;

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

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: a box from 0 to
    /// 10 is clear of one that starts at 10.
    /// </summary>
    static bool Overlaps(UiBox a, float x, float y, float w, float h) =>
        a.X < x + w && a.X + a.W > x && a.Y < y + h && a.Y + a.H > y;

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_lies_under_the_top_banner_or_the_bottom_left_rectangle(string scene, int width, int height)
    {
        var game = SceneFixture.Game();
        game.Load(scene);
        var ui = game.Runtime.Ui;
        // The size must be set before the canvas size and the boxes are read, since both follow
        // from the window shape.
        ui.SetScreen(width, height);
        float cw = ui.CanvasWidth, ch = ui.CanvasHeight;
        var buttons = SceneFixture.AllButtons(game.Runtime);
        // Without this, a scene in which no button was found would pass the loop unchecked.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var box = ui.Box(b.gameObject.GetComponent<UiRect>()!);
            string what = $"{b.gameObject.Name} ({b.onClick}) at {box}";
            Assert.False(Overlaps(box, 0, 0, cw, MenuKit.BannerBottom), $"{what} is under the top banner");
            // y grows downwards, so the rectangle begins its own height above the canvas bottom.
            // With a canvas 720 high and a rectangle 250 high, it would cover y from 470 to 720.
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
        // A camera and the 3D setting alone could still show an empty view; the count requires a
        // furnished one.
        Assert.True(r.Renderers.Count > 20);
    }

    /// <summary>
    /// Must stay above GameplayScreens. Static fields are initialised in the order they are
    /// written, and GameplayCases reads this array while that field is being filled, so a later
    /// place would leave it null there.
    /// </summary>
    static readonly (int w, int h)[] WindowShapes = { (1280, 720), (1024, 768), (2560, 1080), (1280, 1024), (720, 1280), (480, 270) };

    public static readonly TheoryData<string, int, int> GameplayScreens = GameplayCases();

    static TheoryData<string, int, int> GameplayCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "Gameplay", "Gameplay2" })
            foreach (var (w, h) in WindowShapes) data.Add(scene, w, h);
        return data;
    }

    /// <summary>Every drawn element of the driving screen: the driving interface, the Skip button and the panels' buttons.</summary>
    static IEnumerable<(GameObject element, UiBox box)> DrivingScreen(TestGame game)
    {
        var ui = game.Runtime.Ui;
        foreach (var root in game.Runtime.Scenes.Active!.RootObjects)
        {
            if (root.GetComponent<Canvas>() is null) continue;
            // On these two canvases images and texts count as elements too; on the others only
            // buttons do, so panel artwork may lie under a banner.
            bool hud = root.Name is "ui" or "SkipCanvas";
            var stack = new Stack<GameObject>(root.Children);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                // Children are pushed before any test on the object itself, so the children of a
                // skipped object are still visited. Hidden objects are visited as well.
                foreach (var c in o.Children) stack.Push(c);
                var rect = o.GetComponent<UiRect>();
                if (rect is null) continue;
                bool drawn = o.GetComponent<Button>() is not null || (hud && (o.GetComponent<Image>() is not null || o.GetComponent<Text>() is not null));
                if (!drawn) continue;
                var box = ui.Box(rect);
                // Full-screen dimmers and fades are not controls.
                if (box.W >= ui.CanvasWidth - 1 && box.H >= ui.CanvasHeight - 1) continue;
                yield return (o, box);
            }
        }
    }

    [Theory]
    [MemberData(nameof(GameplayScreens))]
    public void Nothing_of_the_driving_screen_lies_under_the_top_banner_or_the_bottom_left_rectangle(string scene, int width, int height)
    {
        var game = SceneFixture.Game();
        game.Load(scene);
        var ui = game.Runtime.Ui;
        ui.SetScreen(width, height);
        float cw = ui.CanvasWidth, ch = ui.CanvasHeight;
        // The boxes are computed while the list is filled, so this has to come after SetScreen.
        var elements = DrivingScreen(game).ToList();
        // Requires well-known elements by name, so that a renamed canvas or a gap in the search
        // cannot make the loop below pass on too few elements.
        foreach (var name in new[] { "SkipButton", "HudLevelBadge", "Speedometer", "PauseButton", "HornButton" })
            Assert.Contains(elements, e => e.element.Name == name);
        if (scene == "Gameplay")
            foreach (var name in new[] { "Left", "Gas", "Wheel", "TiltGauge", "Go", "Resume" })
                Assert.Contains(elements, e => e.element.Name == name);
        foreach (var (o, box) in elements)
        {
            string what = $"{o.Parent?.Name}/{o.Name} at {box}";
            Assert.False(Overlaps(box, 0, 0, cw, MenuKit.BannerBottom), $"{what} is under the top banner");
            Assert.False(Overlaps(box, 0, ch - MenuKit.RectangleBanner.Y, MenuKit.RectangleBanner.X, MenuKit.RectangleBanner.Y), $"{what} is under the rectangle banner");
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.W <= cw && box.Y + box.H <= ch, $"{what} is off the screen");
        }
    }

    /// <summary>
    /// Walks up the parents from the object itself, so an object counts as being under itself.
    /// </summary>
    static bool Under(GameObject o, GameObject root)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == root) return true;
        return false;
    }

    [Fact]
    public void With_both_banners_up_every_driving_control_can_be_pressed_at_its_centre()
    {
        // This game fills its ads, unlike the one from SceneFixture, so there are real banners
        // that can cover a control.
        var game = AdsKit.NewGame();
        game.Run(5);
        AdsManager.instance!.showAdmobAdpativeBannerTop();
        AdsManager.instance.showAdMobRectangleBannerBottomLeft();
        game.Run(2);
        // Both banners must be showing before the scene is loaded, or the test would prove nothing
        // about covered buttons.
        Assert.Equal(2, AdsManager.instance.VisibleBannerSlots().Count());
        game.Load("Gameplay");
        var gm = game.Script<GameManager>();
        // The instruction panel is hidden first so that it cannot be what covers the controls.
        gm.instructionpanel[0].SetActive(false);
        var ui = game.Runtime.Ui;
        foreach (var (w, h) in WindowShapes)
            foreach (var scheme in new[] { MobileController.TouchScreen, MobileController.Tilt, MobileController.SteeringWheel })
            {
                ui.SetScreen(w, h);
                VehicleSettings.Of(game.Runtime).mobileController = scheme;
                // The frame lets the interface react to the new scheme before its buttons are
                // listed.
                game.Frame();
                var shown = ui.Buttons().Where(b => b.interactable && Under(b.gameObject, gm.ui)).ToList();
                // A scheme that showed few or no controls would otherwise pass the loop below
                // almost unchecked.
                Assert.True(shown.Count >= 3, $"{shown.Count} controls shown");
                foreach (var b in shown)
                    Assert.True(ui.ClickablePoint(b) is not null, $"{b.gameObject.Name} is covered at {w}x{h} with {scheme}");
            }
        // Runs with the last shape and scheme of the loops, 480x270 with the steering wheel. A
        // null result means the press went through, which the open pause panel confirms.
        Assert.Null(game.Runtime.Ui.Press(nameof(GameManager.Pause), null));
        Assert.True(gm.pause_p.ActiveSelf);
    }
}

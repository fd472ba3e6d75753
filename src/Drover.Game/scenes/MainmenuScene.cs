using System.Numerics;
using Drover.Engine;
using Drover.Game.Shell;

namespace Drover.Game.Scenes;

/// <summary>The hub: the farm behind, play and garage on the right, rewards on the left, links along the bottom.</summary>
public static class MainmenuScene
{
    public static void Build(SceneBuilder b)
    {
        MenuBackdrop.Build(b, MenuBackdrop.MainMenu);
        var menu = b.Create("MainMenu").AddComponent<MainMenu>();

        var canvas = UiKit.Canvas(b, "Canvas");
        var logoBack = UiKit.Element(canvas, "LogoPlate", UiKit.TopCenter, new Vector2(0, 168), new Vector2(520, 140));
        var plate = UiKit.Paint(logoBack, Color.Rgba(0x16324F, 200), ImageShape.Rounded, 30f);
        plate.borderColor = Palette.PanelEdge;
        plate.borderWidth = 4f;
        plate.raycastTarget = false;
        UiKit.Label(logoBack, "Logo", "DROVER", UiKit.TopCenter, new Vector2(0, 56), new Vector2(480, 100), 88f, Palette.Title, bold: true);
        UiKit.Label(logoBack, "Tagline", "Animal Transport Trucks", UiKit.BottomCenter, new Vector2(0, -22), new Vector2(480, 34), 26f, Palette.TextLight, bold: true);

        menu.totalCoins = MenuKit.Coins(canvas);

        // The cross-promotion tile, top left under the banner.
        MenuKit.IconLabelButton(canvas, "CrossPromo", "truck", "NEW: Hill Hauler", UiKit.TopLeft, new Vector2(170, MenuKit.TopRowY), new Vector2(290, 76),
            menu, nameof(MainMenu.Addbtn), Palette.Secondary.Scale(0.85f), 24f);

        // Rewards on the left, above the rectangle banner's corner.
        var reward = MenuKit.IconLabelButton(canvas, "DailyReward", "gift", "DAILY REWARD", UiKit.MiddleLeft, new Vector2(170, -60), new Vector2(290, 100),
            menu, nameof(MainMenu.Dailyreward), Color.Rgb(0xE94F8A), 28f);
        reward.gameObject.AddComponent<MenuPulse>().amount = 0.025f;
        var doubler = MenuKit.IconLabelButton(canvas, "CoinDoubler", "video", "+500 COINS", UiKit.MiddleLeft, new Vector2(170, 60), new Vector2(290, 100),
            menu, nameof(MainMenu.coinsdouble), Palette.Calm, 28f);
        var freeTag = UiKit.Element(doubler.gameObject, "FreeTag", UiKit.TopRight, new Vector2(-12, -6), new Vector2(84, 34));
        var ft = UiKit.Paint(freeTag, Palette.Coin, ImageShape.Rounded, 14f);
        ft.raycastTarget = false;
        UiKit.Label(freeTag, "Text", "FREE", UiKit.Center, Vector2.Zero, new Vector2(80, 30), 20f, Palette.Ink, bold: true).shadow = false;

        // Play and garage on the right.
        var play = MenuKit.IconLabelButton(canvas, "PlayButton", "play", "PLAY", UiKit.MiddleRight, new Vector2(-210, -40), new Vector2(340, 130),
            menu, nameof(MainMenu.play), Palette.Grass.Scale(0.92f), 60f);
        play.gameObject.AddComponent<MenuPulse>();
        MenuKit.IconLabelButton(canvas, "GarageButton", "garage", "GARAGE", UiKit.MiddleRight, new Vector2(-210, 100), new Vector2(340, 96),
            menu, nameof(MainMenu.Garadge), Palette.Primary, 40f);

        // Links and panels along the bottom right, clear of the rectangle banner.
        float y = -64;
        UiKit.IconButton(canvas, "ExitButton", "power", UiKit.BottomRight, new Vector2(-70, y), 84, menu, nameof(MainMenu.exitpanelopen), color: Palette.Danger);
        UiKit.IconButton(canvas, "SettingsButton", "settings", UiKit.BottomRight, new Vector2(-170, y), 84, menu, nameof(MainMenu.seting), color: Palette.Calm);
        UiKit.IconButton(canvas, "RateButton", "star", UiKit.BottomRight, new Vector2(-270, y), 84, menu, nameof(MainMenu.rateus), color: Palette.Coin.Scale(0.9f));
        UiKit.IconButton(canvas, "PrivacyButton", "info", UiKit.BottomRight, new Vector2(-370, y), 84, menu, nameof(MainMenu.privacygame), color: Palette.Secondary.Scale(0.85f));
        UiKit.Button(canvas, "MoreGamesButton", "MORE GAMES", UiKit.BottomRight, new Vector2(-545, y), new Vector2(230, 72), menu, nameof(MainMenu.moregame), color: Palette.Primary.Scale(0.9f), fontSize: 26f);

        Settings(canvas, menu);
        Exit(canvas, menu);

        // Covers everything during the opening pause; the last child, so it is on top.
        var loading = UiKit.Fill(canvas, "adloadingpanel");
        UiKit.Paint(loading, Color.Rgb(0x123A5E), ImageShape.Rect);
        UiKit.Label(loading, "Title", "DROVER", UiKit.Center, new Vector2(0, -90), new Vector2(700, 110), 96f, Palette.Title, bold: true);
        UiKit.Label(loading, "Text", "Warming up the engine...", UiKit.Center, new Vector2(0, 0), new Vector2(700, 50), 32f, Palette.TextLight, bold: true);
        MenuKit.Icon(loading, "Spinner", "spinner", UiKit.Center, new Vector2(0, 90), 72, Palette.TextLight);
        menu.adloadingpanel = loading;
    }

    static void Settings(GameObject canvas, MainMenu menu)
    {
        var (overlay, panel) = MenuKit.Dialog(canvas, "seting_panel", new Vector2(820, 450), "Settings", menu, nameof(MainMenu.setingclose));
        menu.seting_panel = overlay;

        UiKit.Label(panel, "SoundTitle", "SOUND", UiKit.TopLeft, new Vector2(150, 105), new Vector2(220, 40), 30f, Palette.Title, TextAlign.Left, bold: true);
        MenuKit.IconLabelButton(panel, "SoundOn", "sound", "ON", UiKit.TopCenter, new Vector2(-10, 105), new Vector2(200, 72), menu, nameof(MainMenu.SoundOn), Palette.Grass.Scale(0.9f), 30f);
        MenuKit.IconLabelButton(panel, "SoundOff", "mute", "OFF", UiKit.TopCenter, new Vector2(220, 105), new Vector2(200, 72), menu, nameof(MainMenu.SoundOff), Palette.Locked, 30f);

        UiKit.Label(panel, "ControlsTitle", "CONTROLS", UiKit.TopLeft, new Vector2(150, 185), new Vector2(220, 40), 30f, Palette.Title, TextAlign.Left, bold: true);
        var bars = new GameObject[2];
        var choices = new (string name, string icon, string label, string op)[]
        {
            ("Steering", "wheel", "WHEEL", nameof(MainMenu.setcontrolsStearing)),
            ("Arrows", "right", "ARROWS", nameof(MainMenu.setcontrolsarrow)),
            ("Tilt", "phone", "TILT", nameof(MainMenu.setcontrolsGyro)),
        };
        for (int i = 0; i < choices.Length; i++)
        {
            var (name, icon, label, op) = choices[i];
            var x = -230 + i * 230;
            var tile = MenuKit.Card(panel, name, icon, label, "", UiKit.TopCenter, new Vector2(x, 285), new Vector2(200, 140), menu, op, Palette.Calm.Scale(0.95f));
            if (i < bars.Length)
            {
                // The selector bar under the chosen tile.
                var bar = UiKit.Element(panel, $"SelectedBar{i}", UiKit.TopCenter, new Vector2(x, 374), new Vector2(180, 14));
                var img = UiKit.Paint(bar, Palette.Coin, ImageShape.Rounded, 7f);
                img.raycastTarget = false;
                bars[i] = bar;
            }
            _ = tile;
        }
        // The package starts on the touch-screen arrows, so their bar shows until a choice is made.
        bars[0].SetActive(false);
        menu.selectedbars = bars;
    }

    static void Exit(GameObject canvas, MainMenu menu)
    {
        var (overlay, panel) = MenuKit.Dialog(canvas, "exitpanel", new Vector2(620, 340), "Leaving?", menu, nameof(MainMenu.exitpanelclose));
        menu.exitpanel = overlay;
        UiKit.Label(panel, "Body", "The animals will miss you! Do you really want to quit?", UiKit.Center, new Vector2(0, -20), new Vector2(520, 90), 28f, Palette.TextLight, wrap: true);
        UiKit.Button(panel, "QuitButton", "QUIT", UiKit.BottomCenter, new Vector2(-130, -60), new Vector2(220, 76), menu, nameof(MainMenu.quit), color: Palette.Danger, fontSize: 32f);
        UiKit.Button(panel, "StayButton", "STAY", UiKit.BottomCenter, new Vector2(130, -60), new Vector2(220, 76), menu, nameof(MainMenu.exitpanelclose), color: Palette.Grass.Scale(0.9f), fontSize: 32f);
    }
}

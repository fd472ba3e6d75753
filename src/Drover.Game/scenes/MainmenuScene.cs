using System.Numerics;
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Shell;
using Drover.Platform.Vehicle;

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
        UiKit.FocusFirst(canvas, play);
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
        var (overlay, frame) = MenuKit.Dialog(canvas, "seting_panel", SettingsPanelScene.Size, "Settings", menu, nameof(MainMenu.setingclose));
        menu.seting_panel = overlay;
        var look = overlay.AddComponent<SettingsLook>();
        var pages = SettingsPanelScene.Build(overlay, frame);

        // The menu's own choices, on the first page: sound (beside the volumes) and the touch scheme.
        var panel = pages.general;
        float y0 = SettingsPanelScene.FirstRow;
        UiKit.Label(panel, "SoundTitle", "SOUND", UiKit.TopLeft, new Vector2(170, y0), new Vector2(240, 40), 28f, Palette.Title, TextAlign.Left, bold: true);
        var on = MenuKit.IconLabelButton(panel, "SoundOn", "sound", "ON", UiKit.TopCenter, new Vector2(-235, y0), new Vector2(150, 56), menu, nameof(MainMenu.SoundOn), SettingsLook.Chosen, 26f);
        var off = MenuKit.IconLabelButton(panel, "SoundOff", "mute", "OFF", UiKit.TopCenter, new Vector2(-75, y0), new Vector2(150, 56), menu, nameof(MainMenu.SoundOff), SettingsLook.NotChosen, 26f);
        look.sound = new[] { (on.gameObject.GetComponent<Image>()!, Tick(on.gameObject)), (off.gameObject.GetComponent<Image>()!, Tick(off.gameObject)) };

        UiKit.Label(panel, "ControlsTitle", "TOUCH CONTROLS", UiKit.TopLeft, new Vector2(250, y0 + 240), new Vector2(400, 40), 28f, Palette.Title, TextAlign.Left, bold: true);
        var bars = new GameObject[2];
        var choices = new (string name, string icon, string label, string op, MobileController scheme)[]
        {
            ("Steering", "wheel", "WHEEL", nameof(MainMenu.setcontrolsStearing), MobileController.SteeringWheel),
            ("Arrows", "right", "ARROWS", nameof(MainMenu.setcontrolsarrow), MobileController.TouchScreen),
            ("Tilt", "phone", "TILT", nameof(MainMenu.setcontrolsGyro), MobileController.Tilt),
        };
        look.schemes = new (MobileController, Image, GameObject, GameObject)[choices.Length];
        float ty = y0 + 324;
        for (int i = 0; i < choices.Length; i++)
        {
            var (name, icon, label, op, scheme) = choices[i];
            var x = -230 + i * 230;
            var tile = MenuKit.Card(panel, name, icon, label, "", UiKit.TopCenter, new Vector2(x, ty), new Vector2(200, 116), menu, op, SettingsLook.NotChosen);
            // The underline of the chosen tile. The menu's own selector bars (wheel, arrows) sit in it, so a bar
            // the menu leaves shown is seen only while its scheme is the one in use.
            var slot = UiKit.Fill(panel, $"{name}Underline");
            var bar = UiKit.Element(slot, i < bars.Length ? $"SelectedBar{i}" : "TiltBar", UiKit.TopCenter, new Vector2(x, ty + 72), new Vector2(180, 12));
            UiKit.Paint(bar, Palette.Coin, ImageShape.Rounded, 7f).raycastTarget = false;
            if (i < bars.Length) bars[i] = bar;
            look.schemes[i] = (scheme, tile.gameObject.GetComponent<Image>()!, Tick(tile.gameObject), slot);
        }
        // The package starts on the touch-screen arrows, so their bar shows until a choice is made.
        bars[0].SetActive(false);
        menu.selectedbars = bars;
    }

    /// <summary>A small tick in the top-right corner of a button, shown while its choice is the one in force.</summary>
    static GameObject Tick(GameObject button)
    {
        var badge = UiKit.Element(button, "Chosen", UiKit.TopRight, new Vector2(-4, 4), new Vector2(34, 34));
        var img = UiKit.Paint(badge, Palette.Coin, ImageShape.Circle);
        img.borderColor = Palette.TextLight;
        img.borderWidth = 2f;
        img.raycastTarget = false;
        MenuKit.Icon(badge, "Check", "check", UiKit.Center, Vector2.Zero, 24, Palette.Ink);
        badge.SetActive(false);
        return badge;
    }

    static void Exit(GameObject canvas, MainMenu menu)
    {
        var (overlay, panel) = MenuKit.Dialog(canvas, "exitpanel", new Vector2(620, 340), "Leaving?", menu, nameof(MainMenu.exitpanelclose));
        menu.exitpanel = overlay;
        // Leaving is a pause worth an ad: the panel carries the rectangle banner and asks for an interstitial.
        overlay.AddComponent<Bottombanner>();
        UiKit.Label(panel, "Body", "The animals will miss you! Do you really want to quit?", UiKit.Center, new Vector2(0, -20), new Vector2(520, 90), 28f, Palette.TextLight, wrap: true);
        UiKit.Button(panel, "QuitButton", "QUIT", UiKit.BottomCenter, new Vector2(-130, -60), new Vector2(220, 76), menu, nameof(MainMenu.quit), color: Palette.Danger, fontSize: 32f);
        UiKit.FocusFirst(overlay, UiKit.Button(panel, "StayButton", "STAY", UiKit.BottomCenter, new Vector2(130, -60), new Vector2(220, 76), menu, nameof(MainMenu.exitpanelclose), color: Palette.Grass.Scale(0.9f), fontSize: 32f));
    }
}

/// <summary>
/// Lights in the settings panel what is in force now: the sound choice (the listener is heard or not) and the
/// control scheme the trucks use; the other choices are dimmed.
/// </summary>
public sealed class SettingsLook : Behaviour
{
    public static readonly Color Chosen = Palette.Grass.Scale(0.9f);
    public static readonly Color NotChosen = Palette.Locked;

    /// <summary>The ON and OFF buttons' faces and ticks.</summary>
    internal (Image face, GameObject tick)[] sound = Array.Empty<(Image, GameObject)>();
    /// <summary>Each control tile: its scheme, face, tick and underline.</summary>
    internal (MobileController scheme, Image face, GameObject tick, GameObject underline)[] schemes = Array.Empty<(MobileController, Image, GameObject, GameObject)>();

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Show()
    {
        bool heard = Prefs.GetInt("Sound") != 1;
        for (int i = 0; i < sound.Length; i++) Light(sound[i].face, sound[i].tick, i == 0 ? heard : !heard);
        var inUse = VehicleSettings.Of(Runtime).mobileController;
        foreach (var (scheme, face, tick, underline) in schemes)
        {
            bool chosen = scheme == inUse;
            Light(face, tick, chosen);
            if (underline.ActiveSelf != chosen) underline.SetActive(chosen);
        }
    }

    static void Light(Image face, GameObject tick, bool chosen)
    {
        face.color = chosen ? Chosen : NotChosen;
        face.borderColor = (chosen ? Chosen : NotChosen).Scale(0.62f);
        if (tick.ActiveSelf != chosen) tick.SetActive(chosen);
    }
}

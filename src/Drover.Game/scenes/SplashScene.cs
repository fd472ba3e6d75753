/*
 * Builds the opening scene's object tree through the scene builder. Build adds the Splash and
 * Initialization components, lays out one canvas with the artwork, titles and spinner, then adds a
 * hidden privacy dialog whose buttons call back into the Splash component. It ends by adding the
 * ad content and calling MenuSounds, which wires two audio sources into MenuMusic.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Shell;

namespace Drover.Game.Scenes;

/// <summary>The first scene: the splash art, the privacy panel, analytics start-up, the ad manager and the menus' music.</summary>
public static class SplashScene
{
    public static void Build(SceneBuilder b)
    {
        var settings = b.Runtime.Rendering.Settings;
        // Set on the runtime's rendering settings, not on an object of this scene.
        settings.Draw3D = false;

        var root = b.Create("Splash");
        // Created before the dialog because both of its buttons take this component as their
        // target.
        var splash = root.AddComponent<Splash>();
        b.Create("Initialization").AddComponent<Initialization>();

        var canvas = UiKit.Canvas(b, "SplashCanvas");
        var sky = UiKit.Fill(canvas, "Backdrop");
        UiKit.Paint(sky, Color.Rgb(0x4FA3E8), ImageShape.Rect).icon = "splash";
        // The chained assignment above keeps no reference to the image, so it is fetched again to
        // replace the Rect shape with Icon.
        sky.GetComponent<Image>()!.shape = ImageShape.Icon;
        var title = UiKit.Label(canvas, "Title", "DROVER", UiKit.Center, new Vector2(0, -150), new Vector2(900, 150), 128f, Palette.Title, bold: true);
        title.shadow = true;
        UiKit.Label(canvas, "Tagline", "Animal Transport Truck Driving", UiKit.Center, new Vector2(0, -50), new Vector2(900, 50), 36f, Palette.TextLight, bold: true);
        var spinner = UiKit.Element(canvas, "Loading", UiKit.BottomCenter, new Vector2(0, -90), new Vector2(60, 60));
        var spin = UiKit.Paint(spinner, Palette.TextLight, ImageShape.Icon);
        spin.icon = "spinner";
        spin.raycastTarget = false;

        var (overlay, panel) = UiKit.Dialog(canvas, "PrivacyPanel", new Vector2(760, 420), "Privacy");
        UiKit.Label(panel, "Body",
            "We use advertising and anonymous analytics to keep Drover free. Read our privacy policy to learn what is collected and how it is used.",
            UiKit.Center, new Vector2(0, -30), new Vector2(640, 170), 26f, Palette.TextLight, wrap: true);
        // The handler is passed by name. Button centres are 320 apart and each is 280 wide, which
        // leaves a gap of 40.
        UiKit.Button(panel, "PrivacyButton", "Privacy Policy", UiKit.BottomCenter, new Vector2(-160, -70), new Vector2(280, 76), splash, nameof(Splash.privacy), color: Palette.Calm, fontSize: 28f);
        UiKit.FocusFirst(overlay, UiKit.Button(panel, "AcceptButton", "Accept", UiKit.BottomCenter, new Vector2(160, -70), new Vector2(280, 76), splash, nameof(Splash.Accept), color: Palette.Grass.Scale(0.9f), fontSize: 32f));
        // Hidden only once its contents are built; Splash gets the reference below.
        overlay.SetActive(false);
        splash.privacypanel = overlay;

        Ads.AdsSceneContent.AddTo(b);
        MenuSounds(b);
    }

    /// <summary>The menus' music and the button click, kept for the whole run.</summary>
    static void MenuSounds(SceneBuilder b)
    {
        var root = b.Create("MenuMusic");
        var menu = root.AddComponent<MenuMusic>();
        menu.music = b.Create("Music", root).AddComponent<AudioSource>();
        menu.music.clip = SoundBank.MenuMusic;
        menu.music.loop = true;
        menu.music.music = true;
        // Under the UI, not over it.
        menu.music.volume = 0.35f;
        // A separate source gives the click its own clip and volume beside the music.
        menu.click = b.Create("Click", root).AddComponent<AudioSource>();
        menu.click.clip = SoundBank.Click;
        menu.click.volume = 0.8f;
    }
}

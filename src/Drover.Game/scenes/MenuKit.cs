using System.Numerics;
using Drover.Engine;
using Drover.Game.Selection;

namespace Drover.Game.Scenes;

/// <summary>
/// The menus' shared layout on the reference canvas. The top adaptive banner takes the strip above
/// <see cref="BannerBottom"/>, and the rectangle banner the bottom-left <see cref="RectangleBanner"/>:
/// no button is placed in either.
/// </summary>
public static class MenuKit
{
    public const float BannerBottom = 92f;
    public static readonly Vector2 RectangleBanner = new(300, 250);
    /// <summary>Centre line of the top row (back, title, coins), just under the banner.</summary>
    public const float TopRowY = 140f;

    /// <summary>A screen canvas with its title on a plate; 3D shows behind it.</summary>
    public static GameObject Screen(SceneBuilder b, string title)
    {
        var canvas = UiKit.Canvas(b, "Canvas");
        var plate = UiKit.Element(canvas, "TitlePlate", UiKit.TopCenter, new Vector2(0, TopRowY), new Vector2(MathF.Max(420, title.Length * 36 + 90), 80));
        var img = UiKit.Paint(plate, Color.Rgba(0x16324F, 215), ImageShape.Rounded, 26f);
        img.borderColor = Palette.PanelEdge;
        img.borderWidth = 4f;
        img.raycastTarget = false;
        var t = UiKit.Label(plate, "Title", title, UiKit.Center, new Vector2(0, -2), new Vector2(plate.GetComponent<UiRect>()!.Size.X - 40, 70), 50f, Palette.Title, bold: true);
        t.shadow = true;
        return canvas;
    }

    /// <summary>The round back button at the top left, under the banner.</summary>
    public static Button Back(GameObject canvas, Behaviour target, string operation) =>
        UiKit.IconButton(canvas, "BackButton", "back", UiKit.TopLeft, new Vector2(70, TopRowY), 84, target, operation, color: Palette.Danger);

    /// <summary>The coin counter at the top right, under the banner.</summary>
    public static Text Coins(GameObject canvas) => UiKit.CoinCounter(canvas, "Coins", UiKit.TopRight, new Vector2(-145, TopRowY));

    /// <summary>A dialog that fades in, with a close cross in its corner bound to the given operation.</summary>
    public static (GameObject overlay, GameObject panel) Dialog(GameObject parent, string name, Vector2 size, string title, Behaviour closeTarget, string closeOperation)
    {
        var (overlay, panel) = UiKit.Dialog(parent, name, size, title);
        overlay.AddComponent<MenuFadeIn>();
        UiKit.IconButton(panel, "CloseButton", "close", UiKit.TopRight, new Vector2(-8, 8), 64, closeTarget, closeOperation, color: Palette.Danger);
        overlay.SetActive(false);
        return (overlay, panel);
    }

    /// <summary>The "no internet" dialog; its own button closes it.</summary>
    public static GameObject InternetPanel(GameObject parent, string body)
    {
        var (overlay, panel) = UiKit.Dialog(parent, "internetpanel", new Vector2(640, 360), "No Internet");
        overlay.AddComponent<MenuFadeIn>();
        var closer = overlay.AddComponent<MenuPanelCloser>();
        UiKit.IconButton(panel, "CloseButton", "close", UiKit.TopRight, new Vector2(-8, 8), 64, closer, nameof(MenuPanelCloser.Close), color: Palette.Danger);
        Icon(panel, "Icon", "info", UiKit.TopCenter, new Vector2(0, 115), 70, Palette.Coin);
        UiKit.Label(panel, "Body", body, UiKit.Center, new Vector2(0, 25), new Vector2(540, 90), 26f, Palette.TextLight, wrap: true);
        UiKit.Button(panel, "OkButton", "OK", UiKit.BottomCenter, new Vector2(0, -60), new Vector2(220, 72), closer, nameof(MenuPanelCloser.Close), color: Palette.Grass.Scale(0.9f), fontSize: 32f);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A full-screen loading cover with a spinner, a tip and a bar that fills over the given seconds.</summary>
    public static GameObject LoadingPanel(GameObject parent, string name, float seconds, string tip)
    {
        var overlay = UiKit.Fill(parent, name);
        UiKit.Paint(overlay, Color.Rgb(0x123A5E), ImageShape.Rect);
        var truck = UiKit.Element(overlay, "Truck", UiKit.Center, new Vector2(0, -120), new Vector2(150, 120));
        var ti = UiKit.Paint(truck, Palette.Primary, ImageShape.Icon);
        ti.icon = "truck";
        ti.raycastTarget = false;
        UiKit.Label(overlay, "Title", "LOADING", UiKit.Center, new Vector2(0, -20), new Vector2(600, 70), 52f, Palette.Title, bold: true);
        var track = UiKit.Element(overlay, "BarTrack", UiKit.Center, new Vector2(0, 60), new Vector2(620, 40));
        var tr = UiKit.Paint(track, Color.Rgba(0x000000, 120), ImageShape.Rounded, 20f);
        tr.borderColor = Palette.PanelEdge;
        tr.borderWidth = 3f;
        var fill = UiKit.Fill(track, "BarFill", 6);
        var fi = UiKit.Paint(fill, Palette.Grass, ImageShape.Rounded, 14f);
        fi.raycastTarget = false;
        var bar = overlay.AddComponent<MenuLoadingBar>();
        bar.fill = fi;
        bar.seconds = seconds;
        bar.percent = UiKit.Label(overlay, "Percent", "0%", UiKit.Center, new Vector2(0, 110), new Vector2(200, 40), 28f, Palette.TextLight, bold: true);
        UiKit.Label(overlay, "Tip", tip, UiKit.Center, new Vector2(0, 190), new Vector2(900, 40), 26f, Color.Rgb(0xBFD7EA));
        var spin = UiKit.Element(overlay, "Spinner", UiKit.BottomRight, new Vector2(-70, -70), new Vector2(64, 64));
        var si = UiKit.Paint(spin, Palette.TextLight, ImageShape.Icon);
        si.icon = "spinner";
        si.raycastTarget = false;
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// A lock that covers its whole button: a dark veil with a padlock. With a handler it takes the
    /// pointer itself (the level locks); without one, clicks pass to the button under it.
    /// </summary>
    public static GameObject LockCover(GameObject button, float padlockSize, Behaviour? target = null, string? operation = null, string caption = "", Vector2? padlockAt = null)
    {
        var cover = UiKit.Fill(button, "Lock");
        var veil = UiKit.Paint(cover, Color.Rgba(0x0B1220, 178), ImageShape.Rounded, 18f);
        if (target is not null && operation is not null)
        {
            veil.borderColor = Color.Rgb(0x0B1220);
            veil.borderWidth = 2f;
            cover.AddComponent<Button>().Bind(target, operation);
        }
        else veil.raycastTarget = false;
        var padlock = UiKit.Element(cover, "Padlock", UiKit.Center, padlockAt ?? new Vector2(0, caption.Length > 0 ? -padlockSize * 0.18f : 0), new Vector2(padlockSize, padlockSize));
        UiKit.Paint(padlock, Palette.Coin, ImageShape.Lock).raycastTarget = false;
        if (caption.Length > 0)
        {
            var tag = UiKit.Element(cover, "Tag", UiKit.BottomCenter, new Vector2(0, -20), new Vector2(MathF.Min(126, padlockSize * 2.2f), 30));
            var ti = UiKit.Paint(tag, Palette.Danger, ImageShape.Rounded, 12f);
            ti.raycastTarget = false;
            Icon(tag, "Video", "video", UiKit.MiddleLeft, new Vector2(20, 0), 22, Palette.TextLight);
            UiKit.Label(tag, "Text", caption, UiKit.MiddleLeft, new Vector2(74, 0), new Vector2(84, 26), 18f, Palette.TextLight, bold: true);
        }
        return cover;
    }

    /// <summary>An icon drawn by the host that does not take the pointer.</summary>
    public static Image Icon(GameObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var go = UiKit.Element(parent, name, anchor, position, new Vector2(size, size));
        var img = UiKit.Paint(go, color, ImageShape.Icon);
        img.icon = icon;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A big card button: a coloured face with an icon, a title and a line under it; <paramref name="firstChild"/> adds child 0.</summary>
    public static Button Card(GameObject parent, string name, string icon, string title, string line, Vector2 anchor, Vector2 position, Vector2 size,
        Behaviour target, string operation, Color color, object? argument = null, Action<GameObject>? firstChild = null)
    {
        var button = UiKit.Button(parent, name, "", anchor, position, size, target, operation, argument, color);
        var go = button.gameObject;
        firstChild?.Invoke(go);
        float iconSize = MathF.Min(size.Y * 0.42f, 110);
        Icon(go, "Icon", icon, UiKit.TopCenter, new Vector2(0, size.Y * 0.1f + iconSize / 2), iconSize, Palette.TextLight);
        UiKit.Label(go, "Title", title, UiKit.BottomCenter, new Vector2(0, -size.Y * 0.3f), new Vector2(size.X - 24, size.Y * 0.2f), MathF.Min(40f, size.Y * 0.16f), Palette.TextLight, bold: true);
        if (line.Length > 0)
        {
            // A deep shade of the face: light text on a bright orange or green card is hard to read.
            var l = UiKit.Label(go, "Line", line, UiKit.BottomCenter, new Vector2(0, -size.Y * 0.12f), new Vector2(size.X - 24, size.Y * 0.13f), MathF.Min(24f, size.Y * 0.1f), color.Scale(0.36f), bold: true);
            l.shadow = false;
        }
        return button;
    }

    /// <summary>A wide button with an icon at its left and a label.</summary>
    public static Button IconLabelButton(GameObject parent, string name, string icon, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Behaviour target, string operation, Color color, float fontSize = 30f, object? argument = null)
    {
        var button = UiKit.Button(parent, name, "", anchor, position, size, target, operation, argument, color);
        var go = button.gameObject;
        float s = size.Y * 0.56f;
        Icon(go, "Icon", icon, UiKit.MiddleLeft, new Vector2(size.Y * 0.55f, 0), s, Palette.TextLight);
        UiKit.Label(go, "Label", label, UiKit.MiddleLeft, new Vector2(size.Y * 0.95f + (size.X - size.Y * 0.95f) / 2 - 8, 0), new Vector2(size.X - size.Y * 0.95f - 8, size.Y - 8), fontSize, Palette.TextLight, bold: true);
        return button;
    }
}

/// <summary>Hides the panel it sits on: the panel's own close control.</summary>
public sealed class MenuPanelCloser : Behaviour
{
    public void Close() => gameObject.SetActive(false);
}

/// <summary>Fades its panel in each time it is shown.</summary>
public sealed class MenuFadeIn : Behaviour
{
    public float seconds = 0.18f;
    float shown;

    protected override void OnEnable()
    {
        shown = 0;
        var img = gameObject.GetComponent<Image>();
        if (img is not null) img.alpha = 0;
    }

    protected override void Update()
    {
        var img = gameObject.GetComponent<Image>();
        if (img is null || img.alpha >= 1f) return;
        // Real time, so a panel opened while the game is paused still appears.
        shown += Time.unscaledDeltaTime;
        img.alpha = MathUtil.Clamp01(shown / seconds);
    }
}

/// <summary>Fills a bar from empty to full over the seconds after its panel is shown.</summary>
public sealed class MenuLoadingBar : Behaviour
{
    public Image fill = null!;
    public Text? percent;
    public float seconds = 4.1f;
    float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0;
        shownPercent = -1;
        Show(0);
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Show(seconds <= 0 ? 1 : MathUtil.Clamp01(elapsed / seconds));
    }

    int shownPercent = -1;
    static readonly string[] percentTexts = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();

    void Show(float f)
    {
        fill.fillAmount = f;
        int pct = (int)(f * 100);
        if (percent is null || pct == shownPercent) return;
        shownPercent = pct;
        percent.text = percentTexts[Math.Clamp(pct, 0, 100)];
    }
}

/// <summary>Gently breathes a button so the eye finds it.</summary>
public sealed class MenuPulse : Behaviour
{
    public float amount = 0.035f;
    public float speed = 3f;
    float t;

    protected override void Update()
    {
        var rect = gameObject.GetComponent<UiRect>();
        if (rect is null) return;
        t += Time.unscaledDeltaTime;
        rect.scale = 1f + amount * MathF.Sin(t * speed);
    }
}

/// <summary>Shows the name and place in the list of the truck on the turntable.</summary>
public sealed class MenuTruckName : Behaviour
{
    public Text label = null!;
    public Text? position;
    public int count;
    int shown = -1;

    protected override void LateUpdate()
    {
        int i = Drover.Game.Gameplay.PlaySession.Of(Runtime).VehicleIndex;
        if (i == shown) return;
        shown = i;
        label.text = i >= 0 && i < TruckCatalog.Names.Length ? TruckCatalog.Names[i] : "";
        if (position is not null) position.text = $"{i + 1} / {count}";
    }
}

/*
 * Assembles interface trees in code, one GameObject per element, and holds the colours and anchors
 * they share. A screen starts from Canvas, which needs a SceneBuilder, and passes the result, or a
 * descendant, as the parent of everything else. Element and Fill make a child with its UiRect,
 * Paint gives it an Image, and the dialog, button and counter builders are layered on those.
 * Nothing is remembered between calls: the fields are read-only, so a screen must keep the
 * returned objects it wants to change later.
 */
using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Rgb(0x1D2433);
    public static readonly Color PanelFill = Color.Rgba(0x16324F, 236);
    public static readonly Color PanelEdge = Color.Rgb(0xFFD23F);
    public static readonly Color Dim = Color.Rgba(0x0B1220, 170);
    public static readonly Color Title = Color.Rgb(0xFFE27A);
    public static readonly Color TextLight = Color.Rgb(0xF7F9FC);
    public static readonly Color Primary = Color.Rgb(0xFF9F1C);
    public static readonly Color Secondary = Color.Rgb(0x2EC4B6);
    public static readonly Color Danger = Color.Rgb(0xE63946);
    public static readonly Color Calm = Color.Rgb(0x3A86FF);
    public static readonly Color Grass = Color.Rgb(0x7CC94B);
    public static readonly Color Locked = Color.Rgb(0x5C6B7A);
    public static readonly Color Coin = Color.Rgb(0xFFC933);
}

/// <summary>Builds the game's UI elements in one style: rounded panels, chunky buttons, shadowed labels.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent, with x running from 0 at the left to 1 at the right and
    /// y from 0 at the top to 1 at the bottom.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);

    /// <summary>A screen-filling canvas.</summary>
    public static GameObject Canvas(SceneBuilder b, string name, int sortOrder = 0)
    {
        var go = b.Create(name);
        go.AddComponent<Engine.Canvas>().sortOrder = sortOrder;
        go.AddComponent<UiRect>().Fill();
        return go;
    }

    /// <summary>A bare element placed by anchor, position and size.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Place(anchor, position, size);
        return go;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Fill(margin);
        return go;
    }

    /// <summary>
    /// Colour, shape and radius are overwritten on each call, defaults included, while border, icon
    /// and raycastTarget keep their values. Callers therefore set those on the returned Image.
    /// </summary>
    public static Image Paint(GameObject go, Color color, ImageShape shape = ImageShape.Rounded, float radius = 14f)
    {
        // Reusing an existing Image lets an element be repainted without gaining a second one.
        var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>A full-screen dimmer that blocks the pointer, holding a framed panel in the middle.</summary>
    public static (GameObject overlay, GameObject panel) Dialog(GameObject parent, string name, Vector2 size, string title)
    {
        // The overlay is the root of the whole dialog, so hiding or removing it takes the panel
        // along; content belongs under the panel.
        var overlay = Fill(parent, name);
        // Rect replaces Paint's rounded default, which would leave the screen's corners undimmed.
        Paint(overlay, Palette.Dim, ImageShape.Rect);
        // The keyboard's and pad's focus stays on the dialog while it is up.
        overlay.AddComponent<FocusScope>();
        var panel = Element(overlay, "Frame", Center, Vector2.Zero, size);
        var img = Paint(panel, Palette.PanelFill, ImageShape.Rounded, 22f);
        img.borderColor = Palette.PanelEdge;
        img.borderWidth = 4f;
        // An empty title gives a panel without a banner; null throws here.
        if (title.Length > 0)
        {
            // The banner is 80 narrower than the panel, up to 420: a panel 400 wide gets 320, and
            // one of 500 or more gets 420.
            var banner = Element(panel, "TitleBar", TopCenter, new Vector2(0, 6), new Vector2(MathF.Min(size.X - 80, 420), 64));
            Paint(banner, Palette.Primary, ImageShape.Rounded, 18f).borderColor = Color.Rgb(0xB85C00);
            // Paint has just ensured that the Image exists, so the lookup can't give null.
            banner.GetComponent<Image>()!.borderWidth = 3f;
            Label(banner, "Title", title, Center, Vector2.Zero, new Vector2(400, 60), 34f, Palette.TextLight, bold: true);
        }
        return (overlay, panel);
    }

    /// <summary>Where the keyboard's and pad's focus lands when the panel (or screen) comes up.</summary>
    public static Button FocusFirst(GameObject scope, Button first)
    {
        (scope.GetComponent<FocusScope>() ?? scope.AddComponent<FocusScope>()).first = first;
        // Handing the button back lets a creation call be wrapped in this one. For a dialog, pass
        // the overlay, whose FocusScope is then reused.
        return first;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
    {
        var go = Element(parent, name, anchor, position, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        // A default parameter must be a compile-time constant, which a Palette colour is not, so
        // null stands for TextLight.
        t.color = color ?? Palette.TextLight;
        t.alignment = align;
        t.bold = bold;
        t.wrap = wrap;
        return t;
    }

    /// <summary>A chunky rounded button with a label, bound to an operation of a script.</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Behaviour target, string operation, object? argument = null, Color? color = null, float fontSize = 30f)
    {
        var go = Element(parent, name, anchor, position, size);
        // The radius is a third of the height, capped at 18: a height of 45 gives 15, and from 54
        // up it stays 18.
        var img = Paint(go, color ?? Palette.Primary, ImageShape.Rounded, MathF.Min(18f, size.Y / 3));
        // Deriving the edge from the fill keeps the two matched for whatever colour is passed.
        img.borderColor = (color ?? Palette.Primary).Scale(0.62f);
        img.borderWidth = 3f;
        var b = go.AddComponent<Button>();
        // The operation is passed as a string, so the compiler won't catch a name that no longer
        // matches the target.
        b.Bind(target, operation, argument);
        // An empty label creates no text child; null throws here.
        if (label.Length > 0)
        {
            var t = go.CreateChild("Label");
            // Filling the button, instead of taking a fixed size, makes the text area follow the
            // button's own.
            t.AddComponent<UiRect>().Fill(4);
            var text = t.AddComponent<Text>();
            text.text = label;
            text.fontSize = fontSize;
            text.bold = true;
            text.color = Palette.TextLight;
        }
        return b;
    }

    /// <summary>A round button that shows an icon drawn by the host.</summary>
    public static Button IconButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 position, float diameter,
        Behaviour target, string operation, object? argument = null, Color? color = null)
    {
        var go = Element(parent, name, anchor, position, new Vector2(diameter, diameter));
        var img = Paint(go, color ?? Palette.Calm, ImageShape.Circle);
        img.borderColor = Palette.TextLight;
        img.borderWidth = 3f;
        var b = go.AddComponent<Button>();
        b.Bind(target, operation, argument);
        // The margin scales with the button: a diameter of 100 gives 22 a side, leaving 56 for the
        // icon.
        var i = Fill(go, "Icon", diameter * 0.22f);
        var iconImage = Paint(i, Palette.TextLight, ImageShape.Icon);
        iconImage.icon = icon;
        // The icon covers the middle of the button, so it must let the pointer through to the
        // circle beneath.
        iconImage.raycastTarget = false;
        return b;
    }

    /// <summary>A coin counter: a pill with a coin icon and a number label, returned for the screen to fill.</summary>
    public static Text CoinCounter(GameObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var pill = Element(parent, name, anchor, position, new Vector2(230, 56));
        // The radius is half the height of 56, which makes the ends semicircles; change both
        // together.
        var img = Paint(pill, Color.Rgba(0x0B1220, 190), ImageShape.Rounded, 28f);
        img.borderColor = Palette.Coin;
        img.borderWidth = 3f;
        // Both images of the counter ignore the pointer, as it only displays a number.
        img.raycastTarget = false;
        var coin = Element(pill, "Coin", MiddleLeft, new Vector2(28, 0), new Vector2(44, 44));
        Paint(coin, Palette.Coin, ImageShape.Coin).raycastTarget = false;
        // Left alignment makes a longer number grow away from the coin. The text stays "0" until
        // the screen writes to it.
        return Label(pill, "Amount", "0", MiddleLeft, new Vector2(135, 0), new Vector2(150, 50), 32f, Palette.Title, TextAlign.Left, bold: true);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Drover.Engine;
using Raylib_cs;
using EColor = Drover.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Drover.Host.Window;

/// <summary>Draws the runtime's UI: canvases in order, each element's shape, icon and text, with button feedback.</summary>
sealed unsafe class UiRenderer : IDisposable
{
    readonly Runtime runtime;
    readonly Font regular, bold;
    readonly Dictionary<Engine.Texture, (Texture2D tex, int version)> textures = new(ReferenceEqualityComparer.Instance);
    // Wrapped texts' lines, as character ranges in a shared pool, so that a text first shown makes no strings.
    const int MaxWrapped = 512;
    readonly Dictionary<(string text, bool bold, float size, float width), (int first, int count, float widest)> wrapped = new(MaxWrapped);
    int[] lineStart = new int[4096], lineEnd = new int[4096];
    int linesUsed;
    // The UTF-8 of the piece of text being measured or drawn.
    byte* utf8;
    int utf8Size;
    float scale = 1;
    readonly UiSprites sprites;
    Scene? lastScene;

    /// <param name="cacheSprites">
    /// Whether still elements are drawn once into a render texture; off where the screen is multisampled, since
    /// the texture is not and edges would lose their smoothing.
    /// </param>
    public UiRenderer(Runtime runtime, FontLoader fonts, bool cacheSprites = true)
    {
        this.runtime = runtime;
        (regular, bold) = fonts.Finish();
        sprites = new UiSprites(cacheSprites);
    }

    /// <summary>A second renderer (a replay's runtime) that draws with the fonts of the first, which stay the first's.</summary>
    public UiRenderer(Runtime runtime, UiRenderer fontsOf, bool cacheSprites = true)
    {
        this.runtime = runtime;
        (regular, bold) = (fontsOf.regular, fontsOf.bold);
        borrowedFonts = true;
        sprites = new UiSprites(cacheSprites);
    }

    readonly bool borrowedFonts;

    /// <summary>Whether still elements are kept as sprites (a switch for measuring and comparing).</summary>
    public bool KeepSprites { get => sprites.Enabled; set => sprites.Enabled = value; }

    public (long blitted, long live, long rendered) TakeSpriteCounts() => sprites.TakeCounts();

    public bool FontsLoaded => regular.BaseSize == FontLoader.Size && bold.BaseSize == FontLoader.Size;

    /// <summary>Draws one canvas alone (the photo mode's line over a picture with no interface).</summary>
    public void DrawOnly(GameObject canvas)
    {
        scale = runtime.Ui.Scale;
        sprites.BeginFrame(false);
        DrawTree(canvas, 1f, false);
        sprites.EndFrame();
    }

    public void Draw()
    {
        scale = runtime.Ui.Scale;
        var active = runtime.Scenes.Active;
        sprites.BeginFrame(!ReferenceEquals(active, lastScene));
        lastScene = active;
        if (++frame % 600 == 0) nodes.Clear();
        var canvases = runtime.Ui.DrawOrder();
        for (int i = 0; i < canvases.Count; i++) DrawTree(canvases[i].gameObject, 1f, false);
        sprites.EndFrame();
        DrawFocus();
    }

    /// <summary>The keyboard's and pad's focus: a bright ring that breathes around the focused button, over everything.</summary>
    void DrawFocus()
    {
        var focus = runtime.Ui.Focus;
        if (!focus.Visible || focus.Current is not { } b || !b.gameObject.ActiveInHierarchy || b.gameObject.GetComponent<UiRect>() is not { } rect) return;
        var box = runtime.Ui.Box(rect);
        float pulse = 0.5f + 0.5f * MathF.Sin((float)Raylib.GetTime() * 5f);
        float grow = 7f + 3f * pulse;
        var r = Px(new UiBox(box.X - grow, box.Y - grow, box.W + grow * 2, box.H + grow * 2));
        bool round = b.gameObject.GetComponent<Engine.Image>()?.shape == ImageShape.Circle;
        float roundness = round ? 1f : Math.Clamp(36f * scale / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0.05f, 1f);
        var outer = new Rectangle(r.X - 3 * scale, r.Y - 3 * scale, r.Width + 6 * scale, r.Height + 6 * scale);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 16, 3f * scale, new RColor(29, 36, 51, 210));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 16, 7f * scale, new RColor((byte)255, (byte)(200 + 40 * pulse), (byte)40, (byte)255));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X + 7 * scale, r.Y + 7 * scale, r.Width - 14 * scale, r.Height - 14 * scale), roundness, 16, 2f * scale, new RColor(255, 255, 255, 200));
    }

    void DrawTree(GameObject o, float alpha, bool disabled)
    {
        if (!o.ActiveInHierarchy) return;
        if (sprites.Enabled && !inGroup && o.ChildCount > 0)
        {
            var n = Measure(o, alpha, disabled);
            float w = n.X1 - n.X0, h = n.Y1 - n.Y0;
            // A still element and its children as one sprite, where they overlap enough that its one layer has
            // fewer pixels than their own sprites together.
            if (n.Keepable && w > 0 && h > 0 && w * h < n.Area * 0.9f)
            {
                var look = new Look(n.X0, n.Y0, n.X1, n.Y1, scale, GroupKind, default, default, 0, 0, 0, 0, 1, null, 0, n.Hash);
                if (sprites.TryBlit(o, look, out bool stable)) return;
                if (stable && sprites.BeginSprite(o, (int)MathF.Floor(n.X0), (int)MathF.Floor(n.Y0), (int)MathF.Ceiling(n.X1), (int)MathF.Ceiling(n.Y1)))
                {
                    inGroup = true;
                    DrawNode(o, alpha, disabled);
                    inGroup = false;
                    sprites.EndSprite(o);
                    return;
                }
            }
        }
        DrawNode(o, alpha, disabled);
    }

    const int GroupKind = 200;
    // While a group is drawn into the page: its members are drawn as they are.
    bool inGroup;
    int frame;

    /// <summary>What a shown object draws itself: its image and text, where and in which colours.</summary>
    struct NodeDraw
    {
        public Engine.Image? Image;
        public Text? Text;
        public Rectangle R;
        public EColor ImageColor;
    }

    /// <summary>The object's own drawing, with the opacity and disabled state its children inherit.</summary>
    NodeDraw Prepare(GameObject o, ref float alpha, ref bool disabled)
    {
        var d = default(NodeDraw);
        var rect = o.GetComponent<UiRect>();
        var button = o.GetComponent<Button>();
        if (button is not null && !button.interactable) disabled = true;
        if (rect is null) return d;
        var box = runtime.Ui.Box(rect);
        if (button is { Held: true, interactable: true })
            box = new UiBox(box.X + box.W * 0.03f, box.Y + box.H * 0.03f, box.W * 0.94f, box.H * 0.94f);
        d.R = Px(box);
        var img = o.GetComponent<Engine.Image>();
        if (img is not null)
        {
            alpha *= img.alpha;
            var c = img.color;
            if (button is not null)
            {
                if (disabled) c = Desaturate(c);
                else if (button.Held) c = c.Scale(0.82f);
                else if (button.Hovered || (runtime.Ui.Focus.Visible && runtime.Ui.Focus.Current == button)) c = EColor.Mix(c, EColor.White, 0.18f);
            }
            d.Image = img;
            d.ImageColor = c;
        }
        d.Text = o.GetComponent<Text>();
        return d;
    }

    void DrawNode(GameObject o, float alpha, bool disabled)
    {
        var d = Prepare(o, ref alpha, ref disabled);
        if (d.Image is not null) DrawImage(d.Image, d.R, d.ImageColor, alpha, disabled);
        if (d.Text is not null) DrawText(d.Text, d.R, alpha, disabled);
        for (int i = 0; i < o.ChildCount; i++) DrawTree(o.GetChild(i), alpha, disabled);
    }

    /// <summary>A shown object's subtree this frame: a digest of everything that decides its pixels, where they may fall, and whether it may be kept.</summary>
    struct Node
    {
        public int Frame;
        public long Hash;
        public bool Keepable;
        public float X0, Y0, X1, Y1;
        /// <summary>The members' own boxes added up.</summary>
        public float Area;
    }

    // Sized for the largest screens, so that a frame makes no garbage growing it.
    readonly Dictionary<GameObject, Node> nodes = new(2048, ReferenceEqualityComparer.Instance);

    Node Measure(GameObject o, float alpha, bool disabled)
    {
        if (nodes.TryGetValue(o, out var known) && known.Frame == frame) return known;
        var n = new Node { Frame = frame, Hash = unchecked((long)0xcbf29ce484222325), Keepable = true, X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };
        var d = Prepare(o, ref alpha, ref disabled);
        if (d.Image is { } img)
        {
            var c = d.ImageColor;
            if (img.shape == ImageShape.Icon && img.icon is "splash" or "spinner") n.Keepable = false;
            Mix(ref n.Hash, d.R); Mix(ref n.Hash, (int)img.shape); Mix(ref n.Hash, Pack(c)); Mix(ref n.Hash, Pack(img.borderColor));
            Mix(ref n.Hash, img.borderWidth); Mix(ref n.Hash, img.cornerRadius); Mix(ref n.Hash, img.fillAmount); Mix(ref n.Hash, img.rotation);
            Mix(ref n.Hash, alpha); Mix(ref n.Hash, img.icon.GetHashCode());
            if (img.texture is { } tex) { Mix(ref n.Hash, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(tex)); Mix(ref n.Hash, tex.Version); }
            var (x0, y0, x1, y1) = ImageBounds(img, d.R);
            Add(ref n, x0, y0, x1, y1);
        }
        if (d.Text is { } t && t.text.Length > 0)
        {
            var tc = disabled ? Desaturate(t.color) : t.color;
            Mix(ref n.Hash, d.R); Mix(ref n.Hash, t.text.GetHashCode()); Mix(ref n.Hash, Pack(tc)); Mix(ref n.Hash, t.fontSize); Mix(ref n.Hash, alpha);
            Mix(ref n.Hash, (t.bold ? 1 : 0) | (t.shadow ? 2 : 0) | (t.wrap ? 4 : 0) | ((int)t.alignment << 3));
            var (x0, y0, x1, y1) = TextBounds(t, d.R, measured: false);
            Add(ref n, x0, y0, x1, y1);
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            Mix(ref n.Hash, child.ActiveInHierarchy ? i + 1 : -(i + 1));
            if (!child.ActiveInHierarchy) continue;
            var c = Measure(child, alpha, disabled);
            Mix(ref n.Hash, c.Hash);
            n.Keepable &= c.Keepable;
            n.Area += c.Area;
            if (c.X1 > c.X0)
            {
                n.X0 = MathF.Min(n.X0, c.X0); n.Y0 = MathF.Min(n.Y0, c.Y0);
                n.X1 = MathF.Max(n.X1, c.X1); n.Y1 = MathF.Max(n.Y1, c.Y1);
            }
        }
        nodes[o] = n;
        return n;
    }

    static void Add(ref Node n, int x0, int y0, int x1, int y1)
    {
        n.Area += (float)(x1 - x0) * (y1 - y0);
        n.X0 = MathF.Min(n.X0, x0); n.Y0 = MathF.Min(n.Y0, y0);
        n.X1 = MathF.Max(n.X1, x1); n.Y1 = MathF.Max(n.Y1, y1);
    }

    static int Pack(EColor c) => c.R << 24 | c.G << 16 | c.B << 8 | c.A;
    static void Mix(ref long h, long v) => h = unchecked((h ^ v) * 0x100000001b3L + (h >> 29));
    static void Mix(ref long h, float v) => Mix(ref h, (long)BitConverter.SingleToInt32Bits(v));
    static void Mix(ref long h, Rectangle r) { Mix(ref h, r.X); Mix(ref h, r.Y); Mix(ref h, r.Width); Mix(ref h, r.Height); }

    static EColor Desaturate(EColor c)
    {
        byte g = (byte)((c.R * 30 + c.G * 59 + c.B * 11) / 100);
        return EColor.Mix(c, new EColor(g, g, g, c.A), 0.75f).Scale(0.8f);
    }

    Rectangle Px(UiBox b) => new(b.X * scale, b.Y * scale, b.W * scale, b.H * scale);

    static RColor Rc(EColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    void DrawImage(Engine.Image img, Rectangle r, EColor color, float alpha, bool disabled)
    {
        if (inGroup)
        {
            DrawShape(img, r, color, alpha);
            return;
        }
        bool intoPage = false;
        if (Still(img))
        {
            var look = new Look(r.X, r.Y, r.Width, r.Height, scale, (int)img.shape, color, img.borderColor,
                img.borderWidth, img.cornerRadius, img.fillAmount, img.rotation, alpha, img.icon, 0);
            if (sprites.TryBlit(img, look, out bool stable)) return;
            intoPage = stable && sprites.BeginSprite(img, ImageBounds(img, r));
        }
        if (!intoPage) sprites.Live();
        DrawShape(img, r, color, alpha);
        if (intoPage) sprites.EndSprite(img);
    }

    /// <summary>The pixels an image may reach: lips fall a few pixels below, rounded borders lie outside, the element's box.</summary>
    (int x0, int y0, int x1, int y1) ImageBounds(Engine.Image img, Rectangle r)
    {
        float side = img.shape switch
        {
            ImageShape.Rounded => img.borderWidth * scale,
            ImageShape.Icon or ImageShape.Arrow => MathF.Min(r.Width, r.Height) * 0.1f,
            _ => 0,
        };
        float below = img.shape is ImageShape.Rect or ImageShape.Icon or ImageShape.Arrow ? side : MathF.Max(side, 4 * scale);
        return ((int)MathF.Floor(r.X - side) - 1, (int)MathF.Floor(r.Y - side) - 1,
            (int)MathF.Ceiling(r.X + r.Width + side) + 1, (int)MathF.Ceiling(r.Y + r.Height + below) + 1);
    }

    /// <summary>Shapes made of many pieces that may be kept as sprites; plain rectangles and arrows are single pieces already.</summary>
    static bool Still(Engine.Image img) => img.shape switch
    {
        ImageShape.Rounded or ImageShape.Circle or ImageShape.Lock or ImageShape.Coin => true,
        // These two move with the clock.
        ImageShape.Icon => img.icon is not ("splash" or "spinner"),
        _ => false,
    };

    void DrawShape(Engine.Image img, Rectangle r, EColor color, float alpha)
    {
        var col = Rc(color, alpha);
        float radius = img.cornerRadius * scale;
        float roundness = Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);
        switch (img.shape)
        {
            case ImageShape.Rect:
                // A clear fill leaves the pixels as they are; its texture is still sent when first seen, ready for a fade-in.
                if (col.A == 0) { if (img.texture is not null) Uploaded(img.texture); }
                else if (img.texture is not null) DrawTexture(img.texture, r, col);
                else Raylib.DrawRectangleRec(Fill(r, img.fillAmount), col);
                if (img.borderWidth > 0) Raylib.DrawRectangleLinesEx(r, img.borderWidth * scale, Rc(img.borderColor, alpha));
                break;
            case ImageShape.Rounded:
                if (color.A > 0)
                {
                    // A darker lip under the face gives buttons and panels their chunky look.
                    var lip = new Rectangle(r.X, r.Y + 4 * scale, r.Width, r.Height);
                    if (img.borderWidth > 0) Raylib.DrawRectangleRounded(lip, roundness, 8, Rc(color.Scale(0.55f).WithAlpha((byte)(color.A * 0.9f)), alpha));
                    Raylib.DrawRectangleRounded(Fill(r, img.fillAmount), roundness, 8, col);
                    var shine = new Rectangle(r.X + 6 * scale, r.Y + 4 * scale, r.Width - 12 * scale, r.Height * 0.38f);
                    if (img.borderWidth > 0 && r.Height > 30 * scale && r.Height < 130 * scale) Raylib.DrawRectangleRounded(shine, roundness, 8, new RColor(255, 255, 255, (int)(34 * alpha)));
                }
                if (img.borderWidth > 0) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, img.borderWidth * scale, Rc(img.borderColor, alpha));
                break;
            case ImageShape.Circle:
            {
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float rad = MathF.Min(r.Width, r.Height) / 2;
                Raylib.DrawCircleV(c + new Vector2(0, 4 * scale), rad, Rc(color.Scale(0.55f), alpha));
                Raylib.DrawCircleV(c, rad, col);
                Raylib.DrawCircleV(c - new Vector2(0, rad * 0.35f), rad * 0.55f, new RColor(255, 255, 255, (int)(28 * alpha)));
                if (img.borderWidth > 0) Raylib.DrawRing(c, rad - img.borderWidth * scale, rad, 0, 360, 36, Rc(img.borderColor, alpha));
                break;
            }
            case ImageShape.Lock: Icons.Lock(r, col, scale); break;
            case ImageShape.Coin: Icons.Coin(r, col, scale); break;
            case ImageShape.Arrow: Icons.Arrow(r, col, img.rotation); break;
            case ImageShape.Icon: Icons.Draw(img.icon, r, col, scale, runtime.Time.realtimeSinceStartup, img.rotation); break;
        }
    }

    static Rectangle Fill(Rectangle r, float amount) => amount >= 1f ? r : new Rectangle(r.X, r.Y, r.Width * Math.Clamp(amount, 0, 1), r.Height);

    void DrawTexture(Engine.Texture t, Rectangle r, RColor tint)
    {
        var tex = Uploaded(t);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, tint);
    }

    Texture2D Uploaded(Engine.Texture t)
    {
        if (!textures.TryGetValue(t, out var entry))
        {
            var img = Raylib.GenImageColor(t.Width, t.Height, RColor.White);
            var made = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
            entry = (made, t.Version - 1);
        }
        // Sent again only when its pixels changed.
        if (entry.version != t.Version)
        {
            Raylib.UpdateTexture(entry.tex, (ReadOnlySpan<byte>)t.Pixels);
            entry.version = t.Version;
            textures[t] = entry;
        }
        return entry.tex;
    }

    void DrawText(Text t, Rectangle r, float alpha, bool disabled)
    {
        if (t.text.Length == 0) return;
        var tc = disabled ? Desaturate(t.color) : t.color;
        // Clear glyphs and a clear shadow leave the pixels as they are.
        if (Rc(tc, alpha).A == 0 && (!t.shadow || (byte)(110 * alpha) == 0)) return;
        if (inGroup)
        {
            DrawTextNow(t, r, tc, alpha);
            return;
        }
        int flags = (t.bold ? 1 : 0) | (t.shadow ? 2 : 0) | (t.wrap ? 4 : 0) | ((int)t.alignment << 3);
        var look = new Look(r.X, r.Y, r.Width, r.Height, scale, 100 + flags, tc, default, t.fontSize, 0, 0, 0, alpha, t.text, 0);
        if (sprites.TryBlit(t, look, out bool stable)) return;
        bool intoPage = stable && sprites.BeginSprite(t, TextBounds(t, r));
        if (!intoPage) sprites.Live();
        DrawTextNow(t, r, tc, alpha);
        if (intoPage) sprites.EndSprite(t);
    }

    /// <summary>The pixels a text's glyphs and shadow may reach, with the glyphs' padding.</summary>
    /// <param name="measured">Whether a line's own width is measured; otherwise the box's, which a shrunk line never exceeds.</param>
    (int x0, int y0, int x1, int y1) TextBounds(Text t, Rectangle r, bool measured = true)
    {
        var font = t.bold ? bold : regular;
        float size = t.fontSize * scale;
        float spacing = size * 0.02f;
        float left, right, top, bottom;
        if (t.wrap)
        {
            var (_, count, widest) = Wrap(font, t.text, t.bold, size, spacing, r.Width);
            float lineH = size * 1.18f;
            top = r.Y + (r.Height - lineH * count) / 2;
            bottom = top + lineH * (count - 1) + size;
            // Wider than the box only when a word is; then any alignment stays within these.
            left = MathF.Min(r.X, r.X + r.Width - widest);
            right = MathF.Max(r.X + r.Width, r.X + widest);
        }
        else if (!measured)
        {
            left = r.X;
            right = r.X + r.Width;
            top = r.Y + (r.Height - size) / 2;
            bottom = top + size;
        }
        else
        {
            var m = Raylib.MeasureTextEx(font, t.text, size, spacing);
            if (m.X > r.Width && m.X > 0) { size *= r.Width / m.X; spacing = size * 0.02f; m = Raylib.MeasureTextEx(font, t.text, size, spacing); }
            left = X(r, m.X, t.alignment);
            right = left + m.X;
            top = r.Y + (r.Height - size) / 2;
            bottom = top + size;
        }
        float pad = size * 0.12f + 2;
        return ((int)MathF.Floor(left - pad), (int)MathF.Floor(top - pad), (int)MathF.Ceiling(right + size * 0.05f + pad), (int)MathF.Ceiling(bottom + size * 0.07f + pad));
    }

    void DrawTextNow(Text t, Rectangle r, EColor tc, float alpha)
    {
        var font = t.bold ? bold : regular;
        float size = t.fontSize * scale;
        float spacing = size * 0.02f;
        var color = Rc(tc, alpha);
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(110 * alpha));

        if (t.wrap)
        {
            var (first, count, _) = Wrap(font, t.text, t.bold, size, spacing, r.Width);
            float lineH = size * 1.18f;
            float y = r.Y + (r.Height - lineH * count) / 2;
            for (int i = first; i < first + count; i++)
            {
                Line(font, Utf8(t.text, lineStart[i], lineEnd[i]), r, y, size, spacing, t.alignment, color, t.shadow ? shadow : default);
                y += lineH;
            }
            return;
        }
        // Shrink to fit rather than spill out of the box.
        var m = Raylib.MeasureTextEx(font, t.text, size, spacing);
        if (m.X > r.Width && m.X > 0) { size *= r.Width / m.X; spacing = size * 0.02f; }
        Line(font, t.text, r, r.Y + (r.Height - size) / 2, size, spacing, t.alignment, color, t.shadow ? shadow : default);
    }

    void Line(Font font, string s, Rectangle r, float y, float size, float spacing, TextAlign align, RColor color, RColor shadow)
    {
        var m = Raylib.MeasureTextEx(font, s, size, spacing);
        float x = X(r, m.X, align);
        if (shadow.A > 0) Raylib.DrawTextEx(font, s, new Vector2(x + size * 0.05f, y + size * 0.07f), size, spacing, shadow);
        Raylib.DrawTextEx(font, s, new Vector2(x, y), size, spacing, color);
    }

    void Line(Font font, sbyte* s, Rectangle r, float y, float size, float spacing, TextAlign align, RColor color, RColor shadow)
    {
        var m = Raylib.MeasureTextEx(font, s, size, spacing);
        float x = X(r, m.X, align);
        if (shadow.A > 0) Raylib.DrawTextEx(font, s, new Vector2(x + size * 0.05f, y + size * 0.07f), size, spacing, shadow);
        Raylib.DrawTextEx(font, s, new Vector2(x, y), size, spacing, color);
    }

    static float X(Rectangle r, float width, TextAlign align) => align switch
    {
        TextAlign.Left => r.X,
        TextAlign.Right => r.X + r.Width - width,
        _ => r.X + (r.Width - width) / 2,
    };

    /// <summary>The characters from start to end as NUL-terminated UTF-8, in a buffer reused by the next call.</summary>
    sbyte* Utf8(string text, int start, int end)
    {
        int most = (end - start) * 3 + 1;
        if (most > utf8Size)
        {
            NativeMemory.Free(utf8);
            utf8Size = Math.Max(most, 1024);
            utf8 = (byte*)NativeMemory.Alloc((nuint)utf8Size);
        }
        int n = System.Text.Encoding.UTF8.GetBytes(text.AsSpan(start, end - start), new Span<byte>(utf8, utf8Size));
        utf8[n] = 0;
        return (sbyte*)utf8;
    }

    /// <summary>
    /// Breaks text into lines that fit, at spaces, each paragraph on its own; remembered, so a steady screen
    /// measures nothing again.
    /// </summary>
    (int first, int count, float widest) Wrap(Font font, string text, bool isBold, float size, float spacing, float width)
    {
        var key = (text, isBold, size, width);
        if (wrapped.TryGetValue(key, out var cached)) return cached;
        // A text has at most a line per character, and one more.
        int most = text.Length + 1;
        if (wrapped.Count >= MaxWrapped || linesUsed + most > lineStart.Length)
        {
            wrapped.Clear();
            linesUsed = 0;
        }
        if (most > lineStart.Length)
        {
            lineStart = new int[most];
            lineEnd = new int[most];
        }
        int first = linesUsed;
        int para = 0;
        while (true)
        {
            int paraEnd = text.IndexOf('\n', para);
            if (paraEnd < 0) paraEnd = text.Length;
            // The line so far is text[ls..le]; a word joins it with the one space that stands between them.
            int ls = para, le = para, ws = para;
            while (true)
            {
                int sp = text.IndexOf(' ', ws, paraEnd - ws);
                int we = sp < 0 ? paraEnd : sp;
                int cs = le == ls ? ws : ls;
                if (le > ls && Raylib.MeasureTextEx(font, Utf8(text, cs, we), size, spacing).X > width)
                {
                    AddLine(ls, le);
                    ls = ws;
                }
                else ls = cs;
                le = we;
                if (sp < 0) break;
                ws = sp + 1;
            }
            AddLine(ls, le);
            if (paraEnd == text.Length) break;
            para = paraEnd + 1;
        }
        float widest = 0;
        for (int i = first; i < linesUsed; i++) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, Utf8(text, lineStart[i], lineEnd[i]), size, spacing).X);
        return wrapped[key] = (first, linesUsed - first, widest);
    }

    void AddLine(int start, int end)
    {
        lineStart[linesUsed] = start;
        lineEnd[linesUsed] = end;
        linesUsed++;
    }

    public void Dispose()
    {
        sprites.Dispose();
        foreach (var (t, _) in textures.Values) Raylib.UnloadTexture(t);
        if (!borrowedFonts)
        {
            Raylib.UnloadFont(regular);
            Raylib.UnloadFont(bold);
        }
        NativeMemory.Free(utf8);
        utf8 = null;
    }
}

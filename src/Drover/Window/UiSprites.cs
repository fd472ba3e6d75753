using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// UI elements that look the same frame after frame, each drawn once into a page of a render texture and then
/// put on screen as one quad: a button's lip, face, shine and border, or a text's shadow and glyphs, cost one
/// layer of pixels and four vertices instead of all of theirs. An element whose look keeps changing is drawn as
/// it is until it has held still for a few frames.
/// </summary>
/// <remarks>
/// The page holds colours premultiplied by their coverage (alpha blended as usual, coverage accumulated as
/// "over"), so the quad blended onto the screen gives what drawing the layers one by one gives, rounding aside.
/// Pixels are copied one to one: a sprite keeps its element's offset within a pixel, so the shapes fall on the
/// same pixel centres as they would on screen.
/// The page starts a quarter of its full height and doubles when a sprite finds no room, keeping what it holds; a
/// new scene starts again from the small page. A software renderer keeps a texture in main memory, and a menu's
/// sprites fill a fraction of a full page.
/// </remarks>
sealed class UiSprites : IDisposable
{
    /// <summary>Frames an element's look must hold before it is drawn into the page.</summary>
    public const int StableFrames = 8;
    const int PageSize = 2048;
    const int SmallestPageHeight = PageSize / 4;
    // Each one drawn into the page switches the render target, which a software renderer pays for: a new screen's
    // elements go in a few a frame rather than all in the frame they became still.
    const int MostIntoPagePerFrame = 6;
    const int Gap = 1;
    // OpenGL's blend factors and equation, for drawing into the page.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>How an element looked when it was last seen, and where its sprite is (W = 0: none).</summary>
    struct Entry
    {
        public Look Look;
        public int StableSince, Epoch;
        public int X, Y, W, H;
        public int ScreenX, ScreenY;
        // The room the element last had in the page, taken again when its new look fits.
        public int SlotX, SlotY, SlotW, SlotH, SlotEpoch;
    }

    // Elements of a scene that come and go (each a new object) would otherwise pile up until the next scene.
    const int MostEntries = 4096;

    readonly Dictionary<object, Entry> entries = new(1024, ReferenceEqualityComparer.Instance);
    RenderTexture2D page;
    bool made;
    int pageHeight = SmallestPageHeight;
    // The page's packing: shelves of sprites, left to right, top to bottom; a full page starts again empty.
    int shelfX, shelfY, shelfH;
    // Sprites of an older epoch were in the page before it was last emptied.
    int epoch = 1;
    int frame, intoPageThisFrame;
    BlendMode screenMode = BlendMode.Alpha;

    public bool Enabled { get; set; }

    /// <summary>Counts since the last <see cref="TakeCounts"/>: sprites put on screen, elements drawn as they are, sprites drawn into the page.</summary>
    long blitted, live, rendered;

    public (long blitted, long live, long rendered) TakeCounts()
    {
        var c = (blitted, live, rendered);
        blitted = live = rendered = 0;
        return c;
    }

    public UiSprites(bool enabled) => Enabled = enabled;

    /// <summary>At the start of a frame's UI; a new scene's elements start afresh.</summary>
    public void BeginFrame(bool sceneChanged)
    {
        frame++;
        intoPageThisFrame = 0;
        if (sceneChanged || entries.Count > MostEntries)
        {
            entries.Clear();
            if (sceneChanged && pageHeight > SmallestPageHeight) Release();
            else Empty();
        }
        screenMode = BlendMode.Alpha;
    }

    /// <summary>At the end of the frame's UI: the screen is left blending as raylib's default.</summary>
    public void EndFrame() => ScreenMode(BlendMode.Alpha);

    /// <summary>Before an element is drawn on screen as it is.</summary>
    public void Live()
    {
        live++;
        ScreenMode(BlendMode.Alpha);
    }

    void ScreenMode(BlendMode mode)
    {
        if (screenMode == mode) return;
        screenMode = mode;
        Raylib.BeginBlendMode(mode);
    }

    /// <summary>
    /// Puts the element's sprite on screen when its look has not changed; false when it has to be drawn (by the
    /// caller: either on screen, or, after <see cref="BeginSprite"/> answered true, into the page).
    /// </summary>
    public bool TryBlit(object element, in Look look, out bool stable)
    {
        stable = false;
        if (!Enabled) return false;
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, element, out bool existed);
        if (!existed || !e.Look.Equals(look))
        {
            e.Look = look;
            e.StableSince = frame;
            e.W = 0;
            return false;
        }
        if (e.W > 0 && e.Epoch == epoch)
        {
            Blit(e.X, e.Y, e.W, e.H, e.ScreenX, e.ScreenY);
            return true;
        }
        stable = frame - e.StableSince >= StableFrames && intoPageThisFrame < MostIntoPagePerFrame;
        return false;
    }

    /// <summary>
    /// Starts drawing the element into the page, for the screen box [x0, x1) × [y0, y1) in pixels; false when it
    /// does not fit (it is then drawn on screen as it is). Draw it at its screen position, then call <see cref="EndSprite"/>.
    /// </summary>
    public bool BeginSprite(object element, (int x0, int y0, int x1, int y1) box) => BeginSprite(element, box.x0, box.y0, box.x1, box.y1);

    /// <inheritdoc cref="BeginSprite(object, ValueTuple{int, int, int, int})"/>
    public bool BeginSprite(object element, int x0, int y0, int x1, int y1)
    {
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || w > PageSize / 2 || h > PageSize / 2) return false;
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, element);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e)) return false;
        int px, py;
        bool reused = e.SlotEpoch == epoch && e.SlotW >= w && e.SlotH >= h;
        if (reused) { px = e.SlotX; py = e.SlotY; }
        else
        {
            while (!Place(w, h, out px, out py))
            {
                if (pageHeight < PageSize) Grow();
                else
                {
                    Empty();
                    if (!Place(w, h, out px, out py)) return false;
                    break;
                }
            }
            e.SlotX = px; e.SlotY = py; e.SlotW = w; e.SlotH = h; e.SlotEpoch = epoch;
        }
        e.X = px; e.Y = py; e.W = w; e.H = h; e.ScreenX = x0; e.ScreenY = y0; e.Epoch = epoch;
        rendered++;
        intoPageThisFrame++;
        EnterPage();
        Raylib.BeginScissorMode(px, py, w, h);
        // The room an older look used is cleared first (a clear keeps to the scissor box).
        if (reused) Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(px - x0, py - y0, 0);
        return true;
    }

    /// <summary>Ends the element's sprite and puts it on screen.</summary>
    public void EndSprite(object element)
    {
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        LeavePage();
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, element);
        Blit(e.X, e.Y, e.W, e.H, e.ScreenX, e.ScreenY);
    }

    bool Place(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Gap > PageSize)
        {
            shelfY += shelfH + Gap;
            shelfX = 0;
            shelfH = 0;
        }
        x = shelfX;
        y = shelfY;
        if (shelfY + h > pageHeight) return false;
        shelfX += w + Gap;
        shelfH = Math.Max(shelfH, h);
        return true;
    }

    /// <summary>Every sprite is dropped; their elements are drawn into the page again as they are next seen.</summary>
    void Empty()
    {
        epoch++;
        shelfX = shelfY = shelfH = 0;
        if (!made) return;
        Raylib.BeginTextureMode(page);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
    }

    /// <summary>The page and its sprites are let go; the next sprite makes a small page again.</summary>
    void Release()
    {
        epoch++;
        shelfX = shelfY = shelfH = 0;
        pageHeight = SmallestPageHeight;
        if (made) Raylib.UnloadRenderTexture(page);
        made = false;
    }

    static RenderTexture2D MakePage(int height)
    {
        var p = LeanGpu.ColourTarget(PageSize, height);
        Raylib.SetTextureFilter(p.Texture, TextureFilter.Point);
        return p;
    }

    /// <summary>Doubles the page's height: the sprites it holds are copied pixel for pixel, at the same place from the top.</summary>
    void Grow()
    {
        int oldHeight = pageHeight;
        pageHeight = Math.Min(PageSize, pageHeight * 2);
        if (!made) return;
        var old = page;
        page = MakePage(pageHeight);
        Raylib.BeginTextureMode(page);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Onto clear pixels, "one, one minus source alpha" writes the premultiplied source as it is.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        screenMode = BlendMode.AlphaPremultiply;
        Raylib.DrawTexturePro(old.Texture, new Rectangle(0, 0, PageSize, -oldHeight), new Rectangle(0, 0, PageSize, oldHeight), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(old);
    }

    void EnterPage()
    {
        if (!made)
        {
            page = MakePage(pageHeight);
            made = true;
            Raylib.BeginTextureMode(page);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
        }
        else Raylib.BeginTextureMode(page);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        screenMode = BlendMode.CustomSeparate;
    }

    void LeavePage()
    {
        Raylib.EndTextureMode();
    }

    void Blit(int x, int y, int w, int h, int sx, int sy)
    {
        blitted++;
        ScreenMode(BlendMode.AlphaPremultiply);
        // The page is stored bottom row first, as render textures are.
        Raylib.DrawTexturePro(page.Texture, new Rectangle(x, pageHeight - y - h, w, -h), new Rectangle(sx, sy, w, h), Vector2.Zero, 0, Color.White);
    }

    public void Dispose()
    {
        if (made) Raylib.UnloadRenderTexture(page);
        made = false;
    }
}

/// <summary>Everything that decides how a UI element's pixels come out; two equal looks draw the same pixels.</summary>
readonly record struct Look(
    float X, float Y, float W, float H, float Scale, int Kind, Drover.Engine.Color Color, Drover.Engine.Color Second,
    float A, float B, float C, float D, float Alpha, object? Ref, int Version, long Hash = 0);

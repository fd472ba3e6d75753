using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// Rasterises the game's fonts and their mipmaps off the main thread while the window opens; only the atlas
/// upload waits for the window. Saves most of the font cost from the cold start.
/// </summary>
sealed unsafe class FontLoader
{
    public const int Size = 72;
    static readonly int[] Codepoints = MakeCodepoints();

    /// <summary>Printable ASCII and the few other characters the game's texts use (a plain loop: no query code to compile at start).</summary>
    static int[] MakeCodepoints()
    {
        int[] extra = { 0xB0, 0xD7, 0x2022, 0x2026, 0x2190, 0x2192, 0xE9 };
        var all = new int[95 + extra.Length];
        for (int i = 0; i < 95; i++) all[i] = 32 + i;
        extra.CopyTo(all, 95);
        return all;
    }

    readonly Task<Prepared?> regular, bold;

    sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    FontLoader(string dir)
    {
        regular = Task.Run(() => Prepare(Path.Combine(dir, "DejaVuSans.ttf")));
        bold = Task.Run(() => Prepare(Path.Combine(dir, "DejaVuSans-Bold.ttf")));
    }

    public static FontLoader Start(string dir) => new(dir);

    static Prepared? Prepare(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var p = new Prepared();
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
        {
            p.Glyphs = Raylib.LoadFontData(d, data.Length, Size, cps, Codepoints.Length, FontType.Default);
        }
        if (p.Glyphs == null) return null;
        Rectangle* recs = null;
        p.Atlas = Raylib.GenImageFontAtlas(p.Glyphs, &recs, Codepoints.Length, Size, 4, 0);
        p.Recs = recs;
        // The smaller levels are made here too: the driver's own mipmapping is most of the upload's cost.
        var atlas = p.Atlas;
        Raylib.ImageMipmaps(&atlas);
        p.Atlas = atlas;
        StartTimeline.Mark("font rasterised");
        return p;
    }

    /// <summary>The fonts, on the main thread once the window exists; the default font stands in for one that failed.</summary>
    public (Font regular, Font bold) Finish()
    {
        var (r, b) = (regular.Result, bold.Result);
        StartTimeline.Mark("fonts awaited");
        return (Upload(r), Upload(b));
    }

    static Font Upload(Prepared? p)
    {
        if (p is null) return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = 4,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}

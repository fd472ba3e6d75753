/*
 * Paints flat textures pixel by pixel from formulas. Each texture or set of paints sits in a Lazy,
 * so it is painted when its property is first read, and later reads return the same objects. Make
 * creates a texture and fills it through a function from pixel x and y to a colour, and those
 * functions keep no state between pixels. The ones that use Size or Smooth count on the default
 * 128 by 128 texture.
 */
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>A paint of the garage: its name on the swatch and the texture it puts on the truck.</summary>
public sealed record Paint(string Name, Texture Texture);

/// <summary>
/// Textures painted by code for the menus and the garage. Made once per process and shared, so the host
/// uploads each one once however often a scene is opened.
/// </summary>
public static class MenuTextures
{
    const int Size = 128;

    /// <summary>
    /// The first read of CabPaints paints all five. The cab and back prefixes keep the texture
    /// names distinct where both sets offer a paint called Checks.
    /// </summary>
    static readonly Lazy<Paint[]> cabPaints = new(() => new[]
    {
        new Paint("Sunset", Make("cab-sunset", Sunset)),
        new Paint("Racer", Make("cab-racer", RacingStripes)),
        new Paint("Camo", Make("cab-camo", (x, y) => Camo(x, y, Color.Rgb(0x5E7D3A), Color.Rgb(0x3F5A27), Color.Rgb(0x8DA35A), Color.Rgb(0x2B3A1C)))),
        new Paint("Flames", Make("cab-flames", Flames)),
        new Paint("Checks", Make("cab-checks", (x, y) => Checks(x, y, 16, Color.Rgb(0x2F6FE4), Color.Rgb(0xF4F7FB)))),
    });

    static readonly Lazy<Paint[]> backPaints = new(() => new[]
    {
        new Paint("Barn", Make("back-barn", Planks)),
        new Paint("Cow", Make("back-cow", CowSpots)),
        new Paint("Stripes", Make("back-stripes", (x, y) => ((x + y) / 16 % 2 == 0) ? Color.Rgb(0x2EC4B6) : Color.Rgb(0xF4F7FB))),
        new Paint("Desert", Make("back-desert", (x, y) => Camo(x, y, Color.Rgb(0xD8B97A), Color.Rgb(0xB48A4E), Color.Rgb(0xEAD7A4), Color.Rgb(0x8C6A3A)))),
        new Paint("Checks", Make("back-checks", (x, y) => Checks(x, y, 32, Color.Rgb(0xE63946), Color.Rgb(0xFFE27A)))),
    });

    public static IReadOnlyList<Paint> CabPaints => cabPaints.Value;
    public static IReadOnlyList<Paint> BackPaints => backPaints.Value;

    static readonly Lazy<Texture> clouds = new(() => Make("clouds", CloudPixel, 256, 64));
    static readonly Lazy<Texture> road = new(() => Make("road", RoadPixel, 64, 64));
    static readonly Lazy<Texture> floorTiles = new(() => Make("garage-floor", (x, y) =>
    {
        // Grout is the first row and column of each 32 pixel tile. The texture holds two tiles
        // each way, an even number, so the checker pattern carries on when it repeats.
        bool grout = x % 32 < 1 || y % 32 < 1;
        var tile = ((x / 32 + y / 32) % 2 == 0) ? Color.Rgb(0xE9EDF2) : Color.Rgb(0xC9D1DB);
        return grout ? Color.Rgb(0x9AA5B3) : Noise(tile, x, y, 6);
    }, 64, 64));
    static readonly Lazy<Texture> stripes = new(() => Make("hazard", (x, y) => ((x + y) / 8 % 2 == 0) ? Color.Rgb(0xFFC933) : Color.Rgb(0x1D2433), 32, 32));
    static readonly Lazy<Texture> water = new(() => Make("water", (x, y) =>
    {
        // The inner sine bends the waves along y, and the scaling brings the result into 0 to 1.
        // Squaring it below narrows the highlights, which go at most 60 percent of the way to the
        // pale blue.
        float w = MathF.Sin(x * 0.35f + MathF.Sin(y * 0.21f) * 2f) * 0.5f + 0.5f;
        return Color.Mix(Color.Rgb(0x2F8FD8), Color.Rgb(0x7FD0F5), w * w * 0.6f);
    }, 64, 64));

    /// <summary>Soft white clouds on a clear background, seamless left to right.</summary>
    public static Texture Clouds => clouds.Value;
    /// <summary>Asphalt with a dashed centre line and pale edges, to be tiled along the road.</summary>
    public static Texture Road => road.Value;
    public static Texture GarageFloor => floorTiles.Value;
    public static Texture Hazard => stripes.Value;
    public static Texture Water => water.Value;

    static Texture Make(string name, Func<int, int, Color> shade, int w = Size, int h = Size)
    {
        var t = new Texture(name, w, h);
        t.Fill(shade);
        return t;
    }

    // A small hash for grain and blobs, so the same texture comes out on every run.
    static float Hash(int x, int y)
    {
        // The products overflow int for all but small inputs and the hash relies on them wrapping;
        // in a checked context this would throw.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>
    /// Value noise from 0 to 1: blends the hashes of the four lattice corners around the point,
    /// with corners cell pixels apart. Size must be a whole multiple of cell for the pattern to
    /// repeat cleanly every Size pixels.
    /// </summary>
    static float Smooth(float x, float y, float cell)
    {
        int x0 = (int)MathF.Floor(x / cell), y0 = (int)MathF.Floor(y / cell);
        float fx = x / cell - x0, fy = y / cell - y0;
        // Eases the fraction so the slope is zero at both ends, which hides creases at cell
        // borders; 0.25 becomes about 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int period = (int)(Size / cell);
        // Wraps corner indices so opposite edges share hashes. With cell 32 the period is 4, so
        // index 4 becomes 0; adding the period handles negatives, as -1 becomes 3.
        float H(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period);
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, fx), MathUtil.Lerp(c, d, fx), fy);
    }

    /// <summary>
    /// Amount is the full spread in percent: 6 scales the colour by 0.97 to 1.03.
    /// </summary>
    static Color Noise(Color c, int x, int y, int amount) => c.Scale(1f + (Hash(x, y) - 0.5f) * amount / 100f);

    static Color Sunset(int x, int y)
    {
        float t = y / (float)Size;
        var c = Color.Mix(Color.Rgb(0xFFB347), Color.Rgb(0xF2542D), t);
        if (y > 88 && y < 96) c = Color.Rgb(0xFFF1C9);
        return Noise(c, x, y, 4);
    }

    static Color RacingStripes(int x, int y)
    {
        var c = Color.Rgb(0xD7263D);
        // The bands mirror about the middle: pale at 44 to 55 and 72 to 83, with the darker red
        // between.
        if (x is >= 44 and < 56 or >= 72 and < 84) c = Color.Rgb(0xFAFAFA);
        if (x is >= 56 and < 72) c = Color.Rgb(0xB51D31);
        return Noise(c, x, y, 3);
    }

    static Color Camo(int x, int y, Color a, Color b, Color c, Color d)
    {
        // The weights add up to 1, so n stays within 0 to 1 and the thresholds below cut it
        // directly; 0.55 gives colour a. The offsets keep the fine layer from lining up with the
        // coarse one.
        float n = Smooth(x, y, 32) * 0.65f + Smooth(x + 50, y + 17, 16) * 0.35f;
        var col = n < 0.35f ? d : n < 0.5f ? b : n < 0.65f ? a : c;
        return Noise(col, x, y, 5);
    }

    static Color Flames(int x, int y)
    {
        var c = Color.Rgb(0x1F1B2E);
        // Tongues of flame lick up from the bottom edge.
        float tongue = 70 + 28 * MathF.Sin(x * 0.19f) + 12 * MathF.Sin(x * 0.53f + 1.3f);
        // Depth is how far the pixel lies below the flame's edge. A tongue of 70 puts the edge at
        // y 58, so y 78 has depth 20. Both gradients meet at the same orange at depth 50, and the
        // last 4 pixels above the edge form a pale rim.
        float depth = y - (Size - tongue);
        if (depth > 0)
        {
            float t = Math.Clamp(depth / 50f, 0, 1);
            c = Color.Mix(Color.Rgb(0xFFE066), Color.Rgb(0xF25C05), t);
            if (depth > 50) c = Color.Mix(Color.Rgb(0xF25C05), Color.Rgb(0xC1121F), Math.Clamp((depth - 50) / 30f, 0, 1));
        }
        else if (depth > -4) c = Color.Rgb(0xFFF3B0);
        return c;
    }

    static Color Checks(int x, int y, int cell, Color a, Color b) => ((x / cell + y / cell) % 2 == 0) ? a : b;

    static Color Planks(int x, int y)
    {
        int plank = y / 16;
        var c = (plank % 2 == 0) ? Color.Rgb(0xB5452F) : Color.Rgb(0xA63D29);
        float grain = MathF.Sin(x * 0.09f + plank * 1.7f + MathF.Sin(x * 0.02f) * 3f) * 0.06f;
        c = c.Scale(1f + grain);
        if (y % 16 == 0) c = Color.Rgb(0x5E1F14);
        // The 37 pixel shift staggers the joints: plank 0 has them at x 0 and 64, plank 1 at 27
        // and 91. The trim is painted last, so it covers joints and seams at the border.
        if ((x + plank * 37) % 64 == 0) c = Color.Rgb(0x6E2718);
        // White barn trim round the edge.
        if (x < 6 || x >= Size - 6 || y < 6 || y >= Size - 6) c = Color.Rgb(0xF5F0E6);
        return c;
    }

    static Color CowSpots(int x, int y)
    {
        float n = Smooth(x, y, 32) * 0.75f + Smooth(x + 9, y + 31, 16) * 0.25f;
        return n > 0.62f ? Color.Rgb(0x222222) : Noise(Color.Rgb(0xF7F5F0), x, y, 4);
    }

    static Color CloudPixel(int x, int y)
    {
        // Puffs on a band, wrapping across the width so the scroll has no seam.
        float a = 0;
        for (int i = 0; i < 7; i++)
        {
            float cx = i * 256f / 7 + 10 * MathF.Sin(i * 2.1f);
            float cy = 36 + 8 * MathF.Sin(i * 1.3f);
            for (int k = -1; k <= 1; k++)
            {
                float r = 13 + 5 * MathF.Sin(i * 0.7f + k);
                float dx = x - (cx + k * 14);
                // Takes the shorter way round the 256 pixel width: x 250 and a centre at 2 differ
                // by 248, which becomes -8.
                dx -= 256 * MathF.Round(dx / 256);
                float dy = (y - (cy - (k == 0 ? 7 : 0))) * 1.2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Taking the maximum keeps overlapping puffs from adding up. Opacity rises over
                // the outer 4 pixels of each puff, which softens its edge.
                a = MathF.Max(a, Math.Clamp((r - d) / 4f, 0, 1));
            }
        }
        var shade = Color.Mix(Color.White, Color.Rgb(0xDCE8F5), Math.Clamp((y - 30) / 30f, 0, 1));
        return shade.WithAlpha((byte)(a * 235));
    }

    static Color RoadPixel(int x, int y)
    {
        var c = Noise(Color.Rgb(0x5A5F6B), x, y, 10);
        if (y < 4 || y >= 60) c = Color.Rgb(0xE8E2D0);
        // The dash fills half of the 64 pixel length, so repeating the texture along x alternates
        // equal dashes and gaps.
        if (y is >= 30 and < 34 && x < 32) c = Color.Rgb(0xFFD23F);
        return c;
    }
}

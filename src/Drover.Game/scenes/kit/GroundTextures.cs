using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// Each place's own ground, painted by code once per process at the grass texture's size: a level draws one of them
/// in place of the green grass, so a tint never has to turn green into straw or sand.
/// </summary>
public static class GroundTextures
{
    const int Size = 128;

    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Soft patches in 0..1 that tile over the texture (periods divide its size).</summary>
    static float Patches(int x, int y, float seed)
    {
        float a = MathF.Sin(x * MathF.Tau / 64f + seed) * MathF.Cos(y * MathF.Tau / 32f + seed * 1.7f);
        float b = MathF.Sin((x + y) * MathF.Tau / 128f + seed * 0.6f) * MathF.Sin((x - y) * MathF.Tau / 64f + seed * 2.1f);
        return Math.Clamp(0.5f + 0.35f * a + 0.3f * b, 0, 1);
    }

    /// <summary>A spring meadow: fresh green with white and yellow flowers dotted through it.</summary>
    public static readonly Texture SpringMeadow = Paint("ground-spring", (x, y) =>
    {
        float n = Hash(x, y, 11), p = Patches(x, y, 0.4f);
        var c = Color.Mix(Color.Rgb(0x70B448), Color.Rgb(0x84C254), p);
        if (n > 0.985f) return Color.Rgb(0xFFF8E8);
        if (n > 0.972f) return Color.Rgb(0xFFE066);
        if (n < 0.05f) return Color.Rgb(0x66B03C);
        return c;
    });

    /// <summary>Highland moor: cold green turf with drifts of purple heather and brown peat.</summary>
    public static readonly Texture Heather = Paint("ground-heather", (x, y) =>
    {
        float n = Hash(x, y, 12), p = Patches(x, y, 1.9f);
        var c = Color.Mix(Color.Rgb(0x7C9A58), Color.Rgb(0x8F7A8E), Math.Clamp((p - 0.45f) * 2.4f, 0, 1));
        if (n > 0.95f) return p > 0.55f ? Color.Rgb(0xA670A8) : Color.Rgb(0x98B070);
        if (n < 0.06f) return Color.Rgb(0x6A5A44);
        return c;
    });

    /// <summary>An olive grove's ground under the southern sun: dry grass going gold, bare ochre earth between.</summary>
    public static readonly Texture OliveGrove = Paint("ground-olive", (x, y) =>
    {
        float n = Hash(x, y, 13), p = Patches(x, y, 2.6f);
        var c = Color.Mix(Color.Rgb(0x94AC58), Color.Rgb(0xAEB86C), p);
        if (p > 0.78f) c = Color.Mix(c, Color.Rgb(0xC89A62), (p - 0.78f) * 3f);
        if (n > 0.95f) return Color.Rgb(0x889A48);
        if (n < 0.04f) return Color.Rgb(0xE2CE96);
        return c;
    });

    /// <summary>A warm, wet valley's floor: deep green with darker ferns and bright leaves.</summary>
    public static readonly Texture Lush = Paint("ground-lush", (x, y) =>
    {
        float n = Hash(x, y, 14), p = Patches(x, y, 3.3f);
        var c = Color.Mix(Color.Rgb(0x4E9A3C), Color.Rgb(0x3C8434), p);
        if (n > 0.94f) return Color.Rgb(0x72B848);
        if (n < 0.07f) return Color.Rgb(0x2E6A2C);
        return c;
    });

    /// <summary>The savanna's straw: tawny dry grass with a few green tufts and red earth.</summary>
    public static readonly Texture Savanna = Paint("ground-savanna", (x, y) =>
    {
        float n = Hash(x, y, 15), p = Patches(x, y, 4.2f);
        var c = Color.Mix(Color.Rgb(0xC89A58), Color.Rgb(0xB08446), p);
        if (n > 0.96f) return Color.Rgb(0x8E9448);
        if (n < 0.05f) return Color.Rgb(0xA8643C);
        if ((x + y * 3) % 7 == 0 && n > 0.6f) return Color.Rgb(0xDDB878);
        return c;
    });

    /// <summary>A field after the harvest: gold stubble in rows, darker earth between them.</summary>
    public static readonly Texture Stubble = Paint("ground-stubble", (x, y) =>
    {
        float n = Hash(x, y, 16), p = Patches(x, y, 5.1f);
        var c = Color.Mix(Color.Rgb(0xD8BC6A), Color.Rgb(0xC8A858), p);
        if (y % 8 < 2) c = Color.Mix(c, Color.Rgb(0x9C7C48), 0.55f);
        if (n > 0.96f) return Color.Rgb(0xEED89A);
        if (n < 0.04f) return Color.Rgb(0x8A9A50);
        return c;
    });

    /// <summary>A dry hilltop: pale straw with grey-green scrub and white stones.</summary>
    public static readonly Texture DryHill = Paint("ground-dryhill", (x, y) =>
    {
        float n = Hash(x, y, 17), p = Patches(x, y, 6.4f);
        var c = Color.Mix(Color.Rgb(0xD6C890), Color.Rgb(0xA8A66A), Math.Clamp((p - 0.35f) * 2f, 0, 1));
        if (n > 0.965f) return Color.Rgb(0xF2EEE0);
        if (n < 0.05f) return Color.Rgb(0x8C8E58);
        return c;
    });

    /// <summary>A water meadow: rich green with clover and buttercups.</summary>
    public static readonly Texture WaterMeadow = Paint("ground-watermeadow", (x, y) =>
    {
        float n = Hash(x, y, 18), p = Patches(x, y, 7.7f);
        var c = Color.Mix(Color.Rgb(0x5FAE46), Color.Rgb(0x72BC52), p);
        if (n > 0.985f) return Color.Rgb(0xF4D43A);
        if (n > 0.955f) return Color.Rgb(0x4C9A3C);
        if (n < 0.04f) return Color.Rgb(0x86C85E);
        return c;
    });

    /// <summary>An autumn wood's floor: tired green grass under drifts of russet and gold leaves.</summary>
    public static readonly Texture AutumnFloor = Paint("ground-autumn", (x, y) =>
    {
        float n = Hash(x, y, 19), p = Patches(x, y, 8.3f);
        var c = Color.Mix(Color.Rgb(0x8A9450), Color.Rgb(0xB0783E), Math.Clamp((p - 0.35f) * 1.8f, 0, 1));
        if (n > 0.96f) return Color.Rgb(0xD8902E);
        if (n > 0.93f) return Color.Rgb(0xB4482C);
        if (n < 0.05f) return Color.Rgb(0x6A5434);
        return c;
    });

    /// <summary>Red desert rock and grit, in bands like the canyon's walls.</summary>
    public static readonly Texture RedRock = Paint("ground-redrock", (x, y) =>
    {
        float n = Hash(x, y, 20);
        float band = MathF.Sin((y + 6 * MathF.Sin(x * MathF.Tau / 64f)) * MathF.Tau / 32f) * 0.5f + 0.5f;
        var c = Color.Mix(Color.Rgb(0xD08A5A), Color.Rgb(0xB8693F), band * 0.7f + n * 0.3f);
        if (n > 0.97f) return Color.Rgb(0xE8B98A);
        return c;
    });

    /// <summary>An alpine pasture: short bright grass, grey stones and small blue and white flowers.</summary>
    public static readonly Texture Alpine = Paint("ground-alpine", (x, y) =>
    {
        float n = Hash(x, y, 21), p = Patches(x, y, 9.1f);
        var c = Color.Mix(Color.Rgb(0x79B050), Color.Rgb(0x8DBA5C), p);
        if (n > 0.985f) return Color.Rgb(0x8AA6E8);
        if (n > 0.975f) return Color.Rgb(0xF6F6F0);
        if (n < 0.06f) return Color.Rgb(0x9A9C96);
        return c;
    });

    /// <summary>Coastal turf: wind-cropped green over sandy soil, with thrift and pale shells.</summary>
    public static readonly Texture Coast = Paint("ground-coast", (x, y) =>
    {
        float n = Hash(x, y, 22), p = Patches(x, y, 10.5f);
        var c = Color.Mix(Color.Rgb(0x86AE5A), Color.Rgb(0xC8C08A), Math.Clamp((p - 0.55f) * 2.5f, 0, 1));
        if (n > 0.985f) return Color.Rgb(0xF0A8C0);
        if (n < 0.05f) return Color.Rgb(0xE8E0C8);
        return c;
    });

    /// <summary>Town verges at dusk: mown grass, greyer, with gravel.</summary>
    public static readonly Texture Verge = Paint("ground-verge", (x, y) =>
    {
        float n = Hash(x, y, 23), p = Patches(x, y, 11.2f);
        var c = Color.Mix(Color.Rgb(0x78A856), Color.Rgb(0x86AE62), p);
        if (n > 0.96f) return Color.Rgb(0xA8A498);
        if (n < 0.05f) return Color.Rgb(0x5E8E44);
        return c;
    });

    /// <summary>A village green in full summer: warm green with daisies.</summary>
    public static readonly Texture VillageGreen = Paint("ground-green", (x, y) =>
    {
        float n = Hash(x, y, 24), p = Patches(x, y, 12.6f);
        var c = Color.Mix(Color.Rgb(0x78AE50), Color.Rgb(0x88B85A), p);
        if (n > 0.988f) return Color.Rgb(0xFFFFF4);
        if (n < 0.05f) return Color.Rgb(0x76AE48);
        return c;
    });

    /// <summary>Fresh snow, blue in its hollows, with tufts of winter grass showing through.</summary>
    public static readonly Texture Snow = Paint("ground-snow", (x, y) =>
    {
        float n = Hash(x, y, 25), p = Patches(x, y, 13.4f);
        var c = Color.Mix(Color.Rgb(0xF4F7FA), Color.Rgb(0xD8E2EE), p * 0.8f);
        if (p < 0.18f && n > 0.5f) return Color.Rgb(0xA4A880);
        if (n > 0.975f) return Color.Rgb(0xFFFFFF);
        if (n < 0.03f) return Color.Rgb(0x8E9A7A);
        return c;
    });

    /// <summary>A road's verge after the first snow: snow thrown up by the plough, grey slush and grit in the wheel lines.</summary>
    public static readonly Texture SlushVerge = Paint("verge-slush", (x, y) =>
    {
        float n = Hash(x, y, 31), p = Patches(x, y, 15.1f);
        // Along the road is the texture's second axis: the ruts run that way.
        float rut = MathF.Max(0, MathF.Cos(x * MathF.Tau / 32f)) * (0.6f + 0.4f * p);
        var c = Color.Mix(Color.Rgb(0xE8EEF4), Color.Rgb(0xA8A49C), rut * 0.75f);
        if (n > 0.97f) return Color.Rgb(0x8A8070);
        if (n < 0.04f) return Color.Rgb(0xFFFFFF);
        return c;
    });

    /// <summary>A hill farm's pasture: deep, grazed green with darker clumps of rush.</summary>
    public static readonly Texture Pasture = Paint("ground-pasture", (x, y) =>
    {
        float n = Hash(x, y, 26), p = Patches(x, y, 14.2f);
        var c = Color.Mix(Color.Rgb(0x5E9E40), Color.Rgb(0x6CAA48), p);
        if (n > 0.955f) return Color.Rgb(0x4A8434);
        if (n < 0.04f) return Color.Rgb(0x86B85A);
        return c;
    });

    /// <summary>The zoo's mown lawns, in broad stripes where the mower went up and down.</summary>
    public static readonly Texture Lawn = Paint("ground-lawn", (x, y) =>
    {
        float n = Hash(x, y, 27);
        var c = (x / 16) % 2 == 0 ? Color.Rgb(0x62A844) : Color.Rgb(0x72B64E);
        return n > 0.97f ? Color.Rgb(0x58983E) : c;
    });

    /// <summary>Orchard grass in blossom time: soft green strewn with fallen pink and white petals.</summary>
    public static readonly Texture Orchard = Paint("ground-orchard", (x, y) =>
    {
        float n = Hash(x, y, 28), p = Patches(x, y, 15.3f);
        var c = Color.Mix(Color.Rgb(0x7AB050), Color.Rgb(0x8CBA5C), p);
        if (n > 0.975f) return Color.Rgb(0xF6B8D0);
        if (n > 0.962f) return Color.Rgb(0xFBEFF4);
        if (n < 0.04f) return Color.Rgb(0x66A044);
        return c;
    });

    static Texture Paint(string name, Func<int, int, Color> shade)
    {
        var t = new Texture(name, Size, Size);
        t.Fill(shade);
        return t;
    }
}

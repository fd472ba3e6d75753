using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The world's textures, painted by code once per process and never changed afterwards.</summary>
public static class WorldTextures
{
    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Grass with light and dark speckles; tiles seamlessly.</summary>
    public static readonly Texture Grass = Paint("grass", 128, 128, (x, y) =>
    {
        float n = Hash(x, y, 1);
        float blob = (MathF.Sin(x * MathF.Tau / 64f) + MathF.Sin(y * MathF.Tau / 32f + 1.3f)) * 0.5f;
        var c = Color.Mix(Color.Rgb(0x8DD05A), Color.Rgb(0x76BE47), 0.5f + blob * 0.3f);
        if (n > 0.93f) c = Color.Rgb(0xA4DD6E);
        else if (n < 0.06f) c = Color.Rgb(0x64AA3C);
        return c;
    });

    public static readonly Texture SandGround = Paint("sand", 128, 128, (x, y) =>
    {
        float n = Hash(x, y, 2);
        float dune = MathF.Sin((x + y * 0.5f) * MathF.Tau / 64f) * 0.5f + 0.5f;
        var c = Color.Mix(Color.Rgb(0xEFD89B), Color.Rgb(0xE2C47E), dune * 0.6f);
        return n > 0.95f ? Color.Rgb(0xD4B06A) : c;
    });

    /// <summary>
    /// Asphalt across the road (u: left edge to right edge) and 8 m along it (v): white edge lines and a dashed
    /// yellow centre line.
    /// </summary>
    public static readonly Texture Road = Paint("road", 128, 256, (x, y) =>
    {
        float n = Hash(x, y, 3);
        var c = Color.Mix(Color.Rgb(0x5B6068), Color.Rgb(0x4E535A), n);
        if (x < 4 || x > 123) c = Color.Rgb(0xB7A58A);
        else if ((x >= 7 && x <= 10) || (x >= 117 && x <= 120)) c = Color.Rgb(0xF4F4F0);
        else if (x >= 62 && x <= 65 && y % 128 < 72) c = Color.Rgb(0xFFCC33);
        return c;
    });

    public static readonly Texture Dirt = Paint("dirt", 64, 64, (x, y) =>
    {
        float n = Hash(x, y, 4);
        var c = Color.Mix(Color.Rgb(0xC39A6B), Color.Rgb(0xAD845A), n);
        return n > 0.96f ? Color.Rgb(0x8F6A45) : c;
    });

    /// <summary>Deep blue water with soft lighter bands and a few glints, scrolled to look alive; tiles seamlessly.</summary>
    public static readonly Texture Water = Paint("water", 64, 64, (x, y) =>
    {
        float w = MathF.Sin(x * MathF.Tau / 32f + MathF.Sin(y * MathF.Tau / 64f) * 2f) * 0.5f + 0.5f;
        float n = Hash(x, y, 5);
        var c = Color.Mix(Color.Rgb(0x1E6598), Color.Rgb(0x2F86BE), w * 0.8f + n * 0.2f);
        return w > 0.985f ? Color.Rgb(0x9AD6F2) : c;
    });

    public static readonly Texture Checker = Paint("checker", 64, 16, (x, y) =>
        ((x / 8) + (y / 8)) % 2 == 0 ? Color.Rgb(0xFAFAFA) : Color.Rgb(0x222222));

    static Texture Paint(string name, int w, int h, Func<int, int, Color> shade)
    {
        var t = new Texture(name, w, h);
        t.Fill(shade);
        return t;
    }
}

using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>What bridges are made of: dressed stone for the deck's sides and the piers, a concrete kerb, painted rails.</summary>
public static class BridgeLook
{
    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Courses of stone blocks, two rows and four blocks across, the rows offset by half a block; tiles seamlessly.</summary>
    public static readonly Texture Masonry = Paint("masonry", 128, 32, (x, y) =>
    {
        int row = y / 16;
        int bx = (x + row * 16) % 128;
        bool joint = y % 16 == 0 || bx % 32 == 0;
        if (joint) return Color.Rgb(0x6E6A64);
        int block = bx / 32 + row * 4;
        float tone = Hash(block, row, 11) * 0.5f + Hash(x, y, 12) * 0.15f;
        return Color.Mix(Color.Rgb(0xB9B2A6), Color.Rgb(0x9A9286), tone);
    });

    /// <summary>Concrete with fine speckle for the kerbs.</summary>
    public static readonly Texture Concrete = Paint("concrete", 32, 32, (x, y) =>
        Color.Mix(Color.Rgb(0xCFCCC4), Color.Rgb(0xB5B1A8), Hash(x, y, 13)));

    static Texture Paint(string name, int w, int h, Func<int, int, Color> shade)
    {
        var t = new Texture(name, w, h);
        t.Fill(shade);
        return t;
    }
}

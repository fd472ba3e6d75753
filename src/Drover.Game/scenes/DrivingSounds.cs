using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// The sounds of the truck on the road besides its engine, made by our own code once per process: the squeal of
/// sliding tyres and the rush of the wind (loops without a seam, their loudness set by the truck), and the thump
/// of a hard knock.
/// </summary>
public static class DrivingSounds
{
    public const int Rate = 22050;

    /// <summary>A tyre's squeal: a wavering high note over hiss, in a one-second loop.</summary>
    public static readonly AudioClip TyreSqueal = new("tyresqueal", Rate, Rate, () =>
    {
        var noise = LoopedNoise(Rate, 11, 0.35f);
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Whole cycles of every part fit in the second, so the end meets the start.
            float phase = 1150f * t + 40f / (MathF.Tau * 6f) * MathF.Sin(MathF.Tau * 6f * t);
            float note = MathF.Sin(MathF.Tau * phase) * 0.5f + MathF.Sin(MathF.Tau * 2 * phase) * 0.18f;
            s[i] = (note * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 9f * t)) + noise[i] * 0.5f) * 0.6f;
        }
        return Normalised(s, 0.7f);
    });

    /// <summary>The wind past the cab: low-passed noise that swells and ebbs, in a two-second loop.</summary>
    public static readonly AudioClip Wind = new("wind", Rate, Rate * 2, () =>
    {
        var s = LoopedNoise(Rate * 2, 23, 0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] *= 0.75f + 0.25f * MathF.Sin(MathF.Tau * 0.5f * t) * MathF.Sin(MathF.Tau * 1.5f * t + 1f);
        }
        return Normalised(s, 0.7f);
    });

    /// <summary>A heavy knock: a falling low note and a burst of dull noise, from silence to silence.</summary>
    public static readonly AudioClip Thump = new("thump", Rate, (int)(Rate * 0.4f), () =>
    {
        int n = (int)(Rate * 0.4f);
        var noise = LoopedNoise(n, 5, 0.08f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float attack = MathF.Min(1f, t / 0.003f);
            float phase = 45f * t + 70f * (1 - MathF.Exp(-t * 25f)) / 25f;
            s[i] = attack * (MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t * 11f) + noise[i] * 1.5f * MathF.Exp(-t * 30f));
        }
        s[^1] = 0;
        return Normalised(s, 0.9f);
    });

    public static IEnumerable<AudioClip> All => new[] { TyreSqueal, Wind, Thump };

    /// <summary>White noise low-passed twice, run round the loop twice so the filters carry over the seam.</summary>
    static float[] LoopedNoise(int n, int seed, float a)
    {
        var rng = new Random(seed);
        var raw = new float[n];
        for (int i = 0; i < n; i++) raw[i] = (float)(rng.NextDouble() * 2 - 1);
        var s = new float[n];
        float y = 0, z = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                y += a * (raw[i] - y);
                z += a * (y - z);
                if (pass == 1) s[i] = z;
            }
        return s;
    }

    static float[] Normalised(float[] s, float peak)
    {
        float top = 0;
        foreach (var v in s) top = MathF.Max(top, MathF.Abs(v));
        if (top > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / top;
        return s;
    }
}

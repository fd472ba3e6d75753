using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game.Scenes;

/// <summary>
/// Every sound of the game, synthesised by our own code once per process (clips are never changed after they are
/// made, so every runtime shares them): the menu music and button click, the horn, the completion jingle, the
/// phone calls of the cutscenes, animal calls, the helicopter, the ad checkpoint chime and the gameplay music.
/// A clip is made when first played, or earlier by the worker that <see cref="StartSynthesis"/> starts.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;

    // Started by the first game that can be heard: the clips it makes are every runtime's.
    static readonly Lazy<Thread> synthesis = new(static () =>
    {
        var worker = new Thread(() =>
        {
            foreach (var clip in InOrderOfNeed()) clip.Prepare();
        })
        { IsBackground = true, Name = "sound synthesis", Priority = ThreadPriority.BelowNormal };
        worker.Start();
        return worker;
    });

    /// <summary>
    /// Makes every clip on a worker thread, those the splash and menus need first. Once per process; a clip
    /// played before the worker reaches it is made (or waited for) alone by whoever plays it.
    /// </summary>
    public static void StartSynthesis() => _ = synthesis.Value;

    static IEnumerable<AudioClip> InOrderOfNeed()
    {
        yield return Click;
        yield return MenuMusic;
        yield return EngineSound.Clip;
        foreach (var c in DrivingSounds.All) yield return c;
        yield return Horn;
        yield return Music;
        yield return Jingle;
        yield return AdChime;
        foreach (var c in new[] { Level2Caller, Level2Driver, Level3Caller, Level3Driver, Level7Caller, Level8Caller, Level9Caller, DriverReply }) yield return c;
        foreach (var c in new[] { Goats, Cows, Chickens, Trumpet, Birds, Roar, Helicopter, MarketBustle, Flock, CamelCall }) yield return c;
    }

    // ----- menus -----

    /// <summary>A short soft pop for button presses: a falling chirp over a little thump, from silence to silence.</summary>
    public static readonly AudioClip Click = Make("click", 0.05f, (t, _) =>
    {
        // Phase of a chirp falling from 1400 Hz towards 600 Hz.
        float phase = 600f * t + 800f * (1 - MathF.Exp(-t * 90f)) / 90f;
        float attack = MathF.Min(1f, t / 0.0015f);
        float tick = MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t * 110f);
        float body = MathF.Sin(MathF.Tau * 320f * t) * MathF.Exp(-t * 70f) * 0.6f;
        return (tick + body) * attack * 0.55f;
    });

    const float MenuBeat = 0.625f;
    static readonly float[][] menuChords =
    {
        new[] { 261.63f, 329.63f, 392.00f }, // C
        new[] { 220.00f, 261.63f, 329.63f }, // Am
        new[] { 174.61f, 220.00f, 261.63f }, // F
        new[] { 196.00f, 246.94f, 293.66f }, // G
    };
    static readonly float[] menuBass = { 130.81f, 110.00f, 87.31f, 98.00f };
    static readonly int[] arpOrder = { 0, 1, 2, 3, 2, 1, 0, 1 };

    /// <summary>
    /// The menus' loop, twenty seconds at 96 beats a minute: a soft pad over C, Am, F, G, a plucked bass and a
    /// quiet arpeggio. Notes ringing past the end carry on at the start, so the loop has no seam.
    /// </summary>
    public static readonly AudioClip MenuMusic = new("menumusic", Rate, Frames(MenuBeat * 32), () =>
    {
        var s = new float[Frames(MenuBeat * 32)];
        for (int c = 0; c < menuChords.Length; c++)
        {
            float at = c * 8 * MenuBeat;
            foreach (var f in menuChords[c])
                AddNote(s, at, 8 * MenuBeat + 1.2f, u => Pad(u, f, 8 * MenuBeat) * 0.13f);
            for (int b = 0; b < 8; b += 4)
            {
                float bf = menuBass[c];
                AddNote(s, at + b * MenuBeat, 2.4f, u => Pluck(u, bf, 2.4f, 2.2f) * 0.3f);
            }
            for (int e = 0; e < 16; e++)
            {
                int k = arpOrder[e % arpOrder.Length];
                float f = k < 3 ? menuChords[c][k] * 2 : menuChords[c][0] * 4;
                float gain = e % 4 == 0 ? 0.085f : 0.06f;
                AddNote(s, at + e * MenuBeat / 2, 0.9f, u => Bell(u, f, 0.7f) * gain);
            }
        }
        LowpassLoop(s, 0.45f);
        Normalise(s, 0.6f);
        return s;
    });

    /// <summary>A warm sustained note: two slightly detuned sines and a soft octave, slow in and out.</summary>
    static float Pad(float u, float f, float held)
    {
        float env = u < 0.9f ? u / 0.9f : u < held ? 1f : MathF.Max(0, 1 - (u - held) / 1.2f);
        env *= env * (3 - 2 * env);
        return (MathF.Sin(MathF.Tau * f * u) + MathF.Sin(MathF.Tau * f * 1.004f * u) * 0.7f + MathF.Sin(MathF.Tau * 2 * f * u) * 0.2f) * env;
    }

    public static readonly AudioClip Horn = Make("horn", 0.75f, (t, d) =>
    {
        float env = Env(t, d, 0.02f, 0.12f);
        // Two detuned reeds a fourth apart: a truck's air horn.
        float a = Reed(t, 311f) + Reed(t, 313f) * 0.6f;
        float b = Reed(t, 415f) + Reed(t, 417.5f) * 0.6f;
        return (a + b) * 0.16f * env;
    }, lowpass: 0.35f);

    static readonly float[] jingleNotes = { 523.25f, 659.25f, 783.99f, 1046.5f };

    public static readonly AudioClip Jingle = Make("jingle", 1.9f, (t, _) =>
    {
        float s = 0;
        for (int i = 0; i < jingleNotes.Length; i++) s += Bell(t - i * 0.13f, jingleNotes[i], 0.9f) * 0.28f;
        for (int i = 0; i < 3; i++) s += Bell(t - 0.62f, jingleNotes[i] * 2, 1.2f) * 0.17f;
        return s;
    });

    public static readonly AudioClip AdChime = Make("adchime", 1.1f, (t, _) =>
        Bell(t, 783.99f, 0.6f) * 0.4f + Bell(t - 0.16f, 1046.5f, 0.8f) * 0.4f);

    // ----- phone calls -----

    // Each line lasts as long as its caption shows: the caller's 5 s, the driver's 6 s (7 s in level 2).
    public static readonly AudioClip Level2Caller = CallerLine("call2", 2);
    public static readonly AudioClip Level2Driver = DriverLine("reply2", 12, 7.0f);
    public static readonly AudioClip Level3Caller = CallerLine("call3", 3);
    public static readonly AudioClip Level3Driver = DriverLine("reply3", 13, 6.0f);
    public static readonly AudioClip Level7Caller = CallerLine("call7", 7);
    public static readonly AudioClip Level8Caller = CallerLine("call8", 8);
    public static readonly AudioClip Level9Caller = CallerLine("call9", 9);
    /// <summary>The driver's reply of levels 7, 8 and 9.</summary>
    public static readonly AudioClip DriverReply = DriverLine("reply", 21, 6.0f);

    /// <summary>The caller's line: the phone rings, then a voice talks.</summary>
    static AudioClip CallerLine(string name, int seed) => Concat(name, (1.9f, () => Ring(1.9f)), (3.3f, () => Voice(3.3f, 205f, seed)));

    /// <summary>The driver's reply: a pick-up blip and a lower voice, for at least <paramref name="seconds"/>.</summary>
    static AudioClip DriverLine(string name, int seed, float seconds) => Concat(name, (0.35f, Blip), (seconds, () => Voice(seconds, 118f, seed)));

    /// <summary>A market square: several people talking at once over a few bleats; loops.</summary>
    public static readonly AudioClip MarketBustle = new("market", Rate, Frames(8f), () =>
    {
        var s = new float[Frames(8f)];
        (float pitch, int seed, float gain)[] talkers = { (190f, 31, 0.5f), (125f, 32, 0.6f), (230f, 33, 0.4f), (150f, 34, 0.45f) };
        foreach (var (pitch, seed, gain) in talkers)
        {
            var v = Voice(8f, pitch, seed);
            for (int i = 0; i < s.Length; i++) s[i] += v[i] * gain;
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] += (Bleat(t - 1.1f, 320f) + Bleat(t - 4.6f, 290f) + Bleat(t - 6.3f, 350f)) * 0.35f;
        }
        LowpassLoop(s, 0.5f);
        Normalise(s, 0.45f);
        return s;
    });

    /// <summary>A flock on the move: bleats near and far for nineteen seconds.</summary>
    public static readonly AudioClip Flock = Make("flock", 19f, (t, d) =>
    {
        float s = 0;
        for (int i = 0; i < 17; i++)
        {
            float at = 0.1f + i * 1.05f + (i * 0.618f % 1f) * 0.5f;
            s += Bleat(t - at, 270f + (i * 0.377f % 1f) * 120f) * (0.9f - 0.3f * (i % 3));
        }
        return s * Env(t, d, 0.05f, 1f);
    }, lowpass: 0.5f);

    /// <summary>Camels calling: long, low, gurgling groans, three in six seconds.</summary>
    public static readonly AudioClip CamelCall = Make("camel", 6f, (t, _) =>
        Groan(t - 0.1f, 1.6f, 112f) + Groan(t - 2.1f, 1.4f, 92f) * 0.85f + Groan(t - 4.0f, 1.7f, 128f) * 0.9f, lowpass: 0.25f);

    static float Groan(float t, float length, float f)
    {
        if (t < 0 || t > length) return 0;
        // The pitch sags through the call; a fast rattle in the throat gives the gurgle.
        float glide = f * (1.15f - 0.3f * t / length);
        float gurgle = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 23f * t) * MathF.Sin(MathF.Tau * 3.1f * t);
        return (Saw(t, glide) * 0.7f + Noise(t) * 0.25f) * gurgle * Env(t, length, 0.12f, 0.45f) * 0.5f;
    }

    // ----- animals and machines -----

    public static readonly AudioClip Goats = Make("goats", 3.2f, (t, _) =>
        Bleat(t - 0.1f, 330f) + Bleat(t - 1.3f, 280f) * 0.8f + Bleat(t - 2.2f, 360f) * 0.7f, lowpass: 0.5f);

    public static readonly AudioClip Cows = Make("cows", 4.0f, (t, _) =>
        Moo(t - 0.2f, 1.7f, 105f) + Moo(t - 2.2f, 1.5f, 125f) * 0.8f, lowpass: 0.18f);

    static readonly (float at, float pitch)[] clucks = Enumerable.Range(0, 14).Select(i => (((i * 0.618f) % 1f) * 2.4f, 650f + ((i * 0.377f) % 1f) * 300f)).ToArray();

    public static readonly AudioClip Chickens = Make("chickens", 2.6f, (t, _) =>
    {
        float s = 0;
        for (int i = 0; i < clucks.Length; i++) s += Cluck(t - clucks[i].at, clucks[i].pitch) * 0.5f;
        return s;
    }, lowpass: 0.6f);

    /// <summary>Zoo calls: an elephant's trumpet and chattering birds.</summary>
    public static readonly AudioClip Trumpet = Make("trumpet", 3.0f, (t, d) =>
    {
        float env = Env(t - 0.3f, 1.4f, 0.15f, 0.4f);
        float f = 420f + 140f * MathF.Sin(MathF.Min(t, 1.7f) * 2.2f);
        return (Saw(t, f) * 0.5f + Saw(t, f * 1.01f) * 0.3f + Noise(t) * 0.1f) * env * 0.35f;
    }, lowpass: 0.4f);

    public static readonly AudioClip Birds = Make("birds", 3.0f, (t, _) =>
    {
        float s = 0;
        for (int i = 0; i < 9; i++)
        {
            float at = i * 0.31f + (i % 3) * 0.07f;
            float u = t - at;
            if (u < 0 || u > 0.12f) continue;
            float f = 2600f + 1400f * u / 0.12f + (i % 4) * 300f;
            s += MathF.Sin(MathF.Tau * f * u) * MathF.Sin(MathF.PI * u / 0.12f) * 0.25f;
        }
        return s;
    });

    public static readonly AudioClip Roar = Make("roar", 3.2f, (t, _) =>
    {
        float env = Env(t - 0.2f, 1.8f, 0.25f, 0.9f);
        float f = 95f + 25f * MathF.Sin(t * 4f);
        return (Saw(t, f) * 0.6f + Noise(t) * 0.4f) * env * 0.45f;
    }, lowpass: 0.15f);

    /// <summary>Rotor thumps and a turbine whine, looping cleanly (a whole number of blade passes).</summary>
    public static readonly AudioClip Helicopter = Make("helicopter", 2.0f, (t, _) =>
    {
        const float pass = 1f / 11f;
        float ph = t % pass / pass;
        float thump = MathF.Exp(-ph * 9f) * (Noise(t) * 0.7f + MathF.Sin(MathF.Tau * 70f * t) * 0.5f);
        float whine = MathF.Sin(MathF.Tau * 880f * t) * 0.04f;
        return thump * 0.5f + whine;
    }, lowpass: 0.2f);

    /// <summary>A cheerful loop: bass on the beat and a pentatonic tune over it, eight seconds.</summary>
    static readonly float[] tune = { 523.25f, 587.33f, 659.25f, 783.99f, 659.25f, 587.33f, 523.25f, 440f, 523.25f, 659.25f, 783.99f, 880f, 783.99f, 659.25f, 587.33f, 523.25f };
    static readonly float[] bass = { 130.81f, 130.81f, 174.61f, 196f };

    public static readonly AudioClip Music = new("music", Rate, Frames(8.0f), () =>
    {
        var s = new float[Frames(8.0f)];
        for (int beat = 0; beat < 16; beat++)
        {
            float at = beat * 0.5f, f = tune[beat % tune.Length], low = bass[(beat / 4) % bass.Length];
            AddNote(s, at, 0.9f, u => Pluck(u, f, 0.9f, 6f) * 0.22f);
            AddNote(s, at, 0.9f, u => Pluck(u, low, 0.9f, 6f) * 0.25f);
        }
        LowpassLoop(s, 0.5f);
        return s;
    });

    // ----- building blocks -----

    static int Frames(float seconds) => (int)(seconds * Rate);

    static AudioClip Make(string name, float seconds, Func<float, float, float> shape, float lowpass = 1f) =>
        new(name, Rate, Frames(seconds), () => Render(seconds, shape, lowpass));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Render(float seconds, Func<float, float, float> shape, float lowpass)
    {
        int n = Frames(seconds);
        var s = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float v = shape(i / (float)Rate, seconds);
            y += (v - y) * lowpass;
            s[i] = Math.Clamp(y, -1f, 1f);
        }
        return s;
    }

    /// <summary>Parts made one after another; the length is the parts' lengths added up before any is made.</summary>
    static AudioClip Concat(string name, params (float seconds, Func<float[]> make)[] parts)
    {
        int n = 0;
        foreach (var p in parts) n += Frames(p.seconds);
        return new AudioClip(name, Rate, n, () =>
        {
            var s = new float[n];
            int at = 0;
            foreach (var p in parts)
            {
                var part = p.make();
                Array.Copy(part, 0, s, at, part.Length);
                at += part.Length;
            }
            return s;
        });
    }

    /// <summary>Adds a note into a loop; what runs past the end goes on at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddNote(float[] loop, float at, float seconds, Func<float, float> note)
    {
        int start = Frames(at), n = Frames(seconds);
        for (int i = 0; i < n; i++) loop[(start + i) % loop.Length] += note(i / (float)Rate);
    }

    /// <summary>A one-pole low-pass run round the loop twice, so that the filter has no start-up at the seam.</summary>
    static void LowpassLoop(float[] s, float a)
    {
        float y = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                y += a * (s[i] - y);
                if (pass == 1) s[i] = y;
            }
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
    }

    static void Normalise(float[] s, float peak)
    {
        float m = 0;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 0) return;
        for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Samples(float seconds, Func<float, float> shape)
    {
        var s = new float[Frames(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(shape(i / (float)Rate), -1f, 1f);
        return s;
    }

    static float[] Ring(float seconds) => Samples(seconds, t =>
    {
        // Two bursts of a trilling double tone, then a pause.
        float cycle = t % 1.0f;
        bool on = cycle < 0.35f || (cycle > 0.45f && cycle < 0.8f);
        if (!on) return 0;
        float trill = MathF.Sin(MathF.Tau * 20f * t) > 0 ? 1 : 0.35f;
        return (MathF.Sin(MathF.Tau * 440f * t) + MathF.Sin(MathF.Tau * 480f * t)) * 0.2f * trill;
    });

    static float[] Blip() => Samples(0.35f, t => MathF.Sin(MathF.Tau * (t < 0.12f ? 660f : 880f) * t) * 0.3f * Env(t, 0.35f, 0.01f, 0.08f));

    /// <summary>Speech-like babble: a buzzing source through two moving formants, in syllables.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Voice(float seconds, float pitch, int seed)
    {
        var rng = new Random(seed);
        var s = new float[Frames(seconds)];
        float syllable = 0, next = 0, f1 = 500, f2 = 1500;
        float a1 = 0, b1 = 0, a2 = 0, b2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            if (t >= next)
            {
                syllable = t;
                next = t + 0.14f + (float)rng.NextDouble() * 0.16f;
                f1 = 350 + (float)rng.NextDouble() * 500;
                f2 = 1100 + (float)rng.NextDouble() * 1200;
                if (rng.NextDouble() < 0.15) next += 0.18f;
            }
            float u = (t - syllable) / MathF.Max(0.01f, next - syllable);
            float env = u < 1 ? MathF.Sin(MathF.PI * MathF.Min(u * 1.3f, 1f)) : 0;
            float p = pitch * (1 + 0.08f * MathF.Sin(t * 3f + seed));
            float src = Saw(t, p);
            float y1 = Resonate(src, f1, ref a1, ref b1);
            float y2 = Resonate(src, f2, ref a2, ref b2);
            s[i] = Math.Clamp((y1 + y2 * 0.6f) * env * 0.09f * Env(t, seconds, 0.05f, 0.2f), -1f, 1f);
        }
        return s;
    }

    static float Resonate(float x, float freq, ref float y1, ref float y2)
    {
        const float r = 0.97f;
        float c = 2 * r * MathF.Cos(MathF.Tau * freq / Rate);
        float y = x * (1 - r) + c * y1 - r * r * y2;
        y2 = y1;
        y1 = y;
        return y;
    }

    static float Env(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length) return 0;
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0, (length - t) / release);
        return 1;
    }

    static float Saw(float t, float f) => 2f * (t * f % 1f) - 1f;

    static float Reed(float t, float f)
    {
        float p = t * f % 1f;
        return p < 0.42f ? 1f : -0.72f;
    }

    static float Noise(float t)
    {
        uint h = (uint)(t * Rate) * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    static float Bell(float t, float f, float decay)
    {
        if (t < 0) return 0;
        float e = MathF.Exp(-t * 4.5f / decay) * MathF.Min(1, t * 200);
        return (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 6)) * e;
    }

    /// <summary>A plucked triangle that decays and fades to nothing by the end of its length.</summary>
    static float Pluck(float t, float f, float length, float decay)
    {
        if (t < 0 || t > length) return 0;
        float e = MathF.Exp(-t * decay) * MathF.Min(1, t * 300) * MathF.Min(1, (length - t) * 20);
        float tri = 1f - 4f * MathF.Abs((t * f + 0.25f) % 1f - 0.5f);
        return tri * e;
    }

    static float Bleat(float t, float f)
    {
        if (t < 0 || t > 0.9f) return 0;
        float trem = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 9f * t);
        float env = Env(t, 0.9f, 0.05f, 0.3f);
        return (Saw(t, f * (1 + 0.03f * MathF.Sin(t * 40f))) * 0.6f + Saw(t, f * 2.02f) * 0.2f) * trem * env * 0.3f;
    }

    static float Moo(float t, float length, float f)
    {
        if (t < 0 || t > length) return 0;
        float glide = f * (1 + 0.35f * MathF.Sin(MathF.PI * t / length));
        return (Saw(t, glide) * 0.7f + Saw(t, glide * 0.5f) * 0.3f) * Env(t, length, 0.2f, 0.5f) * 0.45f;
    }

    static float Cluck(float t, float f)
    {
        if (t < 0 || t > 0.09f) return 0;
        return MathF.Sin(MathF.Tau * f * t * (1 - t * 3)) * MathF.Exp(-t * 40f) * (0.7f + 0.3f * Noise(t));
    }
}

using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>
/// The truck's engine note, made by code once per process when first needed: a diesel's firing pulses (a few
/// harmonics of a low fundamental, with a rough edge of filtered noise) in a loop that repeats without a seam.
/// Played at pitch 1 it is the idle; the controller raises the pitch with the revs.
/// </summary>
public static class EngineSound
{
    public const int SampleRate = 22050;
    /// <summary>Whole cycles of every partial fit in the loop, so its end meets its start in value and slope.</summary>
    const float LoopSeconds = 1f;
    const float Fundamental = 36f;

    public static readonly AudioClip Clip = new("engine", SampleRate, (int)(SampleRate * LoopSeconds), Synthesise);

    /// <summary>An engine-sound source on the object, looping, at a moderate volume.</summary>
    public static AudioSource AddTo(GameObject go)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip;
        s.loop = true;
        s.volume = 0.4f;
        s.playOnAwake = true;
        return s;
    }

    static float[] Synthesise()
    {
        int n = (int)(SampleRate * LoopSeconds);
        var samples = new float[n];
        // Harmonic amplitudes of the firing note: strong low partials, a growl above.
        ReadOnlySpan<float> amp = stackalloc float[] { 1.0f, 0.75f, 0.5f, 0.42f, 0.3f, 0.22f, 0.16f, 0.12f, 0.08f, 0.05f };
        ReadOnlySpan<float> phase = stackalloc float[] { 0f, 1.3f, 2.1f, 0.4f, 2.9f, 1.7f, 0.8f, 2.4f, 0.2f, 1.1f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0;
            for (int h = 0; h < amp.Length; h++) s += amp[h] * MathF.Sin(MathF.Tau * Fundamental * (h + 1) * t + phase[h]);
            // Each firing stroke a little louder at its start: the engine's chug.
            float pulse = 0.75f + 0.25f * MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * Fundamental * 0.5f * t), 3);
            samples[i] = s * pulse;
        }

        // Noise, low-passed twice over round the loop twice, so that the filters have no start-up at the seam.
        var rng = new Random(7);
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = (float)(rng.NextDouble() * 2 - 1);
        float y = 0, z = 0;
        const float a = 0.12f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                y += a * (noise[i] - y);
                z += a * (y - z);
                if (pass == 1) noise[i] = z * 1.6f;
            }
        float peak = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The noise swells with each firing pulse, like exhaust.
            float gate = 0.5f + 0.5f * MathF.Cos(MathF.Tau * Fundamental * t);
            samples[i] += noise[i] * 2.2f * (0.35f + 0.65f * gate);
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }
        float scale = peak > 0 ? 0.8f / peak : 1f;
        for (int i = 0; i < n; i++) samples[i] *= scale;
        return samples;
    }
}

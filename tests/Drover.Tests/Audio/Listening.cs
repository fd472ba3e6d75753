using Drover.Engine;
using Drover.Host.Window;

namespace Drover.Tests.Audio;

/// <summary>What a player would hear: the host's mixer fed by a runtime frame by frame, and a click detector.</summary>
sealed class Listening
{
    public const int Rate = 44100;
    const int PerFrame = Rate / 60;

    /// <summary>A jump between two samples bigger than this share of the sound's own peak is heard as a click.</summary>
    public const float ClickShare = 0.12f;

    readonly Runtime runtime;
    readonly float[] buffer = new float[PerFrame];

    public Listening(Runtime runtime) => this.runtime = runtime;

    public SoundMixer Mixer { get; } = new(Rate);
    public List<float> Heard { get; } = new();

    /// <summary>Runs frames of 1/60 s, the mixer taking each frame's state and playing its 1/60 s of sound.</summary>
    public void Run(double seconds, Action? eachFrame = null)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            runtime.Frame(1.0 / 60.0);
            Mixer.Sync(runtime.Audio.Sources, runtime.Audio.Volume);
            Mixer.Render(buffer);
            Heard.AddRange(buffer);
        }
    }

    public float[] Since(int start) => Heard.Skip(start).ToArray();

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0 : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The biggest sample-to-sample jump and where it is.</summary>
    public static (float jump, int at) BiggestJump(ReadOnlySpan<float> s)
    {
        float big = 0;
        int at = -1;
        for (int i = 1; i < s.Length; i++)
        {
            float d = MathF.Abs(s[i] - s[i - 1]);
            if (d > big) { big = d; at = i; }
        }
        return (big, at);
    }

    /// <summary>Fails with where and how big when a jump stands out above the sound itself.</summary>
    public static void AssertNoClick(ReadOnlySpan<float> s, string what)
    {
        float peak = Peak(s);
        Assert.True(peak > 0.02f, $"{what}: nothing to hear (peak {peak:F4})");
        var (jump, at) = BiggestJump(s);
        Assert.True(jump <= ClickShare * peak,
            $"{what}: a jump of {jump:F3} at {at / (float)Rate:F3} s against a peak of {peak:F3} ({jump / peak:P0} of it)");
    }

    /// <summary>One source on an object of a scene of its own, in a fresh runtime.</summary>
    public static (Runtime runtime, AudioSource source) Source(AudioClip clip, bool loop = true, float volume = 0.5f, float pitch = 1f)
    {
        clip.Prepare();
        var runtime = new Runtime();
        AudioSource? made = null;
        runtime.Scenes.Register(new[]
        {
            new SceneDefinition("Sound", b =>
            {
                made = b.Create("Speaker").AddComponent<AudioSource>();
                made.clip = clip;
                made.loop = loop;
                made.volume = volume;
                made.pitch = pitch;
            }),
        });
        runtime.Scenes.LoadScene("Sound");
        runtime.Frame(1.0 / 60.0);
        return (runtime, made!);
    }
}

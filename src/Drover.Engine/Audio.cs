namespace Drover.Engine;

/// <summary>Mono samples in [-1, 1] at a sample rate; made by code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>The global listener volume and every audio source the host may play.</summary>
public sealed class AudioListener
{
    float volume = 1f;
    internal readonly List<AudioSource> sources = new();


    /// <summary>The listener volume, 0 to 1.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    public IReadOnlyList<AudioSource> Sources => sources;
}

/// <summary>Plays one clip. Playback state is the runtime's own, so headless runs see the same "playing".</summary>
public sealed class AudioSource : Component
{
    double startedAt;
    bool playing;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnAwake;

    /// <summary>Counts plays, so the host can tell a fresh play from one already sounding.</summary>
    public int PlayCount { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (!playing || clip is null) return false;
            if (loop) return true;
            double elapsed = (Runtime.Time.RealClock - startedAt) * Math.Max(0.01f, pitch);
            if (elapsed < clip.Length) return true;
            playing = false;
            return false;
        }
    }

    /// <summary>Seconds into the clip, for a host that starts late.</summary>
    public double PlaybackSeconds => Runtime.Time.RealClock - startedAt;

    public void Play()
    {
        if (gameObject_ is null || !IsLive) return;
        playing = true;
        startedAt = Runtime.Time.RealClock;
        PlayCount++;
    }

    public void Stop() => playing = false;

    internal override void EngineEnable()
    {
        Runtime.Audio.sources.Add(this);
        if (playOnAwake) Play();
    }

    internal override void EngineDisable()
    {
        playing = false;
        Runtime.Audio.sources.Remove(this);
    }
}

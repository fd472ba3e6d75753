namespace Drover.Engine;

/// <summary>Mono samples in [-1, 1] at a sample rate; made by code, at once or when first needed.</summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
        FrameCount = samples.Length;
    }

    /// <summary>A clip whose samples are made on first use (by any thread); its length is known before that.</summary>
    public AudioClip(string name, int sampleRate, int frameCount, Func<float[]> synthesise)
    {
        Name = name;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        samples = new Lazy<float[]>(() =>
        {
            var s = synthesise();
            if (s.Length != frameCount) throw new InvalidOperationException($"clip '{name}' made {s.Length} samples, not {frameCount}");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    /// <summary>The samples; while another thread is making them, waits for this clip alone.</summary>
    public float[] Samples => samples.Value;
    public bool IsReady => samples.IsValueCreated;
    public int SampleRate { get; }
    public int FrameCount { get; }
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Makes the samples now, unless they are made already.</summary>
    public void Prepare() => _ = samples.Value;
}

/// <summary>The global listener volume and every audio source the host may play.</summary>
public sealed class AudioListener
{
    float volume = 1f;
    internal readonly List<AudioSource> sources = new();


    /// <summary>The listener volume, 0 to 1.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>The player's level for music and for every other sound, 0 to 1, applied by the host's mix under the listener volume.</summary>
    public float MusicVolume { get => music; set => music = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); }
    public float EffectsVolume { get => effects; set => effects = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); }
    float music = 1f, effects = 1f;

    public IReadOnlyList<AudioSource> Sources => sources;
}

/// <summary>Plays one clip. Playback state is the runtime's own, so headless runs see the same "playing".</summary>
public sealed class AudioSource : Component
{
    double startedAt;
    bool playing;
    bool paused;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnAwake;
    /// <summary>Music, heard at the player's music level; every other source is an effect.</summary>
    public bool music;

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

    /// <summary>Held where it was by <see cref="Pause"/>, to go on from there.</summary>
    public bool IsPaused => paused;

    public void Play()
    {
        if (gameObject_ is null || !IsLive) return;
        playing = true;
        paused = false;
        startedAt = Runtime.Time.RealClock;
        PlayCount++;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        playing = false;
        paused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (!paused || gameObject_ is null || !IsLive) return;
        paused = false;
        playing = true;
    }

    internal override void EngineEnable()
    {
        Runtime.Audio.sources.Add(this);
        if (playOnAwake) Play();
    }

    internal override void EngineDisable()
    {
        playing = false;
        paused = false;
        Runtime.Audio.sources.Remove(this);
    }
}

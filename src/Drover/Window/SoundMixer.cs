using Drover.Engine;

namespace Drover.Host.Window;

/// <summary>
/// Mixes the runtime's audio sources into one stream. The main thread tells it what plays (<see cref="Sync"/>,
/// once a frame); the sound device's thread asks for samples (<see cref="Render"/>). Loops wrap inside the mix,
/// and volume, pitch and the listener volume glide over a few milliseconds, so that nothing the scripts set
/// reaches the speaker as a step.
/// The two threads share no lock: each frame the main thread writes the whole state it wants (every voice's
/// targets, the listener volume) into a <see cref="MixFrame"/> and hands it over with one atomic exchange; the
/// device takes the newest at the start of each buffer. A frame it never saw is wholly replaced by a later one,
/// so no change is lost, and a frame is never written while the device reads it, so none is torn.
/// </summary>
sealed class SoundMixer
{
    const float GainSeconds = 0.012f;
    const float PitchSeconds = 0.03f;

    // The main thread's side.
    readonly Dictionary<AudioSource, Track> tracks = new();
    readonly List<AudioSource> gone = new();
    readonly List<Voice> voices = new();
    readonly HashSet<AudioClip> requested = new();
    float targetMaster;
    float musicVolume = 1f, effectsVolume = 1f;
    int frame;
    readonly Handover<MixFrame> handover = new();
    // The sound device's side.
    readonly List<Voice> mixing = new();
    readonly float gainStep, pitchStep;
    float master, frameMaster;
    bool masterSet;

    public SoundMixer(int outputRate)
    {
        OutputRate = outputRate;
        gainStep = 1 - MathF.Exp(-1f / (GainSeconds * outputRate));
        pitchStep = 1 - MathF.Exp(-1f / (PitchSeconds * outputRate));
    }

    public int OutputRate { get; }

    /// <summary>Voices sounding or fading as of the last frame, for the host's own checks (main thread).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>What the main thread wants of the mix in one frame: the listener volume and every live voice's targets.</summary>
    internal sealed class MixFrame
    {
        public float Master;
        public int Count;
        public VoiceState[] Voices = new VoiceState[16];

        public void Add(in VoiceState state)
        {
            if (Count == Voices.Length) Array.Resize(ref Voices, Count * 2);
            Voices[Count++] = state;
        }
    }

    internal readonly record struct VoiceState(Voice Voice, float TargetGain, float TargetPitch, bool Paused, bool Releasing);

    /// <summary>What one source last asked of the mix.</summary>
    sealed class Track
    {
        public int PlayCount;
        public int SeenFrame;
        public AudioClip? Clip;
        public Voice? Voice;
        public bool Started;
    }

    /// <summary>One play of one clip: steered by the main thread's targets, mixed by the device's thread.</summary>
    internal sealed class Voice
    {
        public required float[] Data;
        public required double Step;
        public required bool Loop;
        // What the main thread wants; the device sees it only through a frame.
        public float WantGain, WantPitch;
        public bool WantPaused, WantReleasing;
        // The device's own: where the mix is in the clip, and the values gliding towards the targets.
        public double Position;
        public float Gain, TargetGain, Pitch, TargetPitch;
        public bool Paused, Releasing, Mixing;
        // Set by the device when the voice has ended; the main thread then lets it go.
        public volatile bool Done;
    }

    /// <summary>Takes the sources' state of this frame: fresh plays, stops, pauses, volume and pitch, the listener volume.</summary>
    public void Sync(IReadOnlyList<AudioSource> sources, float listenerVolume, float musicVolume = 1f, float effectsVolume = 1f)
    {
        this.musicVolume = musicVolume;
        this.effectsVolume = effectsVolume;
        // A one-shot asked for before its clip is made waits for that clip here, never inside the lock the sound
        // device needs; a loop is made off this thread and joins when it is ready.
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i] is not { clip: { IsReady: false } c, isPlaying: true } s) continue;
            if (!s.loop) c.Prepare();
            else if (requested.Add(c)) ThreadPool.QueueUserWorkItem(static clip => clip.Prepare(), c, preferLocal: false);
        }

        frame++;
        targetMaster = Math.Clamp(listenerVolume, 0f, 1f);
        for (int i = 0; i < sources.Count; i++) SyncOne(sources[i]);
        foreach (var (s, t) in tracks)
            if (t.SeenFrame != frame) gone.Add(s);
        foreach (var s in gone)
        {
            Release(tracks[s].Voice);
            tracks.Remove(s);
        }
        gone.Clear();
        voices.RemoveAll(static v => v.Done);
        Publish();
    }

    /// <summary>Hands this frame's whole state to the device: the frame it had not taken yet, if any, comes back to be written again.</summary>
    void Publish()
    {
        var f = handover.Back;
        f.Master = targetMaster;
        f.Count = 0;
        foreach (var v in voices) f.Add(new VoiceState(v, v.WantGain, v.WantPitch, v.WantPaused, v.WantReleasing));
        handover.Publish();
    }

    void SyncOne(AudioSource s)
    {
        if (s.clip is null) return;
        bool playing = s.isPlaying;
        if (!tracks.TryGetValue(s, out var t))
        {
            // A source already playing when first seen starts now.
            t = new Track { PlayCount = s.PlayCount - (playing ? 1 : 0), Clip = s.clip };
            tracks[s] = t;
        }
        t.SeenFrame = frame;
        if (t.Voice is { Done: true }) t.Voice = null;
        if (t.Clip != s.clip)
        {
            Release(t.Voice);
            t.Voice = null;
            t.Clip = s.clip;
            t.Started = false;
        }
        if (s.PlayCount != t.PlayCount)
        {
            t.PlayCount = s.PlayCount;
            Release(t.Voice);
            t.Voice = null;
            t.Started = false;
        }
        if (playing && !t.Started && s.clip.IsReady)
        {
            // A loop whose clip was still being made joins where it would be by now, fading in.
            double offset = s.loop ? s.PlaybackSeconds * Math.Max(0.01f, s.pitch) % s.clip.Length : 0;
            t.Voice = Start(s, offset * s.clip.SampleRate);
            t.Started = true;
        }
        if (t.Voice is not { } v) return;
        if (!playing && !s.IsPaused)
        {
            Release(v);
            t.Voice = null;
            return;
        }
        v.WantPaused = !playing;
        v.WantGain = Gain(s);
        v.WantPitch = Math.Clamp(s.pitch, 0.1f, 4f);
    }

    Voice Start(AudioSource s, double position)
    {
        var clip = s.clip!;
        float pitch = Math.Clamp(s.pitch, 0.1f, 4f), gain = Gain(s);
        var v = new Voice
        {
            Data = clip.Samples,
            Step = clip.SampleRate / (double)OutputRate,
            Loop = s.loop,
            Position = position % Math.Max(1, clip.FrameCount),
            Pitch = pitch,
            TargetPitch = pitch,
            TargetGain = gain,
            WantPitch = pitch,
            WantGain = gain,
            // A one-shot begins at its own start, which is shaped; a loop may begin anywhere, so it fades in.
            Gain = !s.loop && position == 0 ? gain : 0f,
        };
        voices.Add(v);
        return v;
    }

    float Gain(AudioSource s) => Math.Max(0f, s.volume) * (s.music ? musicVolume : effectsVolume);

    static void Release(Voice? v)
    {
        if (v is not null) v.WantReleasing = true;
    }

    /// <summary>Fills the buffer with the mix (mono, [-1, 1]); called on the sound device's thread.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        if (handover.Take() is { } f)
        {
            Take(f);
            handover.Return(f);
        }
        for (int i = 0; i < mixing.Count; i++) Mix(mixing[i], output);
        for (int i = 0; i < output.Length; i++)
        {
            master += (frameMaster - master) * gainStep;
            output[i] = Math.Clamp(output[i] * master, -1f, 1f);
        }
        mixing.RemoveAll(static v => v.Done);
    }

    /// <summary>The device's side takes a frame: new voices join the mix, every voice's targets are set.</summary>
    void Take(MixFrame f)
    {
        frameMaster = f.Master;
        if (!masterSet) { master = frameMaster; masterSet = true; }
        for (int i = 0; i < f.Count; i++)
        {
            ref readonly var s = ref f.Voices[i];
            var v = s.Voice;
            if (!v.Mixing) { v.Mixing = true; mixing.Add(v); }
            v.TargetGain = s.TargetGain;
            v.TargetPitch = s.TargetPitch;
            v.Paused = s.Paused;
            v.Releasing = s.Releasing;
        }
    }

    void Mix(Voice v, Span<float> output)
    {
        if (v.Done) return;
        var data = v.Data;
        int n = data.Length;
        if (n == 0) { v.Done = true; return; }
        for (int i = 0; i < output.Length; i++)
        {
            bool fading = v.Paused || v.Releasing;
            v.Gain += ((fading ? 0f : v.TargetGain) - v.Gain) * gainStep;
            if (fading && v.Gain < 1e-4f)
            {
                v.Gain = 0;
                if (v.Releasing) v.Done = true;
                // Paused: held where it is until it plays on.
                return;
            }
            v.Pitch += (v.TargetPitch - v.Pitch) * pitchStep;
            int k = (int)v.Position;
            float frac = (float)(v.Position - k);
            float a = data[k];
            float b = k + 1 < n ? data[k + 1] : v.Loop ? data[0] : a;
            output[i] += (a + (b - a) * frac) * v.Gain;
            v.Position += v.Pitch * v.Step;
            if (v.Position >= n)
            {
                if (v.Loop) v.Position %= n;
                else { v.Done = true; return; }
            }
        }
    }
}

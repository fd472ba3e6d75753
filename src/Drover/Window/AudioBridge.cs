using Drover.Engine;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>Plays the runtime's audio sources through the sound device, following the runtime's own playback state.</summary>
sealed unsafe class AudioBridge : IDisposable
{
    readonly Runtime runtime;
    readonly Dictionary<AudioClip, Sound> clips = new();
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<AudioSource> gone = new();
    readonly bool ready;
    int frame;

    sealed class Voice
    {
        public Sound Sound;
        public int PlayCount;
        public int SeenFrame;
        public AudioClip? Clip;
    }

    public AudioBridge(Runtime runtime)
    {
        this.runtime = runtime;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        runtime.Log.Info(ready ? "sound: playing through the default audio device" : "sound: no audio device found; the game runs silently");
    }

    public void Update()
    {
        if (!ready) return;
        frame++;
        // A skip runs the game's frames unheard; the listener volume the game set stays as it is.
        Raylib.SetMasterVolume(FastForward.Of(runtime).Active ? 0 : runtime.Audio.Volume);
        var sources = runtime.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.clip is null) continue;
            if (!voices.TryGetValue(s, out var v))
            {
                v = new Voice { PlayCount = s.PlayCount - (s.isPlaying ? 1 : 0) };
                voices[s] = v;
            }
            v.SeenFrame = frame;
            if (v.Clip != s.clip)
            {
                if (v.Clip is not null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
                var baseSound = SoundOf(s.clip);
                v.Sound = Raylib.IsSoundValid(baseSound) ? Raylib.LoadSoundAlias(baseSound) : default;
                v.Clip = s.clip;
            }
            if (!Raylib.IsSoundValid(v.Sound)) continue;
            bool playing = s.isPlaying;
            Raylib.SetSoundVolume(v.Sound, s.volume);
            Raylib.SetSoundPitch(v.Sound, Math.Clamp(s.pitch, 0.1f, 4f));
            if (s.PlayCount != v.PlayCount)
            {
                v.PlayCount = s.PlayCount;
                if (playing) Raylib.PlaySound(v.Sound);
            }
            else if (playing && s.loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
            if (!playing && Raylib.IsSoundPlaying(v.Sound)) Raylib.StopSound(v.Sound);
        }
        foreach (var (s, v) in voices)
            if (v.SeenFrame != frame) gone.Add(s);
        foreach (var s in gone)
        {
            var v = voices[s];
            if (Raylib.IsSoundValid(v.Sound)) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            voices.Remove(s);
        }
        gone.Clear();
    }

    Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var snd)) return snd;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32000);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            snd = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = snd;
        return snd;
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices.Values) if (Raylib.IsSoundValid(v.Sound)) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Drover.Engine;
using Drover.Game.Scenes;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// Plays the runtime's audio sources through the sound device: one stream that the device's own thread fills
/// from our mixer, so loops, pitch and volume are ours to keep smooth and a slow frame never starves it.
/// </summary>
sealed unsafe class AudioBridge : IDisposable
{
    const int OutputRate = 44100;

    // The device calls back into a static method; there is one window, so one mixer at a time.
    static SoundMixer? playing;

    readonly Runtime runtime;
    readonly SoundMixer mixer = new(OutputRate);
    readonly bool ready;
    AudioStream stream;

    public AudioBridge(Runtime runtime)
    {
        this.runtime = runtime;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (ready)
        {
            // Only a game that can be heard pays for its sounds, and then off the main thread.
            SoundBank.StartSynthesis();
            stream = Raylib.LoadAudioStream(OutputRate, 32, 1);
            ready = Raylib.IsAudioStreamValid(stream);
        }
        if (ready)
        {
            playing = mixer;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
        }
        runtime.Log.Info(ready ? "sound: playing through the default audio device" : "sound: no audio device found; the game runs silently");
    }

    public void Update()
    {
        if (!ready) return;
        // A skip runs the game's frames unheard; the listener volume the game set stays as it is.
        mixer.Sync(runtime.Audio.Sources, FastForward.Of(runtime).Active ? 0 : runtime.Audio.Volume);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (playing is { } m) m.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread: a fault is heard as silence.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (!ready) { if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice(); return; }
        Raylib.StopAudioStream(stream);
        playing = null;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}

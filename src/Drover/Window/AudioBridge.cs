using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Drover.Engine;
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
    readonly Device device;

    /// <summary>The sound device and the stream our mixer fills, made on a worker.</summary>
    public sealed class Device
    {
        internal readonly SoundMixer Mixer = new(OutputRate);
        internal bool Open;
        internal bool Ready;
        internal AudioStream Stream;
    }

    /// <summary>
    /// Opens the sound device and starts its stream on a worker while the window opens (neither keeps ties to
    /// the thread that made it), once <paramref name="allowed"/> has completed; a device that stays closed when it
    /// fails. The bridge made with it waits for it.
    /// </summary>
    public static Task<Device> OpenDevice(Task allowed, IGame game) =>
        allowed.ContinueWith(t => t.IsCompletedSuccessfully ? Open(game) : new Device(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    static Device Open(IGame game)
    {
        var d = new Device();
        Raylib.InitAudioDevice();
        d.Open = Raylib.IsAudioDeviceReady();
        if (d.Open)
        {
            // Only a game that can be heard pays for its sounds, and then off the main thread.
            game.SoundHeard();
            d.Stream = Raylib.LoadAudioStream(OutputRate, 32, 1);
            d.Ready = Raylib.IsAudioStreamValid(d.Stream);
        }
        if (d.Ready)
        {
            playing = d.Mixer;
            Raylib.SetAudioStreamCallback(d.Stream, &Fill);
            Raylib.PlayAudioStream(d.Stream);
        }
        StartTimeline.Mark("sound device opened");
        return d;
    }

    /// <summary>Closes a device opened for a window that will not be used.</summary>
    public static void CloseUnused(Task<Device> device) => Close(device.GetAwaiter().GetResult());

    public AudioBridge(Runtime runtime, Task<Device> opening)
    {
        this.runtime = runtime;
        device = opening.GetAwaiter().GetResult();
        StartTimeline.Mark("sound device awaited");
    }

    /// <summary>Says in the log whether the game can be heard (after the first frame: the log's first line costs its own start-up).</summary>
    public void Report() => runtime.Log.Info(device.Ready ? "sound: playing through the default audio device" : "sound: no audio device found; the game runs silently");

    public void Update()
    {
        if (!device.Ready) return;
        // A skip runs the game's frames unheard; the listener volume the game set stays as it is.
        device.Mixer.Sync(runtime.Audio.Sources, FastForward.Of(runtime).Active ? 0 : runtime.Audio.Volume, runtime.Audio.MusicVolume, runtime.Audio.EffectsVolume);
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

    public void Dispose() => Close(device);

    static void Close(Device d)
    {
        if (d.Ready)
        {
            Raylib.StopAudioStream(d.Stream);
            playing = null;
            Raylib.UnloadAudioStream(d.Stream);
        }
        if (d.Open) Raylib.CloseAudioDevice();
    }
}

/*
 * Measures two costs of the game's sound: the time to synthesise each clip, and the time and
 * memory the mixer spends on four looping voices. The mixer part builds a one-scene runtime, warms
 * up, then renders 20 seconds of sound as fast as it can.
 */
using System.Diagnostics;
using System.Reflection;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Host.Window;
using Drover.Platform.Vehicle;

// Every clip, made one after another on this thread, in the order the worker makes them.
var clips = new List<AudioClip> { SoundBank.Click, SoundBank.MenuMusic, EngineSound.Clip };
// Reflection picks up the bank's other public static clip fields; Contains compares references, so
// no clip is timed twice.
foreach (var f in typeof(SoundBank).GetFields(BindingFlags.Public | BindingFlags.Static))
    if (f.GetValue(null) is AudioClip c && !clips.Contains(c)) clips.Add(c);
double total = 0;
foreach (var c in clips)
{
    long t0 = Stopwatch.GetTimestamp();
    // Samples are made once and kept, so this times synthesis only if nothing has read them
    // before.
    c.Prepare();
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    total += ms;
    Console.WriteLine($"synthesis: {c.Name,-12} {c.Length,5:0.00} s of sound in {ms,6:0.0} ms");
}
Console.WriteLine($"synthesis: all {clips.Count} clips in {total:0} ms on one thread");

// The mixer with the engine, the gameplay music and two ambient loops sounding, as on a level.
var runtime = new Runtime();
var sources = new List<AudioSource>();
runtime.Scenes.Register(new[]
{
    new SceneDefinition("Bench", b =>
    {
        foreach (var (clip, pitch) in new[] { (EngineSound.Clip, 1.4f), (SoundBank.Music, 1f), (SoundBank.Goats, 1f), (SoundBank.Helicopter, 1f) })
        {
            var s = b.Create(clip.Name).AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.pitch = pitch;
            s.playOnAwake = true;
            sources.Add(s);
        }
    }),
});
runtime.Scenes.LoadScene("Bench");
runtime.Frame(1 / 60.0);
var mixer = new SoundMixer(44100);
var buffer = new float[441];
// Two seconds of sound go unmeasured, to keep first-use work out of the figures.
for (int warm = 0; warm < 200; warm++) { mixer.Sync(runtime.Audio.Sources, 1); mixer.Render(buffer); }
long bytes0 = GC.GetAllocatedBytesForCurrentThread();
long start = Stopwatch.GetTimestamp();
const int seconds = 20;
for (int i = 0; i < seconds * 100; i++)
{
    // The engine's pitch sweeps between 0.8 and 1.6, synced on every second block, or 50 times per
    // second of sound.
    if (i % 2 == 0) { sources[0].pitch = 1.2f + 0.4f * MathF.Sin(i * 0.01f); mixer.Sync(runtime.Audio.Sources, 1); }
    mixer.Render(buffer);
}
double mixMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
// 5 ms of work per 1000 ms of sound prints as 0.5%.
Console.WriteLine($"mixer: 4 voices, {mixMs / seconds:0.00} ms per second of sound ({mixMs / seconds / 10:0.0}% of one core), {bytes / (seconds * 100.0):0} bytes per 10 ms block");

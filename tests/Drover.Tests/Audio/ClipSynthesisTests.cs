/*
 * Checks that a clip's samples are synthesised one time and shared, and that a source playing an
 * unfinished clip stays silent without stalling frames. Slow builds a clip whose synthesis blocks
 * on a gate, so each test decides when the samples may appear. The gate has to be opened before
 * anything may wait on the clip from the test's own thread.
 */
using Drover.Engine;

namespace Drover.Tests.Audio;

/// <summary>Clips made once, when first needed or ahead by a worker; nobody waits for a clip they do not play.</summary>
public sealed class ClipSynthesisTests
{
    static AudioClip Slow(string name, ManualResetEventSlim gate, Action made) => new(name, 22050, 22050, () =>
    {
        // Runs before the wait, so the count shows that synthesis has begun, not that it has
        // finished.
        made();
        gate.Wait();
        var s = new float[22050];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(MathF.Tau * 220f * i / 22050f);
        return s;
    });

    [Fact]
    public void A_clip_is_made_once_and_a_second_asker_waits_for_the_first()
    {
        int made = 0;
        using var gate = new ManualResetEventSlim();
        var clip = Slow("slow", gate, () => Interlocked.Increment(ref made));
        // Length comes from the declared figures, 22050 samples / 22050 per second = 1 s, with no
        // synthesis run yet.
        Assert.Equal((1f, false, 0), (clip.Length, clip.IsReady, made));

        var worker = new Thread(clip.Prepare);
        worker.Start();
        // The asker starts only once the worker is inside synthesis; otherwise either thread could
        // be the first.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref made) == 1, 10_000));
        float[]? got = null;
        var asker = new Thread(() => got = clip.Samples);
        asker.Start();
        Assert.False(asker.Join(150));
        gate.Set();
        Assert.True(asker.Join(10_000) && worker.Join(10_000));
        Assert.Same(got, clip.Samples);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_loop_whose_clip_is_still_being_made_does_not_hold_the_frame_and_fades_in_when_ready()
    {
        // Built by hand because Listening.Source calls Prepare, which would wait on this closed
        // gate on the thread that later opens it.
        using var gate = new ManualResetEventSlim();
        var clip = Slow("slowloop", gate, () => { });
        var runtime = new Runtime();
        AudioSource? source = null;
        runtime.Scenes.Register(new[] { new SceneDefinition("Sound", b => source = b.Create("Speaker").AddComponent<AudioSource>()) });
        runtime.Scenes.LoadScene("Sound");
        runtime.Frame(1.0 / 60.0);
        source!.clip = clip;
        source.loop = true;
        source.Play();

        var ear = new Listening(runtime);
        ear.Run(0.5);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, Listening.Peak(ear.Since(0)));

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, 10_000));
        int ready = ear.Heard.Count;
        ear.Run(0.5);
        var heard = ear.Since(ready);
        Assert.True(Listening.Rms(heard) > 0.1f);
        Listening.AssertNoClick(ear.Since(0), "a loop joining late");
    }
}

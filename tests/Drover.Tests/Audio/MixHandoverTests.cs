/*
 * Tests how sound state passes between two threads, first through a bare Handover and then through
 * SoundMixer, with Sync on one thread and Render on another. In the first test the writer fills
 * Back and publishes while the reader takes and returns; states may be skipped, but each one taken
 * must be whole and newer than the one before. The mixer tests judge by the peak of the rendered
 * samples.
 */
using Drover.Engine;
using Drover.Host.Window;

namespace Drover.Tests.Audio;

/// <summary>The main thread hands each frame's sound state to the device's thread without a lock: nothing lost, nothing torn.</summary>
public sealed class MixHandoverTests
{
    sealed class State
    {
        public long Seq;
        public readonly long[] Copies = new long[64];
    }

    [Fact]
    public void A_reader_on_another_thread_sees_only_whole_states_in_order_and_the_last_one()
    {
        var handover = new Handover<State>();
        const long last = 200_000;
        long published = 0, taken = 0;
        var problems = new List<string>();
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            long seen = 0;
            while (true)
            {
                // Read before Take on purpose: if the last state is already published here and
                // Take still yields nothing, none is left. Read after an empty Take, it could turn
                // true for a state published in between, and the loop would end without it.
                bool finished = Volatile.Read(ref published) == last;
                if (handover.Take() is { } s)
                {
                    // Every copy is written with the sequence number: a state written while read shows two numbers.
                    foreach (var c in s.Copies)
                        if (c != s.Seq) { lock (problems) problems.Add($"torn: {s.Seq} beside {c}"); break; }
                    // Gaps are allowed, because a newer state may replace an unread one: 5 then 9
                    // passes, while 9 then 9 or 9 then 5 is reported.
                    if (s.Seq <= seen) lock (problems) problems.Add($"went back from {seen} to {s.Seq}");
                    seen = s.Seq;
                    taken++;
                    handover.Return(s);
                }
                else if (finished) break;
            }
            if (seen != last) lock (problems) problems.Add($"the last state read was {seen}, not {last}");
        })
        { IsBackground = true };
        reader.Start();
        for (long seq = 1; seq <= last; seq++)
        {
            var s = handover.Back;
            s.Seq = seq;
            Array.Fill(s.Copies, seq);
            handover.Publish();
            // Written after Publish, so a reader that sees the last number here can already take
            // that state.
            Volatile.Write(ref published, seq);
        }
        Assert.True(reader.Join(TimeSpan.FromSeconds(60)), "the reader did not finish");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
        Assert.True(taken > 0);
    }

    /// <summary>
    /// A tenth of a second of sine with a peak of 0.5, about 63 samples to a cycle.
    /// </summary>
    static AudioClip Tone() => new("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 44100);

    [Fact]
    public void A_one_shot_played_in_a_frame_the_device_did_not_take_still_sounds()
    {
        var (runtime, source) = Listening.Source(Tone(), loop: false, volume: 1f);
        var mixer = new SoundMixer(Listening.Rate);
        var buffer = new float[Listening.Rate / 60];
        source.Play();
        runtime.Frame(1 / 60.0);
        mixer.Sync(runtime.Audio.Sources, 1f);
        // A second frame before the device asks for sound: it replaces the first, which started the play.
        runtime.Frame(1 / 60.0);
        mixer.Sync(runtime.Audio.Sources, 1f);
        mixer.Render(buffer);
        Assert.True(Listening.Peak(buffer) > 0.3f, $"peak {Listening.Peak(buffer)}");
        // One voice, not two: the second sync must neither lose the play nor start it again.
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void Sound_keeps_playing_while_the_main_thread_syncs_and_the_device_renders_at_once()
    {
        var (runtime, source) = Listening.Source(Tone(), loop: true, volume: 0.8f);
        source.Play();
        runtime.Frame(1 / 60.0);
        var mixer = new SoundMixer(Listening.Rate);
        mixer.Sync(runtime.Audio.Sources, 1f);
        var quiet = 0;
        var device = new Thread(() =>
        {
            var buffer = new float[512];
            for (int i = 0; i < 400; i++)
            {
                mixer.Render(buffer);
                // The first 11 buffers are not counted. The volume goes no lower than 0.4, which
                // on a tone of 0.5 gives a peak near 0.2, and 512 samples span several cycles, so
                // a peak under 0.05 means a dropout.
                if (i > 10 && Listening.Peak(buffer) < 0.05f) quiet++;
            }
        });
        device.Start();
        // The main thread steers the loop as fast as it can meanwhile: volume and pitch change every frame.
        for (int i = 0; device.IsAlive; i++)
        {
            source.volume = 0.6f + 0.2f * MathF.Sin(i * 0.01f);
            source.pitch = 1f + 0.3f * MathF.Sin(i * 0.013f);
            mixer.Sync(runtime.Audio.Sources, 1f);
        }
        device.Join();
        Assert.Equal(0, quiet);
        source.Stop();
        mixer.Sync(runtime.Audio.Sources, 1f);
        // Half a second, of which just the second half is checked, so the fade has 0.25 s to
        // finish.
        var tail = new float[22050];
        mixer.Render(tail);
        Assert.True(Listening.Peak(tail.AsSpan(11025)) < 1e-3f, "the stop reached the device and faded the loop out");
    }
}

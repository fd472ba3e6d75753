using Drover.Host.Window;

namespace Drover.Tests.Host;

/// <summary>The window's frame pacing, on a simulated clock whose sleeps come back late as a busy machine's do.</summary>
public sealed class FramePacerTests
{
    /// <summary>Microseconds; every sleep returns <see cref="Oversleep"/> late, a spin takes 2 µs.</summary>
    sealed class FakeClock : IPacingClock
    {
        public long Now { get; set; }
        public long Frequency => 1_000_000;
        public long Oversleep;
        public int Sleeps, Spins;
        public void Sleep(long ticks) { Sleeps++; Now += ticks + Oversleep; }
        public void Spin() { Spins++; Now += 2; }
    }

    const long Period = 16_667;

    /// <summary>Runs frames whose work takes the given microseconds; answers the moments they were handed over.</summary>
    static List<long> Run(FramePacer pacer, FakeClock clock, params long[] work)
    {
        var handed = new List<long>();
        foreach (var w in work)
        {
            clock.Now += w;
            handed.Add(pacer.WaitForDue());
        }
        return handed;
    }

    static long[] Intervals(List<long> t) => t.Zip(t.Skip(1), (a, b) => b - a).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    [InlineData(2500)]
    public void Frames_are_handed_over_on_a_fixed_timeline_however_late_sleeps_wake(long oversleep)
    {
        var clock = new FakeClock { Now = 1000, Oversleep = oversleep };
        var pacer = new FramePacer(clock) { Rate = 60 };
        var work = Enumerable.Range(0, 240).Select(i => 4000L + i % 7 * 900).ToArray();
        var handed = Run(pacer, clock, work);

        // After the first few frames have taught the margin how late sleeps come back, no frame drifts off its slot.
        long start = handed[0];
        for (int i = 10; i < handed.Count; i++)
            Assert.InRange(handed[i] - start - i * Period, -1, 4);
        Assert.True(clock.Sleeps > 200, "the pacer spins instead of sleeping");
    }

    [Fact]
    public void A_slow_frame_is_shown_at_once_and_the_next_keeps_the_old_timeline()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { Rate = 60 };
        var handed = Run(pacer, clock, 5000, 5000, 21_000, 5000, 5000);
        var gaps = Intervals(handed);
        Assert.InRange(gaps[0], Period - 1, Period + 4);
        // The slow frame is late by its overrun; the one after takes what is left of its period.
        Assert.InRange(gaps[1], 21_000, 21_010);
        Assert.InRange(gaps[1] + gaps[2], 2 * Period - 1, 2 * Period + 4);
        Assert.InRange(gaps[3], Period - 1, Period + 4);
    }

    [Fact]
    public void A_hitch_longer_than_a_frame_starts_a_new_timeline_instead_of_a_burst()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { Rate = 60 };
        var handed = Run(pacer, clock, 5000, 5000, 90_000, 5000, 5000, 5000);
        var gaps = Intervals(handed);
        Assert.True(gaps[1] >= 90_000);
        foreach (var g in gaps.Skip(2)) Assert.InRange(g, Period - 1, Period + 4);
    }

    [Theory]
    [InlineData(0, 3000)]
    [InlineData(-1, 3000)]
    [InlineData(30, 33_333)]
    [InlineData(144, 6944)]
    public void The_rate_sets_the_period_and_none_hands_over_at_once(int rate, long expected)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { Rate = rate };
        var gaps = Intervals(Run(pacer, clock, Enumerable.Repeat(3000L, 12).ToArray()));
        foreach (var g in gaps.Skip(1)) Assert.InRange(g, expected - 1, expected + 4);
    }

    [Fact]
    public void Changing_the_rate_starts_the_new_rate_from_the_next_frame()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { Rate = 60 };
        Run(pacer, clock, 3000, 3000, 3000);
        pacer.Rate = 30;
        var gaps = Intervals(Run(pacer, clock, 3000, 3000, 3000, 3000));
        foreach (var g in gaps) Assert.InRange(g, 33_333 - 1, 33_333 + 4);
    }

    [Theory]
    [InlineData(20, 300)]
    [InlineData(80, 400)]
    public void Sleeps_that_wake_on_time_leave_little_to_spin(long oversleep, long maxSpinPerFrame)
    {
        // Spinning the last millisecond of every frame makes the window's thread look busy to the scheduler, which
        // then runs it later on a loaded machine; a precise sleep needs only its own lateness and a little more.
        var clock = new FakeClock { Now = 1000, Oversleep = oversleep };
        var pacer = new FramePacer(clock) { Rate = 60 };
        Run(pacer, clock, Enumerable.Repeat(5000L, 1200).ToArray());
        clock.Spins = 0;
        Run(pacer, clock, Enumerable.Repeat(5000L, 120).ToArray());
        Assert.InRange(clock.Spins * 2 / 120, 0, maxSpinPerFrame);
    }
}

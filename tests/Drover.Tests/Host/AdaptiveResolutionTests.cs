using Drover.Host.Window;

namespace Drover.Tests.Host;

/// <summary>The 3D view's scale chosen from frame costs: synthetic sequences and a simulated machine whose cost follows the scale.</summary>
public sealed class AdaptiveResolutionTests
{
    const double Budget = 1000.0 / 60;

    /// <summary>Feeds <paramref name="frames"/> frames, each costing what <paramref name="cost"/> says for the frame number and the tier it is drawn at; answers the tier after each.</summary>
    static int[] Run(AdaptiveResolution a, int frames, Func<int, int, double> cost)
    {
        var tiers = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            a.Observe(cost(i, a.Tier));
            tiers[i] = a.Tier;
        }
        return tiers;
    }

    /// <summary>A fixed cost plus the pixels' share, which follows the scale's square, plus some noise of its own.</summary>
    static Func<int, int, double> Machine(double fixedMs, double pixelMs, double noiseMs, int seed = 7)
    {
        var random = new Random(seed);
        return (_, tier) => fixedMs + pixelMs * Math.Pow(AdaptiveResolution.ScaleOf(tier), 2) + (random.NextDouble() * 2 - 1) * noiseMs;
    }

    [Theory]
    [InlineData(6, 30.0)]
    [InlineData(7, 30.0)]
    [InlineData(7, 200.0)]
    public void Late_frames_lower_it_a_tier_every_few_frames_to_the_floor_and_no_further(int tiers, double costMs)
    {
        var a = new AdaptiveResolution(Budget, tiers);
        var seen = Run(a, 3600, (_, _) => costMs);

        // Six late frames for the first tier, then a few a tier: from full resolution to the floor within 0.4 s.
        Assert.Equal(1, seen[AdaptiveResolution.SlowLate - 1]);
        Assert.Equal(0, seen[AdaptiveResolution.SlowLate - 2]);
        Assert.Equal(tiers - 1, seen[23]);
        Assert.True(seen.Zip(seen.Skip(1), (x, y) => y - x).All(d => d is 0 or 1), "it skipped a tier");
        Assert.All(seen, t => Assert.InRange(t, 0, tiers - 1));
        Assert.Equal(tiers - 1, a.Changes);
        Assert.Equal(0.5f, a.Scale);
        Assert.True(AdaptiveResolution.Scales.All(s => s >= 0.5f));
    }

    [Fact]
    public void Quiet_frames_raise_it_one_tier_every_two_seconds_back_to_full()
    {
        var a = new AdaptiveResolution(Budget, 6);
        Run(a, 30, (_, _) => 30);
        Assert.Equal(5, a.Tier);

        var seen = Run(a, 1200, (_, _) => 6);
        for (int i = 1; i < seen.Length; i++) Assert.InRange(seen[i - 1] - seen[i], 0, 1);
        // Five tiers of 120 quiet frames each: full resolution again ten seconds after the load went.
        Assert.Equal(1, seen[5 * AdaptiveResolution.QuietFrames - 2]);
        Assert.Equal(0, seen[5 * AdaptiveResolution.QuietFrames - 1]);
    }

    [Theory]
    // Fits without room to spare: neither late nor early enough to climb.
    [InlineData(13.5, 2.5)]
    [InlineData(15.0, 1.5)]
    public void Frames_that_fit_without_room_hold_the_tier(double meanMs, double noiseMs)
    {
        var a = new AdaptiveResolution(Budget, 6);
        Run(a, 15, (_, _) => 25);
        Assert.Equal(3, a.Tier);
        int changes = a.Changes;
        var random = new Random(3);
        var seen = Run(a, 3600, (_, _) => meanMs + (random.NextDouble() * 2 - 1) * noiseMs);
        Assert.All(seen, t => Assert.Equal(3, t));
        Assert.Equal(changes, a.Changes);
    }

    [Fact]
    public void Hitches_and_scattered_late_frames_leave_full_resolution_alone()
    {
        var a = new AdaptiveResolution(Budget, 7);
        var random = new Random(11);
        // A minute of 8-12 ms frames with a burst of four 60 ms frames (a load) every 5 s, and a 20 ms frame between.
        var seen = Run(a, 3600, (i, _) => i % 300 < 4 ? 60 : i % 300 == 150 ? 20 : 8 + random.NextDouble() * 4);
        Assert.All(seen, t => Assert.Equal(0, t));
    }

    [Fact]
    public void Sparse_late_frames_that_never_bunch_still_lower_it()
    {
        // One frame in twenty late: a 99th percentile far over the budget, though never three late in a row of twelve.
        var a = new AdaptiveResolution(Budget, 6);
        var seen = Run(a, 600, (i, tier) => tier == 0 && i % 20 == 0 ? 22 : 12);
        Assert.Equal(1, seen[^1]);
        Assert.Equal(1, a.Changes);
    }

    [Theory]
    // A loaded machine: full resolution is late, smaller scales fit.
    [InlineData(6.0, 22.0, 2.0)]
    [InlineData(9.0, 14.0, 3.0)]
    [InlineData(4.0, 40.0, 1.0)]
    public void On_a_loaded_machine_it_settles_where_frames_fit_and_stays(double fixedMs, double pixelMs, double noiseMs)
    {
        var a = new AdaptiveResolution(Budget, 6);
        var machine = Machine(fixedMs, pixelMs, noiseMs);
        var first = Run(a, 1800, machine);
        int changes = a.Changes;
        int late = 0;
        var second = Run(a, 3600, (i, tier) =>
        {
            double c = machine(i, tier);
            if (c > Budget) late++;
            return c;
        });
        // Settled within the first half minute: at most one change in the next minute, and under 1% of frames late.
        Assert.InRange(a.Changes - changes, 0, 1);
        Assert.InRange(late, 0, 36);
        Assert.True(first[^1] > 0);
    }

    [Fact]
    public void A_climb_undone_at_once_waits_twice_as_long_each_time_so_it_does_not_flap()
    {
        // Full resolution is late, the next tier has room to spare: the worst case for flapping between two tiers.
        var a = new AdaptiveResolution(Budget, 6);
        var climbs = new List<int>();
        int was = 0, late = 0;
        for (int i = 0; i < 7200; i++)
        {
            double cost = a.Tier == 0 ? 20 : 9;
            if (cost > Budget) late++;
            a.Observe(cost);
            if (a.Tier < was) climbs.Add(i);
            was = a.Tier;
        }
        var gaps = climbs.Zip(climbs.Skip(1), (x, y) => y - x).ToArray();
        for (int i = 1; i < gaps.Length; i++) Assert.True(gaps[i] >= gaps[i - 1], $"climb {i + 1} came sooner than the one before it");
        Assert.True(gaps[^1] >= AdaptiveResolution.QuietFrames * AdaptiveResolution.MaxBackoff, "the wait stopped growing before its cap");
        // Two minutes: a handful of climbs, each costing the three late frames that undo it.
        Assert.InRange(climbs.Count, 1, 10);
        Assert.InRange(late, 1, AdaptiveResolution.SlowLate * (climbs.Count + 1));
    }

    [Fact]
    public void Frames_that_report_nothing_sensible_are_not_counted_and_reset_starts_again_at_full()
    {
        var a = new AdaptiveResolution(Budget, 6);
        for (int i = 0; i < AdaptiveResolution.SlowLate - 1; i++)
            foreach (var c in new[] { double.NaN, double.PositiveInfinity, -5.0, 30 }) a.Observe(c);
        Assert.Equal(0, a.Tier);
        a.Observe(30);
        Assert.Equal(1, a.Tier);
        a.Reset();
        Assert.Equal(0, a.Tier);
        Assert.Equal(1f, a.Scale);
    }
}

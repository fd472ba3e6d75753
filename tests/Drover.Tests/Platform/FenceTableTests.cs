/*
 * Puts trucks through the handling benchmark's scripted trials and checks the counts and measures
 * that come back, so the driving itself happens in HandlingTrials and only the limits live here.
 * One test takes a whole table of collisions per truck and obstacle, another repeats single slow
 * hits, and the last looks at steering on an open road.
 */
using Drover.Bench.Handling;
using Drover.Game.Scenes;

namespace Drover.Tests.Platform;

/// <summary>Every truck into fences and posts at ten angles and four speeds, with the keyboard alone.</summary>
public sealed class FenceTableTests
{
    [Theory]
    [InlineData(0, HandlingTrials.Obstacle.Fence)]
    [InlineData(0, HandlingTrials.Obstacle.BentFence)]
    [InlineData(0, HandlingTrials.Obstacle.Post)]
    [InlineData(1, HandlingTrials.Obstacle.Fence)]
    [InlineData(1, HandlingTrials.Obstacle.BentFence)]
    [InlineData(1, HandlingTrials.Obstacle.Post)]
    [InlineData(2, HandlingTrials.Obstacle.Fence)]
    [InlineData(2, HandlingTrials.Obstacle.BentFence)]
    [InlineData(2, HandlingTrials.Obstacle.Post)]
    [InlineData(TruckCatalog.Pickup, HandlingTrials.Obstacle.Fence)]
    [InlineData(TruckCatalog.Pickup, HandlingTrials.Obstacle.BentFence)]
    [InlineData(TruckCatalog.Pickup, HandlingTrials.Obstacle.Post)]
    public void Brushing_or_hitting_never_wedges_flips_or_launches_the_truck(int truck, HandlingTrials.Obstacle obstacle)
    {
        var (wedged, flipped, launched, knocked, cases) = HandlingTrials.Table(truck, obstacle);
        // The three counts are summed so that one assertion covers them, and the case list becomes
        // the failure message.
        Assert.True(wedged + flipped + launched == 0, string.Join("; ", cases));
        // Fences give way only to hard hits: nothing below 15 km/h knocks one over, and 50 km/h head-on does.
        if (obstacle == HandlingTrials.Obstacle.Post) return;
        // At least one hit must knock the fence down, and at most two speeds' worth of angles may:
        // 20 with ten angles.
        Assert.InRange(knocked, 1, HandlingTrials.Angles.Length * 2);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(15f)]
    public void Slow_contacts_leave_the_fence_standing(float kmh)
    {
        foreach (var angle in new[] { 10f, 45f, 90f })
            Assert.Equal(0, HandlingTrials.Hit(0, HandlingTrials.Obstacle.Fence, angle, kmh).Knocked);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(TruckCatalog.Pickup)]
    public void A_tap_at_60_kmh_is_a_small_correction_and_a_held_key_a_clean_bend(int truck)
    {
        // The lower bound proves that a tap steers at all, the upper that it stays small.
        float tap = HandlingTrials.Tap(truck, 60, 0.3);
        Assert.InRange(tap, 0.3f, 3f);
        Assert.Equal(0, HandlingTrials.LaneChange(truck, 60));
    }
}

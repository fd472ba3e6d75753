/*
 * Applies MemoryTiers to a camera and three objects for devices of given memory sizes, then checks
 * the far clip distance and how many or which objects stay active. Both tests get their objects
 * from Rig and differ in the table passed in.
 */
using Drover.Engine;
using Drover.Game.Gameplay;

namespace Drover.Tests.Gameplay;

/// <summary>The one memory-tier routine, with each mode's table: how far the lens sees and which scenery small devices lose.</summary>
public sealed class MemoryTierTests
{
    [Theory]
    [InlineData(2048, 70f, 0)]
    [InlineData(2049, 70f, 0)]
    [InlineData(2050, 55f, 3)]
    [InlineData(2051, 90f, 3)]
    [InlineData(4999, 90f, 3)]
    [InlineData(5000, 55f, 3)]
    [InlineData(5001, 90f, 3)]
    public void Mode_two_hides_three_close_objects_below_2050_and_leaves_the_gaps_alone(int memoryMb, float far, int shown)
    {
        var (lens, close) = Rig(3);
        MemoryTiers.Apply(new DeviceInfo(memoryMb, true), lens, close, MemoryTierTable.ModeTwo);
        Assert.Equal(far, lens.farClipPlane);
        Assert.Equal(shown, close.Count(o => o.ActiveSelf));
    }

    [Fact]
    public void Mode_one_hides_only_its_first_two_close_objects()
    {
        var (lens, close) = Rig(3);
        MemoryTiers.Apply(new DeviceInfo(1024, true), lens, close, MemoryTierTable.ModeOne);
        Assert.Equal(70f, lens.farClipPlane);
        Assert.Equal(new[] { false, false, true }, close.Select(o => o.ActiveSelf));
    }

    /// <summary>
    /// The lens starts at 55, a distance neither expected tier sets. A row expecting 55, as for
    /// 2050 and 5000 MB, therefore shows that the tiers left the lens untouched.
    /// </summary>
    static (Camera lens, GameObject[] close) Rig(int closeCount)
    {
        var g = new TestGame();
        var lens = g.Runtime.CreateObject("Lens").AddComponent<Camera>();
        lens.farClipPlane = 55f;
        var close = Enumerable.Range(0, closeCount).Select(i => g.Runtime.CreateObject($"close{i}")).ToArray();
        return (lens, close);
    }
}

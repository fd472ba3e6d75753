using Drover.Engine;

namespace Drover.Game.Gameplay;

/// <summary>How a gameplay scene thins itself out on small devices; the two modes differ only in these values.</summary>
/// <param name="HiddenCloseObjects">How many of <c>closeobjects</c>, from the first, the low tier hides.</param>
public sealed record MemoryTierTable(int HiddenCloseObjects, float FarClip = 90f, float LowFarClip = 70f)
{
    public static readonly MemoryTierTable ModeOne = new(HiddenCloseObjects: 2);
    public static readonly MemoryTierTable ModeTwo = new(HiddenCloseObjects: 3);
}

/// <summary>The memory tiers both gameplay controllers apply as their scene opens.</summary>
public static class MemoryTiers
{
    /// <summary>
    /// Each tier reads the memory afresh. High (above 5000 MB) and middle (2051 to 4999 MB) see far; low (2049 MB
    /// and less) sees near and hides the close objects. 2050 and 5000 MB meet none: the scene's own values stay.
    /// </summary>
    public static void Apply(DeviceInfo device, Camera lens, GameObject[] closeobjects, MemoryTierTable table)
    {
        if (device.MemoryMb > 5000) lens.farClipPlane = table.FarClip;
        if (device.MemoryMb > 2050 && device.MemoryMb <= 4999) lens.farClipPlane = table.FarClip;
        if (device.MemoryMb <= 2049)
        {
            lens.farClipPlane = table.LowFarClip;
            for (int i = 0; i < table.HiddenCloseObjects; i++) closeobjects[i].SetActive(false);
        }
    }
}

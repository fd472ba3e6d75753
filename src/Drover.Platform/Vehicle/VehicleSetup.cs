using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>Sets up the vehicle controller for a runtime: its script commands and dump entries.</summary>
public static class VehicleSetup
{
    /// <summary>Reads options by name without the leading dashes, e.g. "show-volumes" (null when absent).</summary>
    public static void Configure(Runtime runtime, Func<string, string?> option)
    {
    }
}

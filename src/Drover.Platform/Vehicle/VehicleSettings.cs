using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>The on-screen control schemes of the vehicle controller (its own numbering).</summary>
public enum MobileController
{
    TouchScreen = 0,
    Tilt = 1,
    SteeringWheel = 2,
}

/// <summary>Process-wide settings of the vehicle controller, as its settings asset would hold them.</summary>
public sealed class VehicleSettings
{
    public static VehicleSettings Instance { get; } = new();

    /// <summary>Which on-screen controls the driving interface shows; keyboard and gamepad always work.</summary>
    public MobileController mobileController = MobileController.TouchScreen;

    /// <summary>Back to the defaults (tests start from here).</summary>
    public static void Reset() => Instance.mobileController = MobileController.TouchScreen;
}

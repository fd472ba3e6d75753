using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>The on-screen control schemes of the vehicle controller (its own numbering).</summary>
public enum MobileController
{
    TouchScreen = 0,
    Tilt = 1,
    SteeringWheel = 2,
}

/// <summary>Settings of the vehicle controller, as its settings asset would hold them; one set per runtime.</summary>
public sealed class VehicleSettings
{
    VehicleSettings() { }

    public static VehicleSettings Of(Runtime runtime) => runtime.GetService(static _ => new VehicleSettings());

    /// <summary>Which on-screen controls the driving interface shows; keyboard and gamepad always work.</summary>
    public MobileController mobileController = MobileController.TouchScreen;
}

using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>
/// Drives a truck: sits on the object that carries the chassis <see cref="Rigidbody"/>. Reads the player's
/// controls (or a scripted hold) and moves the body through the vehicle world's physics.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>Gas (+) or brake/reverse (-), -1..1, held by a scripted session; null when the player drives.</summary>
    public float? ScriptThrottle;
    public float? ScriptSteer;

    /// <summary>Whether player input moves the truck.</summary>
    public bool canControl = true;

    /// <summary>Current speed in km/h, for the speedometer.</summary>
    public float SpeedKmh { get; internal set; }

    /// <summary>Engine revs, for the engine sound and the rev counter.</summary>
    public float EngineRpm { get; internal set; }

    public int Gear { get; internal set; } = 1;
}

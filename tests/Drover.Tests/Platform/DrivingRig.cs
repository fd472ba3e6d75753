using System.Numerics;
using Drover.Bench.Handling;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Platform;

/// <summary>A tiny scene for the vehicle layer: a large ground box, optional scenery and one drivable truck.</summary>
sealed class DrivingRig
{
    public const double FrameSeconds = HandlingTrials.FrameSeconds;

    // The handling benchmark's rig: the same ground, scenery and truck, without its cruise or per-frame hooks.
    readonly HandlingTrials.Rig rig;

    public DrivingRig(int truck = 0, Action<SceneBuilder>? scenery = null, Vector3? start = null, Quaternion? facing = null) =>
        rig = new HandlingTrials.Rig(truck, scenery, start, facing);

    public Runtime Runtime => rig.Runtime;
    public VehicleController Truck => rig.Truck;
    public GameObject Go => rig.Go;
    public Rigidbody Body => Truck.Body;
    public VehicleWorld World => VehicleWorld.Of(Runtime);

    public void Frame() => rig.Frame();

    public void Run(double seconds, Action? eachFrame = null)
    {
        // Rounding keeps a quotient a hair below a whole number from losing a frame: 0.1 s is 6
        // frames.
        int frames = (int)Math.Round(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            Frame();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Full gas until the truck reaches the speed (m/s); fails if it never does.</summary>
    public void SpeedUpTo(float metresPerSecond, double maxSeconds = 20)
    {
        // Full gas stays on after the return; a caller that wants to coast must set the throttle
        // to null.
        Truck.ScriptThrottle = 1;
        int frames = 0;
        while (Body.Speed < metresPerSecond)
        {
            Frame();
            if (++frames > maxSeconds * 60) throw new InvalidOperationException($"reached only {Body.Speed:F1} m/s");
        }
    }

    /// <summary>Heading about the vertical axis, degrees.</summary>
    public float Heading => rig.Heading;
}

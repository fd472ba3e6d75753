/*
 * Builds a one-truck scene on flat ground and steps its runtime at 60 frames a second, so that
 * tests can script the controls and measure what the truck does. The constructor loads the scene
 * and runs one frame before it hands out the truck. After that, time passes only when a test calls
 * Frame, Run or SpeedUpTo, or steps Runtime itself.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Platform;

/// <summary>A tiny scene for the vehicle layer: a large ground box, optional scenery and one drivable truck.</summary>
sealed class DrivingRig
{
    public const double FrameSeconds = 1.0 / 60.0;

    public DrivingRig(int truck = 0, Action<SceneBuilder>? scenery = null, Vector3? start = null, Quaternion? facing = null)
    {
        Runtime = new Runtime();
        VehicleController? made = null;
        Runtime.Scenes.Register(new[]
        {
            new SceneDefinition("Rig", b =>
            {
                var ground = b.Create("Ground");
                // The box is 1 m high and centred at -0.5, so its top lies at y = 0, the truck's
                // default height.
                ground.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().size = new Vector3(3000, 1, 3000);
                scenery?.Invoke(b);
                var model = TruckCatalog.Build(b, truck, null, new Material("cab", Color.Rgb(0xE63946)), new Material("back", Color.Rgb(0xF4A259)));
                model.Root.Position = start ?? Vector3.Zero;
                model.Root.Rotation = facing ?? Quaternion.Identity;
                made = TruckCatalog.MakeDrivable(model);
            }),
        });
        Runtime.Scenes.LoadScene("Rig");
        Frame();
        Truck = made!;
    }

    public Runtime Runtime { get; }
    public VehicleController Truck { get; }
    public GameObject Go => Truck.gameObject;
    public Rigidbody Body => Truck.Body;
    public VehicleWorld World => VehicleWorld.Of(Runtime);

    public void Frame() => Runtime.Frame(FrameSeconds);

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
    public float Heading => MathF.Atan2(Go.Forward.X, Go.Forward.Z) * MathUtil.Rad2Deg;
}

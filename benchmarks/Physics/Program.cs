/*
 * Times a warmed-up truck first, then drives every truck in the catalogue through an acceleration
 * and braking run. Make builds a fresh runtime with its own scene and returns it with the truck,
 * so no run inherits speed or position from another. The timing part measures whole frames, then
 * the vehicle world's step alone on that same runtime; Handling measures in simulated seconds, so
 * machine speed doesn't enter its figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

// Headless physics of one truck on a ground box with some scenery, with its follow camera, on-screen controls
// and speedometer: how many 0.02 s steps a second the runtime manages, what a warm step allocates, and how each
// truck handles.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int truckIndex = args.Length > 0 && int.TryParse(args[0], out var ti) ? ti : 0;

var (runtime, truck) = Make(truckIndex);
truck.ScriptThrottle = 1f;
truck.ScriptSteer = 0.35f;
// Long enough for the JIT to settle, so the allocation figure is the steady state.
for (int i = 0; i < 3000; i++) runtime.Frame(GameTime.FixedStep);

const int steps = 20000;
var sw = Stopwatch.StartNew();
// Counts this thread's allocations only; the total is taken before any result is printed, so
// formatting the output stays out of it.
long before = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < steps; i++)
{
    // Wander so that the truck keeps turning, shifting and braking.
    if (i % 500 == 0) truck.ScriptSteer = -truck.ScriptSteer;
    // Full reverse throttle holds for the last 100 steps of each 1500 (1400 to 1499), then the
    // next line restores full forward.
    if (i % 1500 == 1400) truck.ScriptThrottle = -1f;
    if (i % 1500 == 0) truck.ScriptThrottle = 1f;
    runtime.Frame(GameTime.FixedStep);
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
sw.Stop();
Console.WriteLine($"truck {truckIndex} ({TruckCatalog.Names[truckIndex]}), {VehicleWorld.Of(runtime).StaticBodyCount} static boxes");
Console.WriteLine($"physics steps per second (one frame per step, headless): {steps / sw.Elapsed.TotalSeconds:F0}");
Console.WriteLine($"microseconds per step: {sw.Elapsed.TotalMilliseconds * 1000 / steps:F1}");
Console.WriteLine($"bytes allocated per step once warm: {allocated / (double)steps:F2}");
// The vehicle world's own step (scenery sync, wheels, tyres, Jitter), without the rest of the frame.
var vw = VehicleWorld.Of(runtime);
sw.Restart();
for (int i = 0; i < steps; i++) vw.Step(GameTime.FixedStep);
sw.Stop();
Console.WriteLine($"vehicle world step alone: {sw.Elapsed.TotalMilliseconds * 1000 / steps:F1} microseconds ({steps / sw.Elapsed.TotalSeconds:F0} per second)");
Console.WriteLine();

for (int t = 0; t < TruckCatalog.Count; t++) Handling(t);

static void Handling(int index)
{
    var (rt, v) = Make(index);
    var go = v.gameObject;
    double clock = 0;
    // Rounding keeps a quotient just under a whole number from losing a frame: Run(1) is 50
    // frames, Run(0.02) is one.
    void Run(double seconds) { for (int i = 0; i < (int)Math.Round(seconds / 0.02); i++) { rt.Frame(0.02); clock += 0.02; } }
    Run(1);
    v.ScriptThrottle = 1;
    // -1 marks a speed not reached yet, and is printed as -1.0 if the truck never gets there
    // within the 40 seconds.
    double t50 = -1, t80 = -1;
    double start = clock;
    while (clock - start < 40)
    {
        Run(0.02);
        if (t50 < 0 && v.SpeedKmh >= 50) t50 = clock - start;
        if (t80 < 0 && v.SpeedKmh >= 80) t80 = clock - start;
    }
    // The speed when the 40 seconds end, not the highest seen on the way.
    float top = v.SpeedKmh;
    v.ScriptThrottle = -1;
    var p0 = go.Position;
    double b0 = clock;
    while (v.Body.Speed > 0.2f && clock - b0 < 20) Run(0.02);
    // Straight line between the two points, so a curved stop reads shorter than the path driven.
    float stopDist = Vector3.Distance(p0, go.Position);
    double stopTime = clock - b0;
    v.ScriptThrottle = null;
    Console.WriteLine($"{TruckCatalog.Names[index],-12} 0-50 km/h {t50:F1} s, 0-80 km/h {t80:F1} s, top {top:F0} km/h, braking from top {stopTime:F1} s over {stopDist:F0} m");
}

static (Runtime, VehicleController) Make(int index)
{
    var runtime = new Runtime();
    VehicleController? truck = null;
    runtime.Scenes.Register(new[]
    {
        new SceneDefinition("Bench", b =>
        {
            var ground = b.Create("Ground");
            // Centre at -0.5 with height 1 puts the ground's top at y = 0, where the 6-high houses
            // centred at 3 also stand.
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(4000, 1, 4000);
            for (int i = 0; i < 24; i++)
            {
                var house = b.Create("House");
                // Six columns by four rows: i = 7 gives x = 90, z = -50.
                house.Position = new Vector3(60 + 30 * (i % 6), 3, -90 + 40 * (i / 6));
                house.AddComponent<BoxCollider>().size = new Vector3(8, 6, 8);
            }
            FollowCamera.Create(b);
            var ui = b.Create("ui");
            ui.AddComponent<Canvas>();
            ui.AddComponent<UiRect>().Fill();
            DrivingControls.Create(ui);
            DrivingControls.CreateSpeedometer(ui, Vector2.Zero, new Vector2(100, 60));
            var model = TruckCatalog.Build(b, index, null, new Material("cab", Color.Rgb(0xE63946)), new Material("back", Color.Rgb(0xF4A259)));
            truck = TruckCatalog.MakeDrivable(model);
        }),
    });
    runtime.Scenes.LoadScene("Bench");
    // The scene's builder assigns truck, so it must have run by the end of this frame for the
    // return below to hold.
    runtime.Frame(GameTime.FixedStep);
    return (runtime, truck!);
}

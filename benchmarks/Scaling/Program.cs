using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

// A scene of level-sized regions side by side, each with the content of a level (scenery renderers, solid boxes,
// trigger volumes, animals), one truck driving in the first, where the animals walk. With 1x, 2x and 4x the regions it prints the
// cost of a frame (the runtime's frame plus culling for the camera) and of a physics step: with the work touching
// only what is near, the cost stays flat as the content grows, and in any case must not grow faster than it.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int baseRegions = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10;
const int frames = 3000;

Console.WriteLine("content  renderers colliders |  frame us  (x of 1x) | culling us (full scan) | vehicle step us | trigger pass us | bytes/frame");
double first = 0;
// The first round only warms the code up; the second is measured.
for (int pass = 0; pass < 6; pass++)
{
    int scale = 1 << (pass % 3);
    bool warmUp = pass < 3;
    var (rt, truck, lens) = Make(baseRegions * scale);
    truck.ScriptThrottle = 0.6f;
    truck.ScriptSteer = 0.1f;
    var visible = new List<MeshRenderer>();
    var shadows = new List<MeshRenderer>();
    void Cull()
    {
        visible.Clear();
        shadows.Clear();
        var go = lens.gameObject;
        rt.Rendering.Cull(new ViewCone(go.Position, go.Forward, lens.farClipPlane, 1.0f), visible, shadows);
    }
    for (int i = 0; i < 600; i++) { rt.Frame(1 / 60.0); Cull(); }

    var world = VehicleWorld.Of(rt);
    var timed = new TimedStep(world);
    rt.RemovePhysicsStep(world);
    rt.AddPhysicsStep(timed);
    long before = GC.GetAllocatedBytesForCurrentThread();
    double frameUs = 0, cullUs = 0;
    for (int i = 0; i < frames; i++)
    {
        if (i % 600 == 0) truck.ScriptSteer = -truck.ScriptSteer;
        long t0 = Stopwatch.GetTimestamp();
        rt.Frame(1 / 60.0);
        long t1 = Stopwatch.GetTimestamp();
        Cull();
        long t2 = Stopwatch.GetTimestamp();
        frameUs += (t1 - t0) * 1e6 / Stopwatch.Frequency;
        cullUs += (t2 - t1) * 1e6 / Stopwatch.Frequency;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    // For contrast: culling by visiting every shown renderer, as a renderer without the grid does.
    var lensGo = lens.gameObject;
    var cone = new ViewCone(lensGo.Position, lensGo.Forward, lens.farClipPlane, 1.0f);
    var sw = Stopwatch.StartNew();
    int seen = 0;
    for (int i = 0; i < 200; i++)
        foreach (var r in rt.Rendering.Renderers)
        {
            var (c, radius) = r.WorldSphere();
            if (cone.Sees(c, radius)) seen++;
        }
    double scanUs = sw.Elapsed.TotalMilliseconds * 1000 / 200;
    sw.Restart();
    for (int i = 0; i < frames; i++) rt.Triggers.Step();
    double triggerUs = sw.Elapsed.TotalMilliseconds * 1000 / frames;
    double perFrame = frameUs / frames + cullUs / frames;
    if (warmUp) continue;
    if (scale == 1) first = perFrame;
    Console.WriteLine($"{scale}x       {rt.Rendering.Renderers.Count,9} {rt.Triggers.Colliders.Count,9} | {perFrame,9:F1} ({perFrame / first,4:F2}x)  | {cullUs / frames,10:F1} ({scanUs,7:F1}) | {timed.Micros / timed.Steps,15:F1} | {triggerUs,15:F1} | {bytes / (double)frames,8:F1}");
}

static (Runtime, VehicleController, Camera) Make(int regions)
{
    var runtime = new Runtime();
    VehicleController? truck = null;
    Camera? lens = null;
    runtime.Scenes.Register(new[]
    {
        new SceneDefinition("Bench", b =>
        {
            var ground = b.Create("Ground");
            ground.Position = new Vector3(regions * 750, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(regions * 1500 + 1000, 1, 3000);
            var scenery = new Material("scenery", Color.Rgb(0x4FAE3A));
            var rng = new Random(7);
            for (int r = 0; r < regions; r++)
            {
                var region = b.Create($"Region{r}");
                float x0 = r * 1500;
                for (int i = 0; i < 150; i++)
                {
                    var go = b.Create("Scenery", region);
                    go.Position = new Vector3(x0 + rng.Next(-200, 200), 1, rng.Next(-200, 200));
                    var mr = go.AddComponent<MeshRenderer>();
                    mr.sharedMesh = Primitives.Box;
                    mr.sharedMaterial = scenery;
                }
                for (int i = 0; i < 30; i++)
                {
                    var wall = b.Create("Wall", region);
                    wall.Position = new Vector3(x0 + rng.Next(-200, 200), 1, rng.Next(30, 200));
                    wall.AddComponent<BoxCollider>().size = new Vector3(3, 2, 3);
                }
                for (int i = 0; i < 10; i++)
                {
                    var v = b.Create("Volume", region);
                    v.Position = new Vector3(x0, 1.5f, i * 40 - 200);
                    var c = v.AddComponent<BoxCollider>();
                    c.isTrigger = true;
                    c.size = new Vector3(12, 3, 4);
                }
                for (int i = 0; i < 6; i++)
                {
                    var animal = b.Create("Animal", region);
                    animal.Position = new Vector3(x0 + 20 + i * 3, 0.5f, 50);
                    var mr = animal.AddComponent<MeshRenderer>();
                    mr.sharedMesh = Primitives.Box;
                    mr.sharedMaterial = scenery;
                    mr.CastsBlobShadow = true;
                    // Only the region being played moves, as only the shown level's animals walk.
                    if (r == 0) animal.AddComponent<Wander>();
                }
            }
            var follow = FollowCamera.Create(b);
            lens = follow.Lens;
            lens.farClipPlane = 90;
            var model = TruckCatalog.Build(b, 0, null, new Material("cab", Color.Rgb(0xE63946)), new Material("back", Color.Rgb(0xF4A259)));
            truck = TruckCatalog.MakeDrivable(model);
        }),
    });
    runtime.Scenes.LoadScene("Bench");
    runtime.Frame(GameTime.FixedStep);
    return (runtime, truck!, lens!);
}

/// <summary>Animals that keep walking in small circles, so some of the content moves every frame.</summary>
sealed class Wander : Behaviour
{
    float t;
    protected override void Update()
    {
        t += Time.deltaTime;
        gameObject.Position += new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * 0.02f;
    }
}

sealed class TimedStep(IPhysicsStep inner) : IPhysicsStep
{
    public double Micros;
    public int Steps;
    public void Step(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Step(dt);
        Micros += (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        Steps++;
    }
}

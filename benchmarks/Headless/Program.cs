using System.Diagnostics;
using System.Globalization;
using Drover.Engine;
using Drover.Host;
using Drover.Host.Scripting;
using Drover.Platform.Vehicle;

// Headless speed of the real game: simulated seconds per wall second while level 1 is driven and while the main
// menu idles, with the part the trucks' physics world takes and the bytes a warm frame allocates.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 60;

const string menu = "ads consent not-required\nads fill 0\nstart\nwait 5.3\npress Accept\nwait 6\n";
const string level1 = "ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n"
    + "call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\ncall LevelSelection.SelectLevel 0\nwait 4.5\nset VehicleController.ScriptThrottle 0.7\nwait 1\n";

Measure("idle menu", menu, seconds);
Measure("driving level 1", level1, seconds);

static void Measure(string name, string setup, double seconds)
{
    var dir = Directory.CreateTempSubdirectory("drover-bench-");
    try
    {
        using var host = GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", dir.FullName }), keepRecentLog: false, opener: null);
        var driver = new HeadlessDriver(host.Runtime);
        var session = new ScriptSession(host, driver, TextWriter.Null);
        if (session.Run(new StringReader(setup), Console.Error) != 0) return;
        var runtime = host.Runtime;
        var world = runtime.FindService<VehicleWorld>();
        var physics = new PhysicsClock();
        if (world is not null) { runtime.RemovePhysicsStep(world); runtime.AddPhysicsStep(new TimedStep(world, physics)); }

        long frames = (long)Math.Round(seconds / ScriptSession.FrameSeconds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++) runtime.Frame(ScriptSession.FrameSeconds);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double wall = sw.Elapsed.TotalSeconds;
        double simulated = frames * ScriptSession.FrameSeconds;
        Console.WriteLine($"{name}: {simulated / wall:F0}x real time ({wall * 1e6 / frames:F1} us a frame; trucks' physics {physics.Seconds * 1e6 / frames:F1} us of it; "
            + $"{bytes / (double)frames:F1} bytes a frame, {GC.CollectionCount(0) - gen0} collections; {runtime.Rendering.Renderers.Count} renderers, {runtime.Triggers.Colliders.Count} colliders shown)");
    }
    finally { dir.Delete(true); }
}

sealed class PhysicsClock { public double Seconds; }

sealed class TimedStep(IPhysicsStep inner, PhysicsClock clock) : IPhysicsStep
{
    public void Step(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Step(dt);
        clock.Seconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }
}

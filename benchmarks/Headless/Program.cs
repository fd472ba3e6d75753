using System.Diagnostics;
using System.Globalization;
using Drover.Engine;
using Drover.Host;
using Drover.Host.Scripting;
using Drover.Platform.Vehicle;

// Headless speed of the real game: simulated seconds per wall second while level 1 (or another, third argument) is
// driven and while the main menu idles, with the part the trucks' physics takes and the bytes a warm frame allocates.
// Both scenes are set up and measured again and again in one process, taking turns: the first round runs on
// freshly compiled code, later rounds on code the runtime has had time to optimise (tiered compilation needs a few
// seconds of steady work). The first round and the median of the last rounds are printed, with the machine's load and
// how much code the main thread compiled inside the measured frames (code met for the first time, or optimised in place
// of a running loop). DROVER_BENCH_EVERY_ROUND=1 prints every round, to see when the runtime's optimised code arrives.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 60;
int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? Math.Max(1, r) : 40;
// Which mode-one level is driven (1 to 10).
int level = args.Length > 2 && int.TryParse(args[2], out var l) ? Math.Clamp(l, 1, 10) : 1;

const string menu = "ads consent not-required\nads fill 0\nstart\nwait 5.3\npress Accept\nwait 6\n";
string drive = "ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n"
    + $"call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\ncall LevelSelection.SelectLevel {level - 1}\nwait 4.5\nset VehicleController.ScriptThrottle 0.7\nwait 1\n";

Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
var scenes = new (string name, string setup, List<Result> results)[] { ("idle menu", menu, new()), ($"driving level {level}", drive, new()) };
bool everyRound = Environment.GetEnvironmentVariable("DROVER_BENCH_EVERY_ROUND") == "1";
for (int i = 0; i < rounds; i++)
    foreach (var (name, setup, results) in scenes)
        if (Measure(setup, seconds) is { } m)
        {
            results.Add(m);
            if (everyRound) Console.WriteLine($"round {i + 1}, {name}: {m}");
        }
foreach (var (name, _, results) in scenes) Report(name, results);
Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");

static void Report(string name, List<Result> results)
{
    if (results.Count == 0) return;
    Console.WriteLine($"{name}, first round: {results[0]}");
    if (results.Count < 2) return;
    // The median of the last quarter of the rounds (at least one).
    int n = Math.Max(1, results.Count / 4);
    var last = results.Skip(results.Count - n).OrderBy(x => x.FrameMicros).ToList();
    Console.WriteLine($"{name}, warm ({results.Count} rounds, median of the last {n}): {last[n / 2]}");
}

static Result? Measure(string setup, double seconds)
{
    var dir = Directory.CreateTempSubdirectory("drover-bench-");
    try
    {
        using var host = GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", dir.FullName }), Drover.Host.Program.Game, keepRecentLog: false, opener: null);
        var driver = new HeadlessDriver(host.Runtime);
        var session = new ScriptSession(host, driver, TextWriter.Null);
        if (session.Run(new StringReader(setup), Console.Error) != 0) return null;
        var runtime = host.Runtime;
        var world = runtime.FindService<VehicleWorld>();
        var physics = new PhysicsClock();
        if (world is not null) { runtime.RemovePhysicsStep(world); runtime.AddPhysicsStep(new TimedStep(world, physics)); }

        long frames = (long)Math.Round(seconds / ScriptSession.FrameSeconds);
        Profiler.Enable(true);
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++) runtime.Frame(ScriptSession.FrameSeconds);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime;
        Profiler.Enable(false);
        double wall = sw.Elapsed.TotalSeconds;
        double simulated = frames * ScriptSession.FrameSeconds;
        return new Result(simulated / wall, wall * 1e6 / frames, physics.Seconds * 1e6 / frames, bytes / (double)frames, GC.CollectionCount(0) - gen0,
            runtime.Rendering.Renderers.Count, runtime.Triggers.Colliders.Count, jitted, jitTime.TotalMilliseconds);
    }
    finally { dir.Delete(true); }
}

readonly record struct Result(double Speed, double FrameMicros, double PhysicsMicros, double Bytes, int Collections, int Renderers, int Colliders,
    long Compiled, double CompileMillis)
{
    public override string ToString() =>
        $"{Speed:F0}x real time ({FrameMicros:F1} us a frame; trucks' physics {PhysicsMicros:F1} us of it; {Bytes:F1} bytes a frame, "
        + $"{Collections} collections; {Renderers} renderers, {Colliders} colliders shown; "
        + $"{Compiled} methods compiled in the measured frames, {CompileMillis:F1} ms)";
}

// With DROVER_BENCH_PERF_CTL naming the control pipe of `perf record --control fifo:PIPE -D -1`, a profile holds
// only the measured frames, not the setting up of each round.
static class Profiler
{
    static readonly StreamWriter? control = Environment.GetEnvironmentVariable("DROVER_BENCH_PERF_CTL") is { Length: > 0 } path
        ? new StreamWriter(new FileStream(path, FileMode.Open, FileAccess.Write)) { AutoFlush = true } : null;

    public static void Enable(bool on) => control?.Write(on ? "enable\n" : "disable\n");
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

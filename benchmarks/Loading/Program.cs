using System.Diagnostics;
using System.Globalization;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Host;

// How long each scene takes to load in the real game, headless: the first load in the process and the median of
// later loads, the bytes each allocates and the processor time it takes (both on every thread), and how long the
// garbage collector held the threads still during it (with the deepest generation it collected, and the longest such
// pause of the later loads), and how many methods were compiled just in time during the
// first load (and in how long, on every thread). `dotnet run` compiles the game just in time, as a development
// build runs; benchmarks/Loading/published.sh measures it compiled ahead of time, as the published game runs.
// The gameplay scenes are loaded once for every level they hold.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// DROVER_BENCH_JIT_PROFILE=folder: the game's note of the code it compiled just in time is kept there, as the game
// keeps it in its data folder, so a second run loads as every start after a player's first does.
if (Environment.GetEnvironmentVariable("DROVER_BENCH_JIT_PROFILE") is { Length: > 0 } profile) GameHost.CompileAheadFrom(profile);
// Arguments: how many loads of each (5), then optionally the one scene to load (e.g. "Gameplay") and its one level (1..10).
int repeats = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
string? onlyScene = args.Length > 1 ? args[1] : null;
int onlyLevel = args.Length > 2 && int.TryParse(args[2], out var ol) ? ol - 1 : -1;

// The collector's settings in effect (the game's project file sets them; the environment can override them).
Console.WriteLine("gc: " + string.Join(", ", GC.GetConfigurationVariables().Where(v => v.Key is "GCConcurrent" or "GCgen0size" or "GCGen0MaxBudget" or "GCgen0MaxBudget" or "GCConserveMemory")
    .Select(v => $"{v.Key}={v.Value}")) + $", latency {System.Runtime.GCSettings.LatencyMode}");
var dir = Directory.CreateTempSubdirectory("drover-bench-");
try
{
    using var host = GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", dir.FullName }), Drover.Host.Program.Game, keepRecentLog: false, opener: null);
    var runtime = host.Runtime;
    // The levels are prepared while the splash runs, as the window's game does.
    host.PrepareLevelsAhead = true;
    // Processor time of the whole process (every thread) beside the wall-clock time: on a busy machine it shows the work a load does.
    var process = Process.GetCurrentProcess();
    host.Start();
    // The splash's seconds, as a player sees them, while the game's workers make what is made once.
    // Paced as the window paces them (the workers have those seconds too), unless DROVER_BENCH_QUICK_SPLASH=1.
    bool quickSplash = Environment.GetEnvironmentVariable("DROVER_BENCH_QUICK_SPLASH") == "1";
    // The window culls the shown renderers every frame (which also lets go of the renderers of unloaded scenes): so do we.
    var visible = new List<Drover.Engine.MeshRenderer>();
    var shadows = new List<Drover.Engine.MeshRenderer>();
    void Cull() => runtime.Rendering.Cull(new Drover.Engine.ViewCone(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, 1, 0.5f), visible, shadows);
    var splash = Stopwatch.StartNew();
    for (int i = 0; i < 318; i++)
    {
        runtime.Frame(1.0 / 60);
        Cull();
        if (!quickSplash && splash.Elapsed.TotalSeconds < (i + 1) / 60.0) Thread.Sleep(TimeSpan.FromSeconds((i + 1) / 60.0) - splash.Elapsed);
    }
    // The levels' ground, placements and fence runs are worked out on a worker while the splash runs (as in the game).
    Console.WriteLine(LevelCache.Of(runtime).Prepared is { } prepared
        ? $"levels prepared ahead in {prepared.Took.TotalMilliseconds:F0} ms ({prepared.Allocated / 1e6:F0} MB allocated), before the first load"
        : "levels not yet prepared at the first load (a load works out what it lacks itself)");
    // Profiling aid: DROVER_BENCH_WARM=n loads the named scene's level n a few times first, so its code is compiled.
    if (onlyScene is not null && int.TryParse(Environment.GetEnvironmentVariable("DROVER_BENCH_WARM"), out var warm))
        for (int i = 0; i < 20; i++)
        {
            LevelSelection.LevelNo = LevelSelection2.LevelNo = warm - 1;
            runtime.Scenes.LoadScene(onlyScene);
            runtime.ApplyPendingLoad();
            runtime.Frame(1.0 / 60);
            Cull();
        }
    double worst = 0;
    string worstName = "";
    foreach (var def in SceneCatalog.All)
    {
        if (onlyScene is not null && def.Name != onlyScene) continue;
        int levels = def.Name is "Gameplay" or "Gameplay2" ? 10 : 1;
        for (int level = 0; level < levels; level++)
        {
            if (onlyLevel >= 0 && level != onlyLevel) continue;
            LevelSelection.LevelNo = level;
            LevelSelection2.LevelNo = level;
            var times = new List<double>();
            var cpu = new List<double>();
            var paused = new List<double>();
            var bytes = new List<long>();
            var jitted = new List<(long methods, double ms)>();
            var deepest = new List<int>();
            for (int i = 0; i < repeats; i++)
            {
                using var names = i == 0 && Environment.GetEnvironmentVariable("DROVER_BENCH_JIT") == "1" ? new JitNames() : null;
                long before = GC.GetTotalAllocatedBytes();
                var cpuBefore = process.TotalProcessorTime;
                var pausedBefore = GC.GetTotalPauseDuration();
                int[] collectionsBefore = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
                long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
                var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
                var sw = Stopwatch.StartNew();
                runtime.Scenes.LoadScene(def.Name);
                runtime.ApplyPendingLoad();
                // The frame that opens it: its scripts' Awake and Start.
                runtime.Frame(1.0 / 60);
                times.Add(sw.Elapsed.TotalMilliseconds);
                jitted.Add((System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore, (System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalMilliseconds));
                paused.Add((GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds);
                int deep = -1;
                for (int gen = 0; gen <= 2; gen++) if (GC.CollectionCount(gen) > collectionsBefore[gen]) deep = gen;
                deepest.Add(deep);
                // Profiling aid (DROVER_BENCH_GC=1): the last collection of a load that collected, as the collector tells it.
                if (deep >= 0 && Environment.GetEnvironmentVariable("DROVER_BENCH_GC") == "1")
                {
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    Console.WriteLine($"  gc#{info.Index} gen{info.Generation} compacted {info.Compacted} pause {info.PauseDurations[0].TotalMilliseconds:F1} promoted {info.PromotedBytes / 1e6:F1} MB heap {info.HeapSizeBytes / 1e6:F0} MB frag {info.FragmentedBytes / 1e6:F0} MB gens " + string.Join(" ", info.GenerationInfo.ToArray().Select(g => $"{g.SizeBeforeBytes / 1e6:F0}->{g.SizeAfterBytes / 1e6:F0}")));
                }
                process.Refresh();
                cpu.Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds);
                bytes.Add(GC.GetTotalAllocatedBytes() - before);
                Cull();
            }
            string name = levels > 1 ? $"{def.Name} level {level + 1}" : def.Name;
            double Median(List<double> all)
            {
                var later = all.Skip(1).Order().ToList();
                return later.Count > 0 ? later[later.Count / 2] : all[0];
            }
            // The deepest generation a load collected ("/g2": a full collection).
            string Deep(int i) => deepest[i] < 0 ? "   " : $"/g{deepest[i]}";
            int worstPause = Enumerable.Range(1, paused.Count - 1).DefaultIfEmpty(0).MaxBy(i => paused[i]);
            Console.WriteLine($"{name,-20} first {times[0],7:F1} ms {bytes[0] / 1e6,6:F1} MB (cpu {cpu[0],4:F0}, gc {paused[0],3:F0}{Deep(0)}, jit {jitted[0].methods,4} in {jitted[0].ms,3:F0})   later {Median(times),6:F1} ms (worst {times.Skip(1).DefaultIfEmpty(times[0]).Max(),5:F1}) {bytes.Skip(1).DefaultIfEmpty(bytes[0]).Max() / 1e6,5:F1} MB (cpu {Median(cpu),3:F0}, gc {Median(paused),3:F0}, most {paused[worstPause],3:F0}{Deep(worstPause)})");
            foreach (var t in times) if (t > worst) { worst = t; worstName = name; }
        }
    }
    Console.WriteLine($"slowest load: {worst:F1} ms ({worstName})");
    Console.WriteLine($"heap after the loads: {GC.GetGCMemoryInfo().HeapSizeBytes / 1e6:F0} MB; collections gen0/1/2: {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all");
}
finally { dir.Delete(true); }

// Profiling aid (DROVER_BENCH_JIT=1): names every method compiled just in time while the process runs.
sealed class JitNames : System.Diagnostics.Tracing.EventListener
{
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == "MethodJittingStarted_V1" && e.Payload is { Count: >= 6 } p) Console.WriteLine($"jit {p[4]}.{p[5]}");
    }
}

using System.Diagnostics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// Works out, on the world assets' worker while the splash and menus run, what every level of the two gameplay
/// scenes keeps for the process apart from its baked scenery: rolling ground, scattered placements, fence runs and
/// road pieces. Both scenes are built once into a runtime of their own that nothing draws or wakes, so a level's first
/// load only places what is already worked out and bakes its scenery (the baked squares, most of a level's memory,
/// are still made only for the levels a player opens).
/// </summary>
public static class LevelPreparation
{
    /// <summary>Set on the worker while it prepares: its builds bake nothing, and work on that one thread.</summary>
    [ThreadStatic] static bool preparing;

    static readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Whether this thread is preparing (its scene builds only fill what the process keeps).</summary>
    internal static bool Preparing => preparing;

    /// <summary>Work a build hands to the thread pool; on the preparing thread it is done at once, there.</summary>
    internal static Task<T> Start<T>(Func<T> work) => preparing ? Task.FromResult(work()) : Task.Run(work);

    /// <summary>How widely a build spreads a loop: across every core, or, on the preparing thread, not at all (it runs beside the menus).</summary>
    internal static ParallelOptions Spread => preparing ? Serial : Everywhere;

    static readonly ParallelOptions Serial = new() { MaxDegreeOfParallelism = 1 }, Everywhere = new();

    /// <summary>Finished once both scenes are prepared (or the preparation has given up).</summary>
    public static Task Done => done.Task;

    /// <summary>How long the preparation took on its worker.</summary>
    public static TimeSpan Took { get; private set; }

    /// <summary>The bytes it allocated on its worker (most of them garbage once it is done).</summary>
    public static long Allocated { get; private set; }

    static readonly (string name, Action<SceneBuilder> build)[] scenes =
    {
        ("Gameplay", GameplayScene.Build),
        ("Gameplay2", Gameplay2Scene.Build),
    };

    /// <summary>Prepares both scenes on the calling thread.</summary>
    internal static void Run()
    {
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        preparing = true;
        try
        {
            var runtime = new Runtime(new RuntimeOptions { Log = new GameLog(null, echoToStderr: false) });
            // The scenes' own names: what the process keeps is kept by scene. Every root is hidden before anything wakes.
            runtime.Scenes.Register(scenes.Select(s => new SceneDefinition(s.name, b =>
            {
                s.build(b);
                foreach (var root in b.Scene.RootObjects) root.SetActive(false);
            })));
            foreach (var (name, _) in scenes) Prepare(runtime, name, levels: int.MaxValue);
            // Then the first scene's first level once more, as a player's second visit replays it from what is kept:
            // the code of that path (and of a load after another) is then compiled here rather than in a player's first load.
            Prepare(runtime, scenes[0].name, levels: 1);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A load works out whatever is missing itself: a failure here only costs time.
            Console.Error.WriteLine($"warning: levels not prepared ahead: {e.Message}");
        }
        finally
        {
            preparing = false;
            Took = clock.Elapsed;
            Allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            done.TrySetResult();
        }
    }

    static void Prepare(Runtime runtime, string name, int levels)
    {
        runtime.Scenes.LoadScene(name);
        runtime.ApplyPendingLoad();
        foreach (var root in runtime.Scenes.Active!.RootObjects)
            if (root.GetComponent<LevelGeometry>() is { } geometry && levels-- > 0) geometry.BuildNow();
    }
}

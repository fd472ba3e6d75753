using System.Diagnostics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>What a preparation took on its worker, and the bytes it allocated there (most of them garbage once it is done).</summary>
public sealed record PreparationReport(TimeSpan Took, long Allocated, bool Completed);

/// <summary>
/// Works out, on the world assets' worker while the splash and menus run, what every level of the two gameplay
/// scenes keeps in a level cache apart from its baked scenery: rolling ground, scattered placements, fence runs and
/// road pieces. Both scenes are built once into a runtime of their own that nothing draws or wakes, and that builds
/// as a preparation does (it bakes nothing and keeps to its thread), so a level's first load only places what is
/// already worked out and bakes its scenery (the baked squares, most of a level's memory, are still made only for
/// the levels a player opens).
/// </summary>
public static class LevelPreparation
{
    static readonly (string name, Action<SceneBuilder> build)[] scenes =
    {
        ("Gameplay", GameplayScene.Build),
        ("Gameplay2", Gameplay2Scene.Build),
    };

    /// <summary>Prepares both scenes into the cache, on the calling thread.</summary>
    public static PreparationReport Run(LevelCache cache)
    {
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool completed = false;
        try
        {
            var runtime = new Runtime(new RuntimeOptions { Log = new GameLog(null, echoToStderr: false) });
            cache.UseIn(runtime);
            new LevelBuild { Preparing = true }.UseIn(runtime);
            // The scenes' own names: what the cache keeps is kept by scene. Every root is hidden before anything wakes.
            runtime.Scenes.Register(scenes.Select(s => new SceneDefinition(s.name, b =>
            {
                s.build(b);
                foreach (var root in b.Scene.RootObjects) root.SetActive(false);
            })));
            foreach (var (name, _) in scenes) Prepare(runtime, name, levels: int.MaxValue);
            // Then the first scene's first level once more, as a player's second visit replays it from what is kept:
            // the code of that path (and of a load after another) is then compiled here rather than in a player's first load.
            Prepare(runtime, scenes[0].name, levels: 1);
            completed = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A load works out whatever is missing itself: a failure here only costs time.
            Console.Error.WriteLine($"warning: levels not prepared ahead: {e.Message}");
        }
        return new PreparationReport(clock.Elapsed, GC.GetAllocatedBytesForCurrentThread() - before, completed);
    }

    static void Prepare(Runtime runtime, string name, int levels)
    {
        runtime.Scenes.LoadScene(name);
        runtime.ApplyPendingLoad();
        foreach (var root in runtime.Scenes.Active!.RootObjects)
            if (root.GetComponent<LevelGeometry>() is { } geometry && levels-- > 0) geometry.BuildNow();
    }
}

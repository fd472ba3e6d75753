using System.Diagnostics;
using Drover.Engine;
using Drover.Game.Gameplay;

namespace Drover.Game.Scenes;

/// <summary>What a preparation took on its worker, and the bytes it allocated there (most of them garbage once it is done).</summary>
public sealed record PreparationReport(TimeSpan Took, long Allocated, bool Completed);

/// <summary>
/// Works out, on the world assets' worker while a panel shows (a level a player has chosen, or the next one after a
/// finish), what a level of the two gameplay scenes keeps in a level cache: rolling ground, scattered placements,
/// fence runs and road pieces, and for a chosen level its baked scenery too. The level's scene is built into a
/// runtime of its own that nothing draws or wakes, and that builds as a preparation does (it keeps to its thread), so
/// the level's load only places what is already worked out.
/// </summary>
public static class LevelPreparation
{
    static readonly (string name, Action<SceneBuilder> build)[] scenes =
    {
        ("Gameplay", GameplayScene.Build),
        ("Gameplay2", Gameplay2Scene.Build),
    };

    /// <summary>Prepares every level of both scenes into the cache, on the calling thread.</summary>
    public static PreparationReport Run(LevelCache cache) => Run(cache, null);

    /// <summary>
    /// Prepares the given levels (by scene and index from 0; null: every level) into the cache, on the calling thread.
    /// What is worked out is kept for the process, so the levels a player cannot open yet are left to their first load.
    /// </summary>
    public static PreparationReport Run(LevelCache cache, IReadOnlyCollection<LevelKey>? levels) => Run(cache, levels, bake: false, null, 0);

    /// <summary>
    /// Works out one level a player has chosen, its scenery squares baked (far twins included), on the calling thread;
    /// then hands what the level's first view will need sent (its objects' meshes and textures) to <paramref name="upcoming"/>,
    /// for its load <paramref name="beforeLoad"/> (<see cref="Upcoming.NextLoad"/> when the level was chosen).
    /// </summary>
    public static PreparationReport Bake(LevelCache cache, LevelKey level, Upcoming? upcoming, int beforeLoad) => Run(cache, new[] { level }, bake: true, upcoming, beforeLoad);

    static PreparationReport Run(LevelCache cache, IReadOnlyCollection<LevelKey>? levels, bool bake, Upcoming? upcoming, int beforeLoad)
    {
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool completed = false;
        try
        {
            var runtime = new Runtime(new RuntimeOptions { Log = new GameLog(null, echoToStderr: false) });
            cache.UseIn(runtime);
            new LevelBuild { Preparing = true, Bakes = bake }.UseIn(runtime);
            // Roots shown as their scene is built: what a level's first view may show beside the level's own root.
            var shownRoots = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
            // The scenes' own names: what the cache keeps is kept by scene. Every root is hidden before anything wakes.
            runtime.Scenes.Register(scenes.Select(s => new SceneDefinition(s.name, b =>
            {
                s.build(b);
                foreach (var root in b.Scene.RootObjects)
                {
                    if (root.ActiveSelf) shownRoots.Add(root);
                    root.SetActive(false);
                }
            })));
            foreach (var (name, _) in scenes)
            {
                if (levels is not null && !levels.Any(l => l.Scene == name)) continue;
                var built = Prepare(runtime, name, i => levels is null || levels.Contains(new LevelKey(name, i)));
                if (upcoming is not null) HandOver(runtime, shownRoots, built, upcoming, beforeLoad);
            }
            // Then the first scene's first level once more, as a player's second visit replays it from what is kept:
            // the code of that path (and of a load after another) is then compiled here rather than in a player's first load.
            if (!bake) Prepare(runtime, scenes[0].name, i => i == 0);
            completed = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A load works out whatever is missing itself: a failure here only costs time.
            Console.Error.WriteLine($"warning: levels not prepared ahead: {e.Message}");
        }
        return new PreparationReport(clock.Elapsed, GC.GetAllocatedBytesForCurrentThread() - before, completed);
    }

    /// <summary>Builds the scene and the wanted levels' geometry; returns those levels' roots.</summary>
    static List<GameObject> Prepare(Runtime runtime, string name, Func<int, bool> wanted)
    {
        runtime.Scenes.LoadScene(name);
        runtime.ApplyPendingLoad();
        int level = 0;
        var built = new List<GameObject>();
        foreach (var root in runtime.Scenes.Active!.RootObjects)
            if (root.GetComponent<LevelGeometry>() is { } geometry && wanted(level++))
            {
                geometry.BuildNow();
                built.Add(root);
            }
        return built;
    }

    /// <summary>
    /// The meshes and textures of what the scene shows as built and of the built levels, objects hidden as built
    /// left out (another level's root, a truck not chosen): the same shared meshes a player's load of it places.
    /// </summary>
    static void HandOver(Runtime runtime, HashSet<GameObject> shownRoots, List<GameObject> levels, Upcoming upcoming, int beforeLoad)
    {
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        void Add(Mesh m)
        {
            meshes.Add(m);
            if (FarMeshes.TryGet(m, out var far)) meshes.Add(far);
        }
        void Walk(GameObject o)
        {
            if (o.GetComponent<MeshRenderer>() is { sharedMesh: { } mesh } r)
            {
                Add(mesh);
                // A figure walks through its poses.
                foreach (var pose in mesh.Kin) Add(pose);
                if (r.sharedMaterial?.mainTexture is { } t) textures.Add(t);
            }
            for (int i = 0; i < o.ChildCount; i++)
                if (o.GetChild(i) is { ActiveSelf: true } child) Walk(child);
        }
        foreach (var root in runtime.Scenes.Active!.RootObjects)
            if (levels.Contains(root) || (shownRoots.Contains(root) && root.GetComponent<LevelGeometry>() is null)) Walk(root);
        upcoming.Add(beforeLoad, meshes, textures);
    }

    /// <summary>Levels in each mode.</summary>
    internal const int LevelCount = 10;
}

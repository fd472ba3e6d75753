using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The level a kept piece belongs to: the scene (two scenes' level 1 are different places) and its LevelNo, or -1 for none.</summary>
public readonly record struct LevelKey(string Scene, int Level);

/// <summary>
/// What building a level works out that never changes afterwards, kept so a later build of the same level replays
/// it: road pieces, fence runs, scattered placements, rolling ground and baked scenery squares (their meshes are
/// kept, never freed). It lives as long as its owner keeps it. A runtime uses the one it is given, else makes its own,
/// which goes with it: the host's runtime keeps the game's for the whole run and hands it to the worker that prepares
/// levels ahead; tests give their games a shared one, or a fresh one to build from nothing. Safe to share between threads.
/// </summary>
public sealed class LevelCache
{
    internal readonly Dictionary<(string scene, Vector3 origin, Vector3 end, float length, float width, float shoulder), (Vector3 at, Mesh road, Mesh dirt)[]> Roads = new();

    internal readonly Dictionary<(string scene, Vector3 start, Vector3 end, float length, float from, float to, float side, string span),
        ((Vector3 at, Matrix4x4 shape)[] spans, (Vector3 centre, Vector3 size, float yaw, int first, int count)[] blockers)> Fences = new();

    internal readonly Dictionary<(string scene, Vector3 origin, float length, Vector4 area, Vector2 band, int count, int seed, bool ground, string models), WorldBuilder.Placement[]> Scattered = new();

    internal readonly Dictionary<LevelKey, (Vector3 at, Mesh mesh, Mesh far)[]> Grounds = new();

    internal readonly Dictionary<(LevelKey level, string part), (Vector3 at, Mesh mesh, Mesh? far)[]> Baked = new();
    internal readonly HashSet<Mesh> BakedMeshes = new();

    /// <summary>Whether a few squares have gone through a throwaway bake (see <see cref="SceneryBatch"/>).</summary>
    internal int WarmedUp;

    /// <summary>What preparing the levels ahead into this cache took, once done.</summary>
    public PreparationReport? Prepared { get; internal set; }

    /// <summary>The cache a runtime's builds use: the one it was given, else one of its own.</summary>
    public static LevelCache Of(Runtime runtime) => runtime.GetService(static _ => new LevelCache());

    /// <summary>Gives the runtime this cache, before its first scene is built.</summary>
    public void UseIn(Runtime runtime) => runtime.SetService(this);

    /// <summary>Whether a mesh is a baked square of some batch kept here.</summary>
    public bool IsBaked(Mesh mesh)
    {
        lock (Baked) return BakedMeshes.Contains(mesh);
    }
}

/// <summary>How one runtime builds levels.</summary>
public sealed class LevelBuild
{
    static readonly ParallelOptions Serial = new() { MaxDegreeOfParallelism = 1 }, Everywhere = new();

    /// <summary>Builds a level's heavy geometry as the scene is made rather than when the level is first shown (for comparing the two).</summary>
    public bool Eagerly { get; set; }

    /// <summary>The runtime prepares levels ahead, beside the menus: its builds bake nothing and keep to the building thread.</summary>
    public bool Preparing { get; init; }

    /// <summary>A preparing runtime that bakes the scenery squares too, on its own thread (a level a player has chosen, while its panel shows).</summary>
    public bool Bakes { get; init; }

    public static LevelBuild Of(Runtime runtime) => runtime.GetService(static _ => new LevelBuild());

    public void UseIn(Runtime runtime) => runtime.SetService(this);

    /// <summary>Work a build hands to the thread pool; while preparing it is done at once, on the building thread.</summary>
    internal Task<T> Start<T>(Func<T> work) => Preparing ? Task.FromResult(work()) : Task.Run(work);

    /// <summary>How widely a build spreads a loop: across every core, or while preparing not at all.</summary>
    internal ParallelOptions Spread => Preparing ? Serial : Everywhere;
}

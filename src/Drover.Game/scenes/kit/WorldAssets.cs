using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// The world's shared textures and models (immutable, made once per process) and the levels worked out ahead into
/// a level cache, made on a worker: the host starts it with the game, and the splash waits for the textures and
/// models before the menus, so no scene's build makes them on the main thread (the levels' preparation may go on
/// beside the menus: a load works out whatever it lacks itself). One for each level cache; a runtime finds it with
/// <see cref="Of"/>.
/// </summary>
public sealed class WorldAssets
{
    readonly LevelCache cache;
    readonly object gate = new();
    Task? ready;
    bool levelsAhead;
    // Levels asked for after the start, worked out one at a time behind what came before.
    Task later = Task.CompletedTask;
    readonly HashSet<LevelKey> asked = new();
    readonly TaskCompletionSource made = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WorldAssets(LevelCache cache) => this.cache = cache;

    /// <summary>The runtime's own: the one it was given, else one for its level cache.</summary>
    public static WorldAssets Of(Runtime runtime) => runtime.GetService(static r => new WorldAssets(LevelCache.Of(r)));

    /// <summary>Gives the runtime these assets, before its first scene is built.</summary>
    public void UseIn(Runtime runtime) => runtime.SetService(this);

    /// <summary>The worker's task once started (it ends when the worker is done), else null.</summary>
    public Task? Ready => ready;

    /// <summary>Ends when the textures and models are made (before the levels' preparation).</summary>
    public Task Made => made.Task;

    /// <summary>
    /// Starts the worker once (a second call returns the first one's task). With <paramref name="levels"/> it then
    /// works out those levels of the gameplay scenes ahead (see <see cref="LevelPreparation"/>), and later ones asked
    /// for (<see cref="PrepareLater"/>, <see cref="BakeAhead"/>); without, each level is worked out at its first load.
    /// </summary>
    public Task Start(IReadOnlyCollection<LevelKey>? levels = null)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (ready is { } started) return started;
            ready = done.Task;
            later = done.Task;
            levelsAhead = levels is not null;
            if (levels is not null) asked.UnionWith(levels);
        }
        var worker = new Thread(() =>
        {
            try
            {
                try { Make(); }
                finally { made.TrySetResult(); }
                if (levels is { Count: > 0 }) cache.Prepared = LevelPreparation.Run(cache, levels);
            }
            finally { done.TrySetResult(); }
        })
        { IsBackground = true, Name = "world assets", Priority = ThreadPriority.BelowNormal };
        worker.Start();
        return done.Task;
    }

    /// <summary>
    /// Works out one more level ahead, on a worker behind what is under way, when this runtime prepares levels ahead
    /// at all (a level a player has just opened, while the panel that opened it shows); once for each level.
    /// </summary>
    public void PrepareLater(LevelKey level)
    {
        lock (gate)
        {
            if (!levelsAhead || level.Level >= LevelPreparation.LevelCount || !asked.Add(level)) return;
            later = later.ContinueWith(_ => LevelPreparation.Run(cache, new[] { level }), CancellationToken.None,
                TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Bakes a level a player has chosen (its scenery squares, far twins included) on a worker behind what is under way,
    /// while the panel that leads to it shows, and then hands what its first view shows to the runtime's
    /// <see cref="Upcoming"/>, for the window to send ahead; when this runtime prepares levels ahead at all. A level
    /// baked before is only handed over again.
    /// </summary>
    public void BakeAhead(Runtime runtime, LevelKey level)
    {
        var upcoming = Upcoming.Of(runtime);
        // The load that follows the panel: a worker done only after it hands over nothing.
        int beforeLoad = upcoming.NextLoad;
        lock (gate)
        {
            if (!levelsAhead || level.Level < 0 || level.Level >= LevelPreparation.LevelCount) return;
            later = later.ContinueWith(_ => LevelPreparation.Bake(cache, level, upcoming, beforeLoad), CancellationToken.None,
                TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>Waits for the textures and models when the worker was started; the splash calls it as the player leaves it.</summary>
    public void WaitUntilMade()
    {
        if (ready is not null) made.Task.GetAwaiter().GetResult();
    }

    /// <summary>The shared textures and models, and the levels' own models, so the first gameplay load finds them made.</summary>
    static void Make()
    {
        RuntimeHelpers.RunClassConstructor(typeof(WorldTextures).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(WorldModels).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(WorldModelsMore).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(WorldLevels).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(Mode2Levels).TypeHandle);
    }
}

using System.Numerics;

namespace Drover.Engine;

/// <summary>Settings from the command line that the game's rooms read (name without the leading dashes).</summary>
public sealed class GameOptions
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public void Set(string name, string value) => values[name] = value;
    public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;
    public bool Has(string name) => values.ContainsKey(name);
}

/// <summary>
/// A game as the program that hosts it sees it: the host wires it into a runtime, starts it and its workers, says
/// when sound can be heard, and asks it what kept runs and their replays need, without naming any of the game's
/// types. The game's set-up registers it in every runtime it wires, where <see cref="Of"/> finds it.
/// </summary>
public interface IGame
{
    /// <summary>Wires the game's rooms into a fresh runtime, before its first scene loads (and registers the game there).</summary>
    void Configure(Runtime runtime, GameOptions options);

    /// <summary>Work done once a process, on a worker beside the host's set-up, that the first frames would otherwise wait for.</summary>
    void Warm();

    /// <summary>The sound device is open (called on its worker): what only a game that can be heard pays for.</summary>
    void SoundHeard();

    /// <summary>Registers the game's scenes and asks for its first, or for the named one; it opens on the next frame.</summary>
    void Open(Runtime runtime, string? scene = null);

    /// <summary>
    /// Starts the game's workers on the runtime (a window waits until its first frame is up, so that they do not
    /// compete with it); with <paramref name="levelsAhead"/> they also prepare every level while the splash and menus run.
    /// </summary>
    void StartWorkers(Runtime runtime, bool levelsAhead);

    /// <summary>What the host's keeping of level runs and its replays ask of the game.</summary>
    IGameRuns Runs { get; }

    /// <summary>The photo being framed on the runtime, while the player frames one.</summary>
    IPhotoView? Photo(Runtime runtime);

    /// <summary>The game wired into the runtime.</summary>
    static IGame Of(Runtime runtime) =>
        runtime.FindService<IGame>() ?? throw new InvalidOperationException("no game is wired into this runtime");
}

/// <summary>One level run as the level selection and the garage chose it: the mode (1 or 2), the level index from 0, the truck.</summary>
public readonly record struct LevelRun(int Mode, int LevelNo, int Truck);

/// <summary>The game's side of kept runs and replays.</summary>
public interface IGameRuns
{
    /// <summary>The run the scene plays, when it is one of the game's levels.</summary>
    LevelRun? RunIn(Runtime runtime, Scene scene);

    /// <summary>Chooses the run as the level selection and garage would; answers the scene that plays it.</summary>
    string Choose(Runtime runtime, LevelRun run);

    /// <summary>How many trucks the garage offers.</summary>
    int Trucks { get; }

    /// <summary>The clock of the level being played, once its scene is up.</summary>
    IRunClock? Clock(Runtime runtime);

    /// <summary>Every finished level's best, as (mode, level number from 1, ms).</summary>
    IEnumerable<(int mode, int level, int ms)> BestTimes(IPreferenceStore prefs);

    /// <summary>A fresh track of where the truck is, for the ghost of a best run.</summary>
    ITruckTrack NewTrack();

    /// <summary>Sets up a replay's scene as it opens (its cameras and banner).</summary>
    IReplayView ReplayOpened(Runtime replay, Scene scene);

    /// <summary>Whether the player asked to watch the run just finished; a second look needs a second press.</summary>
    bool TakeReplayRequest(Runtime runtime);

    /// <summary>Shows the player the one line that says why the replay cannot be played.</summary>
    void RefuseReplay(Runtime runtime, string line);
}

/// <summary>A level run's clock: from the driving start to the level's end.</summary>
public interface IRunClock
{
    bool Driving { get; }
    bool Finished { get; }
    /// <summary>The driving time so far.</summary>
    double Seconds { get; }
    int Milliseconds { get; }
    /// <summary>When finished: whether the run beat the best kept before it.</summary>
    bool NewBest { get; }
    int Mode { get; }
    /// <summary>The level as the screens number it, from 1.</summary>
    int LevelNumber { get; }
}

/// <summary>Where a truck was, sampled at a fixed interval of driving time, written as the game reads it back.</summary>
public interface ITruckTrack
{
    /// <summary>Seconds of driving time between two samples.</summary>
    float Interval { get; }
    void Add(Vector3 position, Quaternion rotation);
    void Clear();
    void Write(string path);
}

/// <summary>A picture the player frames: the window draws only its own line of help, and none on the picture saved.</summary>
public interface IPhotoView
{
    /// <summary>The one UI layer shown while framing.</summary>
    GameObject Canvas { get; }

    /// <summary>Whether the player asked to save the picture, without answering it.</summary>
    bool SaveAsked { get; }

    /// <summary>Whether the player asked to save the picture (asked once, answered once).</summary>
    bool TakeSave();
}

/// <summary>A replay's view, as the theatre playing it updates it.</summary>
public interface IReplayView
{
    /// <summary>The banner's line: the speed and the keys.</summary>
    void SetBanner(string text);
}

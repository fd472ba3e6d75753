/*
 * Converts between a LevelRun and the session of whichever runtime is passed in, holding no state
 * itself, and hands clocks, best times, ghost tracks and replays on to other classes.
 */
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Game.Gameplay;

/// <summary>What the host's keeping of level runs and its replays need of the game: the runs, their clocks, best times, ghosts and the replay's cameras.</summary>
sealed class GameRuns : IGameRuns
{
    public LevelRun? RunIn(Runtime runtime, Scene scene)
    {
        var rules = scene.Name == ModeRules.One.GameplayScene ? ModeRules.One : scene.Name == ModeRules.Two.GameplayScene ? ModeRules.Two : null;
        if (rules is null) return null;
        var session = PlaySession.Of(runtime);
        // Mode counts from 1 but level from 0: the second mode's third level gives mode 2, level
        // 2.
        return new LevelRun(rules == ModeRules.Two ? 2 : 1, rules.GetLevel(session), session.VehicleIndex);
    }

    /// <summary>
    /// Loads nothing: it writes the run into the session and returns the scene's name. Any mode but
    /// 2 is taken as 1.
    /// </summary>
    public string Choose(Runtime runtime, LevelRun run)
    {
        var rules = run.Mode == 2 ? ModeRules.Two : ModeRules.One;
        var session = PlaySession.Of(runtime);
        rules.SetLevel(session, run.LevelNo);
        session.VehicleIndex = run.Truck;
        return rules.GameplayScene;
    }

    public int Trucks => TruckCatalog.Count;

    public IRunClock? Clock(Runtime runtime) => RunClock.Of(runtime);

    /// <summary>
    /// Qualified because the method's own name hides the class here.
    /// </summary>
    public IEnumerable<(int mode, int level, int ms)> BestTimes(IPreferenceStore prefs) => Gameplay.BestTimes.All(prefs);

    public ITruckTrack NewTrack() => new GhostTrack();

    public IReplayView ReplayOpened(Runtime replay, Scene scene)
    {
        var session = PlaySession.Of(replay);
        // The level is read from the replay's own session, so it must be set there beforehand; any
        // other scene gives a null road.
        Course? road = scene.Name == ModeRules.Two.GameplayScene ? Mode2Levels.Road(session.LevelNo2) : scene.Name == ModeRules.One.GameplayScene ? WorldLevels.Road(session.LevelNo) : null;
        return ReplayDirector.Add(replay, road);
    }

    public bool TakeReplayRequest(Runtime runtime) => ReplayRequest.Of(runtime).Take();

    public void RefuseReplay(Runtime runtime, string line) => ReplayRequest.Of(runtime).Refuse(line);
}

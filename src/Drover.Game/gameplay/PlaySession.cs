using Drover.Engine;

namespace Drover.Game.Gameplay;

/// <summary>
/// What one running game hands from screen to screen: the level chosen in each mode and the garage's truck. Each
/// runtime has its own, so two games in one process never share a choice; the game's statics read the one of the
/// runtime running on the caller's flow.
/// </summary>
public sealed class PlaySession
{
    /// <summary>The mode-one level (LevelNo), from 0.</summary>
    public int LevelNo;
    /// <summary>The mode-two level (LevelNo), from 0.</summary>
    public int LevelNo2;
    /// <summary>The garage's truck for mode one.</summary>
    public int VehicleIndex;

    public static PlaySession Of(Runtime runtime) => runtime.GetService(static _ => TakeWaiting() ?? new PlaySession());

    // Choices made on a flow where no game runs yet: the next game made there starts with them.
    static readonly AsyncLocal<PlaySession?> waiting = new();

    static PlaySession? TakeWaiting()
    {
        var s = waiting.Value;
        if (s is not null) waiting.Value = null;
        return s;
    }

    /// <summary>The session of the runtime made or last run on this flow (where none is yet, the one the next will take).</summary>
    public static PlaySession Current => Runtime.Current is { } runtime ? Of(runtime) : waiting.Value ??= new PlaySession();
}

/// <summary>What tells the two modes apart, for the scripts: their scenes, store keys, horn and memory tiers, and their level in the session.</summary>
/// <param name="SelectionScene">The mode's level selection, where <c>next</c> goes after its last level.</param>
/// <param name="GameplayScene">The scene that plays the mode's levels.</param>
/// <param name="BackScene">Where the level selection's Back goes.</param>
/// <param name="EndKey">Prefix of the level-end marks, followed by the level index.</param>
/// <param name="UnlockKey">Prefix of the ad-unlock keys, followed by the level number.</param>
/// <param name="HornSound">Index of the horn in the gameplay manager's <c>allsounds</c>.</param>
public sealed record ModeRules(
    string SelectionScene, string GameplayScene, string BackScene, string EndKey, string UnlockKey, int HornSound, MemoryTierTable Tiers,
    Func<PlaySession, int> GetLevel, Action<PlaySession, int> SetLevel)
{
    public static readonly ModeRules One = new("Level", "Gameplay", "Garadge", "Level", "unlock", 15, MemoryTierTable.ModeOne,
        static s => s.LevelNo, static (s, n) => s.LevelNo = n);

    public static readonly ModeRules Two = new("Level2", "Gameplay2", "Mode", "Level2", "unlocklevel", 12, MemoryTierTable.ModeTwo,
        static s => s.LevelNo2, static (s, n) => s.LevelNo2 = n);

    /// <summary>The outcomes' view of the mode, on one runtime's session.</summary>
    public GameplayTwin Twin(Runtime runtime)
    {
        var session = PlaySession.Of(runtime);
        return new GameplayTwin(() => GetLevel(session), n => SetLevel(session, n), EndKey, SelectionScene, HornSound);
    }
}

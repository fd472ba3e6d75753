using Drover.Engine;

namespace Drover.Game.Mode2;

/// <summary>The elements of <see cref="GameManager2"/>'s arrays, as a level names the ones it fills and its sequences reach.</summary>
public static class Mode2Slots
{
    public static LevelSlot Level_cams(int index) => new(nameof(GameManager2.Level_cams), index);
    public static LevelSlot extraob(int index) => new(nameof(GameManager2.extraob), index);
}

/// <summary>
/// What a level of mode two does once chosen: how it opens (run by the manager as the level starts), and what the
/// tags of its own volumes do (run by the vehicle that enters one, after what the tag does in every level).
/// </summary>
public sealed class Mode2Play
{
    public Mode2Play(Action<GameManager2> opening, IReadOnlyDictionary<string, Action<Player2, GameObject>>? tags = null)
    {
        Opening = opening;
        Tags = tags ?? new Dictionary<string, Action<Player2, GameObject>>(StringComparer.Ordinal);
    }

    public Action<GameManager2> Opening { get; }

    /// <summary>By the tag of the volume entered: what happens there, given the vehicle and the volume.</summary>
    public IReadOnlyDictionary<string, Action<Player2, GameObject>> Tags { get; }

    /// <summary>A level handed over to the player at once, with no volumes of its own.</summary>
    public static Mode2Play DrivingStart { get; } = new(static m => m.DrivingStart(m.Level));
}

using Drover.Engine;

namespace Drover.Game.Mode1;

/// <summary>The elements of <see cref="GameManager"/>'s arrays, as a level names the ones it fills and its sequences reach.</summary>
public static class Mode1Slots
{
    public static LevelSlot cutscenes(int index) => new(nameof(GameManager.cutscenes), index);
    public static LevelSlot Level_cams(int index) => new(nameof(GameManager.Level_cams), index);
    public static LevelSlot extraob(int index) => new(nameof(GameManager.extraob), index);
    public static LevelSlot direction_arrow(int index) => new(nameof(GameManager.direction_arrow), index);
    public static LevelSlot population(int index) => new(nameof(GameManager.population), index);
    public static LevelSlot pickpoints(int index) => new(nameof(GameManager.pickpoints), index);
    public static LevelSlot destinationpoints(int index) => new(nameof(GameManager.destinationpoints), index);
    public static LevelSlot stoppointpos(int index) => new(nameof(GameManager.stoppointpos), index);
}

/// <summary>
/// What a level of mode one does once chosen: how it opens (run by the manager as the level starts), and what the
/// tags of its own volumes do (run by the truck that enters one, after what the tag does in every level).
/// </summary>
public sealed class Mode1Play
{
    public Mode1Play(Action<GameManager> opening, IReadOnlyDictionary<string, Action<Player, GameObject>>? tags = null, IReadOnlyList<FixedCameraStop>? stops = null)
    {
        Opening = opening;
        Tags = tags ?? new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal);
        Stops = stops ?? Array.Empty<FixedCameraStop>();
    }

    /// <summary>The stop points its tags see through a fixed camera (their shots are made as the level opens).</summary>
    public IReadOnlyList<FixedCameraStop> Stops { get; }

    public Action<GameManager> Opening { get; }

    /// <summary>By the tag of the volume entered: what happens there, given the truck and the volume.</summary>
    public IReadOnlyDictionary<string, Action<Player, GameObject>> Tags { get; }

    /// <summary>A level that opens on its mission card and has no volumes of its own.</summary>
    public static Mode1Play Card { get; } = new(static m => m.Card.SetActive(true));
}

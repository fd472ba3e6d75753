namespace Drover.Game.Mode2;

/// <summary>How a level hands over to the player: its vehicle, the follow camera's distance and height, and the load it carries (none: null).</summary>
public sealed record LevelStart(int Vehicle, float Distance, float Height, int? Load);

/// <summary>The levels' driving starts; each level's opening shots are in its definition.</summary>
public sealed partial class GameManager2
{
    /// <summary>Every level's driving start, by LevelNo, from the levels' definitions.</summary>
    internal LevelStart[] drivingStarts = Array.Empty<LevelStart>();
}

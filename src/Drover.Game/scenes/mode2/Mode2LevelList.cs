namespace Drover.Game.Scenes;

/// <summary>Mode two's levels, in LevelNo order: each is its own definition in a file of its own.</summary>
public static class Mode2LevelList
{
    public static IReadOnlyList<Mode2Level> All { get; } = new[]
    {
        Mode2Levels.Level1Definition,
        Mode2Levels.Level2Definition,
        Mode2Levels.Level3Definition,
        Mode2Levels.Level4Definition,
        Mode2Levels.Level5Definition,
        Mode2Levels.Level6Definition,
        Mode2Levels.Level7Definition,
        Mode2Levels.Level8Definition,
        Mode2Levels.Level9Definition,
        Mode2Levels.Level10Definition,
    };
}

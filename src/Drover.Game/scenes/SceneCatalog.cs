using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The build list: every scene by name, in build-index order. The splash opens the game; the main menu is index 1.</summary>
public static class SceneCatalog
{
    public const string Splash = "Splash";

    public static IReadOnlyList<SceneDefinition> All { get; } = With(GameModes.One, GameModes.Two);

    /// <summary>The build list with these levels in the two modes: each level selection has a tile for each, each gameplay scene holds them.</summary>
    public static IReadOnlyList<SceneDefinition> With(IReadOnlyList<Mode1Level> modeOne, IReadOnlyList<Mode2Level> modeTwo) =>
        With(GameModes.One.WithLevels(modeOne), GameModes.Two.WithLevels(modeTwo));

    /// <summary>The build list of these two modes: each level selection has a tile for each of its mode's levels, each gameplay scene holds them.</summary>
    public static IReadOnlyList<SceneDefinition> With(GameplayMode modeOne, GameplayMode modeTwo) => new SceneDefinition[]
    {
        new(Splash, SplashScene.Build),
        new("Mainmenu", MainmenuScene.Build),
        new("Mode", ModeScene.Build),
        new("Garadge", GaradgeScene.Build),
        new(modeOne.Rules.SelectionScene, b => LevelScenes.BuildModeOne(b, modeOne.LevelCount)),
        new(modeTwo.Rules.SelectionScene, b => LevelScenes.BuildModeTwo(b, modeTwo.LevelCount)),
        new(modeOne.Rules.GameplayScene, b => GameplaySceneBuilder.Build(b, modeOne)),
        new(modeTwo.Rules.GameplayScene, b => GameplaySceneBuilder.Build(b, modeTwo)),
    };

    /// <summary>Registers the build list (the game's own unless given) and opens the splash.</summary>
    public static void Boot(Runtime runtime, IReadOnlyList<SceneDefinition>? scenes = null)
    {
        runtime.Scenes.Register(scenes ?? All);
        runtime.Scenes.LoadScene(0);
    }
}

using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The build list: every scene by name, in build-index order. The splash opens the game; the main menu is index 1.</summary>
public static class SceneCatalog
{
    public const string Splash = "Splash";

    public static IReadOnlyList<SceneDefinition> All { get; } = new SceneDefinition[]
    {
        new(Splash, SplashScene.Build),
        new("Mainmenu", MainmenuScene.Build),
        new("Mode", ModeScene.Build),
        new("Garadge", GaradgeScene.Build),
        new("Level", LevelScenes.BuildModeOne),
        new("Level2", LevelScenes.BuildModeTwo),
        new("Gameplay", GameplayScene.Build),
        new("Gameplay2", Gameplay2Scene.Build),
    };

    /// <summary>Registers the build list and opens the splash.</summary>
    public static void Boot(Runtime runtime)
    {
        runtime.Scenes.Register(All);
        runtime.Scenes.LoadScene(0);
    }
}

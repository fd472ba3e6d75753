using Drover.Engine;
using Drover.Game.Selection;

namespace Drover.Game.Scenes;

public static class LevelScenes
{
    public static void BuildModeOne(SceneBuilder b)
    {
        var s = b.Create("LevelSelection").AddComponent<LevelSelection>();
        PlaceholderScreen.Build(b, "Levels", s, ("Level 1", nameof(LevelSelectionScreen.SelectLevel), 0), ("Back", nameof(LevelSelectionScreen.Back), null));
    }

    public static void BuildModeTwo(SceneBuilder b)
    {
        var s = b.Create("LevelSelection2").AddComponent<LevelSelection2>();
        PlaceholderScreen.Build(b, "Levels", s, ("Level 1", nameof(LevelSelectionScreen.SelectLevel), 0), ("Back", nameof(LevelSelectionScreen.Back), null));
    }
}

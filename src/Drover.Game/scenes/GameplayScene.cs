/*
 * Sets up the gameplay scene by giving one GameManager ten inactive objects, Level1 to Level10,
 * then a placeholder screen that names its next, restart and home methods.
 */
using Drover.Engine;
using Drover.Game.Mode1;

namespace Drover.Game.Scenes;

public static class GameplayScene
{
    public static void Build(SceneBuilder b)
    {
        var gm = b.Create("GameManager").AddComponent<GameManager>();
        gm.levels = Enumerable.Range(0, 10).Select(i => { var l = b.Create($"Level{i + 1}"); l.SetActive(false); return l; }).ToArray();
        PlaceholderScreen.Build(b, "Gameplay", gm, ("Next", nameof(GameManager.next), null), ("Restart", nameof(GameManager.restart), null), ("Home", nameof(GameManager.home), null));
    }
}

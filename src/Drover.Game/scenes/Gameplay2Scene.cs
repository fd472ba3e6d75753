using Drover.Engine;
using Drover.Game.Mode2;

namespace Drover.Game.Scenes;

public static class Gameplay2Scene
{
    public static void Build(SceneBuilder b)
    {
        var gm = b.Create("GameManager2").AddComponent<GameManager2>();
        gm.levels = Enumerable.Range(0, 10).Select(i => { var l = b.Create($"Level{i + 1}"); l.SetActive(false); return l; }).ToArray();
        PlaceholderScreen.Build(b, "Mode Two", gm, ("Next", nameof(GameManager2.next), null), ("Restart", nameof(GameManager2.restart), null), ("Home", nameof(GameManager2.home), null));
    }
}

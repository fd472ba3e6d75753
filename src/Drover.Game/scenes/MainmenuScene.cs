using Drover.Engine;
using Drover.Game.Shell;

namespace Drover.Game.Scenes;

public static class MainmenuScene
{
    public static void Build(SceneBuilder b)
    {
        var menu = b.Create("MainMenu").AddComponent<MainMenu>();
        PlaceholderScreen.Build(b, "Main Menu", menu, ("Play", nameof(MainMenu.play), null), ("Garage", nameof(MainMenu.Garadge), null), ("Quit", nameof(MainMenu.quit), null));
    }
}

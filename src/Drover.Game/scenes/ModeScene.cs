using Drover.Engine;
using Drover.Game.Shell;

namespace Drover.Game.Scenes;

public static class ModeScene
{
    public static void Build(SceneBuilder b)
    {
        var mode = b.Create("Mode").AddComponent<Mode>();
        PlaceholderScreen.Build(b, "Choose a Mode", mode, ("Driving", nameof(Mode.driving), null), ("Mode 2", nameof(Mode.mode2), null), ("Back", nameof(Mode.Back), null));
    }
}

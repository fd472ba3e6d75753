using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 1.
    static Mode2LevelKit Level1(Gameplay2Content c, int level, GameObject root)
    {
        var k = Straight(c, level, root);
        SideCam(k, 0, 70, 14, LevelKit.StartS);
        SideCam(k, 1, 20, -12, 90);
        return k;
    }
}

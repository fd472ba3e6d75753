using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 2.
    static Mode2LevelKit Level2(Gameplay2Content c, int level, GameObject root)
    {
        var k = Straight(c, level, root);
        SideCam(k, 2, 70, -14, LevelKit.StartS);
        SideCam(k, 3, 130, 12, 60);
        return k;
    }
}

using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 5.
    static Mode2LevelKit Level5(Gameplay2Content c, int level, GameObject root)
    {
        var k = Straight(c, level, root);
        SideCam(k, 8, 70, 14, LevelKit.StartS);
        SideCam(k, 9, k.Course.Length - 10, 12, k.Course.Length - 30);
        return k;
    }
}

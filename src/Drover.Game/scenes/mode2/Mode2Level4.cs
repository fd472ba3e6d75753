using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 4.
    static Mode2LevelKit Level4(Gameplay2Content c, int level, GameObject root)
    {
        var k = Straight(c, level, root);
        SideCam(k, 6, 70, -12, LevelKit.StartS);
        SideCam(k, 7, k.Course.Length - 10, -12, k.Course.Length - 30);
        return k;
    }
}

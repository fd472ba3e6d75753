using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 10.
    static Mode2LevelKit Level10(Gameplay2Content c, int level, GameObject root)
    {
        var k = Straight(c, level, root);
        return k;
    }
}

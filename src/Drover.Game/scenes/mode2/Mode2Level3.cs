using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 3.
    static Mode2LevelKit Level3(Gameplay2Content c, int level, GameObject root)
    {
        var k = Straight(c, level, root);
        SideCam(k, 4, 70, 12, LevelKit.StartS);
        c.extraob.Fill(1, k.W.Herd(root, "extraob1", WorldModels.Cow, k.At(60, 16), 4, 4f, 203, shown: false));
        SideCam(k, 5, k.Course.Length - 10, 12, k.Course.Length - 30);
        return k;
    }
}

using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 6: over the hill, across the river and along the ridge to the ranch.
    static Mode2LevelKit Level6(Gameplay2Content c, int level, GameObject root)
    {
        var course = new Course(SceneKit.Origin(level), 9f, Profile.Smooth((60, 0), (170, 9), (330, 9), (420, 12), (560, 12), (640, 4)),
            new Vector2(0, -30), new Vector2(0, 660));
        var k = new Mode2LevelKit(c, level, root, course);
        var relief = k.UseRelief(hillHeight: 16f);
        relief.River(260f, width: 18f);
        relief.DropOff(430f, 540f, side: -1);
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40, (425, 545, -1));
        k.Start();
        k.CheckPoint(180);
        k.CheckPoint(480);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.FinishAt(end - 30);
        return k;
    }
}

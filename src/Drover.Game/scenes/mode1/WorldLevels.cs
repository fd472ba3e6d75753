using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

/// <summary>A mode-one level under construction: the kit plus the manager's arrays it fills.</summary>
public sealed class Mode1LevelKit : LevelKit
{
    public Mode1LevelKit(GameplayContent content, int level, GameObject root, Course course) : base(content.Kit, level, root, course) => C = content;

    public GameplayContent C { get; }

    /// <summary>A phone-call set piece, as <c>cutscenes[index]</c>.</summary>
    public GameObject CallSetPiece(int index, float s = StartS) => C.cutscenes.Fill(index, PhoneCallPiece($"cutscenes{index}", s));

    /// <summary>A destination marker at a distance along the road, hidden until a sequence shows it.</summary>
    public GameObject Destination(int index, float s) => C.destinationpoints.Fill(index, W.Marker(Root, $"destinationpoint{index}", At(s, 0, 0)));

    public void Arrow(int index, GameObject target)
    {
        while (C.arrowTargets.Count <= index) C.arrowTargets.Add(new List<GameObject>());
        C.arrowTargets[index].Add(target);
    }

    /// <summary>The delivery at the end of the road: the building across it, the finish line 30 m before, the guide arrow to it and the destination marker.</summary>
    public void DeliveryEnd(Mesh building, Vector3 footprint, int arrow, int destination)
    {
        float end = Course.Length;
        RoadEnd(building, footprint);
        Arrow(arrow, W.FinishLine(Root, Course, end - 30));
        Destination(destination, end - 26);
    }
}

/// <summary>The mode-one levels' shared pieces; each level is a definition in a file of its own under levels/.</summary>
public static partial class WorldLevels
{
    public const float RoadWidth = 9f;

    /// <summary>A mode-one level: its mission, its road's height profile (null: flat) and control points from the level's origin (metres; +Z is where the road starts heading), and what stands along it.</summary>
    static Mode1Level Level(string mission, Func<float, float>? heights, Vector2[] road, Action<Mode1LevelKit> build) =>
        new(mission, origin => new Course(origin, RoadWidth, heights, road), build);

    /// <summary>The centre line of the road of the scene's level (LevelNo).</summary>
    public static Course Road(int level) => Mode1Levels.All[level].Road(SceneKit.Origin(level));

    /// <summary>Builds one level (LevelNo) of the scene from its definition.</summary>
    public static void Build(GameplayContent c, Mode1Level definition, int level)
    {
        var root = c.levels.Fill(level, c.Kit.LevelRoot(level));
        var kit = new Mode1LevelKit(c, level, root, definition.Road(SceneKit.Origin(level)));
        c.startpos.Fill(level, kit.StartPoint());
        definition.Build(kit);
        kit.Finish();
    }
}

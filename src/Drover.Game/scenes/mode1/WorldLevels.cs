using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

/// <summary>A mode-one level under construction: the kit plus the manager's arrays it fills.</summary>
public sealed class Mode1LevelKit : LevelKit
{
    public Mode1LevelKit(GameplayContent content, int level, GameObject root, Course course) : base(content.Kit, level, root, course) => C = content;

    public GameplayContent C { get; }

    /// <summary>A phone-call set piece, in its <c>cutscenes</c> slot.</summary>
    public GameObject CallSetPiece(LevelSlot slot, float s = StartS) => C.cutscenes.Fill(slot, PhoneCallPiece($"cutscenes{slot.Index}", s));

    /// <summary>A destination marker at a distance along the road, hidden until a sequence shows it.</summary>
    public GameObject Destination(LevelSlot slot, float s) => C.destinationpoints.Fill(slot, W.Marker(Root, $"destinationpoint{slot.Index}", At(s, 0, 0)));

    /// <summary>The guide arrow in that slot points at the target while this level is played (an arrow can serve several levels).</summary>
    public void Arrow(LevelSlot slot, GameObject target)
    {
        if (slot.Field != C.direction_arrow.Name) throw new InvalidOperationException($"{slot} is no element of {C.direction_arrow.Name}");
        while (C.arrowTargets.Count <= slot.Index) C.arrowTargets.Add(new List<GameObject>());
        C.arrowTargets[slot.Index].Add(target);
    }

    /// <summary>The delivery at the end of the road: the building across it, the finish line 30 m before, the guide arrow to it and the destination marker.</summary>
    public void DeliveryEnd(Mesh building, Vector3 footprint, LevelSlot arrow, LevelSlot destination)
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
    static Mode1Level Level(string mission, Func<float, float>? heights, Vector2[] road, Action<Mode1LevelKit> build, Mode1Play? play = null) =>
        new(mission, origin => new Course(origin, RoadWidth, heights, road), build, play);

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

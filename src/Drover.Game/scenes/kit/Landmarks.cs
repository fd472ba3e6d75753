using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// Of a level's root: the place its mission names, as the sights of it a driver gets from the road (the place
/// itself and the pieces of it that stand along the way), each a centre and a radius.
/// </summary>
public sealed class LevelLandmark
{
    public string place = "";
    public readonly List<(Vector3 centre, float radius)> sights = new();
}

/// <summary>Building the landmark of a level: what is put up is also told to the level's <see cref="LevelLandmark"/>.</summary>
public static class Landmarks
{
    // Kept beside the scene rather than in it: a level's landmark is design data, no part of what runs.
    static readonly ConditionalWeakTable<GameObject, LevelLandmark> marks = new();

    /// <summary>The landmark recorded for a level's root, if its level names one.</summary>
    public static LevelLandmark? Of(GameObject root) => marks.TryGetValue(root, out var mark) ? mark : null;

    /// <summary>The level's landmark record, made on first use and named by the place.</summary>
    public static LevelLandmark Landmark(this LevelKit k, string place)
    {
        var mark = marks.GetValue(k.Root, _ => new LevelLandmark());
        if (mark.place.Length == 0) mark.place = place;
        return mark;
    }

    /// <summary>Tells the landmark of a sight of the place (a sphere round what stands there).</summary>
    public static void Sight(this LevelKit k, Vector3 centre, float radius) => k.Landmark("").sights.Add((centre, radius));

    /// <summary>A building of the place, solid, baked with the level's scenery and counted as a sight of it.</summary>
    public static void SightBuilding(this LevelKit k, Mesh model, Vector3 at, float yaw, Vector3 footprint)
    {
        k.W.Building(k.Props, k.Root, model, at, yaw, footprint);
        k.Sight(at + new Vector3(0, footprint.Y / 2, 0), MathF.Max(footprint.X, MathF.Max(footprint.Y, footprint.Z)) / 2);
    }
}

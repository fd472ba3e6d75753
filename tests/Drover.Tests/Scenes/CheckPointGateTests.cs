using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>Check-point gates stand over the road, not on it: the truck drives under them and only their volume spans the road.</summary>
public sealed class CheckPointGateTests
{
    /// <summary>What the truck needs: the road's width and this much headroom over it.</summary>
    const float Headroom = 4.8f;

    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_part_of_a_gate_stands_on_the_road_while_its_volume_spans_it(int levelNo)
    {
        var g = new TestGame();
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        var gm = g.Script<GameManager2>();
        var road = Mode2Levels.Road(levelNo);
        float half = road.Width / 2;
        var volumes = new List<Collider>();
        gm.checkpoints[levelNo].GetComponentsInChildren(volumes, includeInactive: true);
        volumes.RemoveAll(c => !c.isTrigger);
        Assert.True(volumes.Count >= 3, $"level {levelNo + 1} has {volumes.Count} check points");
        foreach (var volume in volumes)
        {
            var gate = volume.gameObject.Parent!;
            float s = road.Nearest(gate.Position, out _);
            var centre = road.PointAt(s);
            var right = road.RightAt(s);
            string where = $"level {levelNo + 1}, '{gate.Name}' at {s:F0} m";

            // The volume, where it always stood: across the whole road, from the surface up.
            var (across, up) = Extent(volume.WorldBox(), centre, right);
            Assert.True(across.min <= -half && across.max >= half, $"{where}: its volume spans {across.min:F1}..{across.max:F1} m of a road ±{half:F1} m");
            Assert.True(up.min <= 0.1f && up.max >= 2.5f, $"{where}: its volume reaches {up.min:F1}..{up.max:F1} m up");

            // Every shown part and every solid one, outside the road or above the truck.
            var parts = new List<MeshRenderer>();
            gate.GetComponentsInChildren(parts, includeInactive: true);
            Assert.NotEmpty(parts);
            foreach (var r in parts)
                AssertOffTheRoad(Extent(MeshBox(r), centre, right), half, $"{where}: its '{r.gameObject.Name}'");
            var colliders = new List<Collider>();
            gate.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var c in colliders.Where(c => !c.isTrigger))
                AssertOffTheRoad(Extent(c.WorldBox(), centre, right), half, $"{where}: its solid '{c.gameObject.Name}'");
        }
    }

    static void AssertOffTheRoad(((float min, float max) across, (float min, float max) up) e, float half, string what)
    {
        bool overRoad = e.across.max > -half && e.across.min < half;
        bool inTheWay = e.up.min < Headroom && e.up.max > 0;
        Assert.False(overRoad && inTheWay, $"{what} stands {e.across.min:F1}..{e.across.max:F1} m across and {e.up.min:F1}..{e.up.max:F1} m up, on a road ±{half:F1} m");
    }

    static OrientedBox MeshBox(MeshRenderer r)
    {
        var m = r.gameObject.LocalToWorld;
        var b = r.sharedMesh!.bounds;
        var ax = Vector3.TransformNormal(Vector3.UnitX, m);
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        var az = Vector3.TransformNormal(Vector3.UnitZ, m);
        var half = b.Size / 2 * new Vector3(ax.Length(), ay.Length(), az.Length());
        return new OrientedBox(Vector3.Transform(b.Center, m), Vector3.Normalize(ax), Vector3.Normalize(ay), Vector3.Normalize(az), half);
    }

    /// <summary>A box's reach across the road (from its centre line, along <paramref name="right"/>) and up from its surface.</summary>
    static ((float min, float max) across, (float min, float max) up) Extent(OrientedBox box, Vector3 centre, Vector3 right)
    {
        float a0 = float.MaxValue, a1 = float.MinValue, u0 = float.MaxValue, u1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + box.AxisX * box.HalfExtents.X * ((i & 1) == 0 ? -1 : 1)
                + box.AxisY * box.HalfExtents.Y * ((i & 2) == 0 ? -1 : 1) + box.AxisZ * box.HalfExtents.Z * ((i & 4) == 0 ? -1 : 1);
            float a = Vector3.Dot(corner - centre, right), u = corner.Y - centre.Y;
            a0 = MathF.Min(a0, a); a1 = MathF.Max(a1, a); u0 = MathF.Min(u0, u); u1 = MathF.Max(u1, u);
        }
        return ((a0, a1), (u0, u1));
    }
}

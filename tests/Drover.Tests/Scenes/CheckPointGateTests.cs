using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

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

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_truck_leaving_the_road_beside_a_check_point_is_held_by_its_post_or_knocks_it_over_never_passing_through(int levelNo)
    {
        var road = Mode2Levels.Road(levelNo);
        float half = road.Width / 2;
        for (int gateNo = 0; gateNo < 3; gateNo++)
            foreach (int side in new[] { -1, 1 })
            {
                var g = Open(levelNo);
                var gm = g.Script<GameManager2>();
                var gate = gm.checkpoints[levelNo].GetChild(gateNo);
                var posts = new List<ArchPost>();
                gate.GetComponentsInChildren(posts);
                // The post on this side (each is solid in a few pieces).
                var post = posts.First(p => Vector3.Dot(p.gameObject.Position - gate.Position, road.RightAt(road.Nearest(gate.Position, out _))) * side > 0);
                var standing = post.gameObject.Parent!;
                float s = road.Nearest(gate.Position, out _);
                var truck = VehicleWorld.Of(g.Runtime).Shown!;
                var body = truck.gameObject;
                var fails = g.Runtime.Triggers.Colliders.Where(c => c.isTrigger && c.IsLive && c.gameObject.Tag == "fail").ToList();
                string where = $"level {levelNo + 1}, check point {gateNo + 1}, {(side > 0 ? "right" : "left")} post";
                // The fence the post stands in line with is taken away (as a truck knocks it over), so only the post
                // meets the truck.
                var reach = post.gameObject.GetComponent<BoxCollider>()!.WorldBox() with { HalfExtents = new Vector3(4f, 3.6f, 4f) };
                foreach (var c in g.Runtime.Triggers.Colliders.Where(c => c.IsLive && c.gameObject.GetComponent<FenceSection>() is not null && c.WorldBox().Overlaps(reach)).ToList())
                    c.enabled = false;

                // Creeping out of the road at the post, then driving at it: held first, then knocked over.
                foreach (var (speed, back, frames) in new[] { (1.5f, 7f, 60 * 5), (12f, 14f, 60 * 3) })
                {
                    // From the road's edge, headed straight at the post.
                    var start = road.Beside(s - back, side * (half - 1));
                    var to = standing.Position - start;
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
                    body.SetPositionAndRotation(start + new Vector3(0, 0.4f, 0), turn);
                    g.Frame();
                    // Set down, then rolling at that speed with the gas held to keep it.
                    body.GetComponent<Rigidbody>()!.velocity = Vector3.Transform(Vector3.UnitZ, turn) * speed;
                    truck.ScriptThrottle = speed > 5 ? 0.6f : 0.15f;
                    truck.ScriptSteer = 0;
                    bool failed = false;
                    for (int f = 0; f < frames; f++)
                    {
                        g.Frame();
                        float depth = Depth(body.GetComponent<Collider>()!.WorldBox(), standing.Position);
                        Assert.False(!post.Fallen && depth > 0.8f, $"{where}: the truck at {speed} m/s passes {depth:F2} m into the standing post");
                        failed |= fails.Any(v => g.Runtime.Triggers.IsInside(body.GetComponent<Rigidbody>()!, v));
                    }
                    if (speed < 5) Assert.False(post.Fallen, $"{where}: a truck creeping at {speed} m/s knocks the post over");
                    else
                    {
                        Assert.True(post.Fallen, $"{where}: a truck at {speed} m/s neither hits the post nor is held by it (truck at {road.Nearest(body.Position, out float off):F0} m, {off:F1} m off)");
                        Assert.True(standing.Up.Y < 0.5f, $"{where}: the knocked-over post still stands");
                        // Where a failure zone lies beyond the post (a drop, the water), the truck ends in it.
                        var beyond = road.Beside(s + 8, side * (half + 6.5f));
                        if (fails.Any(v => Contains(v.WorldBox(), beyond)))
                            Assert.True(failed, $"{where}: the truck stops at {road.Nearest(body.Position, out _):F1} m short of the failure zone beyond the post");
                    }
                }
            }
    }

    // How far the post (its line, at any height, and its half width) reaches into the truck's chassis, a box whose
    // corners are rounded seen from above.
    static float Depth(OrientedBox truck, Vector3 post)
    {
        const float corner = 0.6f, postHalf = 0.3f;
        var d = post - truck.Center;
        float x = MathF.Max(0, MathF.Abs(Vector3.Dot(d, truck.AxisX)) - (truck.HalfExtents.X - corner));
        float z = MathF.Max(0, MathF.Abs(Vector3.Dot(d, truck.AxisZ)) - (truck.HalfExtents.Z - corner));
        return corner + postHalf - MathF.Sqrt(x * x + z * z);
    }

    // Whether a box holds the point, at any height.
    static bool Contains(OrientedBox box, Vector3 p)
    {
        var d = p with { Y = box.Center.Y } - box.Center;
        return MathF.Abs(Vector3.Dot(d, box.AxisX)) <= box.HalfExtents.X && MathF.Abs(Vector3.Dot(d, box.AxisY)) <= box.HalfExtents.Y + 50
            && MathF.Abs(Vector3.Dot(d, box.AxisZ)) <= box.HalfExtents.Z;
    }

    static TestGame Open(int levelNo)
    {
        // Check points are shown on devices with the memory for them.
        var g = new TestGame(memoryMb: 6000);
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        var gm = g.Script<GameManager2>();
        for (int i = 0; i < 60 * 40 && !gm.rcc_cam.ActiveInHierarchy; i++) g.Frame();
        Assert.True(gm.rcc_cam.ActiveInHierarchy, "the level never handed the truck over");
        Assert.True(gm.checkpoints[levelNo].ActiveInHierarchy);
        return g;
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

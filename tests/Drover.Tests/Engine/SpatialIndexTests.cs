/*
 * Checks the indexes for renderers, trigger volumes and the trucks' static bodies against answers
 * worked out another way: a plain scan, a hand-placed layout or a known count. Empty gives a
 * runtime with a bare scene, and Box and Volume fill it. The tests then move, resize, hide or
 * destroy objects and query again, since an index goes wrong when it misses a change. Culling is
 * called directly and needs no frame, the volumes are met while frames run, and the scenery is
 * brought up to date by VehicleWorld.Step.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Engine;

/// <summary>The spatial indexes behind culling, trigger volumes and the trucks' scenery answer as a full scan would.</summary>
public sealed class SpatialIndexTests
{
    static Runtime Empty()
    {
        var rt = new Runtime();
        rt.Scenes.Register(new[] { new SceneDefinition("A", _ => { }) });
        rt.Scenes.LoadScene(0);
        rt.Frame(1 / 60.0);
        return rt;
    }

    static MeshRenderer Box(Runtime rt, Vector3 at, float scale = 1, GameObject? parent = null)
    {
        var go = rt.CreateObject("Box", parent);
        go.Position = at;
        go.LocalScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = Primitives.Box;
        r.sharedMaterial = new Material("m", Color.White);
        return r;
    }

    /// <summary>
    /// The fixed seed makes each run repeat the same moves. Indexes 0 to 399 are the scattered
    /// boxes, 400 is the ground and 401 to 420 are the group's children, which move only through
    /// their parent.
    /// </summary>
    [Fact]
    public void Culling_over_the_grid_finds_what_a_full_scan_finds_as_objects_move_hide_and_grow()
    {
        var rt = Empty();
        var rng = new Random(3);
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 400; i++) all.Add(Box(rt, new Vector3(rng.Next(-300, 300), rng.Next(0, 5), rng.Next(-300, 300)), 1 + rng.Next(3)));
        all.Add(Box(rt, Vector3.Zero, 2000)); // a ground bigger than any square
        var group = rt.CreateObject("Group");
        for (int i = 0; i < 20; i++) all.Add(Box(rt, new Vector3(i * 3, 0, 40), 1, group));
        var visible = new List<MeshRenderer>();
        var shadows = new List<MeshRenderer>();
        for (int round = 0; round < 30; round++)
        {
            // Things move (some often, some once), a group is carried along, some hide, one grows.
            all[round].gameObject.Position += new Vector3(rng.Next(-80, 80), 0, rng.Next(-80, 80));
            all[7].gameObject.Position += new Vector3(5, 0, 3);
            group.Position += new Vector3(0, 0, 9);
            // Even rounds leave their box shown and odd rounds hide theirs for good, as each round
            // picks another one, from 50 to 79.
            all[50 + round].gameObject.SetActive(round % 2 == 0);
            // Grows from scale 1 to 117 over the 30 rounds without its position changing, so the
            // index must notice size as well as movement.
            all[99].gameObject.LocalScale = new Vector3(1 + round * 4);
            all[120].enabled = round % 3 != 0;
            var eye = new Vector3(rng.Next(-200, 200), 3, rng.Next(-200, 200));
            // The small push along x keeps the vector from being zero when both random numbers are
            // 0; normalizing zero would give NaN.
            var forward = Vector3.Normalize(new Vector3(rng.Next(-9, 10), 0, rng.Next(-9, 10)) + new Vector3(0.01f, 0, 0));
            var cone = new ViewCone(eye, forward, 90, 0.9f);
            // Odd rounds add a frustum, so both forms of the cone are compared with the scan.
            if (round % 2 == 1) cone = cone with { Frustum = new ViewFrustum(eye, forward, Vector3.UnitY, 0.4f, 0.7f) };
            visible.Clear();
            shadows.Clear();
            rt.Rendering.Cull(cone, visible, shadows);
            // The reference answer: walks the renderers one by one and tests each bounding sphere
            // without the grid.
            var expected = rt.Rendering.Renderers.Where(r => r.enabled && cone.Sees(r.WorldSphere().centre, r.WorldSphere().radius)).ToHashSet();
            // The order in which the grid reports is no part of the contract, so both sides are
            // sorted by the same key.
            Assert.Equal(expected.OrderBy(r => r.GetHashCode()), visible.OrderBy(r => r.GetHashCode()));
            Assert.Equal(visible.Count, visible.Distinct().Count());
        }
    }

    /// <summary>
    /// The case without reserved room must allocate, which proves that the measurement can see the
    /// cost that ReserveAround removes.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_truck_shown_later_where_room_was_made_is_drawn_and_driven_without_allocating(bool roomMade, bool nothing)
    {
        var rt = Empty();
        // A crowded square (a village) where a truck of 40 parts appears later, hidden at first.
        for (int i = 0; i < 300; i++) Box(rt, new Vector3(i % 20, 0, i / 20), 0.5f);
        var truck = rt.CreateObject("Truck");
        for (int i = 0; i < 40; i++) Box(rt, new Vector3(i % 4, 1, i / 4), 0.5f, truck);
        truck.SetActive(false);
        // Sized beyond the 340 boxes, so growth of the result lists does not count as allocation
        // by the index.
        var visible = new List<MeshRenderer>(1024);
        var shadows = new List<MeshRenderer>(64);
        var cone = new ViewCone(new Vector3(5, 20, -40), Vector3.Normalize(new Vector3(0, -0.3f, 1)), 200, 1f);
        void Cull() { visible.Clear(); shadows.Clear(); rt.Rendering.Cull(cone, visible, shadows); }
        // A first cull before measuring, so that one-time work for the crowd is not charged to the
        // truck.
        Cull();
        // Has to come while the truck is still hidden; once its parts are shown, the arrays would
        // already have grown.
        if (roomMade) rt.Rendering.ReserveAround(new Vector3(5, 0, 5), 12f, truck);

        long before = GC.GetAllocatedBytesForCurrentThread();
        truck.SetActive(true);
        Cull();
        // Driven: its parts move off, twice and more.
        for (int step = 1; step <= 3; step++)
        {
            truck.Position = new Vector3(0, 0, step * 3);
            Cull();
        }
        // Read before the asserts, whose own allocations would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(nothing, bytes == 0);
        // 300 village boxes and 40 truck parts: the cheap path must not lose any.
        Assert.Equal(340, visible.Count);
    }

    // A camera at the origin looking down +Z, 60 degrees high and 90 wide, far clip at 100.
    [Theory]
    [InlineData(0, 0, 50, true)]      // straight ahead
    [InlineData(0, 40, 50, false)]    // above the top edge
    [InlineData(-60, 0, 50, false)]   // left of the left edge
    [InlineData(0, -20, 50, true)]    // low, but its box reaches into the view
    [InlineData(90, 0, 95, true)]     // in the corner, 131 away yet before the far clip plane
    [InlineData(0, 0, 105, false)]    // past the far clip plane
    public void Culling_with_a_frustum_keeps_what_the_screen_shows_and_leaves_out_what_is_beside_it(float x, float y, float z, bool seen)
    {
        var rt = Empty();
        var r = Box(rt, new Vector3(x, y, z), 2);
        var eye = Vector3.Zero;
        // The cone must enclose the corners of the view, or it would cut off what the frustum
        // keeps. The expression reduces to atan(sqrt(tan²30° + tan²45°)) = atan(1.155), about
        // 0.857 rad, and 0.05 is added as margin. For the corner case, x = 90 lies inside the edge
        // at 95, since the half width equals the depth at 45 degrees.
        var cone = new ViewCone(eye, Vector3.UnitZ, 100, MathF.Atan(MathF.Sqrt(1 + MathF.Tan(MathF.PI / 4) * MathF.Tan(MathF.PI / 4) / (MathF.Tan(MathF.PI / 6) * MathF.Tan(MathF.PI / 6))) * MathF.Tan(MathF.PI / 6)) + 0.05f)
        {
            Frustum = new ViewFrustum(eye, Vector3.UnitZ, Vector3.UnitY, MathF.PI / 6, MathF.PI / 4),
        };
        var visible = new List<MeshRenderer>();
        rt.Rendering.Cull(cone, visible, new List<MeshRenderer>());
        Assert.Equal(seen, visible.Contains(r));
    }

    /// <summary>
    /// A box shown before KeepShown is set is not kept, but hiding and showing it again afterwards
    /// hands it over, behind a because it was shown later. Taking empties the store, so the last
    /// call finds nothing.
    /// </summary>
    [Fact]
    public void A_drawing_host_is_handed_each_renderer_once_as_it_is_shown_and_a_headless_runtime_keeps_none()
    {
        var rt = Empty();
        var taken = new List<MeshRenderer>();
        var unseen = Box(rt, Vector3.Zero);
        rt.Rendering.TakeShown(taken);
        Assert.Empty(taken);
        rt.Rendering.KeepShown = true;
        var a = Box(rt, Vector3.Zero);
        unseen.gameObject.SetActive(false);
        unseen.gameObject.SetActive(true);
        rt.Rendering.TakeShown(taken);
        Assert.Equal(new[] { a, unseen }, taken);
        taken.Clear();
        rt.Rendering.TakeShown(taken);
        Assert.Empty(taken);
    }

    sealed class Counter : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnTriggerEnter(Collider other) => Seen.Add($"enter {other.gameObject.Name}");
        protected override void OnTriggerExit(Collider other) => Seen.Add($"leave {other.gameObject.Name}");
    }

    /// <summary>
    /// A trigger without a Rigidbody, centred on the given point.
    /// </summary>
    static GameObject Volume(Runtime rt, string name, Vector3 at, Vector3 size)
    {
        var v = rt.CreateObject(name);
        v.Position = at;
        var c = v.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        return v;
    }

    /// <summary>
    /// The truck reaches from -3 to 3 along z. The far volumes start at x = 500 and must stay
    /// silent, while wide is centred at 5000 but reaches back to -5000 and so covers the truck from
    /// the start.
    /// </summary>
    [Fact]
    public void Volumes_that_move_grow_or_span_the_world_are_met_like_any_other_in_the_order_they_were_shown()
    {
        var rt = Empty();
        var truck = rt.CreateObject("Truck");
        truck.AddComponent<Rigidbody>();
        truck.AddComponent<BoxCollider>().size = new Vector3(2, 2, 6);
        var seen = truck.AddComponent<Counter>().Seen;
        for (int i = 0; i < 200; i++) Volume(rt, $"far{i}", new Vector3(i * 50 + 500, 0, 0), new Vector3(4));
        var moving = Volume(rt, "moving", new Vector3(0, 0, 300), new Vector3(4));
        var growing = Volume(rt, "growing", new Vector3(0, 0, -60), new Vector3(4));
        var wide = Volume(rt, "wide", new Vector3(0, 0, 5000), new Vector3(4, 4, 20000));
        // Two frames make 0.033 s, so at least one physics step of 0.02 s falls within them.
        rt.Frame(1 / 60.0);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "enter wide" }, seen);
        moving.Position = new Vector3(0, 0, 1);
        // Centred at -60, a length of 130 reaches from -125 to 5 and so over the truck; the old
        // length of 4 ended at -58.
        growing.GetComponent<BoxCollider>()!.size = new Vector3(4, 4, 130);
        rt.Frame(1 / 60.0);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "enter wide", "enter moving", "enter growing" }, seen);
        moving.Position = new Vector3(0, 0, 300);
        // Switching a collider off while the truck is inside sends no leave message; the list
        // below gains only the one for moving.
        growing.GetComponent<BoxCollider>()!.enabled = false;
        rt.Frame(1 / 60.0);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "enter wide", "enter moving", "enter growing", "leave moving" }, seen);
    }

    /// <summary>
    /// Static bodies are colliders that are neither triggers nor on an object with a Rigidbody.
    /// Each change is followed by a Step, which is when the count catches up.
    /// </summary>
    [Fact]
    public void The_trucks_scenery_follows_colliders_shown_hidden_switched_off_moved_and_destroyed()
    {
        var rt = Empty();
        var world = VehicleWorld.Of(rt);
        var ground = rt.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var wall = rt.CreateObject("Wall");
        wall.Position = new Vector3(0, 2, 10);
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.size = new Vector3(10, 4, 1);
        var carried = rt.CreateObject("Carried");
        carried.AddComponent<Rigidbody>();
        carried.AddComponent<BoxCollider>();
        Volume(rt, "volume", new Vector3(0, 0, 20), new Vector3(4));
        world.Step(0.02f);
        Assert.Equal(2, world.StaticBodyCount); // not the body's own box, not the volume
        wallBox.enabled = false;
        world.Step(0.02f);
        Assert.Equal(1, world.StaticBodyCount);
        wallBox.enabled = true;
        wall.SetActive(false);
        world.Step(0.02f);
        Assert.Equal(1, world.StaticBodyCount);
        wall.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(2, world.StaticBodyCount);
        // A body added to scenery takes it out of the scenery; destroying the wall takes it away before the frame ends.
        ground.AddComponent<Rigidbody>();
        rt.Destroy(wall);
        world.Step(0.02f);
        Assert.Equal(0, world.StaticBodyCount);
    }
}

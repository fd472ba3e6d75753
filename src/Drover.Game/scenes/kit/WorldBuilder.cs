using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;

namespace Drover.Game.Scenes;

/// <summary>
/// The world-building kit of one scene build: its materials and the pieces levels are made of (ground, roads
/// with markings, fences, scenery, water, finish lines, markers, cameras, trigger volumes).
/// </summary>
public sealed class WorldBuilder
{
    /// <summary>
    /// Roads, verges and water lie on the ground and the rest stands on them: drawn after what stands on them, and
    /// the ground after them, most of what would be covered is never shaded.
    /// </summary>
    public const int OnTheGround = Material.Geometry + 10, TheGround = Material.Geometry + 20;

    public WorldBuilder(SceneBuilder b)
    {
        B = b;
        Cache = LevelCache.Of(b.Runtime);
        Build = LevelBuild.Of(b.Runtime);
        Vertex = new Material("world", Color.White);
        Grass = new Material("grass", Color.White, WorldTextures.Grass) { mainTextureScale = new Vector2(5, 5), renderQueue = TheGround };
        Sand = new Material("sand", Color.White, WorldTextures.SandGround) { mainTextureScale = new Vector2(4, 4), renderQueue = TheGround };
        Road = new Material("road", Color.White, WorldTextures.Road) { renderQueue = OnTheGround };
        Dirt = new Material("dirt", Color.White, WorldTextures.Dirt) { mainTextureScale = new Vector2(1, 1), renderQueue = OnTheGround };
        // Unlit: the sun would wash a flat blue surface out to white.
        Water = new Material("water", Color.White, WorldTextures.Water) { mainTextureScale = new Vector2(3, 3), renderQueue = OnTheGround, Unlit = true };
        Glow = new Material("glow", Color.Rgba(0x5CFF8A, 150)) { Unlit = true, Transparent = true };
        GlowGold = new Material("glowgold", Color.Rgba(0xFFD23F, 160)) { Unlit = true, Transparent = true };
        Arrow = new Material("arrow", Color.Rgb(0xFFD23F)) { Unlit = true };
        ArrowEdge = new Material("arrowedge", Color.Rgb(0xE07A00)) { Unlit = true };
        Checker = new Material("checker", Color.White, WorldTextures.Checker) { mainTextureScale = new Vector2(4, 1) };
    }

    public SceneBuilder B { get; }
    public Material Vertex { get; }
    public Material Grass { get; }
    public Material Sand { get; }
    public Material Road { get; }
    public Material Dirt { get; }
    public Material Water { get; }
    public Material Glow { get; }
    public Material GlowGold { get; }
    public Material Arrow { get; }
    public Material ArrowEdge { get; }
    public Material Checker { get; }

    readonly Dictionary<Color, Material> plain = new();
    readonly List<(Vector2 centre, float radius)> keepClear = new();

    /// <summary>Scattered scenery stays out of this circle (water, buildings).</summary>
    public void KeepClear(Vector3 centre, float radius) => keepClear.Add((new Vector2(centre.X, centre.Z), radius));

    /// <summary>How many clear circles have been declared so far.</summary>
    public int KeepClearCount => keepClear.Count;

    int clearLimit = int.MaxValue;

    /// <summary>Runs <paramref name="build"/> with scattering seeing only the first <paramref name="count"/> clear circles (those declared before it was asked for).</summary>
    public void WithKeepClear(int count, Action build)
    {
        int before = clearLimit;
        clearLimit = count;
        try { build(); }
        finally { clearLimit = before; }
    }

    bool Blocked(Vector3 p) => Blocked(p, clearLimit);

    bool Blocked(Vector3 p, int limit)
    {
        var q = new Vector2(p.X, p.Z);
        int n = Math.Min(keepClear.Count, limit);
        for (int i = 0; i < n; i++)
        {
            var (c, r) = keepClear[i];
            if (Vector2.DistanceSquared(c, q) < r * r) return true;
        }
        return false;
    }

    /// <summary>A lit material of one colour, shared by everything of that colour in this scene.</summary>
    public Material Plain(Color c)
    {
        if (!plain.TryGetValue(c, out var m)) plain[c] = m = new Material($"plain{c.R:X2}{c.G:X2}{c.B:X2}", c);
        return m;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>A rotation whose forward (+Z) looks from one point at another.</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = Vector3.Normalize(to - from);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    public GameObject Group(GameObject? parent, string name, bool shown = true)
    {
        var g = B.Create(name, parent);
        if (!shown) g.SetActive(false);
        return g;
    }

    public GameObject Model(GameObject parent, string name, Mesh mesh, Vector3 position, float yaw = 0, float scale = 1, Material? material = null, bool shadow = false)
    {
        var go = B.Create(name, parent);
        go.Position = position;
        go.Rotation = Yaw(yaw);
        if (scale != 1) go.LocalScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = material ?? Vertex;
        r.CastsBlobShadow = shadow;
        return go;
    }

    /// <summary>A coloured box; solid ones stop the truck.</summary>
    public GameObject Box(GameObject parent, string name, Vector3 centre, Vector3 size, float yaw, Material material, bool solid = true)
    {
        var go = B.Create(name, parent);
        go.Position = centre;
        go.Rotation = Yaw(yaw);
        go.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = Primitives.Box;
        r.sharedMaterial = material;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>An invisible static box the truck cannot pass (walls of buildings, fence runs, tree trunks).</summary>
    public GameObject Blocker(GameObject parent, Vector3 centre, Vector3 size, float yaw = 0)
    {
        var go = B.Create("Blocker", parent);
        go.Position = centre;
        go.Rotation = Yaw(yaw);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// The solid under a road that rises and falls: tilted boxes of about <paramref name="step"/> metres whose tops
    /// follow the surface, reaching <paramref name="widths"/> metres (left, right of the centre line) at each distance.
    /// </summary>
    public GameObject RoadDeck(GameObject parent, Course course, Func<float, (float left, float right)> widths, float step = 5f, float from = 0, float to = float.MaxValue)
    {
        var group = Group(parent, "RoadDeck");
        to = MathF.Min(to, course.Length);
        int count = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        float ds = (to - from) / count;
        for (int i = 0; i < count; i++)
        {
            float s0 = from + i * ds, s1 = s0 + ds, mid = (s0 + s1) / 2;
            var a = course.PointAt(s0);
            var b = course.PointAt(s1);
            var rotation = LookRotation(a, b);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            float length = Vector3.Distance(a, b) + 0.4f;
            var (left, rightWidth) = widths(mid);
            foreach (var (offset, width) in new[] { (-left / 2, left), (rightWidth / 2, rightWidth) })
            {
                if (width <= 0) continue;
                var go = B.Create("Deck", group);
                go.Position = (a + b) / 2 + right * offset - up * 0.5f;
                go.Rotation = rotation;
                go.AddComponent<BoxCollider>().size = new Vector3(width, 1f, length);
            }
        }
        return group;
    }

    /// <summary>A long box (a rail, a kerb) between two points, tilted with them; solid ones stop the truck.</summary>
    public GameObject Beam(GameObject parent, string name, Vector3 from, Vector3 to, Vector2 section, Material material, bool solid = true)
    {
        var go = B.Create(name, parent);
        go.Position = (from + to) / 2;
        go.Rotation = LookRotation(from, to);
        go.LocalScale = new Vector3(section.X, section.Y, Vector3.Distance(from, to));
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = Primitives.Box;
        r.sharedMaterial = material;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>An invisible trigger volume with the tag the truck's handler reads.</summary>
    public GameObject Trigger(GameObject parent, string tag, Vector3 centre, Vector3 size, float yaw = 0)
    {
        var go = B.Create($"Volume_{tag}", parent);
        go.Tag = tag;
        go.Position = centre;
        go.Rotation = Yaw(yaw);
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return go;
    }

    /// <summary>Ground tiles of 40 m over a rectangle, so only the squares near the camera are drawn.</summary>
    public void Ground(GameObject parent, float minX, float minZ, float maxX, float maxZ, Material material, float y = 0)
    {
        const float tile = SceneryBatch.Cell;
        var group = Group(parent, "Ground");
        for (float x = minX; x < maxX; x += tile)
            for (float z = minZ; z < maxZ; z += tile)
            {
                var go = B.Create("Tile", group);
                go.Position = new Vector3(x + tile / 2, y, z + tile / 2);
                go.LocalScale = new Vector3(tile, 1, tile);
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMesh = Primitives.Quad;
                r.sharedMaterial = material;
            }
    }

    /// <summary>What this build replays from earlier builds of the same levels, and keeps for later ones.</summary>
    public LevelCache Cache { get; }

    /// <summary>How this runtime builds levels.</summary>
    public LevelBuild Build { get; }

    /// <summary>The road surface with its markings and dirt shoulders (or the place's own <paramref name="verge"/>), in pieces of about 40 m.</summary>
    public void RoadSurface(GameObject parent, Course course, float shoulder = 1.6f, Material? verge = null)
    {
        var group = Group(parent, "Road");
        var key = (B.Scene.Name, course.Points[0], course.Points[^1], course.Length, course.Width, shoulder);
        // A road's pieces are the same in every build of its scene (meshes never change).
        var roads = Cache.Roads;
        (Vector3 at, Mesh road, Mesh dirt)[]? pieces;
        lock (roads) pieces = roads.GetValueOrDefault(key);
        if (pieces is null)
        {
            pieces = RoadPieces(course, shoulder);
            lock (roads) if (!roads.TryAdd(key, pieces)) pieces = roads[key];
        }
        foreach (var (origin, roadMesh, dirtMesh) in pieces)
        {
            var road = B.Create("RoadPiece", group);
            road.Position = origin;
            var rr = road.AddComponent<MeshRenderer>();
            rr.sharedMesh = roadMesh;
            rr.sharedMaterial = Road;
            var dirt = B.Create("Shoulder", group);
            dirt.Position = origin;
            var dr = dirt.AddComponent<MeshRenderer>();
            dr.sharedMesh = dirtMesh;
            dr.sharedMaterial = verge ?? Dirt;
        }
    }

    const float VergeUnderRoad = 0.3f;

    static (Vector3 at, Mesh road, Mesh dirt)[] RoadPieces(Course course, float shoulder)
    {
        var pieces = new List<(Vector3, Mesh, Mesh)>();
        float half = course.Width / 2;
        var pts = course.Points;
        var along = course.Along;
        int start = 0;
        while (start < pts.Count - 1)
        {
            int end = start;
            while (end < pts.Count - 1 && along[end] - along[start] < 40f) end++;
            var origin = pts[(start + end) / 2];
            var left = new List<Vector3>();
            var right = new List<Vector3>();
            var sl = new List<Vector3>();
            var sr = new List<Vector3>();
            var dist = new List<float>();
            for (int i = start; i <= end; i++)
            {
                var r = course.RightAt(along[i]);
                var p = pts[i] - origin;
                left.Add(p - r * half + new Vector3(0, 0.04f, 0));
                right.Add(p + r * half + new Vector3(0, 0.04f, 0));
                sl.Add(p - r * (half + shoulder) + new Vector3(0, 0.02f, 0));
                sr.Add(p + r * (half + shoulder) + new Vector3(0, 0.02f, 0));
                dist.Add(along[i]);
            }
            // The dirt is seen only beside the road: two strips, reaching a little under the road's edges.
            float inner = (shoulder + VergeUnderRoad) / (2 * (half + shoulder));
            pieces.Add((origin, ModelBuilder.Ribbon("road", left, right, dist, 1f / 8f), ModelBuilder.Verges("shoulder", sl, sr, dist, 1f / 6f, inner)));
            start = end;
        }
        return pieces.ToArray();
    }

    /// <summary>A fence along the road from one distance to another, <paramref name="side"/> metres right of the centre (negative: left).</summary>
    public void FenceAlong(SceneryBatch batch, GameObject parent, Course course, float from, float to, float side, Mesh? span = null)
    {
        span ??= WorldModels.FenceSpan;
        var key = (B.Scene.Name, course.Points[0], course.Points[^1], course.Length, from, to, side, span.Name);
        // A fence run's spans and blockers are the same in every build of its scene.
        var fences = Cache.Fences;
        ((Vector3 at, Matrix4x4 shape)[] spans, (Vector3 centre, Vector3 size, float yaw, int first, int count)[] blockers) run;
        lock (fences)
            if (!fences.TryGetValue(key, out run))
            {
                run = FenceRun(course, from, to, side);
                fences[key] = run;
            }
        foreach (var (at, shape) in run.spans) batch.Add(span, at, shape);
        foreach (var (centre, size, yaw, first, count) in run.blockers)
        {
            // A hard hit knocks a section over; a brush slides along it.
            var section = Blocker(parent, centre, size, yaw).AddComponent<FenceSection>();
            section.spans = run.spans;
            section.first = first;
            section.count = count;
        }
    }

    static ((Vector3, Matrix4x4)[], (Vector3, Vector3, float, int, int)[]) FenceRun(Course course, float from, float to, float side)
    {
        const float step = 3f;
        var spans = new List<(Vector3, Matrix4x4)>();
        var blockers = new List<(Vector3, Vector3, float, int, int)>();
        Vector3? runStart = null;
        int inRun = 0;
        for (float s = from; s + step <= to + 0.01f; s += step)
        {
            var a = course.Beside(s, side);
            var b = course.Beside(s + step, side);
            var d = b - a;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float len = d.Length();
            var shape = Matrix4x4.CreateScale(1, 1, len / step);
            // On a slope the span tilts with the road (flat roads keep their spans level).
            if (d.Y != 0) shape *= Matrix4x4.CreateRotationX(-MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)));
            spans.Add((a, shape * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad)));
            runStart ??= a;
            if (++inRun == 3 || s + 2 * step > to + 0.01f)
            {
                var chord = b - runStart.Value;
                blockers.Add(((runStart.Value + b) / 2 + new Vector3(0, 0.8f, 0), new Vector3(0.4f, 1.6f, chord.Length() + 0.3f), MathF.Atan2(chord.X, chord.Z) * MathUtil.Rad2Deg, spans.Count - inRun, inRun));
                runStart = null;
                inRun = 0;
            }
        }
        return (spans.ToArray(), blockers.ToArray());
    }

    /// <summary>Height of the ground under a point while a level with relief scatters its scenery; null for flat ground.</summary>
    public Func<Vector3, float>? GroundHeight { get; set; }


    /// <summary>Where one scattered model stands, how it is turned and sized.</summary>
    internal readonly record struct Placement(Mesh Model, Vector3 At, float Yaw, float Scale);

    /// <summary>A scatter asked for inside <see cref="Together"/>: its placements are worked out side by side with the others', then placed in order.</summary>
    List<(Task<Placement[]> placements, SceneryBatch batch, GameObject parent, bool solid)>? together;

    /// <summary>
    /// Runs scatters whose placements are worked out at the same time on workers (they only read the road, the
    /// ground and the clear circles); their models and trunks are then placed in the order they were asked for.
    /// </summary>
    public void Together(Action scatters)
    {
        if (together is not null) { scatters(); return; }
        together = new();
        try
        {
            scatters();
            foreach (var (placements, batch, parent, solid) in together) Place(batch, parent, placements.Result, solid);
        }
        finally { together = null; }
    }

    void Scatter(Course? course, Vector4 area, Vector2 band, int count, int seed, Mesh[] models, SceneryBatch batch, GameObject parent, bool solid,
        Func<Func<Vector3, float>?, int, Placement[]> place)
    {
        var key = (B.Scene.Name, course?.Origin ?? Vector3.Zero, course?.Length ?? 0, area, band, count, seed, GroundHeight is not null, string.Join(",", models.Select(m => m.Name)));
        // Levels are built by the same code with the same seeds every time, so where a scatter put its models is
        // worked out once (by scene, place and arguments) and replayed by every later build.
        var scattered = Cache.Scattered;
        Placement[]? known;
        lock (scattered) known = scattered.GetValueOrDefault(key);
        // What the placements read is fixed now, so they can be worked out later on another thread.
        var ground = GroundHeight;
        int limit = clearLimit;
        Placement[] Make()
        {
            var made = place(ground, limit);
            lock (scattered) return scattered.TryAdd(key, made) ? made : scattered[key];
        }
        if (together is not null) together.Add((known is not null ? Task.FromResult(known) : Build.Start(Make), batch, parent, solid));
        else Place(batch, parent, known ?? Make(), solid);
    }

    void Place(SceneryBatch batch, GameObject parent, Placement[] placements, bool solid)
    {
        foreach (var p in placements)
        {
            batch.Add(p.Model, p.At, p.Yaw, p.Scale);
            if (solid) Blocker(parent, p.At + new Vector3(0, 1.5f, 0), new Vector3(0.9f * p.Scale, 3f, 0.9f * p.Scale));
        }
    }

    /// <summary>Scatters models over a rectangle, keeping clear of the road; trees and rocks near it get trunks the truck hits.</summary>
    public void Scatter(SceneryBatch batch, GameObject parent, Course? course, Vector2 min, Vector2 max, int count, float clearance, int seed, bool solid, params Mesh[] models) =>
        Scatter(course, new Vector4(min.X, min.Y, max.X, max.Y), new Vector2(clearance, -1), count, seed, models, batch, parent, solid, (ground, limit) =>
        {
            var rng = new Random(seed);
            var list = new List<Placement>();
            for (int tries = 0; list.Count < count && tries < count * 6; tries++)
            {
                var p = new Vector3(min.X + (float)rng.NextDouble() * (max.X - min.X), 0, min.Y + (float)rng.NextDouble() * (max.Y - min.Y));
                if (course is not null && course.DistanceTo(p) < clearance) continue;
                if (Blocked(p, limit)) continue;
                if (ground is not null) p.Y = ground(p);
                var m = models[rng.Next(models.Length)];
                float scale = 0.8f + (float)rng.NextDouble() * 0.5f;
                list.Add(new Placement(m, p, (float)rng.NextDouble() * 360f, scale));
            }
            return list.ToArray();
        });

    /// <summary>Scatters models in bands beside the road, between two distances from its centre line.</summary>
    public void ScatterAlong(SceneryBatch batch, GameObject parent, Course course, int count, float near, float far, int seed, bool solid, params Mesh[] models) =>
        Scatter(course, new Vector4(-1), new Vector2(near, far), count, seed, models, batch, parent, solid, (ground, limit) =>
        {
            var rng = new Random(seed);
            var list = new List<Placement>();
            for (int tries = 0; list.Count < count && tries < count * 4; tries++)
            {
                float s = (float)rng.NextDouble() * course.Length;
                float side = (near + (float)rng.NextDouble() * (far - near)) * (rng.Next(2) == 0 ? -1 : 1);
                var p = course.Beside(s, side);
                // Inside a bend a point beside one stretch may lie close to another.
                if (course.DistanceTo(p) < near || Blocked(p, limit)) continue;
                if (ground is not null) p.Y = ground(p);
                var m = models[rng.Next(models.Length)];
                float scale = 0.8f + (float)rng.NextDouble() * 0.5f;
                list.Add(new Placement(m, p, (float)rng.NextDouble() * 360f, scale));
            }
            return list.ToArray();
        });

    /// <summary>A building from the batch with a solid footprint.</summary>
    public void Building(SceneryBatch batch, GameObject parent, Mesh model, Vector3 position, float yaw, Vector3 footprint)
    {
        batch.Add(model, position, yaw);
        Blocker(parent, position + new Vector3(0, footprint.Y / 2, 0), footprint, yaw);
        KeepClear(position, MathF.Max(footprint.X, footprint.Z) * 0.75f + 1);
    }

    /// <summary>A pond or river stretch with sandy banks; with <paramref name="fail"/> driving into it loses the level.</summary>
    public GameObject Pond(GameObject parent, Vector3 centre, Vector2 size, float yaw, bool fail = true)
    {
        var g = Group(parent, "Water");
        KeepClear(centre, MathF.Max(size.X, size.Y) / 2 + 3);
        g.Position = centre;
        g.Rotation = Yaw(yaw);
        var bank = B.Create("Bank", g);
        bank.LocalPosition = new Vector3(0, 0.015f, 0);
        bank.LocalScale = new Vector3(size.X + 4, 1, size.Y + 4);
        var br = bank.AddComponent<MeshRenderer>();
        br.sharedMesh = Primitives.Quad;
        br.sharedMaterial = Plain(WorldColors.Sand);
        var water = B.Create("Surface", g);
        water.LocalPosition = new Vector3(0, 0.05f, 0);
        water.LocalScale = new Vector3(size.X, 1, size.Y);
        var wr = water.AddComponent<MeshRenderer>();
        wr.sharedMesh = Primitives.Quad;
        wr.sharedMaterial = Water;
        water.AddComponent<Animationtexture>().Animationspeed = new Vector2(0.03f, 0.05f);
        if (fail)
        {
            var t = B.Create("Volume_fail", g);
            t.Tag = "fail";
            t.LocalPosition = new Vector3(0, 1.5f, 0);
            var c = t.AddComponent<BoxCollider>();
            c.size = new Vector3(size.X - 1f, 3f, size.Y - 1f);
            c.isTrigger = true;
        }
        return g;
    }

    /// <summary>
    /// The finish: an arch with a chequered banner over the road, a glowing pad, and the volume tagged
    /// "complete" (returned) just past the arch.
    /// </summary>
    public GameObject FinishLine(GameObject parent, Course course, float s)
    {
        var g = Group(parent, "Finish");
        g.Position = course.PointAt(s);
        g.Rotation = Yaw(course.YawAt(s));
        float half = course.Width / 2 + 1.2f;
        foreach (var x in new[] { -half, half })
        {
            var post = Box(g, "Post", Vector3.Zero, new Vector3(0.6f, 6.4f, 0.6f), 0, Plain(WorldColors.Red));
            post.LocalPosition = new Vector3(x, 3.2f, 0);
        }
        var banner = Box(g, "Banner", Vector3.Zero, new Vector3(half * 2 + 0.6f, 1.4f, 0.25f), 0, Checker, solid: false);
        banner.LocalPosition = new Vector3(0, 6.2f, 0);
        var pad = B.Create("Pad", g);
        pad.LocalPosition = new Vector3(0, 0.08f, 4);
        pad.LocalScale = new Vector3(course.Width, 1, 7);
        var pr = pad.AddComponent<MeshRenderer>();
        pr.sharedMesh = Primitives.Quad;
        pr.sharedMaterial = Glow;
        var line = B.Create("Line", g);
        line.LocalPosition = new Vector3(0, 0.07f, 0);
        line.LocalScale = new Vector3(course.Width, 1, 1.2f);
        var lr = line.AddComponent<MeshRenderer>();
        lr.sharedMesh = Primitives.Quad;
        lr.sharedMaterial = Checker;
        var volume = B.Create("Volume_complete", g);
        volume.Tag = "complete";
        volume.LocalPosition = new Vector3(0, 1.5f, 4);
        var c = volume.AddComponent<BoxCollider>();
        c.size = new Vector3(course.Width, 3f, 5f);
        c.isTrigger = true;
        return volume;
    }

    /// <summary>A glowing ring with a floating chevron pointing down at it: destinations and pick-up points.</summary>
    public GameObject Marker(GameObject? parent, string name, Vector3 position, bool gold = false, bool shown = false)
    {
        var g = Group(parent, name, shown);
        g.Position = position;
        var ring = B.Create("Ring", g);
        ring.LocalPosition = new Vector3(0, 0.6f, 0);
        ring.LocalScale = new Vector3(7, 1.2f, 7);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.sharedMesh = Primitives.Cylinder;
        rr.sharedMaterial = gold ? GlowGold : Glow;
        var pointer = B.Create("Pointer", g);
        pointer.LocalPosition = new Vector3(0, 5.5f, 0);
        pointer.AddComponent<Hover>().amplitude = 0.5f;
        var shape = B.Create("Chevron", pointer);
        shape.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        shape.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
        var sr = shape.AddComponent<MeshRenderer>();
        sr.sharedMesh = WorldModels.Chevron;
        sr.sharedMaterial = gold ? Arrow : Plain(Color.Rgb(0x3DDC84));
        return g;
    }

    /// <summary>A fixed camera, hidden until a sequence shows it, drawn in front of the follow view.</summary>
    public GameObject FixedCamera(GameObject? parent, string name, Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var go = B.Create(name, parent);
        go.Position = position;
        go.Rotation = LookRotation(position, lookAt);
        var cam = go.AddComponent<Camera>();
        cam.depth = 5;
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 160;
        go.SetActive(false);
        return go;
    }

    /// <summary>Animals standing in pairs on a truck bed, under the group (at its origin, facing +Z).</summary>
    public void LoadOf(GameObject group, Mesh animal, int count, float scale)
    {
        var standing = WorldModels.Raised(animal);
        for (int i = 0; i < count; i++)
        {
            var a = Model(group, animal.Name, standing, Vector3.Zero, 0, scale);
            a.LocalPosition = new Vector3((i % 2 - 0.5f) * 0.9f, 0, (i / 2 - (count - 1) / 4f) * 1.3f);
            a.LocalRotation = Yaw(i % 2 == 0 ? 10 : -15);
        }
    }

    /// <summary>A herd standing about a point, each animal its own object so it can walk.</summary>
    public GameObject Herd(GameObject parent, string name, Mesh animal, Vector3 centre, int count, float radius, int seed, bool shown = true, bool walk = true)
    {
        var g = Group(parent, name, shown);
        g.Position = centre;
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = radius * MathF.Sqrt((float)rng.NextDouble());
            var go = B.Create(animal.Name, g);
            go.LocalPosition = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            go.LocalRotation = Yaw((float)rng.NextDouble() * 360f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.sharedMesh = animal;
            mr.sharedMaterial = Vertex;
            // Steps its legs while the herd is led, grazes and looks about while it stands.
            if (walk) Effects.FigureMotion.Animate(go, seed: (float)rng.NextDouble() * 9f);
        }
        return g;
    }
}

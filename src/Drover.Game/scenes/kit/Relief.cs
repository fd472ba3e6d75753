using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;

namespace Drover.Game.Scenes;

/// <summary>Height profiles for roads: smooth curves through (distance along, height) keys.</summary>
public static class Profile
{
    /// <summary>Eases between the keys (sorted by distance); flat before the first and after the last.</summary>
    public static Func<float, float> Smooth(params (float s, float height)[] keys)
    {
        if (keys.Length == 0) return static _ => 0;
        var k = keys.OrderBy(x => x.s).ToArray();
        return s =>
        {
            if (s <= k[0].s) return k[0].height;
            for (int i = 1; i < k.Length; i++)
                if (s <= k[i].s)
                {
                    float u = (s - k[i - 1].s) / MathF.Max(1e-3f, k[i].s - k[i - 1].s);
                    return k[i - 1].height + (k[i].height - k[i - 1].height) * u * u * (3 - 2 * u);
                }
            return k[^1].height;
        };
    }
}

/// <summary>
/// The land of a level that rises and falls: the road follows its course's height profile and stands on a solid
/// deck, the ground beside it is flat at the road's height for a band and then rolls into hills (drawn only:
/// the fences keep the truck on the road), rivers cut across under bridges and drop-offs fall away beside it.
/// Declare rivers and drops first; <see cref="Build"/> then makes the ground, the deck and the water.
/// </summary>
public sealed class Relief
{
    readonly LevelKit k;
    readonly List<Crossing> rivers = new();
    readonly List<Ledge> drops = new();

    sealed record Crossing(float S, float Width, float Water, float Deck, float Angle)
    {
        /// <summary>Where the river crosses the centre line, and the flat direction across its flow.</summary>
        public Vector3 Centre, Normal;
    }
    sealed record Ledge(float From, float To, int Side, float Edge);

    public Relief(LevelKit kit, float hillHeight = 14f, float hillSize = 70f, float band = 24f)
    {
        if (!kit.Course.HasRelief) throw new InvalidOperationException("relief needs a course with a height profile");
        k = kit;
        HillHeight = hillHeight;
        HillSize = hillSize;
        Band = band;
        var rng = new Random(kit.Level * 977 + 13);
        phase = new Vector4((float)rng.NextDouble() * 6.28f, (float)rng.NextDouble() * 6.28f, (float)rng.NextDouble() * 6.28f, (float)rng.NextDouble() * 6.28f);
    }

    readonly Vector4 phase;

    /// <summary>How high the hills beside the road rise, at most (metres).</summary>
    public float HillHeight { get; }
    /// <summary>About how far apart hill tops stand (metres).</summary>
    public float HillSize { get; }
    /// <summary>How far either side of the centre line the ground stays at the road's height (and solid).</summary>
    public float Band { get; }

    Course Course => k.Course;

    /// <summary>
    /// A river crossing the road at a distance along it, under a bridge; the road must stand at least
    /// <paramref name="depth"/> + 0.3 m up there so that the water lies above the base ground. Returns the water's
    /// volume (tag "fail" unless given), which a truck on the bridge never touches.
    /// </summary>
    public GameObject River(float s, float width = 16f, float depth = 3f, float angle = 90f, string tag = "fail")
    {
        float deck = Course.HeightAt(s) - Course.Origin.Y;
        if (deck < depth + 0.3f) throw new InvalidOperationException($"a bridge at {s:F0} m needs the road {depth + 0.3f:F1} m up, not {deck:F1} m");
        var river = new Crossing(s, width, Course.HeightAt(s) - depth, Course.HeightAt(s), angle);
        var across = Vector3.Transform(Vector3.UnitX, WorldBuilder.Yaw(Course.YawAt(s) + angle - 90));
        river.Centre = Course.PointAt(s);
        river.Normal = new Vector3(across.Z, 0, -across.X);
        rivers.Add(river);
        var g = k.W.Group(k.Root, "River");
        var at = Course.PointAt(s);
        g.Position = at with { Y = river.Water };
        g.Rotation = WorldBuilder.Yaw(Course.YawAt(s) + angle - 90);
        k.W.KeepClear(at, width / 2 + 6);
        // The strip runs across the road and out to both sides, beyond the fences.
        const float length = 320f;
        var surface = k.B.Create("Surface", g);
        // Out to where the carved banks come up through it, so no dry hollow shows between water and shore.
        float wide = width + 2 * ShoreReach;
        surface.LocalScale = new Vector3(length, 1, wide);
        var sr = surface.AddComponent<MeshRenderer>();
        // Points every 10 m or so: fog is worked out at the points, and one quad's far corners fogged it all white.
        sr.sharedMesh = RiverGrid;
        // About 10 m a tile, drifting downstream at about half a metre a second.
        sr.sharedMaterial = new Material("river", k.W.Water.color, k.W.Water.mainTexture) { mainTextureScale = new Vector2(length / 10, wide / 10), renderQueue = k.W.Water.renderQueue, Unlit = true };
        surface.AddComponent<Animationtexture>().Animationspeed = new Vector2(0.05f, 0.02f);
        // From the river bed up to well under the deck: a truck on the bridge stays clear of it.
        float bottom = MathF.Min(river.Water - 2f, Course.Origin.Y - 1f);
        float top = river.Deck - 1.2f;
        var volume = k.W.Trigger(g, tag, at with { Y = (top + bottom) / 2 }, new Vector3(length, top - bottom, width - 1f), Course.YawAt(s) + angle - 90);
        Bridge(s, width);
        return volume;
    }

    static readonly Mesh RiverGrid = Primitives.Grid(32, 3);

    /// <summary>How far past a river's edge its carved bank rises through the water's level.</summary>
    const float ShoreReach = 4f;

    /// <summary>What a bank's mud makes of the ground's texture.</summary>
    static readonly Color Shore = Color.Rgb(0xC9A77C);

    void Bridge(float s, float width)
    {
        var w = k.W;
        float half = k.Half + 0.6f, from = s - width / 2 - 8, to = s + width / 2 + 8;
        var g = w.Group(k.Root, "Bridge");
        var stone = new Material("masonry", Color.White, BridgeLook.Masonry);
        var kerb = new Material("kerb", Color.White, BridgeLook.Concrete) { mainTextureScale = new Vector2(1, 4) };
        var rail = w.Plain(WorldColors.White);
        var post = w.Plain(Color.Rgb(0x3B5B7A));
        const float step = 4f;
        for (float a = from; a < to - 0.01f; a += step)
        {
            float b = MathF.Min(to, a + step);
            var pa = Course.PointAt(a);
            var pb = Course.PointAt(b);
            w.Beam(g, "Slab", pa - new Vector3(0, 0.45f, 0), pb - new Vector3(0, 0.45f, 0), new Vector2(half * 2 + 0.6f, 0.9f), stone, solid: false);
            foreach (var side in new[] { -1f, 1f })
            {
                var ra = Course.Beside(a, side * half) + new Vector3(0, 0.55f, 0);
                var rb = Course.Beside(b, side * half) + new Vector3(0, 0.55f, 0);
                w.Beam(g, "Kerb", ra - new Vector3(0, 0.35f, 0), rb - new Vector3(0, 0.35f, 0), new Vector2(0.5f, 0.5f), kerb);
                // A railing on the kerb: a top rail and a middle one on posts every two metres.
                w.Beam(g, "Rail", ra + new Vector3(0, 0.75f, 0), rb + new Vector3(0, 0.75f, 0), new Vector2(0.14f, 0.14f), rail, solid: false);
                w.Beam(g, "Rail", ra + new Vector3(0, 0.35f, 0), rb + new Vector3(0, 0.35f, 0), new Vector2(0.08f, 0.08f), rail, solid: false);
                foreach (float f in new[] { 0f, 0.5f })
                {
                    float at = a + (b - a) * f;
                    var p = w.Box(g, "RailPost", Course.Beside(at, side * half) + new Vector3(0, 0.95f, 0), new Vector3(0.12f, 0.8f, 0.12f), Course.YawAt(at), post, solid: false);
                    p.Name = "RailPost";
                }
            }
        }
        // The last posts at the far end.
        foreach (var side in new[] { -1f, 1f })
            w.Box(g, "RailPost", Course.Beside(to, side * half) + new Vector3(0, 0.95f, 0), new Vector3(0.12f, 0.8f, 0.12f), Course.YawAt(to), post, solid: false);
        // Piers standing in the water.
        foreach (var f in new[] { -0.25f, 0.25f })
        {
            var top = Course.PointAt(s + f * width);
            float h = top.Y - Course.Origin.Y + 1f;
            var pier = new Material("pier", Color.White, BridgeLook.Masonry) { mainTextureScale = new Vector2(2, MathF.Max(1, MathF.Round(h / 1.5f))) };
            w.Box(g, "Pier", top - new Vector3(0, h / 2 + 0.9f, 0), new Vector3(half * 2 - 1, h, 1.6f), Course.YawAt(s), pier, solid: false);
        }
    }

    /// <summary>
    /// A drop-off beside the road between two distances, on one side (+1 right, −1 left): the ground falls away
    /// from the road's edge to the base ground, and a truck that goes over lands in the returned volume
    /// (tag "fail" unless given). The road must stand at least 3 m up there.
    /// </summary>
    public GameObject DropOff(float from, float to, int side, string tag = "fail")
    {
        float low = MathF.Min(Course.HeightAt(from), Course.HeightAt(to)) - Course.Origin.Y;
        if (low < 3f) throw new InvalidOperationException($"a drop-off needs the road 3 m up, not {low:F1} m");
        float edge = k.Half + 1.6f;
        drops.Add(new Ledge(from, to, Math.Sign(side), edge));
        var g = k.W.Group(k.Root, "DropOff");
        float mid = (from + to) / 2;
        float top = Course.Origin.Y + low - 1.5f;
        var volume = k.W.Trigger(g, tag, Course.Beside(mid, side * (edge + 22f)) with { Y = (top + Course.Origin.Y - 1f) / 2 },
            new Vector3(40f, top - Course.Origin.Y + 1f, to - from), Course.YawAt(mid));
        // White posts mark the edge; they do not hold the truck.
        for (float s = from; s <= to; s += 6f)
            k.W.Box(g, "EdgePost", Course.Beside(s, side * (edge - 0.3f)) + new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f), Course.YawAt(s), k.W.Plain(WorldColors.White), solid: false);
        return volume;
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Rolling hills in 0..HillHeight.</summary>
    float Hills(float x, float z)
    {
        float f = MathF.Tau / HillSize;
        float n = 0.5f + 0.25f * MathF.Sin(x * f + phase.X) * MathF.Cos(z * f * 0.8f + phase.Y)
                       + 0.25f * MathF.Sin((x + z) * f * 0.55f + phase.Z) * MathF.Sin((x - z) * f * 0.35f + phase.W);
        return HillHeight * n * n;
    }

    /// <summary>Height of the ground at a point of the map.</summary>
    public float HeightAt(Vector3 p)
    {
        float s = Course.Nearest(p, out float d);
        var centre = Course.PointAt(s);
        float road = centre.Y;
        // Within the band the hills add nothing: skip working them out.
        float rise = SmoothStep(Band, Band + 40, d);
        float h = rise > 0 ? road + rise * Hills(p.X, p.Z) : road;
        // Just under the road and its shoulders, so the ground never shows through.
        h -= 0.08f * (1 - SmoothStep(k.Half + 1.6f, k.Half + 4f, d));
        if (drops.Count > 0)
        {
            int side = MathF.Sign(Vector3.Dot(p - centre, Course.RightAt(s)));
            foreach (var drop in drops)
            {
                if (side != drop.Side) continue;
                float along = MathF.Min(SmoothStep(drop.From - 12, drop.From, s), 1 - SmoothStep(drop.To, drop.To + 12, s));
                float fall = SmoothStep(drop.Edge, drop.Edge + 5, d) * along;
                h += (Course.Origin.Y - 0.02f - h) * fall;
            }
        }
        foreach (var river in rivers)
        {
            var off = p - river.Centre;
            float q = MathF.Abs(Vector3.Dot(off, river.Normal));
            float carve = 1 - SmoothStep(river.Width / 2, river.Width / 2 + 10, q);
            h += (river.Water - 1.5f - h) * carve;
        }
        return h;
    }

    /// <summary>Where fences along the road stop for a bridge: (from, to) distances along it.</summary>
    public IEnumerable<(float from, float to)> FenceGaps() => rivers.Select(r => (r.S - r.Width / 2 - 9f, r.S + r.Width / 2 + 9f));

    /// <summary>How far the solid deck reaches left and right of the centre line at a distance along the road.</summary>
    public (float left, float right) DeckWidths(float s)
    {
        float left = Band, right = Band;
        foreach (var r in rivers)
            if (MathF.Abs(s - r.S) < r.Width / 2 + 8.5f) left = right = MathF.Min(left, k.Half + 0.6f);
        foreach (var d in drops)
            if (s > d.From - 2 && s < d.To + 2)
            {
                if (d.Side > 0) right = MathF.Min(right, d.Edge);
                else left = MathF.Min(left, d.Edge);
            }
        return (left, right);
    }

    // Like the scenery batches, each level's ground is made once and reused by later builds.
    Dictionary<LevelKey, (Vector3 at, Mesh mesh, Mesh far)[]> grounds => k.W.Cache.Grounds;

    LevelKey Key => new(k.Scene.Name, k.Level);

    Task<(Vector3 at, Mesh mesh, Mesh far)[]>? making;
    (Vector2, Vector2) startedFor;

    /// <summary>
    /// Starts making the ground over a rectangle on worker threads (unless the process already has it), so the rest
    /// of the level is built meanwhile; <see cref="Build"/> then waits for it.
    /// </summary>
    public void StartGround(Vector2 min, Vector2 max)
    {
        lock (grounds) if (grounds.ContainsKey(Key)) return;
        if (making is not null) return;
        startedFor = (min, max);
        var build = k.W.Build;
        making = build.Start(() => Tiles(min, max, build.Spread));
    }

    /// <summary>The ground as 40 m squares of rolling mesh over a rectangle, and the solid deck under the road.</summary>
    public void Build(Vector2 min, Vector2 max, Material material)
    {
        var group = k.W.Group(k.Root, "Ground");
        (Vector3 at, Mesh mesh, Mesh far)[]? tiles;
        lock (grounds) tiles = grounds.GetValueOrDefault(Key);
        if (tiles is null)
        {
            tiles = making is { } started && startedFor == (min, max) ? started.Result : Tiles(min, max, k.W.Build.Spread);
            lock (grounds) if (!grounds.TryAdd(Key, tiles)) tiles = grounds[Key];
        }
        foreach (var (at, mesh, _) in tiles)
        {
            var go = k.B.Create("Tile", group);
            go.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMesh = mesh;
            r.sharedMaterial = material;
            r.drawUntil = FarTileFrom;
        }
        // The coarser far tiles after the near ones, so tiles in view side by side are drawn in one call.
        foreach (var (at, _, far) in tiles)
        {
            var go = k.B.Create("FarTile", group);
            go.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMesh = far;
            r.sharedMaterial = material;
            r.drawFrom = FarTileFrom;
        }
        k.W.RoadDeck(k.Root, Course, DeckWidths);
    }

    /// <summary>Tiles whose centre lies farther than this from the camera (metres) are drawn from their coarser far mesh.</summary>
    public const float FarTileFrom = 90f;

    (Vector3 at, Mesh mesh, Mesh far)[] Tiles(Vector2 min, Vector2 max, ParallelOptions options)
    {
        const float cell = SceneryBatch.Cell, grid = 4f;
        const int n = (int)(cell / grid);
        int across = 0, down = 0;
        for (float x0 = min.X; x0 < max.X; x0 += cell) across++;
        for (float z0 = min.Y; z0 < max.Y; z0 += cell) down++;
        // The ground's heights on one 4 m lattice over every square and one ring beyond (for the normals at the
        // edges), each point worked out once though neighbouring squares share it; rows side by side.
        int nx = across * n + 3, nz = down * n + 3;
        var heights = new float[nx * nz];
        Parallel.For(0, nx, options, i =>
        {
            float x = min.X + (i - 1) * grid;
            for (int j = 0; j < nz; j++) heights[i * nz + j] = HeightAt(new Vector3(x, 0, min.Y + (j - 1) * grid));
        });
        var tiles = new (Vector3, Mesh, Mesh)[across * down];
        Parallel.For(0, tiles.Length, options, t =>
        {
            int tx = t / down, tz = t % down;
            tiles[t] = Tile(min.X + tx * cell, min.Y + tz * cell, heights, tx * n, tz * n, nz);
        });
        return tiles;
    }

    (Vector3 at, Mesh mesh, Mesh far) Tile(float x0, float z0, float[] heights, int i0, int j0, int stride)
    {
        const float cell = SceneryBatch.Cell, grid = 4f;
        int n = (int)(cell / grid);
        var centre = new Vector3(x0 + cell / 2, 0, z0 + cell / 2);
        float H(int i, int j) => heights[(i0 + i) * stride + j0 + j];
        var h = new float[n + 3, n + 3];
        for (int i = 0; i <= n + 2; i++)
            for (int j = 0; j <= n + 2; j++)
                h[i, j] = H(i, j);
        var v = new Vector3[(n + 1) * (n + 1)];
        var nm = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                int idx = i * (n + 1) + j;
                v[idx] = new Vector3(x0 + i * grid, h[i + 1, j + 1], z0 + j * grid) - centre;
                nm[idx] = Vector3.Normalize(new Vector3(h[i, j + 1] - h[i + 2, j + 1], 2 * grid, h[i + 1, j] - h[i + 1, j + 2]));
                uv[idx] = new Vector2(i / (float)n, j / (float)n);
            }
        // Muddy banks where the ground comes up out of a river.
        Color[]? colours = null;
        if (rivers.Count > 0)
        {
            colours = new Color[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                float shore = 0;
                foreach (var river in rivers)
                {
                    float across = MathF.Abs(Vector3.Dot(v[i] + centre - river.Centre, river.Normal));
                    shore = MathF.Max(shore, 1 - SmoothStep(river.Width / 2 + ShoreReach - 1, river.Width / 2 + ShoreReach + 4, across));
                }
                colours[i] = Color.Mix(Color.White, Shore, shore);
            }
        }
        var t = new ushort[n * n * 6];
        int q = 0;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                ushort a = (ushort)(i * (n + 1) + j), b = (ushort)(a + 1), c = (ushort)(a + n + 1), d = (ushort)(c + 1);
                t[q++] = a; t[q++] = b; t[q++] = c; t[q++] = c; t[q++] = b; t[q++] = d;
            }
        // Tiles are kept in the level cache: their data stays outside the collector's heap.
        var name = $"{k.Scene.Name}.{k.Root.Name}_ground_{x0}_{z0}";
        return (centre, Mesh.BuildKept(name, v, nm, uv, t, colours), FarTile(name + "_far", n, v, nm, uv, colours));
    }

    /// <summary>How far a far tile's skirt hangs below its edges (metres).</summary>
    const float Skirt = 1.5f;

    /// <summary>
    /// A tile's far mesh: every other point of its lattice (a quarter of the triangles), with a skirt hanging from its
    /// edges, so that where its coarser edge meets a near tile's finer one no gap shows the land below.
    /// </summary>
    static Mesh FarTile(string name, int n, Vector3[] v, Vector3[] nm, Vector2[] uv, Color[]? colours)
    {
        int m = n / 2;
        var fv = new List<Vector3>();
        var fn = new List<Vector3>();
        var fuv = new List<Vector2>();
        var fc = colours is null ? null : new List<Color>();
        void Add(int i, int j, float drop)
        {
            int at = i * (n + 1) + j;
            fv.Add(v[at] - new Vector3(0, drop, 0));
            fn.Add(nm[at]);
            fuv.Add(uv[at]);
            fc?.Add(colours![at]);
        }
        for (int i = 0; i <= m; i++)
            for (int j = 0; j <= m; j++) Add(2 * i, 2 * j, 0);
        var t = new List<ushort>();
        for (int i = 0; i < m; i++)
            for (int j = 0; j < m; j++)
            {
                ushort a = (ushort)(i * (m + 1) + j), b = (ushort)(a + 1), c = (ushort)(a + m + 1), d = (ushort)(c + 1);
                t.AddRange(new[] { a, b, c, c, b, d });
            }
        // The edge's points in turn round the tile, each with a copy hung below it; each strip faces outwards.
        var ring = new List<(int i, int j)>();
        for (int j = 0; j < m; j++) ring.Add((0, j));
        for (int i = 0; i < m; i++) ring.Add((i, m));
        for (int j = m; j > 0; j--) ring.Add((m, j));
        for (int i = m; i > 0; i--) ring.Add((i, 0));
        int first = fv.Count;
        foreach (var (i, j) in ring) Add(2 * i, 2 * j, Skirt);
        for (int k2 = 0; k2 < ring.Count; k2++)
        {
            var (i1, j1) = ring[k2];
            var (i2, j2) = ring[(k2 + 1) % ring.Count];
            ushort top1 = (ushort)(i1 * (m + 1) + j1), top2 = (ushort)(i2 * (m + 1) + j2);
            ushort low1 = (ushort)(first + k2), low2 = (ushort)(first + (k2 + 1) % ring.Count);
            t.AddRange(new[] { top1, low1, top2, top2, low1, low2 });
        }
        return Mesh.BuildKept(name, fv.ToArray(), fn.ToArray(), fuv.ToArray(), t.ToArray(), fc is null ? default : fc.ToArray());
    }
}

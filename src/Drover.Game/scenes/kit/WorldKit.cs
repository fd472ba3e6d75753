using System.Runtime.CompilerServices;
using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>Builds a low-poly model from the shared primitives, each part placed, sized and coloured, into one mesh.</summary>
public sealed class ModelBuilder
{
    // Arrays with a count rather than lists: a builder told its size ahead hands them to the mesh without a copy.
    Vector3[] v, n;
    Vector2[] uv;
    Color[] c;
    ushort[] t;
    int vertexCount, cornerCount;
    // Arrays lent by the shared pool (see Rented), given back once the mesh has copied them.
    bool rented;

    public ModelBuilder() : this(0, 0) { }

    /// <summary>
    /// A builder whose arrays are lent by the shared pool, for a mesh built with <see cref="BuildKept"/>: the arrays of
    /// a big scenery square reach the large-object heap, and making a new set for every square of a level would
    /// bring on a full collection in the middle of its load.
    /// </summary>
    public static ModelBuilder Rented(int vertices, int corners) => new(
        System.Buffers.ArrayPool<Vector3>.Shared.Rent(vertices), System.Buffers.ArrayPool<Vector3>.Shared.Rent(vertices),
        System.Buffers.ArrayPool<Vector2>.Shared.Rent(vertices), System.Buffers.ArrayPool<Color>.Shared.Rent(vertices),
        System.Buffers.ArrayPool<ushort>.Shared.Rent(corners));

    ModelBuilder(Vector3[] v, Vector3[] n, Vector2[] uv, Color[] c, ushort[] t)
    {
        (this.v, this.n, this.uv, this.c, this.t) = (v, n, uv, c, t);
        rented = true;
    }

    /// <summary>A builder with room for that many vertices and triangle corners, when they are known ahead.</summary>
    public ModelBuilder(int vertices, int corners)
    {
        // Every element is written before the mesh gets it (a shorter model is copied out): no need to clear them.
        v = GC.AllocateUninitializedArray<Vector3>(vertices);
        n = GC.AllocateUninitializedArray<Vector3>(vertices);
        uv = GC.AllocateUninitializedArray<Vector2>(vertices);
        c = GC.AllocateUninitializedArray<Color>(vertices);
        t = GC.AllocateUninitializedArray<ushort>(corners);
    }

    public int VertexCount => vertexCount;

    void Reserve(int vertices, int corners)
    {
        // Growing replaces the arrays: the pool's are then let go, not given back.
        if (rented && (vertexCount + vertices > v.Length || cornerCount + corners > t.Length)) rented = false;
        if (vertexCount + vertices > v.Length)
        {
            int size = Math.Max(vertexCount + vertices, Math.Max(16, v.Length * 2));
            Array.Resize(ref v, size);
            Array.Resize(ref n, size);
            Array.Resize(ref uv, size);
            Array.Resize(ref c, size);
        }
        if (cornerCount + corners > t.Length) Array.Resize(ref t, Math.Max(cornerCount + corners, Math.Max(48, t.Length * 2)));
    }

    /// <summary>Adds a primitive transformed by the matrix (scale, then rotation, then translation) in one colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ModelBuilder Add(Mesh part, Matrix4x4 transform, Color color)
    {
        if (vertexCount + part.vertexCount > ushort.MaxValue) throw new InvalidOperationException("model too large for one mesh");
        var tris = part.TriangleSpan;
        Reserve(part.vertexCount, tris.Length / 3 * 3);
        var basis = transform;
        basis.Translation = Vector3.Zero;
        Matrix4x4.Invert(basis, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int start = vertexCount;
        var verts = part.VertexSpan;
        var normals = part.NormalSpan;
        var partUv = part.UvSpan;
        var pc = part.ColorSpan;
        // Tinting by white changes nothing.
        bool white = color.R == 255 && color.G == 255 && color.B == 255 && color.A == 255;
        int count = verts.Length;
        var vOut = v.AsSpan(start, count);
        var nOut = n.AsSpan(start, count);
        var uvOut = uv.AsSpan(start, count);
        var cOut = c.AsSpan(start, count);
        for (int i = 0; i < vOut.Length; i++) vOut[i] = Vector3.Transform(verts[i], transform);
        var src = normals[..count];
        for (int i = 0; i < src.Length; i++)
        {
            var nn = Vector3.TransformNormal(src[i], normalMatrix);
            nOut[i] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY;
        }
        int withUv = Math.Min(count, partUv.Length);
        partUv[..withUv].CopyTo(uvOut);
        uvOut[withUv..].Clear();
        int withColour = Math.Min(count, pc.Length);
        if (white) pc[..withColour].CopyTo(cOut);
        else for (int i = 0; i < withColour; i++) cOut[i] = Tint(pc[i], color);
        cOut[withColour..].Fill(color);
        vertexCount += verts.Length;
        // A mirroring transform turns faces inside out; swap their winding back.
        bool flip = transform.GetDeterminant() < 0;
        int q = cornerCount;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            t[q++] = (ushort)(start + tris[i]);
            t[q++] = (ushort)(start + (flip ? tris[i + 2] : tris[i + 1]));
            t[q++] = (ushort)(start + (flip ? tris[i + 1] : tris[i + 2]));
        }
        cornerCount = q;
        return this;
    }

    static Color Tint(Color a, Color b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>A part at a place with a size and an optional yaw (degrees), in one colour.</summary>
    public ModelBuilder Part(Mesh part, Vector3 position, Vector3 size, Color color, float yawDegrees = 0, float pitchDegrees = 0, float rollDegrees = 0) =>
        Add(part, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(yawDegrees * MathUtil.Deg2Rad, pitchDegrees * MathUtil.Deg2Rad, rollDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position), color);

    public ModelBuilder Box(Vector3 position, Vector3 size, Color color, float yaw = 0, float pitch = 0, float roll = 0) => Part(Primitives.Box, position, size, color, yaw, pitch, roll);

    /// <summary>A flat quad, facing up, for ground marks and shadows.</summary>
    public ModelBuilder Flat(Vector3 position, Vector2 size, Color color, float yaw = 0) => Part(Primitives.Quad, position, new Vector3(size.X, 1, size.Y), color, yaw);

    public Mesh Build(string name)
    {
        static T[] Exact<T>(T[] a, int count) => a.Length == count ? a : a.AsSpan(0, count).ToArray();
        var m = Mesh.Build(name, Exact(v, vertexCount), Exact(n, vertexCount), Exact(uv, vertexCount), Exact(t, cornerCount), Exact(c, vertexCount));
        // The arrays now belong to the mesh (so rented ones are not given back).
        rented = false;
        Empty();
        return m;
    }

    /// <summary>Builds the mesh outside the collector's heap, for one made once and kept for the process; the builder is emptied.</summary>
    public Mesh BuildKept(string name)
    {
        var m = Mesh.BuildKept(name, v.AsSpan(0, vertexCount), n.AsSpan(0, vertexCount), uv.AsSpan(0, vertexCount), t.AsSpan(0, cornerCount), c.AsSpan(0, vertexCount));
        if (rented)
        {
            System.Buffers.ArrayPool<Vector3>.Shared.Return(v);
            System.Buffers.ArrayPool<Vector3>.Shared.Return(n);
            System.Buffers.ArrayPool<Vector2>.Shared.Return(uv);
            System.Buffers.ArrayPool<Color>.Shared.Return(c);
            System.Buffers.ArrayPool<ushort>.Shared.Return(t);
            rented = false;
        }
        Empty();
        return m;
    }

    void Empty()
    {
        v = n = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        c = Array.Empty<Color>();
        t = Array.Empty<ushort>();
        vertexCount = cornerCount = 0;
    }

    /// <summary>A ribbon of quads between two polylines of equal length, for roads and shoulders (u across, v along in metres).</summary>
    public static Mesh Ribbon(string name, IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, IReadOnlyList<float> along, float vPerMetre) =>
        Strips(name, left, right, along, vPerMetre, stackalloc[] { 0f, 1f });

    /// <summary>
    /// The two edges of a ribbon between two polylines: strips from each side in to <paramref name="inner"/> of the way
    /// across (the whole ribbon from a half on), textured as the whole ribbon is.
    /// </summary>
    public static Mesh Verges(string name, IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, IReadOnlyList<float> along, float vPerMetre, float inner) =>
        inner >= 0.5f ? Ribbon(name, left, right, along, vPerMetre) : Strips(name, left, right, along, vPerMetre, stackalloc[] { 0, inner, 1 - inner, 1 });

    // Strips between two polylines, each from one fraction across to the next of a pair (u is the fraction across,
    // v the distance along in metres times vPerMetre).
    static Mesh Strips(string name, IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, IReadOnlyList<float> along, float vPerMetre, ReadOnlySpan<float> across)
    {
        int count = left.Count, k = across.Length;
        var v = new Vector3[count * k];
        var n = new Vector3[count * k];
        var uv = new Vector2[count * k];
        for (int i = 0; i < count; i++)
            for (int j = 0; j < k; j++)
            {
                // The edges are the polylines' own points.
                v[i * k + j] = across[j] == 0 ? left[i] : across[j] == 1 ? right[i] : Vector3.Lerp(left[i], right[i], across[j]);
                n[i * k + j] = Vector3.UnitY;
                uv[i * k + j] = new Vector2(across[j], along[i] * vPerMetre);
            }
        var t = new List<ushort>();
        for (int i = 0; i + 1 < count; i++)
            for (int j = 0; j + 1 < k; j += 2)
            {
                ushort a = (ushort)(i * k + j), b = (ushort)(a + 1), c2 = (ushort)(a + k), d = (ushort)(a + k + 1);
                AddUp(t, v, a, c2, b);
                AddUp(t, v, b, c2, d);
            }
        return Mesh.Build(name, v, n, uv, t.ToArray());
    }

    static void AddUp(List<ushort> t, Vector3[] v, ushort a, ushort b, ushort c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        t.Add(a);
        if (face.Y >= 0) { t.Add(b); t.Add(c); }
        else { t.Add(c); t.Add(b); }
    }
}

/// <summary>
/// Merges many small models into a few meshes, one for each 20 m square of ground, so a field of trees costs a
/// handful of draws; each square is drawn only when the camera is near it.
/// </summary>
public sealed class SceneryBatch
{
    /// <summary>The ground's tiles are this wide (metres), and levels' areas are snapped to them.</summary>
    public const float Cell = 40f;

    /// <summary>
    /// Baked squares are half a tile across: a square is sent whole whenever any of it is in view, so smaller ones
    /// send fewer triangles that end up off the screen, for a few more draws.
    /// </summary>
    public const float Square = 20f;

    /// <summary>Squares whose centre lies farther than this from the camera are drawn from their far mesh (see <see cref="FarMeshes"/>).</summary>
    public const float FarFrom = FarMeshes.From;

    // Levels are built by the same code with the same seeds every time, so each batch's baked squares are made
    // once and reused by every later build of the same scene and level (meshes are never changed after baking).
    readonly LevelCache cache;

    // What was added, kept as references until the batch is baked: adding copies no vertices.
    readonly List<(Mesh model, Vector3 position, Matrix4x4 shape)> added = new();
    readonly (LevelKey level, string part) key;
    readonly string name;
    readonly (Vector3 at, Mesh mesh, Mesh? far)[]? reused;

    /// <param name="cache">Where squares baked before are found and new ones kept.</param>
    /// <param name="scene">The scene being built.</param>
    /// <param name="level">Its level (LevelNo), or -1 for scenery that belongs to no level.</param>
    /// <param name="part">Which of the level's batches (props, detail, forest...).</param>
    public SceneryBatch(LevelCache cache, string scene, int level, string part)
    {
        this.cache = cache;
        key = (new LevelKey(scene, level), part);
        name = level >= 0 ? $"{scene}.L{level + 1}{part}" : $"{scene}.{part}";
        lock (cache.Baked) reused = cache.Baked.GetValueOrDefault(key);
    }

    public void Add(Mesh model, Vector3 position, float yawDegrees = 0, float scale = 1)
    {
        if (reused is not null) return;
        Add(model, position, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad));
    }

    /// <summary>Adds a model turned and sized by <paramref name="shape"/> (no translation), standing at the position.</summary>
    public void Add(Mesh model, Vector3 position, Matrix4x4 shape)
    {
        if (reused is not null) return;
        added.Add((model, position, shape));
    }

    sealed class Piece((int x, int z) at, int index)
    {
        readonly List<(Mesh model, Matrix4x4 transform)> models = new();
        public (int x, int z) At => at;
        public int Index => index;
        public int Vertices { get; private set; }
        int corners;

        public void Add(Mesh model, Vector3 position, Matrix4x4 shape)
        {
            models.Add((model, shape * Matrix4x4.CreateTranslation(position - SquareCentre(at))));
            Vertices += model.vertexCount;
            corners += model.TriangleSpan.Length;
        }

        public Mesh Bake(string name, bool keep)
        {
            var b = keep ? ModelBuilder.Rented(Vertices, corners) : new ModelBuilder(Vertices, corners);
            foreach (var (model, transform) in models) b.Add(model, transform, Color.White);
            return keep ? b.BuildKept(name) : b.Build(name);
        }

        /// <summary>The square's far mesh, or null when it would save too little to be worth a second mesh.</summary>
        public Mesh? BakeFar(string name, bool keep)
        {
            int verts = 0, farCorners = 0;
            foreach (var (model, _) in models)
            {
                var far = FarMeshes.Of(model);
                verts += far.vertexCount;
                farCorners += far.TriangleSpan.Length;
            }
            if (farCorners > corners * 0.9f || verts == 0) return null;
            var b = keep ? ModelBuilder.Rented(verts, farCorners) : new ModelBuilder(verts, farCorners);
            foreach (var (model, transform) in models)
            {
                var far = FarMeshes.Of(model);
                if (far.vertexCount > 0) b.Add(far, transform, Color.White);
            }
            return keep ? b.BuildKept(name) : b.Build(name);
        }
    }

    static (int x, int z) SquareOf(Vector3 position) => ((int)MathF.Floor(position.X / Square), (int)MathF.Floor(position.Z / Square));

    static Vector3 SquareCentre((int x, int z) key) => new((key.x + 0.5f) * Square, 0, (key.z + 0.5f) * Square);

    /// <summary>Makes one object for each square (and spill) under the parent.</summary>
    public void Build(SceneBuilder b, GameObject parent, Material material) => BuildAll(b, (this, parent, material));

    /// <summary>
    /// Builds several batches, in the order given: the squares still to bake, of all of them, are baked side by side
    /// in one pass (the largest first, so no worker is left with a big square at the end).
    /// </summary>
    public static void BuildAll(SceneBuilder b, params (SceneryBatch batch, GameObject parent, Material material)[] batches)
    {
        // A level prepared ahead bakes nothing (unless a player has chosen it): its squares are made when it is first opened.
        var build = LevelBuild.Of(b.Runtime);
        if (build.Preparing && !build.Bakes)
        {
            if (batches.Length > 0 && Interlocked.Exchange(ref batches[0].batch.cache.WarmedUp, 1) == 0) WarmUp(batches[0].batch);
            // The plainer stand-ins of the level's models are made here, not in the load that first bakes its squares.
            foreach (var (batch, _, _) in batches)
                foreach (var (model, _, _) in batch.added) FarMeshes.Of(model);
            foreach (var (batch, _, _) in batches) batch.added.Clear();
            return;
        }
        var toBake = new SceneryBatch[batches.Length];
        for (int i = 0; i < batches.Length; i++) toBake[i] = batches[i].batch;
        var pieces = Bake(toBake, keep: true, build.Spread);
        for (int i = 0; i < batches.Length; i++)
        {
            var (batch, parent, material) = batches[i];
            batch.added.Clear();
            foreach (var (at, mesh, far) in pieces[i])
            {
                var go = b.Create(mesh.Name, parent);
                go.Position = at;
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMesh = mesh;
                r.sharedMaterial = material;
                if (far is not null) r.drawUntil = FarFrom;
            }
            // The far squares after the near ones: squares in view side by side are drawn in one call.
            foreach (var (at, _, far) in pieces[i])
            {
                if (far is null) continue;
                var farGo = b.Create(far.Name, parent);
                farGo.Position = at;
                var fr = farGo.AddComponent<MeshRenderer>();
                fr.sharedMesh = far;
                fr.sharedMaterial = material;
                fr.drawFrom = FarFrom;
            }
        }
    }

    // A few of a batch's models go through the whole bake on the preparing thread, and the squares are let go: the
    // code a bake runs (much of it the runtime's own generic code, which the game compiled ahead of time does not
    // carry) is then compiled there, not in a player's first load.
    static void WarmUp(SceneryBatch batch)
    {
        // One model in each of a few dozen squares: enough squares that sorting them runs its whole code too.
        var probe = new SceneryBatch(batch.cache, batch.key.level.Scene, -1, "warm-up");
        var squares = new HashSet<(int, int)>();
        foreach (var added in batch.added)
            if (squares.Count < 40 && squares.Add(SquareOf(added.position)))
                probe.added.Add(added);
        Bake(new[] { probe }, keep: false, new ParallelOptions());
    }

    // Each batch's squares: the ones baked before, or baked now side by side (and kept in the level cache if asked).
    static (Vector3 at, Mesh mesh, Mesh? far)[][] Bake(SceneryBatch[] batches, bool keep, ParallelOptions spread)
    {
        var pieces = new (Vector3 at, Mesh mesh, Mesh? far)[]?[batches.Length];
        var cut = new Piece[batches.Length][];
        var todo = new List<(int batch, int index, Piece piece)>();
        for (int i = 0; i < batches.Length; i++)
        {
            var batch = batches[i];
            pieces[i] = batch.reused;
            if (keep) lock (batch.cache.Baked) pieces[i] ??= batch.cache.Baked.GetValueOrDefault(batch.key);
            if (pieces[i] is not null) continue;
            cut[i] = batch.Cut();
            for (int j = 0; j < cut[i].Length; j++) todo.Add((i, j, cut[i][j]));
        }
        if (todo.Count == 0) return pieces!;
        todo.Sort((x, y) => y.piece.Vertices.CompareTo(x.piece.Vertices));
        var meshes = new Mesh[batches.Length][];
        var fars = new Mesh?[batches.Length][];
        for (int i = 0; i < batches.Length; i++)
        {
            meshes[i] = new Mesh[cut[i]?.Length ?? 0];
            fars[i] = new Mesh?[meshes[i].Length];
        }
        // The squares are independent: baked side by side.
        Parallel.For(0, todo.Count, spread, t =>
        {
            var (i, j, piece) = todo[t];
            string name = $"{batches[i].name}_{piece.At.x}_{piece.At.z}_{piece.Index}";
            meshes[i][j] = piece.Bake(name, keep);
            fars[i][j] = piece.BakeFar(name + "_far", keep);
        });
        for (int i = 0; i < batches.Length; i++)
        {
            if (cut[i] is not { } made) continue;
            var list = new (Vector3, Mesh, Mesh?)[made.Length];
            for (int j = 0; j < made.Length; j++) list[j] = (SquareCentre(made[j].At), meshes[i][j], fars[i][j]);
            if (keep)
                lock (batches[i].cache.Baked)
                {
                    var baked = batches[i].cache.Baked;
                    if (!baked.TryAdd(batches[i].key, list)) list = baked[batches[i].key];
                    foreach (var (_, mesh, far) in list)
                    {
                        batches[i].cache.BakedMeshes.Add(mesh);
                        if (far is not null) batches[i].cache.BakedMeshes.Add(far);
                    }
                }
            pieces[i] = list;
        }
        return pieces!;
    }

    // Each square's models (a crowded square spills into a second mesh), in the order they were added.
    Piece[] Cut()
    {
        var cells = new Dictionary<(int x, int z), List<Piece>>();
        foreach (var (model, position, shape) in added)
        {
            var at = SquareOf(position);
            if (!cells.TryGetValue(at, out var list)) cells[at] = list = new List<Piece> { new(at, 0) };
            if (list[^1].Vertices + model.vertexCount > ushort.MaxValue - 8) list.Add(new Piece(at, list.Count));
            list[^1].Add(model, position, shape);
        }
        return cells.Values.SelectMany(l => l).Where(p => p.Vertices > 0).ToArray();
    }
}

/// <summary>
/// A road's centre line: a smooth curve through control points, sampled every metre or so. Distances along it
/// are measured on the map (horizontally); an optional height profile lifts it by distance along.
/// </summary>
public sealed class Course
{
    readonly List<Vector3> points = new();
    readonly List<float> along = new();

    public Course(Vector3 origin, float width, params Vector2[] controls) : this(origin, width, null, controls) { }

    /// <param name="height">Height of the road above the origin by distance along it (metres, never below 0).</param>
    public Course(Vector3 origin, float width, Func<float, float>? height, params Vector2[] controls)
    {
        Width = width;
        Origin = origin;
        HasRelief = height is not null;
        for (int i = 0; i + 1 < controls.Length; i++)
        {
            var p0 = controls[Math.Max(0, i - 1)];
            var p1 = controls[i];
            var p2 = controls[i + 1];
            var p3 = controls[Math.Min(controls.Length - 1, i + 2)];
            int steps = Math.Max(2, (int)(Vector2.Distance(p1, p2) / 1.5f));
            for (int s = 0; s < steps; s++)
            {
                float u = s / (float)steps;
                var p = CatmullRom(p0, p1, p2, p3, u);
                Append(origin + new Vector3(p.X, 0, p.Y));
            }
        }
        var last = controls[^1];
        Append(origin + new Vector3(last.X, 0, last.Y));
        if (height is not null)
            for (int i = 0; i < points.Count; i++) points[i] = points[i] with { Y = origin.Y + MathF.Max(0, height(along[i])) };
    }

    /// <summary>Whether the road rises and falls.</summary>
    public bool HasRelief { get; }

    /// <summary>Height of the road surface at a distance along it.</summary>
    public float HeightAt(float s) => PointAt(s).Y;

    /// <summary>The distance along the road of the centre-line point nearest to a point (horizontally), and how far off it lies.</summary>
    public float Nearest(Vector3 p, out float distance)
    {
        int chord = NearestChord(p, out float best, out float u);
        distance = MathF.Sqrt(best);
        if (chord < 0) return 0;
        int i = chord * Stride, j = Math.Min(points.Count - 1, i + Stride);
        return along[i] + u * (along[j] - along[i]);
    }

    // Distances are measured to chords joining every fourth point. The chords are kept in pairs, and the pairs in
    // runs of eight, each with its box on the map, so a query skips every run and pair whose box lies farther than
    // the best chord found so far.
    const int Stride = 4, Pair = 2, Run = 16;
    Vector4[]? runBoxes, pairBoxes;

    Vector4[] Boxes(int size)
    {
        int chords = ChordCount;
        var boxes = new Vector4[(chords + size - 1) / size];
        for (int r = 0; r < boxes.Length; r++)
        {
            var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (int c = r * size; c < Math.Min(chords, (r + 1) * size); c++)
            {
                var a = points[c * Stride];
                var b = points[Math.Min(points.Count - 1, c * Stride + Stride)];
                box = new Vector4(MathF.Min(box.X, MathF.Min(a.X, b.X)), MathF.Min(box.Y, MathF.Min(a.Z, b.Z)),
                    MathF.Max(box.Z, MathF.Max(a.X, b.X)), MathF.Max(box.W, MathF.Max(a.Z, b.Z)));
            }
            boxes[r] = box;
        }
        return boxes;
    }

    int ChordCount => points.Count < 2 ? 0 : (points.Count - 2) / Stride + 1;

    static float Bound(Vector4 box, Vector3 p)
    {
        float dx = MathF.Max(0, MathF.Max(box.X - p.X, p.X - box.Z));
        float dz = MathF.Max(0, MathF.Max(box.Y - p.Z, p.Z - box.W));
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// The chord nearest to a point, its squared distance and where along it the nearest point lies; of chords at
    /// the same distance the first along the road (as a scan of every chord in order would find).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int NearestChord(Vector3 p, out float best, out float bestU)
    {
        var runs = runBoxes ??= Boxes(Run);
        var pairs = pairBoxes ??= Boxes(Pair);
        best = float.MaxValue;
        bestU = 0;
        int bestChord = -1;
        if (runs.Length == 0) return -1;
        Span<float> bound = runs.Length <= 256 ? stackalloc float[runs.Length] : new float[runs.Length];
        int first = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            bound[r] = Bound(runs[r], p);
            if (bound[r] < bound[first]) first = r;
        }
        // The nearest box first gives a good bound, then every run that could hold a nearer chord (or an equal, earlier one).
        Visit(first, pairs, p, ref best, ref bestU, ref bestChord);
        for (int r = 0; r < runs.Length; r++)
            if (r != first && bound[r] <= best) Visit(r, pairs, p, ref best, ref bestU, ref bestChord);
        return bestChord;
    }

    void Visit(int run, Vector4[] pairs, Vector3 p, ref float best, ref float bestU, ref int bestChord)
    {
        int chords = ChordCount;
        for (int q = run * (Run / Pair); q < Math.Min(pairs.Length, (run + 1) * (Run / Pair)); q++)
        {
            if (Bound(pairs[q], p) > best) continue;
            for (int c = q * Pair; c < Math.Min(chords, (q + 1) * Pair); c++)
            {
                int i = c * Stride;
                var a = points[i]; var b = points[Math.Min(points.Count - 1, i + Stride)];
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                var ap = new Vector2(p.X - a.X, p.Z - a.Z);
                float len2 = ab.LengthSquared();
                float u = len2 > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0, 1) : 0;
                float d = (ap - ab * u).LengthSquared();
                if (d < best || (d == best && c < bestChord)) { best = d; bestU = u; bestChord = c; }
            }
        }
    }

    void Append(Vector3 p)
    {
        if (points.Count > 0 && Vector3.Distance(points[^1], p) < 0.05f) return;
        along.Add(points.Count == 0 ? 0 : along[^1] + Vector3.Distance(points[^1], p));
        points.Add(p);
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }

    public Vector3 Origin { get; }
    public float Width { get; }
    public float Length => along[^1];
    public IReadOnlyList<Vector3> Points => points;
    public IReadOnlyList<float> Along => along;

    int IndexAt(float s)
    {
        s = Math.Clamp(s, 0, Length);
        int lo = 0, hi = along.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (along[mid] <= s) lo = mid; else hi = mid;
        }
        return lo;
    }

    public Vector3 PointAt(float s)
    {
        s = Math.Clamp(s, 0, Length);
        int i = IndexAt(s);
        if (i + 1 >= points.Count) return points[^1];
        float seg = along[i + 1] - along[i];
        return Vector3.Lerp(points[i], points[i + 1], seg > 0 ? (s - along[i]) / seg : 0);
    }

    public Vector3 ForwardAt(float s)
    {
        var a = PointAt(s - 2);
        var b = PointAt(s + 2);
        var d = b - a;
        d.Y = 0;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>To the driver's right.</summary>
    public Vector3 RightAt(float s)
    {
        var f = ForwardAt(s);
        return new Vector3(f.Z, 0, -f.X);
    }

    /// <summary>Heading in degrees (0 along +Z, 90 along +X).</summary>
    public float YawAt(float s)
    {
        var f = ForwardAt(s);
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>A point beside the road: <paramref name="side"/> metres to the right of the centre (negative: left).</summary>
    public Vector3 Beside(float s, float side) => PointAt(s) + RightAt(s) * side;

    /// <summary>Horizontal distance from a point to the centre line (measured to chords of a few metres).</summary>
    public float DistanceTo(Vector3 p)
    {
        NearestChord(p, out float best, out _);
        return MathF.Sqrt(best);
    }
}

using System.Collections.Concurrent;
using System.Numerics;
namespace Drover.Engine;

/// <summary>
/// Plainer stand-ins of models for far away: the model's separate parts (its boxes' faces, balls, discs) that are thin
/// as a rod or small are left out, and round ones drawn coarser. Far off a rail or a bar is a pixel across, but its
/// triangles cost as much as near ones.
/// </summary>
public static class FarMeshes
{
    /// <summary>Things farther than this from the camera (metres) may be drawn from their far stand-ins.</summary>
    public const float From = 60f;

    /// <summary>A part narrower than this across its two longer sides is a rod (a rail, a bar, a wire) and is left out,
    /// unless it is as long as <see cref="LongRod"/> (the top rail that still draws a fence's line).</summary>
    public const float Rod = 0.2f, LongRod = 2.5f;

    /// <summary>A part shorter than this along its longest side is a small detail and is left out.</summary>
    public const float Small = 0.5f;

    /// <summary>A part of more triangles than this (a ball, a drum) is drawn coarser: its vertices merged on a grid of
    /// <see cref="Cells"/> across its longest side.</summary>
    const int Round = 40, Cells = 3;

    static readonly ConcurrentDictionary<Mesh, Mesh> made = new(ReferenceEqualityComparer.Instance);

    /// <summary>The model's far stand-in: the model itself when it loses nothing, an empty mesh when it loses everything.</summary>
    public static Mesh Of(Mesh model) => made.GetOrAdd(model, Make);

    /// <summary>The far stand-in made for the model before, when it is plainer and not empty; nothing is made here.</summary>
    public static bool TryGet(Mesh model, out Mesh far) =>
        made.TryGetValue(model, out far!) && !ReferenceEquals(far, model) && far.vertexCount > 0;

    static Mesh Make(Mesh model)
    {
        var v = model.VertexSpan;
        var t = model.TriangleSpan;
        if (v.Length == 0) return model;
        // The parts are the sets of vertices the triangles join.
        var root = new int[v.Length];
        for (int i = 0; i < root.Length; i++) root[i] = i;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Join(root, t[i], t[i + 1]);
            Join(root, t[i], t[i + 2]);
        }
        var low = new Dictionary<int, (Vector3 min, Vector3 max)>();
        for (int i = 0; i < v.Length; i++)
        {
            int r = Find(root, i);
            low[r] = low.TryGetValue(r, out var b) ? (Vector3.Min(b.min, v[i]), Vector3.Max(b.max, v[i])) : (v[i], v[i]);
        }
        var keepPart = new Dictionary<int, bool>();
        foreach (var (r, (min, max)) in low) keepPart[r] = Keeps(max - min);
        var triangles = new Dictionary<int, int>();
        for (int i = 0; i + 2 < t.Length; i += 3) triangles[Find(root, t[i])] = triangles.GetValueOrDefault(Find(root, t[i])) + 1;
        bool coarser = triangles.Any(p => p.Value > Round && keepPart[p.Key]);
        if (keepPart.Values.All(k => k) && !coarser) return model;

        var n = model.NormalSpan;
        var uv = model.UvSpan;
        var c = model.ColorSpan;
        var map = new int[v.Length];
        var nv = new List<Vector3>();
        var nn = new List<Vector3>();
        var nuv = new List<Vector2>();
        var nc = new List<Color>();
        for (int i = 0; i < v.Length; i++)
        {
            map[i] = -1;
            if (!keepPart[Find(root, i)]) continue;
            map[i] = nv.Count;
            nv.Add(v[i]);
            nn.Add(i < n.Length ? n[i] : Vector3.UnitY);
            nuv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            nc.Add(i < c.Length ? c[i] : Color.White);
        }
        // A round part's vertices that fall in one cell of its grid become one, at their average place and normal.
        var cellOf = new Dictionary<(int part, int x, int y, int z), int>();
        var sums = new (Vector3 p, Vector3 n, int count)[nv.Count];
        for (int i = 0; i < v.Length; i++)
        {
            if (map[i] < 0) continue;
            int r = Find(root, i);
            if (triangles.GetValueOrDefault(r) <= Round) continue;
            var (min, max) = low[r];
            var size = max - min;
            float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Cells;
            var q = (v[i] - min) / cell;
            // Vertices facing different ways (a drum's top and its underside) stay apart.
            var key = (r * 8 + Facing(i < n.Length ? n[i] : Vector3.UnitY), (int)MathF.Min(q.X, Cells - 1), (int)MathF.Min(q.Y, Cells - 1), (int)MathF.Min(q.Z, Cells - 1));
            if (!cellOf.TryGetValue(key, out int at)) cellOf[key] = at = map[i];
            var sum = sums[at];
            sums[at] = (sum.p + v[i], sum.n + (i < n.Length ? n[i] : Vector3.UnitY), sum.count + 1);
            map[i] = at;
        }
        for (int at = 0; at < sums.Length; at++)
        {
            var (p, nsum, count) = sums[at];
            if (count == 0) continue;
            nv[at] = p / count;
            nn[at] = nsum.LengthSquared() > 0 ? Vector3.Normalize(nsum) : Vector3.UnitY;
        }
        var nt = new List<ushort>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = map[t[i]], b = map[t[i + 1]], c2 = map[t[i + 2]];
            if (a < 0 || a == b || b == c2 || a == c2) continue;
            nt.Add((ushort)a);
            nt.Add((ushort)b);
            nt.Add((ushort)c2);
        }
        return Mesh.Build(model.Name + "-far", nv.ToArray(), nn.ToArray(), nuv.ToArray(), nt.ToArray(), model.HasVertexColors ? nc.ToArray() : null);
    }

    /// <summary>Whether a part of this size still shows from far away.</summary>
    public static bool Keeps(Vector3 size)
    {
        float a = MathF.Abs(size.X), b = MathF.Abs(size.Y), c = MathF.Abs(size.Z);
        float longest = MathF.Max(a, MathF.Max(b, c));
        float middle = a + b + c - longest - MathF.Min(a, MathF.Min(b, c));
        return longest >= Small && (middle >= Rod || longest >= LongRod);
    }

    static int Facing(Vector3 n)
    {
        var a = Vector3.Abs(n);
        return a.X >= a.Y && a.X >= a.Z ? (n.X >= 0 ? 0 : 1) : a.Y >= a.Z ? (n.Y >= 0 ? 2 : 3) : (n.Z >= 0 ? 4 : 5);
    }

    static int Find(int[] root, int i)
    {
        while (root[i] != i) i = root[i] = root[root[i]];
        return i;
    }

    static void Join(int[] root, int a, int b)
    {
        a = Find(root, a);
        b = Find(root, b);
        if (a != b) root[Math.Max(a, b)] = Math.Min(a, b);
    }
}

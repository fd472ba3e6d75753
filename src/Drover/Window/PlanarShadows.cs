using System.Numerics;
using System.Runtime.InteropServices;
using Drover.Engine;

namespace Drover.Host.Window;

/// <summary>
/// Sun shadows of the things that move (the trucks and what they carry): each one's parts flattened along the sun onto
/// the ground under it and darkened once through the stencil, so overlapping parts never darken twice. Still scenery
/// keeps the contact shading baked into its models. Cheaper on a software renderer than a shadow map: only the
/// caster's own triangles are sent again, and only the shadow's pixels are touched.
/// </summary>
sealed unsafe class PlanarShadows
{
    const int GL_STENCIL_TEST = 0x0B90, GL_STENCIL_BUFFER_BIT = 0x0400, GL_NOTEQUAL = 0x0205, GL_KEEP = 0x1E00, GL_REPLACE = 0x1E01, GL_ALWAYS = 0x0207;

    static readonly delegate* unmanaged<int, void> enable = (delegate* unmanaged<int, void>)Gl("glEnable");
    static readonly delegate* unmanaged<int, void> disable = (delegate* unmanaged<int, void>)Gl("glDisable");
    static readonly delegate* unmanaged<int, void> clear = (delegate* unmanaged<int, void>)Gl("glClear");
    static readonly delegate* unmanaged<int, int, uint, void> stencilFunc = (delegate* unmanaged<int, int, uint, void>)Gl("glStencilFunc");
    static readonly delegate* unmanaged<int, int, int, void> stencilOp = (delegate* unmanaged<int, int, int, void>)Gl("glStencilOp");
    static readonly delegate* unmanaged<int, int*, void> getIntegerv = (delegate* unmanaged<int, int*, void>)Gl("glGetIntegerv");

    static void* Gl(string name)
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, name, out var f) ? (void*)f : null;
    }

    /// <summary>Whether the window has a stencil buffer and the calls were found; without them the blob discs stay.</summary>
    public bool Available { get; }

    public PlanarShadows()
    {
        if (enable == null || disable == null || clear == null || stencilFunc == null || stencilOp == null || getIntegerv == null) return;
        int bits = 0;
        const int GL_STENCIL_BITS = 0x0D57;
        getIntegerv(GL_STENCIL_BITS, &bits);
        Available = bits > 0;
    }

    /// <summary>Parts smaller than this across are left out: they add draws, not shadow.</summary>
    const float SmallestPart = 0.35f;

    /// <summary>One caster's parts: those that keep their place on it are drawn as one mesh in its own space, the
    /// ones that move on it (wheels) each on their own.</summary>
    sealed class Caster
    {
        public readonly List<MeshRenderer> Parts = new();
        public readonly List<Matrix4x4> Placed = new();
        public readonly List<bool> Shown = new();
        public readonly List<bool> Moving = new();
        public Raylib_cs.Mesh Merged;
        public bool HasMerged, Dirty = true;
        public int Rebuilds;
    }

    readonly Dictionary<GameObject, Caster> parts = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> roots = new();
    int mark = 255;
    readonly List<MeshRenderer> found = new();

    public static GameObject RootOf(GameObject o)
    {
        while (o.Parent is { } p) o = p;
        return o;
    }

    /// <summary>Collects the casters' roots for this frame (each once); true when the root takes a planar shadow
    /// (<paramref name="draw"/> false: it takes one, but it is left out of the frame).</summary>
    public bool Take(MeshRenderer caster, bool draw = true)
    {
        if (!Available) return false;
        var root = RootOf(caster.gameObject);
        if (draw && !roots.HoldsItself(root)) roots.Add(root);
        return true;
    }

    /// <summary>Lists the parts of the caster's root ahead of its first frame in view.</summary>
    public void Prepare(MeshRenderer caster)
    {
        var root = RootOf(caster.gameObject);
        CasterOf(root);
        if (roots.Capacity < parts.Count) roots.Capacity = parts.Count;
    }

    readonly List<MeshRenderer> singles = new(MostSingles);

    /// <summary>The most figures that throw their own shadow in a frame (the nearest ones are given).</summary>
    public const int MostSingles = 24;

    /// <summary>Takes a figure near the camera for this frame: its own mesh is flattened, as a truck's parts are.</summary>
    public void TakeSingle(MeshRenderer r)
    {
        if (Available && singles.Count < MostSingles) singles.Add(r);
    }

    public void Forget()
    {
        foreach (var c in parts.Values) if (c.HasMerged) Raylib_cs.Raylib.UnloadMesh(c.Merged);
        parts.Clear();
    }

    /// <summary>Draws the shadows of the roots taken this frame and clears them; <paramref name="draw"/> sends one part's
    /// mesh and <paramref name="drawMerged"/> a merged one, each placed by a matrix. Returns the draws.</summary>
    public int Draw(Vector3 sunDir, Action<MeshRenderer, Matrix4x4> draw, Action<Raylib_cs.Mesh, Matrix4x4> drawMerged)
    {
        if (roots.Count == 0 && singles.Count == 0) return 0;
        int draws = 0;
        // Light from just above the horizon would throw endless shadows.
        var l = sunDir.Y > -0.35f ? Vector3.Normalize(sunDir with { Y = -0.35f }) : sunDir;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        // Each frame marks its shadow's pixels with its own number and darkens only pixels not marked yet, so the
        // stencil needs clearing (a pass over the whole depth buffer on a software renderer) only when the numbers wrap.
        if (++mark > 255)
        {
            mark = 1;
            clear(GL_STENCIL_BUFFER_BIT);
        }
        enable(GL_STENCIL_TEST);
        stencilFunc(GL_NOTEQUAL, mark, 0xFF);
        stencilOp(GL_KEEP, GL_KEEP, GL_REPLACE);
        foreach (var root in roots)
        {
            var caster = CasterOf(root);
            var list = caster.Parts;
            Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
            float ground = float.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                bool shown = Shown(r);
                if (shown != caster.Shown[i]) { caster.Shown[i] = shown; caster.Dirty = true; }
                if (!shown) continue;
                var placed = r.gameObject.LocalToWorld * toRoot;
                if (!caster.Moving[i] && !Near(placed, caster.Placed[i])) { caster.Moving[i] = true; caster.Dirty = true; }
                caster.Placed[i] = placed;
                var (c, radius) = r.WorldSphere();
                ground = MathF.Min(ground, Lowest(r, c.Y - radius));
            }
            if (ground == float.MaxValue) continue;
            var flatten = Flatten(l, ground + 0.03f);
            if (caster.Dirty) Rebuild(caster);
            if (caster.HasMerged) { drawMerged(caster.Merged, root.LocalToWorld * flatten); draws++; }
            for (int i = 0; i < list.Count; i++)
            {
                if (!caster.Shown[i] || (caster.HasMerged && !caster.Moving[i])) continue;
                draw(list[i], list[i].gameObject.LocalToWorld * flatten);
                draws++;
            }
        }
        foreach (var r in singles)
        {
            // A figure riding on a truck is in the truck's shadow already.
            if (!Shown(r) || roots.HoldsItself(RootOf(r.gameObject))) continue;
            draw(r, r.gameObject.LocalToWorld * Flatten(l, Lowest(r, r.WorldSphere().centre.Y) + 0.03f));
            draws++;
        }
        disable(GL_STENCIL_TEST);
        stencilFunc(GL_ALWAYS, 0, 0xFF);
        roots.Clear();
        singles.Clear();
        return draws;
    }

    static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    /// <summary>Merges the shown parts that keep their place into one mesh in the caster's space (a few times at most:
    /// a caster that keeps changing draws part by part).</summary>
    static void Rebuild(Caster c)
    {
        c.Dirty = false;
        if (c.HasMerged) { Raylib_cs.Raylib.UnloadMesh(c.Merged); c.HasMerged = false; }
        if (++c.Rebuilds > 8) return;
        int verts = 0, tris = 0;
        for (int i = 0; i < c.Parts.Count; i++)
            if (c.Shown[i] && !c.Moving[i]) { verts += c.Parts[i].sharedMesh!.vertexCount; tris += c.Parts[i].sharedMesh!.TriangleSpan.Length / 3; }
        if (verts == 0 || verts > ushort.MaxValue) return;
        var m = new Raylib_cs.Mesh(verts, tris);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var idx = m.IndicesAs<ushort>();
        int at = 0, ti = 0;
        for (int i = 0; i < c.Parts.Count; i++)
        {
            if (!c.Shown[i] || c.Moving[i]) continue;
            var mesh = c.Parts[i].sharedMesh!;
            var src = mesh.VertexSpan;
            for (int k = 0; k < src.Length; k++) { v[at + k] = Vector3.Transform(src[k], c.Placed[i]); n[at + k] = Vector3.UnitY; }
            var t = mesh.TriangleSpan;
            for (int k = 0; k < t.Length; k++) idx[ti++] = (ushort)(at + t[k]);
            at += src.Length;
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        c.Merged = m;
        c.HasMerged = true;
    }

    static bool Shown(MeshRenderer r) => r.enabled && r.gameObject.ActiveInHierarchy && r.sharedMesh is not null && r.sharedMaterial is { Transparent: false };

    // The lowest corner of the part's box (its wheels' bottoms, for a truck).
    // Every point slides along the light's direction l down to the plane y = h.
    static Matrix4x4 Flatten(Vector3 l, float h)
    {
        float ax = -l.X / l.Y, az = -l.Z / l.Y;
        return new Matrix4x4(1, 0, 0, 0, ax, 0, az, 0, 0, 0, 1, 0, -ax * h, h, -az * h, 1);
    }

    static float Lowest(MeshRenderer r, float fallback)
    {
        var b = r.sharedMesh!.bounds;
        var m = r.gameObject.LocalToWorld;
        float low = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + b.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            low = MathF.Min(low, Vector3.Transform(corner, m).Y);
        }
        return low == float.MaxValue ? fallback : low;
    }

    Caster CasterOf(GameObject root)
    {
        if (parts.TryGetValue(root, out var caster)) return caster;
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        caster = new Caster();
        Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
        foreach (var r in found)
        {
            if (r.sharedMesh is not { } mesh || r.CastsBlobShadow) continue;
            var s = mesh.bounds.Size * Scale(r.gameObject.LocalToWorld);
            if (MathF.Max(s.X, MathF.Max(s.Y, s.Z)) < SmallestPart) continue;
            caster.Parts.Add(r);
            caster.Placed.Add(r.gameObject.LocalToWorld * toRoot);
            caster.Shown.Add(Shown(r));
            caster.Moving.Add(false);
        }
        parts[root] = caster;
        return caster;
    }

    static Vector3 Scale(Matrix4x4 m) => new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
}

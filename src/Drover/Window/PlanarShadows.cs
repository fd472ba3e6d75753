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
    const int GL_STENCIL_TEST = 0x0B90, GL_STENCIL_BUFFER_BIT = 0x0400, GL_EQUAL = 0x0202, GL_KEEP = 0x1E00, GL_INCR = 0x1E02, GL_ALWAYS = 0x0207;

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

    readonly Dictionary<GameObject, List<MeshRenderer>> parts = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> roots = new();
    readonly List<MeshRenderer> found = new();

    public static GameObject RootOf(GameObject o)
    {
        while (o.Parent is { } p) o = p;
        return o;
    }

    /// <summary>Collects the casters' roots for this frame (each once); true when the root takes a planar shadow.</summary>
    public bool Take(MeshRenderer caster)
    {
        if (!Available) return false;
        var root = RootOf(caster.gameObject);
        if (!roots.Contains(root)) roots.Add(root);
        return true;
    }

    public void Forget() => parts.Clear();

    /// <summary>Draws the shadows of the roots taken this frame and clears them; <paramref name="draw"/> sends one mesh placed by a matrix.</summary>
    public int Draw(Vector3 sunDir, Action<MeshRenderer, Matrix4x4> draw)
    {
        if (roots.Count == 0) return 0;
        int draws = 0;
        // Light from just above the horizon would throw endless shadows.
        var l = sunDir.Y > -0.35f ? Vector3.Normalize(sunDir with { Y = -0.35f }) : sunDir;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        clear(GL_STENCIL_BUFFER_BIT);
        enable(GL_STENCIL_TEST);
        stencilFunc(GL_EQUAL, 0, 0xFF);
        stencilOp(GL_KEEP, GL_KEEP, GL_INCR);
        foreach (var root in roots)
        {
            var list = PartsOf(root);
            float ground = float.MaxValue;
            foreach (var r in list)
            {
                if (!Shown(r)) continue;
                var (c, radius) = r.WorldSphere();
                ground = MathF.Min(ground, Lowest(r, c.Y - radius));
            }
            if (ground == float.MaxValue) continue;
            float h = ground + 0.03f;
            float ax = -l.X / l.Y, az = -l.Z / l.Y;
            // Every point slides along the sun's direction down to the plane y = h.
            var flatten = new Matrix4x4(1, 0, 0, 0, ax, 0, az, 0, 0, 0, 1, 0, -ax * h, h, -az * h, 1);
            foreach (var r in list)
            {
                if (!Shown(r)) continue;
                draw(r, r.gameObject.LocalToWorld * flatten);
                draws++;
            }
        }
        disable(GL_STENCIL_TEST);
        stencilFunc(GL_ALWAYS, 0, 0xFF);
        roots.Clear();
        return draws;
    }

    static bool Shown(MeshRenderer r) => r.enabled && r.gameObject.ActiveInHierarchy && r.sharedMesh is not null && r.sharedMaterial is { Transparent: false };

    // The lowest corner of the part's box (its wheels' bottoms, for a truck).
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

    List<MeshRenderer> PartsOf(GameObject root)
    {
        if (parts.TryGetValue(root, out var list)) return list;
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        list = new List<MeshRenderer>();
        foreach (var r in found)
        {
            if (r.sharedMesh is not { } mesh || r.CastsBlobShadow) continue;
            var s = mesh.bounds.Size * Scale(r.gameObject.LocalToWorld);
            if (MathF.Max(s.X, MathF.Max(s.Y, s.Z)) < SmallestPart) continue;
            list.Add(r);
        }
        parts[root] = list;
        return list;
    }

    static Vector3 Scale(Matrix4x4 m) => new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
}

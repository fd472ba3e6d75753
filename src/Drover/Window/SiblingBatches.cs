using System.Numerics;
using Drover.Engine;

namespace Drover.Host.Window;

/// <summary>
/// Siblings under one parent that share a material (a truck's boards and trims, a field's ground tiles) and stand in
/// the same square of the parent's space are drawn as one mesh in the parent's space. The mesh is made again when
/// one of them moves under the parent, changes mesh, hides or shows; a group that keeps changing is drawn piece by
/// piece instead.
/// </summary>
sealed unsafe class SiblingBatches : IDisposable
{
    const int MaxRebuilds = 1;

    internal sealed class Group
    {
        public required GameObject Parent;
        public required Engine.Material Material;
        public readonly List<(MeshRenderer renderer, int local, Engine.Mesh mesh, int version)> Members = new();
        public Raylib_cs.Mesh Mesh;
        public bool HasMesh;
        public int Rebuilds;
        /// <summary>Some member's vertex colours are not fully opaque.</summary>
        public bool SeeThroughColours;
        public bool Refused;
        public readonly List<MeshRenderer> Current = new();
        public bool Valid;
        public int DrawnFrame = -1;
        /// <summary>How many renderers were prepared for this group, so its lists are sized before it is first seen.</summary>
        public int Expected;
        /// <summary>Where each member's triangles start in the merged mesh's indices, in member order.</summary>
        public readonly List<int> Starts = new();
        public readonly Dictionary<MeshRenderer, int> Slots = new(ReferenceEqualityComparer.Instance);
        /// <summary>Members in view this frame (valid when <see cref="SeenFrame"/> is the frame).</summary>
        public bool[] Seen = Array.Empty<bool>();
        public int SeenFrame = -1;

        public void Size(int n)
        {
            Current.EnsureCapacity(n);
            Members.EnsureCapacity(n);
            Starts.EnsureCapacity(n);
            Slots.EnsureCapacity(n);
            if (Seen.Length < n) Seen = new bool[n];
        }

        /// <summary>Marks a member as in view this frame.</summary>
        public bool See(MeshRenderer r, int frame)
        {
            if (SeenFrame != frame)
            {
                SeenFrame = frame;
                Array.Clear(Seen, 0, Members.Count);
            }
            if (!Slots.TryGetValue(r, out int i)) return false;
            Seen[i] = true;
            return true;
        }
    }

    /// <summary>Siblings are merged only within a square of this size in the parent's space, so a level's scattered
    /// scenery stays in pieces the view can leave out.</summary>
    const float Region = 80f;

    sealed class Family
    {
        public int ScannedFrame = -1;
        public readonly List<Group> Groups = new();
        /// <summary>What each child (by its place among the parent's children) was last sorted into.</summary>
        public Slot[] Slots = Array.Empty<Slot>();

        public void Reserve(int children) => ListGrowth.GrowTo(ref Slots, children);
    }

    // A child is sorted again only when its renderer, mesh, material or placement has changed since: most children
    // of a level never change, and working out their region and looking up their group every frame was most of a
    // frame's own work here.
    struct Slot
    {
        public MeshRenderer? Renderer;
        public Engine.Mesh? Mesh;
        public Engine.Material? Material;
        public int Placement, MeshVersion;
        public Group? Group;
    }

    readonly Dictionary<(GameObject, Engine.Material, int, int), Group> groups = new();
    readonly Dictionary<GameObject, Family> families = new(ReferenceEqualityComparer.Instance);
    int frame;

    public int Frame => frame;

    public void BeginFrame() => frame++;

    /// <summary>Makes the group a renderer may be drawn with ahead of time, so that coming into view allocates nothing.</summary>
    public void Prepare(MeshRenderer r)
    {
        var parent = r.gameObject.Parent;
        var material = r.sharedMaterial;
        if (parent is null || material is null || r.sharedMesh is null) return;
        if (!families.TryGetValue(parent, out var family)) families[parent] = family = new Family();
        family.Reserve(parent.ChildCount);
        var g = GroupFor(parent, family, r, material);
        g.Expected = Math.Min(g.Expected + 1, parent.ChildCount);
        g.Size(g.Expected);
        // A figure walks: the groups of the squares around its own are made too, so that walking into one (often
        // first seen from the photo camera) makes nothing new.
        if (r.sharedMesh.Kin.Length == 0) return;
        var (x, z) = RegionOf(r);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                if (dx != 0 || dz != 0) GroupAt(parent, family, material, x + dx, z + dz).Size(g.Expected);
    }

    /// <summary>The group a visible opaque renderer is drawn with; null when it is drawn on its own.</summary>
    public Group? Of(MeshRenderer r)
    {
        var parent = r.gameObject.Parent;
        var material = r.sharedMaterial;
        if (parent is null || material is null || r.sharedMesh is null) return null;
        if (!families.TryGetValue(parent, out var family)) families[parent] = family = new Family();
        if (family.ScannedFrame != frame)
        {
            family.ScannedFrame = frame;
            Scan(parent, family);
        }
        var (x, z) = RegionOf(r);
        if (!groups.TryGetValue((parent, material, x, z), out var g) || g.Refused) return null;
        return g.Valid ? g : null;
    }

    // The group of the parent's children in the renderer's material and region, made when first asked for.
    Group GroupFor(GameObject parent, Family family, MeshRenderer r, Engine.Material material)
    {
        var (x, z) = RegionOf(r);
        return GroupAt(parent, family, material, x, z);
    }

    Group GroupAt(GameObject parent, Family family, Engine.Material material, int x, int z)
    {
        if (!groups.TryGetValue((parent, material, x, z), out var g))
        {
            g = new Group { Parent = parent, Material = material };
            groups[(parent, material, x, z)] = g;
            family.Groups.Add(g);
        }
        return g;
    }

    static (int x, int z) RegionOf(MeshRenderer r)
    {
        var centre = Vector3.Transform(r.sharedMesh!.bounds.Center, r.gameObject.LocalMatrix);
        return ((int)Math.Clamp(MathF.Floor(centre.X / Region), -1e6f, 1e6f), (int)Math.Clamp(MathF.Floor(centre.Z / Region), -1e6f, 1e6f));
    }

    // The parent's children are sorted into their groups once a frame, in child order; each group is then checked.
    void Scan(GameObject parent, Family family)
    {
        foreach (var g in family.Groups) g.Current.Clear();
        int count = parent.ChildCount;
        family.Reserve(count);
        for (int i = 0; i < count; i++)
        {
            var child = parent.GetChild(i);
            if (!child.ActiveInHierarchy || child.DestroyPending) continue;
            var r = child.GetComponent<MeshRenderer>();
            if (r is null || !r.enabled || r.sharedMesh is not { } mesh || r.sharedMaterial is not { } material) continue;
            ref var slot = ref family.Slots[i];
            int placement = child.LocalPlacementVersion;
            if (slot.Group is null || !ReferenceEquals(slot.Renderer, r) || !ReferenceEquals(slot.Mesh, mesh) || slot.MeshVersion != mesh.Version
                || !ReferenceEquals(slot.Material, material) || slot.Placement != placement)
            {
                var g = GroupFor(parent, family, r, material);
                slot = new Slot { Renderer = r, Mesh = mesh, Material = material, Placement = placement, MeshVersion = mesh.Version, Group = g };
            }
            slot.Group.Current.Add(r);
        }
        foreach (var g in family.Groups) g.Valid = !g.Refused && Check(g);
    }

    static bool Check(Group g)
    {
        var current = g.Current;
        if (current.Count < 2) return false;
        bool same = current.Count == g.Members.Count;
        for (int i = 0; same && i < current.Count; i++)
        {
            var m = g.Members[i];
            var r = current[i];
            same = ReferenceEquals(m.renderer, r) && m.local == r.gameObject.LocalPlacementVersion && ReferenceEquals(m.mesh, r.sharedMesh) && m.version == r.sharedMesh!.Version;
        }
        if (same && g.HasMesh) return true;
        if (g.HasMesh) { Raylib_cs.Raylib.UnloadMesh(g.Mesh); g.HasMesh = false; }
        if (++g.Rebuilds > MaxRebuilds) { g.Refused = true; return false; }
        g.Members.Clear();
        foreach (var r in current) g.Members.Add((r, r.gameObject.LocalPlacementVersion, r.sharedMesh!, r.sharedMesh!.Version));
        return Build(g);
    }

    static bool Build(Group g)
    {
        int verts = 0, tris = 0;
        bool colours = false;
        foreach (var (r, _, mesh, _) in g.Members)
        {
            verts += mesh.vertexCount;
            tris += mesh.TriangleSpan.Length / 3;
            colours |= mesh.HasVertexColors;
        }
        if (verts > ushort.MaxValue) { g.Refused = true; return false; }
        var rm = new Raylib_cs.Mesh(verts, tris);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        if (colours) rm.AllocColors();
        var v = rm.VerticesAs<Vector3>();
        var n = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var idx = rm.IndicesAs<ushort>();
        var col = colours ? rm.ColorsAs<byte>() : default;
        g.SeeThroughColours = false;
        g.Size(g.Members.Count);
        g.Starts.Clear();
        g.Slots.Clear();
        g.SeenFrame = -1;
        int at = 0, ti = 0;
        foreach (var (r, _, mesh, _) in g.Members)
        {
            g.Slots[r] = g.Starts.Count;
            g.Starts.Add(ti);
            var local = r.gameObject.LocalMatrix;
            var basis = local;
            basis.Translation = Vector3.Zero;
            Matrix4x4.Invert(basis, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var src = mesh.VertexSpan;
            var normals = mesh.NormalSpan;
            var meshUv = mesh.UvSpan;
            var meshColours = mesh.ColorSpan;
            bool hasUv = mesh.HasUv;
            bool hasColours = mesh.HasVertexColors;
            for (int i = 0; i < src.Length; i++)
            {
                v[at + i] = Vector3.Transform(src[i], local);
                var nn = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
                n[at + i] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[at + i] = hasUv ? meshUv[i] : Vector2.Zero;
                if (colours)
                {
                    var c = hasColours ? meshColours[i] : Engine.Color.White;
                    int o = (at + i) * 4;
                    col[o] = c.R; col[o + 1] = c.G; col[o + 2] = c.B; col[o + 3] = c.A;
                    g.SeeThroughColours |= c.A != 255;
                }
            }
            // A mirroring placement turns faces inside out; their winding is swapped back.
            bool flip = local.GetDeterminant() < 0;
            var t = mesh.TriangleSpan;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                idx[ti++] = (ushort)(at + t[i]);
                idx[ti++] = (ushort)(at + (flip ? t[i + 2] : t[i + 1]));
                idx[ti++] = (ushort)(at + (flip ? t[i + 1] : t[i + 2]));
            }
            at += src.Length;
        }
        Raylib_cs.Raylib.UploadMesh(ref rm, false);
        LeanGpu.DropCpuCopy(ref rm);
        g.Mesh = rm;
        g.HasMesh = true;
        return true;
    }

    /// <summary>Frees the merged meshes of parents that are gone with an unloaded scene, so loading levels again and
    /// again does not pile them up.</summary>
    public void ForgetDestroyed()
    {
        foreach (var (key, g) in groups)
        {
            if (!g.Parent.IsDestroyed) continue;
            if (g.HasMesh) Raylib_cs.Raylib.UnloadMesh(g.Mesh);
            groups.Remove(key);
        }
        foreach (var (parent, _) in families) if (parent.IsDestroyed) families.Remove(parent);
    }

    public void Dispose()
    {
        foreach (var g in groups.Values) if (g.HasMesh) Raylib_cs.Raylib.UnloadMesh(g.Mesh);
        groups.Clear();
        families.Clear();
    }
}

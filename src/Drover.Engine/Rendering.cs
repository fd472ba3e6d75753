using System.Numerics;
using System.Runtime.InteropServices;

namespace Drover.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color Rgb(int hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
    public static Color Rgba(int hex, byte alpha) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, alpha);
    public Color WithAlpha(byte a) => this with { A = a };
    public Color Scale(float f) => new(Sat(R * f), Sat(G * f), Sat(B * f), A);
    public static Color Mix(Color a, Color b, float t) =>
        new(Sat(a.R + (b.R - a.R) * t), Sat(a.G + (b.G - a.G) * t), Sat(a.B + (b.B - a.B) * t), Sat(a.A + (b.A - a.A) * t));
    static byte Sat(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
}

/// <summary>An RGBA image made by code. Bump <see cref="Version"/> after changing pixels.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; set; }
    /// <summary>Nearest-neighbour sampling for a crisp, flat look.</summary>
    public bool Pixelated { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Func<int, int, Color> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, shade(x, y));
        Version++;
    }
}

/// <summary>How a surface looks: a colour tint, an optional texture with offset and tiling.</summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name;
        color_ = color;
        mainTexture = texture;
    }

    Color color_;
    public string Name { get; }
    public Color color { get => color_; set => color_ = value; }
    public Texture? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Drawn without light (sky cards, markers, glowing arrows).</summary>
    public bool Unlit;
    /// <summary>Drawn with alpha blending, after opaque surfaces.</summary>
    public bool Transparent;
    /// <summary>
    /// Order among the solid surfaces: lower first, and near to far within one. Surfaces that things stand on (roads,
    /// then the ground) come after what stands on them, so the pixels those things cover are not shaded twice.
    /// </summary>
    public int renderQueue = Geometry;

    /// <summary>The solid surfaces' order unless told otherwise.</summary>
    public const int Geometry = 2000;

    /// <summary>Sets the offset of a texture property; "_MainTex" is the main texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? mainTextureOffset : Vector2.Zero;

    public Material Clone() => new(Name, color_, mainTexture)
    {
        mainTextureOffset = mainTextureOffset, mainTextureScale = mainTextureScale, Unlit = Unlit, Transparent = Transparent, renderQueue = renderQueue,
    };
}

public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;
}

/// <summary>Triangles with positions, normals, texture coordinates and optional vertex colours.</summary>
public sealed class Mesh
{
    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Color[]? colors;
    ushort[] tris = Array.Empty<ushort>();
    // A kept mesh's data, outside the collector's heap; the arrays above are then empty.
    KeptMeshData? kept;

    public Mesh(string name) => Name = name;

    public string Name { get; }

    /// <summary>The meshes shown in turn in this one's place (a figure's poses), kept on the graphics side with it.</summary>
    public Mesh[] Kin { get; set; } = Array.Empty<Mesh>();

    // The array properties hand out a kept mesh's data as copies; writing one turns it back into arrays.
    public Vector3[] Normals { get => kept is null ? normals : kept.Normals.ToArray(); set { Unkeep(); normals = value; } }
    public Vector2[] Uv { get => kept is null ? uv : kept.Uv.ToArray(); set { Unkeep(); uv = value; } }
    public Color[]? Colors { get => kept is null ? colors : ColorsCopy(); set { Unkeep(); colors = value; } }
    public ushort[] Triangles { get => kept is null ? tris : kept.Triangles.ToArray(); set { Unkeep(); tris = value; } }
    public Bounds bounds { get => bounds_; private set { bounds_ = value; BoundsVersion++; } }
    Bounds bounds_;
    /// <summary>Bumped when the bounds change, so the renderers' spatial index refreshes.</summary>
    internal int BoundsVersion { get; private set; }
    /// <summary>Bumped when vertices change, so the host re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>A copy of the vertex array; assign to write it back.</summary>
    public Vector3[] vertices
    {
        get => VertexSpan.ToArray();
        set { Unkeep(); verts = value; Version++; }
    }

    /// <summary>The vertices as stored, for readers that do not change them.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => kept is null ? verts : kept.Vertices;
    /// <summary>The mesh's data as it is stored, for readers (the uploader, the merger, the builders).</summary>
    public ReadOnlySpan<Vector3> NormalSpan => kept is null ? normals : kept.Normals;
    public ReadOnlySpan<Vector2> UvSpan => kept is null ? uv : kept.Uv;
    /// <summary>Empty when the mesh has no colour per vertex.</summary>
    public ReadOnlySpan<Color> ColorSpan => kept is null ? colors : kept.Colors;
    public ReadOnlySpan<ushort> TriangleSpan => kept is null ? tris : kept.Triangles;
    /// <summary>Whether every vertex has its own colour.</summary>
    public bool HasVertexColors => ColorSpan.Length == vertexCount && vertexCount > 0;
    /// <summary>Whether every vertex has its own texture coordinate.</summary>
    public bool HasUv => UvSpan.Length == vertexCount;
    public int vertexCount => kept?.VertexCount ?? verts.Length;
    /// <summary>Whether the data lives outside the collector's heap (see <see cref="BuildKept"/>).</summary>
    public bool IsKept => kept is not null;

    /// <summary>Copies vertices into a caller's buffer of the same length, without allocating.</summary>
    public void CopyVerticesTo(Vector3[] destination) => VertexSpan.CopyTo(destination);

    /// <summary>Writes vertices from a caller's buffer, without allocating when the length is unchanged.</summary>
    public void SetVertices(Vector3[] source)
    {
        Unkeep();
        if (source.Length != verts.Length) verts = new Vector3[source.Length];
        Array.Copy(source, verts, source.Length);
        Version++;
    }

    public void RecalculateBounds()
    {
        var v = VertexSpan;
        if (v.Length == 0) { bounds = default; return; }
        var min = v[0];
        var max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        bounds = new Bounds((min + max) / 2, max - min);
    }

    public void RecalculateNormals()
    {
        Unkeep();
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        normals = n;
        Version++;
    }

    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            verts = VertexSpan.ToArray(),
            normals = NormalSpan.ToArray(),
            uv = UvSpan.ToArray(),
            colors = ColorsCopy(),
            tris = kept is null ? tris : TriangleSpan.ToArray(),
        };
        m.bounds = bounds;
        return m;
    }

    // The colours as a new array (none when the mesh has none).
    Color[]? ColorsCopy() => kept is null ? (Color[]?)colors?.Clone() : kept.HasColors ? kept.Colors.ToArray() : null;

    // Before a kept mesh changes, its data comes back into arrays.
    void Unkeep()
    {
        if (kept is not { } k) return;
        verts = k.Vertices.ToArray();
        normals = k.Normals.ToArray();
        uv = k.Uv.ToArray();
        colors = ColorsCopy();
        tris = k.Triangles.ToArray();
        kept = null;
        k.Free();
    }

    /// <summary>Builds a mesh from arrays; bounds are computed.</summary>
    public static Mesh Build(string name, Vector3[] v, Vector3[] n, Vector2[] uv, ushort[] tris, Color[]? colors = null)
    {
        var m = new Mesh(name) { verts = v, normals = n, uv = uv, tris = tris, colors = colors };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Builds a mesh whose data is copied outside the collector's heap, for meshes made once and kept for the
    /// process (a level's baked scenery and ground): tens of megabytes the collector would otherwise mark and copy
    /// at every collection, in the middle of a level load. Reads are the same; a write turns it back into arrays.
    /// The block is never freed otherwise (a finalizer could free it while a reader still holds a span of it), so
    /// a mesh that is not kept for the process is built with <see cref="Build"/>.
    /// </summary>
    public static Mesh BuildKept(string name, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> uv, ReadOnlySpan<ushort> tris, ReadOnlySpan<Color> colors = default)
    {
        var m = new Mesh(name) { kept = new KeptMeshData(v, n, uv, tris, colors) };
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>One block of unmanaged memory holding a kept mesh's vertices, normals, coordinates, colours and corners.</summary>
internal sealed unsafe class KeptMeshData
{
    byte* block;
    readonly int normalsAt, uvAt, colorsAt, trianglesAt;
    public readonly int VertexCount, NormalCount, UvCount, ColorCount, CornerCount;

    public KeptMeshData(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> uv, ReadOnlySpan<ushort> tris, ReadOnlySpan<Color> colors)
    {
        (VertexCount, NormalCount, UvCount, ColorCount, CornerCount) = (v.Length, n.Length, uv.Length, colors.Length, tris.Length);
        // Each part starts on a 16-byte boundary.
        static int Up(int bytes) => (bytes + 15) & ~15;
        normalsAt = Up(v.Length * sizeof(Vector3));
        uvAt = normalsAt + Up(n.Length * sizeof(Vector3));
        colorsAt = uvAt + Up(uv.Length * sizeof(Vector2));
        trianglesAt = colorsAt + Up(colors.Length * sizeof(Color));
        nuint size = (nuint)(trianglesAt + Up(tris.Length * sizeof(ushort)));
        block = (byte*)NativeMemory.AlignedAlloc(size == 0 ? 16 : size, 16);
        v.CopyTo(new Span<Vector3>(block, VertexCount));
        n.CopyTo(new Span<Vector3>(block + normalsAt, NormalCount));
        uv.CopyTo(new Span<Vector2>(block + uvAt, UvCount));
        colors.CopyTo(new Span<Color>(block + colorsAt, ColorCount));
        tris.CopyTo(new Span<ushort>(block + trianglesAt, CornerCount));
    }

    public ReadOnlySpan<Vector3> Vertices => new(Live, VertexCount);
    public ReadOnlySpan<Vector3> Normals => new(Live + normalsAt, NormalCount);
    public ReadOnlySpan<Vector2> Uv => new(Live + uvAt, UvCount);
    public ReadOnlySpan<Color> Colors => new(Live + colorsAt, ColorCount);
    public ReadOnlySpan<ushort> Triangles => new(Live + trianglesAt, CornerCount);
    public bool HasColors => ColorCount > 0;

    byte* Live => block != null ? block : throw new ObjectDisposedException(nameof(KeptMeshData));

    /// <summary>Frees the block once its mesh has taken its data back into arrays.</summary>
    public void Free()
    {
        if (block == null) return;
        NativeMemory.AlignedFree(block);
        block = null;
    }
}

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component, IGridItem
{
    Mesh? shared;
    bool ownsMesh;
    Material? material;
    bool ownsMaterial;
    readonly GridSlot slot = new();
    internal int boundsVersion;

    public bool enabled = true;
    /// <summary>Drawn only while the camera is at least this far from the object's place and nearer than <see cref="drawUntil"/>
    /// (metres): a near and a far version of one thing hand over at one distance.</summary>
    public float drawFrom, drawUntil = float.PositiveInfinity;
    /// <summary>Throws a soft round shadow on the ground below.</summary>
    public bool CastsBlobShadow;
    /// <summary>Throws its own shape's sun shadow on the ground under it while near the camera (a figure, an animal).</summary>
    public bool CastsSunShadow;

    GridSlot IGridItem.Slot => slot;

    /// <summary>The mesh as the scene gave it, possibly shared with other objects.</summary>
    public Mesh? sharedMesh { get => shared; set { shared = value; ownsMesh = false; Touched(); } }

    /// <summary>This object's own mesh instance (copied from the shared one on first use).</summary>
    public Mesh? mesh
    {
        get
        {
            if (shared is not null && !ownsMesh) { shared = shared.Clone(); ownsMesh = true; Touched(); }
            return shared;
        }
    }

    /// <summary>The material as the scene gave it; changing it changes everything drawn with it.</summary>
    public Material? sharedMaterial { get => material; set { material = value; ownsMaterial = false; } }

    /// <summary>This renderer's own material instance.</summary>
    public Material? OwnMaterial
    {
        get
        {
            if (material is not null && !ownsMaterial) { material = material.Clone(); ownsMaterial = true; }
            return material;
        }
    }

    /// <summary>The mesh's bounding sphere in the world.</summary>
    public (Vector3 centre, float radius) WorldSphere()
    {
        var b = shared?.bounds ?? default;
        var world = gameObject.LocalToWorld;
        var centre = Vector3.Transform(b.Center, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (centre, new Vector3(b.Size.X * sx, b.Size.Y * sy, b.Size.Z * sz).Length() / 2);
    }

    /// <summary>The blob shadow's disc on the ground: its centre, its radius across and its heading.</summary>
    public (Vector3 centre, float radius) ShadowDisc()
    {
        var p = gameObject.Position;
        var b = shared?.bounds ?? default;
        var s = gameObject.LocalScale;
        float radius = MathF.Max(b.Size.X * s.X, b.Size.Z * s.Z) * 1.25f;
        return (new Vector3(p.X, RenderState.ShadowHeight, p.Z), radius);
    }

    void Touched()
    {
        if (gameObject_ is not null) Runtime.Rendering.grid.Touch(this);
    }

    protected internal override void OnPlacementChanged() => Runtime.Rendering.grid.Touch(this);

    internal override void EngineEnable()
    {
        Runtime.Rendering.renderers.Add(this);
        Runtime.Rendering.grid.Add(this);
        if (Runtime.Rendering.KeepShown) Runtime.Rendering.shownSince.AddClearingOld(this);
    }

    internal override void EngineDisable()
    {
        Runtime.Rendering.renderers.Remove(this);
        Runtime.Rendering.grid.Remove(this);
    }
}

/// <summary>A camera. Of the shown cameras the one with the highest depth renders; on a tie, the one shown last.</summary>
public sealed class Camera : Component
{
    internal long shownStamp;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public bool enabled = true;

    internal override void EngineEnable()
    {
        shownStamp = ++Runtime.Rendering.cameraStamp;
        Runtime.Rendering.cameras.Add(this);
    }

    internal override void EngineDisable() => Runtime.Rendering.cameras.RemoveItself(this);
}

/// <summary>What the host needs to draw a frame: the renderers, the rendering camera and the scene's light and fog.</summary>
public sealed class RenderState
{
    /// <summary>Height of blob shadows, just above the road surface (0.04).</summary>
    public const float ShadowHeight = 0.07f;
    const float Square = 32f;

    readonly Runtime runtime;
    internal readonly ComponentList<MeshRenderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly SpatialGrid<MeshRenderer> grid = new(Square, BoxOf);
    internal readonly List<MeshRenderer> shownSince = new();
    readonly List<MeshRenderer> near = new();
    readonly List<MeshRenderer> stale = new();
    internal long cameraStamp;

    internal RenderState(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Whether renderers being shown are kept for <see cref="TakeShown"/> (a host that draws sets it).</summary>
    public bool KeepShown { get; set; }

    /// <summary>Room for this many more renderers shown, so that showing them while the scene plays allocates nothing.</summary>
    internal void Reserve(int more)
    {
        renderers.Reserve(renderers.Count + more);
        // Binned now rather than at the first view, so that the room made below is left for what comes later.
        grid.Refresh();
        grid.Reserve(32, more);
        if (near.Capacity < renderers.Count + more) near.Capacity = renderers.Count + more;
        // Figures change their meshes (poses) as they walk: after frames skipped undrawn, all of a herd's at once.
        int changing = Math.Min(renderers.Count + more, 2048);
        if (stale.Capacity < changing) stale.Capacity = changing;
        if (KeepShown && shownSince.Capacity < more) shownSince.Capacity = more;
    }

    /// <summary>
    /// Room for the renderers of something the scene shows later around a point (a truck at its start, with the best
    /// run's ghost beside it), so that the frame it appears in and the drive after allocate nothing.
    /// </summary>
    public void ReserveAround(Vector3 centre, float radius, GameObject shownLater, int copies = 1)
    {
        int n = 0;
        Count(shownLater);
        var r = new Vector3(radius);
        grid.ReserveAround(centre - r, centre + r, n * copies);
        if (near.Capacity < near.Count + n * copies) near.Capacity = near.Count + n * copies;

        void Count(GameObject o)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) if (components[i] is MeshRenderer) n++;
            for (int i = 0; i < o.ChildCount; i++) Count(o.GetChild(i));
        }
    }

    /// <summary>Renderers shown since the last call (some may be hidden again), so a host can prepare their meshes ahead of drawing.</summary>
    public void TakeShown(List<MeshRenderer> into)
    {
        into.AddRange(shownSince);
        shownSince.Clear();
    }

    /// <summary>Squares of the renderers' index, and renderers tested every frame (too big for it, or moving), for measuring.</summary>
    public (int squares, int loose) IndexSize => (grid.CellCount, grid.LooseCount);

    // A renderer's box covers its mesh and the shadow it may throw.
    static (Vector3 min, Vector3 max) BoxOf(MeshRenderer r)
    {
        r.boundsVersion = r.sharedMesh?.BoundsVersion ?? 0;
        var (c, radius) = r.WorldSphere();
        var (sc, sr) = r.ShadowDisc();
        sr *= 1.2f;
        var min = Vector3.Min(c - new Vector3(radius), sc - new Vector3(sr, 0, sr));
        var max = Vector3.Max(c + new Vector3(radius), sc + new Vector3(sr, 0, sr));
        return (min, max);
    }

    /// <summary>
    /// The shown renderers the camera sees (enabled, with a mesh and a material, their bounding sphere in the cone),
    /// and the shown blob-shadow casters whose disc is in it; only renderers near the view are visited.
    /// </summary>
    public void Cull(in ViewCone cone, List<MeshRenderer> visible, List<MeshRenderer> shadowCasters)
    {
        near.Clear();
        grid.Query(cone, near);
        for (int i = 0; i < near.Count; i++)
        {
            var r = near[i];
            if (!r.enabled) continue;
            if (r.sharedMesh is { } m && m.BoundsVersion != r.boundsVersion) stale.AddClearingOld(r);
            if (r.CastsBlobShadow)
            {
                var (sc, sr) = r.ShadowDisc();
                if (cone.Sees(sc, sr * 1.2f)) shadowCasters.AddClearingOld(r);
            }
            if (r.sharedMesh is null || r.sharedMaterial is null) continue;
            var (c, radius) = r.WorldSphere();
            if (r.drawFrom > 0 || r.drawUntil < float.PositiveInfinity)
            {
                float d = Vector3.Distance(r.gameObject.Position, cone.Eye);
                if (d < r.drawFrom || d >= r.drawUntil) continue;
            }
            if (cone.Sees(c, radius)) visible.AddClearingOld(r);
        }
        // A mesh that changed shape is binned again for the next frame.
        for (int i = 0; i < stale.Count; i++) grid.Touch(stale[i]);
        stale.Clear();
    }
    public IReadOnlyList<Camera> Cameras => cameras;
    public RenderSettings Settings { get; private set; } = new();

    /// <summary>The camera that renders: highest depth among shown cameras, then the one shown most recently.</summary>
    public Camera? RenderingCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.enabled) continue;
                if (best is null || c.depth > best.depth || (c.depth == best.depth && c.shownStamp > best.shownStamp)) best = c;
            }
            return best;
        }
    }

    internal void ResetForScene()
    {
        Settings = new RenderSettings();
        grid.DropRemoved();
        // Squares for what the scene shows later (a truck at the end of an opening, dust), made while it loads.
        grid.Reserve(32);
    }
}

/// <summary>A scene's sky, sun, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color SkyTop = Color.Rgb(0x5BA8F0);
    public Color SkyHorizon = Color.Rgb(0xCFE8FA);
    public Color Ambient = Color.Rgb(0x8C96AA);
    public Color SunColor = Color.Rgb(0xFFF4E0);
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public bool Fog = true;
    public Color FogColor = Color.Rgb(0xCFE8FA);
    /// <summary>Fog start and end as fractions of the rendering camera's far clip plane.</summary>
    public float FogStart = 0.55f;
    public float FogEnd = 0.95f;
    public bool Draw3D = true;
    /// <summary>The land drawn on out to the horizon past the far clip (hazy plain and hills), in this colour; none when clear.</summary>
    public Color HorizonColor;
    /// <summary>The height of that distant land.</summary>
    public float HorizonHeight;
    /// <summary>What that land is like as it runs out to the horizon.</summary>
    public HorizonShape HorizonShape;
    /// <summary>On a coast: the heading the sea lies towards (degrees; 0 is +Z, 90 is +X).</summary>
    public float HorizonSeaBearing;
}

/// <summary>The kind of land beyond a level: hills, mountains, desert dunes, or a coast with the sea to the horizon.</summary>
public enum HorizonShape { Hills, Mountains, Dunes, Coast }

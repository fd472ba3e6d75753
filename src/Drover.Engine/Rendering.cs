using System.Numerics;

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

    /// <summary>Sets the offset of a texture property; "_MainTex" is the main texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? mainTextureOffset : Vector2.Zero;

    public Material Clone() => new(Name, color_, mainTexture)
    {
        mainTextureOffset = mainTextureOffset, mainTextureScale = mainTextureScale, Unlit = Unlit, Transparent = Transparent,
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

    public Mesh(string name) => Name = name;

    public string Name { get; }
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    public Color[]? Colors { get; set; }
    public ushort[] Triangles { get; set; } = Array.Empty<ushort>();
    public Bounds bounds { get => bounds_; private set { bounds_ = value; BoundsVersion++; } }
    Bounds bounds_;
    /// <summary>Bumped when the bounds change, so the renderers' spatial index refreshes.</summary>
    internal int BoundsVersion { get; private set; }
    /// <summary>Bumped when vertices change, so the host re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>A copy of the vertex array; assign to write it back.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])verts.Clone();
        set { verts = value; Version++; }
    }

    /// <summary>The vertex array itself, for readers that do not change it.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => verts;
    /// <summary>The mesh's data as it is stored, for readers (the uploader, the merger, the builders).</summary>
    public ReadOnlySpan<Vector3> NormalSpan => Normals;
    public ReadOnlySpan<Vector2> UvSpan => Uv;
    /// <summary>Empty when the mesh has no colour per vertex.</summary>
    public ReadOnlySpan<Color> ColorSpan => Colors;
    public ReadOnlySpan<ushort> TriangleSpan => Triangles;
    /// <summary>Whether every vertex has its own colour (and texture coordinate).</summary>
    public bool HasVertexColors => ColorSpan.Length == vertexCount && vertexCount > 0;
    public bool HasUv => UvSpan.Length == vertexCount;
    public int vertexCount => verts.Length;

    /// <summary>Copies vertices from a caller's buffer of the same length, without allocating.</summary>
    public void CopyVerticesTo(Vector3[] destination) => Array.Copy(verts, destination, verts.Length);

    /// <summary>Writes vertices from a caller's buffer, without allocating when the length is unchanged.</summary>
    public void SetVertices(Vector3[] source)
    {
        if (source.Length != verts.Length) verts = new Vector3[source.Length];
        Array.Copy(source, verts, source.Length);
        Version++;
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { bounds = default; return; }
        var min = verts[0];
        var max = verts[0];
        for (int i = 1; i < verts.Length; i++) { min = Vector3.Min(min, verts[i]); max = Vector3.Max(max, verts[i]); }
        bounds = new Bounds((min + max) / 2, max - min);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        Normals = n;
        Version++;
    }

    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            verts = (Vector3[])verts.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Uv = (Vector2[])Uv.Clone(),
            Colors = Colors is null ? null : (Color[])Colors.Clone(),
            Triangles = Triangles,
        };
        m.bounds = bounds;
        return m;
    }

    /// <summary>Builds a mesh from arrays; bounds are computed.</summary>
    public static Mesh Build(string name, Vector3[] v, Vector3[] n, Vector2[] uv, ushort[] tris, Color[]? colors = null)
    {
        var m = new Mesh(name) { verts = v, Normals = n, Uv = uv, Triangles = tris, Colors = colors };
        m.RecalculateBounds();
        return m;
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
    /// <summary>Throws a soft round shadow on the ground below.</summary>
    public bool CastsBlobShadow;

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

    internal override void EngineDisable() => Runtime.Rendering.cameras.Remove(this);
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
}

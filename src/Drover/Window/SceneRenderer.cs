using System.Numerics;
using Drover.Engine;
using Raylib_cs;
using EColor = Drover.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Drover.Host.Window;

/// <summary>
/// Draws the runtime's 3D objects from the rendering camera. The world reads as in most game engines:
/// +X right, +Y up, +Z forward (the view is mirrored in X to get there from OpenGL's right-handed space).
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly Runtime runtime;
    readonly Shader shader;
    Raylib_cs.Material material;
    readonly Dictionary<Engine.Mesh, (Raylib_cs.Mesh mesh, int version)> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Texture, (Texture2D tex, int version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> visible = new();
    readonly List<MeshRenderer> shadows = new();
    readonly List<DrawItem> opaque = new();
    readonly SiblingBatches batches = new();
    readonly List<DrawItem> transparent = new();
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    Uniforms lastUniforms;
    bool hasUniforms;
    readonly Raylib_cs.Mesh shadowDisc;
    readonly int locSunDir, locSunColor, locAmbient, locFogColor, locFogRange, locViewPos, locUnlit, locUvOffset, locUvScale;

    public SceneRenderer(Runtime runtime)
    {
        this.runtime = runtime;
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        locSunDir = Raylib.GetShaderLocation(shader, "sunDir");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locUvOffset = Raylib.GetShaderLocation(shader, "uvOffset");
        locUvScale = Raylib.GetShaderLocation(shader, "uvScale");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        shadowDisc = Raylib.GenMeshPoly(20, 0.5f);
        runtime.Rendering.KeepShown = true;
        runtime.Rendering.TakeShown(justShown);
        // What is shown already is prepared on the first frame.
        justShown.Clear();
        justShown.AddRange(runtime.Rendering.Renderers);
        pendingAtStart = true;
        runtime.Scenes.Loaded += _ => sceneLoaded = true;
    }

    bool sceneLoaded = true;
    readonly List<MeshRenderer> everyRenderer = new();

    public bool ShowVolumes { get; set; }

    /// <summary>Draws the sky and the 3D view; false when nothing 3D is shown.</summary>
    public void Draw(int width, int height)
    {
        Prepare();
        var settings = runtime.Rendering.Settings;
        // An opaque sky needs no blending over the cleared screen, which spares the renderer reading it back.
        bool solidSky = settings.SkyTop.A == 255 && settings.SkyHorizon.A == 255;
        if (solidSky) Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, height, Rc(settings.SkyTop), Rc(settings.SkyHorizon));
        if (solidSky)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (!settings.Draw3D) return;
        var cam = runtime.Rendering.RenderingCamera;
        if (cam is null) return;

        var go = cam.gameObject;
        var pos = go.Position;
        var rot = go.Rotation;
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + Vector3.Transform(Vector3.UnitZ, rot),
            Up = Vector3.Transform(Vector3.UnitY, rot),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        float far = cam.farClipPlane;

        var sunDir = Vector3.Normalize(settings.SunDirection);
        Raylib.SetShaderValue(shader, locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunColor, V3(settings.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, V3(settings.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, V3(settings.FogColor), ShaderUniformDataType.Vec3);
        var range = settings.Fog ? new Vector2(far * settings.FogStart, far * settings.FogEnd) : new Vector2(1e6f, 2e6f);
        Raylib.SetShaderValue(shader, locFogRange, range, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locViewPos, pos, ShaderUniformDataType.Vec3);

        Raylib.BeginMode3D(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0); // mirrored view: front faces now wind the other way

        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float tanV = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2);
        float aspect = height > 0 ? (float)width / height : 16f / 9f;
        // The view cone through the screen's corners, a little wider so nothing pops at the edges.
        float coneHalf = MathF.Atan(tanV * MathF.Sqrt(1 + aspect * aspect)) + 0.05f;
        visible.Clear();
        shadows.Clear();
        runtime.Rendering.Cull(new ViewCone(pos, forward, far, coneHalf), visible, shadows);

        opaque.Clear();
        transparent.Clear();
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            var mat = r.sharedMaterial!;
            float dist = Vector3.Distance(r.WorldSphere().centre, pos);
            if (mat.Transparent) transparent.Add(new DrawItem(r, 0, -dist));
            else opaque.Add(new DrawItem(r, SortKey(mat, dist), dist));
        }
        // Near to far in coarse bands (so the fragments behind are rejected early), by texture and material within a band.
        opaque.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Depth.CompareTo(b.Depth));
        transparent.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        lastUniforms = default;
        hasUniforms = false;
        batches.BeginFrame();
        int draws = 0;
        blending = true;
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i].Renderer;
            var group = batches.Of(r);
            if (group is null)
            {
                Blend(!Solid(r.sharedMaterial!, r.sharedMesh!));
                DrawOne(r);
                draws++;
                continue;
            }
            if (group.DrawnFrame == batches.Frame) continue;
            group.DrawnFrame = batches.Frame;
            var mat = group.Material;
            Blend(group.SeeThroughColours || !SolidMaterial(mat));
            SetUniforms(mat.color, mat.mainTextureOffset, mat.mainTextureScale, mat.Unlit, mat.mainTexture);
            Raylib.DrawMesh(group.Mesh, material, Matrix4x4.Transpose(group.Parent.LocalToWorld));
            draws++;
        }
        Drawn = opaque.Count + transparent.Count;
        DrawCalls = draws + transparent.Count;

        Blend(true);
        // Soft shadows and see-through surfaces after the solid world.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < shadows.Count; i++)
        {
            var r = shadows[i];
            var (at, radius) = r.ShadowDisc();
            var m = Matrix4x4.CreateScale(radius, 1, radius * 1.2f) * Matrix4x4.CreateFromYawPitchRoll(r.gameObject.EulerAngles.Y * MathUtil.Deg2Rad, 0, 0) * Matrix4x4.CreateTranslation(at);
            SetUniforms(new EColor(0, 0, 0, 90), Vector2.Zero, Vector2.One, unlit: true, null);
            Raylib.DrawMesh(shadowDisc, material, Matrix4x4.Transpose(m));
        }
        for (int i = 0; i < transparent.Count; i++) DrawOne(transparent[i].Renderer);
        Rlgl.EnableDepthMask();

        if (ShowVolumes)
        {
            foreach (var c in runtime.Triggers.Colliders)
            {
                if (!c.isTrigger || !c.IsLive) continue;
                var box = c.WorldBox();
                var m = Matrix4x4.CreateScale(box.HalfExtents * 2) * new Matrix4x4(
                    box.AxisX.X, box.AxisX.Y, box.AxisX.Z, 0, box.AxisY.X, box.AxisY.Y, box.AxisY.Z, 0, box.AxisZ.X, box.AxisZ.Y, box.AxisZ.Z, 0, 0, 0, 0, 1) * Matrix4x4.CreateTranslation(box.Center);
                Rlgl.DisableDepthMask();
                SetUniforms(new EColor(255, 40, 200, 70), Vector2.Zero, Vector2.One, unlit: true, null);
                Raylib.DrawMesh(MeshOf(Primitives.Box), material, Matrix4x4.Transpose(m));
                Rlgl.EnableDepthMask();
            }
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int Drawn { get; private set; }

    /// <summary>Draw calls they took (siblings drawn together count once).</summary>
    public int DrawCalls { get; private set; }

    readonly List<MeshRenderer> justShown = new();
    bool pendingAtStart;

    /// <summary>Uploads the meshes and textures of renderers just shown, so the frame a thing comes into view sends nothing new.</summary>
    void Prepare()
    {
        if (!pendingAtStart) runtime.Rendering.TakeShown(justShown);
        pendingAtStart = false;
        for (int i = 0; i < justShown.Count; i++)
        {
            var r = justShown[i];
            if (!r.IsLive) continue;
            if (r.sharedMesh is { } m) MeshOf(m);
            if (r.sharedMaterial?.mainTexture is { } t) TextureOf(t);
            batches.Prepare(r);
        }
        if (justShown.Count > 0) Reserve(runtime.Rendering.Renderers.Count);
        justShown.Clear();
        if (sceneLoaded)
        {
            // What a scene holds hidden (a truck, a level's markers) is grouped at its load rather than when first shown.
            sceneLoaded = false;
            batches.ForgetDestroyed();
            runtime.ForEachRoot(o => o.GetComponentsInChildren(everyRenderer, includeInactive: true));
            foreach (var r in everyRenderer) batches.Prepare(r);
            Reserve(everyRenderer.Count);
            everyRenderer.Clear();
        }
    }

    /// <summary>Room for this many renderers in the frame's lists, so that more of them in view allocates nothing.</summary>
    void Reserve(int n)
    {
        if (visible.Capacity < n) { visible.Capacity = n; shadows.Capacity = n; opaque.Capacity = n; transparent.Capacity = n; }
    }

    readonly record struct DrawItem(MeshRenderer Renderer, long Key, float Depth);

    readonly record struct Uniforms(EColor Color, Vector2 Offset, Vector2 Scale, bool Unlit, Engine.Texture? Texture);

    long SortKey(Engine.Material mat, float dist)
    {
        long band = (long)MathF.Log2(1 + MathF.Max(0, dist) / 4);
        return band << 40 | (long)(IdOf(mat.mainTexture) & 0xFFFFF) << 20 | (long)(IdOf(mat) & 0xFFFFF);
    }

    int IdOf(object? o)
    {
        if (o is null) return 0;
        if (!ids.TryGetValue(o, out int id)) ids[o] = id = ids.Count + 1;
        return id;
    }

    bool blending;
    // Meshes whose vertex colours, and textures whose pixels, are not all fully opaque (found when uploaded).
    readonly HashSet<Engine.Mesh> seeThroughMeshes = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Engine.Texture> seeThroughTextures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Blending is switched off for surfaces that come out fully opaque: the same picture, less work per pixel.</summary>
    void Blend(bool on)
    {
        if (on == blending) return;
        blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    bool SolidMaterial(Engine.Material mat) => mat.color.A == 255 && (mat.mainTexture is not { } t || !seeThroughTextures.Contains(t));

    bool Solid(Engine.Material mat, Engine.Mesh mesh)
    {
        MeshOf(mesh);
        if (mat.mainTexture is { } t) TextureOf(t);
        return SolidMaterial(mat) && !seeThroughMeshes.Contains(mesh);
    }

    void DrawOne(MeshRenderer r)
    {
        var mat = r.sharedMaterial!;
        SetUniforms(mat.color, mat.mainTextureOffset, mat.mainTextureScale, mat.Unlit, mat.mainTexture);
        // raylib takes matrices column-major: System.Numerics' row-vector matrices transposed.
        Raylib.DrawMesh(MeshOf(r.sharedMesh!), material, Matrix4x4.Transpose(r.gameObject.LocalToWorld));
    }

    void SetUniforms(EColor color, Vector2 offset, Vector2 scale, bool unlit, Engine.Texture? texture)
    {
        material.Maps[0].Color = Rc(color);
        var u = new Uniforms(color, offset, scale, unlit, texture);
        // Consecutive draws of one material share their uniforms.
        if (hasUniforms && u.Offset == lastUniforms.Offset && u.Scale == lastUniforms.Scale && u.Unlit == lastUniforms.Unlit && ReferenceEquals(u.Texture, lastUniforms.Texture)) return;
        material.Maps[0].Texture = texture is null ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : TextureOf(texture);
        Raylib.SetShaderValue(shader, locUvOffset, offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locUvScale, scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        lastUniforms = u;
        hasUniforms = true;
    }

    Raylib_cs.Mesh MeshOf(Engine.Mesh m)
    {
        if (meshes.TryGetValue(m, out var entry))
        {
            if (entry.version != m.Version)
            {
                var verts = m.VertexSpan;
                fixed (Vector3* p = verts) Raylib.UpdateMeshBuffer(entry.mesh, 0, p, verts.Length * sizeof(Vector3), 0);
                meshes[m] = (entry.mesh, m.Version);
            }
            return entry.mesh;
        }
        var rm = new Raylib_cs.Mesh(m.vertexCount, m.Triangles.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        m.VertexSpan.CopyTo(rm.VerticesAs<Vector3>());
        m.Normals.AsSpan().CopyTo(rm.NormalsAs<Vector3>());
        if (m.Uv.Length == m.vertexCount) m.Uv.AsSpan().CopyTo(rm.TexCoordsAs<Vector2>());
        m.Triangles.AsSpan().CopyTo(rm.IndicesAs<ushort>());
        if (m.Colors is { } colors && colors.Length == m.vertexCount)
        {
            rm.AllocColors();
            var dst = rm.ColorsAs<byte>();
            bool seeThrough = false;
            for (int i = 0; i < colors.Length; i++) { dst[i * 4] = colors[i].R; dst[i * 4 + 1] = colors[i].G; dst[i * 4 + 2] = colors[i].B; dst[i * 4 + 3] = colors[i].A; seeThrough |= colors[i].A != 255; }
            if (seeThrough) seeThroughMeshes.Add(m);
        }
        Raylib.UploadMesh(ref rm, true);
        meshes[m] = (rm, m.Version);
        return rm;
    }

    Texture2D TextureOf(Engine.Texture t)
    {
        if (textures.TryGetValue(t, out var entry))
        {
            if (entry.version == t.Version) return entry.tex;
            // Repainted: made again, so its smaller levels match.
            Raylib.UnloadTexture(entry.tex);
        }
        var tex = Upload(t);
        textures[t] = (tex, t.Version);
        seeThroughTextures.Remove(t);
        for (int i = 3; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] != 255) { seeThroughTextures.Add(t); break; }
        return tex;
    }

    /// <summary>Uploads a texture with its smaller levels made here rather than by the GPU driver, which stalls the next draw.</summary>
    static Texture2D Upload(Engine.Texture t)
    {
        var img = Raylib.GenImageColor(t.Width, t.Height, RColor.White);
        new ReadOnlySpan<byte>(t.Pixels).CopyTo(new Span<byte>(img.Data, t.Width * t.Height * 4));
        Raylib.ImageMipmaps(&img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, t.Pixelated ? TextureFilter.Point : TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public static RColor Rc(EColor c) => new(c.R, c.G, c.B, c.A);
    static Vector3 V3(EColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        batches.Dispose();
        foreach (var (m, _) in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var (t, _) in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(shader);
    }
}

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
sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly Runtime runtime;
    // The lit program for textured surfaces, and one for the rest that samples no texture (the same colours, less work a pixel).
    readonly Lit textured, plain;
    Lit lit;
    Shader shader => lit.Shader;
    Raylib_cs.Material material => lit.Material;
    readonly Dictionary<Engine.Mesh, (Raylib_cs.Mesh mesh, int version)> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Texture, (Texture2D tex, int version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> visible = new();
    readonly List<MeshRenderer> shadows = new();
    readonly List<DrawItem> opaque = new();
    readonly SiblingBatches batches = new();
    readonly List<DrawItem> transparent = new();
    readonly List<SiblingBatches.Group?> groupOf = new();
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Raylib_cs.Mesh shadowDisc;
    readonly HorizonRenderer horizon = new();
    readonly PlanarShadows planar = new();

    sealed class Lit
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int SunDir, SunColor, Ambient, FogColor, FogRange, ViewPos, Unlit, UvOffset, UvScale;
        public Uniforms Last;
        public bool HasLast;

        public Lit(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            UvOffset = Raylib.GetShaderLocation(Shader, "uvOffset");
            UvScale = Raylib.GetShaderLocation(Shader, "uvScale");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        /// <summary>The scene's light and fog and the camera's place, once a frame.</summary>
        public void SetScene(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
        {
            Raylib.SetShaderValue(Shader, SunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogRange, fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, ViewPos, viewPos, ShaderUniformDataType.Vec3);
            HasLast = false;
        }
    }

    public SceneRenderer(Runtime runtime)
    {
        this.runtime = runtime;
        textured = new Lit(Shaders.TexturedVertex, Shaders.TexturedFragment);
        plain = new Lit(Shaders.PlainVertex, Shaders.PlainFragment);
        lit = textured;
        shadowDisc = Raylib.GenMeshPoly(20, 0.5f);
        runtime.Rendering.KeepShown = true;
        runtime.Rendering.TakeShown(justShown);
        // What is shown already is prepared on the first frame.
        justShown.Clear();
        justShown.AddRange(runtime.Rendering.Renderers);
        pendingAtStart = true;
        runtime.Scenes.Loaded += _ => sceneLoaded = true;
        runtime.Scenes.Loaded += _ => castersDue = true;
    }

    bool castersDue = true;
    readonly List<MeshRenderer> casterScan = new();

    /// <summary>The parts of everything in the scene that throws a planar shadow, listed as it loads, so that the frame
    /// a truck first comes into view lists nothing.</summary>
    void PrepareCasters()
    {
        castersDue = false;
        runtime.ForEachRoot(o => o.GetComponentsInChildren(casterScan, includeInactive: true));
        foreach (var r in casterScan)
            if (r.CastsBlobShadow) planar.Prepare(r);
        casterScan.Clear();
    }

    public bool ShowVolumes { get; set; }

    /// <summary>Leaves out the horizon's land and the trucks' sun shadows (blob shadows stay): for a renderer that cannot keep up.</summary>
    public bool Lean { get; set; }

    /// <summary>Parts left out of the frame, for measuring what each costs.</summary>
    public ViewParts LeftOut { get; set; }

    bool Shows(ViewParts part) => (LeftOut & part) == 0;

    const float FrustumMargin = 0.02f;

    /// <summary>Draws the sky and the 3D view; false when nothing 3D is shown.</summary>
    public void Draw(int width, int height)
    {
        Prepare();
        if (castersDue && planar.Available) PrepareCasters();
        var settings = runtime.Rendering.Settings;
        // An opaque sky is drawn after the solid world, only where nothing covers it; a see-through one first, over the cleared screen.
        bool solidSky = settings.SkyTop.A == 255 && settings.SkyHorizon.A == 255;
        var cam = settings.Draw3D ? runtime.Rendering.RenderingCamera : null;
        if ((!solidSky || cam is null) && Shows(ViewParts.Sky)) Raylib.DrawRectangleGradientV(0, 0, width, height, Rc(settings.SkyTop), Rc(settings.SkyHorizon));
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
        var range = settings.Fog ? new Vector2(far * settings.FogStart, far * settings.FogEnd) : new Vector2(1e6f, 2e6f);
        textured.SetScene(sunDir, V3(settings.SunColor), V3(settings.Ambient), V3(settings.FogColor), range, pos);
        plain.SetScene(sunDir, V3(settings.SunColor), V3(settings.Ambient), V3(settings.FogColor), range, pos);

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
        // The frustum's sides a little wider than the screen's, as the cone is.
        float halfH = MathF.Atan(tanV * aspect);
        var frustum = new ViewFrustum(pos, forward, camera.Up, MathF.Atan(tanV) + FrustumMargin, halfH + FrustumMargin);
        runtime.Rendering.Cull(new ViewCone(pos, forward, far, coneHalf) { Frustum = frustum }, visible, shadows);

        opaque.Clear();
        transparent.Clear();
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            var mat = r.sharedMaterial!;
            float dist = Vector3.Distance(r.WorldSphere().centre, pos);
            if (mat.Transparent) transparent.AddClearingOld(new DrawItem(r, 0, -dist));
            else opaque.AddClearingOld(new DrawItem(r, SortKey(mat, dist), dist));
        }
        // By the materials' order, then near to far in coarse bands (so the fragments behind are rejected early), by
        // texture and material within a band.
        opaque.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Depth.CompareTo(b.Depth));
        transparent.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        batches.BeginFrame();
        int draws = 0;
        triangles = 0;
        blending = true;
        // Which members of each merged mesh are in view, so that only their triangles are sent.
        groupOf.Clear();
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i].Renderer;
            var group = batches.Of(r);
            if (group is not null && !group.See(r, batches.Frame)) group = null;
            groupOf.AddClearingOld(group);
        }
        BeginPass();
        for (int i = 0; i < opaque.Count && Shows(ViewParts.World); i++)
        {
            var r = opaque[i].Renderer;
            var group = groupOf[i];
            if (group is null)
            {
                Blend(!Solid(r.sharedMaterial!, r.sharedMesh!));
                DrawBound(r, opaque[i].Depth >= FarMeshes.From && Shows(ViewParts.FarTwins));
                draws++;
                continue;
            }
            if (group.DrawnFrame == batches.Frame) continue;
            group.DrawnFrame = batches.Frame;
            var mat = group.Material;
            Blend(group.SeeThroughColours || !SolidMaterial(mat));
            SetUniforms(mat.color, mat.mainTextureOffset, mat.mainTextureScale, mat.Unlit, mat.mainTexture);
            draws += DrawSeen(group);
        }
        EndPass();
        Blend(false);
        if (!Lean && Shows(ViewParts.Horizon)) horizon.Draw(pos, settings);
        if (solidSky && Shows(ViewParts.Sky)) DrawSkyBehind(settings);
        Drawn = opaque.Count + transparent.Count;
        DrawCalls = draws + (Shows(ViewParts.SeeThrough) ? transparent.Count : 0);

        Blend(true);
        int discs = 0;
        // Soft shadows and see-through surfaces after the solid world; the shadows sent as the solid world's surfaces are.
        Rlgl.DisableDepthMask();
        BeginPass();
        // Figures near the camera throw their own shadows (the opaque list runs near to far within each band).
        for (int i = 0; i < opaque.Count && Shows(ViewParts.FigureShadows); i++)
            if (opaque[i].Renderer.CastsSunShadow && opaque[i].Depth < FigureShadowRange) planar.TakeSingle(opaque[i].Renderer);
        for (int i = 0; i < shadows.Count; i++)
        {
            var r = shadows[i];
            // A caster whose whole body throws its shadow along the sun needs no disc.
            if (!Lean && planar.Take(r, Shows(ViewParts.TruckShadows))) continue;
            if (!Shows(ViewParts.Discs)) continue;
            var (at, radius) = r.ShadowDisc();
            var m = Matrix4x4.CreateScale(radius, 1, radius * 1.2f) * Matrix4x4.CreateFromYawPitchRoll(r.gameObject.EulerAngles.Y * MathUtil.Deg2Rad, 0, 0) * Matrix4x4.CreateTranslation(at);
            SetUniforms(new EColor(0, 0, 0, 90), Vector2.Zero, Vector2.One, unlit: true, null);
            DrawFlat(shadowDisc, m);
            discs++;
            triangles += shadowDisc.TriangleCount;
        }
        ShadowDraws = planar.Draw(sunDir, drawShadow ??= DrawShadow, drawMergedShadow ??= DrawMergedShadow);
        EndPass();
        for (int i = 0; i < transparent.Count && Shows(ViewParts.SeeThrough); i++) DrawOne(transparent[i].Renderer);
        Rlgl.EnableDepthMask();
        AllCalls = DrawCalls + discs + ShadowDraws;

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

    /// <summary>
    /// Draws a cube into one pixel with each shader, texture filter and blending the world uses, before any 3D
    /// scene shows: a software renderer compiles each combination at its first draw, which would otherwise land in
    /// the first frame of the menu's 3D view (about 15 ms). The pixel is drawn over by the frame's UI.
    /// </summary>
    public void WarmUp()
    {
        var camera = new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };
        warmTextures ??= new[] { new Engine.Texture("warm", 4, 4), new Engine.Texture("warm", 4, 4) { Pixelated = true } };
        var box = MeshOf(Primitives.Box);
        var world = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 3));
        textured.SetScene(Vector3.UnitY, Vector3.One, Vector3.One, Vector3.One, new Vector2(1, 2), Vector3.Zero);
        plain.SetScene(Vector3.UnitY, Vector3.One, Vector3.One, Vector3.One, new Vector2(1, 2), Vector3.Zero);
        Raylib.BeginScissorMode(0, 0, 1, 1);
        Raylib.BeginMode3D(camera);
        foreach (bool blend in new[] { false, true })
        {
            Blend(blend);
            if (blend) Rlgl.DisableDepthMask();
            foreach (var texture in new Engine.Texture?[] { null, warmTextures[0], warmTextures[1] })
            {
                SetUniforms(new EColor(255, 255, 255, 128), Vector2.Zero, Vector2.One, unlit: false, texture);
                Raylib.DrawMesh(box, lit.Material, world);
            }
            Rlgl.DrawRenderBatchActive();
            if (blend) Rlgl.EnableDepthMask();
        }
        // The 2D layer after it draws blended, as after a frame's see-through pass.
        Blend(true);
        Raylib.EndMode3D();
        Raylib.EndScissorMode();
        lit.HasLast = false;
    }

    Engine.Texture[]? warmTextures;

    /// <summary>Parts drawn flattened as sun shadows in the last frame.</summary>
    public int ShadowDraws { get; private set; }

    Action<MeshRenderer, Matrix4x4>? drawShadow;
    Action<Raylib_cs.Mesh, Matrix4x4>? drawMergedShadow;

    void DrawMergedShadow(Raylib_cs.Mesh mesh, Matrix4x4 world)
    {
        SetUniforms(ShadowColour, Vector2.Zero, Vector2.One, unlit: true, null);
        DrawFlat(mesh, world);
        triangles += mesh.TriangleCount;
    }

    /// <summary>One mesh placed by <paramref name="world"/> with the uniforms set, as the solid pass sends its surfaces.</summary>
    void DrawFlat(Raylib_cs.Mesh mesh, in Matrix4x4 world)
    {
        Bind(world, mesh.VaoId);
        // A generated disc has no index list: its vertices are its triangles.
        if (mesh.Indices == null) Rlgl.DrawVertexArray(0, mesh.VertexCount);
        else Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    void DrawShadow(MeshRenderer r, Matrix4x4 world)
    {
        SetUniforms(ShadowColour, Vector2.Zero, Vector2.One, unlit: true, null);
        var mesh = MeshOf(r.sharedMesh!);
        DrawFlat(mesh, world);
        triangles += mesh.TriangleCount;
    }

    static readonly EColor ShadowColour = new(20, 30, 50, 105);

    /// <summary>Figures nearer the camera than this (metres) throw their own sun shadows.</summary>
    const float FigureShadowRange = 35f;

    int triangles;

    /// <summary>Triangles the last frame's 3D view sent: the world, its shadows and see-through surfaces (not the distant land).</summary>
    public int Triangles => triangles;

    /// <summary>Every draw call of the last frame's 3D view, shadows included (not the distant land and sky).</summary>
    public int AllCalls { get; private set; }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int Drawn { get; private set; }

    /// <summary>Draw calls they took (siblings drawn together count once).</summary>
    public int DrawCalls { get; private set; }

    readonly record struct DrawItem(MeshRenderer Renderer, long Key, float Depth);

    readonly record struct Uniforms(EColor Color, Vector2 Offset, Vector2 Scale, bool Unlit, Engine.Texture? Texture);

    long SortKey(Engine.Material mat, float dist)
    {
        long band = (long)MathF.Log2(1 + MathF.Max(0, dist) / 4);
        long queue = Math.Clamp(mat.renderQueue, 0, 0x7FFF);
        return queue << 48 | band << 40 | (long)(IdOf(mat.mainTexture) & 0xFFFFF) << 20 | (long)(IdOf(mat) & 0xFFFFF);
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

    // The solid pass keeps its program, vertex array and texture bound from one draw to the next (binding
    // what is bound already costs the driver nothing; unbinding between draws makes it check its whole state
    // again at each draw), with the camera's matrices read once.
    Matrix4x4 passTransform, passView, passProjection;

    void BeginPass()
    {
        passTransform = Rlgl.GetMatrixTransform();
        passView = Rlgl.GetMatrixModelview();
        passProjection = Rlgl.GetMatrixProjection();
    }

    void EndPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Sets the program, its texture and the per-draw uniforms for a mesh placed by <paramref name="world"/>, in the solid pass.</summary>
    void Bind(in Matrix4x4 world, uint vao)
    {
        // raylib's convention (column vectors): its product of A then B is B * A in System.Numerics terms.
        var model = passTransform * Matrix4x4.Transpose(world);
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.EnableShader(shader.Id);
        var c = material.Maps[0].Color;
        var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixModel], model);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Transpose(inverse));
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], passProjection * (passView * model));
        if (lit == textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(material.Maps[0].Texture.Id);
        }
        Rlgl.EnableVertexArray(vao);
    }

    /// <summary>One renderer of the solid pass on its own.</summary>
    void DrawBound(MeshRenderer r, bool far)
    {
        var mat = r.sharedMaterial!;
        SetUniforms(mat.color, mat.mainTextureOffset, mat.mainTextureScale, mat.Unlit, mat.mainTexture);
        var mesh = MeshOf(far && FarMeshes.TryGet(r.sharedMesh!, out var plainer) ? plainer : r.sharedMesh!);
        Bind(r.gameObject.LocalToWorld, mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        triangles += mesh.TriangleCount;
    }

    /// <summary>Draws the merged mesh's members in view, consecutive ones in one call; returns the calls.</summary>
    int DrawSeen(SiblingBatches.Group g)
    {
        var mesh = g.Mesh;
        Bind(g.Parent.LocalToWorld, mesh.VaoId);
        int calls = 0, n = g.Members.Count, total = mesh.TriangleCount * 3;
        for (int i = 0; i < n; i++)
        {
            if (!g.Seen[i]) continue;
            int from = g.Starts[i];
            while (i + 1 < n && g.Seen[i + 1]) i++;
            int to = i + 1 < n ? g.Starts[i + 1] : total;
            Rlgl.DrawVertexArrayElements(from, to - from, null);
            triangles += (to - from) / 3;
            calls++;
        }
        return calls;
    }

    /// <summary>The sky's gradient at the far plane, filling only what the solid world left uncovered.</summary>
    void DrawSkyBehind(RenderSettings settings)
    {
        Blend(false);
        Rlgl.DrawRenderBatchActive();
        // The corners are given in clip space, so both matrices are set aside while they are drawn.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        var top = settings.SkyTop;
        var horizon = settings.SkyHorizon;
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1, -1, 1);
        Rlgl.Vertex3f(1, -1, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    void DrawOne(MeshRenderer r)
    {
        var mat = r.sharedMaterial!;
        SetUniforms(mat.color, mat.mainTextureOffset, mat.mainTextureScale, mat.Unlit, mat.mainTexture);
        // raylib takes matrices column-major: System.Numerics' row-vector matrices transposed.
        var mesh = MeshOf(r.sharedMesh!);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(r.gameObject.LocalToWorld));
        triangles += mesh.TriangleCount;
    }

    void SetUniforms(EColor color, Vector2 offset, Vector2 scale, bool unlit, Engine.Texture? texture)
    {
        lit = texture is null ? plain : textured;
        lit.Material.Maps[0].Color = Rc(color);
        var u = new Uniforms(color, offset, scale, unlit, texture);
        // Consecutive draws of one material share their uniforms.
        if (lit.HasLast && u.Offset == lit.Last.Offset && u.Scale == lit.Last.Scale && u.Unlit == lit.Last.Unlit && ReferenceEquals(u.Texture, lit.Last.Texture)) return;
        lit.Material.Maps[0].Texture = texture is null ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : TextureOf(texture);
        Raylib.SetShaderValue(lit.Shader, lit.UvOffset, offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit.Shader, lit.UvScale, scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        lit.Last = u;
        lit.HasLast = true;
    }

    public static RColor Rc(EColor c) => new(c.R, c.G, c.B, c.A);
    static Vector3 V3(EColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        batches.Dispose();
        horizon.Dispose();
        planar.Forget();
        foreach (var (m, _) in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var (t, _) in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(textured.Shader);
        Raylib.UnloadShader(plain.Shader);
    }
}

using System.Numerics;
using Drover.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Drover.Host.Window;

/// <summary>What the window sends to the GPU: meshes and textures as things are shown, and what a new scene holds as it loads.</summary>
sealed unsafe partial class SceneRenderer
{
    bool sceneLoaded = true;
    readonly List<MeshRenderer> everyRenderer = new();
    readonly List<MeshRenderer> justShown = new();
    readonly HashSet<MeshRenderer> groupedAtLoad = new(ReferenceEqualityComparer.Instance);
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
            if (r.sharedMesh is { } m)
            {
                MeshOf(m);
                if (FarMeshes.TryGet(m, out var plainer)) MeshOf(plainer);
            }
            if (r.sharedMaterial?.mainTexture is { } t) TextureOf(t);
            // One grouped at the load is counted there: counting it again as it is shown grew its group's tables.
            if (!groupedAtLoad.Contains(r)) batches.Prepare(r);
        }
        if (justShown.Count > 0) Reserve(runtime.Rendering.Renderers.Count);
        justShown.Clear();
        if (sceneLoaded)
        {
            // What a scene holds hidden (a truck, a level's markers) is grouped at its load rather than when first shown.
            sceneLoaded = false;
            sentAhead = sentThisFrame = false;
            batches.ForgetDestroyed();
            planar.Forget();
            runtime.ForEachRoot(o => o.GetComponentsInChildren(everyRenderer, includeInactive: true));
            groupedAtLoad.Clear();
            foreach (var r in everyRenderer)
            {
                batches.Prepare(r);
                groupedAtLoad.Add(r);
                // Plainer stand-ins of what the scene holds are made as it loads, not when a thing is first shown.
                if (r.sharedMesh is { } m && Detailed(m) && FarMeshes.Of(m) is var plainer && plainer != m && plainer.vertexCount > 0) MeshOf(plainer);
            }
            Reserve(everyRenderer.Count);
            // Room for the meshes, textures and materials it may show later, so that the frame one first shows grows no table.
            int n = everyRenderer.Count;
            meshes.EnsureCapacity(meshes.Count + n);
            textures.EnsureCapacity(textures.Count + n);
            ids.EnsureCapacity(ids.Count + 2 * n);
            seeThroughMeshes.EnsureCapacity(seeThroughMeshes.Count + n);
            if (justShown.Capacity < n) justShown.Capacity = n;
            NoteUnused(everyRenderer);
            everyRenderer.Clear();
        }
        else
        {
            ForgetSomeUnused();
            SendUpcoming();
        }
    }

    // What the next scene will show, sent ahead a few a frame: its first frame then only draws.
    Upcoming? upcoming;
    readonly HashSet<Engine.Mesh> expected = new(ReferenceEqualityComparer.Instance);
    const double UpcomingMsPerFrame = 3;

    // Something was sent ahead since the last load, and whether in this frame.
    bool sentAhead, sentThisFrame;

    /// <summary>True once, in the first frame that sends nothing after all that was sent ahead for the next scene has gone.</summary>
    public bool TakeSentAhead()
    {
        if (!sentAhead || sentThisFrame || upcoming is not { Count: 0 }) return false;
        sentAhead = false;
        return true;
    }

    void SendUpcoming()
    {
        upcoming ??= Upcoming.Of(runtime);
        sentThisFrame = false;
        if (upcoming.Count == 0) return;
        sentAhead = sentThisFrame = true;
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(UpcomingMsPerFrame * System.Diagnostics.Stopwatch.Frequency / 1000);
        do
        {
            if (!upcoming.TryTake(out var m, out var t)) break;
            if (m is not null)
            {
                expected.Add(m);
                MeshOf(m);
            }
            if (t is not null) TextureOf(t);
        }
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until);
    }

    /// <summary>A detailed model that keeps its shape (a figure, an animal) is drawn from its plainer stand-in far away
    /// (made as its scene loads, or with its poses). A level's baked scenery and ground (kept meshes) are not: their
    /// squares come with far twins of their own, and working out stand-ins of a whole level's squares took most of its load.</summary>
    static bool Detailed(Engine.Mesh m) => m.Version == 0 && !m.IsKept && m.TriangleSpan.Length > 3 * 100;

    /// <summary>Room for this many renderers in the frame's lists, so that more of them in view allocates nothing.</summary>
    void Reserve(int n)
    {
        if (visible.Capacity < n) { visible.Capacity = n; shadows.Capacity = n; opaque.Capacity = n; transparent.Capacity = n; groupOf.Capacity = n; }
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
        var rm = new Raylib_cs.Mesh(m.vertexCount, m.TriangleSpan.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        m.VertexSpan.CopyTo(rm.VerticesAs<Vector3>());
        m.NormalSpan.CopyTo(rm.NormalsAs<Vector3>());
        if (m.HasUv) m.UvSpan.CopyTo(rm.TexCoordsAs<Vector2>());
        m.TriangleSpan.CopyTo(rm.IndicesAs<ushort>());
        if (m.HasVertexColors)
        {
            var colors = m.ColorSpan;
            rm.AllocColors();
            var dst = rm.ColorsAs<byte>();
            bool seeThrough = false;
            for (int i = 0; i < colors.Length; i++) { dst[i * 4] = colors[i].R; dst[i * 4 + 1] = colors[i].G; dst[i * 4 + 2] = colors[i].B; dst[i * 4 + 3] = colors[i].A; seeThrough |= colors[i].A != 255; }
            if (seeThrough) seeThroughMeshes.Add(m);
        }
        Raylib.UploadMesh(ref rm, true);
        LeanGpu.DropCpuCopy(ref rm);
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
}

using System.Numerics;
using Drover.Engine;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// The land past the far clip: a hazy plain out to the horizon with a ring of hills and, further, mountains, kept
/// centred on the camera (too far for it to matter that they move with it). It is drawn after the solid world at the
/// very back of the depth range, so it shows only where the world left the sky uncovered (past the fog, below cliffs),
/// and the sky then fills in above it. One draw of about 1,500 triangles, shaded only where the void was.
/// </summary>
sealed unsafe class HorizonRenderer : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec3 tint;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            // At the back of the depth range: behind all the world, in front of the cleared sky.
            p.z = p.w * 0.99999;
            gl_Position = p;
            // The colour's alpha is how much of the haze lies over the point.
            tint = mix(vertexColor.rgb * colDiffuse.rgb, fogColor, vertexColor.a);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(tint, 1.0); }
        """;

    readonly Shader shader;
    readonly int fogLoc;
    Raylib_cs.Material material;
    Raylib_cs.Mesh mesh;

    public HorizonRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        fogLoc = Raylib.GetShaderLocation(shader, "fogColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        mesh = Build();
        Raylib.UploadMesh(ref mesh, false);
    }

    public int Triangles => mesh.TriangleCount;

    /// <summary>Draws it about the camera at <paramref name="eye"/> in the current 3D view.</summary>
    public void Draw(Vector3 eye, RenderSettings settings)
    {
        var c = settings.HorizonColor;
        if (c.A == 0) return;
        var fog = new Vector3(settings.FogColor.R / 255f, settings.FogColor.G / 255f, settings.FogColor.B / 255f);
        Raylib.SetShaderValue(shader, fogLoc, fog, ShaderUniformDataType.Vec3);
        material.Maps[0].Color = new Raylib_cs.Color(c.R, c.G, c.B, (byte)255);
        // Just under the level's base ground, so a drop to it never shows the plain's edge.
        var at = Matrix4x4.CreateTranslation(eye.X, settings.HorizonHeight - 1.5f, eye.Z);
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(at));
        Rlgl.EnableBackfaceCulling();
    }

    static float Noise(float a, float seed) =>
        0.5f + 0.3f * MathF.Sin(a * 3 + seed) + 0.2f * MathF.Sin(a * 7 + seed * 2.3f) * MathF.Cos(a * 2 + seed * 0.7f);

    static Raylib_cs.Mesh Build()
    {
        const int segments = 64;
        var v = new List<Vector3>();
        var col = new List<(float shade, float haze)>();
        var idx = new List<ushort>();
        // A band of quads between two rings of points, each ring given as (radius, height at angle, shade, haze).
        void Ring(Func<float, (float r, float y)> at, float shade, float haze)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var (r, y) = at(a);
                v.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
                col.Add((shade, haze));
            }
        }
        void Band(int ring)
        {
            int a = ring * (segments + 1), b = a + segments + 1;
            for (int i = 0; i < segments; i++)
            {
                idx.Add((ushort)(a + i)); idx.Add((ushort)(b + i)); idx.Add((ushort)(a + i + 1));
                idx.Add((ushort)(a + i + 1)); idx.Add((ushort)(b + i)); idx.Add((ushort)(b + i + 1));
            }
        }
        // The plain, hazier further out. It starts where the world's own ground is lost in the fog: closer in, the
        // ground is drawn, and every pixel the plain covers costs the rasteriser even where the world hides it.
        float[] radii = { 60, 120, 200, 320, 480 };
        for (int i = 0; i < radii.Length; i++)
        {
            float r = radii[i];
            Ring(_ => (r, 0), 0.92f, 0.55f + 0.25f * i / (radii.Length - 1));
            if (i > 0) Band(i - 1);
        }
        int ringNo = radii.Length;
        // Green hills rising from the plain.
        Ring(a => (470, 0), 0.9f, 0.8f);
        Ring(a => (520, 18 + 34 * Noise(a, 1.7f)), 0.78f, 0.62f);
        Band(ringNo);
        Ring(a => (600, 6 + 14 * Noise(a, 4.1f)), 0.85f, 0.7f);
        Band(ringNo + 1);
        ringNo += 3;
        // Mountains beyond, blue with distance.
        Ring(a => (900, 0), 0.8f, 0.85f);
        Ring(a => (960, 45 + 95 * Noise(a * 1.3f, 2.9f)), 0.62f, 0.68f);
        Band(ringNo);
        var mesh = new Raylib_cs.Mesh(v.Count, idx.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var dv = mesh.VerticesAs<Vector3>();
        var dn = mesh.NormalsAs<Vector3>();
        var dc = mesh.ColorsAs<byte>();
        var di = mesh.IndicesAs<ushort>();
        for (int i = 0; i < v.Count; i++)
        {
            dv[i] = v[i];
            dn[i] = Vector3.UnitY;
            byte s = (byte)(255 * col[i].shade);
            dc[i * 4] = s; dc[i * 4 + 1] = s; dc[i * 4 + 2] = s; dc[i * 4 + 3] = (byte)(255 * col[i].haze);
        }
        for (int i = 0; i < idx.Count; i++) di[i] = idx[i];
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
    }
}

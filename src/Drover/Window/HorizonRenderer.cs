using System.Numerics;
using Drover.Engine;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// The land past the far clip: a hazy plain out to the horizon with what lies beyond the place (a ring of hills and
/// blue mountains, high snow-capped peaks, desert dunes with mesas, or the sea over a shore on a coast), kept centred
/// on the camera (too far for it to matter that they move with it). It is drawn after the solid world at the very back
/// of the depth range, so it shows only where the world left the sky uncovered (past the fog, below cliffs), and the
/// sky then fills in above it. One draw of one of four meshes (900-1,900 triangles), shaded only where the void was.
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
        uniform vec3 paleColor;
        out vec3 tint;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            // At the back of the depth range: behind all the world, in front of the cleared sky.
            p.z = p.w * 0.99999;
            gl_Position = p;
            // Red is the shade, green how much of the point is sea, blue how pale (snow or beach), alpha the haze over it.
            vec3 land = mix(colDiffuse.rgb, vec3(0.17, 0.46, 0.64), vertexColor.g);
            land = mix(land, paleColor, vertexColor.b);
            tint = mix(land * vertexColor.r, fogColor, vertexColor.a);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(tint, 1.0); }
        """;

    readonly Shader shader;
    readonly int fogLoc, paleLoc;
    Raylib_cs.Material material;
    readonly Raylib_cs.Mesh[] meshes = new Raylib_cs.Mesh[4];
    int last;

    public HorizonRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        fogLoc = Raylib.GetShaderLocation(shader, "fogColor");
        paleLoc = Raylib.GetShaderLocation(shader, "paleColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = Build((HorizonShape)i);
            Raylib.UploadMesh(ref meshes[i], false);
        }
    }

    /// <summary>Triangles of the land last drawn.</summary>
    public int Triangles => meshes[last].TriangleCount;

    /// <summary>Draws it about the camera at <paramref name="eye"/> in the current 3D view.</summary>
    public void Draw(Vector3 eye, RenderSettings settings)
    {
        var c = settings.HorizonColor;
        if (c.A == 0) return;
        int shape = Math.Clamp((int)settings.HorizonShape, 0, meshes.Length - 1);
        last = shape;
        var fog = new Vector3(settings.FogColor.R / 255f, settings.FogColor.G / 255f, settings.FogColor.B / 255f);
        Raylib.SetShaderValue(shader, fogLoc, fog, ShaderUniformDataType.Vec3);
        // Snow on the peaks; a beach between the land and the sea.
        var pale = (HorizonShape)shape == HorizonShape.Coast ? new Vector3(0.93f, 0.86f, 0.68f) : new Vector3(0.96f, 0.97f, 1f);
        Raylib.SetShaderValue(shader, paleLoc, pale, ShaderUniformDataType.Vec3);
        material.Maps[0].Color = new Raylib_cs.Color(c.R, c.G, c.B, (byte)255);
        // Just under the level's base ground, so a drop to it never shows the plain's edge; a coast turns its sea to its bearing.
        var at = Matrix4x4.CreateTranslation(eye.X, settings.HorizonHeight - 1.5f, eye.Z);
        if ((HorizonShape)shape == HorizonShape.Coast) at = Matrix4x4.CreateRotationY((settings.HorizonSeaBearing - 90) * MathF.PI / 180) * at;
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(meshes[shape], material, Matrix4x4.Transpose(at));
        Rlgl.EnableBackfaceCulling();
    }

    static float Noise(float a, float seed) =>
        0.5f + 0.3f * MathF.Sin(a * 3 + seed) + 0.2f * MathF.Sin(a * 7 + seed * 2.3f) * MathF.Cos(a * 2 + seed * 0.7f);

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>One point of a ring: how far out and how high, and how much of it is sea and how pale.</summary>
    readonly record struct Point(float R, float Y, float Sea = 0, float Pale = 0);

    static Raylib_cs.Mesh Build(HorizonShape shape)
    {
        int segments = shape == HorizonShape.Coast ? 96 : 64;
        var v = new List<Vector3>();
        var col = new List<(float shade, float sea, float pale, float haze)>();
        var idx = new List<ushort>();
        // How much of the view at an angle (0 faces +X) looks out to sea on a coast: a wide arc, soft at its ends.
        float SeaAt(float a)
        {
            if (shape != HorizonShape.Coast) return 0;
            float off = MathF.Abs(MathF.IEEERemainder(a, MathF.Tau));
            return 1 - SmoothStep(1.2f, 1.75f, off);
        }
        const float seaLevel = -0.5f;
        int rings = 0;
        // A band of quads between two rings of points, each ring given per angle, then shaded and hazed.
        void Ring(Func<float, Point> at, float shade, float haze, bool joined = true)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var p = at(a);
                v.Add(new Vector3(MathF.Cos(a) * p.R, p.Y, MathF.Sin(a) * p.R));
                // The open sea keeps more of its blue through the haze than the land does.
                col.Add((shade, p.Sea, p.Pale, haze * (1 - 0.35f * p.Sea)));
            }
            rings++;
            if (!joined || rings < 2) return;
            int r0 = (rings - 2) * (segments + 1), r1 = r0 + segments + 1;
            for (int i = 0; i < segments; i++)
            {
                idx.Add((ushort)(r0 + i)); idx.Add((ushort)(r1 + i)); idx.Add((ushort)(r0 + i + 1));
                idx.Add((ushort)(r0 + i + 1)); idx.Add((ushort)(r1 + i)); idx.Add((ushort)(r1 + i + 1));
            }
        }
        // Land that gives way to the sea on a coast: flattened to the water there, the sea's colour taken.
        Func<float, Point> Land(float r, Func<float, float> height, Func<float, float>? pale = null) => a =>
        {
            float sea = SeaAt(a);
            return new Point(r, height(a) * (1 - sea) + seaLevel * sea, sea, (pale?.Invoke(a) ?? 0) * (1 - sea));
        };

        // The plain, hazier further out. It starts where the world's own ground is lost in the fog: closer in, the
        // ground is drawn, and every pixel the plain covers costs the rasteriser even where the world hides it.
        if (shape == HorizonShape.Coast)
        {
            // The land's edge, a beach, then the sea, clearer than the hazy land so that it reads as water.
            Ring(a => new Point(60, 0), 0.92f, 0.55f);
            Ring(a => new Point(95, SeaAt(a) * -0.6f, 0, SeaAt(a)), 0.95f, 0.5f);
            Ring(a => new Point(115, SeaAt(a) * seaLevel, SeaAt(a), SeaAt(a) * 0.3f), 0.95f, 0.45f);
            Ring(a => new Point(200, SeaAt(a) * seaLevel, SeaAt(a)), 0.92f, 0.5f);
            Ring(a => new Point(320, SeaAt(a) * seaLevel, SeaAt(a)), 0.92f, 0.58f);
            Ring(a => new Point(480, SeaAt(a) * seaLevel, SeaAt(a)), 0.92f, 0.66f);
        }
        else
        {
            float[] radii = { 60, 120, 200, 320, 480 };
            for (int i = 0; i < radii.Length; i++)
            {
                float r = radii[i];
                Ring(_ => new Point(r, 0), 0.92f, 0.55f + 0.25f * i / (radii.Length - 1));
            }
        }
        switch (shape)
        {
            case HorizonShape.Dunes:
                // Crest after crest of sand, each lit on its face and shaded behind, then the flat tops of mesas.
                for (int i = 0; i < 6; i++)
                {
                    float r = 480 + i * 70, seed = i * 1.9f;
                    Ring(a => new Point(r + 35, 6 + 12 * Noise(a * 2, seed)), 1f, 0.62f + i * 0.03f);
                    Ring(a => new Point(r + 70, 1 + 3 * Noise(a * 3, seed + 1)), 0.78f, 0.66f + i * 0.03f);
                }
                Ring(a => new Point(910, 0), 0.8f, 0.84f, joined: false);
                Ring(a => new Point(925, Noise(a * 1.6f, 3.3f) > 0.58f ? 55 + 20 * Noise(a * 5, 1) : 4), 0.72f, 0.72f);
                Ring(a => new Point(960, Noise(a * 1.6f, 3.3f) > 0.58f ? 55 + 20 * Noise(a * 5, 1) : 4), 0.86f, 0.72f);
                break;
            case HorizonShape.Mountains:
                // Hills, then high jagged peaks with snow on their tops, and a second range paler behind.
                Ring(Land(470, _ => 0), 0.9f, 0.8f, joined: false);
                Ring(Land(520, a => 14 + 26 * Noise(a, 1.7f)), 0.8f, 0.64f);
                Ring(Land(640, a => 4), 0.85f, 0.7f);
                Ring(Land(660, _ => 0), 0.8f, 0.8f, joined: false);
                Ring(Land(760, a => 70 + 170 * Noise(a * 2.3f, 0.9f) * Noise(a * 5.1f, 2.2f), a => SmoothStep(0.35f, 0.6f, Noise(a * 2.3f, 0.9f) * Noise(a * 5.1f, 2.2f))), 0.66f, 0.6f);
                Ring(Land(860, _ => 10), 0.7f, 0.72f);
                Ring(Land(880, _ => 0), 0.8f, 0.85f, joined: false);
                Ring(Land(960, a => 90 + 150 * Noise(a * 1.7f, 5.1f), a => SmoothStep(0.45f, 0.7f, Noise(a * 1.7f, 5.1f))), 0.62f, 0.72f);
                break;
            default:
                // Green hills rising from the plain, blue mountains beyond.
                Ring(Land(470, _ => 0), 0.9f, 0.8f, joined: false);
                Ring(Land(520, a => 18 + 34 * Noise(a, 1.7f)), 0.78f, 0.62f);
                Ring(Land(600, a => 6 + 14 * Noise(a, 4.1f)), 0.85f, 0.7f);
                // On a coast the sea between the hills and the mountains is joined up; elsewhere the hills hide the gap.
                Ring(Land(900, _ => 0), 0.8f, 0.85f, joined: shape == HorizonShape.Coast);
                Ring(Land(960, a => 45 + 95 * Noise(a * 1.3f, 2.9f)), 0.62f, 0.68f);
                if (shape == HorizonShape.Coast)
                    // The sea runs on to the horizon, where it meets the sky.
                    Ring(a => new Point(1000, SeaAt(a) * seaLevel, SeaAt(a)), 0.9f, 0.78f);
                break;
        }
        var mesh = new Raylib_cs.Mesh(v.Count, idx.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var dv = mesh.VerticesAs<Vector3>();
        var dn = mesh.NormalsAs<Vector3>();
        var dc = mesh.ColorsAs<byte>();
        var di = mesh.IndicesAs<ushort>();
        static byte B(float f) => (byte)(255 * Math.Clamp(f, 0, 1));
        for (int i = 0; i < v.Count; i++)
        {
            dv[i] = v[i];
            dn[i] = Vector3.UnitY;
            var (shade, sea, pale, haze) = col[i];
            dc[i * 4] = B(shade); dc[i * 4 + 1] = B(sea); dc[i * 4 + 2] = B(pale); dc[i * 4 + 3] = B(haze);
        }
        for (int i = 0; i < idx.Count; i++) di[i] = idx[i];
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
    }
}

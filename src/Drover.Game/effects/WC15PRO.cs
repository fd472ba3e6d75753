using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Game.Effects;

/// <summary>Moves the inner vertices of an 11 x 11 grid mesh up and down in a travelling wave.</summary>
public sealed class WC15PRO : Behaviour
{
    public float wavesHeight = 0.3f;
    public float speed = 0.015f;
    public float wavesMode = 0.2f;

    float buf;
    float iterator;
    Vector3[] lastDy = Array.Empty<Vector3>();
    // The frame's copy of the vertices, kept so the wave allocates nothing per frame.
    Vector3[] work = Array.Empty<Vector3>();
    Mesh? written;
    int writtenVersion;

    protected override void Awake()
    {
        buf = 0;
        iterator = 0;
        var mesh = gameObject.GetComponent<MeshRenderer>()?.mesh;
        lastDy = new Vector3[mesh?.vertexCount ?? 0];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        var mesh = gameObject.GetComponent<MeshRenderer>()?.mesh;
        if (mesh is null) return;
        int n = mesh.vertexCount;
        if (work.Length != n) work = new Vector3[n];
        // A mesh that grew since creation gets rest offsets for its new vertices.
        if (lastDy.Length < n) Array.Resize(ref lastDy, n);
        // The frame's copy still holds the mesh's vertices when nothing else wrote them since the last frame.
        if (!ReferenceEquals(mesh, written) || mesh.Version != writtenVersion) mesh.CopyVerticesTo(work);
        var v = work;

        // The inner 9 x 9 vertices of the grid move; the border ones (a column of 0 or 10, the first and last rows) stay.
        float dt = Time.deltaTime, height = wavesHeight, mode = wavesMode, it = iterator;
        int column = 0;
        for (int i = 0; i < n; i++, column = column == 10 ? 0 : column + 1)
        {
            if (column != 0 && column != 10 && i >= 11 && i <= 109)
            {
                float p = dt + (float)i + it;
                float dy = height * MathF.Sin(p) * MathF.Cos(p * mode);
                var last = lastDy[i];
                v[i] += new Vector3(0 - last.X, dy - last.Y, 0 - last.Z);
                lastDy[i] = new Vector3(0, dy, 0);
            }
            else
            {
                lastDy[i] = Vector3.Zero;
            }
        }
        if (n > 0) buf = n - 1;

        mesh.SetVertices(v);
        written = mesh;
        writtenVersion = mesh.Version;
        mesh.RecalculateBounds();
        iterator += speed;
    }
}

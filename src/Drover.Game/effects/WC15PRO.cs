using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Game.Effects;

/// <summary>Moves the inner vertices of an 11 x 11 grid mesh up and down in a travelling wave.</summary>
public sealed class WC15PRO : Behaviour
{
    public float wavesHeight = 0.3f;
    public float speed = 0.015f;
    public float wavesMode = 0.2f;

    float buf;
    float iterator;
    int meshCounter;
    Vector3[] lastDy = Array.Empty<Vector3>();
    // The frame's copy of the vertices, kept so the wave allocates nothing per frame.
    Vector3[] work = Array.Empty<Vector3>();

    protected override void Awake()
    {
        buf = 0;
        iterator = 0;
        meshCounter = 0;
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
        mesh.CopyVerticesTo(work);
        var v = work;

        for (meshCounter = 0; meshCounter < n; meshCounter++)
        {
            int i = meshCounter;
            buf = i;
            if (i % 11 != 0 && (120 - i) % 11 != 0 && i >= 11 && i <= 109)
            {
                float p = Time.deltaTime + buf + iterator;
                float dy = wavesHeight * MathF.Sin(p) * MathF.Cos(p * wavesMode);
                var last = lastDy[i];
                v[i] += new Vector3(0 - last.X, dy - last.Y, 0 - last.Z);
                lastDy[i] = new Vector3(0, dy, 0);
            }
            else
            {
                lastDy[i] = Vector3.Zero;
            }
        }

        mesh.SetVertices(v);
        mesh.RecalculateBounds();
        meshCounter = 0;
        iterator += speed;
    }
}

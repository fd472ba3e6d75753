using System.Numerics;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game.Scenes;

/// <summary>
/// The solid of one section of a fence run (a few spans). A truck that hits it hard knocks it over: the collider
/// gives way (see <see cref="Knockable"/>) and the section's posts and rails, baked with the level's props, are laid
/// down away from the truck. The baked squares are shared by every build of the level, so a section stood up
/// again when its scene goes: the next build of the level has its fences standing.
/// </summary>
public sealed class FenceSection : Knockable
{
    /// <summary>The fence run's spans as the props batch placed them (where each starts, its turn and size); this section's are <see cref="first"/> on.</summary>
    internal (Vector3 at, Matrix4x4 shape)[] spans = Array.Empty<(Vector3, Matrix4x4)>();
    internal int first, count;

    // Posts of the span models stand wider than this from the fence's line; rails and blocks are thinner.
    const float PostHalfWidth = 0.1f;
    const float FallDegrees = 84f;

    // What was laid down: the mesh, the vertex and what it was, to stand it up again.
    readonly List<(Mesh mesh, int index, Vector3 vertex, Vector3 normal)> moved = new();

    protected override void OnDestroy() => StandUp();

    protected override void KnockedOver(Vector3 push)
    {
        if (gameObject.GetComponent<BoxCollider>() is not { } col || gameObject.Parent is not { } parent) return;
        var box = col.WorldBox();
        var side = Vector3.Dot(push, box.AxisX) >= 0 ? box.AxisX : -box.AxisX;
        side = Vector3.Normalize(new Vector3(side.X, 0, side.Z));
        // Over its far foot, away from the truck.
        var pivot = box.Center - Vector3.UnitY * box.HalfExtents.Y + side * 0.12f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, side)), FallDegrees * MathUtil.Deg2Rad);
        var toSpan = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
            Matrix4x4.Invert(spans[first + i].shape * Matrix4x4.CreateTranslation(spans[first + i].at), out toSpan[i]);
        float reach = box.HalfExtents.Z + 25f;
        foreach (var square in parent.Children)
        {
            if (square.GetComponent<MeshRenderer>() is not { sharedMesh: { } mesh } || !LevelCache.Of(Runtime).IsBaked(mesh)) continue;
            var origin = square.Position;
            if (Vector2.Distance(new Vector2(origin.X, origin.Z), new Vector2(box.Center.X, box.Center.Z)) > reach) continue;
            Vector3[]? vertices = null, normals = null;
            var source = mesh.VertexSpan;
            for (int v = 0; v < source.Length; v++)
            {
                var world = origin + source[v];
                if (!Belongs(world, toSpan)) continue;
                vertices ??= mesh.vertices;
                normals ??= mesh.Normals;
                moved.Add((mesh, v, vertices[v], normals.Length > v ? normals[v] : Vector3.UnitY));
                vertices[v] = pivot + Vector3.Transform(world - pivot, turn) - origin;
                if (normals.Length > v) normals[v] = Vector3.Transform(normals[v], turn);
            }
            if (vertices is null) continue;
            mesh.vertices = vertices;
            mesh.Normals = normals!;
            mesh.RecalculateBounds();
        }
    }

    /// <summary>Whether a baked vertex is one of this section's posts or rails (the post at a run's far end is the next section's).</summary>
    static bool Belongs(Vector3 world, Matrix4x4[] toSpan)
    {
        foreach (var m in toSpan)
        {
            var p = Vector3.Transform(world, m);
            if (p.Y < -0.05f || p.Y > 1.35f || MathF.Abs(p.X) > 0.14f || p.Z < -0.14f || p.Z > 3.005f) continue;
            if (MathF.Abs(p.X) < PostHalfWidth || p.Z < 1.5f) return true;
        }
        return false;
    }

    void StandUp()
    {
        if (moved.Count == 0) return;
        Mesh? current = null;
        Vector3[]? vertices = null, normals = null;
        foreach (var (mesh, index, vertex, normal) in moved)
        {
            if (mesh != current)
            {
                Write(current, vertices, normals);
                current = mesh;
                vertices = mesh.vertices;
                normals = mesh.Normals;
            }
            vertices![index] = vertex;
            if (normals!.Length > index) normals[index] = normal;
        }
        Write(current, vertices, normals);
        moved.Clear();

        static void Write(Mesh? mesh, Vector3[]? vertices, Vector3[]? normals)
        {
            if (mesh is null) return;
            mesh.vertices = vertices!;
            mesh.Normals = normals!;
            mesh.RecalculateBounds();
        }
    }
}

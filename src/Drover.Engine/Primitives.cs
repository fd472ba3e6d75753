/*
 * Builds simple solids and flat grids as triangle lists and hands them to Mesh.Build. The shared
 * shapes are built once, when the class is initialised, while each call to Grid builds another
 * mesh. A builder fills parallel lists, where one index picks a vertex's position, normal and
 * texture coordinate, and each three entries of t make a triangle. FixWinding then turns the
 * triangles to agree with the normals, so a builder must get its normals pointing outward but may
 * list a triangle's corners in either direction. Indices are ushort, so a mesh can address at most
 * 65536 vertices.
 */
using System.Numerics;

namespace Drover.Engine;

/// <summary>Shared low-poly meshes, each of unit size centred on its origin.</summary>
public static class Primitives
{
    public static readonly Mesh Box = MakeBox();
    /// <summary>
    /// Sixteen sides with radial normals, so light blends across the edges and the side looks
    /// round.
    /// </summary>
    public static readonly Mesh Cylinder = MakeCylinder(16, false);
    /// <summary>A six-sided cylinder: the faceted look of trunks and posts.</summary>
    public static readonly Mesh Hexagon = MakeCylinder(6, true);
    public static readonly Mesh Cone = MakeCone(8);
    /// <summary>
    /// Eight bands from pole to pole and twelve segments around, which makes 9 x 13 = 117 vertices.
    /// </summary>
    public static readonly Mesh Sphere = MakeSphere(8, 12);
    /// <summary>A triangular prism: roofs and ramps (ridge along X, at the top).</summary>
    public static readonly Mesh Prism = MakePrism();
    /// <summary>A flat 1 x 1 quad facing up.</summary>
    public static readonly Mesh Quad = MakeGrid(1, 1, "quad");

    /// <summary>A flat grid of n x m quads, (n + 1) x (m + 1) vertices stored row by row, 1 x 1 in size.</summary>
    public static Mesh Grid(int quadsX, int quadsZ) => MakeGrid(quadsX, quadsZ, $"grid{quadsX}x{quadsZ}");

    static Mesh MakeBox()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<ushort>();
        // Adds one square whose texture runs right along u and up along w; u x w must equal the
        // normal, or the image would be mirrored. Each face has its own four vertices, 24 in all,
        // because a corner shared by three faces needs three different normals.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            ushort b = (ushort)v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f + w * 0.5f); v.Add(c - u * 0.5f + w * 0.5f);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            // These triangles run against the normal, as (u + w) x u points inward; FixWinding
            // turns 0, 2, 1 into 0, 1, 2.
            t.AddRange(new[] { b, (ushort)(b + 2), (ushort)(b + 1), b, (ushort)(b + 3), (ushort)(b + 2) });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        FixWinding(v, n, t);
        return Mesh.Build("box", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    /// <summary>Counter-clockwise winding seen from outside (raylib culls clockwise back faces).</summary>
    static void FixWinding(List<Vector3> v, List<Vector3> n, List<ushort> t)
    {
        for (int i = 0; i < t.Count; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The normal of the triangle's first corner stands for the whole face; if the cross
            // product points the other way, swapping the last two corners reverses the winding. A
            // triangle with no area gives 0 and is left alone.
            if (Vector3.Dot(face, n[t[i]]) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }

    /// <summary>
    /// Each side adds ten vertices: four for the wall and three for each of its two cap wedges.
    /// Corners lie on a circle of radius 0.5, so with six sides the shape is 1 wide along X but
    /// only about 0.87 along Z.
    /// </summary>
    static Mesh MakeCylinder(int sides, bool flat)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<ushort>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            var mid = Vector3.Normalize((p0 + p1) / 2);
            // A flat wall uses the direction of its middle at both edges, giving a hard crease;
            // otherwise each edge uses its own radial direction, which the neighbouring wall
            // repeats, so no crease shows.
            var n0 = flat ? mid : Vector3.Normalize(p0);
            var n1 = flat ? mid : Vector3.Normalize(p1);
            ushort b = (ushort)v.Count;
            v.Add(p0 - Vector3.UnitY * 0.5f); v.Add(p1 - Vector3.UnitY * 0.5f); v.Add(p1 + Vector3.UnitY * 0.5f); v.Add(p0 + Vector3.UnitY * 0.5f);
            n.Add(n0); n.Add(n1); n.Add(n1); n.Add(n0);
            // Walls share no vertices, so the last one can end at u = 1 instead of running back to
            // 0.
            uv.Add(new((float)i / sides, 1)); uv.Add(new((float)(i + 1) / sides, 1)); uv.Add(new((float)(i + 1) / sides, 0)); uv.Add(new((float)i / sides, 0));
            t.AddRange(new[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
            foreach (float y in new[] { 0.5f, -0.5f })
            {
                ushort c = (ushort)v.Count;
                var normal = new Vector3(0, MathF.Sign(y), 0);
                v.Add(new Vector3(0, y, 0)); v.Add(p0 + new Vector3(0, y, 0)); v.Add(p1 + new Vector3(0, y, 0));
                n.Add(normal); n.Add(normal); n.Add(normal);
                // The cap's corners lie between -0.5 and 0.5, so adding 0.5 maps the disc into the
                // 0 to 1 texture square.
                uv.Add(new(0.5f, 0.5f)); uv.Add(new(0.5f + p0.X, 0.5f + p0.Z)); uv.Add(new(0.5f + p1.X, 0.5f + p1.Z));
                t.AddRange(new[] { c, (ushort)(c + 1), (ushort)(c + 2) });
            }
        }
        FixWinding(v, n, t);
        return Mesh.Build(flat ? "hexagon" : "cylinder", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    static Mesh MakeCone(int sides)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<ushort>();
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, apex - p0));
            // The wall narrows upward, so its outward normal must have a positive Y; the sign of Y
            // is therefore enough to choose the direction.
            if (normal.Y < 0) normal = -normal;
            ushort b = (ushort)v.Count;
            v.Add(p0); v.Add(p1); v.Add(apex);
            n.Add(normal); n.Add(normal); n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(0.5f, 0));
            t.AddRange(new[] { b, (ushort)(b + 1), (ushort)(b + 2) });
            // The base wedge repeats p0 and p1 because its normal points straight down, unlike the
            // wall's.
            ushort c = (ushort)v.Count;
            v.Add(new Vector3(0, -0.5f, 0)); v.Add(p0); v.Add(p1);
            for (int k = 0; k < 3; k++) n.Add(-Vector3.UnitY);
            uv.Add(new(0.5f, 0.5f)); uv.Add(new(0, 0)); uv.Add(new(1, 0));
            t.AddRange(new[] { c, (ushort)(c + 1), (ushort)(c + 2) });
        }
        FixWinding(v, n, t);
        return Mesh.Build("cone", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    static Mesh MakeSphere(int rings, int segments)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs one step past the last segment: the extra column lies where the first does but
            // carries u = 1, so the texture closes without a smeared strip.
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // p has length 1, so it serves as the normal as it stands and is halved for a
                // radius of 0.5.
                v.Add(p * 0.5f); n.Add(p); uv.Add(new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is a vertex in this ring and b the one below it, a full row of segments + 1
                // further on. In the rows at the poles one triangle of each pair shrinks to
                // practically nothing, as its two pole corners coincide.
                ushort a = (ushort)(r * (segments + 1) + s), b = (ushort)(a + segments + 1);
                t.AddRange(new[] { a, b, (ushort)(a + 1), (ushort)(a + 1), b, (ushort)(b + 1) });
            }
        FixWinding(v, n, t);
        return Mesh.Build("sphere", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    static Mesh MakePrism()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<ushort>();
        var top0 = new Vector3(-0.5f, 0.5f, 0); var top1 = new Vector3(0.5f, 0.5f, 0);
        var f0 = new Vector3(-0.5f, -0.5f, 0.5f); var f1 = new Vector3(0.5f, -0.5f, 0.5f);
        var b0 = new Vector3(-0.5f, -0.5f, -0.5f); var b1 = new Vector3(0.5f, -0.5f, -0.5f);
        // Takes the corners in order around the edge, since both triangles share the diagonal from
        // a to c. Inside this method the name Quad means this function, not the static mesh.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centre = (a + b + c + d) / 4;
            // The origin lies inside the prism, so an outward normal points the same way as the
            // face's centre. For the front slope the centre is (0, 0, 0.25) and the normal about
            // (0, 0.45, 0.89), so it is kept.
            if (Vector3.Dot(normal, centre) < 0) normal = -normal;
            ushort s = (ushort)v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            t.AddRange(new[] { s, (ushort)(s + 1), (ushort)(s + 2), s, (ushort)(s + 2), (ushort)(s + 3) });
        }
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            ushort s = (ushort)v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            for (int i = 0; i < 3; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(0.5f, 0));
            t.AddRange(new[] { s, (ushort)(s + 1), (ushort)(s + 2) });
        }
        Quad(f0, f1, top1, top0);
        Quad(b1, b0, top0, top1);
        Quad(b0, b1, f1, f0);
        Tri(f0, top0, b0, -Vector3.UnitX);
        Tri(f1, b1, top1, Vector3.UnitX);
        FixWinding(v, n, t);
        return Mesh.Build("prism", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    /// <summary>
    /// Both counts must be at least 1, as they are divisors, and (nx + 1) * (nz + 1) must not
    /// exceed 65536 for the indices to fit: 255 x 255 quads just does. Neighbouring quads can share
    /// vertices because the normal is up throughout.
    /// </summary>
    static Mesh MakeGrid(int nx, int nz, string name)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<ushort>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                v.Add(new Vector3((float)x / nx - 0.5f, 0, (float)z / nz - 0.5f));
                n.Add(Vector3.UnitY);
                uv.Add(new((float)x / nx, 1 - (float)z / nz));
            }
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // With nx = 4, the quad at x = 1, z = 2 has a = 2 * 5 + 1 = 11 and b = 16, the
                // same column one row on.
                ushort a = (ushort)(z * (nx + 1) + x), b = (ushort)(a + nx + 1);
                t.AddRange(new[] { a, b, (ushort)(a + 1), (ushort)(a + 1), b, (ushort)(b + 1) });
            }
        FixWinding(v, n, t);
        return Mesh.Build(name, v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }
}

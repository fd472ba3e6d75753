/*
 * Builds the same sample model twice, once into arrays and once kept, and compares the two through
 * their spans, properties and bounds. The other tests cover a kept mesh with neither colours nor
 * UVs, and the change back to arrays that the first write brings about. Reading leaves a mesh
 * kept; SetVertices ends that, and Clone gives a mesh that never was.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Engine;

/// <summary>A mesh kept outside the collector's heap reads, copies and changes as one built from arrays.</summary>
public sealed class KeptMeshTests
{
    /// <summary>
    /// Returns a new builder at each call, so the two builds being compared share no state, only
    /// the same input.
    /// </summary>
    static ModelBuilder Sample() => new ModelBuilder()
        .Box(new Vector3(1, 0.5f, -2), new Vector3(2, 1, 3), Color.Rgb(0x8040C0), yaw: 30)
        .Part(Primitives.Cylinder, new Vector3(-3, 1, 0), new Vector3(1, 2, 1), Color.White);

    [Fact]
    public void A_kept_mesh_holds_what_the_same_build_into_arrays_holds()
    {
        var plain = Sample().Build("plain");
        var kept = Sample().BuildKept("kept");

        Assert.True(kept.IsKept);
        Assert.False(plain.IsKept);
        Assert.Equal(plain.vertexCount, kept.vertexCount);
        Assert.Equal(plain.bounds, kept.bounds);
        Assert.True(plain.VertexSpan.SequenceEqual(kept.VertexSpan));
        Assert.True(plain.NormalSpan.SequenceEqual(kept.NormalSpan));
        Assert.True(plain.UvSpan.SequenceEqual(kept.UvSpan));
        Assert.True(plain.ColorSpan.SequenceEqual(kept.ColorSpan));
        Assert.True(plain.TriangleSpan.SequenceEqual(kept.TriangleSpan));
        Assert.Equal(plain.HasVertexColors, kept.HasVertexColors);
        // The array properties hand out copies of the same data.
        Assert.Equal(plain.Normals, kept.Normals);
        Assert.Equal(plain.Triangles, kept.Triangles);
        Assert.Equal(plain.Colors, kept.Colors);
        Assert.NotSame(kept.Normals, kept.Normals);
        var clone = kept.Clone();
        Assert.False(clone.IsKept);
        Assert.True(clone.VertexSpan.SequenceEqual(kept.VertexSpan));
        Assert.Equal(kept.bounds, clone.bounds);
    }

    [Fact]
    public void A_kept_mesh_without_colours_reports_none()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        // No colours are passed and the UV array is empty. Colors must then read as null, not as
        // an empty array, and both Has flags as false.
        var kept = Mesh.BuildKept("tri", v, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, Array.Empty<Vector2>(), new ushort[] { 0, 2, 1 });
        Assert.Null(kept.Colors);
        Assert.False(kept.HasVertexColors);
        Assert.False(kept.HasUv);
        Assert.Equal(new ushort[] { 0, 2, 1 }, kept.Triangles);
    }

    [Fact]
    public void Writing_to_a_kept_mesh_brings_its_data_back_into_arrays_unchanged_apart_from_the_write()
    {
        var kept = Sample().BuildKept("kept");
        var before = Sample().Build("plain");
        int version = kept.Version;
        // This is a copy: raising its vertices by 1 leaves the mesh alone until SetVertices hands
        // them back.
        var moved = kept.vertices;
        for (int i = 0; i < moved.Length; i++) moved[i] += Vector3.UnitY;

        kept.SetVertices(moved);

        Assert.False(kept.IsKept);
        Assert.True(kept.Version > version);
        Assert.True(kept.VertexSpan.SequenceEqual(moved));
        // Compared with a separate plain build, since the kept mesh itself has just been
        // rewritten.
        Assert.True(kept.NormalSpan.SequenceEqual(before.NormalSpan));
        Assert.True(kept.ColorSpan.SequenceEqual(before.ColorSpan));
        Assert.True(kept.TriangleSpan.SequenceEqual(before.TriangleSpan));
    }
}

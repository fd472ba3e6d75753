/*
 * Builds a road in a scene of its own and checks from above which material covers each point
 * across it. The rendered triangles are sorted into asphalt and dirt by material name, then
 * `Covers` tests sample points on lines square to the course. Only x and z count, so a height
 * difference between the two surfaces goes unnoticed.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Scenes;

/// <summary>The road's pieces: asphalt down the middle and dirt beside it, with no gap between them.</summary>
public sealed class RoadSurfaceTests
{
    [Theory]
    [InlineData("straight")]
    [InlineData("bends")]
    public void Dirt_lies_beside_the_road_from_under_its_edges_out_and_not_under_its_middle(string shape)
    {
        var course = shape == "straight"
            ? new Course(new Vector3(0, 0, -20), 9f, new Vector2(0, 0), new Vector2(0, 300))
            : new Course(new Vector3(5, 0, 5), 9f, new Vector2(0, 0), new Vector2(0, 100), new Vector2(60, 160), new Vector2(60, 300), new Vector2(-40, 380));
        var runtime = new Runtime();
        runtime.Scenes.Register(new[] { new SceneDefinition("Road", b => new WorldBuilder(b).RoadSurface(b.Create("Road"), course)) });
        runtime.Scenes.LoadScene("Road");
        runtime.Frame(1 / 60.0);
        var road = new List<(Vector3, Vector3, Vector3)>();
        var dirt = new List<(Vector3, Vector3, Vector3)>();
        var renderers = new List<MeshRenderer>();
        runtime.ForEachRoot(root => root.GetComponentsInChildren(renderers));
        // Whatever is not named "road" counts as dirt, so a further material in the surface would
        // land in the dirt list.
        foreach (var r in renderers) Triangles(r, r.sharedMaterial!.Name == "road" ? road : dirt);
        Assert.NotEmpty(road);
        Assert.NotEmpty(dirt);

        // With a 9 m road, `half` is 4.5 and the samples run from about -6.05 to 6.05 m.
        float half = course.Width / 2, shoulder = 1.6f;
        for (float s = 2; s < course.Length - 2; s += 7.3f)
        {
            var centre = course.PointAt(s);
            var right = course.RightAt(s);
            for (float t = -(half + shoulder) + 0.05f; t < half + shoulder - 0.05f; t += 0.1f)
            {
                var p = centre + right * t;
                bool onRoad = Covers(road, p), onDirt = Covers(dirt, p);
                Assert.True(onRoad || onDirt, $"a gap {t:F2} m from the centre, {s:F0} m along");
                // Dirt is forbidden within 4.1 m of the centre and required beyond 4.3 m. Between
                // the two either result passes, which leaves room for dirt to tuck under the
                // asphalt's edge.
                if (MathF.Abs(t) < half - 0.4f) Assert.False(onDirt, $"dirt under the road {t:F2} m from the centre, {s:F0} m along");
                if (MathF.Abs(t) > half - 0.2f) Assert.True(onDirt, $"no dirt {t:F2} m from the centre, {s:F0} m along");
            }
        }
    }

    static void Triangles(MeshRenderer r, List<(Vector3, Vector3, Vector3)> into)
    {
        var m = r.sharedMesh!;
        var v = m.VertexSpan;
        var t = m.TriangleSpan;
        // Only the object's position is added, so the result is right for pieces without rotation
        // or scale.
        var at = r.gameObject.Position;
        for (int i = 0; i + 2 < t.Length; i += 3) into.Add((v[t[i]] + at, v[t[i + 1]] + at, v[t[i + 2]] + at));
    }

    // Whether a triangle lies over or under the point, seen from above.
    static bool Covers(List<(Vector3 a, Vector3 b, Vector3 c)> triangles, Vector3 p)
    {
        // The sign tells on which side of the line a to b the point lies: a (0,0), b (1,0), p
        // (0,1) in x and z gives 1, and p (0,-1) gives -1.
        static float Side(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        foreach (var (a, b, c) in triangles)
        {
            float d1 = Side(a, b, p), d2 = Side(b, c, p), d3 = Side(c, a, p);
            // Accepting all signs either way makes the winding irrelevant. Zero counts as inside,
            // so a point on a seam between two triangles is no gap.
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }
}

using System.Numerics;
using Drover.Game.Scenes;

namespace Drover.Tests.Scenes;

/// <summary>The road's nearest point, which the ground, the scenery and the bends lean on, found without scanning every chord.</summary>
public sealed class CourseTests
{
    public static TheoryData<string> Shapes => new() { "straight", "hairpins", "loop", "two points", "long" };

    static Course Make(string shape) => shape switch
    {
        "straight" => new Course(new Vector3(10, 0, -20), 9f, new Vector2(0, 0), new Vector2(0, 440)),
        // Stretches that run side by side, a road width apart: points between them are nearly as close to both.
        "hairpins" => new Course(Vector3.Zero, 9f, new Vector2(0, 0), new Vector2(0, 200), new Vector2(12, 210), new Vector2(24, 200),
            new Vector2(24, 0), new Vector2(36, -10), new Vector2(48, 0), new Vector2(48, 200)),
        // Back to where it began: the start and the end are equally near the middle.
        "loop" => new Course(new Vector3(1500, 2, 0), 9f, new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100), new Vector2(0, 0)),
        "two points" => new Course(Vector3.Zero, 9f, new Vector2(0, 0), new Vector2(1, 0)),
        _ => new Course(Vector3.Zero, 9f, Enumerable.Range(0, 40).Select(i => new Vector2(i * 60, (i % 3 - 1) * 70)).ToArray()),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nearest_point_and_distance_are_those_of_a_scan_of_every_chord(string shape)
    {
        var course = Make(shape);
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var q in course.Points) { min = Vector2.Min(min, new(q.X, q.Z)); max = Vector2.Max(max, new(q.X, q.Z)); }
        var rng = new Random(7);
        var probes = new List<Vector3>();
        // Random points near and far, the course's own points, and a lattice that lands exactly between stretches.
        for (int i = 0; i < 3000; i++)
            probes.Add(new Vector3(min.X - 200 + (float)rng.NextDouble() * (max.X - min.X + 400), 5, min.Y - 200 + (float)rng.NextDouble() * (max.Y - min.Y + 400)));
        probes.AddRange(course.Points);
        if (max.X - min.X < 300 && max.Y - min.Y < 300)
            for (float x = min.X - 8; x <= max.X + 8; x += 2)
                for (float z = min.Y - 8; z <= max.Y + 8; z += 2) probes.Add(new Vector3(x, 0, z));
        foreach (var p in probes)
        {
            var (s, d) = Scan(course, p);
            Assert.Equal(s, course.Nearest(p, out float distance));
            Assert.Equal(d, distance);
            Assert.Equal(d, course.DistanceTo(p));
        }
    }

    /// <summary>Every chord of every fourth point in order; the first of equally near ones wins.</summary>
    static (float s, float distance) Scan(Course course, Vector3 p)
    {
        var points = course.Points;
        var along = course.Along;
        float best = float.MaxValue, bestS = 0;
        for (int i = 0; i < points.Count - 1; i += 4)
        {
            int j = Math.Min(points.Count - 1, i + 4);
            var a = points[i]; var b = points[j];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float len2 = ab.LengthSquared();
            float u = len2 > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0, 1) : 0;
            float d = (ap - ab * u).LengthSquared();
            if (d < best) { best = d; bestS = along[i] + u * (along[j] - along[i]); }
        }
        return (bestS, MathF.Sqrt(best));
    }
}

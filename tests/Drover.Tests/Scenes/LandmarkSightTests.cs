using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Scenes;

/// <summary>
/// The place each level's mission names is in sight while driving: from the follow camera's place behind a truck
/// on the road, sampled every few metres, some sight of the level's landmark lies inside the lens's frustum and
/// nearer than where the level's fog hides it, for at least a third of the route.
/// </summary>
public sealed class LandmarkSightTests
{
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 0; level < 10; level++) data.Add(mode, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_landmark_is_in_sight_from_the_road_for_a_third_of_the_route(int mode, int levelNo)
    {
        var g = new TestGame();
        GameObject root;
        Course road;
        float distance, height, far;
        if (mode == 1)
        {
            LevelSelection.LevelNo = levelNo;
            g.Load("Gameplay");
            var gm = g.Script<GameManager>();
            root = gm.levels[levelNo];
            road = WorldLevels.Road(levelNo);
            var follow = gm.rcc_cam.GetComponent<FollowCamera>()!;
            (distance, height, far) = (follow.distance, follow.height, follow.Lens.farClipPlane);
        }
        else
        {
            LevelSelection2.LevelNo = levelNo;
            g.Load("Gameplay2");
            var gm = g.Script<GameManager2>();
            root = gm.levels[levelNo];
            road = Mode2Levels.Road(levelNo);
            var start = Mode2LevelList.All[levelNo].Start;
            (distance, height, far) = (start.Distance, start.Height, gm.rcc_cam.GetComponent<FollowCamera>()!.Lens.farClipPlane);
        }
        var landmark = Landmarks.Of(root);
        Assert.True(landmark is { sights.Count: > 0 }, "the level names no landmark");
        var light = root.GetComponent<LevelLight>();
        float fogStart = light?.fogStart ?? 0.5f, fogEnd = light?.fogEnd ?? 0.93f;
        // Past the point where the fog has taken more than half of a colour, a sight no longer reads.
        float seen = far * (fogStart + 0.5f * (fogEnd - fogStart));

        int samples = 0, inSight = 0;
        for (float s = LevelKit.StartS; s <= road.Length - 10; s += 4)
        {
            samples++;
            var truck = road.Beside(s, 0);
            var forward = road.ForwardAt(s);
            var eye = truck - forward * distance + new Vector3(0, height, 0);
            var look = Vector3.Normalize(truck + new Vector3(0, 1.6f, 0) - eye);
            if (landmark!.sights.Any(sight => InView(eye, look, sight.centre, sight.radius, seen))) inSight++;
        }
        float share = inSight / (float)samples;
        Assert.True(share >= 1 / 3f, $"'{landmark!.place}' is in sight from {share:P0} of the road ({inSight} of {samples} places)");
    }

    /// <summary>Whether a sphere lies (partly) inside a 16:9 lens of 55° looking along <paramref name="look"/>, nearer than <paramref name="seen"/>.</summary>
    static bool InView(Vector3 eye, Vector3 look, Vector3 centre, float radius, float seen)
    {
        var to = centre - eye;
        if (to.Length() - radius > seen) return false;
        var right = Vector3.Normalize(Vector3.Cross(look, Vector3.UnitY));
        var up = Vector3.Cross(right, look);
        float z = Vector3.Dot(to, look);
        if (z + radius < 0.3f) return false;
        float tanV = MathF.Tan(55f * MathF.PI / 360f), tanH = tanV * 16f / 9f;
        // Distance of the centre beyond each side plane of the frustum, against the radius.
        float x = Vector3.Dot(to, right), y = Vector3.Dot(to, up);
        float cosH = 1 / MathF.Sqrt(1 + tanH * tanH), cosV = 1 / MathF.Sqrt(1 + tanV * tanV);
        if ((MathF.Abs(x) - z * tanH) * cosH > radius) return false;
        if ((MathF.Abs(y) - z * tanV) * cosV > radius) return false;
        return true;
    }
}

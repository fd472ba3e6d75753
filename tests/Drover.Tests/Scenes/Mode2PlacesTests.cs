using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Motion;

namespace Drover.Tests.Scenes;

/// <summary>The volumes each finished mode-two level holds along its road: its finish, its check points, its gates and its failure zones.</summary>
public sealed class Mode2PlacesTests
{
    static GameManager2 Open(int levelNo)
    {
        var g = new TestGame();
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        return g.Script<GameManager2>();
    }

    /// <summary>LevelNo, the tag of its finish, and the gate tags it holds.</summary>
    public static TheoryData<int, string, string[]> Levels => new()
    {
        { 0, "complete", new string[0] },
        { 1, "complete", new string[0] },
        { 2, "complete3", new string[0] },
        { 3, "complete4", new string[0] },
        { 4, "complete5", new[] { "zoogate", "zooo" } },
    };

    static readonly string[] finishes = { "complete", "complete3", "complete4", "complete5" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_ends_in_its_own_finish_with_check_points_spread_across_its_road(int levelNo, string finish, string[] gates)
    {
        var gm = Open(levelNo);
        var road = Mode2Levels.Road(levelNo);
        var volumes = Volumes(gm.levels[levelNo]);

        // One finish, of the level's own kind, at the far end of the road.
        var ends = volumes.Where(v => finishes.Contains(v.gameObject.Tag)).ToList();
        var end = Assert.Single(ends);
        Assert.Equal(finish, end.gameObject.Tag);
        Assert.True(Along(road, end.gameObject.Position) > road.Length * 0.8f, $"the finish stands {Along(road, end.gameObject.Position):F0} m along a {road.Length:F0} m road");

        // Two check points and an ad check point, in the level's set, each across the road, well apart.
        var set = Volumes(gm.checkpoints[levelNo]);
        Assert.True(set.Count(v => v.gameObject.Tag == "checkpoint") >= 2);
        Assert.Single(set, v => v.gameObject.Tag == "addcheckpoint");
        Assert.All(set, v => Assert.True(road.DistanceTo(v.gameObject.Position) < 1f, $"'{v.gameObject.Tag}' stands off the road"));
        var at = set.Select(v => Along(road, v.gameObject.Position)).Order().ToArray();
        for (int i = 1; i < at.Length; i++) Assert.True(at[i] - at[i - 1] > 60, $"check points at {at[i - 1]:F0} m and {at[i]:F0} m");
        Assert.True(at[0] > LevelKit.StartS + 30 && at[^1] < Along(road, end.gameObject.Position) - 30);

        // Gates swing open by their animator, which waits for the truck.
        foreach (var tag in gates)
        {
            var gate = Assert.Single(volumes, v => v.gameObject.Tag == tag);
            var animator = gate.gameObject.GetComponentInParent<Animator>();
            Assert.NotNull(animator);
            Assert.Equal(AnimationKind.GateOpen, animator!.kind);
            Assert.False(animator.Enabled);
        }
        if (gates.Length == 0) Assert.DoesNotContain(volumes, v => v.gameObject.Tag is "zoogate" or "zooo");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void Failure_zones_belong_to_the_place_and_keep_clear_of_the_road(int levelNo, int zones)
    {
        var gm = Open(levelNo);
        var road = Mode2Levels.Road(levelNo);
        var fails = Volumes(gm.levels[levelNo]).Where(v => v.gameObject.Tag == "fail").ToList();
        Assert.Equal(zones, fails.Count);
        // A truck on the road, on the bridge too, touches none of them.
        for (float s = 0; s <= road.Length; s += 1f)
            foreach (var side in new[] { -3f, 0f, 3f })
            {
                var p = road.Beside(s, side) + new Vector3(0, 1.2f, 0);
                Assert.DoesNotContain(fails, f => Inside(f.WorldBox(), p));
            }
    }

    static bool Inside(OrientedBox box, Vector3 p)
    {
        var d = p - box.Center;
        return MathF.Abs(Vector3.Dot(d, box.AxisX)) <= box.HalfExtents.X && MathF.Abs(Vector3.Dot(d, box.AxisY)) <= box.HalfExtents.Y
            && MathF.Abs(Vector3.Dot(d, box.AxisZ)) <= box.HalfExtents.Z;
    }

    static float Along(Course road, Vector3 p) => road.Nearest(p, out _);

    static List<Collider> Volumes(GameObject root)
    {
        var list = new List<Collider>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(c => c.isTrigger).ToList();
    }
}

using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>A level's heavy geometry is built when the level is first shown: what the player then meets is what an up-front build makes.</summary>
public sealed class LevelGeometryTests
{
    [Theory]
    [InlineData("Gameplay", 0)]
    [InlineData("Gameplay", 3)]
    [InlineData("Gameplay", 9)]
    [InlineData("Gameplay2", 0)]
    [InlineData("Gameplay2", 6)]
    public void A_level_built_when_shown_shows_the_same_objects_colliders_and_volumes(string scene, int level)
    {
        // Other levels' shared scenery (their regions lie 1500 m away, never in sight) is all an up-front build adds.
        var eager = Shown(scene, level, eagerly: true);
        var lazy = Shown(scene, level, eagerly: false);
        Assert.True(eager.otherLevels > 100, $"an up-front build shows {eager.otherLevels} objects of other levels");
        Assert.Equal(0, lazy.otherLevels);
        Assert.True(eager.objects.Count > 300, $"only {eager.objects.Count} objects shown");
        Assert.Contains(eager.colliders, c => c.StartsWith("trigger", StringComparison.Ordinal));
        Assert.Equal(eager.objects, lazy.objects);
        Assert.Equal(eager.colliders, lazy.colliders);
        Assert.Equal(eager.renderers, lazy.renderers);
    }

    [Theory]
    [InlineData("Gameplay", 0)]
    [InlineData("Gameplay", 8)]
    [InlineData("Gameplay2", 3)]
    public void A_level_shows_the_same_world_when_restarted_and_when_reached_again_from_the_menu(string scene, int level)
    {
        // What the process keeps of a level (its scattered placements, road pieces and ground) is worked out again
        // for the first build here; every later build reuses it.
        var g = Open(scene, level, eagerly: false, new LevelCache());
        var first = Shown(g, level);
        g.Load(scene);
        g.Run(0.5);
        var restarted = Shown(g, level);
        g.Load("Mainmenu");
        g.Run(0.5);
        LevelSelection.LevelNo = level;
        LevelSelection2.LevelNo = level;
        g.Load(scene);
        g.Run(0.5);
        var again = Shown(g, level);
        // The level's own world, in its root and its groups of the shared scenery (the trucks settle a little differently each time).
        string root = $"Level{level + 1}/";
        List<string> Own(List<string> all) => all.Where(s => s.StartsWith(root, StringComparison.Ordinal) || s.Contains("/" + root, StringComparison.Ordinal) || s.Contains(" " + root, StringComparison.Ordinal)).ToList();
        Assert.True(Own(first.objects).Count > 300, $"only {Own(first.objects).Count} objects of the level shown");
        Assert.Contains(Own(first.colliders), c => c.StartsWith("trigger", StringComparison.Ordinal));
        foreach (var later in new[] { restarted, again })
        {
            Assert.Equal(Own(first.objects), Own(later.objects));
            Assert.Equal(Own(first.colliders), Own(later.colliders));
            Assert.Equal(Own(first.renderers), Own(later.renderers));
        }
    }

    [Fact]
    public void Levels_not_shown_build_nothing_heavy_and_a_shown_one_builds_once()
    {
        var g = Open("Gameplay", 2, eagerly: false);
        var levels = LevelRoots(g);
        for (int i = 0; i < levels.Length; i++)
            Assert.Equal(i == 2, levels[i].GetComponent<LevelGeometry>()!.Built);
        int before = CountObjects(levels[2]);
        levels[2].SetActive(false);
        levels[2].SetActive(true);
        g.Frame();
        Assert.Equal(before, CountObjects(levels[2]));
        // Shown later in the same scene, a level builds then.
        levels[5].SetActive(true);
        Assert.True(levels[5].GetComponent<LevelGeometry>()!.Built);
        Assert.Contains(g.Runtime.Triggers.Colliders, c => c.IsLive && !c.isTrigger && IsUnder(c.gameObject, levels[5]));
    }

    static TestGame Open(string scene, int level, bool eagerly, LevelCache? levels = null)
    {
        var g = new TestGame(levels: levels, eagerly: eagerly);
        LevelSelection.LevelNo = level;
        LevelSelection2.LevelNo = level;
        g.Load(scene);
        g.Run(0.5);
        return g;
    }

    static (List<string> objects, List<string> colliders, List<string> renderers, int otherLevels) Shown(string scene, int level, bool eagerly) =>
        Shown(Open(scene, level, eagerly), level);

    static (List<string> objects, List<string> colliders, List<string> renderers, int otherLevels) Shown(TestGame g, int level)
    {
        var shown = LevelRoots(g)[level].Name;
        // Pieces inside another level's group of the shared scenery ("DetailScenery/Level3/...").
        bool Elsewhere(GameObject o)
        {
            for (var p = o; p.Parent is not null; p = p.Parent)
                if (p.Parent.Parent is null && IsLevelGroup(p.Name) && p.Name != shown && p != o) return true;
            return false;
        }
        var (objects, colliders, renderers, otherLevels) = ShownWorld.Of(g, o => !Elsewhere(o));
        return (objects, colliders, renderers, otherLevels);
    }

    // "Level3", not the driving screen's "LevelBadge".
    static bool IsLevelGroup(string name) => name.Length > 5 && name.StartsWith("Level", StringComparison.Ordinal) && name[5..].All(char.IsAsciiDigit);

    static GameObject[] LevelRoots(TestGame g)
    {
        var gm = g.Runtime.LiveScripts().First(s => s.GetType().Name is "GameManager" or "GameManager2");
        return (GameObject[])gm.GetType().GetField("levels")!.GetValue(gm)!;
    }

    static int CountObjects(GameObject o) => 1 + o.Children.Sum(CountObjects);

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }
}

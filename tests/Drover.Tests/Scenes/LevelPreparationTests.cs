/*
 * Compares a level loaded from a LevelCache filled beforehand with the same level loaded from an
 * empty cache. Each test passes its cache to LevelPreparation, on the same thread or on a worker,
 * and then to the TestGame that loads the level. Shown reduces the running game to lists of the
 * level's own objects, colliders and renderers, which must match exactly. The bake test also
 * follows the meshes and textures handed over through Upcoming.
 */
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>What the worker prepares ahead while the menus run changes nothing a player meets in a level.</summary>
public sealed class LevelPreparationTests
{
    [Theory]
    [InlineData("Gameplay", 2)]
    [InlineData("Gameplay", 5)]
    [InlineData("Gameplay2", 2)]
    public void A_level_prepared_ahead_shows_the_same_world_as_one_worked_out_at_its_load(string scene, int level)
    {
        var worked = Shown(scene, level, new LevelCache());
        var cache = new LevelCache();
        Assert.True(LevelPreparation.Run(cache).Completed);
        var prepared = Shown(scene, level, cache);
        // Two empty worlds would compare as equal, so the reference must first prove to be well
        // filled.
        Assert.True(worked.objects.Count > 300, $"only {worked.objects.Count} objects of the level shown");
        Assert.Contains(worked.colliders, c => c.StartsWith("trigger", StringComparison.Ordinal));
        Assert.Equal(worked.objects, prepared.objects);
        Assert.Equal(worked.colliders, prepared.colliders);
        Assert.Equal(worked.renderers, prepared.renderers);
    }

    [Fact]
    public async Task A_level_loaded_while_the_preparation_still_runs_shows_the_same_world()
    {
        // A player who clicks through the menus quickly may open a level before the worker is done with it.
        var worked = Shown("Gameplay", 3, new LevelCache());
        var cache = new LevelCache();
        // The worker and the load below share one cache at the same time, so either may reach a
        // given piece of the level first.
        var preparing = Task.Run(() => LevelPreparation.Run(cache));
        var meanwhile = Shown("Gameplay", 3, cache);
        // Awaiting brings any exception from the worker into the test and lets its work end before
        // the worlds are compared.
        await preparing;
        Assert.Equal(worked.objects, meanwhile.objects);
        Assert.Equal(worked.colliders, meanwhile.colliders);
        Assert.Equal(worked.renderers, meanwhile.renderers);
    }

    [Theory]
    [InlineData("Gameplay", 0)]
    [InlineData("Gameplay", 4)]
    [InlineData("Gameplay2", 1)]
    public void A_level_baked_ahead_is_loaded_from_its_squares_and_hands_over_every_mesh_its_view_shows(string scene, int level)
    {
        var worked = Shown(scene, level, new LevelCache());
        var cache = new LevelCache();
        var upcoming = Upcoming.Of(new Runtime());
        Assert.True(LevelPreparation.Bake(cache, new LevelKey(scene, level), upcoming, upcoming.NextLoad).Completed);
        // Meshes and textures are matched by instance: an equal copy drawn by the level would not
        // count as handed over. Each take yields a mesh or, where that is null, a texture.
        var handed = new HashSet<object>(ReferenceEqualityComparer.Instance);
        while (upcoming.TryTake(out var m, out var t)) handed.Add((object?)m ?? t!);
        // Counted before the load, so that a square added by the load shows up as a difference
        // afterwards.
        int baked = Baked(cache);
        Assert.True(baked > 0, "nothing baked ahead");

        var g = new TestGame(levels: cache);
        var (prepared, shownMeshes, shownTextures) = Shown(g, scene, level);
        Assert.Equal(worked.objects, prepared.objects);
        Assert.Equal(worked.renderers, prepared.renderers);
        // The load found every square baked: it baked none of its own.
        Assert.Equal(baked, Baked(cache));
        // Comparing names with an empty list makes a failure print which meshes were missed.
        Assert.Empty(shownMeshes.Where(m => !handed.Contains(m)).Select(m => m.Name));
        Assert.Empty(shownTextures.Where(t => !handed.Contains(t)).Select(t => t.Name));
    }

    static int Baked(LevelCache cache)
    {
        lock (cache.Baked) return cache.Baked.Count;
    }

    static (List<string> objects, List<string> colliders, List<string> renderers) Shown(string scene, int level, LevelCache cache) =>
        Shown(new TestGame(levels: cache), scene, level).world;

    /// <summary>The level's own world once shown, and the meshes and textures of the level's renderers then drawn.</summary>
    static ((List<string> objects, List<string> colliders, List<string> renderers) world, List<Mesh> meshes, List<Texture> textures) Shown(TestGame g, string scene, int level)
    {
        LevelSelection.LevelNo = level;
        LevelSelection2.LevelNo = level;
        g.Load(scene);
        g.Run(0.5);
        // The level's own world: its root and its groups of the shared scenery.
        string root = $"Level{level + 1}";
        // Walks up from the object to find the level's group, accepted only at the top of the
        // scene or directly below a top object. For level 2, "Level3/..." and
        // "DetailScenery/Level3/..." both belong, while a "Level3" nested deeper does not.
        bool Own(GameObject o)
        {
            for (var p = o; p is not null; p = p.Parent)
                if (p.Name == root && (p.Parent is null || p.Parent.Parent is null)) return true;
            return false;
        }
        var (objects, colliders, renderers, _) = ShownWorld.Of(g, Own);
        var own = g.Runtime.Rendering.Renderers.Where(r => Own(r.gameObject)).ToList();
        // Renderers without a mesh or a main texture are left out, as there is nothing to hand
        // over for them.
        return ((objects, colliders, renderers), own.Select(r => r.sharedMesh!).Where(m => m is not null).ToList(),
            own.Select(r => r.sharedMaterial?.mainTexture).OfType<Texture>().ToList());
    }
}

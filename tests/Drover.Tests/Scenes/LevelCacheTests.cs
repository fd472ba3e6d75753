/*
 * Opens the same level in several games and compares the baked meshes they end up with, by
 * instance for games sharing a LevelCache and by name for a game with a cache of its own.
 */
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>What a level's build keeps lives in the cache a game is given: games given one share it, a game given its own builds its own.</summary>
public sealed class LevelCacheTests
{
    /// <summary>
    /// Keeps only meshes that this game's own cache reports as baked, once each and in the order
    /// the renderers were collected, so two games' lists can be compared position by position.
    /// </summary>
    static List<Mesh> Baked(TestGame g, int level)
    {
        var renderers = new List<MeshRenderer>();
        g.Script<GameManager>().levels[level].GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Select(r => r.sharedMesh).OfType<Mesh>().Where(LevelCache.Of(g.Runtime).IsBaked).Distinct().ToList();
    }

    static TestGame Opened(LevelCache cache, int level)
    {
        var g = new TestGame(levels: cache);
        // The level is chosen through static state, so it must be set before the scene loads.
        LevelSelection.LevelNo = level;
        g.Load("Gameplay");
        g.Run(0.2);
        return g;
    }

    [Fact]
    public void Two_games_given_one_cache_share_a_level_s_baked_squares_and_one_given_its_own_bakes_them_again()
    {
        var shared = new LevelCache();
        var first = Baked(Opened(shared, 4), 4);
        var second = Baked(Opened(shared, 4), 4);
        Assert.True(first.Count > 10, $"only {first.Count} baked squares");
        Assert.Equal(first, second);

        var own = new LevelCache();
        var apart = Baked(Opened(own, 4), 4);
        Assert.Equal(first.Select(m => m.Name), apart.Select(m => m.Name));
        // Equal names alone could still mean shared meshes; asking each cache about the other's
        // shows they are separate.
        Assert.All(apart, m => Assert.False(shared.IsBaked(m)));
        Assert.All(first, m => Assert.False(own.IsBaked(m)));
    }
}

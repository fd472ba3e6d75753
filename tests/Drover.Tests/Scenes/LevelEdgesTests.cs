/*
 * Loads a gameplay scene with a chosen level and checks what the player sees at the edges of that
 * level's world: the horizon colour in the render settings, and the river and bridge objects. The
 * level tests go through Shown, which sets the level, loads the scene and lets it run, and then
 * look objects up by their own name and their parent's. The menu scene is loaded directly, as the
 * case with no distant land.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>Where a level's world ends or dips: the land going on to the horizon, rivers that read as water, bridges with railings.</summary>
public sealed class LevelEdgesTests
{
    /// <summary>
    /// The level numbers are static and outlive a TestGame, so both are set before Load. Setting
    /// the pair lets one helper serve "Gameplay" and "Gameplay2" alike.
    /// </summary>
    static TestGame Shown(string scene, int level)
    {
        var g = new TestGame();
        LevelSelection.LevelNo = level;
        LevelSelection2.LevelNo = level;
        g.Load(scene);
        g.Run(0.5);
        return g;
    }

    static List<MeshRenderer> Renderers(TestGame g)
    {
        var list = new List<MeshRenderer>();
        g.Runtime.ForEachRoot(o => o.GetComponentsInChildren(list));
        return list;
    }

    [Theory]
    [InlineData("Gameplay", 0)]
    [InlineData("Gameplay", 3)]
    [InlineData("Gameplay", 7)]
    [InlineData("Gameplay2", 0)]
    [InlineData("Gameplay2", 4)]
    [InlineData("Gameplay2", 8)]
    public void The_land_past_the_level_takes_the_colour_of_its_built_ground(string scene, int level)
    {
        var g = Shown(scene, level);
        var settings = g.Runtime.Rendering.Settings;
        var tile = Renderers(g).First(r => r.gameObject.Name == "Tile" && r.gameObject.Parent?.Name == "Ground");
        var ground = tile.sharedMaterial!;
        Assert.Equal(255, settings.HorizonColor.A);
        // A ground without a texture counts as white, which leaves its tint unchanged. Otherwise
        // the two multiply channel by channel: a texel of 200 under a tint of 128 gives 200 * 128
        // / 255, about 100. The tolerance of 4 below covers the three channels together.
        var texel = ground.mainTexture is { } t ? LevelHorizon.Average(t) : Color.White;
        var expected = new Vector3(texel.R * ground.color.R, texel.G * ground.color.G, texel.B * ground.color.B) / 255f;
        var got = new Vector3(settings.HorizonColor.R, settings.HorizonColor.G, settings.HorizonColor.B);
        Assert.True(Vector3.Distance(expected, got) < 4, $"the distant land is {got}, the ground {expected}");
        // Not the sky's white haze: the void it replaces.
        Assert.NotEqual(settings.SkyHorizon with { A = 255 }, settings.HorizonColor);
    }

    [Fact]
    public void A_scene_without_a_level_ground_draws_no_distant_land()
    {
        var g = new TestGame();
        g.Load("Mainmenu");
        g.Run(0.2);
        // Zero alpha marks that there is no land to draw; a level's ground gives 255.
        Assert.Equal(0, g.Runtime.Rendering.Settings.HorizonColor.A);
    }

    /// <summary>Levels with a river under a bridge.</summary>
    [Theory]
    [InlineData("Gameplay", 7)]
    [InlineData("Gameplay", 4)]
    [InlineData("Gameplay2", 0)]
    [InlineData("Gameplay2", 3)]
    public void A_river_is_water_on_a_fine_grid_under_a_bridge_with_railings_on_both_sides(string scene, int level)
    {
        var g = Shown(scene, level);
        var all = Renderers(g);
        var surface = Assert.Single(all, r => r.gameObject.Name == "Surface" && r.gameObject.Parent?.Name == "River");
        // Fog and light are worked out at the mesh's points: points far apart fog the whole river white.
        var size = surface.sharedMesh!.bounds.Size * surface.gameObject.LocalScale;
        var points = surface.sharedMesh.VertexSpan;
        // Distinct coordinates less one is the number of gaps between grid points. With 11
        // different X values there are 10 gaps, so a river 120 m long has points 12 m apart, the
        // widest spacing allowed.
        int across = points.ToArray().Select(p => p.X).Distinct().Count() - 1, along = points.ToArray().Select(p => p.Z).Distinct().Count() - 1;
        Assert.True(size.X / across <= 12 && size.Z / along <= 12, $"points {size.X / across:F0} m by {size.Z / along:F0} m apart");
        Assert.True(surface.sharedMaterial!.Unlit, "the sun washes a lit river out");
        Assert.Same(WorldTextures.Water, surface.sharedMaterial.mainTexture);

        var at = surface.gameObject.Position;
        // The piece's height is replaced by the river's, so the 30 m limit is measured on the
        // level and a high deck is not ruled out by its height.
        var bridge = all.Where(r => r.gameObject.Parent?.Name == "Bridge" && Vector3.Distance(r.gameObject.Position with { Y = at.Y }, at) < 30).ToList();
        // The river flows along the surface's X: the road crosses it, with a railing on each of its sides.
        var flow = Vector3.Transform(Vector3.UnitX, surface.gameObject.Rotation);
        // The sign of the dot product tells upstream (-1) from downstream (1). Both must occur for
        // two sides; a rail centred exactly on the river's origin would add a 0 and make three.
        var sides = bridge.Where(r => r.gameObject.Name == "Rail").Select(r => MathF.Sign(Vector3.Dot(r.gameObject.Position - at, flow))).Distinct().ToList();
        Assert.Equal(2, sides.Count);
        Assert.Contains(bridge, r => r.gameObject.Name == "RailPost");
        Assert.All(bridge.Where(r => r.gameObject.Name is "Slab" or "Pier"), r => Assert.NotNull(r.sharedMaterial!.mainTexture));
    }
}

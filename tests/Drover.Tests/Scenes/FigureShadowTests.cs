using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>Every animal and person standing in a level throws its own sun shadow near the camera, as the trucks do.</summary>
public sealed class FigureShadowTests
{
    [Theory]
    [InlineData("Gameplay", 0)]
    [InlineData("Gameplay", 4)]
    [InlineData("Gameplay", 7)]
    [InlineData("Gameplay2", 1)]
    [InlineData("Gameplay2", 4)]
    [InlineData("Gameplay2", 9)]
    public void Every_figure_in_a_level_casts_a_sun_shadow(string scene, int level)
    {
        var g = new TestGame(eagerly: true);
        LevelSelection.LevelNo = level;
        LevelSelection2.LevelNo = level;
        g.Load(scene);
        g.Run(0.5);
        var renderers = new List<MeshRenderer>();
        g.Runtime.ForEachRoot(o => o.GetComponentsInChildren(renderers, includeInactive: true));
        // Loads ride in the trucks, in the shadow of the truck that carries them.
        var figures = renderers.Where(r => r.sharedMesh is { } m && FigurePoses.IsFigure(m) && !Rides(r.gameObject)).ToList();
        Assert.True(figures.Count > 5, $"{figures.Count} figures");
        var without = figures.Where(r => !r.CastsSunShadow).Select(r => $"{r.gameObject.Parent?.Name}/{r.gameObject.Name}").Distinct().ToList();
        Assert.True(without.Count == 0, "no sun shadow: " + string.Join(", ", without.Take(10)));
    }

    static bool Rides(GameObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<LoadSway>() is not null || p.GetComponent<CargoRide>() is not null) return true;
        return false;
    }
}

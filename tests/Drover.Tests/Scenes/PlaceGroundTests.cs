using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>
/// Each level's ground and the land beyond it read as its place: straw, sand and rock never come out green, green
/// places stay green, no two levels share one ground, and the horizon has the place's mountains, dunes or sea.
/// </summary>
public sealed class PlaceGroundTests
{
    public enum Kind { Green, Dry, Snow }

    /// <summary>The ground's mean colour as the distant land takes it, and what that land is, once the level is shown.</summary>
    static (Color ground, RenderSettings settings, TestGame g) Shown(int mode, int level)
    {
        var g = new TestGame();
        LevelSelection.LevelNo = level;
        LevelSelection2.LevelNo = level;
        g.Load(mode == 1 ? "Gameplay" : "Gameplay2");
        g.Run(0.5);
        var s = g.Runtime.Rendering.Settings;
        return (s.HorizonColor, s, g);
    }

    public static TheoryData<int, int, Kind, HorizonShape> Places() => new()
    {
        { 1, 0, Kind.Green, HorizonShape.Hills },     // spring market
        { 1, 1, Kind.Green, HorizonShape.Mountains }, // highland heather
        { 1, 2, Kind.Green, HorizonShape.Hills },     // olive groves
        { 1, 3, Kind.Green, HorizonShape.Mountains }, // wet valley
        { 1, 4, Kind.Dry, HorizonShape.Hills },       // savanna
        { 1, 5, Kind.Dry, HorizonShape.Hills },       // stubble
        { 1, 6, Kind.Dry, HorizonShape.Hills },       // straw hilltop
        { 1, 7, Kind.Green, HorizonShape.Hills },     // water meadow
        { 1, 8, Kind.Snow, HorizonShape.Mountains },  // first snow
        { 1, 9, Kind.Dry, HorizonShape.Dunes },       // desert ranch
        { 2, 0, Kind.Green, HorizonShape.Hills },
        { 2, 1, Kind.Green, HorizonShape.Hills },
        { 2, 2, Kind.Dry, HorizonShape.Dunes },
        { 2, 3, Kind.Dry, HorizonShape.Hills },       // autumn leaves
        { 2, 4, Kind.Green, HorizonShape.Hills },
        { 2, 5, Kind.Dry, HorizonShape.Dunes },       // canyon
        { 2, 6, Kind.Green, HorizonShape.Hills },
        { 2, 7, Kind.Green, HorizonShape.Mountains }, // alpine pass
        { 2, 8, Kind.Green, HorizonShape.Coast },     // cliff road
        { 2, 9, Kind.Green, HorizonShape.Hills },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_levels_ground_and_horizon_are_those_of_its_place(int mode, int level, Kind kind, HorizonShape shape)
    {
        var (c, settings, _) = Shown(mode, level);
        Assert.Equal(255, c.A);
        switch (kind)
        {
            case Kind.Green: Assert.True(c.G > c.R && c.G > c.B, $"a green place's ground is {c}"); break;
            case Kind.Dry: Assert.True(c.R >= c.G && c.G > c.B, $"a dry place's ground is {c}"); break;
            case Kind.Snow: Assert.True(Math.Min(c.R, Math.Min(c.G, c.B)) > 200, $"a snowy place's ground is {c}"); break;
        }
        Assert.Equal(shape, settings.HorizonShape);
    }

    [Fact]
    public void No_two_levels_share_a_ground()
    {
        var grounds = new List<(string level, Vector3 colour)>();
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 0; level < 10; level++)
            {
                var c = Shown(mode, level).ground;
                grounds.Add(($"{mode}:{level + 1}", new Vector3(c.R, c.G, c.B)));
            }
        for (int i = 0; i < grounds.Count; i++)
            for (int j = i + 1; j < grounds.Count; j++)
                Assert.True(Vector3.Distance(grounds[i].colour, grounds[j].colour) > 8,
                    $"levels {grounds[i].level} and {grounds[j].level} have the same ground ({grounds[i].colour})");
    }

    [Fact]
    public void The_coasts_sea_runs_to_the_horizon_on_the_side_of_its_cliffs()
    {
        var (_, settings, g) = Shown(2, 8);
        var road = Mode2Levels.Road(8);
        var sea = g.Script<GameManager2>().levels[8].Find("Sea");
        Assert.NotNull(sea);
        float b = settings.HorizonSeaBearing * MathF.PI / 180;
        var toward = new Vector3(MathF.Sin(b), 0, MathF.Cos(b));
        var mid = road.PointAt(road.Length / 2);
        var off = (sea!.Position - mid) with { Y = 0 };
        Assert.True(Vector3.Dot(Vector3.Normalize(off), toward) > 0.5f, $"the sea lies towards {off}, the horizon's sea towards {toward}");
    }
}

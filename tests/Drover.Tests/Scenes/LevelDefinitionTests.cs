using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>A level is one definition: an eleventh one, written only as a definition, is chosen, played and ended like the others.</summary>
public sealed class LevelDefinitionTests
{
    const string Mission = "Bring the test goats to the test barn.";

    /// <summary>A plain level: a road, a barn at its end with the finish in front of it, and goats beside the road.</summary>
    static void Plain(LevelKit k, Func<GameObject> start, Action<float> finish)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40);
        start();
        k.W.Herd(k.Root, "TestGoats", WorldModels.Goat, k.At(80, 14), 4, 3f, 7);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        finish(end - 30);
    }

    static Course Road(Vector3 origin) => new(origin, 9f, new Vector2(0, -30), new Vector2(0, 120), new Vector2(30, 260));

    static readonly Mode1Level ModeOneExtra = new(Mission, Road, k =>
        Plain(k, () => k.C.startpos[k.Level], s => k.W.FinishLine(k.Root, k.Course, s)));

    // Vehicle 1 carries level 2's flock in its first load child; this level brings a second.
    static readonly Mode2Level ModeTwoExtra = new(Mission, new LevelStart(1, 9.5f, 3, 1), new Mode2Load("Goat", 3, 0.8f), Road, k =>
        Plain(k, () => k.Start(), s => k.FinishAt(s)));

    static TestGame Game() => new(scenes: SceneCatalog.With(Mode1Levels.All.Append(ModeOneExtra).ToArray(), Mode2LevelList.All.Append(ModeTwoExtra).ToArray()));

    [Theory]
    [InlineData("Level", "Gameplay", "Level")]
    [InlineData("Level2", "Gameplay2", "Level2")]
    public void An_eleventh_level_has_its_tile_opens_on_its_mission_and_ends_with_its_own_mark(string selection, string gameplay, string markPrefix)
    {
        var g = Game();
        // Ending the tenth level opens the eleventh.
        g.Prefs.SetInt(markPrefix + "9", 1);
        g.Load(selection);
        var screen = g.Script<LevelSelectionScreen>();
        Assert.Equal(10, screen.LevelButton.Length);
        Assert.False(screen.LevelButton[9].GetChild(0).ActiveSelf);
        Assert.True(screen.LevelButton[8].GetChild(0).ActiveSelf);
        // Eleven tiles keep to two rows, inside the canvas, clear of the hint under them.
        var tiles = Enumerable.Range(0, 11).Select(k => LevelScenes.TilePosition(k, 11)).ToList();
        Assert.Equal(2, tiles.Select(t => t.Y).Distinct().Count());
        Assert.All(tiles, t => Assert.InRange(t.X, -640 + 70, 640 - 70));

        g.Press(nameof(LevelSelectionScreen.SelectLevel), 10);
        g.Run(LevelSelectionScreen.LoadingSeconds + 0.5);
        Assert.Equal(gameplay, g.SceneName);

        var (levels, cards, players, startpos) = gameplay == "Gameplay"
            ? (g.Script<GameManager>().levels, g.Script<GameManager>().instructionpanel, g.Script<GameManager>().Players, g.Script<GameManager>().startpos)
            : (g.Script<GameManager2>().levels, g.Script<GameManager2>().instructionpanel, g.Script<GameManager2>().Players, g.Script<GameManager2>().startpos);
        Assert.Equal(11, levels.Length);
        Assert.True(levels[10].ActiveSelf);
        Assert.All(levels.Take(10), l => Assert.False(l.ActiveSelf));
        Assert.True(cards[10].ActiveSelf);
        var texts = new List<Text>();
        cards[10].GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.text == Mission);
        var truck = players.Single(p => p.ActiveSelf);
        Assert.True(Vector3.Distance(truck.Position, startpos[10].Position) < 0.5f);
        if (gameplay == "Gameplay2")
        {
            Assert.Same(players[1], truck);
            Assert.Equal("Load1_Goat", truck.GetChild(1).Name);
            Assert.True(truck.GetChild(1).ActiveSelf);
        }

        // The finish of the new level ends it and stores its mark under the mode's numbering.
        var finish = g.Runtime.Triggers.Colliders.First(c => c.isTrigger && c.IsLive && c.gameObject.Tag == "complete");
        truck.Position = finish.WorldBox().Center;
        g.Run(5);
        Assert.Equal(1, g.Prefs.GetInt(markPrefix + "10"));
    }

    [Theory]
    [InlineData(0, 2, "two levels load vehicle 0's child 2")]
    [InlineData(1, 3, "vehicle 1's load children skip 1")]
    public void A_level_s_load_takes_a_child_of_its_own_next_to_the_others(int vehicle, int child, string error)
    {
        var clash = new Mode2Level(Mission, new LevelStart(vehicle, 9.5f, 3, child), new Mode2Load("Goat", 3, 0.8f), Road, _ => { });
        var e = Assert.Throws<InvalidOperationException>(() => Mode2Levels.Loads(Mode2LevelList.All.Append(clash).ToArray()));
        Assert.Equal(error, e.Message);
        Assert.Equal(9, Mode2Levels.Loads(Mode2LevelList.All).Length);
    }
}

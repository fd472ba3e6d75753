using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Selection;

namespace Drover.Tests.Gameplay;

/// <summary>Each game keeps its own level and truck choices: two in one process never see each other's.</summary>
public sealed class PlaySessionTests
{
    static TestGame Chosen(string selection, int level, int truck = 0)
    {
        var g = new TestGame();
        if (truck > 0)
        {
            g.Load("Garadge");
            for (int i = 0; i < truck; i++) g.Press(nameof(Vehicalselection.Right));
        }
        g.Prefs.SetInt((selection == "Level" ? "Level" : "Level2") + (level - 1), 1);
        g.Load(selection);
        g.Press(nameof(LevelSelectionScreen.SelectLevel), level);
        return g;
    }

    [Fact]
    public void Two_games_side_by_side_each_play_their_own_mode_and_level_with_their_statics_apart()
    {
        var one = Chosen("Level", 3, truck: 2);
        var two = Chosen("Level2", 5);
        // Frames taken in turns: each reads its own choices, the statics those of the game that ran last.
        for (int i = 0; i < 300; i++)
        {
            one.Frame();
            Assert.Equal((3, 0, 2), (LevelSelection.LevelNo, LevelSelection2.LevelNo, Vehicalselection._index));
            two.Frame();
            Assert.Equal((0, 5, 0), (LevelSelection.LevelNo, LevelSelection2.LevelNo, Vehicalselection._index));
        }
        Assert.Equal("Gameplay", one.SceneName);
        Assert.Equal("Gameplay2", two.SceneName);
        var m1 = one.Script<GameManager>();
        Assert.True(m1.levels[3].ActiveSelf);
        Assert.True(m1.Players[2].ActiveSelf);
        Assert.Single(m1.levels, l => l.ActiveSelf);
        var m2 = two.Script<GameManager2>();
        Assert.True(m2.levels[5].ActiveSelf);
        Assert.Single(m2.levels, l => l.ActiveSelf);

        // Each game reaches its own ad manager.
        one.Frame();
        var ads = Drover.Game.Ads.AdsManager.instance;
        two.Frame();
        Assert.NotNull(ads);
        Assert.NotNull(Drover.Game.Ads.AdsManager.instance);
        Assert.NotSame(ads, Drover.Game.Ads.AdsManager.instance);
        Assert.True(ads!.Enabled && Drover.Game.Ads.AdsManager.instance!.Enabled);

        // A write through the static goes to the game that runs here, and the other's next level follows its own.
        one.Frame();
        LevelSelection.LevelNo = 7;
        two.Frame();
        Assert.Equal(0, LevelSelection.LevelNo);
        one.Frame();
        Assert.Equal(7, LevelSelection.LevelNo);
        LevelSelection.LevelNo = 3;

        // The first game goes on to its next level; the second stays where it is.
        one.Script<GameManager>().complete();
        one.Script<GameManager>().next();
        for (int i = 0; i < 300; i++)
        {
            one.Frame();
            two.Frame();
        }
        one.Frame();
        Assert.Equal(4, LevelSelection.LevelNo);
        Assert.True(one.Script<GameManager>().levels[4].ActiveSelf);
        Assert.Equal(1, one.Prefs.GetInt("Level3"));
        two.Frame();
        Assert.Equal((0, 5), (LevelSelection.LevelNo, LevelSelection2.LevelNo));
        Assert.Equal(0, two.Prefs.GetInt("Level3"));
    }

    [Fact]
    public void Two_games_on_two_threads_at_once_keep_their_choices()
    {
        var games = new[] { ("Level", 2), ("Level2", 4) };
        var seen = new (int one, int two)[2];
        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            var (selection, level) = games[i];
            var g = Chosen(selection, level);
            g.Run(6);
            seen[i] = (LevelSelection.LevelNo, LevelSelection2.LevelNo);
        });
        Assert.Equal((2, 0), seen[0]);
        Assert.Equal((0, 4), seen[1]);
    }

    [Fact]
    public void A_choice_made_where_no_game_runs_yet_goes_to_the_next_game_made_there()
    {
        (int, int, int) seen = default;
        bool shown = false;
        Exception? failed = null;
        // A flow of its own, on which no game has run.
        var thread = new Thread(() =>
        {
            try
            {
                LevelSelection2.LevelNo = 3;
                Vehicalselection._index = 1;
                var g = new TestGame();
                g.Load("Gameplay2");
                seen = (LevelSelection.LevelNo, LevelSelection2.LevelNo, Vehicalselection._index);
                shown = g.Script<GameManager2>().levels[3].ActiveSelf;
            }
            catch (Exception e) { failed = e; }
        });
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.Null(failed);
        Assert.Equal((0, 3, 1), seen);
        Assert.True(shown);
    }
}

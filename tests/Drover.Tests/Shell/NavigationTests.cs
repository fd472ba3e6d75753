/*
 * Walks the scene graph by calling controller operations by name and checking which scene is
 * active before and after a set number of frames. Most edges land at once; choosing a level, next
 * and restart wait about four seconds. The chosen level lives in the static LevelNo fields, which
 * outlast a scene load and are reset by each new TestGame, so a test sets them after building its
 * game and before loading gameplay.
 */
using Drover.Game.Selection;

namespace Drover.Tests.Shell;

/// <summary>Every scene change the game makes, from the scene and operation to where it lands and when.</summary>
public sealed class NavigationTests
{
    /// <summary>
    /// Goes straight to the live script whose type name matches, without any button, so a closed or
    /// covering panel does not stop the call. First throws if the loaded scene has no such script.
    /// </summary>
    static void Call(TestGame game, string controller, string op, object? arg)
    {
        var script = game.Runtime.LiveScripts().First(s => s.GetType().Name == controller);
        script.CallByName(op, arg);
    }

    [Theory]
    [InlineData("Mainmenu", "MainMenu", "play", null, 0.1, "Mode")]
    [InlineData("Mainmenu", "MainMenu", "Garadge", null, 0.1, "Garadge")]
    [InlineData("Mode", "Mode", "mode2", null, 0.1, "Level2")]
    [InlineData("Mode", "Mode", "Back", null, 0.1, "Mainmenu")]
    [InlineData("Garadge", "Vehicalselection", "SelectVehicle", null, 0.1, "Level")]
    [InlineData("Garadge", "Vehicalselection", "CarrierMode", null, 0.1, "Level")]
    [InlineData("Garadge", "Vehicalselection", "Back", null, 0.1, "Mainmenu")]
    [InlineData("Level", "LevelSelection", "Back", null, 0.1, "Garadge")]
    [InlineData("Level2", "LevelSelection2", "Back", null, 0.1, "Mode")]
    [InlineData("Gameplay", "GameManager", "home", null, 0.1, "Mainmenu")]
    [InlineData("Gameplay2", "GameManager2", "home", null, 0.1, "Mainmenu")]
    public void Plain_edges_land_on_the_next_frame(string from, string controller, string op, object? arg, double after, string to)
    {
        var game = new TestGame();
        game.Load(from);
        Call(game, controller, op, arg);
        // The operation only requests the change: the old scene must still be active when the call
        // returns. Arrival is then checked after six frames (0.1 s).
        Assert.Equal(from, game.SceneName);
        game.Run(after);
        Assert.Equal(to, game.SceneName);
    }

    [Fact]
    public void The_locked_road_unlocks_first_and_leads_to_the_garage_once_open()
    {
        var game = new TestGame();
        game.Load("Mode");
        Call(game, "Mode", "driving", null);
        game.Run(0.2);
        Assert.Equal("Mode", game.SceneName);
        Assert.Equal(1, game.Prefs.GetInt("mode2"));
        Call(game, "Mode", "driving", null);
        game.Run(0.1);
        Assert.Equal("Garadge", game.SceneName);
    }

    [Theory]
    [InlineData("Level", "LevelSelection", "Gameplay")]
    [InlineData("Level2", "LevelSelection2", "Gameplay2")]
    public void Choosing_a_level_opens_gameplay_4_1_seconds_later(string from, string controller, string to)
    {
        var game = new TestGame();
        game.Load(from);
        Call(game, controller, "SelectLevel", 0);
        // After 240 frames the selection is still up; twelve more reach 4.2 s, just past the 4.1 s
        // delay.
        game.Run(4.0);
        Assert.Equal(from, game.SceneName);
        game.Run(0.2);
        Assert.Equal(to, game.SceneName);
    }

    [Theory]
    [InlineData("Gameplay", "GameManager")]
    [InlineData("Gameplay2", "GameManager2")]
    public void Next_reloads_into_the_following_level_after_its_pause_and_goes_to_the_selection_after_the_last(string scene, string controller)
    {
        bool modeOne = scene == "Gameplay";
        // Each mode keeps its own static level number, so these two helpers let one test body
        // serve both.
        void SetLevel(int k) { if (modeOne) LevelSelection.LevelNo = k; else LevelSelection2.LevelNo = k; }
        int Level() => modeOne ? LevelSelection.LevelNo : LevelSelection2.LevelNo;

        var game = new TestGame();
        SetLevel(3);
        game.Load(scene);
        int build = game.Runtime.Scenes.Active!.BuildIndex;
        // A reload keeps both name and build index, so only comparing the scene objects can show
        // that it happened.
        var before = game.Runtime.Scenes.Active;
        Call(game, controller, "next", null);
        game.Run(3.9);
        Assert.Same(before, game.Runtime.Scenes.Active);
        // The number moves on with the reload, not with the call: it is still 3 after 3.9 s and 4
        // after 4.1 s.
        Assert.Equal(3, Level());
        game.Run(0.2);
        Assert.NotSame(before, game.Runtime.Scenes.Active);
        Assert.Equal((scene, build, 4), (game.SceneName, game.Runtime.Scenes.Active!.BuildIndex, Level()));

        before = game.Runtime.Scenes.Active;
        Call(game, controller, "restart", null);
        game.Run(4.1);
        Assert.NotSame(before, game.Runtime.Scenes.Active);
        Assert.Equal((scene, 4), (game.SceneName, Level()));

        // Index 9 is the last level. From there next skips the pause, reaching the selection
        // within three frames, and leaves the number at 9.
        SetLevel(9);
        game.Load(scene);
        Call(game, controller, "next", null);
        game.Run(0.05);
        Assert.Equal((modeOne ? "Level" : "Level2", 9), (game.SceneName, Level()));
    }

    [Fact]
    public void Home_leaves_time_stopped_until_the_main_menu_starts_it_again()
    {
        var game = new TestGame();
        game.Load("Gameplay");
        Call(game, "GameManager", "home", null);
        // Time is already stopped before the scene changes, so the load must not depend on scaled
        // time or the game would stay in Gameplay.
        Assert.Equal(0f, game.Runtime.Time.timeScale);
        Assert.Equal(1f, game.Runtime.Audio.Volume);
        game.Frame();
        Assert.Equal("Mainmenu", game.SceneName);
        Assert.Equal(1f, game.Runtime.Time.timeScale);
    }

    [Fact]
    public void Quit_ends_the_app()
    {
        var game = new TestGame();
        game.Load("Mainmenu");
        Call(game, "MainMenu", "quit", null);
        Assert.True(game.Runtime.App.QuitRequested);
    }
}

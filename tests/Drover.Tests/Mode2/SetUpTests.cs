/*
 * Checks the state in which the mode-two set-up leaves the scene, from the first frame to the
 * moment the player takes over. Levels 1 to 5 begin with an opening on fixed cameras and hand over
 * after some seconds, while levels 6 to 10 hand over at once. The tests open a level through
 * Mode2Game, move its clock to a time counted from the set-up where needed, and compare the
 * manager's arrays element by element. The global settings are the exception: they have to be
 * spoiled before the scene loads, so that test loads it itself.
 */
using Drover.Engine;
using Drover.Game.Mode2;

namespace Drover.Tests.Mode2;

public sealed class SetUpTests
{
    /// <summary>
    /// The rows sit on both sides of each limit. Below 2050 the far clip is 70 and the close
    /// scenery is hidden; above it the far clip is 90, except at exactly 5000, which like exactly
    /// 2050 leaves the lens alone.
    /// </summary>
    [Theory]
    [InlineData(2049, 70f, false)]
    [InlineData(2050, null, true)]
    [InlineData(2051, 90f, true)]
    [InlineData(4999, 90f, true)]
    [InlineData(5000, null, true)]
    [InlineData(5001, 90f, true)]
    public void Memory_tier_sets_the_lens_far_clip_and_the_close_scenery(int memoryMb, float? far, bool closeShown)
    {
        var g = new Mode2Game(5, memoryMb);
        var gm = g.Manager;

        if (far is { } f) Assert.Equal(f, g.Lens.farClipPlane);
        else
        {
            // No tier applies: the lens keeps the scene's own value.
            Assert.Equal(new Mode2Game(5, 2050).Lens.farClipPlane, g.Lens.farClipPlane);
            // In the 2050 row the comparison above is between two games with equal memory, so it
            // is these two checks that show no tier was applied.
            Assert.NotEqual(70f, g.Lens.farClipPlane);
            Assert.NotEqual(90f, g.Lens.farClipPlane);
        }
        Assert.All(gm.closeobjects[..3], o => Assert.Equal(closeShown, o.ActiveSelf));
    }

    [Fact]
    public void Set_up_resets_the_global_settings()
    {
        var game = SceneFixture.Game();
        game.Runtime.Scenes.Register(new[] { new SceneDefinition(Mode2Fixture.Name, Mode2Fixture.Build) });
        // Each setting gets a value other than the expected one before the load, so a set-up that
        // skipped it would be noticed.
        game.Runtime.Time.timeScale = 0.5f;
        game.Runtime.Audio.Volume = 0;
        game.Runtime.App.targetFrameRate = 30;
        game.Runtime.App.NeverSleep = false;
        game.Load(Mode2Game.SceneName);

        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.Equal(1f, game.Runtime.Audio.Volume);
        Assert.Equal(0, game.Runtime.App.targetFrameRate);
        Assert.True(game.Runtime.App.NeverSleep);
    }

    /// <summary>
    /// Read one frame after the set-up, before any later shot. The rows without a vehicle expect
    /// none to be shown, so the test goes through Players directly: Mode2Game.Vehicle throws unless
    /// exactly one is active.
    /// </summary>
    [Theory]
    // LevelNo, camera, sound (-1: none), vehicle standing on the start point (-1: none)
    [InlineData(0, 0, 0, -1)]
    [InlineData(1, 2, 4, 1)]
    [InlineData(2, 4, -1, 2)]
    [InlineData(3, 6, 10, 3)]
    [InlineData(4, 8, 6, -1)]
    public void Levels_1_to_5_open_on_a_fixed_camera(int levelNo, int camera, int sound, int vehicle)
    {
        var g = new Mode2Game(levelNo, garage: 3);
        var gm = g.Manager;

        for (int i = 0; i < 10; i++) Assert.Equal(i == levelNo, gm.levels[i].ActiveSelf);
        Assert.False(gm.ui.ActiveSelf);
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.panelanim.ActiveSelf);
        for (int i = 0; i < 10; i++) Assert.Equal(i == camera, gm.Level_cams[i].ActiveSelf);
        Assert.Same(Mode2Game.CameraOf(gm.Level_cams[camera]), g.Runtime.Rendering.RenderingCamera);
        for (int i = 0; i < 13; i++) Assert.True(gm.allsounds[i].isPlaying == (i == sound), $"allsounds[{i}]");
        for (int i = 0; i < 4; i++) Assert.Equal(i == vehicle, gm.Players[i].ActiveSelf);
        if (vehicle >= 0) Mode2Game.AssertPlaced(gm.Players[vehicle], gm.startpos[levelNo]);
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < Mode2Game.LoadChildren[i]; k++) Assert.False(gm.Players[i].GetChild(k).ActiveSelf, $"Players[{i}] child {k}");
        Assert.All(gm.instructionpanel, p => Assert.False(p.ActiveSelf));
        Assert.All(gm.checkpoints, p => Assert.False(p.ActiveSelf));
    }

    /// <summary>
    /// The last value is the hand-over time in seconds after the set-up, with 0 for levels that
    /// have no opening. A load of -1 matches no child, so all of them must be hidden.
    /// </summary>
    public static TheoryData<int, int, int, float, float, int, double> DrivingStarts()
    {
        var rows = new (int levelNo, int vehicle, float distance, float height, int load, double at)[]
        {
            (0, 0, 9.5f, 3, 0, 18),
            (1, 1, 12, 4, 0, 20),
            (2, 2, 12, 4, 0, 9),
            (3, 3, 9, 3, 0, 15),
            (4, 0, 9, 3, 1, 10),
            (5, 2, 12, 4, 1, 0),
            (6, 0, 9.5f, 3, 2, 0),
            (7, 3, 9, 3, 1, 0),
            (8, 0, 9.5f, 3, 3, 0),
            (9, 0, 9.5f, 3, -1, 0),
        };
        var data = new TheoryData<int, int, int, float, float, int, double>();
        // Each row runs at 2050 and at 2051, the two sides of the limit above which check points
        // are shown, which makes 20 cases.
        foreach (int memoryMb in new[] { 2050, 2051 })
            foreach (var r in rows) data.Add(r.levelNo, memoryMb, r.vehicle, r.distance, r.height, r.load, r.at);
        return data;
    }

    [Theory]
    [MemberData(nameof(DrivingStarts))]
    public void Each_level_hands_over_with_its_own_vehicle_view_load_and_goals(int levelNo, int memoryMb, int vehicle, float distance, float height, int load, double at)
    {
        // The garage's last truck is chosen: mode two drives its own.
        var g = new Mode2Game(levelNo, memoryMb, garage: 3);
        var gm = g.Manager;
        // The constructor has already run one frame, so At(0) would find the clock 1/64 s too far
        // and fail its equality check.
        if (at > 0) g.At(at);

        for (int i = 0; i < 4; i++) Assert.Equal(i == vehicle, gm.Players[i].ActiveSelf);
        Mode2Game.AssertPlaced(gm.Players[vehicle], gm.startpos[levelNo]);
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < Mode2Game.LoadChildren[i]; k++)
                Assert.True(gm.Players[i].GetChild(k).ActiveSelf == (i == vehicle && k == load), $"Players[{i}] child {k}");
        Assert.Equal((distance, height), (g.Follow.distance, g.Follow.height));
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.Same(g.Lens, g.Runtime.Rendering.RenderingCamera);
        Assert.True(gm.ui.ActiveSelf);
        Assert.False(gm.panelanim.ActiveSelf);
        Assert.All(gm.Level_cams, c => Assert.False(c.ActiveSelf));
        for (int i = 0; i < 10; i++) Assert.Equal(i == levelNo, gm.instructionpanel[i].ActiveSelf);
        // Check points depend on memory as well as on the level: at 2050 all ten sets stay hidden,
        // at 2051 only the level's own is shown.
        for (int i = 0; i < 10; i++) Assert.Equal(i == levelNo && memoryMb > 2050, gm.checkpoints[i].ActiveSelf);
    }

    [Fact]
    public void A_restart_during_an_opening_plays_it_again_from_the_start()
    {
        var g = new Mode2Game(0);
        g.Before(5);
        g.Manager.restart();
        // The reload has not happened yet when restart returns, so this is still the time of the
        // first set-up.
        var first = g.SetUpClock;
        // 4.1 s rounds to 262 frames, which brings the clock to about 9.1 s after the first set-up
        // but only about 4.1 s after the second. A shot change left over from the first opening,
        // due at 8 s, would have fired by now.
        g.Run(4.1);
        Assert.True(g.SetUpClock > first, "the scene was reloaded");
        Assert.True(g.Runtime.Time.Clock - first > 8, "the first opening would have changed shots by now");

        // The manager is fetched again because the reload built a new scene; from here on, Before
        // and At count from the second set-up.
        var gm = g.Manager;
        Assert.True(gm.Level_cams[0].ActiveSelf);
        Assert.False(gm.Level_cams[1].ActiveSelf);
        Assert.True(gm.allsounds[0].isPlaying);
        g.Before(8);
        Assert.True(gm.Level_cams[0].ActiveSelf);
        g.At(8);
        Assert.False(gm.Level_cams[0].ActiveSelf);
        Assert.True(gm.Level_cams[1].ActiveSelf);
        g.At(18);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.Players[0].ActiveSelf);
    }
}

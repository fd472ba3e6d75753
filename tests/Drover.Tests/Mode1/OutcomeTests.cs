/*
 * Checks what the game managers of both modes do when a level is completed, failed, paused, left,
 * restarted or followed by the next one. Most tests open a level, call the manager or press its
 * button, then read the panels, stored coins and marks, sound volume and time scale. Scene changes
 * do not happen inside the call: a frame, or the 4 second wait, has to run first. A reload brings
 * a new manager, so tests fetch it again and compare it with the old one to tell whether the level
 * was reloaded.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Selection;

namespace Drover.Tests.Mode1;

public sealed class OutcomeTests
{
    [Fact]
    public void Complete_shows_the_total_before_the_award_then_stores_the_mark_and_500_coins()
    {
        var g = GameplayKit.Open(0, coins: 1000);
        var gm = g.Manager();
        gm.complete();

        Assert.True(gm.completepanel.ActiveSelf);
        Assert.Equal("1000", gm.totalcoins.text);
        Assert.Equal("500", gm.levelcoins.text);
        Assert.Equal(1500, g.Prefs.GetInt("TotalCash"));
        Assert.Equal(1, g.Prefs.GetInt("Level0"));
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        Assert.Equal(1f, g.Runtime.Time.timeScale);

        // Each call pays: the second shows the 1500 left by the first and stores 2000.
        gm.complete();
        Assert.Equal("1500", gm.totalcoins.text);
        Assert.Equal(2000, g.Prefs.GetInt("TotalCash"));
    }

    [Fact]
    public void Fail_stores_the_same_mark_and_awards_nothing()
    {
        var g = GameplayKit.Open(3, coins: 700);
        var gm = g.Manager();
        // Set away from 1 so that the check at the end proves fail() puts the time scale back.
        g.Runtime.Time.timeScale = 0.5f;
        gm.fail();

        Assert.True(gm.fail_p.ActiveSelf);
        Assert.False(gm.completepanel.ActiveSelf);
        Assert.Equal("700", gm.failtotalcoins.text);
        Assert.Equal("0", gm.levelcoins.text);
        Assert.Equal(1, g.Prefs.GetInt("Level3"));
        Assert.Equal(700, g.Prefs.GetInt("TotalCash"));
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        Assert.Equal(1f, g.Runtime.Time.timeScale);
    }

    [Fact]
    public void Pause_mutes_without_freezing_and_resume_restores_the_sound()
    {
        var g = GameplayKit.Open(2);
        var gm = g.Manager();
        g.Press(nameof(GameManager.Pause));
        Assert.True(gm.pause_p.ActiveSelf);
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        Assert.Equal(1f, g.Runtime.Time.timeScale);

        // The cutscene goes on behind the panel.
        g.Run(4.2);
        // This text comes on only as cutscene time passes, so it shows that the clock ran on under
        // the panel.
        Assert.True(gm.calltexts[0].ActiveSelf);

        g.Press(nameof(GameManager.resume));
        Assert.False(gm.pause_p.ActiveSelf);
        Assert.Equal(1f, g.Runtime.Audio.Volume);
        Assert.Equal(1f, g.Runtime.Time.timeScale);
    }

    [Fact]
    public void Pause_holds_the_truck_where_it_is_while_the_cutscene_goes_on_and_resume_lets_it_go_at_its_speed()
    {
        var g = GameplayKit.Open(2);
        var gm = g.Manager();
        g.Run(0.5);
        // Rolling along at about 43 km/h while the opening plays.
        var truck = g.Truck();
        g.Body().velocity = truck.Forward * 12f;
        g.Run(0.3);
        // Measured after 0.3 s of rolling, because the speed may have drifted from the 12 m/s
        // given above; resume is compared with this value.
        float speed = g.Body().Speed;
        Assert.True(speed > 10f, $"only {speed:F1} m/s before the pause");
        g.Press(nameof(GameManager.Pause));
        var held = truck.Position;
        var facing = truck.Rotation;
        // Throttle must not move a paused truck. The key is released before resume, so the speed
        // found afterwards is the one kept through the pause and not new acceleration.
        g.Runtime.Input.SetKey(Key.Up, true);
        g.Run(3.9);
        g.Runtime.Input.SetKey(Key.Up, false);
        Assert.Equal(held, truck.Position);
        Assert.Equal(facing, truck.Rotation);
        Assert.Equal(1f, g.Runtime.Time.timeScale);
        Assert.True(gm.calltexts[0].ActiveSelf, "the cutscene stopped behind the panel");

        g.Press(nameof(GameManager.resume));
        g.Run(0.1);
        // At more than 10 m/s, 0.1 s covers about 1 m, so 0.8 m separates a freed truck from a
        // held one.
        Assert.True(Vector3.Distance(held, truck.Position) > 0.8f, "still held after resume");
        Assert.InRange(g.Body().Speed, speed - 1f, speed + 0.5f);
    }

    [Fact]
    public void Home_stops_time_before_loading_the_main_menu_and_restores_the_volume()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        // Pausing first mutes the sound, which gives home() a volume to restore.
        gm.Pause();
        gm.home();
        Assert.Equal(0f, g.Runtime.Time.timeScale);
        Assert.Equal(1f, g.Runtime.Audio.Volume);
        Assert.Equal("Gameplay", g.SceneName);
        g.Frame();
        Assert.Equal("Mainmenu", g.SceneName);
    }

    [Fact]
    public void Horn_plays_the_horn()
    {
        var g = GameplayKit.Open(0);
        g.Press(nameof(GameManager.Horn));
        Assert.True(g.Manager().allsounds[15].isPlaying);
    }

    [Fact]
    public void Next_at_the_last_level_goes_to_the_level_selection_at_once()
    {
        var g = GameplayKit.Open(9);
        var gm = g.Manager();
        // Taken and dropped, so that only requests made by next() reach the check at the end.
        AdsRequestLog.Of(g.Runtime).Take();
        gm.next();
        Assert.False(gm.adloadingpanel.ActiveSelf);
        g.Frame();
        Assert.Equal("Level", g.SceneName);
        Assert.Equal(9, LevelSelection.LevelNo);
        Assert.DoesNotContain("showAdmobInterstitial", AdsRequestLog.Of(g.Runtime).Take());
    }

    /// <summary>
    /// The interstitial needs more than 2050 MB of memory: 2051 asks for it, 2050 does not. The
    /// wait and the level change are the same either way.
    /// </summary>
    [Theory]
    [InlineData(3000, true)]
    [InlineData(2051, true)]
    [InlineData(2050, false)]
    public void Next_waits_4_seconds_behind_the_loading_panel_then_opens_the_following_level(int memoryMb, bool interstitial)
    {
        var g = GameplayKit.Open(3, memoryMb);
        var gm = g.Manager();
        var log = AdsRequestLog.Of(g.Runtime);
        gm.complete();
        log.Take();
        g.Press(nameof(GameManager.next));
        Assert.True(gm.adloadingpanel.ActiveSelf);
        // The loading cover keeps a second press from starting a second sequence.
        Assert.Throws<InvalidOperationException>(() => g.Press(nameof(GameManager.next)));

        // The steps bracket two moments: the request falls between 1.9 and 2.1 s, the new level
        // between 3.9 and 4.1 s.
        g.Run(1.9);
        Assert.DoesNotContain("showAdmobInterstitial", log.Take());
        g.Run(0.2);
        Assert.Equal(interstitial, log.Take().Contains("showAdmobInterstitial"));
        g.Run(1.8);
        Assert.Equal(3, LevelSelection.LevelNo);
        // The same manager object means that the level has not been reloaded yet.
        Assert.Same(gm, g.Manager());
        Assert.True(gm.adloadingpanel.ActiveSelf);

        g.Run(0.2);
        Assert.Equal(4, LevelSelection.LevelNo);
        Assert.Equal("Gameplay", g.SceneName);
        Assert.NotSame(gm, g.Manager());
        Assert.True(g.Manager().levels[4].ActiveSelf);
    }

    [Fact]
    public void Restart_reloads_the_same_level_after_the_same_wait_even_without_an_ad_manager()
    {
        // 4096 MB is above the limit at which next() asks for an interstitial, so low memory is no
        // reason here to pass over the ad.
        var g = GameplayKit.Open(5, 4096);
        var gm = g.Manager();
        AdsManager.instance = null;
        gm.restart();
        Assert.True(gm.adloadingpanel.ActiveSelf);
        g.Run(3.9);
        Assert.Same(gm, g.Manager());
        g.Run(0.2);
        Assert.NotSame(gm, g.Manager());
        Assert.Equal(5, LevelSelection.LevelNo);
        Assert.True(g.Manager().levels[5].ActiveSelf);
        // The reload alone would not reveal an error logged on the way, so the log is searched
        // too.
        Assert.DoesNotContain(g.TakeLog(), l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("GameManager", StringComparison.Ordinal));
    }

    [Fact]
    public void The_reloaded_level_brings_the_sound_back()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        gm.complete();
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        gm.next();
        // Just past the 4 second wait, so the volume read below belongs to the new level and not
        // to the muted one.
        g.Run(4.2);
        Assert.Equal(1, LevelSelection.LevelNo);
        Assert.Equal(1f, g.Runtime.Audio.Volume);
    }

    [Fact]
    public void Mode_two_stores_its_own_mark_plays_its_own_horn_and_goes_back_to_its_own_selection()
    {
        var g = new TestGame(4096);
        g.Prefs.SetInt("TotalCash", 100);
        // Set before the load, because the scene opens the level that this number selects.
        LevelSelection2.LevelNo = 0;
        g.Load("Gameplay2");
        var gm = g.Script<GameManager2>();

        gm.complete();
        // Level 0 of mode two is marked under "Level20", while mode one's "Level0" stays unset.
        Assert.Equal(1, g.Prefs.GetInt("Level20"));
        Assert.Equal(0, g.Prefs.GetInt("Level0"));
        Assert.Equal(600, g.Prefs.GetInt("TotalCash"));
        Assert.Equal("100", gm.totalcoins.text);

        gm.Horn();
        Assert.True(gm.allsounds[12].isPlaying);

        gm.next();
        g.Run(4.1);
        Assert.Equal(1, LevelSelection2.LevelNo);
        Assert.Equal(0, LevelSelection.LevelNo);
        Assert.Equal("Gameplay2", g.SceneName);

        // Jumps to the last level without loading it: next() goes by the number at the time of the
        // call. The manager is fetched again because gm belongs to the level already left.
        LevelSelection2.LevelNo = 9;
        g.Script<GameManager2>().next();
        g.Frame();
        Assert.Equal("Level2", g.SceneName);
    }
}

/*
 * Drives the mode-two vehicle into tagged trigger volumes (finish, delivery, failure zone, check
 * point, zoo gate) and checks what the scene does at once and later; one more test presses the
 * horn key. Each test boots its own Mode2Game, and the clock that Enter returns is the zero for
 * the waits that follow. JustBefore and RunToClock then look at the two frames on either side of a
 * deadline. RunToClock only runs forward and asserts that it lands exactly on the time asked for,
 * so deadlines must be visited in rising order and waits must be whole multiples of 1/64 s.
 */
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Platform.Motion;

namespace Drover.Tests.Mode2;

public sealed class Player2Tests
{
    // Level 6 hands over at once, with Players[2] carrying load child 1.
    const int DrivingLevel = 5;

    [Fact]
    public void Finish_brakes_hides_the_controls_celebrates_and_completes_4_seconds_later()
    {
        var g = new Mode2Game(DrivingLevel, coins: 250);
        var gm = g.Manager;
        var finish = g.Volume("complete");
        // Enter returns once the volume is destroyed or the trigger reports the vehicle inside, so
        // it also works for a finish that is gone after the first contact.
        double entered = g.Enter(finish);

        Assert.Equal(Player.StopDrag, g.Body.drag);
        Assert.False(gm.ui.ActiveSelf);
        Assert.True(finish.IsDestroyed);
        Assert.True(gm.allsounds[2].isPlaying);
        Assert.True(gm.partical_system[0].ActiveSelf);
        Assert.True(gm.partical_system[1].ActiveSelf);
        Assert.True(gm.rcc_cam.ActiveSelf);

        // Four seconds are 256 frames: the panel must still be hidden after 255 of them and shown
        // on the next.
        g.JustBefore(entered + 4);
        Assert.False(gm.completepanel.ActiveSelf);
        g.RunToClock(entered + 4);
        Assert.True(gm.completepanel.ActiveSelf);
        // The label shows the balance from before the reward: it reads 250 while the stored cash
        // is already 750.
        Assert.Equal("250", gm.totalcoins.text);
        Assert.Equal(750, g.Game.Prefs.GetInt("TotalCash"));
        // The key is "Level2" followed by LevelNo, here 5, so it does not mean a level 25.
        Assert.Equal(1, g.Game.Prefs.GetInt("Level25"));
    }

    /// <summary>
    /// The last number counts from the entry and includes the wait: complete4 holds its camera for
    /// 5 s and completes 4 s after that, at 9.
    /// </summary>
    [Theory]
    // tag, level whose vehicle carries the load, close-up camera, sound (-1: none), load child, wait, complete after
    [InlineData("complete3", 2, 5, -1, 0, 10, 14)]
    [InlineData("complete4", 3, 7, -1, 0, 5, 9)]
    [InlineData("complete5", 4, 9, 11, 1, 10, 14)]
    public void A_delivery_close_up_holds_the_fixed_camera_then_completes(string tag, int levelNo, int camera, int sound, int load, double wait, double completeAfter)
    {
        var g = new Mode2Game(levelNo);
        // Sixteen seconds (1024 frames) give the level's opening time to end, so that the vehicle
        // shows its load before the delivery takes it away.
        g.Run(16);
        var gm = g.Manager;
        var vehicle = g.Vehicle;
        Assert.True(vehicle.GetChild(load).ActiveSelf);
        // Mode2Game makes the scene's sounds loop, so one begun during the opening is still
        // playing. Remembering these lets the check below count only what the entry started.
        var playing = gm.allsounds.Where(a => a.isPlaying).ToList();
        double entered = g.Enter(tag);

        Assert.Equal(Player.StopDrag, g.Body.drag);
        Assert.False(gm.ui.ActiveSelf);
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.Level_cams[camera].ActiveSelf);
        Assert.Same(Mode2Game.CameraOf(gm.Level_cams[camera]), g.Runtime.Rendering.RenderingCamera);
        Assert.False(vehicle.GetChild(load).ActiveSelf);
        var started = gm.allsounds.Where(a => a.isPlaying && !playing.Contains(a)).ToList();
        Assert.Equal(sound < 0 ? Array.Empty<AudioSource>() : new[] { gm.allsounds[sound] }, started);
        Assert.False(gm.partical_system[0].ActiveSelf);

        g.JustBefore(entered + wait);
        Assert.True(gm.Level_cams[camera].ActiveSelf);
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.False(gm.ui.ActiveSelf);

        g.RunToClock(entered + wait);
        Assert.False(gm.Level_cams[camera].ActiveSelf);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.allsounds[2].isPlaying);
        Assert.True(gm.partical_system[0].ActiveSelf);
        Assert.True(gm.partical_system[1].ActiveSelf);
        // The completion is still pending when the follow camera returns, and exactly once, so the
        // reward cannot be paid twice.
        Assert.Equal(1, g.Pending(nameof(GameManager2.complete)));

        g.JustBefore(entered + completeAfter);
        Assert.False(gm.completepanel.ActiveSelf);
        g.RunToClock(entered + completeAfter);
        Assert.True(gm.completepanel.ActiveSelf);
        Assert.Equal(1, g.Game.Prefs.GetInt($"Level2{levelNo}"));
        // The controls never come back after a delivery.
        Assert.False(gm.ui.ActiveSelf);
    }

    [Fact]
    public void A_fail_zone_stays_and_two_entries_within_half_a_second_fail_twice()
    {
        var g = new Mode2Game(DrivingLevel);
        var gm = g.Manager;
        var water = g.Volume("fail");
        double first = g.Enter(water);
        Assert.False(gm.ui.ActiveSelf);
        Assert.Equal(1, g.Pending(nameof(GameManager2.fail)));
        // Leave and Enter run at most four frames each, which puts the second entry no more than 8
        // frames, or 0.125 s, after the first.
        g.Leave(water);
        double second = g.Enter(water);
        Assert.True(second - first < 0.5);
        Assert.False(water.IsDestroyed);
        Assert.Equal(2, g.Pending(nameof(GameManager2.fail)));

        g.JustBefore(first + 0.5);
        Assert.False(gm.fail_p.ActiveSelf);
        Assert.Equal(1f, g.Runtime.Audio.Volume);
        g.RunToClock(first + 0.5);
        Assert.True(gm.fail_p.ActiveSelf);
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        // Each entry has its own timer: the first call has run and the second is still waiting.
        Assert.Equal(1, g.Pending(nameof(GameManager2.fail)));
        // This returns only because the clock keeps advancing while the fail panel is up.
        g.RunToClock(second + 0.5);
        Assert.Equal(0, g.Pending(nameof(GameManager2.fail)));
        Assert.Equal(1, g.Game.Prefs.GetInt("Level25"));
        Assert.Equal("0", gm.levelcoins.text);
    }

    [Theory]
    [InlineData("checkpoint", true, false)]
    [InlineData("addcheckpoint", true, true)]
    [InlineData("addcheckpoint", false, false)]
    public void A_check_point_fires_once_with_its_sound_and_a_half_second_flash(string tag, bool online, bool asksForAnAd)
    {
        var g = new Mode2Game(DrivingLevel, online: online);
        var gm = g.Manager;
        var requests = AdsRequestLog.Of(g.Runtime);
        // Drops the requests logged during boot and loading, so that the later Take holds only
        // what the check point caused.
        requests.Take();
        var checkpoint = g.Volume(tag);
        double entered = g.Enter(checkpoint);

        Assert.True(checkpoint.IsDestroyed);
        Assert.True(gm.allsounds[1].isPlaying);
        Assert.True(gm.extraob[0].ActiveSelf);
        Assert.Equal(asksForAnAd ? new[] { nameof(AdsManager.showAdmobInterstitial) } : Array.Empty<string>(), requests.Take());
        // Driving goes on.
        Assert.True(gm.ui.ActiveSelf);
        // A finish or a delivery would have set Player.StopDrag here; 0.1 is the drag of a vehicle
        // still being driven.
        Assert.Equal(0.1f, g.Body.drag, 3);

        g.JustBefore(entered + 0.5);
        Assert.True(gm.extraob[0].ActiveSelf);
        g.RunToClock(entered + 0.5);
        Assert.False(gm.extraob[0].ActiveSelf);
    }

    [Fact]
    public void Two_check_points_within_half_a_second_hide_the_flash_half_a_second_after_the_first()
    {
        var g = new Mode2Game(DrivingLevel);
        var gm = g.Manager;
        double first = g.Enter("checkpoint");
        // 0.2 s is 12.8 frames and is rounded to 13. With one to four more frames for Enter, the
        // second entry comes 14 to 17 frames after the first, at most 0.266 s.
        g.Run(0.2);
        double second = g.Enter("addcheckpoint");
        Assert.True(second - first < 0.5);
        Assert.Equal(2, gm.allsounds[1].PlayCount);

        // The second check point is less than half a second old here, yet the flash goes out: a
        // later entry does not extend it.
        g.RunToClock(first + 0.5);
        Assert.False(gm.extraob[0].ActiveSelf);
        g.RunToClock(second + 0.5);
        Assert.False(gm.extraob[0].ActiveSelf);
    }

    [Theory]
    [InlineData("zoogate", true)]
    [InlineData("zooo", false)]
    public void A_zoo_gate_starts_its_animation_and_stays(string tag, bool sounds)
    {
        var g = new Mode2Game(DrivingLevel);
        var gm = g.Manager;
        var gate = g.Volume(tag, animator: true);
        g.Enter(gate);

        Assert.True(gate.GetComponent<Animator>()!.Enabled);
        Assert.False(gate.IsDestroyed);
        // Both tags start the animator, but only "zoogate" starts these three sounds.
        foreach (int i in new[] { 6, 7, 8 }) Assert.Equal(sounds, gm.allsounds[i].isPlaying);
        Assert.True(gm.ui.ActiveSelf);
        Assert.Equal(0.1f, g.Body.drag, 3);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("zoogate")]
    [InlineData("zooo")]
    public void Leaving_a_volume_changes_nothing_but_the_zoo_gates_calls_end(string tag)
    {
        var g = new Mode2Game(DrivingLevel);
        var volume = g.Volume(tag, animator: true);
        g.Enter(volume);
        // Taken after the entry, so the effects of entering are part of the expected state and
        // only those of leaving can differ.
        var before = g.Snapshot();
        if (tag == "zoogate")
        {
            foreach (int i in new[] { 6, 7, 8 }) Assert.True(before[$"allsounds{i}"]);
            // Edits the expected state: leaving a "zoogate" must silence exactly these three.
            foreach (int i in new[] { 6, 7, 8 }) before[$"allsounds{i}"] = false;
        }
        var pending = g.Runtime.Scheduler.PendingCallsOf(g.Manager).ToList();
        bool animating = volume.GetComponent<Animator>()!.Enabled;

        // Leaving takes at most four frames, so the fail call queued half a second ahead is still
        // pending and must survive the exit.
        g.Leave(volume);
        Mode2Game.AssertStates(before, g.Snapshot(), "after");
        Assert.Equal(pending, g.Runtime.Scheduler.PendingCallsOf(g.Manager));
        Assert.False(volume.IsDestroyed);
        Assert.Equal(animating, volume.GetComponent<Animator>()!.Enabled);
    }

    [Theory]
    [InlineData("Complete")]
    [InlineData("COMPLETE3")]
    [InlineData("Complete4")]
    [InlineData("complete6")]
    [InlineData("Fail")]
    [InlineData("CheckPoint")]
    [InlineData("addCheckpoint")]
    [InlineData("ZooGate")]
    [InlineData("Zooo")]
    [InlineData("stoppoint3")]
    public void Tags_that_differ_in_letter_case_or_belong_to_mode_one_do_nothing(string tag)
    {
        var g = new Mode2Game(DrivingLevel);
        var requests = AdsRequestLog.Of(g.Runtime);
        requests.Take();
        var before = g.Snapshot();
        var volume = g.Volume(tag, animator: true);
        g.Enter(volume);
        // One second outlasts the half-second fail delay but not the four-second completion; the
        // check for pending calls below covers the latter.
        g.Run(1);

        Mode2Game.AssertStates(before, g.Snapshot(), "after");
        Assert.False(volume.IsDestroyed);
        Assert.False(volume.GetComponent<Animator>()!.Enabled);
        Assert.Empty(g.Runtime.Scheduler.PendingCallsOf(g.Manager));
        Assert.Empty(requests.Take());
        Assert.Equal(0.1f, g.Body.drag, 3);
    }

    [Fact]
    public void The_vehicle_horn_key_sounds_the_scene_horn()
    {
        var g = new Mode2Game(DrivingLevel);
        g.Runtime.Input.SetKey(Key.H, true);
        g.Frame();
        // No frame runs after the release, so the check reads what the single frame with H down
        // left behind.
        g.Runtime.Input.SetKey(Key.H, false);
        Assert.True(g.Manager.allsounds[12].isPlaying);
    }
}

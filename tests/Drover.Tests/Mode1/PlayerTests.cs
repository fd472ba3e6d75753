/*
 * Sends the truck into trigger volumes and checks how Player answers each tag: drag, controls,
 * cameras, sounds, and the delayed calls into GameManager. A volume is either found in the scene
 * and entered, or created on the truck so that the next frame makes the contact. Tests of later
 * levels first run the clock past the opening cutscene, because the follow camera has to be back
 * before its hand-over can be checked. From the contact onward, times are probed just before and
 * just after each expected event.
 */
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Mode1;
using Drover.Platform.Motion;

namespace Drover.Tests.Mode1;

public sealed class PlayerTests
{
    [Fact]
    public void Finish_brakes_hides_the_controls_celebrates_and_completes_4_seconds_later()
    {
        var g = GameplayKit.Open(0, coins: 250);
        var gm = g.Manager();
        var finish = g.Volume("complete");
        g.Enter(finish);

        // The drag changes at the contact itself, while the complete panel waits 4 seconds; the
        // truck is braked and without controls in between.
        Assert.Equal(Player.StopDrag, g.Body().drag);
        Assert.False(gm.ui.ActiveSelf);
        // The finish is used up by the first contact. As every complete call pays 500, a finish
        // that stayed could pay more than once.
        Assert.True(finish.gameObject.IsDestroyed);
        Assert.True(gm.allsounds[6].isPlaying);
        Assert.True(gm.partical_system[0].ActiveSelf);
        Assert.True(gm.partical_system[1].ActiveSelf);
        Assert.False(gm.completepanel.ActiveSelf);

        g.Run(3.8);
        Assert.False(gm.completepanel.ActiveSelf);
        g.Run(0.3);
        Assert.True(gm.completepanel.ActiveSelf);
        Assert.Equal("250", gm.totalcoins.text);
        // 250 at the start plus one award of 500; the panel still shows the 250 from before it.
        Assert.Equal(750, g.Prefs.GetInt("TotalCash"));
        Assert.Equal(1, g.Prefs.GetInt("Level0"));
    }

    [Fact]
    public void A_fail_zone_stays_and_each_entry_schedules_another_fail()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        var water = g.Volume("fail");
        g.Enter(water);
        Assert.False(gm.ui.ActiveSelf);
        // Fail is scheduled, not called, so the controls vanish at once while the panel follows
        // after half a second.
        Assert.Equal(1, g.PendingCalls(nameof(GameManager.fail)));

        g.Leave(water);
        g.Enter(water);
        Assert.False(water.gameObject.IsDestroyed);
        // The zone is not used up and does not check for a fail already waiting, so leaving and
        // entering again gives two pending calls. Both have run after 0.6 seconds.
        Assert.Equal(2, g.PendingCalls(nameof(GameManager.fail)));

        g.Run(0.6);
        Assert.True(gm.fail_p.ActiveSelf);
        Assert.Equal(0, g.PendingCalls(nameof(GameManager.fail)));
        Assert.Equal(1, g.Prefs.GetInt("Level0"));
    }

    [Fact]
    public void Fail_panel_shows_half_a_second_after_the_contact()
    {
        var g = GameplayKit.Open(9);
        var gm = g.Manager();
        g.Enter("fail");
        // 0.4 and then 0.6 seconds after the contact, either side of the half second.
        g.Run(0.4);
        Assert.False(gm.fail_p.ActiveSelf);
        g.Run(0.2);
        Assert.True(gm.fail_p.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ad_checkpoint_fires_once_with_its_sound_and_asks_for_a_video_only_online(bool online)
    {
        var g = GameplayKit.Open(0, online: online);
        var gm = g.Manager();
        var log = AdsRequestLog.Of(g.Runtime);
        // Empties the log of requests made during the opening, so only the checkpoint's own
        // request can be found below.
        log.Take();
        var checkpoint = g.VolumeAtTruck("addcheckpoint");
        g.Frame();

        // Destroyed and sounded online and offline alike; the connection decides only about the
        // video request. Controls and drag stay as they were, because this contact does not stop
        // the truck.
        Assert.True(checkpoint.IsDestroyed);
        Assert.True(gm.allsounds[16].isPlaying);
        Assert.Equal(online, log.Take().Contains("ShowAdmobRewardedVideoAd"));
        Assert.True(gm.ui.ActiveSelf);
        Assert.Equal(0.1f, g.Body().drag, 3);
    }

    [Theory]
    [InlineData("checkpoint")]
    [InlineData("complete3")]
    [InlineData("Untagged")]
    public void Tags_of_the_other_mode_do_nothing(string tag)
    {
        var g = GameplayKit.Open(0);
        var volume = g.VolumeAtTruck(tag);
        g.Frame();
        // The volume surviving is the sign that Player ignored the tag, since the tags it uses up
        // destroy theirs. The unchanged controls and drag rule out a partial reaction.
        Assert.False(volume.IsDestroyed);
        Assert.True(g.Manager().ui.ActiveSelf);
        Assert.Equal(0.1f, g.Body().drag, 3);
    }

    [Fact]
    public void Stop_point_10_shows_its_fixed_camera_then_hands_back_towards_the_destination()
    {
        var g = GameplayKit.Open(9);
        var gm = g.Manager();
        // Level 9 has no opening cutscene, so the stop point can be entered straight away.
        g.Enter("stoppoint10");
        Assert.Equal(Player.StopDrag, g.Body().drag);
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.Level_cams[4].ActiveSelf);
        Assert.True(gm.extraob[17].ActiveSelf);
        Assert.True(gm.allsounds[5].isPlaying);
        Assert.Same(gm.Level_cams[4].GetComponent<Camera>(), g.Runtime.Rendering.RenderingCamera);

        // The shot lasts 11 seconds: no black panel at 9.9, black at 10.1, handed back at 11.1.
        // The last second is the fade, as in the opening cutscenes.
        g.Run(9.9);
        Assert.False(gm.black_p.ActiveSelf);
        g.Run(0.2);
        Assert.True(gm.black_p.ActiveSelf);
        g.Run(1);
        Assert.False(gm.black_p.ActiveSelf);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.ui.ActiveSelf);
        Assert.False(gm.Level_cams[4].ActiveSelf);
        Assert.False(gm.extraob[17].ActiveSelf);
        Assert.True(gm.extraob[18].ActiveSelf);
        Assert.False(gm.allsounds[5].isPlaying);
        // The arrow to the stop point is replaced by the one to the destination; if the first
        // stayed on, two arrows would guide the player at once.
        Assert.False(gm.direction_arrow[14].ActiveSelf);
        Assert.True(gm.direction_arrow[15].ActiveSelf);
        Assert.True(gm.destinationpoints[6].ActiveSelf);
        Assert.Equal(Player.DriveDrag, g.Body().drag, 3);
    }

    [Fact]
    public void Stop_point_4_moves_the_truck_behind_the_black_panel_and_hands_back_at_13_seconds()
    {
        var g = GameplayKit.Open(3);
        var gm = g.Manager();
        // Gets past this level's 9-second cutscene.
        g.Run(9.2);
        g.Enter("stoppoint4");
        Assert.True(gm.black_p.ActiveSelf);
        Assert.True(gm.Level_cams[2].ActiveSelf);
        // The truck is moved under the black panel, which covers the jump and is gone by 1.05
        // seconds. The distance allows half a metre for the truck settling on its wheels.
        g.Run(1.05);
        Assert.False(gm.black_p.ActiveSelf);
        Assert.True(System.Numerics.Vector3.Distance(gm.stoppointpos[1].Position, g.Truck().Position) < 0.5f);
        // 1.05 plus 11.8 makes 12.85 seconds, still without the follow camera; another 0.2 gives
        // 13.05, just past the hand-back.
        g.Run(11.8);
        Assert.False(gm.rcc_cam.ActiveSelf);
        g.Run(0.2);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.direction_arrow[5].ActiveSelf);
        Assert.True(gm.destinationpoints[1].ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void Zoo_gate_opens_everywhere_but_takes_the_camera_only_in_levels_4_and_5(int levelNo, bool zooLevel)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        // Longer than the opening cutscenes of level 3 (9 seconds) and level 4 (17 seconds), so
        // the follow camera is on when the gate is reached.
        g.Run(18);
        var gate = levelNo == 0 ? g.VolumeAtTruck("zoogate") : g.Volume("zoogate").gameObject;
        // Level 0 has no gate of its own, so one is created at the truck. The lookup runs before
        // an Animator is added; the new one goes on the gate itself, switched off, and is picked
        // up by the fallback. In the zoo levels it comes from the gate or a parent.
        var animator = gate.GetComponentInParent<Animator>();
        if (levelNo == 0) gate.AddComponent<Animator>().Enabled = false;
        animator ??= gate.GetComponent<Animator>();
        // The created gate already overlaps the truck and needs only a frame, while the scene's
        // own gate has to be entered.
        if (levelNo == 0) g.Frame(); else g.Enter(gate.GetComponent<Collider>()!);

        Assert.True(animator!.Enabled);
        Assert.Equal(zooLevel, gm.zoo_camera.ActiveSelf);
        Assert.Equal(!zooLevel, gm.rcc_cam.ActiveSelf);
        Assert.Equal(zooLevel, gm.allsounds[0].isPlaying);
        // The zoo levels slow the truck with SlowDrag instead of StopDrag; elsewhere it keeps its
        // driving drag.
        Assert.Equal(zooLevel ? Player.SlowDrag : Player.DriveDrag, g.Body().drag, 3);
        Assert.False(gate.IsDestroyed);

        if (zooLevel)
        {
            g.Run(26.1);
            Assert.False(gm.zoo_camera.ActiveSelf);
            Assert.True(gm.rcc_cam.ActiveSelf);
            Assert.True(gm.allsounds[2].isPlaying, "the gate sounds go on until the truck leaves");
        }
        // Leaving is what ends the gate: only then is it destroyed and its three sounds stopped.
        // Destroying it at the entry would lose the contact that does this.
        g.Leave(gate.GetComponent<Collider>()!);
        g.Frame();
        Assert.True(gate.IsDestroyed);
        Assert.False(gm.allsounds[0].isPlaying);
        Assert.False(gm.allsounds[1].isPlaying);
        Assert.False(gm.allsounds[2].isPlaying);
    }

    [Fact]
    public void Level_6_finish_completes_6_seconds_after_the_contact_without_the_controls()
    {
        var g = GameplayKit.Open(5);
        var gm = g.Manager();
        // Waits out the 5-second opening, so that the hidden follow camera checked below is the
        // finish's doing.
        g.Run(5.2);
        g.Enter("complete6");
        Assert.True(gm.extraob[9].GetComponent<Animator>()!.Enabled);
        Assert.True(gm.extraob[9].GetComponent<WaypointMover>()!.Enabled);
        Assert.True(gm.extraob[10].GetComponent<WaypointMover>()!.Enabled);
        Assert.True(gm.cutscenes[8].ActiveSelf);
        Assert.False(gm.rcc_cam.ActiveSelf);
        // The shot gives the camera back by 3.05 seconds and the celebration is on. At 5.85 the
        // panel is still missing, at 6.15 it is there: 2 seconds later than the ordinary finish.
        // The controls stay hidden throughout, although the camera has returned.
        g.Run(3.05);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.False(gm.cutscenes[8].ActiveSelf);
        Assert.True(gm.partical_system[0].ActiveSelf);
        g.Run(2.8);
        Assert.False(gm.completepanel.ActiveSelf);
        g.Run(0.3);
        Assert.True(gm.completepanel.ActiveSelf);
        Assert.False(gm.ui.ActiveSelf);
        Assert.Equal(Player.StopDrag, g.Body().drag);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(2, false)]
    public void Chicken_pick_up_runs_only_in_level_7(int levelNo, bool runs)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        // Both levels open with a 16-second cutscene, so one wait fits both rows.
        g.Run(16.2);
        var volume = g.VolumeAtTruck("chickentriger");
        g.Frame();
        // The volume is used up in either level; only the camera and the pick-up scene depend on
        // the level number.
        Assert.True(volume.IsDestroyed);
        Assert.Equal(runs, gm.extraob[14].ActiveSelf);
        Assert.Equal(!runs, gm.rcc_cam.ActiveSelf);
        if (!runs) return;
        g.Run(5.1);
        Assert.False(gm.extraob[14].ActiveSelf);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.allsounds[3].isPlaying);
    }

    [Fact]
    public void The_truck_horn_key_sounds_the_scene_horn()
    {
        var g = GameplayKit.Open(0);
        g.Runtime.Input.SetKey(Key.H, true);
        // One frame with the key down is enough to start the horn; the key is released before the
        // check, so the sound does not depend on its being held.
        g.Frame();
        g.Runtime.Input.SetKey(Key.H, false);
        Assert.True(g.Manager().allsounds[15].isPlaying);
    }
}

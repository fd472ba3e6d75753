using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Selection;
using Drover.Host.Scripting;
using Drover.Tests.Mode1;

namespace Drover.Tests.Driving;

/// <summary>Skipping a held shot runs the very frames that waiting would: both end in the same state.</summary>
public sealed class SkipTests
{
    static string Dump(TestGame g) => DumpWriter.Write(g.Runtime, 0, g.Runtime.Time.frameCount);

    /// <summary>Opens the level and lets its opening run to the hand-back, with its instruction panel put away.</summary>
    static TestGame DriveReady(int levelNo)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        for (int i = 0; i < 60 * 40 && !gm.rcc_cam.ActiveSelf; i++) g.Frame();
        Assert.True(gm.rcc_cam.ActiveSelf);
        foreach (var p in gm.instructionpanel) p.SetActive(false);
        g.Frame();
        return g;
    }

    static void Reach(TestGame g, string tag)
    {
        if (g.Runtime.Triggers.Colliders.Any(c => c.isTrigger && c.IsLive && c.gameObject.Tag == tag)) g.Enter(tag);
        else
        {
            g.VolumeAtTruck(tag);
            g.Frame();
        }
        g.Run(0.3);
    }

    /// <summary>Runs the same set-up twice: once skipped with the Skip button, once waited for as many frames.</summary>
    static void SkippedEqualsWaited(Func<TestGame> setUp)
    {
        var skipped = setUp();
        var screen = skipped.Script<DrivingScreen>();
        Assert.True(screen.Holding, "no shot holds here");
        Assert.True(screen.skipbutton.ActiveSelf);
        skipped.Press(nameof(DrivingScreen.Skip));
        var skip = FastForward.Of(skipped.Runtime);
        Assert.True(skip.Active);
        int frames = skip.RunToEnd(skipped.Frame);
        Assert.True(frames > 30 && frames < FastForward.MaxFrames, $"the skip ran {frames} frames");
        Assert.False(screen.Holding);
        var afterSkip = Dump(skipped);

        var waited = setUp();
        for (int i = 0; i < frames; i++) waited.Frame();
        Assert.Equal(Dump(waited), afterSkip);
    }

    public static TheoryData<int> Openings => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Skipping_a_level_opening_ends_where_waiting_does(int levelNo) =>
        SkippedEqualsWaited(() =>
        {
            var g = GameplayKit.Open(levelNo);
            g.Run(0.5);
            return g;
        });

    [Theory]
    [InlineData(2, "stoppoint3")]
    [InlineData(3, "stoppoint4")]
    [InlineData(4, "stoppoint5")]
    [InlineData(7, "stoppoint8")]
    [InlineData(9, "stoppoint10")]
    [InlineData(3, "zoogate")]
    [InlineData(4, "zoogate")]
    [InlineData(6, "chickentriger")]
    [InlineData(5, "complete6")]
    public void Skipping_a_stop_point_view_ends_where_waiting_does(int levelNo, string tag) =>
        SkippedEqualsWaited(() =>
        {
            var g = DriveReady(levelNo);
            Reach(g, tag);
            return g;
        });

    /// <summary>A mode-two level, past its opening when asked, with its instruction panel put away.</summary>
    static TestGame ModeTwo(int levelNo, bool pastOpening)
    {
        var g = new TestGame(4096);
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        var gm = g.Script<GameManager2>();
        if (!pastOpening)
        {
            g.Run(0.5);
            return g;
        }
        for (int i = 0; i < 60 * 40 && !gm.rcc_cam.ActiveSelf; i++) g.Frame();
        Assert.True(gm.rcc_cam.ActiveSelf);
        foreach (var p in gm.instructionpanel) p.SetActive(false);
        g.Frame();
        return g;
    }

    /// <summary>A trigger volume of our own around the shown mode-two vehicle; the next frame reports it.</summary>
    static void VolumeAtVehicle(TestGame g, string tag)
    {
        var vehicle = g.Script<GameManager2>().Players.Single(p => p.ActiveSelf);
        var v = g.Runtime.CreateObject($"Test_{tag}");
        v.Tag = tag;
        v.Position = vehicle.GetComponent<Collider>()!.WorldBox().Center;
        var c = v.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new System.Numerics.Vector3(6, 6, 6);
        g.Frame();
        g.Run(0.3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Skipping_a_mode_two_opening_ends_where_waiting_does(int levelNo) =>
        SkippedEqualsWaited(() => ModeTwo(levelNo, pastOpening: false));

    [Theory]
    [InlineData(2, "complete3")]
    [InlineData(3, "complete4")]
    [InlineData(4, "complete5")]
    public void Skipping_a_mode_two_delivery_close_up_ends_where_waiting_does(int levelNo, string tag) =>
        SkippedEqualsWaited(() =>
        {
            var g = ModeTwo(levelNo, pastOpening: true);
            VolumeAtVehicle(g, tag);
            return g;
        });

    [Theory]
    [InlineData(0, null)]
    [InlineData(9, null)]
    [InlineData(6, "stoppoint7")]
    [InlineData(8, "stoppoint9")]
    public void Where_the_follow_camera_stays_there_is_nothing_to_skip(int levelNo, string? tag)
    {
        var g = DriveReady(levelNo);
        if (tag is not null) Reach(g, tag);
        Assert.False(g.Script<DrivingScreen>().Holding);
        Assert.False(g.Script<DrivingScreen>().skipbutton.ActiveSelf);
        Assert.False(FastForward.Of(g.Runtime).Begin());
    }

    [Fact]
    public void Enter_skips_and_a_panel_ends_the_skip()
    {
        var g = GameplayKit.Open(2);
        g.Run(0.5);
        var gm = g.Manager();
        g.Runtime.Input.SetKey(Key.Enter, true);
        g.Frame();
        g.Runtime.Input.SetKey(Key.Enter, false);
        var skip = FastForward.Of(g.Runtime);
        Assert.True(skip.Active);

        // Pausing mid-skip puts a panel up: the skip stops there, with the opening still running.
        for (int i = 0; i < 120 && skip.Continue(); i++) g.Frame();
        gm.Pause();
        Assert.False(skip.Continue());
        g.Frame();
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.False(g.Script<DrivingScreen>().Holding);
        Assert.False(g.Script<DrivingScreen>().skipbutton.ActiveSelf);
    }

    [Fact]
    public void Under_a_full_screen_ad_a_held_shot_is_not_skipped()
    {
        var g = GameplayKit.Open(2);
        g.Run(0.5);
        var screen = g.Script<DrivingScreen>();
        Assert.True(screen.Holding);
        // The ad network's full-screen layer, as an interstitial puts it up.
        var ad = g.Runtime.CreateObject("FullScreenAd");
        ad.AddComponent<InputCover>();
        g.Frame();
        Assert.False(screen.Holding);
        Assert.False(screen.skipbutton.ActiveSelf);
        Assert.False(FastForward.Of(g.Runtime).Begin());
        g.Runtime.Destroy(ad);
        g.Frame();
        Assert.True(screen.Holding);
    }

    [Fact]
    public void Esc_pauses_and_Esc_on_the_pause_panel_resumes()
    {
        var g = DriveReady(0);
        var gm = g.Manager();
        void Esc()
        {
            g.Runtime.Input.SetKey(Key.Escape, true);
            g.Frame();
            g.Runtime.Input.SetKey(Key.Escape, false);
            g.Frame();
        }
        Esc();
        Assert.True(gm.pause_p.ActiveSelf);
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        Esc();
        Assert.False(gm.pause_p.ActiveSelf);
        Assert.Equal(1f, g.Runtime.Audio.Volume);

        // On the complete panel Esc does nothing.
        gm.complete();
        Esc();
        Assert.False(gm.pause_p.ActiveSelf);
    }
}

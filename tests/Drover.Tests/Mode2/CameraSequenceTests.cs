/*
 * Checks the timed openings of the first five mode-two levels against a table of which scene
 * elements switch on or off, and at what second. The main test walks that table through a
 * Mode2Game, comparing a snapshot taken just before each moment with one taken at it, so an early,
 * missing or extra switch fails. Two further tests run past the longest opening, 20 seconds, to
 * check the follow camera's view when it is first shown and the check points at 2050 MB.
 */
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode2;

public sealed class CameraSequenceTests
{
    /// <summary>One step of an opening: at t seconds the element turns on (shown, playing) or off.</summary>
    public sealed record Step(double T, string Element, bool On)
    {
        public override string ToString() => $"{T}s {Element} {(On ? "on" : "off")}";
    }

    static Step On(double t, string e) => new(t, e, true);
    static Step Off(double t, string e) => new(t, e, false);

    /// <summary>
    /// Keyed by the zero-based LevelNo. Keep each level's steps in rising time, because the test
    /// plays them in table order and the game only runs forward; order within one moment is free.
    /// </summary>
    static readonly Dictionary<int, Step[]> openings = new()
    {
        [0] = new[]
        {
            Off(8, "Level_cams0"), On(8, "Level_cams1"),
            Off(18, "Level_cams1"), Off(18, "panelanim"), Off(18, "allsounds0"), On(18, "ui"), On(18, "Players0"), On(18, "rcc_cam"),
            On(18, "Players0/0"), On(18, "allsounds3"), On(18, "instructionpanel0"), On(18, "checkpoints0"),
        },
        [1] = new[]
        {
            On(3, "allsounds5"),
            Off(10, "Level_cams2"), Off(10, "allsounds4"), On(10, "Level_cams3"),
            Off(20, "Level_cams3"), Off(20, "panelanim"), On(20, "ui"), On(20, "rcc_cam"), On(20, "Players1/0"),
            On(20, "instructionpanel1"), On(20, "checkpoints1"),
        },
        [2] = new[]
        {
            On(3, "allsounds9"), On(3, "extraob1"),
            Off(9, "Level_cams4"), Off(9, "panelanim"), Off(9, "extraob1"), On(9, "ui"), On(9, "rcc_cam"), On(9, "Players2/0"),
            On(9, "instructionpanel2"), On(9, "checkpoints2"),
        },
        [3] = new[]
        {
            Off(15, "allsounds10"), Off(15, "Level_cams6"), Off(15, "panelanim"), On(15, "ui"), On(15, "rcc_cam"), On(15, "Players3/0"),
            On(15, "instructionpanel3"), On(15, "checkpoints3"),
        },
        [4] = new[]
        {
            Off(10, "allsounds6"), Off(10, "Level_cams8"), Off(10, "panelanim"), On(10, "ui"), On(10, "Players0"), On(10, "rcc_cam"),
            On(10, "Players0/1"), On(10, "instructionpanel4"), On(10, "checkpoints4"),
        },
    };

    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_step_of_the_opening_comes_at_its_time_and_not_before(int levelNo)
    {
        // The check-point steps in the table hold at 4096 MB; at 2050 MB they stay off.
        var g = new Mode2Game(levelNo, 4096);
        var state = g.Snapshot();
        foreach (var step in openings[levelNo].GroupBy(s => s.T))
        {
            g.Before(step.Key);
            Mode2Game.AssertStates(state, g.Snapshot(), $"just before {step.Key}s");
            g.At(step.Key);
            var now = g.Snapshot();
            // Only differences from the last snapshot remain, sorted by name like the expected
            // steps, so the match must be exact: for LevelNo 2 at 3s, just allsounds9 and
            // extraob1, both on.
            var changed = now.Where(e => e.Value != state[e.Key]).Select(e => (e.Key, e.Value)).OrderBy(e => e.Key);
            Assert.Equal(step.Select(s => (s.Element, s.On)).OrderBy(e => e.Element), changed);
            state = now;
        }

        // What the opening leaves playing (level 2's allsounds[5], level 3's allsounds[9]) plays on.
        g.Run(15);
        Mode2Game.AssertStates(state, g.Snapshot(), "after the opening");
    }

    /// <summary>Notes the follow camera's view at the moment its object is shown.</summary>
    sealed class ShownProbe : Behaviour
    {
        public (float distance, float height)? Seen;
        protected override void OnEnable()
        {
            var follow = gameObject.GetComponent<FollowCamera>()!;
            // Keeps the first showing only, so a view corrected afterwards can't hide a wrong
            // start.
            Seen ??= (follow.distance, follow.height);
        }
    }

    [Theory]
    [InlineData(0, 9.5f, 3f)]
    [InlineData(1, 12f, 4f)]
    [InlineData(2, 12f, 4f)]
    [InlineData(3, 9f, 3f)]
    [InlineData(4, 9f, 3f)]
    public void The_follow_camera_comes_back_already_at_the_level_view(int levelNo, float distance, float height)
    {
        var g = new Mode2Game(levelNo);
        var probe = g.Manager.rcc_cam.AddComponent<ShownProbe>();
        // Still null means the camera's object was hidden when the probe was added, so the view
        // noted later comes from the opening.
        Assert.Null(probe.Seen);
        g.Run(21);
        Assert.Equal((distance, height), probe.Seen);
    }

    [Fact]
    public void A_2050_MB_device_ends_every_opening_without_check_points()
    {
        foreach (var levelNo in new[] { 0, 1, 2, 3, 4 })
        {
            var g = new Mode2Game(levelNo, 2050);
            g.Run(21);
            // Shows that the opening reached its end; without this, check points that are still
            // hidden would prove nothing.
            Assert.True(g.Manager.instructionpanel[levelNo].ActiveSelf);
            Assert.All(g.Manager.checkpoints, c => Assert.False(c.ActiveSelf));
        }
    }
}

using Drover.Engine;
using Drover.Tests.Mode1;
using Drover.Tests.Mode2;

namespace Drover.Tests.Audio;

/// <summary>
/// Every sound that an opening or a stop point starts is still heard at the step that stops it, or for as long as
/// the sequence leaves it playing: a clip that ends sooner goes silent in the middle of the scene.
/// </summary>
public sealed class SequenceSoundTests
{
    const double Margin = 0.05;

    static void RunTo(TestGame g, double clock)
    {
        while (g.Runtime.Time.Clock < clock) g.Frame();
    }

    /// <summary>
    /// Mode one's openings: level (LevelNo), sound (-1: the helicopter), and the step that stops it (s after the
    /// set-up) or, for a call, the step that ends its caption.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 8.0, false)]    // level 2's call, while its caption shows
    [InlineData(1, 8, 15.0, false)]   // and the driver's reply
    [InlineData(1, 4, 37.0, true)]    // the fixed camera's view
    [InlineData(2, 9, 9.0, false)]
    [InlineData(2, 10, 15.0, false)]
    [InlineData(6, 11, 9.0, false)]
    [InlineData(6, 12, 15.0, false)]
    [InlineData(7, 13, 9.0, false)]
    [InlineData(7, 12, 15.0, false)]
    [InlineData(8, 14, 9.0, false)]
    [InlineData(8, 12, 15.0, false)]
    [InlineData(3, -1, 9.0, true)]
    [InlineData(4, 2, 17.0, true)]
    [InlineData(5, 0, 5.0, true)]
    [InlineData(5, 1, 5.0, true)]
    public void Mode_one_opening_sounds_play_until_their_stop(int levelNo, int sound, double until, bool stopped)
    {
        var g = GameplayKit.Open(levelNo);
        double t0 = g.Runtime.Time.Clock;
        var gm = g.Manager();
        var source = sound < 0 ? gm.helicopter : gm.allsounds[sound];
        RunTo(g, t0 + until - Margin);
        Assert.True(source.isPlaying, $"{source.gameObject.Name} ({source.clip?.Name}) is silent before {until} s");
        if (!stopped) return;
        RunTo(g, t0 + until + Margin);
        Assert.False(source.isPlaying);
    }

    /// <summary>Mode one's stop points: level, tag, sound (-1: the helicopter), seconds from the contact to the step that stops it.</summary>
    [Theory]
    [InlineData(2, "stoppoint3", 5, 11.0)]
    [InlineData(7, "stoppoint8", 4, 11.0)]
    [InlineData(9, "stoppoint10", 5, 11.0)]
    [InlineData(4, "stoppoint5", -1, 13.0)]
    public void Mode_one_stop_point_sounds_play_until_their_stop(int levelNo, string tag, int sound, double stopsAt)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        for (int i = 0; i < 60 * 40 && !gm.rcc_cam.ActiveSelf; i++) g.Frame();
        foreach (var p in gm.instructionpanel) p.SetActive(false);
        g.Enter(tag);
        double t0 = g.Runtime.Time.Clock;
        var source = sound < 0 ? gm.helicopter : gm.allsounds[sound];
        Assert.True(source.isPlaying);
        RunTo(g, t0 + stopsAt - Margin);
        Assert.True(source.isPlaying, $"{source.gameObject.Name} ({source.clip?.Name}) is silent before its stop at {stopsAt} s");
        RunTo(g, t0 + stopsAt + Margin);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Mode two's openings: level, sound, and the step that stops it, or (left playing) a time it is still heard at:
    /// level 2's flock past both camera switches, level 3's camels while the caravan shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 18.0, true)]
    [InlineData(1, 4, 10.0, true)]
    [InlineData(1, 5, 20.5, false)]
    [InlineData(2, 9, 9.0, false)]
    [InlineData(3, 10, 15.0, true)]
    [InlineData(4, 6, 10.0, true)]
    public void Mode_two_opening_sounds_play_until_their_stop(int levelNo, int sound, double until, bool stopped)
    {
        var g = new Mode2Game(levelNo, sceneClips: true);
        var source = g.Manager.allsounds[sound];
        g.Before(until);
        Assert.True(source.isPlaying, $"{source.gameObject.Name} ({source.clip?.Name}) is silent before {until} s");
        if (!stopped) return;
        g.At(until);
        Assert.False(source.isPlaying);
    }
}

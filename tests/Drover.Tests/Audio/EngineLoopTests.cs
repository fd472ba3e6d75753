using Drover.Platform.Vehicle;
using Drover.Tests.Platform;

namespace Drover.Tests.Audio;

/// <summary>The engine as a player hears it: round its loop's seam, at any revs, through pitch changes and gear changes.</summary>
public sealed class EngineLoopTests
{
    [Theory]
    [InlineData(0.85f)]
    [InlineData(1.2f)]
    [InlineData(1.6f)]
    [InlineData(2.0f)]
    public void The_loop_goes_round_without_a_click_at_any_revs(float pitch)
    {
        var (runtime, source) = Listening.Source(EngineSound.Clip, pitch: pitch);
        source.Play();
        var ear = new Listening(runtime);
        // Long enough to pass the seam at least twice at idle.
        ear.Run(2.5);
        Listening.AssertNoClick(ear.Since(Listening.Rate / 10), $"engine at pitch {pitch}");
    }

    [Theory]
    [InlineData(0.85f, 2.0f)]
    [InlineData(2.0f, 0.85f)]
    [InlineData(1.0f, 1.6f)]
    public void A_sudden_change_of_revs_glides_instead_of_clicking(float from, float to)
    {
        var (runtime, source) = Listening.Source(EngineSound.Clip, pitch: from, volume: 0.3f);
        source.Play();
        var ear = new Listening(runtime);
        ear.Run(0.6);
        // Revs and throttle jump in one frame, as at a gear change under full gas.
        source.pitch = to;
        source.volume = 0.7f;
        ear.Run(1.5);
        Listening.AssertNoClick(ear.Since(Listening.Rate / 10), $"engine from pitch {from} to {to}");
    }

    [Fact]
    public void Driving_off_and_up_through_the_gears_sounds_without_a_click()
    {
        EngineSound.Clip.Prepare();
        var rig = new DrivingRig();
        var ear = new Listening(rig.Runtime);
        ear.Run(0.5);
        int topGear = 1;
        rig.Truck.ScriptThrottle = 1;
        ear.Run(12, () => topGear = Math.Max(topGear, rig.Truck.Gear));
        rig.Truck.ScriptThrottle = 0;
        ear.Run(2);
        Assert.True(topGear >= 3, $"the truck only reached gear {topGear}");
        Listening.AssertNoClick(ear.Since(Listening.Rate / 10), "driving through the gears");
    }

    [Fact]
    public void The_detector_hears_the_old_fault_a_loop_restarted_a_frame_late()
    {
        var loop = EngineSound.Clip.Samples;
        // The loop played to its end, silent for one frame, then started again.
        var heard = loop.Concat(new float[EngineSound.SampleRate / 60]).Concat(loop).ToArray();
        Assert.Throws<Xunit.Sdk.TrueException>(() => Listening.AssertNoClick(heard, "restarted loop"));
    }
}

using System.Globalization;
using System.Text.Json;
using Drover.Tests.Host;

namespace Drover.Tests.Driving;

/// <summary>In a scripted session, <c>skip</c> and a press of the Skip button reach the state that waiting reaches.</summary>
public sealed class SkipCommandTests : IDisposable
{
    readonly List<string> dirs = new();

    public void Dispose()
    {
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    // The road to level 3 of mode one, whose opening holds the follow camera back for 16 s.
    const string ToLevel3 = """
        ads consent not-required
        ads fill 0
        pref Level1 1
        pref mode2 1
        start
        wait 5.3
        press Accept
        wait 5.5
        press play
        wait 0.3
        press driving
        wait 0.3
        press SelectVehicle
        wait 0.3
        press SelectLevel 2
        wait 4.5
        dump
        """;

    (int code, List<string> dumps, string errors) Play(string script)
    {
        var dir = Path.Combine(Path.GetTempPath(), "drover-skip-" + Guid.NewGuid().ToString("N"));
        dirs.Add(dir);
        var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, script);
        return (code, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList(), stderr);
    }

    static long Frame(string dump) => JsonDocument.Parse(dump).RootElement.GetProperty("frame").GetInt64();

    [Fact]
    public void Skip_and_the_Skip_button_end_where_waiting_does()
    {
        var skipped = Play(ToLevel3 + "\nskip\ndump\nskip\n");
        Assert.Equal(1, skipped.code);
        Assert.Contains("error: line 20: nothing to skip: no camera shot is holding", skipped.errors);
        Assert.Equal(2, skipped.dumps.Count);
        var after = JsonDocument.Parse(skipped.dumps[1]).RootElement;
        Assert.True(after.GetProperty("fields").GetProperty("GameManager.rcc_cam").GetProperty("active").GetBoolean());
        Assert.Equal(1, after.GetProperty("listenerVolume").GetDouble());
        long frames = Frame(skipped.dumps[1]) - Frame(skipped.dumps[0]);
        Assert.True(frames > 60 * 10, $"the skip ran {frames} frames");

        var pressed = Play(ToLevel3 + "\npress Skip\ndump\n");
        var waited = Play(ToLevel3 + "\nwait " + (frames / 60.0).ToString("R", CultureInfo.InvariantCulture) + "\ndump\n");
        Assert.Equal(0, pressed.code);
        Assert.Equal(0, waited.code);
        Assert.Equal(waited.dumps[1], skipped.dumps[1]);
        Assert.Equal(waited.dumps[1], pressed.dumps[1]);
    }

    [Fact]
    public void Enter_during_a_hold_runs_the_skip_at_once_as_skip_does()
    {
        var skipped = Play(ToLevel3 + "\nskip\ndump\n");
        // The frame that sees the key is the hold's own; the skip runs the rest of it before the wait goes on.
        var entered = Play(ToLevel3 + "\nkey Enter down\nwait 0.0166667\nkey Enter up\ndump\nwait 1\ndump\n");
        Assert.Equal(0, entered.code);
        Assert.Equal(skipped.dumps[1], entered.dumps[1]);
        Assert.Equal(60, Frame(entered.dumps[2]) - Frame(entered.dumps[1]));
        Assert.Equal(1, JsonDocument.Parse(entered.dumps[2]).RootElement.GetProperty("listenerVolume").GetDouble());
    }
}

using System.Text.RegularExpressions;

namespace Drover.Tests.Host;

/// <summary>The measuring switch that leaves parts out of a frame really leaves them out, puts them back, and refuses a part it does not know.</summary>
public sealed class LeaveOutTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-leaveout-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Left_out_parts_are_not_drawn_until_put_back_and_an_unknown_part_stops_the_script()
    {
        var display = HostProcess.Display(out var why);
        Assert.True(display is not null, why);
        var script = "ads consent not-required\nads fill 0\nstart\nopen Level\nwait 1\ncall LevelSelection.SelectLevel 0\nwait 4.5\nviewscale off\n"
            + "set VehicleController.ScriptThrottle 0.7\nwait 1\nset VehicleController.ScriptThrottle 0\n"
            + "bench 0.3\nleaveout world truckshadows figureshadows discs seethrough\nbench 0.3\nleaveout none\nbench 0.3\n"
            // The lean look draws the trucks' soft discs in place of their sun shadows.
            + "viewscale 1 lean\nbench 0.3\nleaveout shadows\n";
        var (code, output, errors) = HostProcess.Run(new[] { "--uncapped", "--msaa", "off", "--script", "-", "--data-dir", dir }, script, display);

        Assert.Equal(1, code);
        Assert.Contains("leaveout takes none or one or more of", errors);
        int[] Field(string name) => Regex.Matches(output, $"\"{name}\":([0-9]+)").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        var (calls, triangles) = (Field("drawCalls"), Field("triangles"));
        Assert.Equal(4, calls.Length);
        Assert.True(calls[0] > 10 && triangles[0] > 2000, $"the full frame drew {calls[0]} calls, {triangles[0]} triangles");
        Assert.True(calls[1] == 0 && triangles[1] == 0, $"with the world left out: {calls[1]} calls, {triangles[1]} triangles");
        Assert.True(calls[2] > 10 && triangles[2] > 2000, $"put back: {calls[2]} calls, {triangles[2]} triangles");
    }
}

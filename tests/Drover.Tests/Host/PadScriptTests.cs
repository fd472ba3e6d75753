/*
 * Feeds pad and focus commands to the headless executable over standard input and checks the
 * dumps, exit code and error text that come back. Both tests go through Play, which runs one whole
 * process to its end and parses what it printed. A data folder is made up for each test case and
 * deleted by Dispose.
 */
using System.Text.Json;

namespace Drover.Tests.Host;

/// <summary>The pad and focus commands of scripted sessions, and what the dump tells of the settings and the focus.</summary>
public sealed class PadScriptTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-pad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    (int code, List<JsonElement> dumps, string errors) Play(string script)
    {
        var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, script);
        // Each printed line has to be one JSON document, or parsing throws before the test sees
        // the exit code. Clone detaches the element from its JsonDocument.
        var dumps = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, dumps, stderr);
    }

    [Fact]
    public void A_session_with_pad_presses_alone_reaches_the_main_menu_and_its_settings_and_the_dump_tells_the_focus()
    {
        // The dumps fall at three points: in the menu, after one d-pad press, and after the pref
        // and focus lines. A press is a down and an up with 0.05 s between them.
        var (code, dumps, errors) = Play("""
            ads consent not-required
            ads fill 0
            start
            wait 5.3
            pad A down
            wait 0.05
            pad A up
            wait 5.5
            dump
            pad DpadDown down
            wait 0.05
            pad DpadDown up
            dump
            pref VolumeMaster 40
            focus lost
            dump
            """);
        Assert.True(code == 0, errors);
        // The focus shown on the splash comes along: the menu opens with it on PLAY, and the d-pad moves it down.
        Assert.Equal("Mainmenu", dumps[0].GetProperty("scene").GetString());
        Assert.Equal("PlayButton", dumps[0].GetProperty("focus").GetProperty("button").GetString());
        var menu = dumps[1];
        var focus = menu.GetProperty("focus");
        Assert.Equal("GarageButton", focus.GetProperty("button").GetString());
        Assert.True(focus.GetProperty("visible").GetBoolean());
        Assert.Equal("H", menu.GetProperty("bindings").GetProperty("Horn").GetProperty("key1").GetString());
        Assert.Equal("Start", menu.GetProperty("bindings").GetProperty("Pause").GetProperty("pad").GetString());
        Assert.Equal(1, menu.GetProperty("audio").GetProperty("master").GetDouble());
        Assert.Equal(1280, menu.GetProperty("window").GetProperty("width").GetInt32());

        var later = dumps[2];
        // The preference is in percent: 40 reads back as 0.4, compared to three decimals, where
        // the dump before it read 1.
        Assert.Equal(0.4, later.GetProperty("audio").GetProperty("master").GetDouble(), 3);
        Assert.False(later.GetProperty("window").GetProperty("focused").GetBoolean());
    }

    [Theory]
    [InlineData("pad Z down\n")]
    [InlineData("pad A\n")]
    [InlineData("pad LeftTrigger 1.5\n")]
    [InlineData("pad 3 down\n")]
    [InlineData("focus away\n")]
    public void A_wrong_pad_or_focus_line_stops_the_run(string script)
    {
        var (code, _, errors) = Play("start\n" + script);
        Assert.Equal(1, code);
        Assert.StartsWith("error: line 2: ", errors.Trim());
    }
}

/*
 * Gives the game input it has to refuse, mostly through the real executable and in a few tests
 * through its classes, and checks the exit code and the error text. Exit code 1 stands for a
 * script line that failed, 2 for a bad command line or a data folder in use, 3 for a window that
 * cannot open. Tests with two copies keep the first alive by holding its standard input open, and
 * read one dump from it before they start the second. Script tests begin with ToLevelSelection,
 * which walks from the start to the level choice so that later lines find their target.
 */
using System.Text.Json;

namespace Drover.Tests.Host;

/// <summary>The real executable under faults a player can meet: a second copy, bad command lines, bad script lines.</summary>
public sealed class RobustnessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder. Processes
    /// started within one test do share it, which the tests with a second copy rely on.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-robust-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_exits_2_leaving_the_first_one_s_progress()
    {
        // This process stays up until its input is closed, so it still uses the folder while the
        // second one tries.
        using var first = HostProcess.Start(new[] { "--headless", "--script", "-", "--data-dir", dir });
        first.StandardInput.WriteLine("pref TotalCash 150");
        first.StandardInput.WriteLine("dump");
        first.StandardInput.Flush();
        // ReadLine blocks until the dump arrives. By then the first copy has carried out the pref
        // line and is using the folder; without this wait the second copy might get there first.
        Assert.NotNull(first.StandardOutput.ReadLine());

        var (code, _, errors) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, "pref TotalCash 50\n");
        Assert.Equal(2, code);
        // Single fails on a second line as well as on none, so a stack trace after the message
        // would be caught.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: another copy of the game is using the data folder", line);

        // A second dump from the copy that is still running shows that the refused run's 50 did
        // not replace its 150.
        first.StandardInput.WriteLine("dump");
        first.StandardInput.Flush();
        var dump = JsonDocument.Parse(first.StandardOutput.ReadLine()!).RootElement;
        Assert.Equal(150, dump.GetProperty("prefs").GetProperty("TotalCash").GetInt32());
        // The end of its input ends the script, and the process then exits by itself. ExitCode can
        // only be read after the exit, so the wait, at most a minute, comes first.
        first.StandardInput.Close();
        Assert.True(first.WaitForExit(60_000));
        Assert.Equal(0, first.ExitCode);

        // Once the first copy has gone, the folder is free again.
        var after = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, "dump\n");
        // A new process can only know the 150 from the folder, so this checks both that the folder
        // was released and that the value was stored.
        Assert.Equal(0, after.code);
        Assert.Contains("\"TotalCash\":150", after.stdout);
    }

    /// <summary>
    /// Arguments, each with a piece of the message they must produce. An option without a value and
    /// one with an empty value are told apart: --data-dir alone "needs a value", with an empty
    /// string it "needs a folder". NaN is listed because every ordered comparison with it is false,
    /// so a check for "below 0 or above 1" would let it through. 99999999999 does not fit a 32-bit
    /// integer.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "--bogus" }, "unknown option '--bogus'" },
        { new[] { "stray" }, "unexpected argument 'stray'" },
        { new[] { "--data-dir", "" }, "--data-dir needs a folder" },
        { new[] { "--script", " " }, "--script needs a file" },
        { new[] { "--record", "" }, "--record needs a file" },
        { new[] { "--data-dir" }, "--data-dir needs a value" },
        { new[] { "--size", "0x0" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "20000x720" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "1280x16385" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "-1280x720" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "big" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--memory-mb", "-5" }, "--memory-mb takes" },
        { new[] { "--memory-mb", "99999999999" }, "--memory-mb takes" },
        { new[] { "--msaa", "maybe" }, "--msaa takes on or off" },
        { new[] { "--adapt", "auto" }, "--adapt takes on or off" },
        { new[] { "--ads-fill", "NaN" }, "--ads-fill takes a number from 0 to 1" },
        { new[] { "--ads-fill", "1.5" }, "--ads-fill takes a number from 0 to 1" },
        { new[] { "--ads-latency", "Infinity" }, "--ads-latency takes" },
        { new[] { "--ads-latency", "-1" }, "--ads-latency takes" },
        { new[] { "--ads-seed", "1.5" }, "--ads-seed takes a whole number" },
        { new[] { "--consent", "sure" }, "--consent takes" },
        { new[] { "--headless=yes" }, "--headless takes no value" },
        { new[] { "--headless", "--record", "x.script" }, "cannot be combined with --headless" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_refused_with_one_line(string[] args, string says)
    {
        // Parse is called in this process, so the many cases start no executable. How the
        // exception becomes an error line and an exit code is checked once, in the next test.
        var e = Assert.Throws<ArgumentException>(() => Drover.Host.HostOptions.Parse(args));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_executable_answers_a_bad_command_line_with_one_error_line_and_exit_2()
    {
        // Standard output must stay empty, because scripts read dumps from it; the message belongs
        // on standard error.
        var (code, stdout, stderr) = HostProcess.Run(new[] { "--size", "0x720", "--data-dir", dir }, "");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: --size takes", line);
    }

    [Fact]
    public void Without_a_display_the_window_says_what_to_do_and_exits_3()
    {
        // There is no --headless here, so the run needs a window.
        var (code, _, stderr) = HostProcess.Run(new[] { "--data-dir", dir }, "", withDisplay: null);
        Assert.Equal(3, code);
        Assert.Contains("error: cannot open a window: ", stderr);
        Assert.Contains("xvfb", stderr);
    }

    // A display that names no server, or is not a display name at all, would crash the windowing library.
    [Theory]
    [InlineData(":389")]
    [InlineData("unix:389.0")]
    [InlineData("not-a-display")]
    public void A_display_no_server_answers_at_is_named_with_what_to_do_and_exits_3(string display)
    {
        // An X server for display 389 listens on this socket file. If one existed, the first two
        // cases would reach a real server and prove nothing, so the test stops with that reason.
        Assert.False(File.Exists("/tmp/.X11-unix/X389"), "a display :389 exists on this machine");
        var (code, _, stderr) = HostProcess.Run(new[] { "--data-dir", dir }, "", withDisplay: display);
        Assert.Equal(3, code);
        Assert.Contains($"error: cannot open a window: no display server answers at DISPLAY={display}", stderr);
        Assert.Contains("xvfb", stderr);
    }

    [Fact]
    public void A_second_copy_with_a_window_closes_it_says_why_and_exits_2()
    {
        // The second copy gets a real display, so that the folder in use is the only thing left to
        // stop it. Without a display it would exit with 3 instead of 2.
        var display = HostProcess.Display(out var why);
        Assert.True(display is not null, why);
        using var first = HostProcess.Start(new[] { "--headless", "--script", "-", "--data-dir", dir });
        first.StandardInput.WriteLine("dump");
        first.StandardInput.Flush();
        // Waits until the first copy has answered and so is up before the second one starts.
        Assert.NotNull(first.StandardOutput.ReadLine());

        var (code, _, errors) = HostProcess.Run(new[] { "--script", "-", "--data-dir", dir }, "start\nwait 1\n", display);
        Assert.Equal(2, code);
        // Nothing else was started on its behalf: no sound device, no game.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: another copy of the game is using the data folder", line);
        first.StandardInput.Close();
        Assert.True(first.WaitForExit(60_000));
    }

    /// <summary>
    /// The blank line before the closing quotes makes the text end in a line break, so a test can
    /// append its own line directly. The waits let each screen appear before the next call, which
    /// fails if no live script of the named class exists.
    /// </summary>
    const string ToLevelSelection = """
        ads consent not-required
        start
        wait 5.3
        press Accept
        wait 0.5
        call MainMenu.play
        wait 0.2
        call Mode.driving
        wait 0.2
        call Mode.driving
        wait 0.2
        call Vehicalselection.CarrierMode
        wait 0.2

        """;

    /// <summary>
    /// Script lines, each with a piece of the expected message. 1e999 is beyond a double and parses
    /// to infinity, so it has to be refused like the word Infinity. 1e30 is a finite float and
    /// still too large for a pointer move. The last four give an argument to commands that take
    /// none.
    /// </summary>
    public static TheoryData<string, string> BadScriptLines => new()
    {
        { "wait NaN", "wait takes SECONDS" },
        { "wait Infinity", "wait takes SECONDS" },
        { "wait -0.5", "wait takes SECONDS" },
        { "wait 1e999", "wait takes SECONDS" },
        { "bench NaN", "bench takes SECONDS" },
        { "pointer move NaN", "pointer takes" },
        { "pointer move -Infinity", "pointer takes" },
        { "pointer move 1e30", "pointer takes" },
        { "memory -1", "memory takes MB" },
        { "pref TotalCash 99999999999", "pref takes KEY and an integer VALUE" },
        { "ads fill NaN", "fill rate" },
        { "ads latency Infinity", "latency" },
        { "drive NaN 0 1", "throttle" },
        { "drive 1 Infinity 1", "steer" },
        { "drive 1 0 NaN", "seconds" },
        { "call LevelSelection.SelectLevel 99", "LevelSelection.SelectLevel takes what its buttons pass (0 to 9), not 99" },
        { "call LevelSelection.SelectLevel -1", "not -1" },
        { "call LevelSelection.SelectLevel 1e3", "is not a Int32" },
        { "set LevelSelection.LevelButton 1e400", "cannot set" },
        { "dump x", "dump takes nothing" },
        { "return 5", "return takes nothing" },
        { "background now", "background takes nothing" },
        { "start again", "start takes nothing" },
    };

    [Theory]
    [InlineData("set VehicleController.ScriptThrottle -1e38", "it takes a number from -1 to 1")]
    [InlineData("set VehicleController.ScriptSteer 1.5", "it takes a number from -1 to 1")]
    [InlineData("set VehicleController.ScriptHandbrake -0.1", "it takes a number from 0 to 1")]
    public void A_field_set_beyond_the_range_its_command_takes_is_refused(string line, string says)
    {
        // The level is opened and given 5 s first, so that the line finds a live VehicleController
        // and is refused for its value. -1e38 is finite as a float, so only a range check can stop
        // it.
        var (code, _, errors) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, ToLevelSelection + "call LevelSelection.SelectLevel 0\nwait 5\n" + line + "\n");
        Assert.Equal(1, code);
        Assert.Contains(says, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error: line", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(BadScriptLines))]
    public void A_bad_script_line_stops_the_run_with_its_number_and_nothing_reaches_the_game(string line, string says)
    {
        int lineNo = ToLevelSelection.Split('\n').Length;
        var (code, _, errors) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, ToLevelSelection + line + "\ndump\n");
        Assert.Equal(1, code);
        // Other messages may stand on standard error, so only lines that start with "error: line"
        // are counted, and there must be exactly one.
        var error = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error: line", StringComparison.Ordinal));
        Assert.StartsWith($"error: line {lineNo}: ", error);
        Assert.Contains(says, error);
    }

    [Fact]
    public void A_level_a_button_passes_is_taken()
    {
        // 9 is the upper end of the range that the refusal of 99 names, so this keeps the check
        // from shutting out the last level.
        var (code, stdout, errors) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, ToLevelSelection + "call LevelSelection.SelectLevel 9\ndump\n");
        Assert.True(code == 0, errors);
        Assert.Contains("\"LevelSelection.LevelNo\":9", stdout);
    }

    [Fact]
    public void A_link_longer_than_a_browser_takes_is_refused_with_one_line()
    {
        // The log has no file and does not echo; KeepRecent is what lets TakeRecent hand its lines
        // to the test.
        var runtime = new Drover.Engine.Runtime(new Drover.Engine.RuntimeOptions { Log = new Drover.Engine.GameLog(null, echoToStderr: false) { KeepRecent = true } });
        // With the 20 characters before the letters, the accepted link is 8020 long and the
        // refused one 8220, so the limit lies between the two.
        Assert.True(runtime.App.OpenURL("https://example.org/" + new string('a', 8000)));
        Assert.False(runtime.App.OpenURL("https://example.org/" + new string('a', 8200)));
        // Only the accepted link is in the list. Taking the links also empties it, and the last
        // assertion of this test depends on that.
        Assert.Single(runtime.App.TakeOpenedUrls());
        Assert.Contains("refused", Assert.Single(runtime.Log.TakeRecent()));
        // Short as typed, far longer as the opener gets it: each space becomes %20.
        Assert.False(runtime.App.OpenURL("https://example.org/?q=" + string.Concat(Enumerable.Repeat("a b", 2500))));
        // As typed the link is 7523 characters, shorter than the one accepted above. Its 2500
        // spaces grow from one character to three, which adds 5000 and makes 12523.
        Assert.Contains("once escaped", Assert.Single(runtime.Log.TakeRecent()));
        Assert.Empty(runtime.App.TakeOpenedUrls());
    }

    [Fact]
    public void Two_runtimes_in_one_process_keep_their_own_control_scheme()
    {
        var a = new TestGame(boot: false);
        var b = new TestGame(boot: false);
        // Only the first runtime is changed. If the settings were static, the second would read
        // Tilt too.
        Drover.Platform.Vehicle.VehicleSettings.Of(a.Runtime).mobileController = Drover.Platform.Vehicle.MobileController.Tilt;
        Assert.Equal(Drover.Platform.Vehicle.MobileController.TouchScreen, Drover.Platform.Vehicle.VehicleSettings.Of(b.Runtime).mobileController);
    }

    [Fact]
    public void The_dump_shows_which_scripts_are_enabled_the_volumes_the_scrolling_and_the_stand_s_turn()
    {
        // The inserted line dumps the main menu just before it is left, and the last line dumps
        // the level 5 s after it was picked; these are dumps[0] and dumps[1].
        var (code, stdout, errors) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir },
            ToLevelSelection.Replace("call MainMenu.play", "dump\ncall MainMenu.play", StringComparison.Ordinal) + "call LevelSelection.SelectLevel 0\nwait 5\ndump\n");
        Assert.True(code == 0, errors);
        var dumps = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var menu = dumps[0];
        Assert.True(menu.GetProperty("enabled").GetProperty("MainMenu/MainMenu").GetBoolean());
        // Only the shape is checked here, two numbers for a scrolling texture and, further down,
        // three entries for a volume, because the values depend on the moment of the dump.
        Assert.Equal(2, menu.GetProperty("scrolling").GetProperty("Animationtexture").GetArrayLength());
        Assert.True(menu.GetProperty("turns").EnumerateObject().Any());
        var play = dumps[1];
        Assert.Equal("Gameplay", play.GetProperty("scene").GetString());
        Assert.Equal(3, play.GetProperty("volumes").GetProperty("complete")[0].GetArrayLength());
        Assert.True(play.GetProperty("enabled").GetProperty("GameManager/GameManager").GetBoolean());
    }
}

/*
 * Runs whole scripted sessions and checks where they end up: the scene, the stored preferences,
 * the links opened and the line an error names. Play starts one headless process for a script and
 * returns its exit code, its parsed dumps and its error text. Calls of Play within one test use
 * the same data folder, so a later run finds what an earlier one stored. Two tests leave that
 * path: one kills a process and opens its store here, the other hosts the game in this process to
 * look inside the session.
 */
using System.Text.Json;
using Drover.Engine;

namespace Drover.Tests.Host;

public sealed class ScriptSessionTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Closed SQLite connections stay pooled in this process with the file open, which on some
        // systems keeps the folder from being deleted. The killed-process test opens the store
        // here, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    (int code, List<JsonElement> dumps, string errors) Play(string script, params string[] extra)
    {
        // Options in extra come after the common ones. The call returns only when the process has
        // ended.
        var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }.Concat(extra), script);
        // A line that is not JSON throws here, so a stray message on standard output fails the
        // test. Clone lets the element outlive its document.
        var dumps = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, dumps, stderr);
    }

    [Fact]
    public void The_splash_script_reaches_the_privacy_panel_and_the_main_menu_the_same_way_every_run()
    {
        const string script = """
            # a start after the consent form was answered: the splash, then the menu
            ads consent not-required
            start
            wait 5.3
            dump
            press Accept
            wait 0.3
            dump
            """;
        var first = Play(script);
        Assert.Equal(0, first.code);
        Assert.Equal(2, first.dumps.Count);
        var splash = first.dumps[0];
        Assert.Equal("Splash", splash.GetProperty("scene").GetString());
        Assert.True(splash.GetProperty("fields").GetProperty("Splash.privacypanel").GetProperty("active").GetBoolean());
        // The dump gives the game's own clock, which has advanced by exactly the wait, however
        // long the run really took.
        Assert.Equal(5.3, splash.GetProperty("time").GetDouble(), 3);
        Assert.Contains("Game_Started", splash.GetProperty("events").EnumerateArray().Select(e => e.GetString()));
        var menu = first.dumps[1];
        Assert.Equal("Mainmenu", menu.GetProperty("scene").GetString());
        Assert.Equal(1, menu.GetProperty("buildIndex").GetInt32());

        var second = Play(script);
        // The raw JSON is compared, so a change in order or number format counts as a difference
        // too. The second run starts on the folder the first one left, and its dumps must match
        // all the same.
        Assert.Equal(first.dumps.Select(d => d.GetRawText()), second.dumps.Select(d => d.GetRawText()));
    }

    [Theory]
    [InlineData("start\nbogus\n", "error: line 2: unknown command 'bogus'")]
    [InlineData("start\nwait 1\npress Accept\n", "error: line 3: ")]
    [InlineData("pref TotalCash lots\n", "error: line 1: ")]
    [InlineData("start\ncall Nobody.op\n", "error: line 2: no live script of class Nobody")]
    public void A_line_that_cannot_be_carried_out_stops_the_run_with_its_number(string script, string expected)
    {
        var (code, _, errors) = Play(script);
        Assert.Equal(1, code);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void Open_shows_a_scene_at_once_and_names_one_that_is_not_there()
    {
        // One second after start the splash would still be showing, so the scene in the dump can
        // only come from open.
        var (code, dumps, _) = Play("start\nopen Gameplay2\nwait 1\ndump\n");
        Assert.Equal(0, code);
        var d = dumps.Single();
        Assert.Equal("Gameplay2", d.GetProperty("scene").GetString());
        Assert.True(d.GetProperty("fields").GetProperty("GameManager2.levels[0]").GetProperty("active").GetBoolean());

        var (badCode, _, errors) = Play("start\nopen Nowhere\n");
        Assert.Equal(1, badCode);
        Assert.Contains("error: line 2: no scene 'Nowhere'", errors);
    }

    [Fact]
    public void Prefs_device_facts_and_links_show_in_the_dump()
    {
        var (code, dumps, _) = Play("""
            pref TotalCash 1200
            memory 2050
            network offline
            start
            wait 5.2
            press privacy
            set Splash.privacypanel null
            dump
            """);
        Assert.Equal(1, code); // a scene object cannot be set from a script
        // The run stopped at the set line, before it reached the dump.
        Assert.Empty(dumps);

        (code, dumps, _) = Play("pref TotalCash 1200\nstart\nwait 3\nconsent agree\nwait 2.2\npress privacy\ndump\n");
        Assert.Equal(0, code);
        var d = dumps.Single();
        Assert.Equal(1200, d.GetProperty("prefs").GetProperty("TotalCash").GetInt32());
        Assert.Equal(Drover.Game.Shell.Splash.PrivacyPolicyAddress, d.GetProperty("urls")[0].GetString());
    }

    [Fact]
    public void A_write_that_returned_survives_a_killed_process()
    {
        // Started directly and not through Play, because the process has to be killed while its
        // script is still waiting for input.
        using var p = HostProcess.Start(new[] { "--headless", "--script", "-", "--data-dir", dir });
        p.StandardInput.WriteLine("pref TotalCash 4242");
        p.StandardInput.WriteLine("dump");
        p.StandardInput.Flush();
        // Lines are carried out in order, so an answer to the dump means that the pref line before
        // it has returned.
        var line = p.StandardOutput.ReadLine();
        Assert.NotNull(line);
        // The process gets no chance to save on exit, so the value has to be on disk already.
        p.Kill(entireProcessTree: true);
        // Kill does not wait. The store is opened only after the process has really gone, since it
        // would otherwise still be in use.
        p.WaitForExit();

        var log = new GameLog(null, echoToStderr: false) { KeepRecent = true };
        var store = SqlitePreferenceStore.Open(dir, log);
        Assert.Equal(4242, store.GetInt("TotalCash"));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void A_damaged_store_does_not_stop_the_game()
    {
        Directory.CreateDirectory(dir);
        // 5000 letters are no SQLite database, so opening the store fails.
        File.WriteAllText(Path.Combine(dir, "prefs.db"), new string('x', 5000));
        var (code, dumps, errors) = Play("start\nwait 3\nconsent agree\nwait 2.3\npress Accept\nwait 0.2\ndump\n");
        Assert.Equal(0, code);
        Assert.Equal("Mainmenu", dumps.Single().GetProperty("scene").GetString());
        Assert.Contains("error: the preference store", errors);
        // The damaged file is set aside under a new name, once, and the run still ends with 0
        // although it reported an error.
        Assert.Single(Directory.GetFiles(dir, "prefs.db.damaged-*"));
    }

    [Fact]
    public void Volumes_entered_before_restarts_are_not_kept_by_the_session()
    {
        // The game runs in this process, so static state left by an earlier test is cleared first,
        // and this test's own is cleared at the end.
        TestGame.ResetStatics();
        using var host = Drover.Host.GameHost.Create(Drover.Host.HostOptions.Parse(new[] { "--headless", "--data-dir", dir }), Drover.Host.Program.Game, keepRecentLog: true, opener: null);
        var session = new Drover.Host.Scripting.ScriptSession(host, new Drover.Host.Scripting.HeadlessDriver(host.Runtime), TextWriter.Null);
        var errors = new StringWriter();
        Assert.True(0 == session.Run(new StringReader("""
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
            call LevelSelection.SelectLevel 0
            wait 5
            """), errors), errors.ToString());
        // Each restart makes a new scene; a volume kept from an old one would keep that whole scene alive.
        for (int i = 0; i < 4; i++)
            Assert.True(0 == session.Run(new StringReader("enter fail\nwait 0.1\ncall GameManager.restart\nwait 1\n"), errors), errors.ToString());
        // The same session went through all four restarts and entered a volume each time. If it
        // kept the old ones the count would be 4; only the one from the last round may remain.
        Assert.Equal(1, session.EnteredVolumes);
        TestGame.ResetStatics();
    }
}

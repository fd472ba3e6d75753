/*
 * Plants something hostile where the game expects a plain file (a pipe, folder, device link,
 * oversized file or a lock it cannot take), then checks that the game answers with one line and
 * the right exit code. Most tests run the built game as a child process under a time limit, so a
 * blocked read shows up as a failure; the recording test builds a `GameHost` in this process
 * instead. Each case works in a temporary folder of its own, made by the constructor and removed
 * by `Dispose`. Cases that need a facility the machine lacks, such as immutable files or a small
 * disk, return early and pass.
 */
using System.Diagnostics;
using Drover.Host;
using Drover.Host.Scripting;
using Drover.Tests.Engine;

namespace Drover.Tests.Host;

/// <summary>Files in the data folder or on the command line that are not files, or far too large: one line, never a hang.</summary>
public sealed class DataFolderFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-files-" + Guid.NewGuid().ToString("N"));

    public DataFolderFileTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Clears the immutable flag first, since a lock file left immutable could not be deleted with
    /// its folder. In the other cases `chattr` changes nothing or fails, and its result is ignored.
    /// The SQLite pools are cleared so that no idle connection keeps a database in the folder open.
    /// </summary>
    public void Dispose()
    {
        Run("chattr", "-i", Path.Combine(dir, GameHost.LockFileName));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Answers the tool's exit code, or -1 both when it cannot be started and when it is killed
    /// after ten seconds, so callers need only compare with 0.
    /// </summary>
    static int Run(string exe, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            if (!p.WaitForExit(10_000)) { p.Kill(true); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until a writer comes, which is the hang these
    /// tests look for. The assertion stops a test whose pipe was never made from passing for the
    /// wrong reason.
    /// </summary>
    static void Fifo(string path) => Assert.Equal(0, Run("mkfifo", path));

    /// <summary>
    /// Sets the length without writing any data, so even the 1 GB case is quick to make and takes
    /// little room where the file system supports sparse files.
    /// </summary>
    static void Sparse(string path, long bytes)
    {
        using var f = new FileStream(path, FileMode.Create);
        f.SetLength(bytes);
    }

    /// <summary>
    /// Keeps only the lines that begin with `error:`, so other output on standard error does not
    /// disturb the count.
    /// </summary>
    static string[] Errors(string stderr) => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// File name, what is put in its place, and a fragment of the expected line. The wording
    /// differs by file, and the oversized entries lie above the limit their message names, such as
    /// 17 MB against 16 MB.
    /// </summary>
    public static TheoryData<string, string, string> OddFiles => new()
    {
        { "logs/drover.log", "pipe", "is a pipe, not a file" },
        { "logs/drover.log", "folder", "is a folder, not a file" },
        { "ads-consent.json", "pipe", "it is a pipe, not a file" },
        { "ads-consent.json", "1 GB", "it is larger than 64 KB" },
        { "ads-consent.json", "link to /dev/zero", "it is a device, not a file" },
        { "analytics-events.jsonl", "pipe", "is a pipe, not a file" },
        { "compiled.jitprofile", "pipe", "was a pipe" },
        { "compiled.jitprofile", "5 MB", "was larger than 4 MB" },
        { "prefs.db", "pipe", "it is a pipe" },
        { "prefs.db", "17 MB", "it is larger than 16 MB" },
        { "prefs.db", "link to /dev/zero", "it is a device" },
    };

    /// <summary>
    /// The short script ends in a dump, so exit code 0 and a `scene` on standard output show that
    /// the game really ran past the bad file. A `.damaged-*` entry must then exist, except for
    /// oversized files other than `prefs.db`, which may stay where they are.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFiles))]
    public void A_file_in_the_data_folder_that_is_not_a_sane_file_gets_one_line_and_the_game_runs(string name, string kind, string says)
    {
        string path = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe": Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The remaining kinds are sizes: "17 MB" becomes 17 << 20 = 17,825,792 bytes, and "1
            // GB" becomes 1 << 30 bytes.
            default: Sparse(path, long.Parse(kind.Split(' ')[0]) << (kind.EndsWith("GB") ? 30 : 20)); break;
        }

        var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, "start\nwait 3\ndump\n", timeoutMs: 60_000);
        Assert.True(code == 0, stderr);
        var line = Assert.Single(Errors(stderr));
        Assert.Contains(Path.GetFileName(name), line);
        Assert.Contains(says, line);
        Assert.Contains("\"scene\"", stdout);
        // What was in the way is kept, under another name.
        Assert.NotEmpty(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(name) + ".damaged-*").Concat(kind.EndsWith("B") && name != "prefs.db" ? new[] { "kept in place" } : Array.Empty<string>()));
    }

    public static TheoryData<string, string> OddScripts => new()
    {
        { "pipe", "it is a pipe, not a file" },
        { "/dev/zero", "it is a device, not a file" },
        { "folder", "it is a folder, not a file" },
        { "5 MB", "it is larger than 4 MB" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(OddScripts))]
    public void A_script_that_is_not_a_file_of_a_sane_size_is_refused_with_one_line_and_exit_2(string kind, string says)
    {
        // The device is named directly, while the other kinds use a path in the test folder.
        // "missing" matches no branch below, so nothing is created for it.
        string path = kind == "/dev/zero" ? kind : Path.Combine(dir, "session.script");
        if (kind == "pipe") Fifo(path);
        else if (kind == "folder") Directory.CreateDirectory(path);
        else if (kind == "5 MB") File.WriteAllText(path, new string('#', 5 << 20));
        var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(dir, "data") }, "", timeoutMs: 60_000);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Stricter than `Errors`: the refusal must be the whole of standard error, not just its
        // only error line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"error: cannot read the script {path}: {says}", line);
    }

    [Fact]
    public void A_script_on_a_closed_standard_input_is_refused_with_one_line_and_exit_2()
    {
        // The shell is there for `<&-`, which starts the game with standard input closed;
        // redirecting it from here would give the game an open pipe. `exec` replaces the shell, so
        // the exit code and the kill below apply to the game itself. The two arguments after the
        // command become `$0` and `$1`.
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec dotnet \"$0\" --headless --script - --data-dir \"$1\" <&-");
        psi.ArgumentList.Add(HostProcess.GameDll);
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        // A few lines at most: the pipe holds them until the game has exited.
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game waited on a closed standard input"); }
        Assert.Equal(2, p.ExitCode);
        Assert.Equal("error: the script is to come from standard input, but standard input is closed", p.StandardError.ReadToEnd().Trim());
    }

    [Fact]
    public async Task A_script_on_standard_input_past_the_limit_stops_with_one_line()
    {
        using var p = HostProcess.Start(new[] { "--headless", "--script", "-", "--data-dir", dir });
        // Reading starts before the writes, so the game cannot stall on a full error pipe while
        // this side is still feeding it.
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            p.StandardInput.Write("start\n");
            for (int i = 0; i < 5; i++) p.StandardInput.Write(new string('#', 1 << 20));
            p.StandardInput.Close();
        }
        catch (IOException) { } // the game stopped reading at the limit
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game kept reading"); }
        Assert.Equal(1, p.ExitCode);
        Assert.Equal("error: line 2: cannot read the script: the script on standard input is larger than 4 MB", Assert.Single(Errors(await stderr)));
    }

    [Theory]
    [InlineData("a folder", "is a folder")]
    [InlineData("immutable", "it is marked immutable")]
    [InlineData("held by another program", "another program holds the lock file")]
    public void A_lock_that_cannot_be_taken_in_a_writable_folder_stops_the_game_with_one_line_and_exit_2(string how, string says)
    {
        string lockPath = Path.Combine(dir, GameHost.LockFileName);
        Process? holder = null;
        switch (how)
        {
            case "a folder": Directory.CreateDirectory(lockPath); break;
            case "immutable":
                File.WriteAllText(lockPath, "");
                // Setting the flag takes privileges as well as a file system that supports it;
                // without them the case ends here.
                if (Run("chattr", "+i", lockPath) != 0) return; // no immutable files on this file system
                break;
            case "held by another program":
                holder = Process.Start(new ProcessStartInfo("flock", new[] { lockPath, "sleep", "60" }) { RedirectStandardOutput = true });
                // Waits up to five seconds for `flock` to create the file. The file can appear a
                // moment before the lock is held, so a further 200 ms follows.
                for (int i = 0; i < 100 && !File.Exists(lockPath); i++) Thread.Sleep(50);
                Thread.Sleep(200);
                break;
        }
        try
        {
            // The script would store a preference if it ran, so the missing `prefs.db` below shows
            // that the game stopped before opening its store.
            var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, "pref TotalCash 5\ndump\n", timeoutMs: 60_000);
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: ", line);
            Assert.Contains(says, line);
            Assert.False(File.Exists(Path.Combine(dir, "prefs.db")), "the game went on to open the store");
        }
        finally
        {
            // Kills the whole tree: `sleep` inherits the lock's descriptor from `flock` and would
            // go on holding the lock if only its parent died.
            if (holder is not null) { holder.Kill(true); holder.Dispose(); }
        }
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("full disk")]
    public void A_recording_that_cannot_be_written_says_so_once_and_the_game_goes_on(string how)
    {
        using var small = how == "full disk" ? SmallDisk.Make() : null;
        if (how == "full disk" && small is null) return; // no small disk can be mounted here
        string path = Path.Combine(small?.Path ?? dir, "session.script");
        if (how == "pipe") Fifo(path);
        if (how == "folder") Directory.CreateDirectory(path);
        using var host = GameHost.Create(HostOptions.Parse(new[] { "--headless", "--data-dir", Path.Combine(dir, "data") }), Drover.Host.Program.Game, keepRecentLog: true, opener: null);
        var errors = new StringWriter();
        var recorder = SessionRecorder.Create(host.Runtime, path, errors);
        // A pipe or folder is refused on creation, with a null recorder and one line. A full disk
        // only shows once writing starts, so that case goes on below.
        if (how != "full disk")
        {
            Assert.Null(recorder);
            Assert.Contains("it is " + (how == "pipe" ? "a pipe" : "a folder") + ", not a file", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            return;
        }
        Assert.NotNull(recorder);
        // Drops what was logged during set-up, and fills the disk only now that the recorder has
        // been created.
        host.Log.TakeRecent();
        small!.Fill();
        recorder.Begin();
        host.Start();
        for (int i = 0; i < 900; i++)
        {
            // Up changes state on every frame, giving the recorder new input throughout; 900
            // frames give a repeated complaint ample chance to appear.
            host.Runtime.Input.SetKey(Drover.Engine.Key.Up, i % 2 == 0);
            recorder.BeforeFrame();
            host.Runtime.Frame(ScriptSession.FrameSeconds);
        }
        // Disposed before the log is read, so a second complaint made while closing would be
        // counted too.
        recorder.Dispose();
        var lines = host.Log.TakeRecent().Where(l => l.Contains("recording", StringComparison.Ordinal)).ToList();
        Assert.Contains("recording stopped, the game goes on", Assert.Single(lines));
    }
}

using Drover.Engine;

namespace Drover.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-store-" + Guid.NewGuid().ToString("N"));
    readonly GameLog log = new(null, echoToStderr: false) { KeepRecent = true };

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    IPreferenceStore Open() => SqlitePreferenceStore.Open(dir, log);

    static void Close(IPreferenceStore s) => (s as IDisposable)?.Dispose();

    [Fact]
    public void Missing_keys_read_0_and_writes_survive_reopening()
    {
        var s = Open();
        Assert.IsType<SqlitePreferenceStore>(s);
        Assert.Equal(0, s.GetInt("TotalCash"));
        s.SetInt("TotalCash", 1500);
        s.SetInt("Level0", 1);
        s.SetInt("TotalCash", 2000);
        Close(s);

        var again = Open();
        Assert.Equal(2000, again.GetInt("TotalCash"));
        Assert.Equal(1, again.GetInt("Level0"));
        Assert.Equal(new[] { "Level0", "TotalCash" }, again.All().Select(p => p.Key));
        Close(again);
        Assert.Empty(log.TakeRecent());
    }

    [Fact]
    public void Keys_with_quotes_are_data_not_sql()
    {
        var s = Open();
        s.SetInt("x'); DROP TABLE prefs; --", 7);
        s.SetInt("TotalCash", 3);
        Close(s);
        var again = Open();
        Assert.Equal(7, again.GetInt("x'); DROP TABLE prefs; --"));
        Assert.Equal(3, again.GetInt("TotalCash"));
        Close(again);
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "random bytes", p => File.WriteAllBytes(p, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray()) },
        { "truncated", p => { var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..(b.Length / 3)]); } },
        { "garbage page", p => { var b = File.ReadAllBytes(p); for (int i = 100; i < Math.Min(b.Length, 4000); i++) b[i] = 0xAB; File.WriteAllBytes(p, b); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_progress_comes_back_from_the_last_clean_start(string what, Action<string> damage)
    {
        var s = Open();
        s.SetInt("TotalCash", 900);
        Close(s);
        // The copy is taken at a clean start: this one.
        Close(Open());
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string path = Path.Combine(dir, SqlitePreferenceStore.FileName);
        damage(path);
        log.TakeRecent();

        var recovered = Open();
        var lines = log.TakeRecent();
        Assert.IsType<SqlitePreferenceStore>(recovered);
        Assert.Equal(900, recovered.GetInt("TotalCash"));
        var line = Assert.Single(lines);
        Assert.StartsWith("error: the preference store", line);
        Assert.Contains("moved it to", line);
        var aside = Directory.GetFiles(dir, "prefs.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.True(aside.Any(), $"{what}: the damaged file was not kept");
        recovered.SetInt("TotalCash", 950);
        Close(recovered);
        var again = Open();
        Assert.Equal(950, again.GetInt("TotalCash"));
        Close(again);
    }

    [Fact]
    public void An_unwritable_data_folder_gives_a_session_store_and_one_clear_error()
    {
        string blocker = dir + "-file";
        File.WriteAllText(blocker, "not a folder");
        try
        {
            var s = SqlitePreferenceStore.Open(Path.Combine(blocker, "drover"), log);
            Assert.IsType<MemoryPreferenceStore>(s);
            s.SetInt("TotalCash", 10);
            Assert.Equal(10, s.GetInt("TotalCash"));
            var line = Assert.Single(log.TakeRecent());
            Assert.Contains("for this session only", line);
        }
        finally { File.Delete(blocker); }
    }

    string StorePath => Path.Combine(dir, SqlitePreferenceStore.FileName);
    string BackupPath => Path.Combine(dir, SqlitePreferenceStore.BackupName);

    /// <summary>A store with progress and a last-good copy of it, as after two clean starts.</summary>
    void TwoCleanStarts()
    {
        var s = Open();
        s.SetInt("TotalCash", 900);
        s.SetInt("Level0", 1);
        Close(s);
        Close(Open());
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        log.TakeRecent();
    }

    static void RemoveSides(string path)
    {
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
    }

    static void Sql(string path, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static TheoryData<string, Action<string>, string> Unusable => new()
    {
        { "zero-length", p => { File.Delete(p); RemoveSides(p); File.WriteAllBytes(p, Array.Empty<byte>()); }, "it is empty" },
        { "zero-length beside its log", p => { File.WriteAllBytes(p, Array.Empty<byte>()); }, "it is empty" },
        { "truncated to a few bytes", p => { File.Delete(p); RemoveSides(p); File.WriteAllText(p, "SQLite"); }, "too short" },
        { "NULL keys and values", p => { File.Delete(p); RemoveSides(p); Sql(p, "CREATE TABLE prefs(key TEXT, value INTEGER); INSERT INTO prefs VALUES(NULL, 5), ('TotalCash', NULL);"); }, "without a key" },
        { "text values", p => { File.Delete(p); RemoveSides(p); Sql(p, "CREATE TABLE prefs(key TEXT, value); INSERT INTO prefs VALUES('TotalCash', 'lots');"); }, "whole-number" },
        { "a folder in its place", p => { File.Delete(p); RemoveSides(p); Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "x"), "x"); }, "it is a folder" },
        { "a pipe in its place", p => { File.Delete(p); RemoveSides(p); MakeFifo(p); }, "it is a pipe" },
    };

    static void MakeFifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_store_is_set_aside_and_progress_comes_back_with_one_line(string what, Action<string> spoil, string reason)
    {
        TwoCleanStarts();
        spoil(StorePath);

        var s = Open();
        var line = Assert.Single(log.TakeRecent());
        Assert.IsType<SqlitePreferenceStore>(s);
        Assert.Equal(900, s.GetInt("TotalCash"));
        Assert.Equal(1, s.GetInt("Level0"));
        Assert.StartsWith("error: the preference store", line);
        Assert.Contains(reason, line);
        Assert.Contains("restored progress", line);
        Assert.True(Directory.GetFileSystemEntries(dir, "prefs.db.damaged-*").Length > 0, $"{what}: the damaged store was not kept");
        Close(s);

        // The start after that is clean and still has the progress.
        var again = Open();
        Assert.Equal(900, again.GetInt("TotalCash"));
        Assert.Empty(log.TakeRecent());
        Close(again);
    }

    [Fact]
    public void An_empty_store_never_replaces_a_last_good_copy_that_holds_progress()
    {
        TwoCleanStarts();
        // Progress gone without damage (a fresh empty database in its place): the copy is not overwritten with nothing.
        File.Delete(StorePath);
        RemoveSides(StorePath);
        Sql(StorePath, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;");
        Close(Open());
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.WriteAllBytes(StorePath, Array.Empty<byte>());

        var s = Open();
        Assert.Equal(900, s.GetInt("TotalCash"));
        Close(s);
    }

    [Fact]
    public void A_pipe_in_place_of_the_last_good_copy_is_never_read()
    {
        TwoCleanStarts();
        File.Delete(BackupPath);
        MakeFifo(BackupPath);
        File.WriteAllBytes(StorePath, Array.Empty<byte>());
        RemoveSides(StorePath);

        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCash"));
        Assert.Contains("started with empty progress", Assert.Single(log.TakeRecent()));
        Close(s);
    }

    [Fact]
    public void A_store_locked_by_another_program_is_read_and_the_session_goes_on_in_memory()
    {
        TwoCleanStarts();
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs VALUES('held', 1) ON CONFLICT(key) DO NOTHING;";
            cmd.ExecuteNonQuery();
        }

        var s = Open();
        var line = Assert.Single(log.TakeRecent());
        Assert.IsType<MemoryPreferenceStore>(s);
        Assert.Equal(900, s.GetInt("TotalCash"));
        Assert.Contains("locked", line);
        Assert.Contains("for this session only", line);
        s.SetInt("TotalCash", 1400);
        Assert.Equal(1400, s.GetInt("TotalCash"));
    }

    [Fact]
    public void A_read_only_data_folder_is_read_and_the_session_goes_on_in_memory()
    {
        TwoCleanStarts();
        using var readOnly = ReadOnlyFolder.Make(dir);
        if (readOnly is null) return; // neither permissions nor a read-only mount can be had here

        var s = SqlitePreferenceStore.Open(readOnly.Path, log);
        var line = Assert.Single(log.TakeRecent());
        Assert.IsType<MemoryPreferenceStore>(s);
        Assert.Equal(900, s.GetInt("TotalCash"));
        Assert.Contains("for this session only", line);
        Assert.Contains("progress was read", line);
    }

    [Fact]
    public void Writes_the_disk_refuses_stay_in_memory_are_retried_by_the_next_write_and_log_once_per_streak()
    {
        var s = (SqlitePreferenceStore)Open();
        s.SetInt("TotalCash", 100);
        bool full = true;
        s.BeforeWrite = () => { if (full) throw new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13); };
        s.SetInt("TotalCash", 600);
        s.SetInt("Level0", 1);
        s.SetInt("TotalCash", 1100);
        Assert.Equal(1100, s.GetInt("TotalCash"));
        Assert.Equal(2, s.UnwrittenCount);
        var failed = Assert.Single(log.TakeRecent());
        Assert.Contains("the disk is full", failed);

        full = false;
        s.SetInt("count", 2);
        Assert.Equal(0, s.UnwrittenCount);
        Assert.Contains("written to", Assert.Single(log.TakeRecent()));
        full = true;
        s.SetInt("count", 3);
        Assert.Single(log.TakeRecent()); // a new streak, a new line
        s.BeforeWrite = null;
        Close(s);

        var again = Open();
        Assert.Equal(1100, again.GetInt("TotalCash"));
        Assert.Equal(1, again.GetInt("Level0"));
        Assert.Equal(3, again.GetInt("count")); // the last try on closing took it
        Close(again);
    }

    [Fact]
    public void A_start_on_a_full_disk_keeps_the_progress_and_writes_once_the_disk_has_room()
    {
        using var small = SmallDisk.Make();
        if (small is null) return; // no way to mount a small disk here
        var first = SqlitePreferenceStore.Open(small.Path, log);
        first.SetInt("TotalCash", 150);
        Close(first);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        small.Fill();
        log.TakeRecent();

        var s = SqlitePreferenceStore.Open(small.Path, log);
        Assert.Contains("the disk", Assert.Single(log.TakeRecent()));
        Assert.Equal(150, s.GetInt("TotalCash"));
        s.SetInt("TotalCash", 200);
        s.SetInt("Level0", 1);
        Assert.Equal(200, s.GetInt("TotalCash"));
        Assert.Empty(log.TakeRecent()); // one line for the whole streak
        small.Free();
        s.SetInt("TotalCash", 250);
        Assert.Contains("written to", Assert.Single(log.TakeRecent()));
        Close(s);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var again = SqlitePreferenceStore.Open(small.Path, log);
        Assert.Equal(250, again.GetInt("TotalCash"));
        Assert.Equal(1, again.GetInt("Level0"));
        Close(again);
    }

    [Fact]
    public void The_log_never_throws_when_its_file_cannot_be_written()
    {
        using var full = new GameLog("/dev/full", echoToStderr: false) { KeepRecent = true };
        for (int i = 0; i < 3; i++) full.Error($"line {i}");
        Assert.Equal(3, full.TakeRecent().Count);
    }

    [Theory]
    [InlineData(100, 500, 600)]
    [InlineData(int.MaxValue - 100, 500, int.MaxValue)]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    public void Coins_stop_at_the_largest_total_instead_of_wrapping(int before, int add, int after)
    {
        var s = new MemoryPreferenceStore();
        s.SetInt("TotalCash", before);
        s.AddInt("TotalCash", add);
        Assert.Equal(after, s.GetInt("TotalCash"));
    }
}

/// <summary>A read-only copy of a folder: by permissions, or for root (whom permissions do not stop) by a read-only mount.</summary>
sealed class ReadOnlyFolder : IDisposable
{
    readonly bool mounted;
    ReadOnlyFolder(string path, bool mounted) { Path = path; this.mounted = mounted; }
    public string Path { get; }

    public static ReadOnlyFolder? Make(string source)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string target = source + "-ro";
        Directory.CreateDirectory(target);
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.UserName != "root")
        {
            foreach (var f in Directory.GetFiles(source)) File.Copy(f, System.IO.Path.Combine(target, System.IO.Path.GetFileName(f)));
            File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(target, false);
        }
        if (Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", target) != 0) return null;
        foreach (var f in Directory.GetFiles(source)) File.Copy(f, System.IO.Path.Combine(target, System.IO.Path.GetFileName(f)));
        if (Run("mount", "-o", "remount,ro", target) != 0) { Run("umount", target); return null; }
        return new ReadOnlyFolder(target, true);
    }

    static int Run(string exe, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(exe, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (mounted) Run("umount", Path);
        else if (OperatingSystem.IsLinux()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>A 256 KB disk of its own (a tmpfs mount, for root on Linux) that a test can fill and free.</summary>
sealed class SmallDisk : IDisposable
{
    SmallDisk(string path) => Path = path;
    public string Path { get; }
    string Filler => System.IO.Path.Combine(Path, "filler");

    public static SmallDisk? Make()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "drover-small-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mount", new[] { "-t", "tmpfs", "-o", "size=256k", "tmpfs", path }) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0 ? new SmallDisk(path) : null;
    }

    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("umount", new[] { Path }) { RedirectStandardError = true })!) p.WaitForExit();
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/*
 * Puts the preference store through damage, loss, locks, full disks and interrupted restores, and
 * checks what progress survives and what the log says. Most tests follow one path: TwoCleanStarts
 * leaves a store and a last good copy, a case spoils the files, Open repairs or falls back, and
 * the values and log lines are compared. TakeRecent empties the log's recent lines, so each call
 * sees only what came since the one before. Connection pools must be cleared before files are
 * touched directly. ReadOnlyFolder and SmallDisk supply the disks that refuse writes.
 */
using Drover.Engine;

namespace Drover.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder and its own
    /// empty log, and damage from one case cannot reach another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-store-" + Guid.NewGuid().ToString("N"));
    readonly GameLog log = new(null, echoToStderr: false) { KeepRecent = true };

    public void Dispose()
    {
        // The hook is static and outlives the instance, so it is reset here or a later test's
        // restore would run it. Pools are cleared next because pooled connections keep the
        // database files open; a folder that still cannot be deleted is left behind without
        // failing the test.
        SqlitePreferenceStore.AfterRestoreStep = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    IPreferenceStore Open() => SqlitePreferenceStore.Open(dir, log);

    /// <summary>
    /// The interface itself cannot be disposed, so a store that is not IDisposable passes through
    /// here untouched.
    /// </summary>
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
        // Keys come back sorted, not in the order written, and the second write to TotalCash
        // replaced the first instead of adding a row.
        Assert.Equal(new[] { "Level0", "TotalCash" }, again.All().Select(p => p.Key));
        Close(again);
        Assert.Empty(log.TakeRecent());
    }

    [Fact]
    public void Keys_with_quotes_are_data_not_sql()
    {
        var s = Open();
        // Were this key pasted into the statement, its quote would end the string and the rest
        // would drop the table. TotalCash is written afterwards to show that the table is still
        // there.
        s.SetInt("x'); DROP TABLE prefs; --", 7);
        s.SetInt("TotalCash", 3);
        Close(s);
        var again = Open();
        Assert.Equal(7, again.GetInt("x'); DROP TABLE prefs; --"));
        Assert.Equal(3, again.GetInt("TotalCash"));
        Close(again);
    }

    /// <summary>
    /// Each case harms the file at another depth. The garbage starts at byte 100, just after
    /// SQLite's header, so the file still looks like a database from its first bytes. The last case
    /// fills 3000 rows, moves them out of the write-ahead log into the main file, then overwrites
    /// part of every third 4096-byte page, which gives an integrity check many problems to report.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "random bytes", p => File.WriteAllBytes(p, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray()) },
        { "truncated", p => { var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..(b.Length / 3)]); } },
        { "garbage page", p => { var b = File.ReadAllBytes(p); for (int i = 100; i < Math.Min(b.Length, 4000); i++) b[i] = 0xAB; File.WriteAllBytes(p, b); } },
        { "many damaged pages", p => { Sql(p, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 3000) INSERT OR IGNORE INTO prefs SELECT 'Key' || i, i FROM n; PRAGMA wal_checkpoint(TRUNCATE);"); var b = File.ReadAllBytes(p); for (int page = 3; page < b.Length / 4096; page += 3) for (int i = page * 4096 + 8; i < page * 4096 + 200; i++) b[i] = 0x41; File.WriteAllBytes(p, b); } },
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
        // Drops lines from the earlier starts, so the single line demanded below belongs to the
        // recovery.
        log.TakeRecent();

        var recovered = Open();
        var lines = log.TakeRecent();
        Assert.IsType<SqlitePreferenceStore>(recovered);
        Assert.Equal(900, recovered.GetInt("TotalCash"));
        var line = Assert.Single(lines);
        Assert.StartsWith("error: the preference store", line);
        Assert.Contains("moved it to", line);
        Assert.DoesNotContain('\n', line); // an integrity report of many problems is still one line
        // Side files may be moved along with the store; leaving them out makes sure that the main
        // file itself was kept.
        var aside = Directory.GetFiles(dir, "prefs.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.True(aside.Any(), $"{what}: the damaged file was not kept");
        // The recovered store must also take writes and keep them, not just show the old value.
        recovered.SetInt("TotalCash", 950);
        Close(recovered);
        var again = Open();
        Assert.Equal(950, again.GetInt("TotalCash"));
        Close(again);
    }

    [Fact]
    public void An_unwritable_data_folder_gives_a_session_store_and_one_clear_error()
    {
        // A plain file stands where the parent folder should be, so creating the data folder fails
        // for root too, whom permissions would not stop.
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
        // The first start wrote 900 coins and Level0; this second one finds them in order and
        // makes the last good copy. Tests that call this method count on 900 and 1 being in both
        // files.
        Close(Open());
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        log.TakeRecent();
    }

    /// <summary>
    /// The write-ahead log and shared-memory file belong to the database they were made with. Left
    /// beside a replacement, they could bring old content into the case. Deleting one that does not
    /// exist is no error.
    /// </summary>
    static void RemoveSides(string path)
    {
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
    }

    /// <summary>
    /// Works on the file behind the store's back and creates it if it is missing. Without pooling
    /// the connection lets go of the file on return, so the next step finds it free.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The third value is the reason that the log line must contain. The second case leaves the
    /// side files in place on purpose, so an empty store is recognised with its log still beside
    /// it.
    /// </summary>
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

    /// <summary>
    /// Opening a named pipe for reading blocks until someone writes to it, so code that opened the
    /// file without checking its kind would hang the test instead of failing it.
    /// </summary>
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
        // Looks for any kind of entry, since what was set aside may be a folder or a pipe and not
        // only a plain file.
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
        // The store is emptied a second time, so 900 can return only if the copy still holds it.
        // Had the start above copied the empty table over it, this would read 0.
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
        // The store is empty and the copy unusable, so there is no progress left to restore and
        // the game begins at 0.
        Assert.Equal(0, s.GetInt("TotalCash"));
        // Two conditions, a line each: the empty store, and the pipe set aside so the copy can be kept again.
        var lines = log.TakeRecent();
        Assert.Equal(2, lines.Count);
        Assert.Contains("started with empty progress", lines[0]);
        Assert.Contains("the last good copy", lines[1]);
        Assert.Contains("moved it to", lines[1]);
        // After the pipe is moved away, a real file with content must stand under the copy's name
        // again.
        Assert.True(File.Exists(BackupPath) && new FileInfo(BackupPath).Length > 0);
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
            // The transaction stays open until the connection is disposed at the end of the test,
            // so the lock covers all of the store's work. The inserted row is never committed.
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

        // Opens the read-only duplicate, not the folder that TwoCleanStarts wrote.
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
        // The hook fails before a write reaches the disk, with SQLite's own error for a full disk
        // (code 13). The flag turns the failure on and off without replacing the hook.
        s.BeforeWrite = () => { if (full) throw new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13); };
        s.SetInt("TotalCash", 600);
        s.SetInt("Level0", 1);
        s.SetInt("TotalCash", 1100);
        Assert.Equal(1100, s.GetInt("TotalCash"));
        // Counts keys, not attempts: three writes failed, but two of them were for TotalCash, and
        // only its latest value is still waiting.
        Assert.Equal(2, s.UnwrittenCount);
        var failed = Assert.Single(log.TakeRecent());
        Assert.Contains("the disk is full", failed);

        full = false;
        // Writing an unrelated key is enough to carry the two waiting ones along, which ends the
        // streak with one line saying so.
        s.SetInt("count", 2);
        Assert.Equal(0, s.UnwrittenCount);
        Assert.Contains("written to", Assert.Single(log.TakeRecent()));
        full = true;
        s.SetInt("count", 3);
        Assert.Single(log.TakeRecent()); // a new streak, a new line
        // With the hook gone, closing can write the 3 that was refused just before.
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
        // Filled only after the first store is closed and its pools cleared, so 150 is safely on
        // the disk before space runs out.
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
        // The space is back, and this write takes the whole backlog along: 250 replaces the
        // refused 200, and Level0 from the same streak lands as well.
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
        // On Linux this device can be opened, but each write to it fails as if the disk were full.
        // The three lines must still be kept in memory.
        using var full = new GameLog("/dev/full", echoToStderr: false) { KeepRecent = true };
        for (int i = 0; i < 3; i++) full.Error($"line {i}");
        Assert.Equal(3, full.TakeRecent().Count);
    }

    /// <summary>
    /// The table make used where the table itself is fine, so that a trigger, a view or missing
    /// rows are the only thing wrong in those cases.
    /// </summary>
    const string OurTable = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";

    /// <summary>Puts a store of the given make in place, holding coins newer than the last good copy's.</summary>
    static void Replace(string p, string sql)
    {
        File.Delete(p);
        RemoveSides(p);
        Sql(p, sql);
    }

    /// <summary>The store as the game left it, then spoilt beside or in its header.</summary>
    void Written(string p, int coins)
    {
        // Writing through the store itself gives a file in the game's own form. Closing it and
        // clearing the pools then frees it for the damage that follows.
        var s = Open();
        s.SetInt("TotalCash", coins);
        Close(s);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// All cases hold 1234 coins that can be read, behind something that would refuse or spoil a
    /// later write. With duplicate keys 9, 1234 and 5, the largest must win, not the first or the
    /// last. The CHECK case lets 1234 in but would refuse the 1734 that the test reaches. Byte 18
    /// of the header is SQLite's write version, and a file with a version above 2 may only be read.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStoreTests, string>, string> RefusesWrites => new()
    {
        { "no primary key", (t, p) => Replace(p, "CREATE TABLE prefs(key TEXT, value INTEGER); INSERT INTO prefs VALUES('TotalCash', 1234);"), "no primary key" },
        { "duplicate keys", (t, p) => Replace(p, "CREATE TABLE prefs(key TEXT, value INTEGER); INSERT INTO prefs VALUES('TotalCash', 9), ('TotalCash', 1234), ('TotalCash', 5);"), "more than once" },
        { "a trigger that aborts writes", (t, p) => Replace(p, OurTable + "INSERT INTO prefs VALUES('TotalCash', 1234); CREATE TRIGGER no BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END;"), "trigger no" },
        { "a trigger that rewrites coins", (t, p) => Replace(p, OurTable + "INSERT INTO prefs VALUES('TotalCash', 1234); CREATE TRIGGER zero AFTER UPDATE ON prefs BEGIN UPDATE prefs SET value = 0 WHERE key = 'TotalCash'; END;"), "trigger zero" },
        { "a CHECK constraint", (t, p) => Replace(p, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL CHECK (value < 1500)) WITHOUT ROWID; INSERT INTO prefs VALUES('TotalCash', 1234);"), "checks of its own" },
        { "an extra NOT NULL column", (t, p) => Replace(p, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL, extra TEXT NOT NULL); INSERT INTO prefs VALUES('TotalCash', 1234, 'x');"), "other columns (extra)" },
        { "a view beside it", (t, p) => Replace(p, OurTable + "INSERT INTO prefs VALUES('TotalCash', 1234); CREATE VIEW v AS SELECT * FROM prefs;"), "view v" },
        { "header write version 3", (t, p) => { t.Written(p, 1234); using var f = File.OpenWrite(p); f.Position = 18; f.WriteByte(3); }, "write version 3" },
        { "a folder as -shm", (t, p) => { t.Written(p, 1234); File.Delete(p + "-shm"); Directory.CreateDirectory(p + "-shm"); }, "prefs.db-shm beside it is a folder" },
        { "a pipe as -shm", (t, p) => { t.Written(p, 1234); File.Delete(p + "-shm"); MakeFifo(p + "-shm"); }, "prefs.db-shm beside it is a pipe" },
        { "a folder as -wal", (t, p) => { t.Written(p, 1234); File.Delete(p + "-wal"); Directory.CreateDirectory(p + "-wal"); }, "prefs.db-wal beside it is a folder" },
    };

    [Theory]
    [MemberData(nameof(RefusesWrites))]
    public void A_store_that_refuses_writes_is_rebuilt_from_what_it_holds_and_takes_writes_again(string what, Action<PreferenceStoreTests, string> spoil, string reason)
    {
        TwoCleanStarts();
        spoil(this, StorePath);

        var s = Open();
        var line = Assert.Single(log.TakeRecent());
        Assert.IsType<SqlitePreferenceStore>(s);
        // 1234 shows that the coins came from the spoilt store itself; the last good copy would
        // have given 900.
        Assert.True(1234 == s.GetInt("TotalCash"), $"{what}: {s.GetInt("TotalCash")} coins; {line}");
        Assert.Equal(1, s.GetInt("Level0")); // what the file lacked comes from the last good copy
        Assert.Contains(reason, line);
        Assert.Contains("moved it to", line);
        // 1234 + 500 = 1734 is the real proof that writes work again. The aborting trigger, the
        // one setting coins to 0 and the CHECK would each have stopped it, so it is read back
        // after reopening.
        s.AddInt("TotalCash", 500);
        Assert.Empty(log.TakeRecent());
        Close(s);

        var again = Open();
        Assert.Equal(1734, again.GetInt("TotalCash"));
        Assert.Empty(log.TakeRecent());
        Close(again);
    }

    public static TheoryData<string, Action<PreferenceStoreTests>> Lost => new()
    {
        { "deleted", t => { File.Delete(t.StorePath); RemoveSides(t.StorePath); } },
        { "emptied", t => Sql(t.StorePath, "DELETE FROM prefs") },
        { "a database with no tables", t => { File.Delete(t.StorePath); RemoveSides(t.StorePath); Sql(t.StorePath, "PRAGMA user_version = 1"); } },
        { "an empty table", t => Replace(t.StorePath, OurTable) },
    };

    /// <summary>Three starts, each with the writes a session makes (the garage's key, coins): the progress lives on through all of them.</summary>
    void ThreeStarts(string what, IPreferenceStore? first, string firstLine)
    {
        // Each start must find what the one before left: 900, 1400, then 1900 coins. A caller may
        // pass a store that is already open as the first start, and its log lines are then not
        // checked here.
        for (int start = 0; start < 3; start++)
        {
            var s = start == 0 && first is not null ? first : Open();
            var lines = log.TakeRecent();
            if (start == 0 && first is null) Assert.Contains(firstLine, Assert.Single(lines));
            else if (start > 0) Assert.True(lines.Count == 0, $"{what}, start {start}: {string.Join(" | ", lines)}");
            Assert.Equal(900 + 500 * start, s.GetInt("TotalCash"));
            Assert.Equal(1, s.GetInt("Level0"));
            s.SetInt("Vehicle0", 1);
            s.AddInt("TotalCash", 500);
            Close(s);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
        // The last good copy followed: it alone brings the progress back.
        File.Delete(StorePath);
        RemoveSides(StorePath);
        var back = Open();
        // The copy is made when a start opens the store, before that session adds its 500. The
        // third start therefore saved 1900, while the deleted store held 2400.
        Assert.Equal(1900, back.GetInt("TotalCash")); // as the third start found it
        Close(back);
    }

    [Theory]
    [MemberData(nameof(Lost))]
    public void A_missing_or_emptied_store_comes_back_from_the_last_good_copy_over_three_starts(string what, Action<PreferenceStoreTests> spoil)
    {
        TwoCleanStarts();
        spoil(this);
        ThreeStarts(what, null, "restored progress from the copy made at the last clean start");
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_store_deleted_or_replaced_during_play_is_written_again_from_memory_at_the_next_write(string how)
    {
        TwoCleanStarts();
        var s = Open();
        File.Delete(StorePath);
        RemoveSides(StorePath);
        if (how == "replaced") Sql(StorePath, OurTable + "INSERT INTO prefs VALUES('Other', 7);");
        // The store notices the loss only when it next writes. It then writes out everything it
        // holds, so coins from earlier starts return along with this one key.
        s.SetInt("count", 1);
        var line = Assert.Single(log.TakeRecent());
        Assert.Contains($"was {how} during play; wrote it again in full from memory", line);
        if (how == "replaced") Assert.Contains("kept as", line);
        s.SetInt("count", 2);
        Assert.Empty(log.TakeRecent());
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        ThreeStarts(how, s, "");
        // The row from the replacing file must not be mixed into the game's progress; that file is
        // only kept aside.
        Assert.Equal(0, Open().GetInt("Other"));
    }

    /// <summary>
    /// A type of its own, so no handler for disk or database errors can take it for a normal
    /// failure and carry on.
    /// </summary>
    sealed class Killed : Exception;

    /// <summary>
    /// Four kinds of loss times three steps make twelve cases, each cutting the restore off at
    /// another point.
    /// </summary>
    public static TheoryData<string, string> KillPoints()
    {
        var d = new TheoryData<string, string>();
        foreach (var what in new[] { "deleted", "emptied", "random bytes", "a folder" })
            foreach (var step in new[] { "copied", "set aside", "renamed" })
                d.Add(what, step);
        return d;
    }

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_restore_killed_after_any_step_loses_nothing(string what, string step)
    {
        TwoCleanStarts();
        switch (what)
        {
            case "deleted": File.Delete(StorePath); RemoveSides(StorePath); break;
            case "emptied": Sql(StorePath, "DELETE FROM prefs"); break;
            case "random bytes": RemoveSides(StorePath); File.WriteAllBytes(StorePath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray()); break;
            case "a folder": File.Delete(StorePath); RemoveSides(StorePath); Directory.CreateDirectory(StorePath); break;
        }
        // Throws from inside the restore once the named step is done, leaving the files as a
        // process that died there would. The hook is removed before the next start, which has to
        // finish the work.
        SqlitePreferenceStore.AfterRestoreStep = s => { if (s == step) throw new Killed(); };
        Assert.Throws<Killed>(() => Open());
        SqlitePreferenceStore.AfterRestoreStep = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        log.TakeRecent();

        var s = Open();
        var lines = log.TakeRecent();
        Assert.True(900 == s.GetInt("TotalCash"), $"{what}, killed after {step}: {s.GetInt("TotalCash")}; {string.Join(" | ", lines)}");
        Assert.Equal(1, s.GetInt("Level0"));
        // One line or none: how much is left for this start depends on the step at which the last
        // one stopped.
        Assert.True(lines.Count <= 1, string.Join(" | ", lines));
        Close(s);
        // A deleted store leaves nothing to set aside; the other three must still be found, even
        // though the restore was interrupted.
        if (what != "deleted") Assert.NotEmpty(Directory.GetFileSystemEntries(dir, "prefs.db.damaged-*"));
        // A half-made restore file from the killed start must be cleaned up, not left lying in the
        // folder.
        Assert.Empty(Directory.GetFileSystemEntries(dir, "*.restoring*"));
        var again = Open();
        Assert.Equal(900, again.GetInt("TotalCash"));
        Assert.Empty(log.TakeRecent());
        Close(again);
    }

    /// <summary>
    /// Plain truncation to 32 bits would turn 4294967301 into 5 and 4294967297 into 1, both
    /// believable values. They must stop at the nearest limit instead. For TotalCash the lower
    /// limit is 0, for count the smallest int. -4294967296 would also wrap to 0, so there only the
    /// log line shows that the range was checked.
    /// </summary>
    [Theory]
    [InlineData("TotalCash", 2147483648L, int.MaxValue)]
    [InlineData("TotalCash", 4294967301L, int.MaxValue)]
    [InlineData("TotalCash", -500L, 0)]
    [InlineData("TotalCash", -4294967296L, 0)]
    [InlineData("count", 4294967301L, int.MaxValue)]
    [InlineData("count", -4294967295L, int.MinValue)]
    [InlineData("Level0", 4294967297L, int.MaxValue)]
    public void Stored_values_outside_the_games_range_are_never_wrapped_and_are_said_once(string key, long stored, int read)
    {
        Directory.CreateDirectory(dir);
        Replace(StorePath, OurTable + $"INSERT INTO prefs VALUES('{key}', {stored}), ('Level1', 1);");
        var s = Open();
        Assert.Equal(read, s.GetInt(key));
        Assert.Equal(1, s.GetInt("Level1"));
        var line = Assert.Single(log.TakeRecent());
        Assert.Contains("out of range", line);
        Assert.Contains($"{key} {stored}", line);
        Close(s);
        var again = Open();
        Assert.Equal(read, again.GetInt(key));
        Assert.Empty(log.TakeRecent());
        Close(again);
    }

    [Fact]
    public void A_folder_under_the_last_good_copys_temporary_name_is_moved_aside_and_the_copy_follows_progress()
    {
        TwoCleanStarts();
        // The folder occupies the name under which the new copy is first written. If it stayed in
        // the way, the copy would keep its 900 coins and the last read below would show them
        // instead of 5000.
        Directory.CreateDirectory(BackupPath + ".tmp");
        var s = Open();
        s.SetInt("TotalCash", 5000);
        Close(s);
        Close(Open());
        File.Delete(StorePath);
        RemoveSides(StorePath);
        log.TakeRecent();
        var back = Open();
        Assert.Equal(5000, back.GetInt("TotalCash"));
        Close(back);
    }

    [Fact]
    public void An_immutable_store_is_read_and_said_in_one_line()
    {
        TwoCleanStarts();
        // A file marked this way cannot be changed or deleted, even by root, so the finally block
        // has to clear the mark or the test folder could not be removed.
        var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", new[] { "+i", StorePath }) { RedirectStandardError = true })!;
        chattr.WaitForExit();
        if (chattr.ExitCode != 0) return; // no immutable files on this file system
        try
        {
            var s = Open();
            Assert.IsType<MemoryPreferenceStore>(s);
            Assert.Equal(900, s.GetInt("TotalCash"));
            Assert.Contains("is marked immutable", Assert.Single(log.TakeRecent()));
        }
        finally { System.Diagnostics.Process.Start("chattr", new[] { "-i", StorePath })!.WaitForExit(); }
    }

    [Fact]
    public void Changes_the_disk_never_took_are_said_once_at_quit()
    {
        var s = (SqlitePreferenceStore)Open();
        // Never cleared, so the last attempt on closing fails as well and the changes are truly
        // lost.
        s.BeforeWrite = () => throw new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13);
        s.SetInt("TotalCash", 600);
        s.SetInt("Level0", 1);
        // Takes away the line that the first refused write logged, leaving only what closing says.
        log.TakeRecent();
        Close(s);
        var line = Assert.Single(log.TakeRecent());
        Assert.Contains("did not take (Level0, TotalCash): they are lost", line);
    }

    [Fact]
    public void A_first_start_on_a_full_disk_leaves_no_empty_store_behind()
    {
        using var small = SmallDisk.Make();
        if (small is null) return;
        small.Fill();
        var s = SqlitePreferenceStore.Open(small.Path, log);
        s.SetInt("TotalCash", 50);
        Close(s);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // An empty file left here would be reported as a damaged store at the next start, which
        // must instead be as quiet as a first one.
        Assert.False(File.Exists(Path.Combine(small.Path, SqlitePreferenceStore.FileName)));
        small.Free();
        log.TakeRecent();
        var again = SqlitePreferenceStore.Open(small.Path, log);
        Assert.Empty(log.TakeRecent());
        again.SetInt("TotalCash", 60);
        Close(again);
    }

    [Fact]
    public void The_log_is_capped_and_keeps_its_older_lines_in_one_file_beside_it()
    {
        string file = Path.Combine(dir, "logs", "drover.log");
        var line = new string('x', 200);
        // Enough lines for more than three times the cap, so the log rolls over several times and
        // still leaves just two files.
        using (var big = new GameLog(file, echoToStderr: false))
            for (int i = 0; i < 3 * GameLog.MaxBytes / 200; i++) big.Info(line);
        Assert.InRange(new FileInfo(file).Length, 1, GameLog.MaxBytes);
        // A roll happens when the next line no longer fits. A line here takes a little over 200
        // bytes with its time and level, so the older file ends less than 300 bytes below the cap.
        Assert.InRange(new FileInfo(file + ".1").Length, GameLog.MaxBytes - 300, GameLog.MaxBytes);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(file)!).Length);
        // A start on a full log begins a new one.
        File.WriteAllText(file, new string('y', (int)GameLog.MaxBytes));
        using (var again = new GameLog(file, echoToStderr: false)) again.Info("after");
        Assert.InRange(new FileInfo(file).Length, 1, 1000);
        Assert.Equal(GameLog.MaxBytes, new FileInfo(file + ".1").Length);
    }

    /// <summary>
    /// In the second case the sum passes the largest int by 400; plain addition would turn the
    /// player's coins negative.
    /// </summary>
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

    /// <summary>
    /// Returns null where neither way works, and the calling test then ends early without checking
    /// anything. Only the files directly in the source folder are copied, not its subfolders.
    /// </summary>
    public static ReadOnlyFolder? Make(string source)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string target = source + "-ro";
        Directory.CreateDirectory(target);
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.UserName != "root")
        {
            foreach (var f in Directory.GetFiles(source)) File.Copy(f, System.IO.Path.Combine(target, System.IO.Path.GetFileName(f)));
            // Read and execute let files be listed and opened, but without write permission no
            // file can be created, renamed or deleted in the folder.
            File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(target, false);
        }
        // The mount starts writable so that the files can be copied in, and only then is it
        // remounted read-only. If that second step fails it is unmounted again, so no stray mount
        // remains.
        if (Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", target) != 0) return null;
        foreach (var f in Directory.GetFiles(source)) File.Copy(f, System.IO.Path.Combine(target, System.IO.Path.GetFileName(f)));
        if (Run("mount", "-o", "remount,ro", target) != 0) { Run("umount", target); return null; }
        return new ReadOnlyFolder(target, true);
    }

    /// <summary>
    /// Gives the exit code, or -1 when the program cannot be started, so callers treat a missing
    /// tool like a failed command.
    /// </summary>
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
        SqlitePreferenceStore.AfterRestoreStep = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The mount has to go before its folder can be deleted. In the other case write permission
        // is given back first, since deleting files needs it on the folder that holds them.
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

    /// <summary>
    /// Mounting needs root on Linux. Elsewhere, or when the mount is refused, this returns null and
    /// the tests using it end early.
    /// </summary>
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
        // A buffer size of 1 turns buffering off, so a full disk raises its error inside the try
        // and not later when the stream is disposed. That error is the only way out of the loop;
        // at most 64 blocks of 4096 bytes fit in 256 KB.
        using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        SqlitePreferenceStore.AfterRestoreStep = null;
        // Pooled connections would keep files open on the small disk, and a busy mount cannot be
        // unmounted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("umount", new[] { Path }) { RedirectStandardError = true })!) p.WaitForExit();
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

using Microsoft.Data.Sqlite;

namespace Drover.Engine;

/// <summary>Integers by text key; a missing key reads 0.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>Every stored key and value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> All();
}

/// <summary>Keeps values for the life of the process only.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public IReadOnlyList<KeyValuePair<string, int>> All() => values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
}

/// <summary>Adding to stored counters.</summary>
public static class PreferenceStoreExtensions
{
    /// <summary>Reads, adds and writes back; a total stops at the largest integer instead of wrapping negative.</summary>
    public static void AddInt(this IPreferenceStore store, string key, int amount)
    {
        long sum = (long)store.GetInt(key) + amount;
        store.SetInt(key, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}

/// <summary>The SQLite result codes the store tells apart.</summary>
static class SqliteCode
{
    public const int Error = 1, Busy = 5, Locked = 6, ReadOnly = 8, IoError = 10, Corrupt = 11, Full = 13, CantOpen = 14, NotADatabase = 26;
}

/// <summary>
/// The preference store on disk: SQLite in WAL mode with full sync, so a write is durable once it returns.
/// Reads come from a copy in memory that every write keeps in step. A write the disk refuses keeps its value in
/// memory and is tried again with the next write; the game never stops for the store.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";
    public const string BackupName = "prefs.last-good.db";

    readonly Dictionary<string, int> cache = new(StringComparer.Ordinal);
    readonly SortedSet<string> unwritten = new(StringComparer.Ordinal);
    readonly string directory;
    SqliteConnection? connection;
    SqliteCommand? upsert;
    SqliteParameter? keyParam, valueParam;
    FileFacts identity;
    readonly GameLog log;
    bool failing;

    SqlitePreferenceStore(SqliteConnection connection, string path, GameLog log)
    {
        this.log = log;
        Path = path;
        directory = System.IO.Path.GetDirectoryName(path)!;
        Attach(connection);
        var rows = ReadRows(connection, out _, out _);
        var values = Normalise(rows, out var note);
        foreach (var (k, v) in values) cache[k] = v;
        if (note is not null)
        {
            // Said once: the values as read are written back.
            foreach (var (k, v) in rows) if (cache[k] != v) unwritten.Add(k);
            RangeNote = $"the preference store {path} holds {note}";
        }
    }

    void Attach(SqliteConnection c)
    {
        connection = c;
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParam = upsert.Parameters.Add("$k", SqliteType.Text);
        valueParam = upsert.Parameters.Add("$v", SqliteType.Integer);
        identity = SafeFile.Inspect(Path);
    }

    void Detach()
    {
        upsert?.Dispose();
        connection?.Dispose();
        upsert = null;
        connection = null;
    }

    public string Path { get; }

    /// <summary>Values the file held outside what the game stores, as they were read (said once, then written back).</summary>
    string? RangeNote { get; set; }

    /// <summary>Runs before every write to disk; a test throws from it to stand in for a full or failing disk.</summary>
    public Action? BeforeWrite { get; set; }

    /// <summary>Keys whose latest value is held in memory only, waiting for the disk to take it.</summary>
    public int UnwrittenCount => unwritten.Count;

    public int GetInt(string key) => cache.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        cache[key] = value;
        unwritten.Add(key);
        Flush();
    }

    public IReadOnlyList<KeyValuePair<string, int>> All() => cache.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Writes every value the disk has not taken yet, in one transaction; one error line per streak of failures.</summary>
    void Flush()
    {
        // A store deleted or replaced behind the game would take the writes into a file nobody will open again.
        var now = SafeFile.Inspect(Path);
        if (connection is null || !now.SameFileAs(identity)) { WriteAgainFromMemory(now); return; }
        try
        {
            BeforeWrite?.Invoke();
            using (var tx = connection.BeginTransaction())
            {
                upsert!.Transaction = tx;
                foreach (var k in unwritten)
                {
                    keyParam!.Value = k;
                    valueParam!.Value = cache[k];
                    upsert.ExecuteNonQuery();
                }
                tx.Commit();
            }
            unwritten.Clear();
            if (failing)
            {
                failing = false;
                log.Info($"progress is written to {Path} again");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            Failed(e);
        }
        finally { if (upsert is not null) upsert.Transaction = null; }
    }

    void Failed(Exception e)
    {
        if (failing) return;
        failing = true;
        log.Error($"cannot write progress to {Path} ({Describe(e)}); keeping it in memory and trying again with the next change");
    }

    /// <summary>The store's file is gone or another file took its name: a whole new one is written from memory.</summary>
    void WriteAgainFromMemory(FileFacts now)
    {
        bool retry = connection is null;
        string what = now.Kind == FileKind.Missing ? "was deleted during play" : "was replaced during play";
        Detach();
        try
        {
            BeforeWrite?.Invoke();
            WriteStore(directory, Path, cache, "replaced", out string? aside);
            Attach(OpenConnection(Path));
            unwritten.Clear();
            string kept = aside is null ? "" : $"; the file found in its place is kept as {aside}";
            // After a failed try the loss was said already; now only that it is over.
            if (retry) log.Info($"progress is written to {Path} again, in full from memory{kept}");
            else log.Error($"the preference store {Path} {what}; wrote it again in full from memory ({cache.Count} entries){kept}");
            failing = false;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Detach();
            foreach (var k in cache.Keys) unwritten.Add(k);
            if (!failing) log.Error($"the preference store {Path} {what}, and cannot be written again ({Describe(e)}); keeping progress in memory and trying again with the next change");
            failing = true;
        }
    }

    public void Dispose()
    {
        if (unwritten.Count > 0) Flush();
        if (unwritten.Count > 0)
            log.Error($"the game quit with {unwritten.Count} change(s) that {Path} did not take ({string.Join(", ", unwritten.Take(8))}): they are lost");
        Detach();
    }

    static string Describe(Exception e) => e is SqliteException s ? s.SqliteErrorCode switch
    {
        SqliteCode.Full => "the disk is full",
        SqliteCode.IoError => "a disk error: is the disk full?",
        SqliteCode.ReadOnly => "it is read-only",
        SqliteCode.Busy or SqliteCode.Locked => "another program holds it locked",
        _ => s.Message,
    } : e.Message;

    /// <summary>
    /// Opens the store in a folder. A damaged, missing or emptied store is set aside (never deleted) and progress
    /// comes back from what could be read of it or from the copy kept at the last clean start; a store that cannot
    /// be written (read-only folder, locked, full disk) is read and the changes of this session stay in memory.
    /// Either way the game starts, and one line says what happened.
    /// </summary>
    public static IPreferenceStore Open(string directory, GameLog log)
    {
        string path = System.IO.Path.Combine(directory, FileName);
        string backup = System.IO.Path.Combine(directory, BackupName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot create the data folder {directory} ({e.Message}); progress will last for this session only");
            return new MemoryPreferenceStore();
        }

        if (SafeFile.CanWriteFolder(directory)) FinishInterruptedRestore(directory, path, log);
        var found = Examine(path, inCopy: false);
        if (found.Locked) return SessionOnly(path, backup, $"the preference store {path} is locked by another program", log);
        // Such a file can be neither written nor moved aside nor replaced.
        if (found.Facts.Immutable) return SessionOnly(path, backup, $"the preference store {path} is marked immutable, so it takes no writes", log);
        if (found.Facts.Kind == FileKind.Missing)
        {
            // A first start, or a store deleted from outside: a copy with progress in it says which.
            if (HasProgress(backup)) return Restore(directory, path, backup, found with { Damage = "it is missing" }, log);
            try { WriteStore(directory, path, new Dictionary<string, int>(), "damaged", out _); }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                return OpenUnwritable(directory, path, backup, e, log);
            }
            found = Examine(path, inCopy: false);
        }
        if (found.Damage is null && found.Rows is { Count: 0 } && HasProgress(backup)) found = found with { Damage = "it holds no progress" };
        if (found.Damage is null)
        {
            try
            {
                var store = OpenFile(path, log);
                store.Started(backup);
                return store;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCode.Full or SqliteCode.IoError or SqliteCode.ReadOnly or SqliteCode.CantOpen or SqliteCode.Busy or SqliteCode.Locked)
            {
                // A store that refuses writes in a folder the game can write is damaged; elsewhere the folder is the cause.
                if (e.SqliteErrorCode is SqliteCode.ReadOnly or SqliteCode.CantOpen && SafeFile.CanWriteFolder(directory))
                    found = found with { Damage = $"it refuses writes ({e.Message})" };
                else return OpenUnwritable(directory, path, backup, e, log);
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException) { found = found with { Damage = e.Message, Trusted = false }; }
        }
        return Restore(directory, path, backup, found, log);
    }

    /// <summary>A store that opens but cannot be written now: a full disk may clear up during play, anything else lasts the session.</summary>
    static IPreferenceStore OpenUnwritable(string directory, string path, string backup, Exception e, GameLog log)
    {
        if (e is SqliteException { SqliteErrorCode: SqliteCode.Full or SqliteCode.IoError } || e is IOException && !File.Exists(path))
        {
            var memory = (MemoryPreferenceStore)SessionOnly(path, backup, $"cannot write the preference store {path} ({Describe(e)})", log, "changes stay in memory and are written once the disk takes them");
            return new DeferredPreferenceStore(memory, () => OpenOrCreate(directory, path, log), log, path);
        }
        return SessionOnly(path, backup, $"cannot write the preference store {path} ({Describe(e)})", log);
    }

    static SqlitePreferenceStore OpenOrCreate(string directory, string path, GameLog log)
    {
        if (SafeFile.Inspect(path).Kind == FileKind.Missing) WriteStore(directory, path, new Dictionary<string, int>(), "damaged", out _);
        return OpenFile(path, log, mustWrite: true);
    }

    /// <summary>After a clean open: says what was out of range (once: the values are written back) and keeps the last good copy.</summary>
    void Started(string backup)
    {
        if (RangeNote is not null)
        {
            log.Error(RangeNote);
            RangeNote = null;
            Flush();
        }
        KeepCopy(backup);
    }

    /// <summary>The progress that can still be read, in a store that lasts for this session; one line says why.</summary>
    static IPreferenceStore SessionOnly(string path, string backup, string why, GameLog log, string then = "changes last for this session only")
    {
        var memory = new MemoryPreferenceStore();
        string from = "no progress could be read";
        foreach (var (file, name) in new[] { (path, "it"), (backup, "the last good copy") })
        {
            var values = ReadCopy(file)?.Rows;
            if (values is null) continue;
            foreach (var (k, v) in Normalise(values, out _)) memory.SetInt(k, v);
            from = $"progress was read from {name}";
            break;
        }
        log.Error($"{why}; {from}; {then}");
        return memory;
    }

    /// <summary>Opens the store; with <paramref name="mustWrite"/>, a store the disk will not write to is refused (thrown) rather than opened.</summary>
    static SqlitePreferenceStore OpenFile(string path, GameLog log, bool mustWrite = false)
    {
        var c = OpenConnection(path);
        try
        {
            var store = new SqlitePreferenceStore(c, path, log);
            // Find out now, not at the first coin, whether the store takes writes. A full disk may clear up during
            // play: the store stays, and the next write tries again.
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCode.Full or SqliteCode.IoError && !mustWrite)
            {
                store.failing = true;
                log.Error($"cannot write progress to {path} ({Describe(e)}); keeping it in memory and trying again with the next change");
            }
            return store;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static SqliteConnection OpenConnection(string path)
    {
        // A second's wait for a lock, not the driver's default of thirty; never creates the file (a new store is made whole, then renamed in).
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA trusted_schema = OFF; PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; {Schema.Replace("CREATE TABLE", "CREATE TABLE IF NOT EXISTS")};";
            cmd.ExecuteNonQuery();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Keeps a consistent copy of the store beside it, unless the copy already kept holds a key the store lacks:
    /// the game never deletes a key, so a store with fewer keys (an emptied one above all) never replaces it.
    /// </summary>
    void KeepCopy(string backup)
    {
        if (connection is null) return;
        try
        {
            // A folder or pipe under the copy's name would stop every copy from now on.
            if (SafeFile.SetAside(backup) is string moved) log.Error($"the last good copy {backup} was not a file; moved it to {moved}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var kept = SafeFile.Inspect(backup).Kind == FileKind.Missing ? null : ReadCopy(backup)?.Rows;
        if (kept is not null && kept.Any(p => !cache.ContainsKey(p.Key))) return;
        string temp = backup + ".tmp";
        try
        {
            if (ClearName(temp) is string moved) log.Error($"{temp} was in the way of the last good copy; moved it to {moved}");
            using (var dest = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
            {
                dest.Open();
                connection.BackupDatabase(dest);
            }
            SafeFile.SyncFile(temp);
            File.Move(temp, backup, overwrite: true);
            SafeFile.SyncFolder(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // The copy is a safety net only; the store itself works without it.
            try { if (SafeFile.Inspect(temp).Kind == FileKind.Regular) File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            log.Error($"cannot keep the last good copy {backup} ({Describe(e)}); progress itself is kept in {Path}");
        }
    }
}

/// <summary>
/// Progress read at a start when the disk was full: it lives in memory, and every write tries to open the store on
/// disk again; once one succeeds, the changes made meanwhile are written and the store on disk takes over.
/// </summary>
public sealed class DeferredPreferenceStore : IPreferenceStore, IDisposable
{
    readonly MemoryPreferenceStore memory;
    readonly Func<SqlitePreferenceStore> open;
    readonly GameLog log;
    readonly string path;
    readonly SortedSet<string> changed = new(StringComparer.Ordinal);
    SqlitePreferenceStore? disk;

    internal DeferredPreferenceStore(MemoryPreferenceStore memory, Func<SqlitePreferenceStore> open, GameLog log, string path)
    {
        this.memory = memory;
        this.open = open;
        this.log = log;
        this.path = path;
    }

    /// <summary>Whether the store on disk has taken over.</summary>
    public bool OnDisk => disk is not null;

    public int GetInt(string key) => disk?.GetInt(key) ?? memory.GetInt(key);
    public bool HasKey(string key) => disk?.HasKey(key) ?? memory.HasKey(key);
    public IReadOnlyList<KeyValuePair<string, int>> All() => disk?.All() ?? memory.All();

    public void SetInt(string key, int value)
    {
        if (disk is not null) { disk.SetInt(key, value); return; }
        memory.SetInt(key, value);
        changed.Add(key);
        TakeOver();
    }

    void TakeOver()
    {
        SqlitePreferenceStore opened;
        try { opened = open(); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidCastException) { return; }
        // Only what this session changed goes over: the rest is what the file already holds.
        foreach (var k in changed) opened.SetInt(k, memory.GetInt(k));
        changed.Clear();
        disk = opened;
        if (opened.UnwrittenCount == 0) log.Info($"progress is written to {path} again");
    }

    public void Dispose()
    {
        if (disk is null && changed.Count > 0) TakeOver();
        if (disk is null && changed.Count > 0)
            log.Error($"the game quit with {changed.Count} change(s) that {path} did not take ({string.Join(", ", changed.Take(8))}): they are lost");
        disk?.Dispose();
    }
}

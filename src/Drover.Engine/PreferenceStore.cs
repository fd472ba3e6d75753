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

/// <summary>
/// The preference store on disk: SQLite in WAL mode with full sync, so a write is durable once it returns.
/// Reads come from a copy in memory that every write keeps in step. A write the disk refuses keeps its value in
/// memory and is tried again with the next write; the game never stops for the store.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";
    public const string BackupName = "prefs.last-good.db";

    readonly Dictionary<string, int> cache = new(StringComparer.Ordinal);
    readonly SortedSet<string> unwritten = new(StringComparer.Ordinal);
    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter keyParam, valueParam;
    readonly GameLog log;
    bool failing;

    SqlitePreferenceStore(SqliteConnection connection, string path, GameLog log)
    {
        this.connection = connection;
        this.log = log;
        Path = path;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParam = upsert.Parameters.Add("$k", SqliteType.Text);
        valueParam = upsert.Parameters.Add("$v", SqliteType.Integer);
        foreach (var (k, v) in ReadAll(connection)) cache[k] = v;
    }

    public string Path { get; }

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
        try
        {
            BeforeWrite?.Invoke();
            using (var tx = connection.BeginTransaction())
            {
                upsert.Transaction = tx;
                foreach (var k in unwritten)
                {
                    keyParam.Value = k;
                    valueParam.Value = cache[k];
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
            if (!failing)
            {
                failing = true;
                log.Error($"cannot write progress to {Path} ({Describe(e)}); keeping it in memory and trying again with the next change");
            }
        }
        finally { upsert.Transaction = null; }
    }

    public void Dispose()
    {
        if (unwritten.Count > 0) Flush();
        upsert.Dispose();
        connection.Dispose();
    }

    static string Describe(Exception e) => e is SqliteException s ? s.SqliteErrorCode switch
    {
        13 => "the disk is full",
        10 => "a disk error: is the disk full?",
        8 => "it is read-only",
        5 or 6 => "another program holds it locked",
        _ => s.Message,
    } : e.Message;

    /// <summary>
    /// Opens the store in a folder. A damaged file is moved aside (never deleted) and progress comes back from the
    /// copy kept at the last clean start; a store that cannot be written (read-only, locked, full disk) is read and
    /// the changes of this session stay in memory. Either way the game starts, and one line says what happened.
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

        string? damage = Check(path, out bool locked);
        if (locked) return SessionOnly(path, backup, $"the preference store {path} is locked by another program", log);
        if (damage is null)
        {
            try
            {
                var store = OpenFile(path, log);
                store.KeepCopy(backup);
                return store;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 13 or 10)
            {
                // A full disk may clear up during play: the store opens with the first write the disk takes.
                var memory = (MemoryPreferenceStore)SessionOnly(path, backup, $"cannot write the preference store {path} ({Describe(e)})", log, "changes stay in memory and are written once the disk takes them");
                return new DeferredPreferenceStore(memory, () => OpenFile(path, log, mustWrite: true), log, path);
            }
            catch (SqliteException e) when (IsUnwritable(e))
            {
                return SessionOnly(path, backup, $"cannot write the preference store {path} ({Describe(e)})", log);
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException) { damage = e.Message; }
        }

        // The file is damaged: set it aside, then start again from the last good copy if there is one.
        SqliteConnection.ClearAllPools();
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SessionOnly(path, backup, $"the preference store {path} is damaged ({damage}) and cannot be moved aside ({e.Message})", log);
        }

        string restored = "started with empty progress";
        if (File.Exists(backup) && Check(backup) is null)
        {
            try
            {
                File.Copy(backup, path, overwrite: true);
                restored = $"restored progress from the copy made at the last clean start ({File.GetLastWriteTimeUtc(backup):yyyy-MM-dd HH:mm} UTC)";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { restored = $"could not restore the last good copy ({e.Message}); started with empty progress"; }
        }
        try
        {
            var store = OpenFile(path, log);
            log.Error($"the preference store {path} was damaged ({damage}); moved it to {aside}; {restored}");
            store.KeepCopy(backup);
            return store;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException)
        {
            return SessionOnly(path, backup, $"the preference store {path} was damaged ({damage}), moved to {aside}, and a fresh one cannot be made ({(e is SqliteException s ? Describe(s) : e.Message)})", log);
        }
    }

    static bool IsUnwritable(SqliteException e) => e.SqliteErrorCode is 8 /* READONLY */ or 14 /* CANTOPEN */ or 10 /* IOERR */ or 13 /* FULL */ or 5 /* BUSY */ or 6 /* LOCKED */;

    /// <summary>The progress that can still be read, in a store that lasts for this session; one line says why.</summary>
    static IPreferenceStore SessionOnly(string path, string backup, string why, GameLog log, string then = "changes last for this session only")
    {
        var memory = new MemoryPreferenceStore();
        string from = "no progress could be read";
        foreach (var (file, name) in new[] { (path, "it"), (backup, "the last good copy") })
        {
            var values = ReadCopy(file);
            if (values is null) continue;
            foreach (var (k, v) in values) memory.SetInt(k, v);
            from = $"progress was read from {name}";
            break;
        }
        log.Error($"{why}; {from}; {then}");
        return memory;
    }

    /// <summary>Reads a store through a private copy, so neither a lock nor a read-only folder stands in the way.</summary>
    static List<(string, int)>? ReadCopy(string file)
    {
        // Never copy a pipe or device: reading one could wait forever.
        try { if (!File.Exists(file) || new FileInfo(file).Length < 512) return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        string temp = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "drover-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(temp);
            string copy = System.IO.Path.Combine(temp, FileName);
            File.Copy(file, copy);
            if (File.Exists(file + "-wal")) File.Copy(file + "-wal", copy + "-wal");
            if (Check(copy) is not null) return null;
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 }.ToString());
            c.Open();
            return ReadAll(c);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or InvalidOperationException) { return null; }
        finally
        {
            try { Directory.Delete(temp, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static List<(string, int)> ReadAll(SqliteConnection c)
    {
        var list = new List<(string, int)>();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), unchecked((int)r.GetInt64(1))));
        return list;
    }

    /// <summary>
    /// Null when the file is missing or sound, else what is wrong with it; <paramref name="locked"/> when another
    /// program holds it. Never opens anything but a regular file.
    /// </summary>
    static string? Check(string path, out bool locked)
    {
        locked = false;
        if (Directory.Exists(path)) return "it is a folder";
        if (!File.Exists(path)) return null;
        try
        {
            // A zero-length file would open as an empty database; a pipe or device reads as zero length and would hang.
            long length = new FileInfo(path).Length;
            if (length == 0) return "it is empty";
            if (length < 512) return "it is too short to be a database";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            var result = cmd.ExecuteScalar() as string;
            if (result != "ok") return $"integrity check: {result}";
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            if ((long)cmd.ExecuteScalar()! == 0)
            {
                cmd.CommandText = "SELECT count(*) FROM sqlite_master";
                return (long)cmd.ExecuteScalar()! > 0 ? "it holds no preference table" : null;
            }
            cmd.CommandText = "SELECT count(*) FROM prefs WHERE key IS NULL OR value IS NULL OR typeof(key) <> 'text' OR typeof(value) <> 'integer'";
            long bad = (long)cmd.ExecuteScalar()!;
            return bad > 0 ? $"{bad} entries without a key or a whole-number value" : null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11 or 1)
        {
            return e.Message;
        }
        catch (SqliteException e)
        {
            // Cannot read it now (permissions, a lock): reported when it is opened for use.
            locked = e.SqliteErrorCode is 5 or 6;
            return null;
        }
    }

    static string? Check(string path) => Check(path, out _);

    /// <summary>Opens the store; with <paramref name="mustWrite"/>, a store the disk will not write to is refused (thrown) rather than opened.</summary>
    static SqlitePreferenceStore OpenFile(string path, GameLog log, bool mustWrite = false)
    {
        // A second's wait for a lock, not the driver's default of thirty.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 1 }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
            var store = new SqlitePreferenceStore(c, path, log);
            // Find out now, not at the first coin, whether the store takes writes. A full disk may clear up during
            // play: the store stays, and the next write tries again.
            try
            {
                cmd.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 13 or 10 && !mustWrite)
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

    /// <summary>
    /// Keeps a consistent copy of the store beside it, unless the store holds less than the copy already kept:
    /// an emptied store never replaces a copy with progress in it.
    /// </summary>
    void KeepCopy(string backup)
    {
        if (cache.Count == 0 && File.Exists(backup) && (ReadCopy(backup)?.Count ?? 0) > 0) return;
        string temp = backup + ".tmp";
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
            using (var dest = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
            {
                dest.Open();
                connection.BackupDatabase(dest);
            }
            File.Move(temp, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // The copy is a safety net only; the store itself works without it.
            try { File.Delete(temp); } catch (Exception) { }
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
        SqlitePreferenceStore opened;
        try { opened = open(); }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException or InvalidCastException) { return; }
        // Only what this session changed goes over: the rest is what the file already holds.
        foreach (var k in changed) opened.SetInt(k, memory.GetInt(k));
        changed.Clear();
        disk = opened;
        if (opened.UnwrittenCount == 0) log.Info($"progress is written to {path} again");
    }

    public void Dispose() => disk?.Dispose();
}

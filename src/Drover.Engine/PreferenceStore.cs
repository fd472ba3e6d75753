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

/// <summary>
/// The preference store on disk: SQLite in WAL mode with full sync, so a write is durable once it returns.
/// Reads come from a copy in memory that every write keeps in step.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";
    const string BackupName = "prefs.last-good.db";

    readonly Dictionary<string, int> cache = new(StringComparer.Ordinal);
    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter keyParam, valueParam;

    SqlitePreferenceStore(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParam = upsert.Parameters.Add("$k", SqliteType.Text);
        valueParam = upsert.Parameters.Add("$v", SqliteType.Integer);
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read()) cache[r.GetString(0)] = unchecked((int)r.GetInt64(1));
    }

    public string? Path { get; private init; }

    public int GetInt(string key) => cache.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        keyParam.Value = key;
        valueParam.Value = value;
        upsert.ExecuteNonQuery();
        cache[key] = value;
    }

    public IReadOnlyList<KeyValuePair<string, int>> All() => cache.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }

    /// <summary>
    /// Opens the store in a folder. A damaged file is moved aside (never deleted) and progress comes back
    /// from the copy kept at the last clean start; a folder that cannot be written gives a store that lasts
    /// for this session only. Either way the game starts, and one error line says what happened.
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

        string? damage = Check(path);
        if (damage is null)
        {
            try
            {
                var store = OpenFile(path);
                store.KeepCopy(backup);
                return store;
            }
            catch (SqliteException e) when (IsUnwritable(e))
            {
                log.Error($"cannot write the preference store {path} ({e.Message}); progress will last for this session only");
                return new MemoryPreferenceStore();
            }
            catch (SqliteException e) { damage = e.Message; }
        }

        // The file is damaged: set it aside, then start again from the last good copy if there is one.
        SqliteConnection.ClearAllPools();
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the preference store {path} is damaged ({damage}) and cannot be moved aside ({e.Message}); progress will last for this session only");
            return new MemoryPreferenceStore();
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
        log.Error($"the preference store {path} was damaged ({damage}); moved it to {aside}; {restored}");
        try
        {
            var store = OpenFile(path);
            store.KeepCopy(backup);
            return store;
        }
        catch (SqliteException e)
        {
            log.Error($"cannot open a fresh preference store at {path} ({e.Message}); progress will last for this session only");
            return new MemoryPreferenceStore();
        }
    }

    static bool IsUnwritable(SqliteException e) => e.SqliteErrorCode is 8 /* READONLY */ or 14 /* CANTOPEN */ or 10 /* IOERR */;

    /// <summary>Null when the file is missing or sound, else what is wrong with it.</summary>
    static string? Check(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            var result = cmd.ExecuteScalar() as string;
            if (result != "ok") return $"integrity check: {result}";
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            long tables = (long)cmd.ExecuteScalar()!;
            if (tables == 0)
            {
                cmd.CommandText = "SELECT count(*) FROM sqlite_master";
                if ((long)cmd.ExecuteScalar()! > 0) return "it holds no preference table";
            }
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11)
        {
            return e.Message;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 14)
        {
            return null; // cannot open it (permissions): reported when it is opened for use
        }
    }

    static SqlitePreferenceStore OpenFile(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
            return new SqlitePreferenceStore(c) { Path = path };
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Keeps a consistent copy of the store (the log included) beside it.</summary>
    void KeepCopy(string backup)
    {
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
        }
    }
}

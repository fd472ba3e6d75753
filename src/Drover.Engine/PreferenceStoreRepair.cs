using Microsoft.Data.Sqlite;

namespace Drover.Engine;

/// <summary>How a store file was found: what is wrong with it, and the entries that could be read from it.</summary>
/// <param name="Trusted">Whether <see cref="Rows"/> are the file's own entries (its pages are sound) and may be kept.</param>
sealed record StoreExamination(FileFacts Facts, string? Damage = null, bool Locked = false, bool Trusted = true, List<(string Key, long Value)>? Rows = null);

public sealed partial class SqlitePreferenceStore
{
    /// <summary>The game's own table; a store with anything else in it is rebuilt, so no stored trigger or check ever runs.</summary>
    const string Schema = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    /// <summary>A store of a few dozen integers is a few KB; a larger file is not the game's.</summary>
    public const long MaxStoreBytes = 16 << 20;

    /// <summary>
    /// Runs after each step of a restore ("copied", "set aside", "renamed"); a test throws from it to stand in for a
    /// kill. Set for the flow that sets it only, so other stores opened meanwhile elsewhere in the process are not killed.
    /// </summary>
    internal static Action<string>? AfterRestoreStep { get => afterRestoreStep.Value; set => afterRestoreStep.Value = value; }

    static readonly AsyncLocal<Action<string>?> afterRestoreStep = new();

    static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");

    /// <summary>Reads a file of the store without opening it for writing or changing it: through a private copy.</summary>
    static StoreExamination? ReadCopy(string file)
    {
        var facts = SafeFile.Inspect(file);
        if (facts.Kind != FileKind.Regular || facts.Size < 512 || facts.Size > MaxStoreBytes) return null;
        string temp = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "drover-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(temp);
            string copy = System.IO.Path.Combine(temp, FileName);
            if (!CopyLimited(file, copy)) return null;
            CopyLimited(file + "-wal", copy + "-wal");
            return Examine(copy, inCopy: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or InvalidOperationException) { return null; }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(temp, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static bool CopyLimited(string from, string to)
    {
        using var source = SafeFile.OpenRead(from, MaxStoreBytes, out _);
        if (source is null) return false;
        using var dest = new FileStream(to, FileMode.CreateNew, FileAccess.Write);
        source.CopyTo(dest);
        return true;
    }

    static List<(string Key, long Value)>? UsableRows(StoreExamination? found) => found is { Trusted: true, Rows: { Count: > 0 } rows } ? rows : null;

    static bool HasProgress(string backup) => UsableRows(ReadCopy(backup)) is not null;

    /// <summary>
    /// What is wrong with a store file, if anything, and what could be read of it. Never opens anything but a
    /// regular file of a sane size; never runs anything stored in it.
    /// </summary>
    static StoreExamination Examine(string path, bool inCopy)
    {
        var facts = SafeFile.Inspect(path);
        var found = new StoreExamination(facts);
        if (facts.Kind == FileKind.Missing) return found;
        if (facts.Kind != FileKind.Regular) return found with { Damage = $"it is {facts.KindName}", Trusted = false };
        if (facts.Size == 0) return found with { Damage = "it is empty", Trusted = false };
        if (facts.Size < 512) return found with { Damage = "it is too short to be a database", Trusted = false };
        if (facts.Size > MaxStoreBytes) return found with { Damage = $"it is larger than {SafeFile.SizeText(MaxStoreBytes)}", Trusted = false };

        var header = new byte[100];
        using (var f = SafeFile.OpenRead(path, MaxStoreBytes, out var refusal))
        {
            if (f is null) return refusal is null ? found : found with { Damage = refusal, Trusted = false };
            f.ReadExactly(header);
        }
        if (!header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return found with { Damage = "it is not a database (its header is wrong)", Trusted = false };
        if (header[19] > 2) return found with { Damage = $"it needs a newer SQLite to read it (read version {header[19]})", Trusted = false };

        var reasons = new List<string>();
        if (!inCopy)
        {
            if (header[18] > 2) reasons.Add($"its header says only a newer SQLite may write it (write version {header[18]}), so it takes no writes");
            foreach (var side in new[] { "-wal", "-shm" })
            {
                var s = SafeFile.Inspect(path + side);
                if (s.Kind is not (FileKind.Missing or FileKind.Regular)) reasons.Add($"{System.IO.Path.GetFileName(path)}{side} beside it is {s.KindName}, so it takes no writes");
            }
            if (reasons.Count > 0)
            {
                // Such a file cannot be opened as it lies: its entries are read from a copy of the main file alone.
                var copy = ReadCopy(path);
                return found with { Damage = string.Join(", ", reasons), Trusted = copy is { Trusted: true }, Rows = copy?.Rows };
            }
        }

        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA trusted_schema = OFF";
            cmd.ExecuteNonQuery();
            if (IntegrityProblem(c) is string problem) return found with { Damage = $"integrity check: {problem}", Trusted = false };

            var entries = new List<(string Type, string Name, string Sql)>();
            cmd.CommandText = "SELECT type, name, coalesce(sql, '') FROM sqlite_master";
            using (var r = cmd.ExecuteReader())
                while (r.Read()) entries.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
            var table = entries.FirstOrDefault(e => e.Type == "table" && e.Name == "prefs");
            if (table.Name is null)
            {
                if (entries.Any(e => e.Name == "prefs")) return found with { Damage = "its preference table is a view", Trusted = false };
                // A database with nothing in it is a fresh store; one with other things in it is not the game's.
                return found with { Damage = entries.Count > 0 ? "it holds no preference table" : null, Rows = new() };
            }
            if (table.Sql.StartsWith("CREATE VIRTUAL", StringComparison.OrdinalIgnoreCase)) return found with { Damage = "its preference table is not a plain table", Trusted = false };

            foreach (var e in entries.Where(e => e.Name != "prefs" && !e.Name.StartsWith("sqlite_", StringComparison.Ordinal)))
                reasons.Add(e.Type == "trigger" ? $"it holds stored code (trigger {e.Name})" : $"it holds more than the preference table ({e.Type} {e.Name})");
            if (Normal(table.Sql) != Normal(Schema)) reasons.Add(TableDifference(c, table.Sql));
            var rows = ReadRows(c, out int bad, out int duplicates);
            if (bad > 0) reasons.Add($"{bad} entries without a key or a whole-number value");
            if (duplicates > 0) reasons.Add($"{duplicates} keys stored more than once (the largest value of each is kept)");
            return found with { Damage = reasons.Count > 0 ? string.Join(", ", reasons) : null, Rows = rows };
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCode.NotADatabase or SqliteCode.Corrupt or SqliteCode.Error)
        {
            return found with { Damage = e.Message, Trusted = false };
        }
        catch (SqliteException e)
        {
            // Cannot read it now (permissions, a lock): reported when it is opened for use.
            return found with { Locked = e.SqliteErrorCode is SqliteCode.Busy or SqliteCode.Locked };
        }
    }

    static string Normal(string sql) => string.Join(' ', sql.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)).ToUpperInvariant();

    /// <summary>The first problem an integrity check finds, and how many more (one line however damaged the file is).</summary>
    static string? IntegrityProblem(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(100)";
        var problems = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                problems.AddRange((r.IsDBNull(0) ? "" : r.GetString(0)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("***", StringComparison.Ordinal)));
        if (problems is ["ok"]) return null;
        if (problems.Count == 0) return "no answer";
        return problems.Count == 1 ? problems[0] : $"{problems[0]} (and {(problems.Count >= 100 ? "at least " : "")}{problems.Count - 1} more problems)";
    }

    static string TableDifference(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
        var columns = new List<(string Name, long Pk)>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) columns.Add((r.GetString(0), r.GetInt64(1)));
        var extra = columns.Select(x => x.Name).Where(n => n is not ("key" or "value")).ToList();
        if (extra.Count > 0) return $"its preference table has other columns ({string.Join(", ", extra)})";
        if (!columns.Any(x => x.Name == "key" && x.Pk == 1)) return "its preference table has no primary key";
        if (sql.Contains("CHECK", StringComparison.OrdinalIgnoreCase)) return "its preference table has checks of its own";
        return "its preference table is not the game's own";
    }

    /// <summary>The entries with a text key and a whole-number value, each key once (its largest value).</summary>
    static List<(string Key, long Value)> ReadRows(SqliteConnection c, out int bad, out int duplicates)
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        bad = duplicates = 0;
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, value, typeof(key) = 'text' AND typeof(value) = 'integer' FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (r.GetInt64(2) == 0) { bad++; continue; }
            string key = r.GetString(0);
            long value = r.GetInt64(1);
            if (values.TryGetValue(key, out long seen)) { duplicates++; value = Math.Max(seen, value); }
            values[key] = value;
        }
        return values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value)).ToList();
    }

    /// <summary>
    /// Stored integers as the game reads them: a value outside 32 bits is out of range (never wrapped): coins the
    /// largest total, any other key past its range; negative coins are none. Null note when all were in range.
    /// </summary>
    static Dictionary<string, int> Normalise(IEnumerable<(string Key, long Value)> rows, out string? note)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var notes = new List<string>();
        foreach (var (k, v) in rows)
        {
            int read = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
            if (k == "TotalCash" && read < 0) read = 0;
            values[k] = read;
            if (read == v) continue;
            notes.Add(k == "count" ? $"count {v} (out of range: the daily reward pays nothing)" : $"{k} {v} (read as {read})");
        }
        note = notes.Count == 0 ? null : $"values out of range: {string.Join(", ", notes)}";
        return values;
    }

    /// <summary>
    /// Puts a whole new store in place of a damaged or missing one, with progress from what could be read of it,
    /// else from the last good copy; one line says what was found and where it went.
    /// </summary>
    static IPreferenceStore Restore(string directory, string path, string backup, StoreExamination found, GameLog log)
    {
        SqliteConnection.ClearAllPools();
        var saved = UsableRows(ReadCopy(backup));
        var own = found.Trusted ? found.Rows : null;
        List<(string Key, long Value)> rows;
        string from;
        if (own is { Count: > 0 })
        {
            rows = new(own);
            var filled = saved?.Where(p => !own.Any(o => o.Key == p.Key)).ToList() ?? new();
            rows.AddRange(filled);
            from = $"kept the {own.Count} entries that could be read from it" + (filled.Count > 0 ? $" and {filled.Count} more from the copy made at the last clean start" : "");
        }
        else if (saved is not null)
        {
            rows = saved;
            from = $"restored progress from the copy made at the last clean start ({File.GetLastWriteTimeUtc(backup):yyyy-MM-dd HH:mm} UTC)";
        }
        else
        {
            rows = new();
            from = "started with empty progress";
        }
        var values = Normalise(rows, out var note);
        string lead = found.Facts.Kind == FileKind.Missing ? $"the preference store {path} was missing" : $"the preference store {path} was damaged ({found.Damage})";

        string? aside;
        try { WriteStore(directory, path, values, "damaged", out aside); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            var memory = new MemoryPreferenceStore();
            foreach (var (k, v) in values) memory.SetInt(k, v);
            log.Error($"{lead} and cannot be replaced ({Describe(e)}); {from}; changes last for this session only");
            return memory;
        }
        if (aside is not null) lead += $"; moved it to {aside}";
        try
        {
            var store = OpenFile(path, log);
            log.Error($"{lead}; {from}");
            if (note is not null) log.Error($"the preference store {path} held {note}");
            store.KeepCopy(backup);
            return store;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException)
        {
            return SessionOnly(path, backup, $"{lead}, and the new one cannot be opened ({Describe(e)})", log);
        }
    }

    /// <summary>
    /// Writes a whole store with <paramref name="values"/> in place of whatever holds its name, safe against a kill
    /// at any moment: made under a temporary name and synced, then named as complete; the old file gets a second
    /// name (<paramref name="aside"/>) before the new one is renamed over it. A start that finds a complete new
    /// store not yet renamed finishes the job (<see cref="FinishInterruptedRestore"/>).
    /// </summary>
    static void WriteStore(string directory, string path, IReadOnlyDictionary<string, int> values, string asideWord, out string? aside)
    {
        string done = path + ".restoring", temp = done + ".tmp";
        ClearName(temp);
        ClearName(temp + "-journal");
        ClearName(done);
        try
        {
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = $"PRAGMA journal_mode = DELETE; PRAGMA synchronous = FULL; {Schema};";
                cmd.ExecuteNonQuery();
                using var tx = c.BeginTransaction();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v)";
                var k = cmd.Parameters.Add("$k", SqliteType.Text);
                var v = cmd.Parameters.Add("$v", SqliteType.Integer);
                foreach (var (key, value) in values)
                {
                    k.Value = key;
                    v.Value = value;
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
            }
            SafeFile.SyncFile(temp);
            File.Move(temp, done);
            SafeFile.SyncFolder(directory);
        }
        catch
        {
            try { if (SafeFile.Inspect(temp).Kind == FileKind.Regular) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        AfterRestoreStep?.Invoke("copied");
        try { FinishRestore(directory, path, done, asideWord, out aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file could not be set aside or replaced and is still in place: no restore is left half done.
            if (SafeFile.Inspect(path).Kind != FileKind.Missing) try { File.Delete(done); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Gives the file at <paramref name="path"/> its aside name and renames the complete new store over it.</summary>
    static void FinishRestore(string directory, string path, string done, string asideWord, out string? aside)
    {
        aside = null;
        var old = SafeFile.Inspect(path);
        string stamp = $"{path}.{asideWord}-{Stamp()}";
        if (old.Kind != FileKind.Missing)
        {
            // A restore cut short after this step left the old file a second name already: that one is kept.
            aside = old.Kind == FileKind.Regular ? AsideNameOf(directory, path, old) : null;
            if (aside is null)
            {
                aside = stamp;
                if (!(old.Kind == FileKind.Regular && SafeFile.TryLink(path, aside)))
                {
                    if (old.Kind == FileKind.Folder) Directory.Move(path, aside);
                    else File.Move(path, aside);
                }
            }
        }
        // The old file's log and index go with it: left beside the new store they would be read into it.
        foreach (var side in new[] { "-wal", "-shm" })
        {
            var s = SafeFile.Inspect(path + side);
            if (s.Kind == FileKind.Missing) continue;
            string to = (aside ?? stamp) + side;
            if (SafeFile.Inspect(to).Kind != FileKind.Missing) to += "-" + Stamp();
            if (s.Kind == FileKind.Folder) Directory.Move(path + side, to);
            else File.Move(path + side, to);
        }
        AfterRestoreStep?.Invoke("set aside");
        File.Move(done, path, overwrite: true);
        SafeFile.SyncFolder(directory);
        AfterRestoreStep?.Invoke("renamed");
    }

    static string? AsideNameOf(string directory, string path, FileFacts old)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(directory, System.IO.Path.GetFileName(path) + ".*-*"))
                if (!f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && SafeFile.Inspect(f).SameFileAs(old)) return f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A start after a kill in the middle of a restore: a complete new store waiting under its temporary name is put in place.</summary>
    static void FinishInterruptedRestore(string directory, string path, GameLog log)
    {
        string done = path + ".restoring", temp = done + ".tmp";
        try
        {
            ClearName(temp);
            ClearName(temp + "-journal");
            var waiting = SafeFile.Inspect(done);
            if (waiting.Kind == FileKind.Missing) return;
            if (ReadCopy(done) is not { Damage: null, Trusted: true })
            {
                if (ClearName(done) is string moved) log.Error($"{done} was in the way of a restore; moved it to {moved}");
                return;
            }
            FinishRestore(directory, path, done, "damaged", out var aside);
            log.Error($"a restore of the preference store {path} was cut short; finished it{(aside is null ? "" : $" (the file it replaces is kept as {aside})")}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            log.Error($"a restore of the preference store {path} was cut short and cannot be finished ({e.Message})");
        }
    }

    /// <summary>Frees a name the store uses for a moment: a file is deleted, anything else (a folder, a pipe) moved aside; the aside name, if any.</summary>
    static string? ClearName(string name)
    {
        var f = SafeFile.Inspect(name);
        if (f.Kind == FileKind.Missing)
        {
            // A link to nowhere still holds the name.
            if (new FileInfo(name).LinkTarget is not null) File.Delete(name);
            return null;
        }
        if (f.Kind == FileKind.Regular) { File.Delete(name); return null; }
        string aside = $"{name}.damaged-{Stamp()}";
        if (f.Kind == FileKind.Folder) Directory.Move(name, aside);
        else File.Move(name, aside);
        return aside;
    }
}

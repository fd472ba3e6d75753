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
}

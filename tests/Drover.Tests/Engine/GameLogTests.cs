using Drover.Engine;

namespace Drover.Tests.Engine;

/// <summary>A line logged while driving (the view scale changing under load) allocates nothing, and reads as before.</summary>
public sealed class GameLogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_allocates_nothing_once_the_log_is_writing(bool keepRecent)
    {
        var path = Path.Combine(dir, "drover.log");
        long bytes;
        using (var log = new GameLog(path, echoToStderr: false) { KeepRecent = keepRecent })
        {
            const string said = "view scale 1.0, without the horizon's land and the sun shadows";
            log.Info(said);
            log.TakeRecent();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A session keeps its lines as strings: a text said again is the same line.
            log.Info(said);
            if (!keepRecent) log.Error("the level's fence is missing a post");
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (keepRecent) Assert.Equal(new[] { "info: " + said }, log.TakeRecent());
        }
        Assert.Equal(0, bytes);
        var lines = File.ReadAllLines(path);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (info|error): ", l));
        Assert.EndsWith("info: view scale 1.0, without the horizon's land and the sun shadows", lines[1]);
        if (!keepRecent) Assert.EndsWith("error: the level's fence is missing a post", lines[2]);
    }
}

namespace Drover.Engine;

/// <summary>
/// The platform log: info and error lines to stderr, to a log file, and to whoever listens. It never throws: when
/// the file cannot be written (a full disk), its lines go to stderr instead.
/// </summary>
public sealed class GameLog : IDisposable
{
    readonly object gate = new();
    readonly string? filePath;
    StreamWriter? file;
    readonly bool echo;
    readonly List<string> recent = new();

    public GameLog(string? filePath, bool echoToStderr = true)
    {
        echo = echoToStderr;
        this.filePath = filePath;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (echo) ToStderr($"error: cannot write the log file {filePath}: {e.Message}");
        }
    }

    /// <summary>Keep lines for <see cref="TakeRecent"/> (scripted sessions print them).</summary>
    public bool KeepRecent { get; set; }

    public void Info(string text) => Write("info", text);
    public void Error(string text) => Write("error", text);

    void Write(string level, string text)
    {
        var line = $"{level}: {text}";
        lock (gate)
        {
            if (KeepRecent) recent.Add(line);
            if (echo) ToStderr(line);
            if (file is null) return;
            try { file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                var failed = file;
                file = null;
                try { failed.Dispose(); } catch (Exception d) when (d is IOException or ObjectDisposedException) { }
                ToStderr($"error: cannot write the log file {filePath} ({e.Message}); logging to stderr only");
                if (!echo) ToStderr(line);
            }
        }
    }

    static void ToStderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { /* nowhere left to say it */ }
    }

    /// <summary>Lines logged since the last call.</summary>
    public List<string> TakeRecent()
    {
        lock (gate)
        {
            var copy = new List<string>(recent);
            recent.Clear();
            return copy;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            file = null;
        }
    }
}

namespace Drover.Engine;

/// <summary>The platform log: info and error lines to stderr, to a log file, and to whoever listens.</summary>
public sealed class GameLog : IDisposable
{
    readonly object gate = new();
    readonly StreamWriter? file;
    readonly bool echo;
    readonly List<string> recent = new();

    public GameLog(string? filePath, bool echoToStderr = true)
    {
        echo = echoToStderr;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (echo) Console.Error.WriteLine($"error: cannot write the log file {filePath}: {e.Message}");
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
            if (echo) Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
            if (KeepRecent) recent.Add(line);
        }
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

    public void Dispose() => file?.Dispose();
}

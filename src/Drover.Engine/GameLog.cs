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

    /// <summary>The size at which the log starts again, the older lines kept in one file beside it (NAME.1).</summary>
    public const long MaxBytes = 1 << 20;

    long written;

    public GameLog(string? filePath, bool echoToStderr = true)
    {
        echo = echoToStderr;
        this.filePath = filePath;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            // A folder or a pipe in the log's place is moved aside: writing to a pipe nobody reads would stop the game.
            var facts = SafeFile.Inspect(filePath);
            if (SafeFile.SetAside(filePath) is string aside) ToStderr($"error: the log file {filePath} is {facts.KindName}, not a file; moved it to {aside}");
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (echo) ToStderr($"error: cannot write the log file {filePath}: {e.Message}");
        }
    }

    void OpenFile()
    {
        var stream = SafeFile.OpenAppend(filePath!, out var refusal) ?? throw new IOException(refusal);
        written = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
        if (written >= MaxBytes) Rotate();
    }

    /// <summary>Keeps the lines so far as NAME.1 (replacing the older ones) and starts the log again.</summary>
    void Rotate()
    {
        file?.Dispose();
        file = null;
        string old = filePath + ".1";
        SafeFile.SetAside(old);
        File.Move(filePath!, old, overwrite: true);
        var stream = SafeFile.OpenAppend(filePath!, out var refusal) ?? throw new IOException(refusal);
        written = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Keep lines for <see cref="TakeRecent"/> (scripted sessions print them).</summary>
    public bool KeepRecent { get; set; }

    public void Info(string text) => Write("info", text);
    public void Error(string text) => Write("error", text);

    // The stamped line is put together here, so that a line (one said while driving) allocates nothing; a line kept
    // for a scripted session is a string, made once for a text said again (the view scale's).
    char[] buffer = new char[256];
    readonly (string text, string line)[] keptLines = new (string, string)[8];
    int nextKept;

    void Write(string level, string text)
    {
        lock (gate)
        {
            const int stampLength = 25;
            int need = stampLength + level.Length + 2 + text.Length;
            if (buffer.Length < need) buffer = new char[Math.Max(need, buffer.Length * 2)];
            DateTime.UtcNow.TryFormat(buffer, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
            buffer[n++] = ' ';
            int lineStart = n;
            level.CopyTo(0, buffer, n, level.Length);
            n += level.Length;
            buffer[n++] = ':';
            buffer[n++] = ' ';
            text.CopyTo(0, buffer, n, text.Length);
            n += text.Length;
            var line = new ReadOnlySpan<char>(buffer, lineStart, n - lineStart);
            if (KeepRecent) recent.Add(Kept(level, text, line));
            if (echo) ToStderr(line);
            if (file is null) return;
            try
            {
                var stamped = new ReadOnlySpan<char>(buffer, 0, n);
                int bytes = System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                if (written + bytes > MaxBytes) Rotate();
                file!.WriteLine(stamped);
                written += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                var failed = file;
                file = null;
                try { failed?.Dispose(); } catch (Exception d) when (d is IOException or ObjectDisposedException) { }
                ToStderr($"error: cannot write the log file {filePath} ({e.Message}); logging to stderr only");
                if (!echo) ToStderr(new ReadOnlySpan<char>(buffer, lineStart, n - lineStart));
            }
        }
    }

    string Kept(string level, string text, ReadOnlySpan<char> line)
    {
        if (level != "info") return line.ToString();
        foreach (var (t, l) in keptLines) if (ReferenceEquals(t, text)) return l;
        var kept = line.ToString();
        keptLines[nextKept] = (text, kept);
        nextKept = (nextKept + 1) % keptLines.Length;
        return kept;
    }

    static void ToStderr(string line) => ToStderr(line.AsSpan());

    static void ToStderr(ReadOnlySpan<char> line)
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

using Drover.Engine;

namespace Drover.Host.Scripting;

/// <summary>Where a scripted session's lines come from: a regular file or standard input, read up to a limit.</summary>
public static class ScriptSource
{
    /// <summary>A hand-written or recorded session is a few KB; a recording of hours of play stays under a MB.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>The script's reader; null and why when it cannot be read (not a regular file, too large, missing).</summary>
    public static TextReader? Open(string path, out string? error)
    {
        if (path == "-") return OpenStandardInput(out error);
        var stream = SafeFile.OpenRead(path, MaxBytes, out var refusal);
        if (stream is null)
        {
            error = $"cannot read the script {path}: {refusal ?? "no such file"}";
            return null;
        }
        error = null;
        return new StreamReader(new LimitedReadStream(stream, MaxBytes, $"the script {path}"));
    }

    /// <summary>Why standard input cannot carry a script (it is closed), or null.</summary>
    public static string? StandardInputProblem() =>
        SafeFile.IsOpen(0) && !TakenByRuntime() ? null : "the script is to come from standard input, but standard input is closed";

    /// <summary>
    /// Closed by whoever started the game, descriptor 0 is the first one the runtime opens for itself: the read end
    /// of its own pipe, whose write end this process also holds (a real input pipe's write end is elsewhere).
    /// </summary>
    static bool TakenByRuntime()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var zero = new FileInfo("/proc/self/fd/0").LinkTarget;
            if (zero is null || !zero.StartsWith("pipe:", StringComparison.Ordinal)) return false;
            foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                var name = Path.GetFileName(fd);
                if (name == "0" || new FileInfo(fd).LinkTarget != zero) continue;
                var flags = File.ReadLines($"/proc/self/fdinfo/{name}").FirstOrDefault(l => l.StartsWith("flags:", StringComparison.Ordinal));
                if (flags is not null && (Convert.ToInt32(flags[6..].Trim(), 8) & 3) == 1) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return false;
    }

    static TextReader? OpenStandardInput(out string? error)
    {
        error = StandardInputProblem();
        if (error is not null) return null;
        return new StreamReader(new LimitedReadStream(Console.OpenStandardInput(), MaxBytes, "the script on standard input"));
    }
}

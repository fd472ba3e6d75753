using System.Text;
using Drover.Engine;

namespace Drover.Host.Scripting;

/// <summary>
/// Text to a file that may stop taking it (a full disk, a removed drive): the first failure is said in one line
/// and what follows is dropped, so the game goes on without it.
/// </summary>
sealed class StoppingWriter(TextWriter inner, string path, GameLog log) : TextWriter
{
    bool stopped;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Whether writing has stopped after a failure.</summary>
    public bool Stopped => stopped;

    void Guard(Action write)
    {
        if (stopped) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            stopped = true;
            log.Error($"the recording {path} cannot be written ({e.Message}); recording stopped, the game goes on");
        }
    }

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void Flush() => Guard(inner.Flush);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try { inner.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Guard(() => throw e); }
        }
        base.Dispose(disposing);
    }
}

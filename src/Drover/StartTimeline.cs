using System.Diagnostics;

namespace Drover.Host;

/// <summary>
/// With --timing: when each step of the start-up ended, on which thread, printed with the first presented frame
/// as milliseconds after the process started.
/// </summary>
static class StartTimeline
{
    // Plain arrays: a generic list of tuples would cost its own compiling on the first mark.
    static volatile bool enabled;
    static readonly string[] steps = new string[64];
    static readonly long[] times = new long[64];
    static readonly string[] threads = new string[64];
    static int count;

    public static void Enable() => enabled = true;

    public static void Mark(string step)
    {
        if (!enabled) return;
        long now = Stopwatch.GetTimestamp();
        int i = Interlocked.Increment(ref count) - 1;
        if (i >= steps.Length) return;
        times[i] = now;
        threads[i] = Environment.CurrentManagedThreadId == 1 ? "main" : Thread.CurrentThread.Name ?? "worker";
        Volatile.Write(ref steps[i], step);
    }

    /// <summary>Prints the steps and the frame; nothing when not enabled.</summary>
    public static void Print(TextWriter to)
    {
        if (!enabled) return;
        enabled = false;
        long now = Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        int n = Math.Min(Volatile.Read(ref count), steps.Length);
        for (int i = 0; i < n; i++)
        {
            if (Volatile.Read(ref steps[i]) is not { } step) continue;
            to.WriteLine($"timing: {sinceStart - Stopwatch.GetElapsedTime(times[i], now).TotalMilliseconds,6:0} ms  {step} ({threads[i]})");
        }
        to.WriteLine($"timing: first frame presented {sinceStart:0} ms after process start");
    }
}

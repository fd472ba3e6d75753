using System.Runtime.InteropServices;
using Drover.Host.Window;

namespace Drover.Tests.Host;

/// <summary>The window thread's request for a short time slice, read back from the kernel's own account of the thread.</summary>
public sealed class ThreadLatencyTests
{
    [DllImport("libc.so.6", SetLastError = true)] static extern int setpriority(int which, int who, int prio);
    [DllImport("libc.so.6", SetLastError = true)] static extern int getpriority(int which, int who);
    [DllImport("libc.so.6")] static extern int gettid();

    static string? Slice(int tid)
    {
        var path = $"/proc/self/task/{tid}/sched";
        if (!File.Exists(path)) return null;
        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("se.slice", StringComparison.Ordinal));
        return line?.Split(':')[1].Trim();
    }

    [Fact]
    public void The_slice_is_taken_and_the_nice_level_the_player_chose_is_kept()
    {
        if (!OperatingSystem.IsLinux()) return;
        bool taken = false;
        string? slice = null, before = null;
        int nice = int.MinValue;
        // A thread of its own: the request and the nice level stay with the thread that made them.
        var t = new Thread(() =>
        {
            int tid = gettid();
            setpriority(0, tid, 7);
            before = Slice(tid);
            taken = ThreadLatency.Request();
            slice = Slice(tid);
            nice = getpriority(0, tid);
        });
        t.Start();
        t.Join();
        Assert.Equal(7, nice);
        // A kernel without slices of its own choosing (no such line, or a refusal) changes nothing, and says so.
        if (before is null || !taken) return;
        Assert.Equal(ThreadLatency.SliceNs.ToString(System.Globalization.CultureInfo.InvariantCulture), slice);
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>The time source a pacer waits on; the window's is the system's high-resolution clock.</summary>
interface IPacingClock
{
    /// <summary>Ticks of <see cref="Frequency"/> per second since some fixed moment.</summary>
    long Now { get; }
    long Frequency { get; }
    /// <summary>Gives the processor away for about this long; it may come back late, never early.</summary>
    void Sleep(long ticks);
    /// <summary>A moment of busy waiting, far shorter than any sleep.</summary>
    void Spin();
}

sealed unsafe class SystemPacingClock : IPacingClock
{
    public static readonly SystemPacingClock Instance = new();
    public long Now => Stopwatch.GetTimestamp();
    public long Frequency => Stopwatch.Frequency;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc.so.6", EntryPoint = "clock_nanosleep")]
    static extern int ClockNanosleep(int clock, int flags, TimeSpec* request, TimeSpec* remaining);

    const int Monotonic = 1;
    static bool precise = OperatingSystem.IsLinux();

    public void Sleep(long ticks)
    {
        if (ticks <= 0) return;
        if (precise)
        {
            long ns = (long)(ticks * (1e9 / Stopwatch.Frequency));
            var t = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            try
            {
                // Interrupted by a signal, it goes on sleeping what is left.
                while (ClockNanosleep(Monotonic, 0, &t, &t) == 4) { }
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { precise = false; }
        }
        int ms = (int)(ticks * 1000 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
    public void Spin() => Thread.SpinWait(20);
}

/// <summary>
/// Hands frames to the display on a fixed timeline: the n-th frame is due at start + n periods, not one period
/// after the last frame ended, so a late wake-up or a slow frame does not push every later frame back. Sleeps
/// until shortly before a frame is due and spins the rest, the margin following how late sleeps come back.
/// </summary>
sealed class FramePacer
{
    readonly IPacingClock clock;
    readonly long minMargin, maxMargin;
    long period;
    long due;
    bool started;

    public FramePacer(IPacingClock clock)
    {
        this.clock = clock;
        minMargin = clock.Frequency / 4000;      // 0.25 ms: a precise sleep comes back some tens of microseconds late
        maxMargin = clock.Frequency / 250;       // 4 ms
        Margin = clock.Frequency / 500;          // 2 ms to begin with
    }

    /// <summary>Frames a second to hold; 0 or less hands each frame over as soon as it is ready.</summary>
    public int Rate
    {
        get => period == 0 ? 0 : (int)Math.Round((double)clock.Frequency / period);
        set
        {
            long p = value > 0 ? (long)Math.Round((double)clock.Frequency / value) : 0;
            if (p == period) return;
            period = p;
            // A new rate starts its own timeline.
            started = false;
        }
    }

    /// <summary>How long before a due time sleeping stops and spinning starts.</summary>
    public long Margin { get; private set; }

    /// <summary>When the frame being waited for is (or was) due.</summary>
    public long Due => due;

    /// <summary>
    /// Waits until the frame being made is due and answers the moment it is handed over. A frame ready late is
    /// handed over at once; the timeline keeps its place when it is less than a period behind (the next frame
    /// gets the rest of its period), and starts again from now when it is further behind, so a hitch is
    /// followed by ordinary frames rather than a burst.
    /// </summary>
    public long WaitForDue()
    {
        long now = clock.Now;
        if (period == 0) return now;
        if (!started)
        {
            started = true;
            due = now;
            return Next(now);
        }
        if (now - due >= period)
        {
            due = now;
            return Next(now);
        }
        long wake = due - Margin;
        if (now < wake)
        {
            clock.Sleep(wake - now);
            now = clock.Now;
            // Sleeps that come back late widen the margin at once; it narrows again over some seconds, since on a
            // busy machine late wake-ups come in bursts.
            long late = now - wake;
            long want = late + minMargin;
            Margin = Math.Clamp(want > Margin ? want : Margin - (Margin - want + 255) / 256, minMargin, maxMargin);
        }
        while (now < due)
        {
            clock.Spin();
            now = clock.Now;
        }
        return Next(now);
    }

    long Next(long handedOver)
    {
        due += period;
        return handedOver;
    }
}

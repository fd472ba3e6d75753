using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>
/// Asks Linux's scheduler to treat the calling thread (and the threads it starts after, such as the software
/// renderer's) as one that runs in short bursts: a short time slice, so that it is run soon after it wakes on a busy
/// machine instead of waiting for another program's slice to end. Its share of the processor is not changed, and its
/// nice level and policy are kept; where the kernel has no such request, or refuses it, nothing changes.
/// </summary>
static unsafe class ThreadLatency
{
    [StructLayout(LayoutKind.Sequential)]
    struct SchedAttr
    {
        public uint Size, Policy;
        public ulong Flags;
        public int Nice;
        public uint Priority;
        public ulong Runtime, Deadline, Period;
        public uint UtilMin, UtilMax;
    }

    const uint Normal = 0;

    /// <summary>The slice asked for: a frame's main thread wakes a few times a frame and runs well under a millisecond between waits.</summary>
    public const long SliceNs = 300_000;

    [DllImport("libc.so.6", EntryPoint = "syscall", SetLastError = true)]
    static extern long Syscall(long number, int pid, SchedAttr* attr, uint size, uint flags);

    static (long set, long get)? Numbers() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => (314, 315),
        Architecture.Arm64 => (274, 275),
        _ => null,
    };

    /// <summary>Asks for the short slice on the calling thread; answers whether the kernel took it.</summary>
    public static bool Request(long sliceNs = SliceNs)
    {
        if (!OperatingSystem.IsLinux() || Numbers() is not var (set, get)) return false;
        if (sliceNs <= 0) return false;
        try
        {
            SchedAttr attr = default;
            if (Syscall(get, 0, &attr, (uint)sizeof(SchedAttr), 0) != 0) return false;
            // A thread the player put under another policy (batch, idle, real time) is left as it is.
            if (attr.Policy != Normal) return false;
            attr.Size = (uint)sizeof(SchedAttr);
            attr.Flags = 0;
            attr.Runtime = (ulong)sliceNs;
            return Syscall(set, 0, &attr, 0, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}

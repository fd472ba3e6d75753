using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>What the window does in the frame before a scene load, in the time that frame has spare.</summary>
static class SceneChange
{
    /// <summary>
    /// Collects now rather than inside the load (whose 5-15 MB would otherwise set off a collection mid-build), and
    /// hands the native heap's free pages back to the system.
    /// </summary>
    public static void BeforeLoad()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    /// <summary>Hands the native heap's free pages back to the system (what uploads and freed copies left in its arenas).</summary>
    internal static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not glibc */ }
    }

    // A plain import, as the window's other native calls are: the argument and result need no marshalling.
    [DllImport("libc.so.6")] static extern int malloc_trim(nuint pad);
}

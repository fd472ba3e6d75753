using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>What the window does in the frame before a scene load, in the time that frame has spare.</summary>
static class SceneChange
{
    // A level announced ahead (its first view sent to the GPU) has had its full collection in a quiet frame of its panel.
    static bool collectedAhead;

    /// <summary>
    /// In the spare time of a frame, once it is drawn: before a load (<paramref name="loadPending"/>), or when what a
    /// level coming next shows has all been sent ahead (<paramref name="levelSentAhead"/>), a frame of its panel
    /// that does nothing else. True when it collected.
    /// </summary>
    public static bool InSpareTime(bool loadPending, bool levelSentAhead)
    {
        if (loadPending) BeforeLoad();
        else if (levelSentAhead && !collectedAhead)
        {
            CollectAll();
            collectedAhead = true;
        }
        else return false;
        return true;
    }

    /// <summary>
    /// Collects now rather than inside the load (whose 5-15 MB would otherwise set off a collection mid-build), and
    /// hands the native heap's free pages back to the system. When the level was announced, the full collection was
    /// made in its panel already (with the worker's garbage of preparing it), and only the young objects are left.
    /// </summary>
    static void BeforeLoad()
    {
        if (collectedAhead) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        else CollectAll();
        collectedAhead = false;
    }

    static void CollectAll()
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

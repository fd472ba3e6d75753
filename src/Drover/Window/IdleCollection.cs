namespace Drover.Host.Window;

/// <summary>
/// Decides when a still screen (a menu, not a level being played) hands back the memory that its load and the
/// workers behind it left: the native heap's free pages, and when enough was allocated since the last collection,
/// first one collection that compacts the managed heap and returns its free space. Without it the collector keeps
/// every page it once used, up to its young generation's budget, for as long as nothing allocates, and a menu
/// allocates nothing; the native heap keeps the holes that uploads and freed copies left.
/// </summary>
/// <remarks>
/// Once a screen, when it has shown for <see cref="ShownSeconds"/> and allocation has stopped for
/// <see cref="QuietSeconds"/> (the workers preparing levels are done); the collection only when at least
/// <see cref="WorthBytes"/> were allocated since the last one. Levels never collect here: play allocates nothing,
/// and a pause there would be seen.
/// </remarks>
sealed class IdleCollection
{
    public const double ShownSeconds = 2;
    public const double QuietSeconds = 1;
    public const long WorthBytes = 4 << 20;
    // Allocation below this between two frames is not the workers still at it.
    const long QuietBytes = 64 << 10;

    public enum Work { None, Trim, Collect }

    object? screen;
    double shownAt, allocatingAt;
    long lastAllocated, allocatedAtCollection;
    bool done;

    /// <summary>
    /// Called once a frame with the screen shown, the wall clock in seconds and the process's total of bytes ever
    /// allocated: what is due now, if the screen is a still one (else <see cref="Pass"/>). A collection is followed
    /// by a trim of the native heap, in a later frame.
    /// </summary>
    public Work Due(object? shown, double now, long allocated)
    {
        if (!ReferenceEquals(shown, screen))
        {
            screen = shown;
            shownAt = now;
            done = false;
        }
        if (allocated - lastAllocated > QuietBytes) allocatingAt = now;
        lastAllocated = allocated;
        if (done || shown is null || now - shownAt < ShownSeconds || now - allocatingAt < QuietSeconds) return Work.None;
        return allocated - allocatedAtCollection >= WorthBytes ? Work.Collect : Work.Trim;
    }

    /// <summary>A collection was made (here or before a load): growth is counted from it again.</summary>
    public void Collected(long allocated)
    {
        allocatedAtCollection = allocated;
        lastAllocated = allocated;
    }

    /// <summary>Nothing more is due on this screen: its work is done, or it is not a still one.</summary>
    public void Pass() => done = true;

    /// <summary>The collection itself: the whole heap compacted and its free pages handed back.</summary>
    public static void Collect() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}

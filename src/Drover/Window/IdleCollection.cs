namespace Drover.Host.Window;

/// <summary>
/// Decides when a still screen (a menu, not a level being played) hands back the memory that its load and the
/// workers behind it left: one collection that compacts the managed heap and returns its free space to the
/// system. Without it the collector keeps every page it once used, up to its young generation's budget, for as
/// long as nothing allocates, and a menu allocates nothing.
/// </summary>
/// <remarks>
/// At most once a screen, once it has shown for <see cref="ShownSeconds"/>, allocation has stopped for
/// <see cref="QuietSeconds"/> (the workers preparing levels are done) and at least <see cref="WorthBytes"/> were
/// allocated since the last collection. Levels never collect here: play allocates nothing, and a pause there
/// would be seen.
/// </remarks>
sealed class IdleCollection
{
    public const double ShownSeconds = 2;
    public const double QuietSeconds = 1;
    public const long WorthBytes = 4 << 20;
    // Allocation below this between two frames is not the workers still at it.
    const long QuietBytes = 64 << 10;

    object? screen;
    double shownAt, allocatingAt;
    long lastAllocated, allocatedAtCollection;
    bool done;

    /// <summary>
    /// Called once a frame with the screen shown, the wall clock in seconds and the process's total of bytes ever
    /// allocated; true when a collection would be due now, if the screen is a still one (else <see cref="Pass"/>).
    /// </summary>
    public bool Due(object? shown, double now, long allocated)
    {
        if (!ReferenceEquals(shown, screen))
        {
            screen = shown;
            shownAt = now;
            done = false;
        }
        if (allocated - lastAllocated > QuietBytes) allocatingAt = now;
        lastAllocated = allocated;
        return !done && shown is not null
            && now - shownAt >= ShownSeconds
            && now - allocatingAt >= QuietSeconds
            && allocated - allocatedAtCollection >= WorthBytes;
    }

    /// <summary>A collection was made (here or before a load): growth is counted from it again.</summary>
    public void Collected(long allocated, bool here)
    {
        allocatedAtCollection = allocated;
        lastAllocated = allocated;
        if (here) done = true;
    }

    /// <summary>The screen is not a still one: nothing is collected until the next.</summary>
    public void Pass() => done = true;

    /// <summary>The collection itself: the whole heap compacted and its free pages handed back.</summary>
    public static void Collect() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}

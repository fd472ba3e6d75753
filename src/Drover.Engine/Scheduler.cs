namespace Drover.Engine;

/// <summary>What a timed sequence yields: how many seconds of scaled game time to wait before its next step.</summary>
public readonly struct Wait
{
    public readonly float Duration;
    Wait(float duration) => Duration = duration;
    public static Wait Seconds(float seconds) => new(seconds);
}

/// <summary>A running timed sequence (or one made ahead, to start later).</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    /// <summary>The routine's name, as error reports give it (worked out when asked: starting one allocates nothing more).</summary>
    public string Name => name ??= Scheduler.RoutineName(Routine);
    string? name;

    internal IEnumerator<Wait> Routine { get; }
    public bool IsRunning { get; internal set; } = true;
    // Made ahead and not started yet.
    internal bool Waiting;
}

sealed class ScheduledCall
{
    public required Behaviour Owner;
    public required string Operation;
    public bool Cancelled;
}

/// <summary>
/// Timed sequences and scheduled calls. Due times are absolute on the scaled clock; ties run in the
/// order they were made. Both end when their owner's object is destroyed (a scene unload destroys it).
/// </summary>
public sealed class Scheduler
{
    readonly Runtime runtime;
    readonly PriorityQueue<object, (double due, long seq)> queue = new();
    readonly List<ScheduledCall> pendingCalls = new();
    readonly List<(object, (double, long))> keep = new();
    long nextSeq;

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    public int PendingCount => queue.Count;

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var s = new Sequence(owner, routine);
        Step(s);
        return s;
    }

    /// <summary>A sequence made now and started later by <see cref="Start(Sequence)"/>.</summary>
    internal static Sequence Prepare(Behaviour owner, IEnumerator<Wait> routine) => new(owner, routine) { IsRunning = false, Waiting = true };

    /// <summary>Starts a sequence made ahead; its first step runs now, up to its first wait.</summary>
    internal Sequence Start(Sequence prepared)
    {
        if (!prepared.Waiting) throw new InvalidOperationException($"the sequence {prepared.Name} has been started already");
        prepared.Waiting = false;
        prepared.IsRunning = true;
        Step(prepared);
        return prepared;
    }

    internal static string RoutineName(IEnumerator<Wait> routine)
    {
        // Compiler-made iterator types are called "<name>d__N".
        var n = routine.GetType().Name;
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a ? n[(a + 1)..b] : n;
    }

    internal void Stop(Sequence s)
    {
        s.IsRunning = false;
    }

    void Step(Sequence s)
    {
        if (!s.IsRunning) return;
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s.IsRunning = false;
            runtime.ReportScriptError(s.Owner, e, s.Name);
            return;
        }
        if (!more) { s.IsRunning = false; return; }
        queue.Enqueue(s, (runtime.Time.Clock + s.Routine.Current.Duration, nextSeq++));
    }

    internal void Invoke(Behaviour owner, string operation, float delay)
    {
        var call = new ScheduledCall { Owner = owner, Operation = operation };
        pendingCalls.Add(call);
        queue.Enqueue(call, (runtime.Time.Clock + Math.Max(0f, delay), nextSeq++));
    }

    internal void CancelInvoke(Behaviour owner, string operation)
    {
        for (int i = pendingCalls.Count - 1; i >= 0; i--)
        {
            var c = pendingCalls[i];
            if (c.Owner == owner && c.Operation == operation)
            {
                c.Cancelled = true;
                pendingCalls.RemoveAt(i);
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, string operation)
    {
        foreach (var c in pendingCalls) if (c.Owner == owner && c.Operation == operation) return true;
        return false;
    }

    /// <summary>Pending scheduled calls of one owner, by operation name, in the order they were made.</summary>
    public IEnumerable<string> PendingCallsOf(Behaviour owner)
    {
        foreach (var c in pendingCalls) if (c.Owner == owner) yield return c.Operation;
    }

    internal void OwnerGone(Behaviour owner)
    {
        for (int i = pendingCalls.Count - 1; i >= 0; i--)
            if (pendingCalls[i].Owner == owner) { pendingCalls[i].Cancelled = true; pendingCalls.RemoveAt(i); }
    }

    /// <summary>
    /// Forgets the sequences and calls whose owner is gone, which would only be skipped when due: a long wait of an
    /// unloaded scene's script would otherwise keep that whole scene in memory until then.
    /// </summary>
    internal void DropGone()
    {
        bool any = false;
        foreach (var (item, _) in queue.UnorderedItems)
            if (!Alive(item)) { any = true; break; }
        if (!any) return;
        keep.Clear();
        foreach (var entry in queue.UnorderedItems)
            if (Alive(entry.Element)) keep.Add(entry);
        queue.Clear();
        // Keys are unique (due time, then order made), so the queue answers in the same order as before.
        foreach (var (item, key) in keep) queue.Enqueue(item, key);
        keep.Clear();
        for (int i = pendingCalls.Count - 1; i >= 0; i--)
            if (pendingCalls[i].Owner.gameObject.IsDestroyed) { pendingCalls[i].Cancelled = true; pendingCalls.RemoveAt(i); }
    }

    static bool Alive(object item) => item switch
    {
        Sequence s => s.IsRunning && !s.Owner.gameObject.IsDestroyed,
        ScheduledCall c => !c.Cancelled && !c.Owner.gameObject.IsDestroyed,
        _ => true,
    };

    /// <summary>Runs everything due by now that was scheduled before this pass began.</summary>
    internal void RunDue()
    {
        double now = runtime.Time.Clock;
        long limit = nextSeq;
        while (queue.TryPeek(out var item, out var key) && key.due <= now && key.seq < limit)
        {
            queue.Dequeue();
            if (item is Sequence s)
            {
                if (!s.IsRunning) continue;
                if (s.Owner.gameObject.IsDestroyed) { s.IsRunning = false; continue; }
                Step(s);
            }
            else
            {
                var c = (ScheduledCall)item;
                if (c.Cancelled) continue;
                pendingCalls.Remove(c);
                if (c.Owner.gameObject.IsDestroyed) continue;
                try { c.Owner.CallByName(c.Operation); }
                catch (Exception e) when (e is not OutOfMemoryException) { runtime.ReportScriptError(c.Owner, e, c.Operation); }
            }
        }
    }
}

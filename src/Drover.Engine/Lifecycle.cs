namespace Drover.Engine;

/// <summary>Calls the creation, enable, start and destroy hooks at the right moments and keeps the per-frame lists.</summary>
public sealed class Lifecycle
{
    readonly Runtime runtime;
    // The live scripts whose class overrides each hook, in the order they were enabled.
    readonly HookList fixedUpdates = new(HookList.Kind.Fixed), updates = new(HookList.Kind.Frame), lateUpdates = new(HookList.Kind.Late);
    readonly List<Behaviour> pendingStart = new();
    readonly List<Behaviour> startBatch = new();

    internal Lifecycle(Runtime runtime) => this.runtime = runtime;

    /// <summary>While a scene is being built, hooks wait until the whole scene exists.</summary>
    internal bool Deferred { get; set; }

    internal HookList FixedUpdates => fixedUpdates;
    internal HookList Updates => updates;
    internal HookList LateUpdates => lateUpdates;

    /// <summary>Room for this many more scripts in every list, so that enabling them later allocates nothing.</summary>
    internal void Reserve(int scripts)
    {
        fixedUpdates.Reserve(fixedUpdates.Count + scripts);
        updates.Reserve(updates.Count + scripts);
        lateUpdates.Reserve(lateUpdates.Count + scripts);
        if (pendingStart.Capacity < scripts) pendingStart.Capacity = scripts;
        if (startBatch.Capacity < scripts) startBatch.Capacity = scripts;
    }

    /// <summary>Fills the holes that scripts disabled during the frame left in the lists.</summary>
    internal void Sweep()
    {
        fixedUpdates.Sweep();
        updates.Sweep();
        lateUpdates.Sweep();
    }

    internal void Added(Component c)
    {
        if (Deferred) return;
        if (c.gameObject.ActiveInHierarchy) Activated(c);
    }

    internal void Activated(Component c)
    {
        if (Deferred || !c.gameObject.ActiveInHierarchy || c.gameObject.IsDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.EngineAwake();
            if (c is Behaviour ab) Guard(ab, static b => b.CallAwake(), "Awake");
            if (!c.gameObject.ActiveInHierarchy) return;
        }
        if (c.enabledHooked) return;
        if (c is Behaviour b)
        {
            if (!b.Enabled) return;
            c.enabledHooked = true;
            if ((b.hookMask & Hooks.FixedUpdate) != 0) fixedUpdates.Add(b);
            if ((b.hookMask & Hooks.Update) != 0) updates.Add(b);
            if ((b.hookMask & Hooks.LateUpdate) != 0) lateUpdates.Add(b);
            c.EngineEnable();
            Guard(b, static x => x.CallEnable(), "OnEnable");
            if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
        }
        else
        {
            c.enabledHooked = true;
            c.EngineEnable();
        }
    }

    internal void Deactivated(Component c)
    {
        if (!c.enabledHooked) return;
        c.enabledHooked = false;
        if (c is Behaviour b)
        {
            fixedUpdates.Remove(b);
            updates.Remove(b);
            lateUpdates.Remove(b);
            Guard(b, static x => x.CallDisable(), "OnDisable");
        }
        c.EngineDisable();
    }

    internal void Destroyed(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.startQueued) { b.startQueued = false; pendingStart.Remove(b); }
            if (c.awoken) Guard(b, static x => x.CallDestroy(), "OnDestroy");
            runtime.Scheduler.OwnerGone(b);
        }
        c.EngineDestroy();
    }

    /// <summary>Runs Start on every script enabled since the last call, in the order they were enabled.</summary>
    internal void RunStarts()
    {
        // Starts can enable further scripts; those start in the same pass.
        for (int guard = 0; pendingStart.Count > 0 && guard < 64; guard++)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                // A script disabled before its start is queued again by its next enabling.
                if (b.started || !b.IsLive) continue;
                b.started = true;
                Guard(b, static x => x.CallStart(), "Start");
            }
        }
    }

    /// <summary>Runs a hook; an exception goes to the runtime's one reporter and the caller goes on.</summary>
    internal void Guard(Behaviour b, Action<Behaviour> hook, string? operation = null)
    {
        try { hook(b); }
        catch (Exception e) when (e is not OutOfMemoryException) { runtime.ReportScriptError(b, e, operation); }
    }
}

/// <summary>Scripts in the order they were enabled; removal during iteration leaves a hole that is swept later.</summary>
sealed class HookList(HookList.Kind kind)
{
    internal enum Kind { Fixed, Frame, Late }

    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;

    // Each list keeps a script's place in a slot of the script's own.
    ref int Index(Behaviour b)
    {
        if (kind == Kind.Fixed) return ref b.fixedIndex;
        if (kind == Kind.Late) return ref b.lateIndex;
        return ref b.listIndex;
    }

    public int Count => count;
    public Behaviour? this[int i] => items[i];

    public void Reserve(int n) => ListGrowth.GrowTo(ref items, n);

    public void Add(Behaviour b)
    {
        if (count == items.Length) ListGrowth.Double(ref items);
        Index(b) = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Index(b);
        int i = slot;
        if (i < 0 || i >= count || !ReferenceEquals(items[i], b)) return;
        items[i] = null;
        slot = -1;
        holes++;
    }

    public void Sweep()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            Index(b) = w;
            items[w++] = b;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}

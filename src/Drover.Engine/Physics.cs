using System.Numerics;
using System.Runtime.CompilerServices;

namespace Drover.Engine;

/// <summary>A shape on an object: solid scenery, or (with <see cref="isTrigger"/>) a volume that reports contact.</summary>
public abstract class Collider : Component, IGridItem
{
    readonly GridSlot slot = new();
    bool trigger;
    bool enabled_ = true;

    GridSlot IGridItem.Slot => slot;

    public bool isTrigger { get => trigger; set { if (trigger == value) return; trigger = value; Changed(); } }
    public bool enabled { get => enabled_; set { if (enabled_ == value) return; enabled_ = value; Changed(); } }

    public override bool IsLive => enabled_ && base.IsLive && !gameObject_.DestroyPending;

    /// <summary>The shape, its placement, its kind or whether it takes part changed.</summary>
    protected void Changed()
    {
        if (gameObject_ is null || listIndex < 0) return;
        Runtime.Triggers.ColliderChanged(this);
    }

    protected internal override void OnPlacementChanged() => Changed();

    internal override void EngineEnable() => Runtime.Triggers.Shown(this);
    internal override void EngineDisable() => Runtime.Triggers.Hidden(this);

    /// <summary>World-space oriented box that encloses the shape.</summary>
    public abstract OrientedBox WorldBox();
}

/// <summary>A box in the object's local space (scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center_;
    Vector3 size_ = Vector3.One;

    public Vector3 center { get => center_; set { center_ = value; Changed(); } }
    public Vector3 size { get => size_; set { size_ = value; Changed(); } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override OrientedBox WorldBox()
    {
        var m = gameObject.LocalToWorld;
        var c = Vector3.Transform(center_, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        return new OrientedBox(c,
            sx > 0 ? ax / sx : Vector3.UnitX, sy > 0 ? ay / sy : Vector3.UnitY, sz > 0 ? az / sz : Vector3.UnitZ,
            new Vector3(size_.X * sx, size_.Y * sy, size_.Z * sz) / 2);
    }
}

public readonly record struct OrientedBox(Vector3 Center, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ, Vector3 HalfExtents)
{
    Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float Radius(Vector3 axis) =>
        HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>Separating-axis test of two oriented boxes (touching counts as overlap).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Overlaps(in OrientedBox o)
    {
        var d = o.Center - Center;
        for (int i = 0; i < 3; i++)
        {
            if (!OverlapOn(Axis(i), d, o)) return false;
            if (!OverlapOn(o.Axis(i), d, o)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(Axis(i), o.Axis(j));
                if (axis.LengthSquared() < 1e-8f) continue;
                if (!OverlapOn(Vector3.Normalize(axis), d, o)) return false;
            }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool OverlapOn(Vector3 axis, Vector3 d, in OrientedBox o) => MathF.Abs(Vector3.Dot(d, axis)) <= Radius(axis) + o.Radius(axis);

    /// <summary>The smallest axis-aligned box around this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (Vector3 min, Vector3 max) Aabb()
    {
        var e = new Vector3(
            MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisY.X) * HalfExtents.Y + MathF.Abs(AxisZ.X) * HalfExtents.Z,
            MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisY.Y) * HalfExtents.Y + MathF.Abs(AxisZ.Y) * HalfExtents.Z,
            MathF.Abs(AxisX.Z) * HalfExtents.X + MathF.Abs(AxisY.Z) * HalfExtents.Y + MathF.Abs(AxisZ.Z) * HalfExtents.Z);
        // A hair wider, so that boxes that only touch are still found.
        e += new Vector3(1e-3f);
        return (Center - e, Center + e);
    }

    public OrientedBox MovedBy(Vector3 delta) => this with { Center = Center + delta };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Contains(Vector3 p)
    {
        var d = p - Center;
        for (int i = 0; i < 3; i++) if (MathF.Abs(Vector3.Dot(d, Axis(i))) > Half(i)) return false;
        return true;
    }
}

/// <summary>
/// A body moved by physics. The engine keeps its state; the platform's simulation moves it.
/// Setting its object's placement from a script teleports it (and stops it).
/// </summary>
public sealed class Rigidbody : Component
{
    internal bool writingBack;
    // The colliders on the shown objects under the body, in the order a walk meets them, and the structure they were found in.
    internal readonly List<Collider> ownColliders = new(8);
    internal int ownCollidersVersion = -1;
    public float mass = 1f;
    /// <summary>Linear drag: 0.1 drives freely, 2 slows markedly, 10 brings a truck to a stop within about a second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool isKinematic;

    /// <summary>Bumped when a script moved the object, so the simulation re-places its body.</summary>
    public int TeleportVersion { get; private set; }

    public float Speed => velocity.Length();

    protected internal override void OnPlacementChanged()
    {
        if (writingBack) return;
        TeleportVersion++;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    /// <summary>The simulation writes the body's placement back without counting it as a teleport.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteBack(Vector3 position, Quaternion rotation)
    {
        var go = gameObject;
        // A body at rest moves nothing: its object, and whatever hangs under it, stay as they are.
        if (go.Position == position && go.Rotation == Quaternion.Normalize(rotation)) return;
        writingBack = true;
        try { go.SetPositionAndRotation(position, rotation); }
        finally { writingBack = false; }
    }

    internal override void EngineEnable()
    {
        Runtime.Triggers.bodies.Add(this);
        Runtime.Triggers.SubtreeChanged(gameObject);
    }

    internal override void EngineDisable()
    {
        Runtime.Triggers.bodies.Remove(this);
        Runtime.Triggers.SubtreeChanged(gameObject);
    }
}

/// <summary>
/// After each physics step, tells each rigid body's scripts (and the volume's) when the body's colliders begin
/// or stop overlapping a trigger volume. A volume that is hidden or destroyed while overlapped reports no exit.
/// </summary>
public sealed class TriggerSystem
{
    const float Square = 16f;

    readonly Runtime runtime;
    internal readonly ComponentList<Collider> colliders = new();
    internal readonly ComponentList<Rigidbody> bodies = new();
    readonly SpatialGrid<Collider> grid = new(Square, static c => c.WorldBox().Aabb());

    // Room made ahead, so that the first volumes a truck meets while driving allocate nothing.
    readonly List<(Rigidbody body, Collider trigger, int stamp)> contacts = new(32);
    readonly List<Collider> subtree = new();
    readonly List<OrientedBox> ownBoxes = new(32);
    readonly List<Collider> nearby = new(64);
    readonly List<Behaviour> receivers = new(16);
    readonly List<Rigidbody> stepping = new(16);
    int stamp;

    internal TriggerSystem(Runtime runtime)
    {
        this.runtime = runtime;
        enterHook = x => x.CallTriggerEnter(other!);
        exitHook = x => x.CallTriggerExit(other!);
    }

    /// <summary>Lets go of colliders removed since the grid was last queried (at a scene load).</summary>
    internal void DropRemoved() => grid.DropRemoved();

    /// <summary>
    /// Bins the volumes of a scene just built, with room for more: otherwise the first truck to move (one that an
    /// opening shows only at its end) binned them all in that frame, and volumes shown later made new squares.
    /// </summary>
    internal void Warm(int moreColliders, int moreBodies)
    {
        grid.Refresh();
        grid.Reserve(32, moreColliders);
        colliders.Reserve(colliders.Count + moreColliders);
        bodies.Reserve(bodies.Count + moreBodies);
    }

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>A collider was shown, hidden, moved, reshaped, switched on or off, or its object is about to go.</summary>
    public event Action<Collider>? Changed;

    /// <summary>Whether the body is inside the volume now, as far as the last step knows.</summary>
    public bool IsInside(Rigidbody body, Collider trigger)
    {
        return IndexOf(body, trigger) >= 0;
    }

    internal void Shown(Collider c)
    {
        colliders.Add(c);
        grid.Add(c);
        Changed?.Invoke(c);
    }

    internal void Hidden(Collider c)
    {
        colliders.Remove(c);
        grid.Remove(c);
        Changed?.Invoke(c);
    }

    internal void ColliderChanged(Collider c)
    {
        grid.Touch(c);
        Changed?.Invoke(c);
    }

    /// <summary>Every collider under the object changed (a body came or went, or the object is to be destroyed).</summary>
    internal void SubtreeChanged(GameObject root)
    {
        if (Changed is null) return;
        subtree.Clear();
        root.GetComponentsInChildren(subtree, includeInactive: true);
        for (int i = 0; i < subtree.Count; i++) if (subtree[i].listIndex >= 0) Changed(subtree[i]);
        subtree.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step()
    {
        stamp++;
        stepping.Clear();
        for (int i = 0; i < bodies.Count; i++) stepping.AddClearingOld(bodies[i]);
        for (int b = 0; b < stepping.Count; b++)
        {
            var body = stepping[b];
            if (!body.IsLive) continue;
            var bodyColliders = body.ownColliders;
            if (body.ownCollidersVersion != runtime.StructureVersion)
            {
                bodyColliders.Clear();
                body.gameObject.GetComponentsInChildren(bodyColliders);
                body.ownCollidersVersion = runtime.StructureVersion;
            }
            ownBoxes.Clear();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int k = 0; k < bodyColliders.Count; k++)
            {
                var own = bodyColliders[k];
                if (own.isTrigger || !own.IsLive) continue;
                var box = own.WorldBox();
                ownBoxes.Add(box);
                var (lo, hi) = box.Aabb();
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
            if (ownBoxes.Count == 0) continue;
            // Only the volumes standing near the body's own shapes, in the order they were shown.
            nearby.Clear();
            grid.Query(min, max, nearby);
            for (int t = 0; t < nearby.Count; t++)
            {
                var trigger = nearby[t];
                if (!trigger.isTrigger || !trigger.IsLive) continue;
                if (IsPartOf(trigger.gameObject, body.gameObject)) continue;
                var tb = trigger.WorldBox();
                bool touching = false;
                for (int k = 0; k < ownBoxes.Count; k++)
                    if (ownBoxes[k].Overlaps(tb)) { touching = true; break; }
                if (!touching) continue;
                int idx = IndexOf(body, trigger);
                if (idx >= 0) { contacts[idx] = (body, trigger, stamp); continue; }
                contacts.AddClearingOld((body, trigger, stamp));
                Tell(body, trigger, enter: true);
            }
        }
        nearby.Clear();
        stepping.Clear();
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var (body, trigger, s) = contacts[i];
            if (s == stamp) continue;
            contacts.RemoveAt(i);
            if (trigger.IsLive && body.IsLive) Tell(body, trigger, enter: false);
        }
    }

    int IndexOf(Rigidbody body, Collider trigger)
    {
        for (int i = 0; i < contacts.Count; i++) if (contacts[i].body == body && contacts[i].trigger == trigger) return i;
        return -1;
    }

    static bool IsPartOf(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // The collider a hook is told about; the hooks are made once, so telling allocates nothing.
    Collider? other;
    readonly Action<Behaviour> enterHook, exitHook;

    void Tell(Rigidbody body, Collider trigger, bool enter)
    {
        var hook = enter ? enterHook : exitHook;
        Receivers(body.gameObject);
        other = trigger;
        for (int i = 0; i < receivers.Count; i++) runtime.Lifecycle.Guard(receivers[i], hook, enter ? "OnTriggerEnter" : "OnTriggerExit");
        var own = body.gameObject.GetComponent<Collider>();
        Receivers(trigger.gameObject);
        if (own is not null)
        {
            other = own;
            for (int i = 0; i < receivers.Count; i++) runtime.Lifecycle.Guard(receivers[i], hook, enter ? "OnTriggerEnter" : "OnTriggerExit");
        }
        receivers.Clear();
        other = null;
    }

    void Receivers(GameObject o)
    {
        receivers.Clear();
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is Behaviour b && b.IsLive) receivers.AddClearingOld(b);
    }
}

using System.Numerics;

namespace Drover.Engine;

/// <summary>A shape on an object: solid scenery, or (with <see cref="isTrigger"/>) a volume that reports contact.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;

    public override bool IsLive => enabled && base.IsLive && !gameObject_.DestroyPending;

    internal override void EngineEnable() => Runtime.Triggers.colliders.Add(this);
    internal override void EngineDisable() => Runtime.Triggers.colliders.Remove(this);

    /// <summary>World-space oriented box that encloses the shape.</summary>
    public abstract OrientedBox WorldBox();
}

/// <summary>A box in the object's local space (scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override OrientedBox WorldBox()
    {
        var m = gameObject.LocalToWorld;
        var c = Vector3.Transform(center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        return new OrientedBox(c,
            sx > 0 ? ax / sx : Vector3.UnitX, sy > 0 ? ay / sy : Vector3.UnitY, sz > 0 ? az / sz : Vector3.UnitZ,
            new Vector3(size.X * sx, size.Y * sy, size.Z * sz) / 2);
    }
}

public readonly record struct OrientedBox(Vector3 Center, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ, Vector3 HalfExtents)
{
    Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    float Radius(Vector3 axis) =>
        HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>Separating-axis test of two oriented boxes (touching counts as overlap).</summary>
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

    bool OverlapOn(Vector3 axis, Vector3 d, in OrientedBox o) => MathF.Abs(Vector3.Dot(d, axis)) <= Radius(axis) + o.Radius(axis);

    public OrientedBox MovedBy(Vector3 delta) => this with { Center = Center + delta };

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
    public void WriteBack(Vector3 position, Quaternion rotation)
    {
        writingBack = true;
        try
        {
            gameObject.Position = position;
            gameObject.Rotation = rotation;
        }
        finally { writingBack = false; }
    }

    internal override void EngineEnable() => Runtime.Triggers.bodies.Add(this);
    internal override void EngineDisable() => Runtime.Triggers.bodies.Remove(this);
}

/// <summary>
/// After each physics step, tells each rigid body's scripts (and the volume's) when the body's colliders begin
/// or stop overlapping a trigger volume. A volume that is hidden or destroyed while overlapped reports no exit.
/// </summary>
public sealed class TriggerSystem
{
    readonly Runtime runtime;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();
    readonly List<(Rigidbody body, Collider trigger, int stamp)> contacts = new();
    readonly List<Collider> bodyColliders = new();
    readonly List<Behaviour> receivers = new();
    int stamp;

    internal TriggerSystem(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Whether the body is inside the volume now, as far as the last step knows.</summary>
    public bool IsInside(Rigidbody body, Collider trigger)
    {
        return IndexOf(body, trigger) >= 0;
    }

    internal void Step()
    {
        stamp++;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (!body.IsLive) continue;
            bodyColliders.Clear();
            body.gameObject.GetComponentsInChildren(bodyColliders);
            for (int t = 0; t < colliders.Count; t++)
            {
                var trigger = colliders[t];
                if (!trigger.isTrigger || !trigger.IsLive) continue;
                if (IsPartOf(trigger.gameObject, body.gameObject)) continue;
                var tb = trigger.WorldBox();
                bool touching = false;
                for (int k = 0; k < bodyColliders.Count; k++)
                {
                    var own = bodyColliders[k];
                    if (own.isTrigger || !own.IsLive) continue;
                    if (own.WorldBox().Overlaps(tb)) { touching = true; break; }
                }
                if (!touching) continue;
                int idx = IndexOf(body, trigger);
                if (idx >= 0) { contacts[idx] = (body, trigger, stamp); continue; }
                contacts.Add((body, trigger, stamp));
                Tell(body, trigger, enter: true);
            }
        }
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

    void Tell(Rigidbody body, Collider trigger, bool enter)
    {
        receivers.Clear();
        foreach (var c in body.gameObject.Components) if (c is Behaviour b && b.IsLive) receivers.Add(b);
        foreach (var r in receivers)
            runtime.Lifecycle.Guard(r, enter ? x => x.CallTriggerEnter(trigger) : x => x.CallTriggerExit(trigger), enter ? "OnTriggerEnter" : "OnTriggerExit");
        receivers.Clear();
        foreach (var c in trigger.gameObject.Components) if (c is Behaviour b && b.IsLive) receivers.Add(b);
        var own = body.gameObject.GetComponent<Collider>();
        if (own is null) return;
        foreach (var r in receivers)
            runtime.Lifecycle.Guard(r, enter ? x => x.CallTriggerEnter(own) : x => x.CallTriggerExit(own), enter ? "OnTriggerEnter" : "OnTriggerExit");
    }
}

using System.Numerics;
using Drover.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drover.Platform.Vehicle;

/// <summary>
/// The trucks' physics world, one per runtime, stepped with the runtime's physics steps. Every live solid box
/// collider of the scene that is not part of a vehicle is a static body here (ground, roads, buildings, fences,
/// barriers), kept in step with what is shown and where it stands by the colliders' own change reports.
/// </summary>
public sealed class VehicleWorld : IPhysicsStep
{
    readonly Runtime runtime;
    readonly List<VehicleController> vehicles = new();
    readonly List<StaticBox> statics = new();
    readonly Dictionary<Collider, StaticBox> staticOf = new(ReferenceEqualityComparer.Instance);
    readonly DynamicTree.RayCastFilterPre rayFilter;
    // Colliders that changed since the last step, in the order they changed.
    readonly List<Collider> changed = new();
    readonly HashSet<Collider> changedSet = new(ReferenceEqualityComparer.Instance);
    RigidBody? rayIgnore;

    sealed class StaticBox
    {
        public required Collider Collider;
        public required RigidBody Body;
        public int Index;
        public Vector3 Size;
    }

    VehicleWorld(Runtime runtime)
    {
        this.runtime = runtime;
        World = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2, AllowDeactivation = true };
        rayFilter = proxy => proxy is RigidBodyShape s && s.RigidBody != rayIgnore && s.RigidBody.MotionType == MotionType.Static;
        runtime.AddPhysicsStep(this);
        runtime.Triggers.Changed += OnColliderChanged;
        foreach (var c in runtime.Triggers.Colliders) OnColliderChanged(c);
    }

    void OnColliderChanged(Collider c)
    {
        if (changedSet.Add(c)) changed.Add(c);
    }

    public static VehicleWorld Of(Runtime runtime) => runtime.GetService(static r => new VehicleWorld(r));

    internal World World { get; }

    /// <summary>Vehicles on live objects, in the order they were shown.</summary>
    public IReadOnlyList<VehicleController> Vehicles => vehicles;

    /// <summary>The truck being driven: the first live one, or null when none is shown.</summary>
    public VehicleController? Shown
    {
        get
        {
            for (int i = 0; i < vehicles.Count; i++) if (vehicles[i].IsLive) return vehicles[i];
            return null;
        }
    }

    readonly HashSet<FollowCamera> followCameras = new(ReferenceEqualityComparer.Instance);
    int followCamerasShown;

    /// <summary>
    /// The scene has a follow camera and it is hidden (an opening, a fixed-camera hold, a close-up): the player
    /// cannot see the truck, so it takes no input and the on-screen controls stand down.
    /// </summary>
    public bool FollowViewHidden => followCameras.Count > 0 && followCamerasShown == 0;

    internal void CameraCreated(FollowCamera c) => followCameras.Add(c);
    internal void CameraGone(FollowCamera c) => followCameras.Remove(c);
    internal void CameraShown(bool shown) => followCamerasShown += shown ? 1 : -1;

    /// <summary>How many scenery boxes the trucks can collide with now.</summary>
    public int StaticBodyCount => statics.Count;

    internal void Register(VehicleController v)
    {
        if (!vehicles.Contains(v)) vehicles.Add(v);
    }

    internal void Unregister(VehicleController v)
    {
        vehicles.Remove(v);
        v.Physics.Release();
    }

    public void Step(float dt)
    {
        SyncStatics();
        // With no truck shown nothing in the world moves: the scenery alone needs no step.
        if (Shown is null) return;
        for (int i = 0; i < vehicles.Count; i++) vehicles[i].Physics.BeforeStep(this, dt);
        World.Step(dt, false);
        for (int i = 0; i < vehicles.Count; i++) vehicles[i].Physics.AfterStep(dt);
    }

    /// <summary>How far this frame lies between the last two physics steps (0 to 1), for drawing the trucks in between.</summary>
    internal float RenderAlpha() => runtime.Time.PhysicsAlpha;

    /// <summary>Nearest static surface along a ray (direction of unit length), ignoring one body.</summary>
    internal bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, RigidBody? ignore, out Vector3 normal, out float distance)
    {
        rayIgnore = ignore;
        bool hit = World.DynamicTree.RayCast(origin, direction, maxDistance, rayFilter, null, out _, out var n, out distance);
        rayIgnore = null;
        normal = n;
        return hit;
    }

    // ----- scenery -----

    /// <summary>Brings the static bodies in step with the colliders that were shown, hidden, moved or changed.</summary>
    void SyncStatics()
    {
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            bool scenery = c is BoxCollider box && IsScenery(box);
            staticOf.TryGetValue(c, out var s);
            if (scenery && s is null)
            {
                s = CreateStatic((BoxCollider)c);
                s.Index = statics.Count;
                staticOf[c] = s;
                statics.Add(s);
            }
            else if (scenery) { Place(s!); s!.Body.SetActivationState(false); }
            else if (s is not null) RemoveStatic(s);
        }
        changed.Clear();
        changedSet.Clear();
    }

    void RemoveStatic(StaticBox s)
    {
        World.Remove(s.Body);
        staticOf.Remove(s.Collider);
        var last = statics[^1];
        statics[s.Index] = last;
        last.Index = s.Index;
        statics.RemoveAt(statics.Count - 1);
    }

    static bool IsScenery(BoxCollider box) =>
        !box.isTrigger && box.IsLive && box.gameObject.GetComponentInParent<Rigidbody>() is null;

    StaticBox CreateStatic(BoxCollider box)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        body.Restitution = 0f;
        var s = new StaticBox { Collider = box, Body = body, Size = new Vector3(-1) };
        Place(s);
        // Asleep, so a step neither integrates it nor refreshes its place in the broad phase.
        body.SetActivationState(false);
        return s;
    }

    static void Place(StaticBox s)
    {
        var wb = s.Collider.WorldBox();
        var size = Vector3.Max(wb.HalfExtents * 2, new Vector3(0.01f));
        if (Vector3.DistanceSquared(size, s.Size) > 1e-8f)
        {
            if (s.Body.Shapes.Count > 0) s.Body.ClearShapes();
            s.Body.AddShape(new BoxShape(size.X, size.Y, size.Z));
            s.Size = size;
        }
        var basis = new Matrix4x4(
            wb.AxisX.X, wb.AxisX.Y, wb.AxisX.Z, 0,
            wb.AxisY.X, wb.AxisY.Y, wb.AxisY.Z, 0,
            wb.AxisZ.X, wb.AxisZ.Y, wb.AxisZ.Z, 0,
            0, 0, 0, 1);
        s.Body.Orientation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        s.Body.Position = wb.Center;
    }
}

using System.Numerics;
using Drover.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Vehicle;

/// <summary>
/// The trucks' physics world, one per runtime, stepped with the runtime's physics steps. Every live solid box
/// collider of the scene that is not part of a vehicle is a static box here (ground, roads, buildings, fences,
/// barriers), kept in step with what is shown and where it stands by the colliders' own change reports.
/// The boxes sit in a grid of our own, which the wheels' rays and the chassis contacts test directly: a truck
/// steps on its own (see <see cref="VehiclePhysics.OwnStep"/>). Only while two trucks may touch is the physics
/// engine's world stepped, with the boxes near them lent a body there (a box too big for that, the ground, as a
/// piece around the trucks).
/// </summary>
public sealed class VehicleWorld : IPhysicsStep
{
    readonly Runtime runtime;
    readonly List<VehicleController> vehicles = new(8);
    readonly List<StaticBox> statics = new();
    readonly Dictionary<Collider, StaticBox> staticOf = new(ReferenceEqualityComparer.Instance);
    // Colliders that changed since the last step, in the order they changed.
    readonly List<Collider> changed = new();
    readonly HashSet<Collider> changedSet = new(ReferenceEqualityComparer.Instance);

    sealed class StaticBox
    {
        public required Collider Collider;
        public int Index;
        // The box as the trucks meet it, and the squares of the grid it stands in.
        public OrientedBox Box;
        public Vector3 Min, Max;
        public int X0, Z0, X1 = -1, Z1;
        public int BigIndex = -1;
        public int Stamp;
        // The query of the grid that last looked at it, so each query meets it once.
        public int Seen;
        // The engine body lent to it while a truck is near, or null.
        public Lent? Body;
        public bool Huge;
        // What gives way when a truck hits it hard (a fence section), or null.
        public Knockable? Knockable;
    }

    /// <summary>A static body of the engine's world, lent to one scenery box at a time and parked out of the way between.</summary>
    sealed class Lent
    {
        public required RigidBody Body;
        public required BoxShape Shape;
        public StaticBox? Owner;
        public int Index;
        public Vector3 Size;
        // For a piece of a huge box: the middle of the piece in the box's own frame.
        public Vector2 Window;
    }

    // The static boxes binned by ground squares, so that a wheel's ray or a chassis tests only what stands near it.
    const float CellSize = 8f;
    const int MaxCellsPerBox = 64;
    readonly CellMap<List<StaticBox>> cells = new();
    readonly List<StaticBox> bigStatics = new();
    readonly Stack<List<StaticBox>> spareCells = new();
    // What the last query of the grid found, reused so that a query allocates nothing.
    readonly List<StaticBox> near = new(128);
    int stamp, seen;

    // Boxes within this reach of a truck's chassis have a body in the engine's world; they give it back beyond twice that.
    const float LendReach = 12f;
    // A box longer than this along the ground is lent as a square piece of this size around the truck.
    const float HugeSpan = 160f;
    const float WindowSize = 120f;
    readonly List<Lent> lent = new();
    readonly Stack<Lent> spareBodies = new();
    int parkedCount;

    VehicleWorld(Runtime runtime)
    {
        this.runtime = runtime;
        World = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2, AllowDeactivation = true };
        runtime.AddPhysicsStep(this);
        runtime.Scenes.Loaded += _ => DropPrepared();
        runtime.Triggers.Changed += OnColliderChanged;
        foreach (var c in runtime.Triggers.Colliders) OnColliderChanged(c);
    }

    void OnColliderChanged(Collider c)
    {
        if (changedSet.Add(c)) changed.AddClearingOld(c);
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

    // Trucks whose body was made ahead of their first appearance, until they appear or their scene goes.
    readonly List<VehicleController> prepared = new(4);

    /// <summary>
    /// Makes the body of a truck that its level shows later (at the end of an opening) as the level opens, so that
    /// the step it appears in allocates nothing.
    /// </summary>
    public void Prepare(GameObject truck)
    {
        var v = truck.GetComponent<VehicleController>();
        if (v is null || v.IsLive || prepared.Contains(v)) return;
        v.Physics.Prepare(this);
        prepared.Add(v);
    }

    /// <summary>Bodies made ahead for trucks that never appeared leave with their scene.</summary>
    void DropPrepared()
    {
        for (int i = prepared.Count - 1; i >= 0; i--)
        {
            var v = prepared[i];
            if (!v.gameObject.IsDestroyed && !v.Physics.HasBody) continue;
            if (v.gameObject.IsDestroyed) v.Physics.Release();
            prepared.RemoveAt(i);
        }
    }

    internal void Register(VehicleController v)
    {
        if (!vehicles.Contains(v)) vehicles.Add(v);
    }

    internal void Unregister(VehicleController v)
    {
        vehicles.Remove(v);
        v.Physics.Release();
    }

    GameObject? holdingPanel;

    /// <summary>
    /// While the panel is shown the trucks stand exactly where they are, with the speed they had, and take no
    /// input; once it is hidden (or its scene is gone) they go on. The rest of the game runs on meanwhile.
    /// </summary>
    public void HoldWhileShown(GameObject panel)
    {
        if (holdingPanel is null) heldAlpha = runtime.Time.PhysicsAlpha;
        holdingPanel = panel;
    }

    // How far between its last two steps the truck was drawn when the hold began: it is drawn there throughout.
    float heldAlpha;

    /// <summary>Whether a panel holds the trucks now.</summary>
    public bool Held
    {
        get
        {
            var p = holdingPanel;
            if (p is null) return false;
            if (!p.IsDestroyed && p.ActiveInHierarchy) return true;
            holdingPanel = null;
            return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        SyncStatics();
        // With no truck shown nothing in the world moves: the scenery alone needs no step.
        if (Shown is null) return;
        if (Held) return;
        for (int i = 0; i < vehicles.Count; i++) vehicles[i].Physics.BeforeStep(this, dt);
        if (AlwaysStepEngine || TrucksMeet(dt))
        {
            StepsWithWorld++;
            LendNearBoxes(dt);
            bool moved = false;
            for (int i = 0; i < vehicles.Count; i++) moved |= vehicles[i].Physics.CatchUpWorld();
            // Bodies placed since the last step must meet their neighbours in this one, not the next.
            if (moved || boundsChanged) World.DynamicTree.Update(false, dt);
            boundsChanged = false;
            World.Step(dt, false);
        }
        else
        {
            StepsAlone++;
            for (int i = 0; i < vehicles.Count; i++) vehicles[i].Physics.OwnStep(this, dt);
        }
        for (int i = 0; i < vehicles.Count; i++) vehicles[i].Physics.AfterStep(dt);
    }

    bool boundsChanged;

    /// <summary>Steps the engine's world every step, as if trucks always met (to compare against).</summary>
    internal bool AlwaysStepEngine { get; set; }

    /// <summary>Physics steps in which the engine's world was stepped (two trucks near each other).</summary>
    public long StepsWithWorld { get; private set; }

    /// <summary>Physics steps in which every truck stepped on its own.</summary>
    public long StepsAlone { get; private set; }

    /// <summary>How many scenery boxes have a body in the engine's world now (those near trucks that met).</summary>
    public int LentBodyCount => lent.Count;

    /// <summary>
    /// Whether two trucks may touch in this step: then the engine's world steps them all, against the boxes near
    /// them. Otherwise each truck steps alone, against the scenery boxes within its reach.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool TrucksMeet(float dt)
    {
        for (int i = 0; i < vehicles.Count; i++)
        {
            if (!vehicles[i].Physics.ChassisReach(dt, out var a)) continue;
            for (int j = i + 1; j < vehicles.Count; j++)
                if (vehicles[j].Physics.ChassisReach(dt, out var b) && a.Overlaps(b)) return true;
        }
        return false;
    }

    /// <summary>How far this frame lies between the last two physics steps (0 to 1), for drawing the trucks in between.</summary>
    internal float RenderAlpha() => Held ? heldAlpha : runtime.Time.PhysicsAlpha;

    /// <summary>
    /// Nearest static surface along a ray (direction of unit length) within a distance, over the scenery grid. A ray
    /// that starts inside a box meets it at once with no normal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal, out float distance)
    {
        // Scenery shown since the last step (a level's check points, shown as it starts) is in the way already.
        SyncStatics();
        var end = origin + direction * maxDistance;
        var min = Vector3.Min(origin, end);
        var max = Vector3.Max(origin, end);
        bool hit = false;
        float best = float.MaxValue;
        normal = Vector3.Zero;
        var boxes = Near(min, max);
        for (int i = 0; i < boxes.Count; i++)
        {
            if (RayBox(boxes[i].Box, origin, direction, out var n, out float t) && t <= maxDistance && t < best)
            {
                hit = true;
                best = t;
                normal = n;
            }
        }
        distance = hit ? best : 0;
        return hit;
    }

    /// <summary>Slab test of a ray against an oriented box: where it enters, and the face it enters by.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool RayBox(in OrientedBox b, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        const float eps = 1e-22f;
        var d = origin - b.Center;
        normal = Vector3.Zero;
        lambda = 0;
        float exit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? b.AxisX : i == 1 ? b.AxisY : b.AxisZ;
            float half = i == 0 ? b.HalfExtents.X : i == 1 ? b.HalfExtents.Y : b.HalfExtents.Z;
            float o = Vector3.Dot(d, axis);
            float dir = Vector3.Dot(direction, axis);
            if (MathF.Abs(dir) > eps)
            {
                float inv = 1f / dir;
                float t0 = (-half - o) * inv, t1 = (half - o) * inv;
                if (t0 > t1) (t0, t1) = (t1, t0);
                if (t0 > exit || t1 < lambda) return false;
                if (t0 > lambda)
                {
                    lambda = t0;
                    normal = dir < 0 ? axis : -axis;
                }
                if (t1 < exit) exit = t1;
            }
            else if (o < -half || o > half) return false;
        }
        return true;
    }

    /// <summary>The static boxes that overlap the given box, each once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void NearBoxes(in OrientedBox box, List<OrientedBox> into, List<Knockable?> knockable)
    {
        into.Clear();
        knockable.Clear();
        var (min, max) = box.Aabb();
        var boxes = Near(min, max);
        for (int i = 0; i < boxes.Count; i++)
            if (boxes[i].Box.Overlaps(box))
            {
                into.Add(boxes[i].Box);
                knockable.Add(boxes[i].Knockable);
            }
    }

    /// <summary>The static boxes whose bounds overlap the given bounds, each once: the big ones first, then square by square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    List<StaticBox> Near(Vector3 min, Vector3 max)
    {
        near.Clear();
        int st = ++seen;
        for (int i = 0; i < bigStatics.Count; i++) Take(bigStatics[i], st, min, max);
        int x0 = Key(min.X), x1 = Key(max.X), z0 = Key(min.Z), z1 = Key(max.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Pack(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++) Take(list[i], st, min, max);
            }
        return near;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Take(StaticBox s, int st, Vector3 min, Vector3 max)
    {
        if (s.Seen == st) return;
        s.Seen = st;
        if (Overlaps(s, min, max)) near.AddClearingOld(s);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Key(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000f, 1_000_000f);
    static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;

    void Bin(StaticBox s)
    {
        (s.Min, s.Max) = s.Box.Aabb();
        int x0 = Key(s.Min.X), x1 = Key(s.Max.X), z0 = Key(s.Min.Z), z1 = Key(s.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox || !float.IsFinite(s.Min.X + s.Max.X + s.Min.Z + s.Max.Z))
        {
            s.BigIndex = bigStatics.Count;
            bigStatics.AddClearingOld(s);
            return;
        }
        s.X0 = x0; s.X1 = x1; s.Z0 = z0; s.Z1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Pack(x, z);
                if (!cells.TryGetValue(k, out var list))
                {
                    list = spareCells.Count > 0 ? spareCells.Pop() : new List<StaticBox>();
                    cells.Add(k, list);
                }
                list.AddClearingOld(s);
            }
    }

    void Unbin(StaticBox s)
    {
        if (s.BigIndex >= 0)
        {
            var last = bigStatics[^1];
            bigStatics[s.BigIndex] = last;
            last.BigIndex = s.BigIndex;
            bigStatics.RemoveAt(bigStatics.Count - 1);
            s.BigIndex = -1;
            return;
        }
        for (int x = s.X0; x <= s.X1; x++)
            for (int z = s.Z0; z <= s.Z1; z++)
            {
                long k = Pack(x, z);
                if (!cells.TryGetValue(k, out var list)) continue;
                int i = list.IndexOf(s);
                if (i >= 0) { list[i] = list[^1]; list.RemoveAt(list.Count - 1); }
                if (list.Count == 0) { cells.Remove(k); spareCells.Push(list); }
            }
        s.X0 = 0; s.X1 = -1;
    }

    // ----- scenery -----

    /// <summary>Brings the static boxes in step with the colliders that were shown, hidden, moved or changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SyncStatics()
    {
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            bool scenery = c is BoxCollider box && IsScenery(box);
            staticOf.TryGetValue(c, out var s);
            if (scenery && s is null)
            {
                s = new StaticBox { Collider = c, Index = statics.Count, Knockable = c.gameObject.GetComponent<Knockable>() };
                Place(s);
                staticOf[c] = s;
                statics.AddClearingOld(s);
                Bin(s);
            }
            else if (scenery)
            {
                // A moved box gives back its body; the next step that needs it lends one where it stands now.
                Unbin(s!);
                GiveBack(s!);
                Place(s!);
                Bin(s!);
            }
            else if (s is not null) RemoveStatic(s);
        }
        changed.Clear();
        changedSet.Clear();
    }

    void RemoveStatic(StaticBox s)
    {
        Unbin(s);
        GiveBack(s);
        staticOf.Remove(s.Collider);
        var last = statics[^1];
        statics[s.Index] = last;
        last.Index = s.Index;
        statics.RemoveAt(statics.Count - 1);
    }

    static bool IsScenery(BoxCollider box) =>
        !box.isTrigger && box.IsLive && box.gameObject.GetComponentInParent<Rigidbody>() is null;

    static void Place(StaticBox s)
    {
        var wb = s.Collider.WorldBox();
        var size = Vector3.Max(wb.HalfExtents * 2, new Vector3(0.01f));
        // Axes made exactly orthonormal, as the engine's body holds them.
        var basis = new Matrix4x4(
            wb.AxisX.X, wb.AxisX.Y, wb.AxisX.Z, 0,
            wb.AxisY.X, wb.AxisY.Y, wb.AxisY.Z, 0,
            wb.AxisZ.X, wb.AxisZ.Y, wb.AxisZ.Z, 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        var m = Matrix4x4.CreateFromQuaternion(q);
        s.Box = new OrientedBox(wb.Center, new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), size / 2);
        s.Huge = size.X > HugeSpan || size.Z > HugeSpan;
    }

    // ----- bodies lent to the boxes near a truck -----

    /// <summary>
    /// Before the engine's world steps: every box within reach of a truck has a body there (a huge one, a piece of
    /// itself around the truck), and boxes left far behind give theirs back.
    /// </summary>
    void LendNearBoxes(float dt)
    {
        int st = ++stamp;
        for (int v = 0; v < vehicles.Count; v++)
        {
            if (!vehicles[v].Physics.ChassisReach(dt, out var reach)) continue;
            var (min, max) = reach.Aabb();
            var keepMin = min - new Vector3(2 * LendReach);
            var keepMax = max + new Vector3(2 * LendReach);
            min -= new Vector3(LendReach);
            max += new Vector3(LendReach);
            // Boxes that keep their body: still within twice the reach of this truck.
            for (int i = 0; i < lent.Count; i++)
            {
                var owner = lent[i].Owner!;
                if (owner.Stamp == st) continue;
                if (owner.Huge ? WindowHolds(lent[i], reach.Center) : Overlaps(owner, keepMin, keepMax)) owner.Stamp = st;
            }
            var boxes = Near(min, max);
            for (int i = 0; i < boxes.Count; i++) LendIfNear(boxes[i], st, reach.Center);
        }
        for (int i = lent.Count - 1; i >= 0; i--)
            if (lent[i].Owner!.Stamp != st) GiveBack(lent[i].Owner!);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Overlaps(StaticBox s, Vector3 min, Vector3 max) =>
        !(s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z);

    void LendIfNear(StaticBox s, int st, Vector3 truck)
    {
        if (s.Stamp == st) return;
        s.Stamp = st;
        if (s.Body is not null && s.Huge && !WindowHolds(s.Body, truck)) GiveBack(s);
        if (s.Body is null) Lend(s, truck);
    }

    void Lend(StaticBox s, Vector3 truck)
    {
        var b = spareBodies.Count > 0 ? spareBodies.Pop() : NewBody();
        b.Owner = s;
        s.Body = b;
        b.Index = lent.Count;
        lent.Add(b);
        var box = s.Box;
        if (s.Huge)
        {
            b.Window = WindowAt(box, truck);
            float wx = MathF.Min(box.HalfExtents.X, WindowSize / 2), wz = MathF.Min(box.HalfExtents.Z, WindowSize / 2);
            box = box with { Center = box.Center + box.AxisX * b.Window.X + box.AxisZ * b.Window.Y, HalfExtents = new Vector3(wx, box.HalfExtents.Y, wz) };
        }
        SetBody(b, box);
    }

    /// <summary>
    /// The middle, in the box's own frame, of the square piece of a huge box around a truck: the box's whole height,
    /// never past its own edges.
    /// </summary>
    static Vector2 WindowAt(in OrientedBox box, Vector3 truck)
    {
        var d = truck - box.Center;
        var h = box.HalfExtents;
        float wx = MathF.Min(h.X, WindowSize / 2), wz = MathF.Min(h.Z, WindowSize / 2);
        return new Vector2(Math.Clamp(Vector3.Dot(d, box.AxisX), -h.X + wx, h.X - wx), Math.Clamp(Vector3.Dot(d, box.AxisZ), -h.Z + wz, h.Z - wz));
    }

    /// <summary>Whether a truck still stands well inside the piece of a huge box lent to it.</summary>
    static bool WindowHolds(Lent b, Vector3 truck)
    {
        var d = WindowAt(b.Owner!.Box, truck) - b.Window;
        return MathF.Abs(d.X) < WindowSize / 4 && MathF.Abs(d.Y) < WindowSize / 4;
    }

    void GiveBack(StaticBox s)
    {
        var b = s.Body;
        if (b is null) return;
        s.Body = null;
        b.Owner = null;
        var last = lent[^1];
        lent[b.Index] = last;
        last.Index = b.Index;
        lent.RemoveAt(lent.Count - 1);
        Park(b);
        spareBodies.Push(b);
    }

    Lent NewBody()
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        body.Restitution = 0f;
        var shape = new BoxShape(1f);
        body.AddShape(shape);
        var b = new Lent { Body = body, Shape = shape, Size = Vector3.One };
        Park(b);
        return b;
    }

    /// <summary>A body not lent waits far below the world, apart from every other, as a small box.</summary>
    void Park(Lent b)
    {
        if (b.Size != Vector3.One) { b.Shape.Size = JVector.One; b.Size = Vector3.One; }
        b.Body.Position = new JVector(10f * (parkedCount++ % 100000), -10000f, 0);
        b.Body.SetActivationState(false);
        boundsChanged = true;
    }

    void SetBody(Lent b, in OrientedBox box)
    {
        var size = box.HalfExtents * 2;
        if (Vector3.DistanceSquared(size, b.Size) > 1e-8f)
        {
            b.Shape.Size = size;
            b.Size = size;
        }
        var basis = new Matrix4x4(
            box.AxisX.X, box.AxisX.Y, box.AxisX.Z, 0,
            box.AxisY.X, box.AxisY.Y, box.AxisY.Z, 0,
            box.AxisZ.X, box.AxisZ.Y, box.AxisZ.Z, 0,
            0, 0, 0, 1);
        b.Body.Orientation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        b.Body.Position = box.Center;
        // Asleep, so a step neither integrates it nor refreshes its place in the broad phase.
        b.Body.SetActivationState(false);
        boundsChanged = true;
    }
}

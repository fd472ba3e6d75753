using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Game.Gameplay;

/// <summary>Finds the one truck of a set that the level shows.</summary>
static class ShownTruck
{
    public static GameObject? Of(GameObject[] trucks)
    {
        for (int i = 0; i < trucks.Length; i++) if (trucks[i] is { ActiveInHierarchy: true } t) return t;
        return null;
    }
}

/// <summary>
/// A 3D arrow that floats over the shown truck's cab and points the way to the first of its targets that the
/// level shows; with no target left it hides its model.
/// </summary>
public sealed class GuideArrow : Behaviour
{
    public GameObject[] trucks = Array.Empty<GameObject>();
    public GameObject[] targets = Array.Empty<GameObject>();
    public float height = 5.2f;
    /// <summary>How far ahead of the truck it floats.</summary>
    public float ahead = 4f;
    /// <summary>The child that draws the arrow.</summary>
    public MeshRenderer model = null!;
    float yaw;
    bool placed;

    protected override void OnEnable() => placed = false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        var truck = ShownTruck.Of(trucks);
        GameObject? target = null;
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] is { ActiveInHierarchy: true, IsDestroyed: false, DestroyPending: false } t) { target = t; break; }
        model.enabled = truck is not null && target is not null;
        if (truck is null || target is null) return;

        var to = target.Position - truck.Position;
        to.Y = 0;
        float want = to.LengthSquared() > 0.01f ? MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg : yaw;
        float t01 = placed ? MathUtil.Damp(8f, Time.deltaTime) : 1f;
        yaw += DeltaAngle(yaw, want) * t01;
        placed = true;
        float bob = MathF.Sin(Time.time * 3f) * 0.25f;
        gameObject.Position = truck.Position + truck.Forward * ahead + new Vector3(0, height + bob, 0);
        gameObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}

/// <summary>Bobs its object up and down and turns it slowly: markers and floating signs.</summary>
public sealed class Hover : Behaviour
{
    public float amplitude = 0.35f;
    public float spin = 60f;
    Vector3 home;
    bool homed;

    protected override void OnEnable()
    {
        if (!homed) { home = gameObject.LocalPosition; homed = true; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        gameObject.LocalPosition = home + new Vector3(0, MathF.Sin(Time.time * 2.4f) * amplitude, 0);
        if (spin != 0) gameObject.RotateAroundUp(spin * Time.deltaTime);
    }
}

/// <summary>Moves its object to the first of its anchors that the level shows: one object serving several levels.</summary>
public sealed class AnchorFollower : Behaviour
{
    public GameObject[] anchors = Array.Empty<GameObject>();
    /// <summary>Goes when the level hides its anchor (a marker that belongs to what stands there).</summary>
    public bool goesWithAnchor;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate()
    {
        if (!Follow() && goesWithAnchor) gameObject.SetActive(false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Follow()
    {
        for (int i = 0; i < anchors.Length; i++)
            if (anchors[i] is { ActiveInHierarchy: true } a)
            {
                if (gameObject.Position != a.Position) gameObject.Position = a.Position;
                if (gameObject.Rotation != a.Rotation) gameObject.Rotation = a.Rotation;
                return true;
            }
        return false;
    }
}

/// <summary>Keeps its object (a load of animals) on the back of the shown truck, swaying as the truck moves.</summary>
public sealed class CargoRide : Behaviour
{
    public GameObject[] trucks = Array.Empty<GameObject>();
    public Vector3 offset = new(0, 2.2f, -1.4f);
    LoadSwing swing;

    /// <summary>How far the load leans now (radians: pitch, roll).</summary>
    public Vector2 Lean => swing.Lean;

    protected override void OnEnable() => swing.Reset();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        var truck = ShownTruck.Of(trucks);
        if (truck is null) return;
        gameObject.Position = Vector3.Transform(offset, truck.LocalToWorld);
        gameObject.Rotation = truck.Rotation * swing.Step(truck, Time.deltaTime, Time.time);
    }
}

/// <summary>On a load that is a child of its truck: the animals sway as the truck brakes, speeds up and turns.</summary>
public sealed class LoadSway : Behaviour
{
    LoadSwing swing;

    public Vector2 Lean => swing.Lean;

    protected override void OnEnable() => swing.Reset();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        if (gameObject.Parent is not { } truck) return;
        gameObject.LocalRotation = swing.Step(truck, Time.deltaTime, Time.time);
    }
}

/// <summary>
/// A load's lean on a spring: it leans back as the truck speeds up, forward under the brakes and out of a bend,
/// and rocks a little with the road at speed.
/// </summary>
struct LoadSwing
{
    Vector3 lastPos, lastVel;
    int seen;
    float pitch, pitchRate, roll, rollRate;

    public readonly Vector2 Lean => new(pitch, roll);

    public void Reset() => this = default;

    public Quaternion Step(GameObject truck, float dt, float time)
    {
        if (dt <= 0) return Quaternion.CreateFromYawPitchRoll(0, pitch, roll);
        var pos = truck.Position;
        var vel = seen > 0 ? (pos - lastPos) / dt : Vector3.Zero;
        var acc = seen > 1 ? (vel - lastVel) / dt : Vector3.Zero;
        lastPos = pos;
        lastVel = vel;
        if (seen < 2) seen++;
        // A teleport behind the black panel is no acceleration.
        if (acc.LengthSquared() > 900f) acc = Vector3.Zero;
        float along = Vector3.Dot(acc, truck.Forward);
        float across = Vector3.Dot(acc, truck.Right);
        float speed = MathF.Min(1f, new Vector2(vel.X, vel.Z).Length() / 12f);
        float wantPitch = Math.Clamp(-along * 0.012f, -0.1f, 0.1f) + MathF.Sin(time * 5.3f) * 0.012f * speed;
        float wantRoll = Math.Clamp(across * 0.015f, -0.12f, 0.12f) + MathF.Sin(time * 3.7f + 1f) * 0.02f * speed;
        // Stiff enough to follow within a second, soft enough to overshoot a little.
        pitchRate += ((wantPitch - pitch) * 45f - pitchRate * 7f) * dt;
        rollRate += ((wantRoll - roll) * 45f - rollRate * 7f) * dt;
        pitch += pitchRate * dt;
        roll += rollRate * dt;
        return Quaternion.CreateFromYawPitchRoll(0, pitch, roll);
    }
}

/// <summary>
/// A burst of coloured pieces (its children) that flies up around the shown truck and flutters down, each time
/// the object is shown.
/// </summary>
public sealed class Confetti : Behaviour
{
    public GameObject[] trucks = Array.Empty<GameObject>();
    /// <summary>Upward launch speed, m/s; high bursts make fireworks, low ones a fountain.</summary>
    public float launch = 11f;
    public float spread = 5f;
    public float height = 2f;
    public float seconds = 4.5f;
    Vector3[] velocity = Array.Empty<Vector3>();
    Vector3[] spinAxis = Array.Empty<Vector3>();
    float age;

    protected override void OnEnable()
    {
        int n = gameObject.ChildCount;
        if (velocity.Length != n) { velocity = new Vector3[n]; spinAxis = new Vector3[n]; }
        var truck = ShownTruck.Of(trucks);
        if (truck is not null) gameObject.Position = truck.Position + new Vector3(0, height, 0);
        var rng = new Random(1234 + n);
        for (int i = 0; i < n; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = spread * (0.3f + 0.7f * (float)rng.NextDouble());
            velocity[i] = new Vector3(MathF.Cos(a) * r, launch * (0.6f + 0.5f * (float)rng.NextDouble()), MathF.Sin(a) * r);
            spinAxis[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble(), (float)rng.NextDouble() - 0.5f) + new Vector3(0.01f, 0, 0));
            var c = gameObject.GetChild(i);
            c.LocalPosition = Vector3.Zero;
            c.SetActive(true);
        }
        age = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        for (int i = 0; i < velocity.Length; i++)
        {
            var c = gameObject.GetChild(i);
            if (!c.ActiveSelf) continue;
            // Light pieces: gravity, strong air drag, and a flutter from side to side.
            velocity[i] += new Vector3(MathF.Sin(age * 6f + i) * 2f, -9.8f, MathF.Cos(age * 5f + i) * 2f) * dt;
            velocity[i] *= 1f - MathF.Min(1f, 1.6f * dt);
            c.LocalPosition += velocity[i] * dt;
            c.LocalRotation = Quaternion.Normalize(c.LocalRotation * Quaternion.CreateFromAxisAngle(spinAxis[i], 9f * dt));
            if (age > seconds || c.Position.Y < 0.05f) c.SetActive(false);
        }
    }
}

/// <summary>Closes the panel it sits on (the instruction cards' OK button).</summary>
public sealed class PanelCloser : Behaviour
{
    public void close() => gameObject.SetActive(false);
}

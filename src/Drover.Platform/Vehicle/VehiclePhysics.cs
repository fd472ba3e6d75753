using System.Numerics;
using Drover.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Vehicle;

/// <summary>
/// One truck in the vehicle world: a box chassis on raycast wheels with spring and damper suspension,
/// anti-roll bars, an engine with a torque curve and an automatic gearbox, brakes, and tyres with a friction
/// circle. The game's drag (Rigidbody.drag) is applied here as a decay rate of the horizontal speed.
/// </summary>
sealed class VehiclePhysics
{
    const float RayHeadroom = 0.3f;
    const float Gravity = 9.81f;

    readonly VehicleController owner;
    RigidBody? body;
    VehicleWorld? world;
    int teleportSeen;
    float massSeen;
    float inverseMass;
    // The chassis's inverse inertia in its own frame (pitch, yaw, roll).
    Vector3 inverseInertia = Vector3.One;
    Vector3 written;
    Vector3 writtenAngular;
    Vector3 comLocal;
    Vector3 boxCenter;
    Vector3 boxSize;
    Wheel[] wheels = Array.Empty<Wheel>();
    float wheelBase = 4f;
    float shiftTimer;
    float switchTimer;
    float upsideDownTimer;
    // The placement after the last two steps, to draw frames in between.
    Vector3 prevPosition, lastPosition;
    Quaternion prevRotation = Quaternion.Identity, lastRotation = Quaternion.Identity;

    internal struct Wheel
    {
        public Vector3 Hub;
        public float Radius;
        public bool Steered;
        public bool Driven;
        public int Opposite;
        // Results of the last step, for the next step and for the visuals.
        public bool Grounded;
        public float Compression;
        public float Offset;
        public float AngularSpeed;
        public float Load;
        public Vector3 Contact;
        public Vector3 Normal;
    }

    public VehiclePhysics(VehicleController owner) => this.owner = owner;

    public bool HasBody => body is not null;
    public ReadOnlySpan<Wheel> Wheels => wheels;
    public int GroundedWheels { get; private set; }
    /// <summary>Wheel angle of the steered wheels, degrees (positive: right).</summary>
    public float SteerAngle { get; private set; }
    public float SteerState { get; private set; }
    /// <summary>Speed along the truck's heading, m/s (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }
    public float Rpm { get; private set; }
    public int Gear { get; private set; } = 1;
    public Vector3 Up { get; private set; } = Vector3.UnitY;

    public void Release()
    {
        if (world is not null && !world.World.IsDisposed)
        {
            if (body is not null) world.World.Remove(body);
            if (ready is not null) world.World.Remove(ready);
        }
        body = null;
        ready = null;
        world = null;
    }

    // A body made ahead with its chassis shape and parked out of the way, for the truck's first step.
    RigidBody? ready;
    BoxShape? readyBox;
    TransformedShape? readyShape;

    /// <summary>
    /// Makes the truck's body ahead, as its level opens: a truck first shown once the level plays (at the end of an
    /// opening) made it in the step it appeared, allocating in a level already shown. The first step sets it up.
    /// </summary>
    internal void Prepare(VehicleWorld vw)
    {
        if (body is not null || ready is not null || (world is not null && world != vw)) return;
        world = vw;
        ready = vw.World.CreateRigidBody();
        readyBox = new BoxShape(1f);
        readyShape = new TransformedShape(readyBox, JVector.Zero);
        ready.AddShape(readyShape);
        SetUpBody(ready);
        ready.Position = new JVector(0, -20000f, 0);
        ready.SetActivationState(false);
        int n = owner.wheels.Length == 0 ? 4 : owner.wheels.Length;
        if (wheels.Length != n) wheels = new Wheel[n];
    }

    // ----- set-up -----

    void Create(VehicleWorld vw)
    {
        var rb = owner.Body;
        var tuning = owner.tuning;
        SetUpWheels();
        var col = owner.gameObject.GetComponent<BoxCollider>();
        if (col is not null && !col.isTrigger)
        {
            boxCenter = col.center;
            boxSize = col.size;
        }
        else
        {
            boxCenter = new Vector3(0, 1.5f, 0);
            boxSize = new Vector3(2.4f, 2f, 6.5f);
        }
        // The chassis box stays clear of the wheels: they meet the road by their rays alone.
        float top = boxCenter.Y + boxSize.Y / 2;
        float bottom = MathF.Max(boxCenter.Y - boxSize.Y / 2, owner.wheelRadius + 0.2f);
        if (top - bottom < 0.3f) top = bottom + 0.3f;
        boxCenter.Y = (top + bottom) / 2;
        boxSize.Y = top - bottom;
        float zMid = 0;
        for (int i = 0; i < wheels.Length; i++) zMid += wheels[i].Hub.Z;
        if (wheels.Length > 0) zMid /= wheels.Length;
        comLocal = new Vector3(0, tuning.centreOfMassHeight, zMid);

        if (ready is not null && world == vw)
        {
            body = ready;
            ready = null;
            readyBox!.Size = new JVector(boxSize.X, boxSize.Y, boxSize.Z);
            readyShape!.Translation = boxCenter - comLocal;
            body.SetActivationState(true);
        }
        else
        {
            body = vw.World.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(boxSize.X, boxSize.Y, boxSize.Z), boxCenter - comLocal));
            SetUpBody(body);
        }
        world = vw;
        SetMass(rb.mass);
        teleportSeen = rb.TeleportVersion - 1;
    }

    /// <summary>What every truck's body is, whatever its size.</summary>
    static void SetUpBody(RigidBody body)
    {
        // Never asleep: only scenery sleeps, so the steps skip it.
        body.DeactivationTime = TimeSpan.MaxValue;
        body.Friction = 0.25f;
        body.Restitution = 0f;
        body.Damping = (0f, 0f);
        body.EnableGyroscopicForces = false;
        body.EnableCcd = true;
        // Gravity goes in with the wheel impulses, so that a truck at rest balances to exactly no motion.
        body.AffectedByGravity = false;
    }

    void SetMass(float mass)
    {
        mass = MathF.Max(mass, 1f);
        massSeen = owner.Body.mass;
        inverseMass = 1f / mass;
        // Box inertia of the chassis, a little heavier in roll so that the truck settles rather than rocks.
        float w = boxSize.X, h = boxSize.Y, l = boxSize.Z;
        float ix = mass * (h * h + l * l) / 12f;
        float iy = mass * (w * w + l * l) / 12f;
        float iz = mass * (w * w + h * h) / 12f * 1.6f;
        body!.SetMassInertia(JSymmetricMatrix.CreateScale(ix, iy, iz), mass);
        inverseInertia = new Vector3(1f / ix, 1f / iy, 1f / iz);
    }

    void SetUpWheels()
    {
        var list = owner.wheels;
        var root = owner.gameObject;
        if (list.Length == 0)
        {
            // No wheel objects: four wheels at the corners of the collider's footprint.
            var col = root.GetComponent<BoxCollider>();
            var c = col?.center ?? Vector3.Zero;
            var s = col?.size ?? new Vector3(2.4f, 2f, 6f);
            float r = owner.wheelRadius;
            if (wheels.Length != 4) wheels = new Wheel[4];
            for (int i = 0; i < 4; i++)
            {
                float x = (i % 2 == 0 ? -1 : 1) * s.X * 0.42f;
                float z = c.Z + (i < 2 ? 1 : -1) * s.Z * 0.36f;
                wheels[i] = new Wheel { Hub = new Vector3(x, r, z), Radius = r };
            }
        }
        else
        {
            if (wheels.Length != list.Length) wheels = new Wheel[list.Length];
            Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
            for (int i = 0; i < list.Length; i++)
            {
                var hub = list[i].Parent == root ? owner.WheelRest(i) : Vector3.Transform(list[i].Position, toRoot);
                wheels[i] = new Wheel { Hub = hub, Radius = owner.wheelRadius };
            }
        }
        float front = float.MinValue, rear = float.MaxValue;
        for (int i = 0; i < wheels.Length; i++) front = MathF.Max(front, wheels[i].Hub.Z);
        for (int i = 0; i < wheels.Length; i++) rear = MathF.Min(rear, wheels[i].Hub.Z);
        wheelBase = wheels.Length > 0 ? MathF.Max(1f, front - rear) : 4f;
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].Steered = wheels[i].Hub.Z > front - 0.3f;
            wheels[i].Driven = !wheels[i].Steered || owner.tuning.allWheelDrive;
            wheels[i].Opposite = -1;
            for (int j = 0; j < wheels.Length; j++)
                if (j != i && MathF.Abs(wheels[j].Hub.Z - wheels[i].Hub.Z) < 0.2f && MathF.Sign(wheels[j].Hub.X) != MathF.Sign(wheels[i].Hub.X))
                    wheels[i].Opposite = j;
        }
    }

    // ----- the step -----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BeforeStep(VehicleWorld vw, float dt)
    {
        if (!owner.IsLive) return;
        if (body is null) Create(vw);
        var rb = owner.Body;
        var b = body!;

        if (rb.mass != massSeen) SetMass(rb.mass);
        if (rb.TeleportVersion != teleportSeen) Teleport();
        else
        {
            // A script that set the body's velocity itself wins over the simulation.
            if (rb.velocity != written) b.Velocity = rb.velocity;
            if (rb.angularVelocity != writtenAngular) b.AngularVelocity = rb.angularVelocity;
        }

        if (rb.isKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        if (b.MotionType != MotionType.Dynamic) b.MotionType = MotionType.Dynamic;

        Drive(vw, b, rb, dt);
    }

    void Teleport()
    {
        var rb = owner.Body;
        var b = body!;
        var go = owner.gameObject;
        var rot = go.Rotation;
        b.Orientation = rot;
        b.Position = go.Position + Vector3.Transform(comLocal, rot);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        written = Vector3.Zero;
        writtenAngular = Vector3.Zero;
        teleportSeen = rb.TeleportVersion;
        prevPosition = lastPosition = go.Position;
        prevRotation = lastRotation = rot;
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].AngularSpeed = 0;
            wheels[i].Grounded = false;
        }
        shiftTimer = 0;
        switchTimer = 0;
        upsideDownTimer = 0;
        SteerState = 0;
        SteerAngle = 0;
        ForwardSpeed = 0;
        if (Gear < 0) Gear = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Drive(VehicleWorld vw, RigidBody b, Rigidbody rb, float dt)
    {
        var t = owner.tuning;
        float mass = MathF.Max(rb.mass, 1f);
        Quaternion rot = b.Orientation;
        Vector3 com = b.Position;
        Vector3 v = b.Velocity;
        Vector3 w = b.AngularVelocity;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Up = up;

        owner.ReadControls(out float gas, out float brake, out float handbrake, out float steerInput);

        // Heading speed in the ground plane.
        var flatFwd = new Vector3(fwd.X, 0, fwd.Z);
        flatFwd = flatFwd.LengthSquared() > 1e-6f ? Vector3.Normalize(flatFwd) : Vector3.UnitZ;
        float speed = Vector3.Dot(v, flatFwd);
        ForwardSpeed = speed;

        // Steering: follows the input at a limited rate; with speed the lock shrinks to what gives a bend the
        // tyres hold, so that a full lock at any speed is a clean bend rather than a slide.
        float rate = MathF.Abs(steerInput) < MathF.Abs(SteerState) || MathF.Sign(steerInput) != MathF.Sign(SteerState) ? t.steerCentreRate : t.steerTurnRate;
        SteerState = MathUtil.MoveTowards(SteerState, Math.Clamp(steerInput, -1f, 1f), rate * dt);
        float lockDeg = t.maxSteerLow;
        if (speed * speed > 1e-3f) lockDeg = Math.Clamp(MathF.Atan(wheelBase * t.lockLateralAccel / (speed * speed)) * MathUtil.Rad2Deg, t.maxSteerHigh, t.maxSteerLow);
        SteerAngle = SteerState * lockDeg;

        // Gearbox: brake held at a standstill selects reverse, gas held at a standstill selects drive.
        bool wantReverse = Gear > 0 && brake > 0.1f && gas < 0.1f && handbrake < 0.1f && speed < 0.8f;
        bool wantForward = Gear < 0 && gas > 0.1f && brake < 0.1f && speed > -0.8f;
        if (wantReverse || wantForward)
        {
            switchTimer += dt;
            if (switchTimer >= 0.2f)
            {
                Gear = wantReverse ? -1 : 1;
                switchTimer = 0;
                shiftTimer = 0;
            }
        }
        else switchTimer = 0;

        float accel = Gear > 0 ? gas : brake;
        // A heavy drag is the game stopping the truck: the engine gives way to it, so no gas held by the
        // player keeps it crawling (full pull up to drag 2, none from drag 10).
        accel *= MathUtil.Clamp01((10f - rb.drag) / 8f);
        float footBrake = Gear > 0 ? brake : gas;
        float brakePedal = MathF.Max(footBrake, handbrake);
        if (wantReverse || wantForward) accel = 0;

        float radius = MathF.Max(0.05f, wheels.Length > 0 ? wheels[0].Radius : owner.wheelRadius);
        float ratio = Gear > 0 ? t.gearRatios[Math.Clamp(Gear - 1, 0, t.gearRatios.Length - 1)] : t.reverseRatio;
        float wheelRpm = MathF.Abs(speed) / radius * 60f / MathF.Tau;
        float rpmFromWheels = wheelRpm * ratio * t.finalDrive;

        if (shiftTimer > 0) shiftTimer -= dt;
        else if (Gear > 0)
        {
            if (rpmFromWheels > t.upshiftRpm && Gear < t.gearRatios.Length && accel > 0.05f)
            {
                Gear++;
                shiftTimer = t.shiftTime;
            }
            else if (rpmFromWheels < t.downshiftRpm && Gear > 1)
            {
                Gear--;
                shiftTimer = t.shiftTime * 0.5f;
            }
            ratio = t.gearRatios[Gear - 1];
            rpmFromWheels = wheelRpm * ratio * t.finalDrive;
        }

        // The clutch slips in the lowest gears, so the engine can pull away from rest.
        float rpm = rpmFromWheels;
        if (Gear == 1 || Gear < 0) rpm = MathF.Max(rpm, t.idleRpm + accel * (t.launchRpm - t.idleRpm));
        rpm = Math.Clamp(rpm, t.idleRpm, t.maxRpm);
        Rpm = rpm;

        float driveForce = 0;
        if (shiftTimer <= 0 && accel > 0)
        {
            float limit = Gear > 0 ? t.topSpeed : t.topReverseSpeed;
            float fade = MathUtil.Clamp01((limit - MathF.Abs(speed)) / 2f);
            driveForce = t.TorqueAt(rpm) * accel * fade * ratio * t.finalDrive * t.drivetrainEfficiency / radius;
            if (Gear < 0) driveForce = -driveForce;
        }

        // Suspension: every ray first, from one shared state.
        float perWheelMass = mass / MathF.Max(1, wheels.Length);
        float omega = MathF.Tau * t.suspensionHz;
        float k = perWheelMass * omega * omega;
        float droop = Gravity / (omega * omega);
        float c = 2f * t.suspensionDamping * MathF.Sqrt(k * perWheelMass);
        float travel = droop + t.bumpTravel;
        int grounded = 0;
        int driven = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var wh = ref wheels[i];
            var origin = com + Vector3.Transform(wh.Hub - comLocal, rot) + up * (t.bumpTravel + RayHeadroom);
            float reach = RayHeadroom + travel + wh.Radius;
            if (vw.RayCast(origin, -up, reach, out var normal, out float dist) && normal.Y > 0.35f)
            {
                wh.Grounded = true;
                wh.Compression = travel + wh.Radius - (dist - RayHeadroom);
                wh.Contact = origin - up * dist;
                wh.Normal = Vector3.Normalize(normal);
                grounded++;
                if (wh.Driven) driven++;
            }
            else
            {
                wh.Grounded = false;
                wh.Compression = 0;
            }
            wh.Offset = MathF.Min(wh.Compression, travel) - droop;
        }
        GroundedWheels = grounded;

        for (int i = 0; i < wheels.Length; i++)
        {
            ref var wh = ref wheels[i];
            if (!wh.Grounded) { wh.Load = 0; continue; }
            float x = wh.Compression;
            float f = k * x;
            if (x > travel) f += 6f * k * (x - travel);
            if (wh.Opposite >= 0) f += t.antiRoll * k * (x - wheels[wh.Opposite].Compression);
            var pv = v + Vector3.Cross(w, wh.Contact - com);
            f -= c * Vector3.Dot(pv, up);
            wh.Load = MathF.Max(0, f);
        }

        // Tyres: forces from the same state, then every impulse at once.
        Span<Vector3> impulses = stackalloc Vector3[wheels.Length];
        Span<Vector3> points = stackalloc Vector3[wheels.Length];
        bool holding = accel < 0.05f && MathF.Abs(speed) < 1.0f;
        // The tyres answer the motion this step's gravity is about to add too; otherwise a truck parked on a
        // slope would creep down it a little every step.
        var vt = v - new Vector3(0, Gravity * dt, 0);
        float share = grounded > 0 ? mass / grounded : mass;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var wh = ref wheels[i];
            impulses[i] = Vector3.Zero;
            points[i] = wh.Contact;
            if (!wh.Grounded)
            {
                wh.AngularSpeed *= MathF.Exp(-1.5f * dt);
                continue;
            }
            var n = wh.Normal;
            var heading = fwd;
            if (wh.Steered) heading = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad));
            var wf = heading - n * Vector3.Dot(heading, n);
            wf = wf.LengthSquared() > 1e-8f ? Vector3.Normalize(wf) : fwd;
            var ws = Vector3.Cross(n, wf);
            var pv = vt + Vector3.Cross(w, wh.Contact - com);
            float vLong = Vector3.Dot(pv, wf);
            float vLat = Vector3.Dot(pv, ws);
            wh.AngularSpeed = vLong / wh.Radius;

            float cancel = share / dt;
            float fLat = -vLat * cancel * t.lateralStiffness;
            float fLong = wh.Driven && driven > 0 ? driveForce / driven : 0;
            // The Space brake bites hardest at the back: braked with it in a bend, the rear lets go first.
            float wheelBrake = wh.Steered ? MathF.Max(footBrake, handbrake * t.handbrakeFront) : brakePedal;
            float resist = wheelBrake * t.brakeDeceleration * share;
            if (accel < 0.05f) resist += t.coastDeceleration * share;
            if (holding) resist = MathF.Max(resist, Gravity * share);
            fLong -= MathF.Sign(vLong) * MathF.Min(resist, MathF.Abs(vLong) * cancel);

            float limit = t.grip * wh.Load;
            float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
            if (total > limit && total > 0)
            {
                float s = limit / total;
                fLong *= s;
                fLat *= s;
            }
            // Tyre forces act nearer the centre of mass than the road, which keeps a heavy truck on its wheels.
            float lever = Vector3.Dot(com - wh.Contact, up);
            points[i] = wh.Contact + up * (lever * (1f - t.rollMomentShare));
            impulses[i] = (wf * fLong + ws * fLat) * dt;
        }
        // Every impulse at once, as the engine applies one (straight into the velocities), without waking anything.
        ref var d = ref b.Data;
        var ii = (JMatrix)d.InverseInertiaWorld;
        var invI = new Matrix4x4(ii.M11, ii.M12, ii.M13, 0, ii.M21, ii.M22, ii.M23, 0, ii.M31, ii.M32, ii.M33, 0, 0, 0, 0, 1);
        Vector3 nv = v, nw = w;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var wh = ref wheels[i];
            if (wh.Load > 0) Impulse(up * (wh.Load * dt), wh.Contact - com, inverseMass, invI, ref nv, ref nw);
            if (impulses[i] != Vector3.Zero) Impulse(impulses[i], points[i] - com, inverseMass, invI, ref nv, ref nw);
        }
        nv += new Vector3(0, -Gravity * mass * dt, 0) * inverseMass;
        d.Velocity = nv;
        d.AngularVelocity = nw;

        if (holding && grounded > 0) Hold(b, mass, dt);

        ApplyDrag(b, rb, dt);
        KeepUpright(b, up, dt);
    }

    /// <summary>
    /// Stopped with no gas, the tyres hold the truck where it stands, within their grip: whatever motion along
    /// the ground is left after this step's forces goes, also where the wheels stand on different slopes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Hold(RigidBody b, float mass, float dt)
    {
        var n = Vector3.Zero;
        float load = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (!wheels[i].Grounded) continue;
            n += wheels[i].Normal;
            load += wheels[i].Load;
        }
        if (n.LengthSquared() < 1e-6f) return;
        n = Vector3.Normalize(n);
        Vector3 v = b.Velocity;
        var along = v - n * Vector3.Dot(v, n);
        float len = along.Length();
        if (len > 1e-7f)
        {
            float most = owner.tuning.grip * load * dt / mass;
            b.Data.Velocity = v - along * MathF.Min(1f, most / len);
        }
        Vector3 w = b.AngularVelocity;
        b.Data.AngularVelocity = w - n * Vector3.Dot(w, n);
    }

    /// <summary>The game's drag: horizontal speed decays at the drag's rate per second (and spin with it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ApplyDrag(RigidBody b, Rigidbody rb, float dt)
    {
        float decay = MathF.Exp(-MathF.Max(0, rb.drag) * dt);
        Vector3 v = b.Velocity;
        b.Data.Velocity = new Vector3(v.X * decay, v.Y, v.Z * decay);
        Vector3 w = b.AngularVelocity;
        float spin = MathF.Exp(-MathF.Max(0, rb.angularDrag) * dt);
        float yaw = decay * spin;
        b.Data.AngularVelocity = new Vector3(w.X * spin, w.Y * yaw, w.Z * spin);
    }

    /// <summary>A truck left on its side or roof for a few seconds is set back on its wheels where it lies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void KeepUpright(RigidBody b, Vector3 up, float dt)
    {
        Vector3 v = b.Velocity;
        if (up.Y > 0.35f || v.Length() > 2f)
        {
            upsideDownTimer = 0;
            return;
        }
        upsideDownTimer += dt;
        if (upsideDownTimer < 3f) return;
        upsideDownTimer = 0;
        Quaternion rot = b.Orientation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        b.Orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        b.Position = (Vector3)b.Position + new Vector3(0, 1.5f, 0);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }

    // ----- steps without the physics world -----

    // Room kept around the chassis beyond its motion in a step: boxes nearer than this are tested for contact.
    const float ContactMargin = 0.15f;

    /// <summary>The chassis as it stands, grown by how far any point of it can move in this step and a margin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool ChassisReach(float dt, out OrientedBox box)
    {
        box = default;
        if (body is null || !owner.IsLive) return false;
        ref var d = ref body.Data;
        Quaternion rot = d.Orientation;
        Vector3 com = d.Position;
        Vector3 v = d.Velocity;
        Vector3 w = d.AngularVelocity;
        var half = boxSize / 2;
        var offset = boxCenter - comLocal;
        float radius = (MathF.Abs(offset.X) + half.X) + (MathF.Abs(offset.Y) + half.Y) + (MathF.Abs(offset.Z) + half.Z);
        float grow = (v.Length() + w.Length() * radius) * dt + ContactMargin;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        box = new OrientedBox(com + Vector3.Transform(offset, rot),
            new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33),
            half + new Vector3(grow));
        return true;
    }

    /// <summary>
    /// The move the engine's world makes for a chassis that touches nothing: it keeps its velocities and moves by
    /// them in two sub-steps, and its inertia turns with it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void FreeStep(float dt)
    {
        if (body is null || !owner.IsLive || body.MotionType != MotionType.Dynamic) return;
        ref var d = ref body.Data;
        JVector v = d.Velocity;
        JVector w = d.AngularVelocity;
        // Slower than a micrometre (or a microradian) a second is what is left of a truck balanced at rest: it
        // stands, to the last bit, so nothing under it hears of a move.
        if (((Vector3)v).LengthSquared() > 1e-12f) { d.Position += v * dt; boundsStale = true; }
        if (((Vector3)w).LengthSquared() <= 1e-12f) return;
        boundsStale = true;
        // Two sub-steps of the same spin, as the world takes them.
        float h = dt / 2;
        var q = MathHelper.RotationQuaternion(w, h);
        d.Orientation = JQuaternion.Normalize(q * d.Orientation);
        d.Orientation = JQuaternion.Normalize(q * d.Orientation);
        var r = JMatrix.CreateFromQuaternion(d.Orientation);
        var invI = body.InverseInertia;
        d.InverseInertiaWorld = JSymmetricMatrix.Transform(invI, r);
    }

    bool boundsStale;

    // ----- contacts of our own, against the scenery boxes -----

    struct Contact
    {
        public Vector3 R, N, T1, T2;
        public float Target, Kn, Kt1, Kt2, Ln, Lt1, Lt2;
    }


    // Scenery is met with little friction, so that a truck brushing a wall or a fence slides along it.
    const float Friction = 0.3f;
    const float SpeculativeMargin = 0.02f;
    const float Slop = 0.005f;
    const float PushOut = 0.2f;
    const int Iterations = 10;
    // Scenery resists the truck's roll and pitch this much less than its turning: a knock turns it, never tips it.
    const float TipShare = 0.2f;
    // Radius of the chassis's rounded corners seen from above (at most this share of its half width).
    const float CornerRadius = 0.6f;
    readonly List<OrientedBox> near = new(16);
    readonly List<Knockable?> nearKnockable = new(16);
    Contact[] contacts = new Contact[64];
    int contactCount;

    /// <summary>
    /// One step of a truck that meets no other truck: against the scenery boxes within its reach the chassis gets
    /// contacts (its corners and edges in or heading into a box, a box's corners in or heading into the chassis)
    /// that an impulse solver keeps from closing, with friction; then it moves by its velocities. With nothing in
    /// reach it simply moves on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void OwnStep(VehicleWorld vw, float dt)
    {
        if (body is null || !owner.IsLive || body.MotionType != MotionType.Dynamic) return;
        if (!ChassisReach(dt, out var reach)) return;
        vw.NearBoxes(reach, near, nearKnockable);
        if (near.Count > 0) Solve(dt);
        FreeStep(dt);
    }

    /// <summary>Whether a point lies inside any near box but one: a face there is a seam between boxes, not an outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool InsideOther(int except, Vector3 p)
    {
        for (int i = 0; i < near.Count; i++)
            if (i != except && near[i].Contains(p)) return true;
        return false;
    }

    /// <summary>
    /// The way out of a box for a point inside it: by the nearest face that does not open into another box (so that
    /// boxes laid end to end, as fence runs are, meet the truck as one smooth side).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool WayOut(int index, Vector3 p, out Vector3 normal, out float depth)
    {
        var b = near[index];
        var d = p - b.Center;
        float x = Vector3.Dot(d, b.AxisX), y = Vector3.Dot(d, b.AxisY), z = Vector3.Dot(d, b.AxisZ);
        Span<float> depths = stackalloc float[3] { b.HalfExtents.X - MathF.Abs(x), b.HalfExtents.Y - MathF.Abs(y), b.HalfExtents.Z - MathF.Abs(z) };
        normal = Vector3.Zero;
        depth = 0;
        if (depths[0] < 0 || depths[1] < 0 || depths[2] < 0) return false;
        bool found = false;
        float best = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            if (depths[axis] >= best) continue;
            var n = axis == 0 ? (x >= 0 ? b.AxisX : -b.AxisX) : axis == 1 ? (y >= 0 ? b.AxisY : -b.AxisY) : (z >= 0 ? b.AxisZ : -b.AxisZ);
            if (near.Count > 1 && InsideOther(index, p + n * (depths[axis] + 0.02f))) continue;
            best = depths[axis];
            normal = n;
            depth = best;
            found = true;
        }
        return found;
    }

    /// <summary>A contact point of the chassis: its corners seen from above are rounded off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector3 ChassisPoint(in OrientedBox c, float r, int sx, int sy, int sz)
    {
        if (sx == 0 || sz == 0) return Corner(c, sx, sy, sz);
        const float diagonal = 0.70710678f;
        float x = c.HalfExtents.X - r + r * diagonal, z = c.HalfExtents.Z - r + r * diagonal;
        return c.Center + c.AxisX * (sx * x) + c.AxisY * (sy * c.HalfExtents.Y) + c.AxisZ * (sz * z);
    }

    /// <summary>
    /// Where a scenery box's corner lies against the chassis with its rounded corners: inside (the way out and how
    /// deep), near, or farther.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Where LocateInChassis(in OrientedBox c, float r, Vector3 p, float within, out Vector3 normal, out float depth)
    {
        var where = Locate(c, p, within, out normal, out depth);
        if (where != Where.Inside) return where;
        var d = p - c.Center;
        float x = Vector3.Dot(d, c.AxisX), z = Vector3.Dot(d, c.AxisZ);
        float ox = MathF.Abs(x) - (c.HalfExtents.X - r), oz = MathF.Abs(z) - (c.HalfExtents.Z - r);
        if (ox <= 0 || oz <= 0) return where;
        // In a rounded corner: out along its radius, or not in the chassis at all.
        float len = MathF.Sqrt(ox * ox + oz * oz);
        if (len >= r) return len - r > within ? Where.Far : Where.Near;
        normal = Vector3.Normalize(c.AxisX * (MathF.Sign(x) * ox) + c.AxisZ * (MathF.Sign(z) * oz));
        depth = r - len;
        return Where.Inside;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Solve(float dt)
    {
        ref var d = ref body!.Data;
        Quaternion rot = d.Orientation;
        Vector3 com = d.Position;
        Vector3 v = d.Velocity;
        Vector3 w = d.AngularVelocity;
        float invMass = inverseMass;
        // Against scenery the chassis turns freely about its upright but hardly rolls or pitches.
        var toLocal = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        var toWorld = Matrix4x4.CreateFromQuaternion(rot);
        var invI = toLocal * Matrix4x4.CreateScale(inverseInertia.X * TipShare, inverseInertia.Y, inverseInertia.Z * TipShare) * toWorld;
        var m = toWorld;
        var chassis = new OrientedBox(com + Vector3.Transform(boxCenter - comLocal, rot),
            new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), boxSize / 2);
        float r = MathF.Min(CornerRadius, boxSize.X * 0.3f);

        contactCount = 0;
        // How far any point of the chassis can move in this step, and then some: points farther from a box are left out.
        var offset = boxCenter - comLocal;
        var half = boxSize / 2;
        float radius = (MathF.Abs(offset.X) + half.X) + (MathF.Abs(offset.Y) + half.Y) + (MathF.Abs(offset.Z) + half.Z);
        // (A box's corner within that of the chassis stands a little farther out than any chassis point.)
        float reach = (v.Length() + w.Length() * (radius + 1f)) * dt + SpeculativeMargin;
        for (int b = 0; b < near.Count; b++)
        {
            var box = near[b];
            int first = contactCount;
            // The chassis's corners and the middles of its edges against the box.
            for (int sx = -1; sx <= 1; sx++)
                for (int sy = -1; sy <= 1; sy++)
                    for (int sz = -1; sz <= 1; sz++)
                    {
                        int zeros = (sx == 0 ? 1 : 0) + (sy == 0 ? 1 : 0) + (sz == 0 ? 1 : 0);
                        if (zeros > 1) continue;
                        var p = ChassisPoint(chassis, r, sx, sy, sz);
                        switch (Locate(box, p, reach, out var n, out float depth))
                        {
                            case Where.Inside:
                                if (WayOut(b, p, out n, out depth)) Add(p, n, -depth, com, invMass, invI, dt);
                                break;
                            case Where.Near:
                                if (Heading(box, p, v + Vector3.Cross(w, p - com), dt, out n, out float sep)) Add(p, n, sep, com, invMass, invI, dt);
                                break;
                        }
                    }
            // The box's corners against the chassis: the chassis is pushed away from them (a corner buried in a
            // neighbouring box is no corner of the scenery's outside).
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                    {
                        var q = Corner(box, sx, sy, sz);
                        var where = LocateInChassis(chassis, r, q, reach, out var n, out float depth);
                        if (where == Where.Far || (near.Count > 1 && InsideOther(b, q - (q - box.Center) * 0.01f))) continue;
                        if (where == Where.Inside) Add(q, -n, -depth, com, invMass, invI, dt);
                        else if (Heading(chassis, q, -(v + Vector3.Cross(w, q - com)), dt, out n, out float sep)) Add(q, -n, sep, com, invMass, invI, dt);
                    }
            if (nearKnockable[b] is { } k && contactCount > first) KnockIfHard(k, first, ref v, ref w, invMass, invI);
        }

        for (int it = 0; it < Iterations; it++)
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                if (c.Kn <= 0) continue;
                var pv = v + Vector3.Cross(w, c.R);
                float dl = (c.Target - Vector3.Dot(pv, c.N)) / c.Kn;
                float ln = MathF.Max(0, c.Ln + dl);
                dl = ln - c.Ln;
                c.Ln = ln;
                Impulse(c.N * dl, c.R, invMass, invI, ref v, ref w);

                float most = Friction * c.Ln;
                pv = v + Vector3.Cross(w, c.R);
                float l1 = Math.Clamp(c.Lt1 - Vector3.Dot(pv, c.T1) / c.Kt1, -most, most);
                Impulse(c.T1 * (l1 - c.Lt1), c.R, invMass, invI, ref v, ref w);
                c.Lt1 = l1;
                pv = v + Vector3.Cross(w, c.R);
                float l2 = Math.Clamp(c.Lt2 - Vector3.Dot(pv, c.T2) / c.Kt2, -most, most);
                Impulse(c.T2 * (l2 - c.Lt2), c.R, invMass, invI, ref v, ref w);
                c.Lt2 = l2;
            }
        d.Velocity = v;
        d.AngularVelocity = w;
    }

    /// <summary>
    /// A knockable box (a fence section) hit hard enough gives way: its contacts are dropped and the truck goes
    /// through, losing some of its speed into it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void KnockIfHard(Knockable k, int first, ref Vector3 v, ref Vector3 w, float invMass, in Matrix4x4 invI)
    {
        if (k.Down) return;
        float closing = 0;
        Vector3 n = Vector3.Zero;
        for (int i = first; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            float s = -Vector3.Dot(v + Vector3.Cross(w, c.R), c.N);
            if (s > closing) { closing = s; n = c.N; }
        }
        if (closing < k.speed) return;
        for (int i = first; i < contactCount; i++) contacts[i].Kn = 0;
        // What knocking it over costs the truck.
        v += n * (closing * k.speedLost);
        k.Knock(-n * closing);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Impulse(Vector3 j, Vector3 r, float invMass, in Matrix4x4 invI, ref Vector3 v, ref Vector3 w)
    {
        v += j * invMass;
        w += Vector3.TransformNormal(Vector3.Cross(r, j), invI);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Add(Vector3 point, Vector3 n, float separation, Vector3 com, float invMass, in Matrix4x4 invI, float dt)
    {
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        ref var c = ref contacts[contactCount++];
        c.R = point - com;
        c.N = n;
        // Apart: it may close at most the gap in this step. Inside: it is pushed out over a few steps.
        c.Target = separation >= 0 ? -separation / dt : MathF.Min(PushOut * MathF.Max(0, -separation - Slop) / dt, 3f);
        c.T1 = MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        c.T2 = Vector3.Cross(n, c.T1);
        c.Kn = Mass(c.R, n, invMass, invI);
        c.Kt1 = Mass(c.R, c.T1, invMass, invI);
        c.Kt2 = Mass(c.R, c.T2, invMass, invI);
        c.Ln = c.Lt1 = c.Lt2 = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Mass(Vector3 r, Vector3 n, float invMass, in Matrix4x4 invI)
    {
        var rn = Vector3.Cross(r, n);
        return invMass + Vector3.Dot(rn, Vector3.TransformNormal(rn, invI));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 Corner(in OrientedBox b, int sx, int sy, int sz) =>
        b.Center + b.AxisX * (sx * b.HalfExtents.X) + b.AxisY * (sy * b.HalfExtents.Y) + b.AxisZ * (sz * b.HalfExtents.Z);

    enum Where { Far, Near, Inside }

    /// <summary>
    /// Where a point lies against a box: inside (with the way out by the nearest face and how deep it lies), outside
    /// within a distance, or farther.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Where Locate(in OrientedBox b, Vector3 p, float within, out Vector3 normal, out float depth)
    {
        var d = p - b.Center;
        float x = Vector3.Dot(d, b.AxisX), y = Vector3.Dot(d, b.AxisY), z = Vector3.Dot(d, b.AxisZ);
        float dx = b.HalfExtents.X - MathF.Abs(x), dy = b.HalfExtents.Y - MathF.Abs(y), dz = b.HalfExtents.Z - MathF.Abs(z);
        normal = Vector3.Zero;
        depth = 0;
        if (dx < 0 || dy < 0 || dz < 0)
        {
            float ex = MathF.Min(dx, 0), ey = MathF.Min(dy, 0), ez = MathF.Min(dz, 0);
            return ex * ex + ey * ey + ez * ez > within * within ? Where.Far : Where.Near;
        }
        if (dx <= dy && dx <= dz) { normal = x >= 0 ? b.AxisX : -b.AxisX; depth = dx; }
        else if (dy <= dz) { normal = y >= 0 ? b.AxisY : -b.AxisY; depth = dy; }
        else { normal = z >= 0 ? b.AxisZ : -b.AxisZ; depth = dz; }
        return Where.Inside;
    }

    /// <summary>A point outside a box that its motion in this step carries into it: the face it meets and how far that face lies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Heading(in OrientedBox b, Vector3 p, Vector3 velocity, float dt, out Vector3 normal, out float separation)
    {
        normal = Vector3.Zero;
        separation = 0;
        float speed = velocity.Length();
        if (speed < 1e-6f) return false;
        var dir = velocity / speed;
        if (!VehicleWorld.RayBox(b, p, dir, out normal, out float lambda) || lambda > speed * dt + SpeculativeMargin || normal == Vector3.Zero) return false;
        separation = lambda * -Vector3.Dot(dir, normal);
        return true;
    }

    /// <summary>Before the world steps again, its collision bounds catch up with the steps taken without it.</summary>
    internal bool CatchUpWorld()
    {
        if (body is null || !boundsStale) return false;
        boundsStale = false;
        ref var d = ref body.Data;
        JVector p = d.Position;
        JQuaternion q = d.Orientation;
        body.Position = p;
        body.Orientation = q;
        return true;
    }

    /// <summary>Draws the truck between its last two steps; the steps themselves (and triggers) use the real placement.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Interpolate(float alpha)
    {
        if (body is null || !owner.IsLive) return;
        var rb = owner.Body;
        // A script has just placed the truck: its placement stands until the next step takes it up.
        if (rb.TeleportVersion != teleportSeen || rb.isKinematic) return;
        rb.WriteBack(Vector3.Lerp(prevPosition, lastPosition, alpha), Quaternion.Slerp(prevRotation, lastRotation, alpha));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AfterStep(float dt)
    {
        if (body is null || !owner.IsLive) return;
        var rb = owner.Body;
        Quaternion rot = body.Orientation;
        rot = Quaternion.Normalize(rot);
        Vector3 com = body.Position;
        prevPosition = lastPosition;
        prevRotation = lastRotation;
        lastPosition = com - Vector3.Transform(comLocal, rot);
        lastRotation = rot;
        rb.WriteBack(lastPosition, rot);
        written = body.Velocity;
        writtenAngular = body.AngularVelocity;
        rb.velocity = written;
        rb.angularVelocity = writtenAngular;
        teleportSeen = rb.TeleportVersion;
    }
}

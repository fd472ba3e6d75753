using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Vehicle;

/// <summary>Where the follow camera watches the truck from; C steps through them in this order.</summary>
public enum CameraView { Chase, Near, Cab, Bumper }

/// <summary>
/// The follow camera: stays behind and above its target at a third-person distance and height, smoothly.
/// The lens that renders the view is the <see cref="Camera"/> on child 0 of child 0 of this object.
/// Without a target it follows the truck being driven. Around its rest it looks a little into bends, widens its
/// lens with speed, dips on hard landings and pulls in rather than end up inside the scenery; C cycles the chase,
/// near, cab and bumper views, and the choice is kept in the store.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>The store key of the chosen view (a <see cref="CameraView"/>).</summary>
    public const string ViewKey = "CameraView";

    /// <summary>Names of the truck's children that mark where the cab and bumper views sit (else a guess from its collider).</summary>
    public const string CabPoint = "CabView", BumperPoint = "BumperView";
    GameObject? cabPoint, bumperPoint;

    public GameObject? target;
    public float distance = 9f;
    public float height = 3.6f;
    /// <summary>How quickly the camera closes on its place behind the truck (per second) and swings round with it.</summary>
    public float followRate = 4f;
    public float turnRate = 3f;
    /// <summary>Height above the truck's origin that the camera looks at.</summary>
    public float lookHeight = 1.6f;

    /// <summary>Degrees the lens widens by at speed.</summary>
    public float speedWidening = 12f;

    float yaw;
    bool placed;
    GameObject? followed;
    int followedTeleport;

    // The place the camera eases towards before it is pulled in, the room the scenery leaves it, the bend lean.
    Vector3 rest;
    float room = float.MaxValue;
    float lean, ahead, yawRate, lastTargetYaw;
    // The truck's height and vertical speed a frame ago, and the dip of a landing (a damped spring).
    float lastY, lastVy, dip, dipSpeed;
    float baseFov = -1;

    /// <summary>The view the player chose.</summary>
    public CameraView View { get; private set; }

    /// <summary>Steps to the next view and remembers it.</summary>
    public void CycleView()
    {
        View = (CameraView)(((int)View + 1) % 4);
        Prefs.SetInt(ViewKey, (int)View);
        placed = false;
    }

    /// <summary>How far a hard landing has knocked the camera down now, metres (negative: down).</summary>
    public float Dip => dip;

    /// <summary>How far the scenery lets the camera stand from the point it looks from, metres.</summary>
    public float Room => room;

    /// <summary>Builds the follow-camera object with its pivot and lens children.</summary>
    public static FollowCamera Create(SceneBuilder b, string name = "rcc_cam")
    {
        var root = b.Create(name);
        var pivot = b.Create("Pivot", root);
        var lens = b.Create("Lens", pivot);
        var cam = lens.AddComponent<Camera>();
        cam.farClipPlane = 110f;
        cam.fieldOfView = 55f;
        return root.AddComponent<FollowCamera>();
    }

    public Camera Lens => gameObject.GetChild(0).GetChild(0).GetComponent<Camera>()!;

    /// <summary>What the camera follows now: its target, or else the truck being driven.</summary>
    public GameObject? Followed => target is { IsDestroyed: false } t ? t : VehicleWorld.Of(Runtime).Shown?.gameObject;

    protected override void Awake()
    {
        VehicleWorld.Of(Runtime).CameraCreated(this);
        View = (CameraView)Math.Clamp(Prefs.GetInt(ViewKey), 0, 3);
    }

    protected override void OnDestroy() => VehicleWorld.Of(Runtime).CameraGone(this);

    protected override void OnEnable()
    {
        // Shown again after a cutscene: start from the place behind the truck rather than swooping in.
        placed = false;
        VehicleWorld.Of(Runtime).CameraShown(true);
    }

    protected override void OnDisable() => VehicleWorld.Of(Runtime).CameraShown(false);

    protected override void LateUpdate()
    {
        if (Input.ActionDown(GameAction.Camera)) CycleView();
        Follow(Time.deltaTime);
    }

    /// <summary>Puts the camera straight at its place behind what it follows.</summary>
    public void Snap()
    {
        placed = false;
        Follow(0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Follow(float dt)
    {
        var t = Followed;
        if (t is null) return;
        var tp = t.Position;
        var f = t.Forward;
        float targetYaw = new Vector2(f.X, f.Z).LengthSquared() > 1e-6f ? MathF.Atan2(f.X, f.Z) : yaw;

        // A truck set down somewhere else (behind a black fade) takes the camera straight along.
        var body = t.GetComponent<Rigidbody>();
        int teleport = body?.TeleportVersion ?? 0;
        if (t != followed || teleport != followedTeleport)
        {
            placed = false;
            if (t != followed)
            {
                cabPoint = t.Find(CabPoint);
                bumperPoint = t.Find(BumperPoint);
            }
            followed = t;
            followedTeleport = teleport;
        }
        var velocity = body?.velocity ?? Vector3.Zero;
        float speed = new Vector2(velocity.X, velocity.Z).Length();

        var cam = gameObject;
        var lens = cam.ChildCount > 0 && cam.GetChild(0).ChildCount > 0 ? cam.GetChild(0).GetChild(0).GetComponent<Camera>() : null;
        if (lens is not null && baseFov < 0) baseFov = lens.fieldOfView;

        if (!placed || Vector3.DistanceSquared(rest, tp) > 60f * 60f || Vector3.DistanceSquared(cam.Position, tp) > 60f * 60f)
        {
            yaw = lastTargetYaw = targetYaw;
            placed = true;
            rest = Desired(tp);
            room = float.MaxValue;
            lean = ahead = yawRate = dip = dipSpeed = 0;
            lastY = tp.Y;
            lastVy = 0;
            dt = 0;
        }
        else
        {
            float d = Wrap(targetYaw - yaw);
            yaw += d * MathUtil.Damp(turnRate, dt);
            rest = Vector3.Lerp(rest, Desired(tp), MathUtil.Damp(followRate, dt));
        }
        if (dt > 0)
        {
            float rate = Wrap(targetYaw - lastTargetYaw) / dt;
            yawRate += (rate - yawRate) * MathUtil.Damp(4f, dt);
        }
        lastTargetYaw = targetYaw;
        Landing(tp.Y, dt);

        var right = new Vector3(MathF.Cos(targetYaw), 0, -MathF.Sin(targetYaw));
        var forward = new Vector3(MathF.Sin(targetYaw), 0, MathF.Cos(targetYaw));
        if (View is CameraView.Cab or CameraView.Bumper) OnBoard(t, tp, cam);
        else
        {
            // Into the bend by how fast the heading swings at speed, and a little ahead as the truck gathers pace.
            float leanTo = Math.Clamp(yawRate * speed * 0.35f, -3f, 3f);
            lean += (leanTo - lean) * MathUtil.Damp(3f, dt);
            ahead += (MathF.Min(speed * 0.18f, 4f) - ahead) * MathUtil.Damp(2f, dt);
            var eye = tp + new Vector3(0, lookHeight, 0);
            var place = PulledIn(eye, rest, dt) + new Vector3(0, dip, 0);
            cam.Position = place;
            var look = eye + right * lean + forward * ahead - place;
            if (look.LengthSquared() >= 1e-6f)
            {
                look = Vector3.Normalize(look);
                float lookYaw = MathF.Atan2(look.X, look.Z);
                float pitch = -MathF.Asin(Math.Clamp(look.Y, -1f, 1f));
                cam.Rotation = Quaternion.CreateFromYawPitchRoll(lookYaw, pitch, 0);
            }
        }

        if (lens is not null)
        {
            float wide = baseFov + speedWidening * MathUtil.Clamp01((speed - 4f) / 22f) + (View is CameraView.Cab or CameraView.Bumper ? 8f : 0);
            float fov = dt > 0 ? lens.fieldOfView + (wide - lens.fieldOfView) * MathUtil.Damp(2.5f, dt) : wide;
            if (lens.fieldOfView != fov) lens.fieldOfView = fov;
        }
        if (cam.ChildCount > 0)
        {
            var pivot = cam.GetChild(0);
            if (pivot.LocalPosition != Vector3.Zero) pivot.LocalPosition = Vector3.Zero;
            if (pivot.LocalRotation != Quaternion.Identity) pivot.LocalRotation = Quaternion.Identity;
        }
    }

    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>A hard landing or bump (the truck's fall stopped at once) kicks the camera down; a spring brings it back.</summary>
    void Landing(float y, float dt)
    {
        if (dt <= 0) return;
        float vy = (y - lastY) / dt;
        float change = vy - lastVy;
        lastY = y;
        lastVy = vy;
        // Stopped from falling harder than about 3.5 g: the kick grows with the speed lost beyond that.
        float upward = change / dt;
        if (upward > 35f) dipSpeed -= MathF.Min((upward - 35f) * dt, 4f) * 0.9f;
        float accel = -160f * dip - 18f * dipSpeed;
        dipSpeed += accel * dt;
        dip = Math.Clamp(dip + dipSpeed * dt, -0.45f, 0.45f);
    }

    /// <summary>The eased place, brought in along the line from the truck so no scenery box stands between them.</summary>
    Vector3 PulledIn(Vector3 eye, Vector3 place, float dt)
    {
        var toward = place - eye;
        float want = toward.Length();
        if (want < 1e-3f) return place;
        var dir = toward / want;
        float free = want;
        const float margin = 0.45f;
        // A ray that starts inside a box (the truck under an arch) says nothing about the way out.
        if (VehicleWorld.Of(Runtime).RayCast(eye, dir, want + margin, out _, out float hit) && hit > 0.05f)
            free = MathF.Max(0.8f, hit - margin);
        // In at once, out again gently.
        room = free < room || dt <= 0 ? free : room + (free - room) * MathUtil.Damp(1.5f, dt);
        return want <= room ? place : eye + dir * room;
    }

    /// <summary>The cab and bumper views ride on the truck itself.</summary>
    void OnBoard(GameObject t, Vector3 tp, GameObject cam)
    {
        var box = t.GetComponent<BoxCollider>();
        var centre = box?.center ?? new Vector3(0, 1.4f, 0);
        var size = box?.size ?? new Vector3(2.4f, 2.8f, 6.5f);
        float front = centre.Z + size.Z / 2;
        var point = View == CameraView.Cab ? cabPoint : bumperPoint;
        var offset = point is not null ? point.LocalPosition
            : View == CameraView.Cab ? new Vector3(-0.35f, centre.Y + size.Y / 2 - 0.75f, front - 2.4f)
            : new Vector3(0, 1.05f, front + 0.2f);
        var rot = t.Rotation;
        cam.Position = tp + Vector3.Transform(offset, rot) + new Vector3(0, dip * 0.5f, 0);
        cam.Rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 4f * MathUtil.Deg2Rad);
        room = float.MaxValue;
    }

    Vector3 Desired(Vector3 targetPosition)
    {
        var back = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        return targetPosition - back * distance + new Vector3(0, height, 0);
    }
}

using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Vehicle;

/// <summary>
/// The follow camera: stays behind and above its target at a third-person distance and height, smoothly.
/// The lens that renders the view is the <see cref="Camera"/> on child 0 of child 0 of this object.
/// Without a target it follows the truck being driven.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public GameObject? target;
    public float distance = 9f;
    public float height = 3.6f;
    /// <summary>How quickly the camera closes on its place behind the truck (per second) and swings round with it.</summary>
    public float followRate = 4f;
    public float turnRate = 3f;
    /// <summary>Height above the truck's origin that the camera looks at.</summary>
    public float lookHeight = 1.6f;

    float yaw;
    bool placed;
    GameObject? followed;
    int followedTeleport;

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

    protected override void Awake() => VehicleWorld.Of(Runtime).CameraCreated(this);

    protected override void OnDestroy() => VehicleWorld.Of(Runtime).CameraGone(this);

    protected override void OnEnable()
    {
        // Shown again after a cutscene: start from the place behind the truck rather than swooping in.
        placed = false;
        VehicleWorld.Of(Runtime).CameraShown(true);
    }

    protected override void OnDisable() => VehicleWorld.Of(Runtime).CameraShown(false);

    protected override void LateUpdate() => Follow(Time.deltaTime);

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
        int teleport = t.GetComponent<Rigidbody>()?.TeleportVersion ?? 0;
        if (t != followed || teleport != followedTeleport)
        {
            placed = false;
            followed = t;
            followedTeleport = teleport;
        }

        var cam = gameObject;
        if (!placed || Vector3.DistanceSquared(cam.Position, tp) > 60f * 60f)
        {
            yaw = targetYaw;
            placed = true;
            cam.Position = Desired(tp);
        }
        else
        {
            float d = targetYaw - yaw;
            while (d > MathF.PI) d -= MathF.Tau;
            while (d < -MathF.PI) d += MathF.Tau;
            yaw += d * MathUtil.Damp(turnRate, dt);
            cam.Position = Vector3.Lerp(cam.Position, Desired(tp), MathUtil.Damp(followRate, dt));
        }

        var look = tp + new Vector3(0, lookHeight, 0) - cam.Position;
        if (look.LengthSquared() < 1e-6f) return;
        look = Vector3.Normalize(look);
        float lookYaw = MathF.Atan2(look.X, look.Z);
        float pitch = -MathF.Asin(Math.Clamp(look.Y, -1f, 1f));
        cam.Rotation = Quaternion.CreateFromYawPitchRoll(lookYaw, pitch, 0);
        if (cam.ChildCount > 0)
        {
            var pivot = cam.GetChild(0);
            if (pivot.LocalPosition != Vector3.Zero) pivot.LocalPosition = Vector3.Zero;
            if (pivot.LocalRotation != Quaternion.Identity) pivot.LocalRotation = Quaternion.Identity;
        }
    }

    Vector3 Desired(Vector3 targetPosition)
    {
        var back = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        return targetPosition - back * distance + new Vector3(0, height, 0);
    }
}

using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>
/// The photo mode, from the pause panel: a free camera around the truck within <see cref="Radius"/> metres (the
/// steering and gas keys orbit it, with Shift they move it, the zoom keys bring it nearer, with Shift they widen or
/// narrow the lens, the roll keys tilt it). The pause panel stays up beneath, so the truck and its load stay held
/// as the pause holds them; the host draws no interface but the photo mode's own line, and none in the picture.
/// F12 or SAVE PHOTO saves the picture as the screenshots are saved; Esc goes back to the pause panel.
/// </summary>
public sealed class PhotoMode : Behaviour, IPhotoView
{
    public const float Radius = 14f;
    public const float MinFov = 20f, MaxFov = 90f;

    public GameObject pause_p = null!;
    public GameObject canvas = null!;
    Camera lens = null!;

    Vector3 focusOffset;
    float yaw, pitch, distance, roll, fov;

    /// <summary>The photo mode of the runtime's scene, if it is on.</summary>
    public static PhotoMode? Showing(Runtime runtime) => runtime.FindService<PhotoState>()?.Current;

    public bool Active { get; private set; }

    /// <summary>The photo camera's object, for where it stands and looks.</summary>
    public GameObject Camera => lens.gameObject;

    /// <summary>Asked for by SAVE PHOTO: the host saves the next frame without any interface.</summary>
    public bool SaveAsked { get; set; }

    GameObject IPhotoView.Canvas => canvas;

    bool IPhotoView.TakeSave()
    {
        bool asked = SaveAsked;
        SaveAsked = false;
        return asked;
    }

    sealed class PhotoState
    {
        public PhotoMode? Current;
    }

    public static PhotoMode Build(SceneBuilder b, GameObject pause_p)
    {
        var photo = b.Create("PhotoMode").AddComponent<PhotoMode>();
        photo.pause_p = pause_p;
        var cam = b.Create("PhotoCamera", photo.gameObject);
        photo.lens = cam.AddComponent<Camera>();
        photo.lens.depth = 90;
        photo.lens.farClipPlane = 400;
        cam.SetActive(false);

        // Over everything, so no button beneath takes a click while the photo mode is on.
        var canvas = UiKit.Canvas(b, "PhotoCanvas", sortOrder: 70);
        UiKit.Paint(canvas, Color.Clear, ImageShape.Rect);
        // Bottom right, clear of where the rectangle banner stands at the bottom left.
        var strip = UiKit.Element(canvas, "Hint", UiKit.BottomCenter, new Vector2(155, -40), new Vector2(940, 52));
        UiKit.Paint(strip, Color.Rgba(0x0B1220, 190), ImageShape.Rounded, 16f).raycastTarget = false;
        UiKit.Label(strip, "Text", "PHOTO  Arrows orbit | Shift move | Q E zoom | Shift+Q E lens | Z X roll | Esc back",
            UiKit.MiddleLeft, new Vector2(386, 0), new Vector2(740, 48), 18f, Palette.TextLight, TextAlign.Left, bold: true);
        UiKit.Button(strip, "Save", "SAVE PHOTO", UiKit.MiddleRight, new Vector2(-100, 0), new Vector2(180, 42), photo, nameof(save), color: Palette.Grass.Scale(0.9f), fontSize: 20f);
        canvas.SetActive(false);
        photo.canvas = canvas;

        // Under the pause panel, clear of the rectangle banner at the bottom left.
        UiKit.Button(pause_p, "Photo", "PHOTO MODE", UiKit.Center, new Vector2(0, 268), new Vector2(260, 64), photo, nameof(photo), color: Palette.Secondary, fontSize: 26f);
        return photo;
    }

    protected override void OnEnable() => Runtime.GetService(static _ => new PhotoState()).Current = this;

    protected override void OnDisable()
    {
        var state = Runtime.GetService(static _ => new PhotoState());
        if (state.Current == this) state.Current = null;
    }

    /// <summary>The pause panel's PHOTO MODE: the camera starts where the view was.</summary>
    public void photo()
    {
        if (!pause_p.ActiveInHierarchy || Active || VehicleWorld.Of(Runtime).Shown is not { } truck) return;
        var from = Runtime.Rendering.RenderingCamera;
        var focus = Focus(truck.gameObject);
        var at = from?.gameObject.Position ?? focus + new Vector3(0, 3, -9);
        var d = at - focus;
        distance = Math.Clamp(d.Length(), 2f, Radius);
        yaw = MathF.Atan2(d.X, d.Z);
        pitch = MathF.Asin(Math.Clamp(d.Y / MathF.Max(0.001f, d.Length()), -1f, 1f));
        fov = Math.Clamp(from?.fieldOfView ?? 55f, MinFov, MaxFov);
        roll = 0;
        focusOffset = Vector3.Zero;
        Active = true;
        canvas.SetActive(true);
        lens.gameObject.SetActive(true);
        Place(truck.gameObject);
    }

    public void save() => SaveAsked = true;

    long leftAt = -1;

    /// <summary>The photo mode was left in this frame (by Esc, which must not also resume the level).</summary>
    public bool JustLeft => leftAt == Time.frameCount;

    /// <summary>Back to the pause panel, which was up all along.</summary>
    public void leave()
    {
        Active = false;
        leftAt = Time.frameCount;
        canvas.SetActive(false);
        lens.gameObject.SetActive(false);
    }

    static Vector3 Focus(GameObject truck) => truck.Position + Vector3.UnitY * 1.4f;

    protected override void Update()
    {
        if (!Active) return;
        if (!pause_p.ActiveInHierarchy || VehicleWorld.Of(Runtime).Shown is not { } truck)
        {
            leave();
            return;
        }
        if (Input.BackDown() || Input.ActionDown(GameAction.Pause))
        {
            leave();
            return;
        }
        float dt = Time.unscaledDeltaTime;
        var input = Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        float across = input.ActionValue(GameAction.SteerRight) - input.ActionValue(GameAction.SteerLeft);
        float along = input.ActionValue(GameAction.Accelerate) - input.ActionValue(GameAction.Brake);
        float zoom = input.ActionValue(GameAction.PhotoZoomIn) - input.ActionValue(GameAction.PhotoZoomOut);
        if (shift)
        {
            // Moves the point it circles, on the ground, as the camera faces.
            var forward = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
            var right = new Vector3(-forward.Z, 0, forward.X);
            focusOffset += (right * across + forward * along) * (6f * dt);
            if (focusOffset.Length() > Radius * 0.6f) focusOffset = Vector3.Normalize(focusOffset) * Radius * 0.6f;
            fov = Math.Clamp(fov - zoom * 30f * dt, MinFov, MaxFov);
        }
        else
        {
            yaw += across * 1.6f * dt;
            pitch = Math.Clamp(pitch + along * 1.0f * dt, -0.15f, 1.35f);
            distance = Math.Clamp(distance - zoom * 8f * dt, 2f, Radius);
        }
        roll = Math.Clamp(roll + (input.ActionValue(GameAction.PhotoRollRight) - input.ActionValue(GameAction.PhotoRollLeft)) * 0.8f * dt, -0.8f, 0.8f);
        Place(truck.gameObject);
    }

    void Place(GameObject truck)
    {
        var centre = Focus(truck);
        var focus = centre + focusOffset;
        var at = focus + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * distance;
        // Never farther from the truck than the radius, nor under its wheels.
        var off = at - centre;
        if (off.Length() > Radius) at = centre + Vector3.Normalize(off) * Radius;
        at.Y = MathF.Max(at.Y, truck.Position.Y + 0.4f);
        var look = WorldBuilder.LookRotation(at, focus);
        lens.gameObject.SetPositionAndRotation(at, look * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll));
        lens.fieldOfView = fov;
    }
}

using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Game.Gameplay;

/// <summary>The player asked to watch the run just finished; the host plays it and says here when it cannot.</summary>
public sealed class ReplayRequest
{
    public static ReplayRequest Of(Runtime runtime) => runtime.GetService(static _ => new ReplayRequest());

    /// <summary>Set by the Replay button, taken by the host.</summary>
    public bool Asked { get; set; }

    /// <summary>The one line the host gives back when the replay cannot be played.</summary>
    public Text? Note { get; set; }

    public bool Take()
    {
        bool asked = Asked;
        Asked = false;
        return asked;
    }

    public void Refuse(string line)
    {
        if (Note is null) return;
        Note.text = line;
        Note.gameObject.SetActive(true);
    }
}

/// <summary>The complete panel's Replay button: asks the host to play the run back.</summary>
public sealed class RunReplay : Behaviour
{
    public Text note = null!;

    protected override void Start() => ReplayRequest.Of(Runtime).Note = note;

    public void Replay()
    {
        note.gameObject.SetActive(false);
        ReplayRequest.Of(Runtime).Asked = true;
    }
}

/// <summary>
/// The cameras of a replay, as a broadcast cuts them: the chase view, then trackside cameras beside the road ahead
/// that hand over as the truck passes, then the cab; the game's own shots show as they did. Also the replay's
/// banner with its speed and keys.
/// </summary>
public sealed class ReplayDirector : Behaviour, IReplayView
{
    public enum Shot { Chase, Trackside, Cab }

    /// <summary>The level's road (null: no trackside cameras).</summary>
    internal Course? road;
    internal Text? banner;
    Camera lens = null!;
    GameObject? cab;
    float shotSeconds;
    float camAlong;
    int handovers;
    int side = 1;

    public Shot Current { get; private set; }

    /// <summary>The place of the current trackside camera along the road.</summary>
    public float TracksideAlong => camAlong;

    public static ReplayDirector Add(Runtime runtime, Course? road)
    {
        var go = runtime.CreateObject("ReplayDirector");
        var d = go.AddComponent<ReplayDirector>();
        d.road = road;
        var cam = runtime.CreateObject("ReplayCamera", go);
        d.lens = cam.AddComponent<Camera>();
        d.lens.depth = 50;
        d.lens.fieldOfView = 40;
        d.lens.farClipPlane = 400;
        d.lens.enabled = false;
        cam.SetActive(false);

        var canvas = runtime.CreateObject("ReplayBanner");
        canvas.AddComponent<Canvas>().sortOrder = 60;
        canvas.AddComponent<UiRect>().Fill();
        var strip = UiKit.Element(canvas, "Strip", UiKit.TopCenter, new Vector2(0, 16), new Vector2(760, 48));
        var si = UiKit.Paint(strip, Color.Rgba(0x0B1220, 200), ImageShape.Rounded, 16f);
        si.raycastTarget = false;
        var dot = UiKit.Element(strip, "Dot", UiKit.MiddleLeft, new Vector2(28, 0), new Vector2(20, 20));
        UiKit.Paint(dot, Color.Rgb(0xE63946), ImageShape.Circle).raycastTarget = false;
        d.banner = UiKit.Label(strip, "Text", "REPLAY", UiKit.Center, new Vector2(16, 0), new Vector2(700, 44), 22f, Palette.TextLight, TextAlign.Center, bold: true);
        return d;
    }

    public void SetBanner(string text)
    {
        if (banner is not null && banner.text != text) banner.text = text;
    }

    protected override void LateUpdate()
    {
        var truck = Platform.Vehicle.VehicleWorld.Of(Runtime).Shown?.gameObject;
        // A hold shows the game's own shot; a panel shows over the chase view.
        bool holding = truck is null || Platform.Vehicle.VehicleWorld.Of(Runtime).FollowViewHidden;
        shotSeconds += Time.deltaTime;
        if (holding || truck is null)
        {
            Show(false);
            return;
        }
        switch (Current)
        {
            case Shot.Chase:
                Show(false);
                if (shotSeconds > 6 && road is not null) Cut(Shot.Trackside, truck);
                break;
            case Shot.Trackside:
                float along = road!.Nearest(truck.Position, out _);
                if (along > camAlong + 12)
                {
                    if (++handovers >= 3) Cut(Shot.Cab, truck);
                    else PlaceTrackside(along);
                }
                if (Current == Shot.Trackside)
                {
                    var look = truck.Position + Vector3.UnitY * 1.2f;
                    lens.gameObject.Rotation = WorldBuilder.LookRotation(lens.gameObject.Position, look);
                    Show(true);
                }
                break;
            case Shot.Cab:
                cab ??= FindPoint(truck, Platform.Vehicle.FollowCamera.CabPoint);
                if (cab is null || shotSeconds > 5) { Cut(Shot.Chase, truck); break; }
                lens.gameObject.Position = cab.Position;
                lens.gameObject.Rotation = truck.Rotation;
                lens.fieldOfView = 62;
                Show(true);
                break;
        }
    }

    void Cut(Shot shot, GameObject truck)
    {
        Current = shot;
        shotSeconds = 0;
        handovers = 0;
        if (shot == Shot.Trackside) PlaceTrackside(road!.Nearest(truck.Position, out _));
        if (shot == Shot.Chase) Show(false);
    }

    /// <summary>A camera on a post beside the road ahead of the truck, on alternate sides.</summary>
    void PlaceTrackside(float along)
    {
        var r = road!;
        camAlong = MathF.Min(along + 40, r.Length);
        side = -side;
        var at = r.Beside(camAlong, side * (r.Width / 2 + 5)) + Vector3.UnitY * 3.2f;
        lens.gameObject.Position = at;
        lens.fieldOfView = 38;
    }

    void Show(bool on)
    {
        if (lens.enabled == on) return;
        lens.enabled = on;
        lens.gameObject.SetActive(on);
    }

    static GameObject? FindPoint(GameObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Children)
            if (FindPoint(c, name) is { } found) return found;
        return null;
    }
}

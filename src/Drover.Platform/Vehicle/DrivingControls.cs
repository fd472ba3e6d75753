using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Vehicle;

/// <summary>What the on-screen controls hold this frame; the shown truck adds it to the keyboard and gamepad.</summary>
public sealed class DrivingInput
{
    public float Steer;
    public float Gas;
    public float Brake;

    public static DrivingInput Of(Runtime runtime) => runtime.GetService(static _ => new DrivingInput());

    public void Clear() => Steer = Gas = Brake = 0;
}

/// <summary>The on-screen driving controls of the chosen scheme (arrows, tilt, steering wheel), as engine UI.</summary>
public static class DrivingControls
{
    static readonly Color Arrow = Color.Rgba(0x3A86FF, 225);
    static readonly Color GasColor = Color.Rgb(0x34C759);
    static readonly Color BrakeColor = Color.Rgb(0xE63946);
    static readonly Color Rim = Color.Rgb(0x2B2F3A);
    static readonly Color Edge = Color.Rgb(0xF7F9FC);
    static readonly Color Marker = Color.Rgb(0xFFD23F);
    static readonly Vector2 BottomLeft = new(0, 1);
    static readonly Vector2 BottomRight = new(1, 1);
    static readonly Vector2 BottomCenter = new(0.5f, 1);
    /// <summary>The bottom-left 300-unit-wide rectangle banner's right edge, with a margin: no control starts left of it.</summary>
    const float ClearLeft = 320f;

    /// <summary>Builds the controls under a UI parent (the driving interface); they drive whichever truck is shown.</summary>
    public static GameObject Create(GameObject uiParent)
    {
        var go = uiParent.CreateChild("DrivingControls");
        go.AddComponent<UiRect>().Fill();
        var view = go.AddComponent<DrivingControlsView>();
        // An invisible face whose opacity the fade sets for every control under it.
        var face = Paint(go, Color.Clear, ImageShape.Rect);
        face.raycastTarget = false;
        go.AddComponent<TouchControlsFade>().face = face;

        // Arrows: left and right buttons right of where the bottom-left rectangle banner goes, pedals on the right.
        var touch = Group(go, "TouchScreen");
        view.left = RoundButton(touch, "Left", "left", BottomLeft, new Vector2(ClearLeft + 86, -105), 132, Arrow);
        view.right = RoundButton(touch, "Right", "right", BottomLeft, new Vector2(ClearLeft + 243, -105), 132, Arrow);
        (view.brakes[0], view.gases[0]) = Pedals(touch, BottomRight, new Vector2(-262, -112), new Vector2(-112, -128));

        // Tilt: pedals in the middle, so reaching them hardly tilts; a gauge shows the tilt.
        var tilt = Group(go, "Tilt");
        (view.brakes[1], view.gases[1]) = Pedals(tilt, BottomCenter, new Vector2(-78, -112), new Vector2(78, -128));
        var gauge = Element(tilt, "TiltGauge", BottomCenter, new Vector2(0, -258), new Vector2(280, 26));
        Paint(gauge, Color.Rgba(0x0B1220, 170), ImageShape.Rounded, 13).raycastTarget = false;
        var notch = Element(gauge, "Centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 26));
        Paint(notch, Edge.WithAlpha(160), ImageShape.Rect).raycastTarget = false;
        var knob = Element(gauge, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 38));
        var knobImage = Paint(knob, Marker, ImageShape.Circle);
        knobImage.borderColor = Edge;
        knobImage.borderWidth = 3;
        knobImage.raycastTarget = false;
        view.tiltKnob = knob.GetComponent<UiRect>();
        var phone = Element(tilt, "TiltIcon", BottomCenter, new Vector2(-176, -258), new Vector2(48, 48));
        Paint(phone, Edge, ImageShape.Icon).icon = "phone";
        phone.GetComponent<Image>()!.raycastTarget = false;

        // Steering wheel: dragged round on its rim; spokes and a top mark show how far it is turned.
        var wheelGroup = Group(go, "SteeringWheel");
        (view.brakes[2], view.gases[2]) = Pedals(wheelGroup, BottomRight, new Vector2(-262, -112), new Vector2(-112, -128));
        var wheel = Element(wheelGroup, "Wheel", BottomLeft, new Vector2(ClearLeft + 145, -165), new Vector2(250, 250));
        var rim = Paint(wheel, Color.Rgba(0x0B1220, 60), ImageShape.Circle);
        rim.borderColor = Rim;
        rim.borderWidth = 26;
        view.wheel = wheel.AddComponent<Button>();
        var ring = Element(wheel, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 250));
        var ringImage = Paint(ring, Color.Clear, ImageShape.Circle);
        ringImage.borderColor = Edge.WithAlpha(200);
        ringImage.borderWidth = 4;
        ringImage.raycastTarget = false;
        var hub = Element(wheel, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        var hubImage = Paint(hub, Rim, ImageShape.Circle);
        hubImage.borderColor = Edge;
        hubImage.borderWidth = 3;
        hubImage.raycastTarget = false;
        view.wheelDots = new UiRect[DrivingControlsView.SpokeDots * 3 + 1];
        for (int i = 0; i < view.wheelDots.Length; i++)
        {
            bool mark = i == view.wheelDots.Length - 1;
            var dot = Element(wheel, mark ? "Mark" : "Spoke", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(mark ? 30 : 24, mark ? 30 : 24));
            Paint(dot, mark ? Marker : Rim, ImageShape.Circle).raycastTarget = false;
            view.wheelDots[i] = dot.GetComponent<UiRect>()!;
        }

        view.touchScreen = touch;
        view.tilt = tilt;
        view.steeringWheel = wheelGroup;
        return go;
    }

    /// <summary>A speed read-out of the shown truck (number and "km/h"), placed by anchor and position.</summary>
    public static GameObject CreateSpeedometer(GameObject uiParent, Vector2 anchor, Vector2 position)
    {
        var go = Element(uiParent, "Speedometer", anchor, position, new Vector2(170, 86));
        var bg = Paint(go, Color.Rgba(0x0B1220, 185), ImageShape.Rounded, 24);
        bg.borderColor = Marker;
        bg.borderWidth = 3;
        bg.raycastTarget = false;
        var number = Label(go, "Speed", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(160, 56), 46, bold: true);
        Label(go, "Unit", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(160, 24), 20, bold: false).text = "km/h";
        go.AddComponent<Speedometer>().label = number;
        return go;
    }

    static GameObject Group(GameObject parent, string name)
    {
        var g = parent.CreateChild(name);
        g.AddComponent<UiRect>().Fill();
        g.SetActive(false);
        return g;
    }

    static (Button brake, Button gas) Pedals(GameObject parent, Vector2 anchor, Vector2 brakeAt, Vector2 gasAt)
    {
        var brake = PedalButton(parent, "Brake", "brake", anchor, brakeAt, new Vector2(118, 150), BrakeColor);
        var gas = PedalButton(parent, "Gas", "gas", anchor, gasAt, new Vector2(124, 190), GasColor);
        return (brake, gas);
    }

    static Button PedalButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 at, Vector2 size, Color color)
    {
        var go = Element(parent, name, anchor, at, size);
        var img = Paint(go, color, ImageShape.Rounded, 24);
        img.borderColor = Edge;
        img.borderWidth = 4;
        // Tread lines, like a pedal's rubber.
        for (int i = 0; i < 3; i++)
        {
            var line = Element(go, "Tread", new Vector2(0.5f, 1), new Vector2(0, -22 - i * 14), new Vector2(size.X * 0.6f, 6));
            Paint(line, Color.Rgba(0x000000, 60), ImageShape.Rounded, 3).raycastTarget = false;
        }
        var i0 = Element(go, "Icon", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(size.X * 0.5f, size.X * 0.5f));
        Paint(i0, Edge, ImageShape.Icon).icon = icon;
        i0.GetComponent<Image>()!.raycastTarget = false;
        return go.AddComponent<Button>();
    }

    static Button RoundButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 at, float diameter, Color color)
    {
        var go = Element(parent, name, anchor, at, new Vector2(diameter, diameter));
        var img = Paint(go, color, ImageShape.Circle);
        img.borderColor = Edge;
        img.borderWidth = 4;
        var i0 = Element(go, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.5f, diameter * 0.5f));
        Paint(i0, Edge, ImageShape.Icon).icon = icon;
        i0.GetComponent<Image>()!.raycastTarget = false;
        return go.AddComponent<Button>();
    }

    static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Place(anchor, position, size);
        return go;
    }

    static Image Paint(GameObject go, Color color, ImageShape shape, float radius = 12)
    {
        var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        img.cornerRadius = radius;
        return img;
    }

    static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, bool bold)
    {
        var go = Element(parent, name, anchor, position, size);
        var t = go.AddComponent<Text>();
        t.fontSize = fontSize;
        t.bold = bold;
        t.color = Edge;
        t.alignment = TextAlign.Center;
        return t;
    }
}

/// <summary>Shows the layout of the chosen scheme and turns what the pointer holds into driving input.</summary>
public sealed class DrivingControlsView : Behaviour
{
    internal const int SpokeDots = 5;
    /// <summary>Degrees the steering wheel turns from the centre to full lock.</summary>
    const float WheelLock = 180f;

    public GameObject? touchScreen;
    public GameObject? tilt;
    public GameObject? steeringWheel;
    public Button? left;
    public Button? right;
    public Button? wheel;
    /// <summary>Gas and brake of each scheme, indexed by the scheme's number.</summary>
    public readonly Button?[] gases = new Button?[3];
    public readonly Button?[] brakes = new Button?[3];
    public UiRect[] wheelDots = Array.Empty<UiRect>();
    public UiRect? tiltKnob;

    int shown = -1;
    bool dragging;
    float lastPointerAngle;

    /// <summary>How far the on-screen wheel is turned, degrees clockwise.</summary>
    public float WheelAngle { get; private set; }

    public MobileController Scheme => VehicleSettings.Of(Runtime).mobileController;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        DrivingInput.Of(Runtime).Clear();
        dragging = false;
        WheelAngle = 0;
    }

    void Refresh()
    {
        // While the truck cannot be seen its controls stand down; the driving interface itself stays as it is.
        int scheme = VehicleWorld.Of(Runtime).FollowViewHidden ? -1 : (int)Scheme;
        if (scheme == shown) return;
        shown = scheme;
        touchScreen?.SetActive(scheme == (int)MobileController.TouchScreen);
        tilt?.SetActive(scheme == (int)MobileController.Tilt);
        steeringWheel?.SetActive(scheme == (int)MobileController.SteeringWheel);
        DrivingInput.Of(Runtime).Clear();
        WheelAngle = 0;
        dragging = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        Refresh();
        var drive = DrivingInput.Of(Runtime);
        if (shown < 0) { drive.Clear(); return; }
        int scheme = Math.Clamp(shown, 0, 2);
        drive.Gas = gases[scheme] is { Held: true } ? 1 : 0;
        drive.Brake = brakes[scheme] is { Held: true } ? 1 : 0;
        drive.Steer = shown switch
        {
            (int)MobileController.TouchScreen => (right is { Held: true } ? 1 : 0) - (left is { Held: true } ? 1 : 0),
            (int)MobileController.Tilt => TiltSteer(),
            (int)MobileController.SteeringWheel => WheelSteer(Time.unscaledDeltaTime),
            _ => 0,
        };
    }

    /// <summary>The pointer stands in for the phone's tilt: its offset from the screen's centre, with a small dead zone.</summary>
    float TiltSteer()
    {
        var p = Input.PointerPosition;
        float half = Runtime.Ui.CanvasWidth / 2;
        float steer = 0;
        if (p.X >= 0 && p.Y >= 0 && half > 0)
        {
            float off = Math.Clamp((p.X - half) / half, -1f, 1f);
            float mag = MathUtil.Clamp01((MathF.Abs(off) - 0.1f) / 0.5f);
            steer = MathF.Sign(off) * mag;
        }
        if (tiltKnob is not null)
        {
            float x = steer * 121f;
            tiltKnob.offsetMin = new Vector2(x - 19, -19);
            tiltKnob.offsetMax = new Vector2(x + 19, 19);
        }
        return steer;
    }

    float WheelSteer(float dt)
    {
        if (wheel is { Held: true } && wheel.gameObject.GetComponent<UiRect>() is { } rect)
        {
            var c = Runtime.Ui.Box(rect).Center;
            var p = Input.PointerPosition - c;
            if (p.LengthSquared() > 64f)
            {
                // y points down on the canvas, so the angle grows clockwise.
                float a = MathF.Atan2(p.Y, p.X) * MathUtil.Rad2Deg;
                if (dragging)
                {
                    float d = a - lastPointerAngle;
                    if (d > 180f) d -= 360f;
                    if (d < -180f) d += 360f;
                    WheelAngle = Math.Clamp(WheelAngle + d, -WheelLock, WheelLock);
                }
                dragging = true;
                lastPointerAngle = a;
            }
        }
        else
        {
            dragging = false;
            WheelAngle = MathUtil.MoveTowards(WheelAngle, 0, 420f * dt);
        }
        PlaceWheelDots();
        return WheelAngle / WheelLock;
    }

    void PlaceWheelDots()
    {
        if (wheelDots.Length == 0) return;
        float baseAngle = WheelAngle * MathUtil.Deg2Rad;
        int k = 0;
        for (int spoke = 0; spoke < 3; spoke++)
        {
            // Spokes to the left, right and bottom of the hub, as on a truck's wheel.
            float a = baseAngle + (spoke == 0 ? MathF.PI : spoke == 1 ? 0 : MathF.PI / 2);
            for (int d = 0; d < SpokeDots && k < wheelDots.Length - 1; d++, k++)
                Put(wheelDots[k], a, 44f + d * 13f, 12f);
        }
        Put(wheelDots[^1], baseAngle - MathF.PI / 2, 112f, 15f);
    }

    static void Put(UiRect r, float angle, float radius, float half)
    {
        var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        r.offsetMin = at - new Vector2(half, half);
        r.offsetMax = at + new Vector2(half, half);
    }
}

/// <summary>Writes the shown truck's speed into its label, as a whole number of km/h.</summary>
public sealed class Speedometer : Behaviour
{
    // Every reading made once, so that a speed changing each frame builds no strings.
    static readonly string[] Readings;

    // Made when the first speedometer is built with its scene, not in the first frame the truck drives.
    static Speedometer() => Readings = Enumerable.Range(0, 400).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public Text? label;
    int shown = -1;

    protected override void Update()
    {
        if (label is null) return;
        var v = VehicleWorld.Of(Runtime).Shown;
        int kmh = Math.Clamp(v is null ? 0 : (int)MathF.Round(v.SpeedKmh), 0, Readings.Length - 1);
        if (kmh == shown && ReferenceEquals(label.text, Readings[kmh])) return;
        shown = kmh;
        label.text = Readings[kmh];
    }
}

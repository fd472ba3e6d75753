using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode1;

/// <summary>
/// A careful player on a mode-one level: steers the shown truck down the level's road through the real physics,
/// keeps to a speed that the bends allow, and lets go of every control while the game holds the truck (the follow
/// camera or the driving interface hidden: cutscenes, stop points, the zoo gate, pick-ups, the finish).
/// </summary>
sealed class Autopilot
{
    /// <summary>One stretch in which the game held the truck: when it began, how long it lasted, where on the road it began.</summary>
    public readonly record struct Hold(double At, double Seconds, float Along, bool Skipped);

    readonly TestGame g;
    readonly GameManager gm;
    readonly VehicleController controller;
    double heldSince = -1;
    float heldAlong;
    bool holdSkipped;

    public Autopilot(TestGame g, int levelNo)
    {
        this.g = g;
        gm = g.Manager();
        Road = WorldLevels.Road(levelNo);
        Truck = g.Truck();
        controller = Truck.GetComponent<VehicleController>()!;
    }

    public Course Road { get; }
    public GameObject Truck { get; }
    /// <summary>How far down the road the truck has come (metres along the centre line).</summary>
    public float Along { get; private set; }
    public double Seconds { get; private set; }
    public List<Hold> Holds { get; } = new();
    /// <summary>Speed on the straights; bends ask for less.</summary>
    public float CruiseKmh { get; set; } = 45;
    /// <summary>Press the Skip button once, in the first held shot that offers it.</summary>
    public bool SkipOnce { get; set; }
    public int Skips { get; private set; }
    /// <summary>What the autopilot drives with: the scripted hold, or the player's keys or pad through the input the window feeds.</summary>
    public Hands Using { get; set; }
    public enum Hands { Script, Keys, Pad }
    float steerDebt, gasDebt;
    bool tapping;

    /// <summary>The deepest the truck has been below the road's surface beneath it (metres; negative is below).</summary>
    public float LowestY { get; private set; } = float.MaxValue;

    public bool Completed => gm.completepanel.ActiveSelf;
    public bool Failed => gm.fail_p.ActiveSelf;
    public bool Held => !gm.rcc_cam.ActiveSelf || !gm.ui.ActiveSelf;

    /// <summary>Drives on until the level ends (complete or fail panel) or the time runs out.</summary>
    public void DriveToEnd(double limitSeconds = 300)
    {
        double until = Seconds + limitSeconds;
        while (Seconds < until && !Completed && !Failed) Step(null);
    }

    /// <summary>Drives on until the truck is that far down the road, waiting out whatever holds it on the way.</summary>
    public bool DriveTo(float along, double limitSeconds = 300)
    {
        double until = Seconds + limitSeconds;
        while (Seconds < until && Along < along && !Completed && !Failed) Step(null);
        return Along >= along;
    }

    /// <summary>Leaves the road for a point, until the game takes the truck or the time runs out.</summary>
    public bool HeadFor(Vector3 target, double limitSeconds = 30)
    {
        double until = Seconds + limitSeconds;
        while (Seconds < until && !Held) Step(target);
        return Held;
    }

    /// <summary>Hands the truck back and runs frames, as a player who lets go.</summary>
    public void Idle(double seconds)
    {
        Drive(0, 0);
        int frames = (int)Math.Round(seconds / TestGame.FrameSeconds);
        for (int i = 0; i < frames; i++) Frame();
    }

    void Step(Vector3? target)
    {
        if (tapping)
        {
            // A button tapped last frame is let go.
            tapping = false;
            if (Using == Hands.Keys) g.Runtime.Input.SetKey(Key.Enter, false);
            else g.Runtime.Input.SetPad(PadButton.A, 0);
        }
        Follow();
        if (Held)
        {
            if (heldSince < 0) (heldSince, heldAlong, holdSkipped) = (Seconds, Along, false);
            Drive(0, 0);
            if (SkipOnce && Skips == 0 && Seconds - heldSince > 1 && TrySkip()) return;
            Frame();
            return;
        }
        if (heldSince >= 0)
        {
            Holds.Add(new Hold(heldSince, Seconds - heldSince, heldAlong, holdSkipped));
            heldSince = -1;
        }
        // The mission card comes with the hand-back: read it and press GO!, as a player does.
        if (gm.instructionpanel.Any(p => p.ActiveSelf))
        {
            if (Using == Hands.Script) g.Runtime.Ui.Press("close", null);
            else if (!tapping)
            {
                // Enter or A, held for one frame and let go the next.
                tapping = true;
                if (Using == Hands.Keys) g.Runtime.Input.SetKey(Key.Enter, true);
                else g.Runtime.Input.SetPad(PadButton.A, 1);
            }
        }
        var p = Truck.Position;
        var aim = (target ?? Road.PointAt(Along + 14)) - p;
        var f = Truck.Forward;
        float err = Angle(MathF.Atan2(aim.X, aim.Z) - MathF.Atan2(f.X, f.Z));
        float steer = Math.Clamp(err * 2.5f, -1f, 1f);
        float want = target is null ? SafeSpeed() : 30;
        float speed = controller.SpeedKmh;
        Drive(speed < want - 3 ? 0.9f : speed > want + 8 ? -0.4f : speed < want ? 0.4f : 0f, steer);
        Frame();
    }

    /// <summary>
    /// Gas (+) or brake (−) and steering: held as the scripted hold, as the pad's trigger and stick, or as keys
    /// pressed in the share of frames that makes up a part-way press.
    /// </summary>
    void Drive(float throttle, float steer)
    {
        var input = g.Runtime.Input;
        switch (Using)
        {
            case Hands.Script:
                controller.ScriptThrottle = throttle;
                controller.ScriptSteer = steer;
                break;
            case Hands.Pad:
                input.SetPad(PadButton.RightTrigger, MathF.Max(0, throttle));
                input.SetPad(PadButton.LeftTrigger, MathF.Max(0, -throttle));
                input.SetPad(PadButton.LeftStickRight, MathF.Max(0, steer));
                input.SetPad(PadButton.LeftStickLeft, MathF.Max(0, -steer));
                break;
            case Hands.Keys:
                steerDebt += steer;
                int s = steerDebt > 0.5f ? 1 : steerDebt < -0.5f ? -1 : 0;
                steerDebt -= s;
                gasDebt += throttle;
                int t = gasDebt > 0.5f ? 1 : gasDebt < -0.5f ? -1 : 0;
                gasDebt -= t;
                input.SetKey(Key.Right, s > 0);
                input.SetKey(Key.Left, s < 0);
                input.SetKey(Key.Up, t > 0);
                input.SetKey(Key.Down, t < 0);
                break;
        }
    }

    /// <summary>A bend ahead sharper than a gentle curve halves the cruising speed's margin.</summary>
    float SafeSpeed()
    {
        float turn = MathF.Abs(Angle((Road.YawAt(Along + 35) - Road.YawAt(Along + 5)) * MathUtil.Deg2Rad)) * MathUtil.Rad2Deg;
        return turn > 50 ? CruiseKmh * 0.6f : turn > 30 ? CruiseKmh * 0.8f : CruiseKmh;
    }

    /// <summary>The nearest point of the road a little behind or ahead of the last one (a stop point may move the truck on).</summary>
    void Follow()
    {
        var p = Truck.Position;
        float best = Along, bestD = float.MaxValue;
        for (float s = MathF.Max(0, Along - 10); s < MathF.Min(Road.Length, Along + 40); s += 0.5f)
        {
            var q = Road.PointAt(s);
            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d < bestD) { bestD = d; best = s; }
        }
        // Forward only, unless the truck really is back there.
        if (best > Along || bestD < 4) Along = best;
    }

    /// <summary>How far along the road lies the point of it nearest to a place (horizontally).</summary>
    public float NearestAlong(Vector3 place)
    {
        float best = 0, bestD = float.MaxValue;
        for (float s = 0; s <= Road.Length; s += 1)
        {
            var q = Road.PointAt(s);
            float d = (q.X - place.X) * (q.X - place.X) + (q.Z - place.Z) * (q.Z - place.Z);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    bool TrySkip()
    {
        var skip = FastForward.Of(g.Runtime);
        // The Skip button where the shot shows one; else the host's own skip of a held shot.
        if (g.Runtime.Ui.Press("Skip", null) is not null && !(skip.Holding && skip.Begin())) return false;
        if (!skip.Active) return false;
        skip.RunToEnd(Frame);
        Skips++;
        holdSkipped = true;
        return true;
    }

    /// <summary>Called before each frame the autopilot runs, once its controls are set (to record a drive).</summary>
    public Action? BeforeEachFrame { get; set; }

    void Frame()
    {
        BeforeEachFrame?.Invoke();
        g.Frame();
        Seconds += TestGame.FrameSeconds;
        LowestY = MathF.Min(LowestY, Truck.Position.Y - Road.PointAt(Along).Y);
    }

    static float Angle(float radians)
    {
        while (radians > MathF.PI) radians -= MathF.Tau;
        while (radians < -MathF.PI) radians += MathF.Tau;
        return radians;
    }
}

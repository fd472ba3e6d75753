using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode2;

/// <summary>
/// A driver for the real "Gameplay2" scene: opens a level, waits out its opening, then holds gas, brake and steering
/// on the shown vehicle to follow the level's road (its course points), slowing for the bends, frame by frame
/// through the real truck physics.
/// </summary>
sealed class Autopilot
{
    public Autopilot(int levelNo, int memoryMb = 4096)
    {
        LevelNo = levelNo;
        Game = new TestGame(memoryMb);
        LevelSelection2.LevelNo = levelNo;
        Game.Load("Gameplay2");
        Road = Mode2Levels.Road(levelNo);
    }

    public int LevelNo { get; }
    public TestGame Game { get; }
    public Course Road { get; }
    public GameManager2 Manager => Game.Script<GameManager2>();
    public double Seconds { get; private set; }

    /// <summary>Drive with the arrow keys through the input the window feeds, as a keyboard player does, instead of scripted holds.</summary>
    public bool ByKeys { get; set; }
    float steerDebt, gasDebt;

    /// <summary>How far along the road the vehicle has come (metres).</summary>
    public float Along { get; private set; }

    /// <summary>The one vehicle the level shows, if any yet.</summary>
    public GameObject? Vehicle => Manager.Players.FirstOrDefault(p => p.ActiveSelf);

    /// <summary>Runs frames until the driving start has handed the level over (the follow camera and the vehicle shown).</summary>
    public void WaitOutOpening(double limit = 30)
    {
        while (!(Manager.rcc_cam.ActiveSelf && Vehicle is not null && !Manager.panelanim.ActiveSelf))
        {
            if (Seconds > limit) throw new InvalidOperationException($"level {LevelNo + 1}: the opening never handed over");
            Frame();
        }
    }

    public void Frame()
    {
        Game.Frame();
        Seconds += TestGame.FrameSeconds;
    }

    /// <summary>Sets the controls for the next frame: aims a little way down the road, slows for what bends ahead.</summary>
    public void Steer()
    {
        var truck = Vehicle ?? throw new InvalidOperationException("no vehicle shown");
        var controller = truck.GetComponent<VehicleController>()!;
        var p = truck.Position;
        // The nearest point ahead of the last one, measured on the map.
        for (float s = Along; s < MathF.Min(Road.Length, Along + 20); s += 0.5f)
            if (Flat(Road.PointAt(s) - p) < Flat(Road.PointAt(Along) - p)) Along = s;
        var aim = Road.PointAt(Along + 12) - p;
        var f = truck.Forward;
        float err = Wrap(MathF.Atan2(aim.X, aim.Z) - MathF.Atan2(f.X, f.Z));
        float steer = Math.Clamp(err * 2.5f, -1f, 1f);
        float bend = MathF.Abs(Wrap((Road.YawAt(Along + 35) - Road.YawAt(Along + 8)) * MathUtil.Deg2Rad)) * MathUtil.Rad2Deg;
        float target = Math.Clamp(48f - bend * 0.7f, 24f, 48f);
        float speed = controller.SpeedKmh;
        float throttle = speed < target ? 0.8f : speed > target + 8 ? -0.6f : 0f;
        if (!ByKeys)
        {
            controller.ScriptSteer = steer;
            controller.ScriptThrottle = throttle;
            return;
        }
        // A part-way press is a key held in that share of the frames.
        steerDebt += steer;
        int st = steerDebt > 0.5f ? 1 : steerDebt < -0.5f ? -1 : 0;
        steerDebt -= st;
        gasDebt += throttle;
        int th = gasDebt > 0.5f ? 1 : gasDebt < -0.5f ? -1 : 0;
        gasDebt -= th;
        var input = Game.Runtime.Input;
        input.SetKey(Key.Right, st > 0);
        input.SetKey(Key.Left, st < 0);
        input.SetKey(Key.Up, th > 0);
        input.SetKey(Key.Down, th < 0);
    }

    /// <summary>Steers and runs frames until the condition holds; false when the time ran out first.</summary>
    public bool DriveUntil(Func<bool> done, double limit, Action? everyFrame = null)
    {
        double until = Seconds + limit;
        while (!done())
        {
            if (Seconds > until) return false;
            if (Vehicle is not null && Manager.rcc_cam.ActiveSelf) Steer();
            Frame();
            everyFrame?.Invoke();
        }
        return true;
    }

    /// <summary>Distance of the vehicle from the road's centre line, on the map.</summary>
    public float OffRoad => Vehicle is { } v ? Road.DistanceTo(v.Position) : 0;

    static float Flat(Vector3 d) => d.X * d.X + d.Z * d.Z;

    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}

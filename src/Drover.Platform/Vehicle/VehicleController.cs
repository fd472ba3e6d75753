using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Vehicle;

/// <summary>
/// Drives a truck: sits on the object that carries the chassis <see cref="Rigidbody"/>. Reads the player's
/// controls (or a scripted hold) and moves the body through the vehicle world's physics.
/// Keyboard: arrows or WASD, Space brakes, H sounds the horn. Gamepad: stick steers, triggers for gas and brake.
/// The on-screen controls of <see cref="DrivingControls"/> add to both.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>Gas (+) or brake/reverse (-), -1..1, held by a scripted session; null when the player drives.</summary>
    [System.ComponentModel.DataAnnotations.Range(-1.0, 1.0)] public float? ScriptThrottle;
    [System.ComponentModel.DataAnnotations.Range(-1.0, 1.0)] public float? ScriptSteer;
    /// <summary>A scripted brake beside the throttle, and the Space brake (a replayed session holds exactly what the player held).</summary>
    [System.ComponentModel.DataAnnotations.Range(0.0, 1.0)] public float? ScriptBrake;
    [System.ComponentModel.DataAnnotations.Range(0.0, 1.0)] public float? ScriptHandbrake;

    /// <summary>Whether player input moves the truck.</summary>
    public bool canControl = true;

    Vector3[]? wheelRest;
    float[] spinAngle = Array.Empty<float>();
    Rigidbody? body;

    public VehicleController() => Physics = new VehiclePhysics(this);

    /// <summary>How this truck drives.</summary>
    public VehicleTuning tuning { get; set; } = new();

    /// <summary>
    /// Wheel objects, children of this object placed at the hubs of a truck at rest. The controller turns the
    /// steered ones, moves each with its suspension and spins its child 0 about the axle (local X).
    /// </summary>
    public GameObject[] wheels { get; set; } = Array.Empty<GameObject>();

    public float wheelRadius { get; set; } = 0.55f;

    /// <summary>The looping engine sound, whose pitch follows the revs.</summary>
    public AudioSource? engineSound { get; set; }

    /// <summary>Current speed in km/h, for the speedometer.</summary>
    public float SpeedKmh => Body.Speed * 3.6f;

    /// <summary>Engine revs, for the engine sound and the rev counter.</summary>
    public float EngineRpm { get; internal set; }

    /// <summary>1 and up: forward gears; -1: reverse.</summary>
    public int Gear { get; internal set; } = 1;

    /// <summary>The controls as last applied: gas and brake 0..1, steering -1..1.</summary>
    public float Gas { get; private set; }
    public float Brake { get; private set; }
    public float Steer { get; private set; }

    /// <summary>Wheels touching the ground after the last physics step.</summary>
    public int GroundedWheels => Physics.GroundedWheels;

    /// <summary>Wheel angle of the steered wheels, degrees (positive: right).</summary>
    public float SteerAngle => Physics.SteerAngle;

    /// <summary>Speed along the truck's heading, m/s (negative when reversing).</summary>
    public float ForwardSpeed => Physics.ForwardSpeed;

    /// <summary>Raised when the player presses the horn key.</summary>
    public event Action? HornPressed;

    /// <summary>Whether the horn key is held now.</summary>
    public bool HornHeld { get; private set; }

    public Rigidbody Body => body ??= gameObject.GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();

    internal VehiclePhysics Physics { get; }

    internal Vector3 WheelRest(int i)
    {
        if (wheelRest is null || wheelRest.Length != wheels.Length)
        {
            wheelRest = new Vector3[wheels.Length];
            spinAngle = new float[wheels.Length];
            for (int k = 0; k < wheels.Length; k++) wheelRest[k] = wheels[k].LocalPosition;
        }
        return wheelRest[i];
    }

    protected override void OnEnable()
    {
        _ = Body;
        if (wheels.Length > 0) WheelRest(0);
        VehicleWorld.Of(Runtime).Register(this);
    }

    protected override void OnDisable() => VehicleWorld.Of(Runtime).Unregister(this);

    /// <summary>
    /// The player cannot see the truck (its follow camera is hidden) or the screen is under a full-screen ad:
    /// no control of theirs, scripted ones included, reaches it.
    /// </summary>
    public bool Blind => VehicleWorld.Of(Runtime).FollowViewHidden || Runtime.Input.Covered;

    /// <summary>Gas, brake, Space brake and steering, from the scripted hold or from every control the player has.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ReadControls(out float gas, out float brake, out float handbrake, out float steer)
    {
        handbrake = 0;
        if (Blind)
        {
            gas = brake = steer = 0;
        }
        else if (ScriptThrottle is not null || ScriptSteer is not null)
        {
            float th = Math.Clamp(ScriptThrottle ?? 0, -1f, 1f);
            gas = MathF.Max(0, th);
            brake = MathF.Max(MathF.Max(0, -th), Math.Clamp(ScriptBrake ?? 0, 0f, 1f));
            handbrake = Math.Clamp(ScriptHandbrake ?? 0, 0f, 1f);
            steer = Math.Clamp(ScriptSteer ?? 0, -1f, 1f);
        }
        else PlayerControls(out gas, out brake, out handbrake, out steer);
        Gas = gas;
        Brake = MathF.Max(brake, handbrake);
        Steer = steer;
    }

    /// <summary>What the player's controls (keys, gamepad, on-screen controls) give the truck now, before any scripted hold.</summary>
    public void PlayerControls(out float gas, out float brake, out float handbrake, out float steer)
    {
        handbrake = 0;
        if (!canControl)
        {
            gas = brake = steer = 0;
        }
        else
        {
            var input = Runtime.Input;
            var touch = DrivingInput.Of(Runtime);
            // The stick's own curve: fine near the middle, the full lock at the end of its travel.
            float stick = Math.Clamp(input.ActionPad(GameAction.SteerRight) - input.ActionPad(GameAction.SteerLeft) + input.PadSteer, -1f, 1f);
            float pad = stick * (0.45f + 0.55f * stick * stick);
            float padGas = MathF.Max(input.ActionPad(GameAction.Accelerate), input.PadGas);
            float padBrake = MathF.Max(input.ActionPad(GameAction.Brake), input.PadBrake);
            gas = Math.Clamp(MathF.Max(keyGas, MathF.Max(padGas, touch.Gas)), 0, 1);
            brake = Math.Clamp(MathF.Max(keyBrake, MathF.Max(padBrake, touch.Brake)), 0, 1);
            handbrake = input.Action(GameAction.Handbrake) ? 1 : 0;
            steer = Math.Clamp(keySteer + pad + touch.Steer, -1f, 1f);
        }
    }

    // What the keys give the truck. A key is on or off: its pedal or the wheel ramps in while it is held and out
    // when it is let go, so that a tap is a small correction and a held key a clean bend. The pad, the on-screen
    // controls and scripted holds are taken as they are.
    float keySteer, keyGas, keyBrake;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RampKeys(float dt, bool held)
    {
        // Held by the pause panel, the keys' ramps wait where they were.
        if (held || dt <= 0) return;
        var input = Runtime.Input;
        float wantSteer = 0, wantGas = 0, wantBrake = 0;
        if (canControl && !Blind)
        {
            wantGas = input.ActionKey(GameAction.Accelerate) ? 1 : 0;
            wantBrake = input.ActionKey(GameAction.Brake) ? 1 : 0;
            wantSteer = (input.ActionKey(GameAction.SteerRight) ? 1 : 0) - (input.ActionKey(GameAction.SteerLeft) ? 1 : 0);
        }
        var t = tuning;
        // The wheel turns in more slowly the faster the truck goes; let go, or turned the other way, it first comes back.
        if (wantSteer != 0 && (keySteer == 0 || MathF.Sign(wantSteer) == MathF.Sign(keySteer)))
            keySteer = MathUtil.MoveTowards(keySteer, wantSteer, t.keySteerRate / (1 + MathF.Abs(Physics.ForwardSpeed) / t.keySteerFadeSpeed) * dt);
        else keySteer = MathUtil.MoveTowards(keySteer, 0, t.keySteerReturnRate * dt);
        keyGas = MathUtil.MoveTowards(keyGas, wantGas, (wantGas > keyGas ? t.keyGasRate : t.keyReleaseRate) * dt);
        keyBrake = MathUtil.MoveTowards(keyBrake, wantBrake, (wantBrake > keyBrake ? t.keyBrakeRate : t.keyReleaseRate) * dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        var input = Runtime.Input;
        bool held = VehicleWorld.Of(Runtime).Held;
        bool hears = canControl && !Blind && !held;
        HornHeld = hears && input.Action(GameAction.Horn);
        if (hears && input.ActionDown(GameAction.Horn)) HornPressed?.Invoke();

        float dt = Time.deltaTime;
        RampKeys(dt, held);
        Physics.Interpolate(VehicleWorld.Of(Runtime).RenderAlpha());
        Gear = Physics.Gear;
        float rpm = Physics.HasBody ? Physics.Rpm : tuning.idleRpm;
        EngineRpm = EngineRpm <= 0 ? rpm : MathUtil.Lerp(EngineRpm, rpm, MathUtil.Damp(9f, dt));

        // Held by the pause panel, the wheels stand still with the truck.
        UpdateWheels(held ? 0 : dt);
        UpdateSound();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void UpdateWheels(float dt)
    {
        var state = Physics.Wheels;
        if (state.Length != wheels.Length) return;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var rest = WheelRest(i);
            var at = rest + new Vector3(0, state[i].Offset, 0);
            var turn = state[i].Steered ? steer : Quaternion.Identity;
            // A wheel that neither moved nor turned is left alone, so nothing under it hears of a change.
            if (w.LocalPosition != at || w.LocalRotation != Quaternion.Normalize(turn)) w.SetLocalPositionAndRotation(at, turn);
            if (w.ChildCount == 0) continue;
            float angle = (spinAngle[i] + state[i].AngularSpeed * dt) % MathF.Tau;
            if (angle == spinAngle[i]) continue;
            spinAngle[i] = angle;
            w.GetChild(0).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        }
    }

    int soundGear = 1;
    float shiftDip;

    /// <summary>How far the engine note is dipped by the last gear change (1 at the change, 0 once it has passed).</summary>
    public float ShiftDip => shiftDip;

    void UpdateSound()
    {
        var s = engineSound;
        if (s is null || !s.IsLive) return;
        var t = tuning;
        // Each change of gear is heard: the note sags as the clutch takes up, then picks up the new revs.
        if (Gear != soundGear)
        {
            if (Gear > 0 && soundGear > 0) shiftDip = 1;
            soundGear = Gear;
        }
        else shiftDip = MathF.Max(0, shiftDip - Time.deltaTime / 0.35f);
        float revs = MathUtil.Clamp01((EngineRpm - t.idleRpm) / MathF.Max(1, t.maxRpm - t.idleRpm));
        float sag = shiftDip * shiftDip;
        s.pitch = (0.85f + revs * 1.15f) * (1 - 0.14f * sag);
        s.volume = (0.32f + 0.38f * MathF.Max(Gas, revs * 0.5f)) * (1 - 0.3f * sag);
        if (!s.isPlaying) s.Play();
    }
}

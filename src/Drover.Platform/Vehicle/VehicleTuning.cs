namespace Drover.Platform.Vehicle;

/// <summary>
/// How one truck drives: engine, gears, brakes, steering, tyres and suspension. Trucks differ only in these
/// values; one controller drives them all. Units are SI (metres, seconds, newtons, newton-metres).
/// </summary>
public sealed class VehicleTuning
{
    // ----- engine and gears -----

    /// <summary>Engine torque curve: revs (rpm) and torque (N m) pairs, revs rising; linear in between.</summary>
    public float[] torqueRpm = { 700, 1100, 1500, 2000, 2500 };
    public float[] torqueNm = { 900, 1300, 1400, 1250, 950 };
    public float idleRpm = 700f;
    public float maxRpm = 2600f;
    /// <summary>Revs the clutch lets the engine reach while it pulls away in first gear.</summary>
    public float launchRpm = 1500f;
    public float[] gearRatios = { 4.2f, 2.6f, 1.7f, 1.2f, 0.9f };
    public float reverseRatio = 4.0f;
    public float finalDrive = 3.4f;
    public float drivetrainEfficiency = 0.88f;
    /// <summary>Whether the steered axle pulls too (otherwise only the rear axles do).</summary>
    public bool allWheelDrive;
    public float upshiftRpm = 2150f;
    public float downshiftRpm = 1050f;
    /// <summary>Seconds without drive while the gearbox changes gear.</summary>
    public float shiftTime = 0.25f;
    /// <summary>Speed above which the engine stops pulling (m/s).</summary>
    public float topSpeed = 26f;
    public float topReverseSpeed = 4.5f;

    // ----- brakes -----

    /// <summary>Deceleration the brakes alone give at full pedal (m/s²).</summary>
    public float brakeDeceleration = 7.5f;
    /// <summary>Engine braking and rolling loss while coasting (m/s²).</summary>
    public float coastDeceleration = 0.35f;
    /// <summary>Share of the Space brake the steered wheels get (the others get all of it), so it can swing the rear out.</summary>
    public float handbrakeFront = 0.4f;

    // ----- steering -----

    /// <summary>
    /// Largest wheel angle (degrees) at walking pace; with speed it shrinks to what gives a bend of
    /// <see cref="lockLateralAccel"/>, never below <see cref="maxSteerHigh"/>.
    /// </summary>
    public float maxSteerLow = 34f;
    public float maxSteerHigh = 3f;
    /// <summary>Sideways acceleration (m/s²) a full lock asks for once the speed limits the lock: a held key gives a clean bend.</summary>
    public float lockLateralAccel = 6.5f;
    /// <summary>How fast the wheels follow the input, in full locks per second (towards centre, and away).</summary>
    public float steerCentreRate = 4.5f;
    public float steerTurnRate = 2.6f;

    // ----- keyboard -----

    /// <summary>
    /// A steering key turns the wheel in at this many full locks per second at a standstill, less with speed
    /// (half of it at <see cref="keySteerFadeSpeed"/> m/s); let go, the wheel comes back at <see cref="keySteerReturnRate"/>.
    /// </summary>
    public float keySteerRate = 3.4f;
    public float keySteerFadeSpeed = 9f;
    public float keySteerReturnRate = 3.2f;
    /// <summary>The gas and brake keys press their pedal in (and let it out) at these rates, per second.</summary>
    public float keyGasRate = 4f;
    public float keyBrakeRate = 8f;
    public float keyReleaseRate = 10f;

    // ----- tyres -----

    /// <summary>Friction coefficient of the tyres on the road: the friction circle's radius per newton of load.</summary>
    public float grip = 1.0f;
    /// <summary>Fraction of a wheel's sideways slip cancelled each physics step, before the friction limit.</summary>
    public float lateralStiffness = 0.75f;

    // ----- suspension and body -----

    /// <summary>Natural frequency of the suspension (Hz) and its damping as a fraction of critical.</summary>
    public float suspensionHz = 1.3f;
    public float suspensionDamping = 0.55f;
    /// <summary>Travel above the rest position before the bump stop (m).</summary>
    public float bumpTravel = 0.2f;
    /// <summary>Anti-roll bar stiffness as a fraction of the spring rate.</summary>
    public float antiRoll = 0.3f;
    /// <summary>Height of the centre of mass above the ground at rest (m): low, for a truck that stays on its wheels.</summary>
    public float centreOfMassHeight = 0.55f;
    /// <summary>Share of the tyres' rolling moment kept (0: forces act at the centre-of-mass height).</summary>
    public float rollMomentShare = 0.75f;

    public VehicleTuning Clone() => (VehicleTuning)MemberwiseClone();

    /// <summary>Engine torque at the given revs.</summary>
    public float TorqueAt(float rpm)
    {
        var r = torqueRpm;
        var t = torqueNm;
        if (r.Length == 0) return 0;
        if (rpm <= r[0]) return t[0];
        for (int i = 1; i < r.Length; i++)
        {
            if (rpm > r[i]) continue;
            float f = (rpm - r[i - 1]) / (r[i] - r[i - 1]);
            return t[i - 1] + (t[i] - t[i - 1]) * f;
        }
        return rpm >= maxRpm ? 0 : t[^1];
    }
}

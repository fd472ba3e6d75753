namespace Drover.Engine;

/// <summary>The runtime's clocks. The scaled clock drives sequences, scheduled calls and physics.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 10;
    float scale = 1f;

    /// <summary>Scaled seconds since the runtime began (double, so long sessions keep their precision).</summary>
    public double Clock { get; private set; }

    /// <summary>Unscaled seconds since the runtime began.</summary>
    public double RealClock { get; private set; }

    public float time => (float)Clock;
    public float realtimeSinceStartup => (float)RealClock;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime => FixedStep;
    public long frameCount { get; private set; }

    /// <summary>The longest frame the clocks will take in one go; a longer hitch is cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double PhysicsAccumulator;

    /// <summary>The clocks as they stand, to start a replay of a run exactly where the run began.</summary>
    public (double clock, double realClock, long frames, double phase) Capture() => (Clock, RealClock, frameCount, PhysicsAccumulator);

    /// <summary>Sets the clocks to a captured state (a replay's start, in a runtime of its own).</summary>
    public void Restore((double clock, double realClock, long frames, double phase) state) =>
        (Clock, RealClock, frameCount, PhysicsAccumulator) = state;

    /// <summary>How far the clock has run past the last physics step, as a fraction of a step (0 to 1): for drawing moving bodies in between.</summary>
    public float PhysicsAlpha => (float)Math.Clamp(PhysicsAccumulator / FixedStep, 0, 1);

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        unscaledDeltaTime = (float)realDelta;
        RealClock += realDelta;
        double scaled = realDelta * timeScale;
        deltaTime = (float)scaled;
        Clock += scaled;
        PhysicsAccumulator += scaled;
        frameCount++;
    }
}

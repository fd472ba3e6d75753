using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Motion;

public enum AnimationKind
{
    /// <summary>Swings child 0 open about its vertical axis (gates).</summary>
    GateOpen,
    /// <summary>Bobs and sways the object (animals walking).</summary>
    Walk,
    /// <summary>Spins child 0 fast about its vertical axis (a rotor).</summary>
    Rotor,
}

/// <summary>When enabled, plays its object's animation; disabled, it holds the pose it reached.</summary>
public sealed class Animator : Behaviour
{
    public AnimationKind kind;
    public float speed = 1f;
    /// <summary>Gate: how far it swings (degrees; negative swings the other way) and how long it takes.</summary>
    public float openAngle = 90f;
    public float openSeconds = 1.5f;

    float clock;
    bool captured;
    Quaternion restRotation;
    float bob;

    /// <summary>Seconds of animation played so far (scaled by speed).</summary>
    public float Played => clock;

    /// <summary>What the animation moves: child 0 where there is one, else the object itself.</summary>
    GameObject Part => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : gameObject;

    protected override void OnEnable()
    {
        if (captured) return;
        captured = true;
        restRotation = Part.LocalRotation;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        float dt = Time.deltaTime * speed;
        clock += dt;
        var part = Part;
        switch (kind)
        {
            case AnimationKind.GateOpen:
            {
                float t = MathUtil.Clamp01(clock / MathF.Max(0.01f, openSeconds));
                float eased = 1f - (1f - t) * (1f - t) * (1f - t);
                part.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, openAngle * eased * MathUtil.Deg2Rad);
                break;
            }
            case AnimationKind.Walk:
            {
                // A step every half second: a hop up and a sway from side to side; applied as a change so a
                // waypoint mover on the same object keeps moving it.
                float phase = clock * MathF.Tau * 2f;
                float nextBob = MathF.Abs(MathF.Sin(phase)) * 0.08f;
                var p = part.LocalPosition;
                part.LocalPosition = new Vector3(p.X, p.Y + nextBob - bob, p.Z);
                bob = nextBob;
                if (part != gameObject)
                    part.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(phase * 0.5f) * 5f * MathUtil.Deg2Rad);
                break;
            }
            case AnimationKind.Rotor:
                part.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, clock * 900f * MathUtil.Deg2Rad % MathF.Tau);
                break;
        }
    }
}

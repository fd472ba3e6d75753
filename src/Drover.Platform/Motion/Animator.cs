using Drover.Engine;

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

/// <summary>When enabled, plays its object's animation.</summary>
public sealed class Animator : Behaviour
{
    public AnimationKind kind;
    public float speed = 1f;
}

using System.Numerics;
using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>
/// Scenery a truck knocks over when it hits it hard enough (a fence section): the box collider on this object
/// gives way and stays down until the scene is built again. Whatever shows it fallen derives from this.
/// </summary>
public class Knockable : Behaviour
{
    /// <summary>Closing speed (m/s) at which a truck knocks it over; slower contacts meet it as solid.</summary>
    public float speed = 7.5f;

    /// <summary>Share of the closing speed the truck loses going through.</summary>
    public float speedLost = 0.35f;

    /// <summary>Whether it has been knocked over.</summary>
    public bool Down { get; private set; }

    internal void Knock(Vector3 push)
    {
        if (Down) return;
        Down = true;
        if (gameObject.GetComponent<BoxCollider>() is { } c) c.enabled = false;
        KnockedOver(new Vector3(push.X, 0, push.Z));
    }

    /// <summary>Called once, when a truck knocks it over, with the push it got (m/s, along the ground).</summary>
    protected virtual void KnockedOver(Vector3 push) { }
}

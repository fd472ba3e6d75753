using System.Numerics;
using Drover.Engine;

namespace Drover.Platform.Motion;

/// <summary>When enabled, moves its object along its waypoints at its speed (metres per second).</summary>
public sealed class WaypointMover : Behaviour
{
    public List<Vector3> waypoints = new();
    public float speed = 3f;
    public bool loop;
    /// <summary>Turn the object to face where it goes.</summary>
    public bool faceTravel = true;
}

using System.Numerics;
using Drover.Engine;

namespace Drover.Platform.Motion;

/// <summary>
/// When enabled, moves its object along its waypoints (world positions) at its speed (metres per second),
/// facing where it goes; it stops at the last one unless it loops. Disabled, it holds where it is.
/// </summary>
public sealed class WaypointMover : Behaviour
{
    public List<Vector3> waypoints = new();
    public float speed = 3f;
    public bool loop;
    /// <summary>Turn the object to face where it goes.</summary>
    public bool faceTravel = true;
    /// <summary>How quickly the object turns to its new heading (per second).</summary>
    public float turnRate = 6f;

    /// <summary>The waypoint it is heading for.</summary>
    public int Current { get; private set; }

    /// <summary>Reached the last waypoint (never, when looping).</summary>
    public bool Finished { get; private set; }

    /// <summary>Back to the first waypoint, from wherever the object stands.</summary>
    public void Restart()
    {
        Current = 0;
        Finished = false;
    }

    protected override void Update()
    {
        if (Finished || waypoints.Count == 0) return;
        float step = MathF.Max(0, speed) * Time.deltaTime;
        if (step <= 0) return;
        var go = gameObject;
        var pos = go.Position;
        var heading = Vector3.Zero;
        // Several waypoints may pass in one frame when they stand close together.
        for (int guard = 0; guard < waypoints.Count + 1 && step > 0; guard++)
        {
            var to = waypoints[Current] - pos;
            float dist = to.Length();
            if (dist > 1e-5f) heading = to / dist;
            if (dist > step)
            {
                pos += to / dist * step;
                step = 0;
                break;
            }
            pos = waypoints[Current];
            step -= dist;
            if (Current + 1 < waypoints.Count) Current++;
            else if (loop && waypoints.Count > 1) Current = 0;
            else
            {
                Finished = true;
                break;
            }
        }
        go.Position = pos;
        if (faceTravel && new Vector2(heading.X, heading.Z).LengthSquared() > 1e-6f)
        {
            var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
            go.Rotation = Quaternion.Slerp(go.Rotation, want, MathUtil.Damp(turnRate, Time.deltaTime));
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Game.Effects;

/// <summary>
/// Moves a fixed camera a little while it is shown, so a held shot is never a still: a slow push towards what
/// it frames, a sway and a gentle rise, plus an optional travel, always looking back at its subject. Where
/// something else places the camera (an anchor), the drift is laid over that place. Hidden, it goes back.
/// </summary>
public sealed class ShotDrift : Behaviour
{
    /// <summary>Metres from the camera to what it frames.</summary>
    public float focus = 20f;
    /// <summary>Metres the camera travels (world) over <see cref="seconds"/>, easing out.</summary>
    public Vector3 travel;
    public float seconds = 14f;
    /// <summary>The part of the distance to the subject the push covers.</summary>
    public float push = 0.08f;
    /// <summary>Metres it sways from side to side.</summary>
    public float sway = 0.45f;
    /// <summary>Offsets this shot's rhythm from others'.</summary>
    public float seed;

    Vector3 basePos, written;
    Quaternion baseRot, writtenRot;
    bool placed;
    float clock;

    /// <summary>Seconds the shot has been shown.</summary>
    public float Shown => clock;

    /// <summary>The place and rotation it drifts about.</summary>
    public (Vector3 position, Quaternion rotation) Home => placed ? (basePos, baseRot) : (gameObject.Position, gameObject.Rotation);

    /// <summary>What it frames: the point it looks at, in the world.</summary>
    public Vector3 Subject
    {
        get
        {
            var (p, r) = Home;
            return p + Vector3.Transform(Vector3.UnitZ, r) * focus + travel * Ease(clock);
        }
    }

    protected override void OnEnable()
    {
        clock = 0;
        placed = false;
    }

    protected override void OnDisable()
    {
        // Back where the shot began, unless something else has moved it since.
        if (placed && !Moved(gameObject)) { gameObject.Position = basePos; gameObject.Rotation = baseRot; }
        placed = false;
    }

    // Read back through the parents' transforms, a written place differs in its last bits.
    bool Moved(GameObject go) => Vector3.DistanceSquared(go.Position, written) > 1e-6f || MathF.Abs(Quaternion.Dot(go.Rotation, writtenRot)) < 0.99999f;

    float Ease(float t) => 1f - MathF.Exp(-t / MathF.Max(0.5f, seconds) * 2.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        var go = gameObject;
        if (!placed || Moved(go))
        {
            basePos = go.Position;
            baseRot = go.Rotation;
            placed = true;
        }
        clock += Time.deltaTime;
        float t = clock;
        var forward = Vector3.Transform(Vector3.UnitZ, baseRot);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward) + new Vector3(1e-4f, 0, 0));
        var travelled = travel * Ease(t);
        var subject = basePos + forward * focus + travelled;
        // Closer to the subject at first, ever more slowly, while it circles slowly about its line of sight.
        float closer = focus * push * (1f - MathF.Exp(-t / 10f));
        var pos = basePos + travelled + forward * closer
            + right * (sway * MathF.Sin(t * 0.45f + seed))
            + Vector3.UnitY * (sway * 0.5f * MathF.Cos(t * 0.45f + seed));
        // The look wanders a little about the subject: a pan, never off it.
        var look = subject + right * (focus * 0.012f * MathF.Sin(t * 0.31f + seed * 0.6f));
        go.Position = pos;
        go.Rotation = WorldBuilder.LookRotation(pos, look);
        written = go.Position;
        writtenRot = go.Rotation;
    }
}

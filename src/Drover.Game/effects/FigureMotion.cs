using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Game.Effects;

/// <summary>What a figure does while it is not walking.</summary>
public enum FigureAct
{
    /// <summary>Animals graze and look up; people look about.</summary>
    Idle,
    /// <summary>Waves now and then, looking about between.</summary>
    Wave,
    /// <summary>Points the way, with a nod of the arm.</summary>
    Point,
}

/// <summary>
/// Brings an animal or a person to life by showing its poses: it steps its legs while it moves (carried by a
/// waypoint mover on itself or its group) and grazes, looks about, waves or points while it stands.
/// </summary>
public sealed class FigureMotion : Behaviour
{
    public FigureAct act;
    /// <summary>Strides per second at a walk.</summary>
    public float cadence = 1.6f;
    /// <summary>Offsets this figure's idle rhythm from its neighbours'.</summary>
    public float seed;

    MeshRenderer? shownBy;
    FigurePoses.Poses? poses;
    Vector3 last;
    bool placed;
    float walkPhase, clock, moving;
    Mesh? showing;

    /// <summary>Whether it stepped in the last frame.</summary>
    public bool Walking => moving > 0.05f;

    /// <summary>The pose shown now.</summary>
    public Mesh? Pose => showing;

    /// <summary>Gives a renderer's figure its poses; false when its model has none.</summary>
    public static bool Animate(GameObject go, FigureAct act = FigureAct.Idle, float seed = 0)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r?.sharedMesh is not { } mesh || !FigurePoses.IsFigure(mesh) || go.GetComponent<FigureMotion>() is not null) return false;
        // Near the camera a figure throws its sun shadow, as the trucks do.
        r.CastsSunShadow = true;
        var f = go.AddComponent<FigureMotion>();
        f.act = act;
        f.seed = seed;
        // Posed while the scene is built, not on the frame the figure is first shown.
        f.poses = FigurePoses.For(mesh);
        return true;
    }

    /// <summary>Gives every figure under a root its poses (hidden ones too); people named for it wave or point.</summary>
    public static void AnimateAll(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        int n = 0;
        foreach (var r in renderers)
        {
            var go = r.gameObject;
            var act = go.Name switch
            {
                "Farmer" or "Keeper" => FigureAct.Point,
                "Trader" or "Vendor" => FigureAct.Wave,
                _ => FigureAct.Idle,
            };
            if (Animate(go, act, n * 1.37f)) n++;
        }
    }

    protected override void Awake()
    {
        shownBy = gameObject.GetComponent<MeshRenderer>();
        if (poses is null && shownBy?.sharedMesh is { } m) poses = FigurePoses.For(m);
    }

    protected override void OnEnable() => placed = false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        if (poses is null || shownBy is null) return;
        float dt = Time.deltaTime;
        clock += dt;
        var p = gameObject.Position;
        float speed = 0, dx = 0, dz = 0;
        if (placed && dt > 0)
        {
            dx = p.X - last.X;
            dz = p.Z - last.Z;
            speed = MathF.Sqrt(dx * dx + dz * dz) / dt;
        }
        last = p;
        placed = true;
        // Carried along (a walker's group, a mover): the legs step with the ground covered.
        moving = speed > 0.15f ? MathF.Min(1, moving + dt * 6) : MathF.Max(0, moving - dt * 4);

        Mesh next;
        if (moving > 0.05f)
        {
            walkPhase += dt * cadence * MathF.Max(0.6f, MathF.Min(2.2f, speed / 1.4f));
            if (speed > 0.15f) FaceTravel(dx, dz, dt);
            next = poses.Walk[(int)(walkPhase * FigurePoses.WalkFrames) % FigurePoses.WalkFrames];
        }
        else next = IdlePose();
        if (!ReferenceEquals(next, showing))
        {
            showing = next;
            shownBy.sharedMesh = next;
        }
    }

    /// <summary>Turns towards where it is carried, so a led herd walks head first rather than sideways.</summary>
    void FaceTravel(float dx, float dz, float dt)
    {
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dx, dz));
        if (gameObject.Parent is { } parent) want = Quaternion.Inverse(parent.Rotation) * want;
        gameObject.LocalRotation = Quaternion.Slerp(gameObject.LocalRotation, want, MathUtil.Damp(3f, dt));
    }

    Mesh IdlePose()
    {
        float t = clock + seed * 3.1f;
        var p = poses!;
        if (act == FigureAct.Point && p.Point.Length > 0)
        {
            // Points for three seconds in every five, looking about between.
            if (t % 5f < 3f) return p.Point[(int)(t * 2) % p.Point.Length];
        }
        else if (act == FigureAct.Wave && p.Wave.Length > 0)
        {
            if (t % 7f < 2.5f) return p.Wave[(int)(t * 9) % p.Wave.Length];
        }
        else if (!p.IsPerson)
        {
            // Animals lower their heads to graze for a few seconds, then look up.
            float cycle = t % 9f;
            float down = cycle < 1f ? cycle : cycle < 5f ? 1f : cycle < 6f ? 6f - cycle : 0f;
            return p.Idle[(int)MathF.Round(down * (FigurePoses.IdleFrames - 1))];
        }
        // People look slowly from side to side.
        float look = 0.5f + 0.5f * MathF.Sin(t * 0.6f);
        return p.Idle[(int)MathF.Round(look * (FigurePoses.IdleFrames - 1))];
    }
}

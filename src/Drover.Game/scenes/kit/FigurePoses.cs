using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// The poses of an animal or a person, each a whole mesh bent from the standing one: a walk cycle, idle poses
/// (a head lowered to graze, or turned to look about) and for people a wave and a point. A figure shows one pose
/// at a time by swapping its mesh, so a figure that moves its legs still costs one draw and no allocation.
/// </summary>
public static class FigurePoses
{
    public const int WalkFrames = 8;
    public const int IdleFrames = 5;
    public const int WaveFrames = 6;

    public sealed record Poses(Mesh Standing, Mesh[] Walk, Mesh[] Idle, Mesh[] Wave, Mesh[] Point, bool IsPerson);

    /// <summary>How a model is bent: which corners are feet, head and arms, by the model's name.</summary>
    sealed record Gait(bool Biped, float Stride, float HeadMinZ, float HeadMinY, float PivotY, float PivotZ, bool Person = false);

    static readonly Dictionary<string, Gait> gaits = new()
    {
        ["goat"] = new(false, 0.16f, 0.56f, 0.75f, 0.9f, 0.5f),
        ["browngoat"] = new(false, 0.16f, 0.56f, 0.75f, 0.9f, 0.5f),
        ["cow"] = new(false, 0.26f, 1.06f, 1.2f, 1.55f, 1.0f),
        ["deer"] = new(false, 0.22f, 0.71f, 1.0f, 1.2f, 0.65f),
        ["camel"] = new(false, 0.34f, 1.01f, 1.3f, 1.8f, 0.95f),
        ["zebra"] = new(false, 0.22f, 0.72f, 1.25f, 1.3f, 0.7f),
        ["chicken"] = new(true, 0.07f, 0f, 0.52f, 0.5f, 0.1f),
        ["person"] = new(true, 0.22f, 0f, 0f, 1.45f, 0f, Person: true),
    };

    static readonly Dictionary<Mesh, Poses?> made = new();

    /// <summary>Whether figures of this model can be posed.</summary>
    public static bool IsFigure(Mesh mesh) => gaits.ContainsKey(BaseName(mesh.Name));

    static string BaseName(string name) => name.EndsWith("-raised", StringComparison.Ordinal) ? name[..^7] : name;

    /// <summary>The poses of a model (made once per process), or null when it is no animal or person.</summary>
    public static Poses? For(Mesh mesh)
    {
        lock (made)
        {
            if (made.TryGetValue(mesh, out var p)) return p;
            p = gaits.TryGetValue(BaseName(mesh.Name), out var gait) ? Make(mesh, gait) : null;
            made[mesh] = p;
            return p;
        }
    }

    static Poses Make(Mesh mesh, Gait g)
    {
        var walk = new Mesh[WalkFrames];
        for (int i = 0; i < WalkFrames; i++)
        {
            float phase = i * MathF.Tau / WalkFrames;
            // The head nods twice a stride, as a walking animal's does.
            walk[i] = Bent(mesh, g, $"walk{i}", phase, 1f, g.Person ? 0 : MathF.Sin(phase * 2) * 6f, 0, Arm.Swing);
        }
        var idle = new Mesh[IdleFrames];
        for (int i = 0; i < IdleFrames; i++)
        {
            float t = i / (float)(IdleFrames - 1);
            // Animals lower their heads to graze; people turn theirs to look about.
            idle[i] = g.Person ? Bent(mesh, g, $"look{i}", 0, 0, 0, (t - 0.5f) * 70f, Arm.Rest) : Bent(mesh, g, $"graze{i}", 0, 0, t * 55f, 0, Arm.Rest);
        }
        var wave = new Mesh[g.Person ? WaveFrames : 0];
        for (int i = 0; i < wave.Length; i++)
            wave[i] = Bent(mesh, g, $"wave{i}", 0, 0, 0, 0, Arm.Wave, MathF.Sin(i * MathF.Tau / WaveFrames) * 25f);
        var point = g.Person ? new[] { Bent(mesh, g, "point0", 0, 0, 0, 0, Arm.Point, 0), Bent(mesh, g, "point1", 0, 0, 0, 0, Arm.Point, 8f) } : Array.Empty<Mesh>();
        // Far off, a figure is drawn from the plainer stand-ins of its poses, made here rather than when first seen.
        var kin = walk.Concat(idle).Concat(wave).Concat(point).Append(mesh).ToArray();
        foreach (var pose in kin)
        {
            FarMeshes.Of(pose);
            // A renderer swaps between them, so the window keeps them all while it holds any one.
            pose.Kin = kin;
        }
        return new Poses(mesh, walk, idle, wave, point, g.Person);
    }

    enum Arm { Rest, Swing, Wave, Point }

    /// <summary>
    /// The model with its feet stepped along the walk cycle at <paramref name="phase"/> (scaled by
    /// <paramref name="stepping"/>), its head pitched down by <paramref name="nod"/> degrees or turned by
    /// <paramref name="turn"/>, and a person's arms as <paramref name="arm"/> says.
    /// </summary>
    static Mesh Bent(Mesh mesh, Gait g, string pose, float phase, float stepping, float nod, float turn, Arm arm, float armWobble = 0)
    {
        var src = mesh.VertexSpan;
        var v = new Vector3[src.Length];
        var nodRot = Matrix4x4.CreateRotationX(nod * MathUtil.Deg2Rad);
        var turnRot = Matrix4x4.CreateRotationY(turn * MathUtil.Deg2Rad);
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            if (p.Y < 0.015f && stepping > 0)
            {
                // A foot: quadrupeds move their legs in diagonal pairs, two-legged figures one leg after the other.
                float side = MathF.Sign(p.X);
                float legPhase = g.Biped ? (side > 0 ? 0 : MathF.PI) : (side * MathF.Sign(p.Z) > 0 ? 0 : MathF.PI);
                float s = MathF.Sin(phase + legPhase);
                float lift = MathF.Max(0, MathF.Cos(phase + legPhase));
                p += new Vector3(0, lift * g.Stride * 0.35f * stepping, s * g.Stride * stepping);
            }
            else if (g.Person)
            {
                bool armCorner = MathF.Abs(p.X) > 0.2825f && p.Y > 0.8f && p.Y < 1.45f;
                bool headCorner = MathF.Abs(p.X) < 0.25f && (p.Y > 1.495f || (p.Y > 1.44f && p.Y < 1.46f));
                if (armCorner) p = ArmPose(p, arm, phase, armWobble);
                else if (headCorner && turn != 0)
                {
                    var pivot = new Vector3(0, 0, 0);
                    p = Vector3.Transform(p - pivot, turnRot) + pivot;
                }
            }
            else if (p.Z > g.HeadMinZ && p.Y > g.HeadMinY && nod != 0)
            {
                var pivot = new Vector3(0, g.PivotY, g.PivotZ);
                p = Vector3.Transform(p - pivot, nodRot) + pivot;
            }
            v[i] = p;
        }
        // Poses differ only in their corners: they share the standing model's other arrays (never changed once built).
        var (n, uv, tris, colors) = Shared(mesh);
        return Mesh.Build($"{mesh.Name}-{pose}", v, n, uv, tris, colors);
    }

    static readonly Dictionary<Mesh, (Vector3[], Vector2[], ushort[], Color[]?)> sharedArrays = new();

    static (Vector3[] n, Vector2[] uv, ushort[] tris, Color[]? colors) Shared(Mesh mesh)
    {
        if (!sharedArrays.TryGetValue(mesh, out var a))
            sharedArrays[mesh] = a = (mesh.NormalSpan.ToArray(), mesh.UvSpan.ToArray(), mesh.TriangleSpan.ToArray(), mesh.HasVertexColors ? mesh.ColorSpan.ToArray() : null);
        return a;
    }

    static Vector3 ArmPose(Vector3 p, Arm arm, float phase, float wobble)
    {
        float side = MathF.Sign(p.X);
        var shoulder = new Vector3(side * 0.36f, 1.42f, 0);
        float below = shoulder.Y - p.Y;
        switch (arm)
        {
            case Arm.Swing:
                // Arms swing against the legs on their own side.
                return p + new Vector3(0, 0, -MathF.Sin(phase + (side > 0 ? 0 : MathF.PI)) * 0.28f * (below / 0.6f));
            case Arm.Wave when side > 0:
            {
                // The right arm raised beside the head, swinging from the shoulder.
                var rot = Matrix4x4.CreateRotationZ((150f + wobble) * MathUtil.Deg2Rad);
                return Vector3.Transform(p - shoulder, rot) + shoulder;
            }
            case Arm.Point when side > 0:
            {
                // The right arm held out ahead, pointing the way.
                var rot = Matrix4x4.CreateRotationX((-80f - wobble) * MathUtil.Deg2Rad);
                return Vector3.Transform(p - shoulder, rot) + shoulder;
            }
            default:
                return p;
        }
    }
}

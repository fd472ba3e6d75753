using System.Numerics;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game.Scenes;

/// <summary>
/// A check point's arch over the road: striped posts standing beyond the road's edges (in line with the fences)
/// and a banner across the top, high over any truck. Nothing of it stands on the road. The posts are solid to a
/// truck that creeps into them and knocked over by one that hits them (see <see cref="ArchPost"/>): a truck
/// leaving the road beside a check point still reaches what lies there (a failure zone, the field).
/// </summary>
public static class CheckPointArch
{
    /// <summary>How far from the centre line the posts stand, past the road's edge by this much.</summary>
    public const float PostClearance = 3.4f;

    /// <summary>The banner's underside: above the tallest truck with its load.</summary>
    public const float BannerBottom = 5.6f;

    const float PostHeight = 7.2f, PostSize = 0.6f, BannerHeight = 1.3f, SolidHeight = 4.8f;
    const int SolidPieces = 6;

    /// <summary>Builds the arch under <paramref name="gate"/> (at the road's centre, facing along it) for a road of half width <paramref name="half"/>.</summary>
    public static void Build(WorldBuilder w, GameObject gate, float half)
    {
        var white = w.Plain(WorldColors.White);
        var red = w.Plain(WorldColors.Red);
        var gold = w.Plain(WorldColors.Yellow);
        float x = half + PostClearance;
        foreach (var side in new[] { -1f, 1f })
        {
            // The post stands on its foot, so knocked over it turns about it.
            var post = w.Group(gate, "Post");
            post.LocalPosition = new Vector3(side * x, 0, 0);
            post.LocalRotation = Quaternion.Identity;
            // Solid in short pieces up to above the trucks: a truck's chassis is held by the corners of what it meets,
            // and one tall box has none at the height of a chassis.
            for (int i = 0; i < SolidPieces; i++)
            {
                var piece = w.Group(post, "Solid");
                piece.LocalPosition = new Vector3(0, SolidHeight * (i + 0.5f) / SolidPieces, 0);
                piece.LocalRotation = Quaternion.Identity;
                piece.AddComponent<BoxCollider>().size = new Vector3(PostSize, SolidHeight / SolidPieces, PostSize);
                piece.AddComponent<ArchPost>();
            }
            // Red and white bands up the post.
            const int bands = 6;
            float band = PostHeight / bands;
            for (int i = 0; i < bands; i++)
            {
                var part = w.Box(post, "Band", Vector3.Zero, new Vector3(PostSize, band, PostSize), 0, i % 2 == 0 ? red : white, solid: false);
                part.LocalPosition = new Vector3(0, band * (i + 0.5f), 0);
                part.LocalRotation = Quaternion.Identity;
            }
            var cap = w.Box(post, "PostCap", Vector3.Zero, new Vector3(PostSize + 0.3f, 0.3f, PostSize + 0.3f), 0, gold, solid: false);
            cap.LocalPosition = new Vector3(0, PostHeight + 0.15f, 0);
            cap.LocalRotation = Quaternion.Identity;
        }
        float span = 2 * x;
        var banner = w.Box(gate, "Banner", Vector3.Zero, new Vector3(span, BannerHeight, 0.3f), 0, gold, solid: false);
        banner.LocalPosition = new Vector3(0, BannerBottom + BannerHeight / 2, 0);
        foreach (var face in new[] { -1f, 1f })
        {
            var strip = w.Box(gate, "Chequer", Vector3.Zero, new Vector3(span - 1.2f, 0.5f, 0.05f), 0, w.Checker, solid: false);
            strip.LocalPosition = new Vector3(0, BannerBottom + BannerHeight / 2, face * 0.17f);
        }
        var trim = w.Box(gate, "Trim", Vector3.Zero, new Vector3(span + 0.4f, 0.2f, 0.4f), 0, red, solid: false);
        trim.LocalPosition = new Vector3(0, BannerBottom + BannerHeight + 0.1f, 0);
        var sill = w.Box(gate, "Trim", Vector3.Zero, new Vector3(span + 0.4f, 0.2f, 0.4f), 0, red, solid: false);
        sill.LocalPosition = new Vector3(0, BannerBottom - 0.1f, 0);
    }
}

/// <summary>
/// A check point's post: a truck that creeps into it is held, one that hits it knocks it over (it falls away from
/// the truck about its foot) and drives on, losing a little speed.
/// </summary>
public sealed class ArchPost : Knockable
{
    const float FallDegrees = 80f;

    public ArchPost()
    {
        // A striped pole gives way sooner than a fence, and costs the truck less.
        speed = 5f;
        speedLost = 0.2f;
    }

    /// <summary>Whether this piece's post has been knocked over (by a hit on any of its pieces).</summary>
    public bool Fallen
    {
        get
        {
            if (gameObject.Parent is not { } post) return Down;
            pieces.Clear();
            post.GetComponentsInChildren(pieces);
            foreach (var p in pieces) if (p.Down) return true;
            return false;
        }
    }

    readonly List<ArchPost> pieces = new();
    readonly List<BoxCollider> solids = new();

    protected override void KnockedOver(Vector3 push)
    {
        if (gameObject.Parent is not { } post) return;
        // The whole post gives way, every piece of it, once: a piece hit after another fell finds the post down.
        pieces.Clear();
        post.GetComponentsInChildren(pieces);
        foreach (var p in pieces) if (p != this && p.Down) return;
        solids.Clear();
        post.GetComponentsInChildren(solids);
        foreach (var c in solids) c.enabled = false;
        if (push.LengthSquared() < 1e-6f) push = Vector3.UnitX;
        var away = Vector3.Normalize(push);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, away));
        post.Rotation = Quaternion.Concatenate(post.Rotation, Quaternion.CreateFromAxisAngle(axis, FallDegrees * MathUtil.Deg2Rad));
    }
}

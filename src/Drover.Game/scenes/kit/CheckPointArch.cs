using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// A check point's arch over the road: striped posts standing beyond the road's edges (in line with the fences)
/// and a banner across the top, high over any truck. Nothing of it stands on the road, and nothing of it is solid.
/// </summary>
public static class CheckPointArch
{
    /// <summary>How far from the centre line the posts stand, past the road's edge by this much.</summary>
    public const float PostClearance = 3.4f;

    /// <summary>The banner's underside: above the tallest truck with its load.</summary>
    public const float BannerBottom = 5.6f;

    const float PostHeight = 7.2f, PostSize = 0.6f, BannerHeight = 1.3f;

    /// <summary>Builds the arch under <paramref name="gate"/> (at the road's centre, facing along it) for a road of half width <paramref name="half"/>.</summary>
    public static void Build(WorldBuilder w, GameObject gate, float half)
    {
        var white = w.Plain(WorldColors.White);
        var red = w.Plain(WorldColors.Red);
        var gold = w.Plain(WorldColors.Yellow);
        float x = half + PostClearance;
        foreach (var side in new[] { -1f, 1f })
        {
            // Red and white bands up the post. Drawn only: a truck that leaves the road beside a check point must
            // still reach what lies there (a failure zone, the field), as it did before the gates had posts.
            const int bands = 6;
            float band = PostHeight / bands;
            for (int i = 0; i < bands; i++)
            {
                var part = w.Box(gate, "Post", Vector3.Zero, new Vector3(PostSize, band, PostSize), 0, i % 2 == 0 ? red : white, solid: false);
                part.LocalPosition = new Vector3(side * x, band * (i + 0.5f), 0);
            }
            var cap = w.Box(gate, "PostCap", Vector3.Zero, new Vector3(PostSize + 0.3f, 0.3f, PostSize + 0.3f), 0, gold, solid: false);
            cap.LocalPosition = new Vector3(side * x, PostHeight + 0.15f, 0);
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

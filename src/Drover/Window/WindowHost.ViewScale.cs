using System.Globalization;
using Drover.Engine;
using Drover.Game.Gameplay;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>The 3D view drawn at a smaller internal resolution while frames run late, the UI always at the window's.</summary>
public sealed unsafe partial class WindowHost
{
    readonly ViewTarget viewTarget = new();
    AdaptiveResolution? adaptive;
    // A tier pinned by the "viewscale" command, for measuring each one; -1 lets the adaptation choose.
    int pinnedTier = -1;
    bool software;

    /// <summary>Whether the 3D view follows the frame budget ("--adapt off" keeps it at the window's resolution).</summary>
    bool Adapting { get; set; } = true;

    void SetUpViewScale(bool adapt)
    {
        Adapting = adapt;
        software = GlLimits.IsSoftware(GlLimits.RendererName());
        // Past the smallest scale a software renderer also leaves out its costliest effects.
        adaptive = new AdaptiveResolution(1000.0 / 60, AdaptiveResolution.Scales.Length + (software ? 1 : 0));
        ScriptExtensions.Of(runtime).AddCommand("viewscale", ViewScaleCommand);
    }

    /// <summary>The tier this frame is drawn at: the pinned one, full for a picture being saved, else the adapted one.</summary>
    int ViewTier()
    {
        // A pinned tier is for looking at and measuring one, pictures saved too.
        if (pinnedTier >= 0) return pinnedTier;
        if (pendingShot is not null || PhotoMode.Showing(runtime) is { Active: true, SaveAsked: true }) return 0;
        return Adapting && adaptive is not null ? adaptive.Tier : 0;
    }

    /// <summary>The 3D view's scale in each direction in the last frame drawn.</summary>
    public float LastViewScale { get; private set; } = 1;

    /// <summary>Draws <paramref name="view"/> at this frame's tier: straight into the window at full scale, else through the smaller picture.</summary>
    void DrawView(SceneRenderer view, int w, int h)
    {
        int tier = ViewTier();
        float scale = AdaptiveResolution.ScaleOf(tier);
        view.Lean = tier >= AdaptiveResolution.Scales.Length;
        if (scale < 1f && viewTarget.Begin(w, h, scale))
        {
            view.Draw(w, h);
            viewTarget.End(w, h);
        }
        else
        {
            scale = 1f;
            view.Draw(w, h);
        }
        LastViewScale = scale;
    }

    /// <summary>Tells the adaptation how long the frame just shown took, its wait for the due time left out.</summary>
    void ObserveFrame(double intervalMs, double waitMs, bool savedPicture)
    {
        // A saved picture's frame is drawn at full scale and encodes a file: it says nothing of the tier's cost.
        if (!Adapting || adaptive is null || savedPicture || pinnedTier >= 0) return;
        if (adaptive.Observe(intervalMs - waitMs))
            runtime.Log.Info(FormattableString.Invariant($"view scale {adaptive.Scale:0.0#}{(adaptive.Tier >= AdaptiveResolution.Scales.Length ? ", lean effects" : "")}"));
    }

    /// <summary>"viewscale auto|off|TIER": lets the adaptation choose, keeps the full resolution, or pins a tier (0 full, higher smaller; past the scales, lean effects).</summary>
    string? ViewScaleCommand(IScriptContext context, string[] args)
    {
        int tiers = adaptive?.Tiers ?? 1;
        string usage = $"viewscale takes auto, off or a tier from 0 to {tiers - 1}";
        if (args.Length != 1) return usage;
        switch (args[0])
        {
            case "auto": pinnedTier = -1; Adapting = true; adaptive?.Reset(); return null;
            case "off": pinnedTier = -1; Adapting = false; return null;
        }
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int tier) || tier >= tiers) return usage;
        pinnedTier = tier;
        return null;
    }
}

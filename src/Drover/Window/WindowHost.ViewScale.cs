using System.Globalization;
using Drover.Engine;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// The 3D view kept within the frame budget while frames run late, the UI always at the window's resolution. With a
/// graphics card it is drawn at a lower internal resolution; a software renderer instead leaves out its costliest
/// effects, since there drawing into an off-screen picture costs more processor time than the pixels it saves.
/// </summary>
public sealed unsafe partial class WindowHost
{
    readonly ViewTarget viewTarget = new();
    AdaptiveResolution? adaptive;
    // A look pinned by the "viewscale" command, for measuring each one; null lets the adaptation choose.
    (float scale, bool lean)? pinned;
    bool software;

    /// <summary>Whether the 3D view follows the frame budget ("--adapt off" keeps it at the window's resolution).</summary>
    bool Adapting { get; set; } = true;

    void SetUpViewScale(bool adapt)
    {
        Adapting = adapt;
        software = GlLimits.IsSoftware(GlLimits.RendererName());
        adaptive = new AdaptiveResolution(1000.0 / 60, software ? 2 : AdaptiveResolution.Scales.Length);
        for (int tier = (software ? 2 : AdaptiveResolution.Scales.Length) - 1; tier >= 0; tier--) TierLine(tier);
        ScriptExtensions.Of(runtime).AddCommand("viewscale", ViewScaleCommand);
    }

    /// <summary>A tier's look: its scale in each direction and whether the costly effects are left out.</summary>
    (float scale, bool lean) Look(int tier) => software ? (1f, tier > 0) : (AdaptiveResolution.ScaleOf(tier), false);

    /// <summary>This frame's look: the pinned one, the full one for a picture being saved, else the adapted tier's.</summary>
    (float scale, bool lean) ViewLook()
    {
        // A pinned look is for looking at and measuring one, pictures saved too.
        if (pinned is { } look) return look;
        if (pendingShot is not null || host.Game.Photo(runtime) is { SaveAsked: true }) return (1f, false);
        return Adapting && adaptive is not null ? Look(adaptive.Tier) : (1f, false);
    }

    /// <summary>The 3D view's scale in each direction in the last frame drawn.</summary>
    public float LastViewScale { get; private set; } = 1;

    /// <summary>Whether the last frame left out the costly effects.</summary>
    public bool LastViewLean { get; private set; }

    /// <summary>Draws <paramref name="view"/> with this frame's look: straight into the window at full scale, else through the smaller picture.</summary>
    void DrawView(SceneRenderer view, int w, int h)
    {
        var (scale, lean) = ViewLook();
        view.Lean = lean;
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
        LastViewLean = lean;
    }

    /// <summary>Tells the adaptation how long the frame just shown took, its wait for the due time left out.</summary>
    void ObserveFrame(double intervalMs, double waitMs, bool savedPicture)
    {
        // A saved picture's frame is drawn in full and encodes a file: it says nothing of the tier's cost.
        if (!Adapting || adaptive is null || savedPicture || pinned is not null) return;
        if (adaptive.Observe(intervalMs - waitMs)) runtime.Log.Info(TierLine(adaptive.Tier));
    }

    // Each tier's line, made once: the view changes while driving.
    string?[] tierLines = Array.Empty<string?>();

    string TierLine(int tier)
    {
        if (tier >= tierLines.Length) Array.Resize(ref tierLines, tier + 1);
        var (scale, lean) = Look(tier);
        return tierLines[tier] ??= FormattableString.Invariant($"view scale {scale:0.0#}{(lean ? ", without the horizon's land and the sun shadows" : "")}");
    }

    /// <summary>"viewscale auto|off|SCALE [lean]": lets the adaptation choose, keeps the full view, or pins a scale (0.5 to 1) with or without the costly effects.</summary>
    string? ViewScaleCommand(IScriptContext context, string[] args)
    {
        const string usage = "viewscale takes auto, off, or a scale from 0.5 to 1 and optionally lean";
        if (args.Length is < 1 or > 2) return usage;
        if (args.Length == 1 && args[0] == "auto") { pinned = null; Adapting = true; adaptive?.Reset(); return null; }
        if (args.Length == 1 && args[0] == "off") { pinned = null; Adapting = false; return null; }
        if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) || !(scale >= 0.5f && scale <= 1f)) return usage;
        if (args.Length == 2 && args[1] != "lean") return usage;
        pinned = (scale, args.Length == 2);
        return null;
    }
}

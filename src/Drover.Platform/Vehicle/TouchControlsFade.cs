using System.Numerics;
using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls are for touch and pointer players: they stay while the pointer is used, fade
/// away after a few seconds of driving with the keys or a pad, and come back at the next pointer move or press.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    /// <summary>Seconds of driving with keys or a pad (a menu key or a skip is no driving) before the controls fade, and how long the fade takes.</summary>
    public const float QuietSeconds = 3f, FadeSeconds = 0.6f;

    /// <summary>How much of the controls shows, 0 to 1.</summary>
    public float alpha = 1f;
    /// <summary>Seconds of key or pad driving since the pointer was last used.</summary>
    public float keysFor;

    internal Image? face;
    Vector2 lastPointer = new(float.NaN, float.NaN);

    protected override void Update()
    {
        var input = Input;
        bool pointing = (input.PointerPosition != lastPointer && !float.IsNaN(lastPointer.X)) || input.PointerHeld || input.MouseX != 0;
        lastPointer = input.PointerPosition;
        if (pointing)
        {
            keysFor = 0;
            alpha = 1;
        }
        else
        {
            if (input.DrivingByKeysOrPad()) keysFor += Time.unscaledDeltaTime;
            if (keysFor >= QuietSeconds) alpha = MathUtil.MoveTowards(alpha, 0, Time.unscaledDeltaTime / FadeSeconds);
        }
        if (face is not null) face.alpha = alpha;
    }
}

namespace Drover.Engine;

/// <summary>The gamepad's buttons and the player's bound actions, read from what the host wrote into the input.</summary>
public static class InputControls
{
    /// <summary>A pad button, trigger or stick direction this frame (0..1); above a half it counts as pressed.</summary>
    public static void SetPad(this InputState input, PadButton b, float value)
    {
        int i = (int)b;
        value = Math.Clamp(float.IsFinite(value) ? value : 0, 0f, 1f);
        if (value >= 0.5f && input.padValues[i] < 0.5f) input.padDown[i] = true;
        input.padValues[i] = value;
    }

    /// <summary>Lets go every pad input (the pad was unplugged).</summary>
    public static void ReleasePad(this InputState input) => Array.Clear(input.padValues);

    public static float GetPadValue(this InputState input, PadButton b) => input.Covered ? 0 : input.padValues[(int)b];
    public static bool GetPad(this InputState input, PadButton b) => input.GetPadValue(b) >= 0.5f;
    public static bool GetPadDown(this InputState input, PadButton b) => !input.Covered && input.padDown[(int)b];

    internal static bool RawPad(this InputState input, PadButton b) => input.padValues[(int)b] >= 0.5f;
    internal static bool RawPadDown(this InputState input, PadButton b) => input.padDown[(int)b];
    internal static void ConsumePad(this InputState input, PadButton b) => input.padDown[(int)b] = false;

    /// <summary>How far the action is pressed: 1 for a bound key held, else its pad input's value.</summary>
    public static float ActionValue(this InputState input, GameAction a)
    {
        var b = input.Bindings[a];
        if (b.Key1 is { } k1 && input.GetKey(k1)) return 1;
        if (b.Key2 is { } k2 && input.GetKey(k2)) return 1;
        return b.Pad is { } p ? input.GetPadValue(p) : 0;
    }

    public static bool Action(this InputState input, GameAction a) => input.ActionValue(a) >= 0.5f;

    /// <summary>Whether one of the action's bound keys is held, its pad input aside.</summary>
    public static bool ActionKey(this InputState input, GameAction a)
    {
        var b = input.Bindings[a];
        return (b.Key1 is { } k1 && input.GetKey(k1)) || (b.Key2 is { } k2 && input.GetKey(k2));
    }

    /// <summary>How far the action's bound pad input is pressed (0..1), its keys aside.</summary>
    public static float ActionPad(this InputState input, GameAction a) => input.Bindings[a].Pad is { } p ? input.GetPadValue(p) : 0;

    /// <summary>The action's key or pad button went down this frame.</summary>
    public static bool ActionDown(this InputState input, GameAction a)
    {
        var b = input.Bindings[a];
        return (b.Key1 is { } k1 && input.GetKeyDown(k1)) || (b.Key2 is { } k2 && input.GetKeyDown(k2)) || (b.Pad is { } p && input.GetPadDown(p));
    }

    /// <summary>Esc or the pad's B went down: back, as Esc has always been.</summary>
    public static bool BackDown(this InputState input) => input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.B);

    /// <summary>The player drives with the keys or the pad this frame: a driving action's key held, or its pad input (stick, trigger) moved.</summary>
    public static bool DrivingByKeysOrPad(this InputState input)
    {
        foreach (var a in drivingActions) if (input.ActionValue(a) > 0.2f) return true;
        return false;
    }

    static readonly GameAction[] drivingActions = { GameAction.SteerLeft, GameAction.SteerRight, GameAction.Accelerate, GameAction.Brake, GameAction.Handbrake };
}

using System.Numerics;

namespace Drover.Engine;

public enum Key
{
    Up, Down, Left, Right, W, A, S, D, Space, H, Escape, Enter, P, R, F12,
    // Every other key a player may bind an action to.
    B, C, E, F, G, I, J, K, L, M, N, O, Q, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>
/// What the player does this frame. The host (or a scripted session) writes it before the frame;
/// edges ("went down this frame") and the pointer's movement are cleared after it.
/// </summary>
public sealed class InputState
{
    readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    internal int covers;

    /// <summary>A full-screen layer (an ad, the consent form) is shown: keys and controls reach nothing under it.</summary>
    public bool Covered => covers > 0;

    /// <summary>Pointer position on the reference canvas.</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>Horizontal pointer movement this frame, in the units of the axis "Mouse X".</summary>
    public float MouseX { get; set; }

    /// <summary>Gamepad: left stick horizontal (-1..1), triggers (0..1).</summary>
    public float PadSteer { get; set; }
    public float PadGas { get; set; }
    public float PadBrake { get; set; }

    /// <summary>Gamepad buttons, triggers and stick directions as the window reads them (0..1); see <see cref="InputControls"/>.</summary>
    internal readonly float[] padValues = new float[Enum.GetValues<PadButton>().Length];
    internal readonly bool[] padDown = new bool[Enum.GetValues<PadButton>().Length];

    /// <summary>Which key and pad button sets off each action.</summary>
    public ControlBindings Bindings { get; } = new();

    /// <summary>Whether the game may shake the gamepad (a setting of the player's).</summary>
    public bool RumbleEnabled { get; set; } = true;

    /// <summary>The last rumble asked for: the low (heavy) and high (light) motors 0..1, and for how long.</summary>
    public float RumbleLow { get; private set; }
    public float RumbleHigh { get; private set; }
    public float RumbleSeconds { get; private set; }

    /// <summary>Counts the rumbles asked for; the host sends one to the pad each time it changes.</summary>
    public int RumbleVersion { get; private set; }

    /// <summary>Asks for the gamepad to shake for a while (impacts, rough ground); nothing when rumble is off.</summary>
    public void Rumble(float low, float high, float seconds)
    {
        if (!RumbleEnabled || seconds <= 0 || !(low > 0 || high > 0)) return;
        RumbleLow = Math.Clamp(low, 0f, 1f);
        RumbleHigh = Math.Clamp(high, 0f, 1f);
        RumbleSeconds = MathF.Min(seconds, 2f);
        RumbleVersion++;
    }

    public void SetPointer(bool held)
    {
        if (held && !PointerHeld) PointerWentDown = true;
        if (!held && PointerHeld && !carried) PointerWentUp = true;
        if (!held) carried = false;
        PointerHeld = held;
    }

    // Held since before the scene loaded: the press belonged to the old screen.
    bool carried;

    /// <summary>A scene opens with its input released: a pointer held across the load is no touch on it until let go.</summary>
    internal void SceneOpened()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        carried = PointerHeld;
    }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !keysHeld[i]) keysDown[i] = true;
        keysHeld[i] = held;
    }

    /// <summary>Held or went down this frame, whatever covers the screen (for the layer on top).</summary>
    internal bool RawKey(Key key) => keysHeld[(int)key];
    internal bool RawKeyDown(Key key) => keysDown[(int)key];
    /// <summary>A key press that something has answered, so nothing else in this frame acts on it too.</summary>
    internal void ConsumeKey(Key key) => keysDown[(int)key] = false;

    public bool GetKey(Key key) => !Covered && keysHeld[(int)key];
    public bool GetKeyDown(Key key) => !Covered && keysDown[(int)key];

    public bool GetMouseButtonDown(int button) => button == 0 && PointerWentDown;
    public bool GetMouseButton(int button) => button == 0 && PointerHeld && !carried;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerWentUp;

    public float GetAxis(string axis) => axis switch
    {
        _ when Covered => 0f,
        "Mouse X" => MouseX,
        "Horizontal" => PadSteer + (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
        _ => 0f,
    };

    internal void EndFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        MouseX = 0;
        Array.Clear(keysDown);
        Array.Clear(padDown);
    }
}

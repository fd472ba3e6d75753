using System.Numerics;
using Drover.Engine;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// What the window adds to the player's input and the game's settings: every key the player may bind, the
/// gamepad's buttons, triggers and stick, the window's focus and minimising, and the remembered window settings
/// (applied when the player changes them, and written back when the player moves, sizes or fills the screen).
/// </summary>
sealed class WindowControls
{
    const float StickDeadZone = 0.12f;

    static readonly (Key key, KeyboardKey raylib)[] keys = KeyCodes.All.Select(p => (p.key, (KeyboardKey)p.code)).ToArray();

    static readonly (PadButton pad, GamepadButton raylib)[] buttons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStickPress, GamepadButton.LeftThumb), (PadButton.RightStickPress, GamepadButton.RightThumb),
    };

    readonly Runtime runtime;
    readonly WindowState state;
    int appliedVersion;
    bool minimised;
    double nextLook;

    public WindowControls(Runtime runtime)
    {
        this.runtime = runtime;
        state = WindowState.Of(runtime);
        appliedVersion = state.Version;
        var dpi = Raylib.GetWindowScaleDPI();
        state.DisplayScale = dpi.X > 0 && float.IsFinite(dpi.X) ? dpi.X : 1f;
    }

    /// <summary>
    /// The size the window opens at: the command line's, else the remembered one; a first start on a screen that
    /// reports a scale above 1 opens that much larger, so the game is not small on a dense screen.
    /// </summary>
    public static (int w, int h) OpeningSize(HostOptions options, WindowSettings remembered)
    {
        if (options.SizeGiven) return (options.Width, options.Height);
        return (remembered.Width, remembered.Height);
    }

    /// <summary>After the window opened: where it was, full screen as it was (unless the command line chose).</summary>
    public static void Restore(HostOptions options, WindowSettings remembered, bool firstStart)
    {
        if (firstStart && !options.SizeGiven)
        {
            var dpi = Raylib.GetWindowScaleDPI();
            if (dpi.X > 1.01f && float.IsFinite(dpi.X))
            {
                int m = Raylib.GetCurrentMonitor();
                int w = Math.Min((int)(remembered.Width * dpi.X), Raylib.GetMonitorWidth(m));
                int h = Math.Min((int)(remembered.Height * dpi.Y), Raylib.GetMonitorHeight(m));
                if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
            }
        }
        if (remembered.X is { } x && remembered.Y is { } y && !options.SizeGiven && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        else if (remembered.FullScreen) FillScreen(remembered.Mode);
    }

    /// <summary>Whether a window placed there would show its title bar on a monitor (one may have been unplugged since).</summary>
    static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x >= at.X - 50 && x < at.X + w - 100 && y >= at.Y - 10 && y < at.Y + h - 100) return true;
        }
        return false;
    }

    static void FillScreen(FullScreenMode mode)
    {
        if (mode == FullScreenMode.Exclusive) { if (!Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen(); }
        else if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    static bool Filled => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Keys and the pad into the runtime's input; <paramref name="tapped"/> holds keys pressed and let go since the last frame.</summary>
    public void Feed(HashSet<KeyboardKey> tapped)
    {
        var input = runtime.Input;
        foreach (var (k, rk) in keys) input.SetKey(k, Raylib.IsKeyDown(rk) || tapped.Contains(rk));
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (p, gb) in buttons) input.SetPad(p, Raylib.IsGamepadButtonDown(0, gb) ? 1 : 0);
            float x = Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)), y = Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetPad(PadButton.LeftStickLeft, MathF.Max(0, -x));
            input.SetPad(PadButton.LeftStickRight, MathF.Max(0, x));
            input.SetPad(PadButton.LeftStickUp, MathF.Max(0, -y));
            input.SetPad(PadButton.LeftStickDown, MathF.Max(0, y));
            input.SetPad(PadButton.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2);
            input.SetPad(PadButton.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2);
        }
        else input.ReleasePad();
        // The pad's stick and triggers reach the truck through the bound actions.
        input.PadSteer = input.PadGas = input.PadBrake = 0;
    }

    static float Dead(float v) => MathF.Abs(v) < StickDeadZone || !float.IsFinite(v) ? 0 : v;

    /// <summary>Whether the action's key was tapped since the last frame or its pad button went down (whatever covers the screen).</summary>
    public bool Tapped(GameAction a, HashSet<KeyboardKey> tapped)
    {
        var b = runtime.Input.Bindings[a];
        return (b.Key1 is { } k1 && tapped.Contains((KeyboardKey)KeyCodes.Code(k1)))
            || (b.Key2 is { } k2 && tapped.Contains((KeyboardKey)KeyCodes.Code(k2)))
            || (b.Pad is { } p && runtime.Input.GetPadDown(p));
    }

    /// <summary>Focus and minimising: leaving the window may pause the level; minimising is going to the background.</summary>
    public void Watch()
    {
        state.SetFocused(Raylib.IsWindowFocused());
        bool min = Raylib.IsWindowMinimized();
        if (min != minimised)
        {
            minimised = min;
            runtime.SetBackground(min);
        }
    }

    /// <summary>F11, or the action bound in its place: full screen in the chosen way, or back to the window.</summary>
    public void ToggleFullScreen() => state.SetFullScreen(!Filled);

    /// <summary>Applies what the player changed in the settings; now and then notes where the player put the window.</summary>
    public void Update(bool note)
    {
        if (state.Version != appliedVersion)
        {
            appliedVersion = state.Version;
            Apply(state.Settings);
            // The window takes a moment to show the change; until then it would tell the old size.
            nextLook = Raylib.GetTime() + 1.5;
        }
        double now = Raylib.GetTime();
        if (!note || now < nextLook) return;
        nextLook = now + 1;
        Note();
    }

    void Apply(WindowSettings s)
    {
        bool exclusive = Raylib.IsWindowFullscreen(), borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool wantExclusive = s.FullScreen && s.Mode == FullScreenMode.Exclusive, wantBorderless = s.FullScreen && s.Mode == FullScreenMode.Borderless;
        if (exclusive && !wantExclusive) Raylib.ToggleFullscreen();
        if (borderless && !wantBorderless) Raylib.ToggleBorderlessWindowed();
        if (!s.FullScreen)
        {
            if (Raylib.GetScreenWidth() != s.Width || Raylib.GetScreenHeight() != s.Height) Raylib.SetWindowSize(s.Width, s.Height);
            return;
        }
        FillScreen(s.Mode);
    }

    /// <summary>Keeps the window's size and place (while it is a window) and whether it fills the screen.</summary>
    public void Note()
    {
        if (minimised) return;
        var s = state.Settings;
        bool filled = Filled;
        if (filled) { state.Remember(s with { FullScreen = true }); return; }
        Vector2 at = Raylib.GetWindowPosition();
        state.Remember(s with { FullScreen = false, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), X = (int)at.X, Y = (int)at.Y });
    }
}

namespace Drover.Engine;

/// <summary>How the window shows the game when it fills the screen.</summary>
public enum FullScreenMode { Borderless = 0, Exclusive = 1 }

/// <summary>Smooth edges: as the machine suits (on with a graphics card), always, or never.</summary>
public enum Smoothing { Auto = 0, On = 1, Off = 2 }

/// <summary>
/// The desktop window as the game sees it: whether it has the keyboard's focus, and the player's window settings,
/// kept in the store ("WindowWidth", "WindowHeight", "WindowX", "WindowY", "FullScreen" 0/1, "FullScreenMode",
/// "Smoothing"). The game changes the settings; the window applies them, and writes back where the player moved
/// or sized it.
/// </summary>
public sealed class WindowState
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY";
    public const string FullScreenKey = "FullScreen", ModeKey = "FullScreenMode", SmoothingKey = "Smoothing";
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    readonly Runtime runtime;

    WindowState(Runtime runtime) => this.runtime = runtime;

    public static WindowState Of(Runtime runtime) => runtime.GetService(static r => new WindowState(r));

    IPreferenceStore Prefs => runtime.Prefs;

    /// <summary>The window has the keyboard's focus (a headless run always has).</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The display's scale factor, where the display reports one (1 otherwise).</summary>
    public float DisplayScale { get; set; } = 1f;

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public void SetFocused(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Bumped at every change the game asks for, so the window knows to apply it.</summary>
    public int Version { get; private set; }

    public int Width => Read(WidthKey, DefaultWidth, 320, 16384);
    public int Height => Read(HeightKey, DefaultHeight, 240, 16384);
    /// <summary>Where the window was last placed; null until it has been.</summary>
    public (int x, int y)? Position => Prefs.HasKey(XKey) && Prefs.HasKey(YKey) ? (Prefs.GetInt(XKey), Prefs.GetInt(YKey)) : null;
    public bool FullScreen => Prefs.GetInt(FullScreenKey) == 1;
    public FullScreenMode Mode => Prefs.GetInt(ModeKey) == 1 ? FullScreenMode.Exclusive : FullScreenMode.Borderless;
    public Smoothing Smoothing => Prefs.GetInt(SmoothingKey) is 1 ? Smoothing.On : Prefs.GetInt(SmoothingKey) is 2 ? Smoothing.Off : Smoothing.Auto;

    int Read(string key, int fallback, int min, int max) =>
        Prefs.HasKey(key) && Prefs.GetInt(key) is var v && v >= min && v <= max ? v : fallback;

    /// <summary>The player asks for a window size (kept, and applied by the window when it is not full screen).</summary>
    public void SetSize(int width, int height)
    {
        Store(WidthKey, Math.Clamp(width, 320, 16384));
        Store(HeightKey, Math.Clamp(height, 240, 16384));
        Version++;
    }

    public void SetFullScreen(bool on, FullScreenMode? mode = null)
    {
        Store(FullScreenKey, on ? 1 : 0);
        if (mode is { } m) Store(ModeKey, (int)m);
        Version++;
    }

    public void SetSmoothing(Smoothing s)
    {
        Store(SmoothingKey, (int)s);
        Version++;
    }

    /// <summary>The window keeps where the player sized or moved it (no change for the window to apply).</summary>
    public void Remember(int width, int height, int x, int y)
    {
        Store(WidthKey, width);
        Store(HeightKey, height);
        Store(XKey, x);
        Store(YKey, y);
    }

    /// <summary>The window went full screen or back (F11): kept, with nothing more to apply.</summary>
    public void RememberFullScreen(bool on) => Store(FullScreenKey, on ? 1 : 0);

    void Store(string key, int value)
    {
        // A write costs a sync to disk; unchanged values are left alone.
        if (!Prefs.HasKey(key) || Prefs.GetInt(key) != value) Prefs.SetInt(key, value);
    }
}

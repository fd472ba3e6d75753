namespace Drover.Engine;

/// <summary>How the window shows the game when it fills the screen.</summary>
public enum FullScreenMode { Borderless = 0, Exclusive = 1 }

/// <summary>Smooth edges: as the machine suits (on with a graphics card), always, or never.</summary>
public enum Smoothing { Auto = 0, On = 1, Off = 2 }

/// <summary>
/// The window's remembered settings, as <c>window.ini</c> in the data folder holds them: one <c>Name=value</c> a
/// line (read before the window opens, so kept to what needs no parser to start up).
/// </summary>
public sealed record WindowSettings
{
    public const string FileName = "window.ini";
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Where the window's top-left corner was; null until the player has had a window.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool FullScreen { get; init; }
    public FullScreenMode Mode { get; init; }
    public Smoothing Smoothing { get; init; }

    /// <summary>The same settings with every value inside what a window can take.</summary>
    public WindowSettings Checked() => this with
    {
        Width = Math.Clamp(Width, MinWidth, MaxSide),
        Height = Math.Clamp(Height, MinHeight, MaxSide),
        X = X is { } x ? Math.Clamp(x, -MaxSide, MaxSide) : null,
        Y = Y is { } y ? Math.Clamp(y, -MaxSide, MaxSide) : null,
        Mode = Enum.IsDefined(Mode) ? Mode : FullScreenMode.Borderless,
        Smoothing = Enum.IsDefined(Smoothing) ? Smoothing : Smoothing.Auto,
    };

    /// <summary>The settings in a data folder; the defaults when there are none, and for what cannot be read (with why, for the log).</summary>
    public static WindowSettings Read(string? folder, out string? problem)
    {
        problem = null;
        if (folder is null) return new WindowSettings();
        var path = Path.Combine(folder, FileName);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the window settings in {path} could not be read ({e.Message}); the window opens at its defaults";
            return new WindowSettings();
        }
        var s = new WindowSettings();
        var bad = new List<string>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            var name = eq > 0 ? line[..eq].Trim() : line;
            var value = eq > 0 ? line[(eq + 1)..].Trim() : "";
            bool number = int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n);
            switch (name)
            {
                case "Width" when number: s = s with { Width = n }; break;
                case "Height" when number: s = s with { Height = n }; break;
                case "X" when number: s = s with { X = n }; break;
                case "Y" when number: s = s with { Y = n }; break;
                case "FullScreen" when value is "true" or "false": s = s with { FullScreen = value == "true" }; break;
                case "Mode" when Enum.TryParse<FullScreenMode>(value, out var m) && !number: s = s with { Mode = m }; break;
                case "Smoothing" when Enum.TryParse<Smoothing>(value, out var sm) && !number: s = s with { Smoothing = sm }; break;
                default: bad.Add(line); break;
            }
        }
        if (bad.Count > 0) problem = $"the window settings in {path} have lines that mean nothing ({string.Join("; ", bad)}); those keep their defaults";
        return s.Checked();
    }

    public override string ToString()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        text.Append("Width=").Append(Width.ToString(inv)).Append('\n');
        text.Append("Height=").Append(Height.ToString(inv)).Append('\n');
        if (X is { } x) text.Append("X=").Append(x.ToString(inv)).Append('\n');
        if (Y is { } y) text.Append("Y=").Append(y.ToString(inv)).Append('\n');
        text.Append("FullScreen=").Append(FullScreen ? "true" : "false").Append('\n');
        text.Append("Mode=").Append(Mode).Append('\n');
        text.Append("Smoothing=").Append(Smoothing).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the settings beside the store, whole or not at all; answers why not, or null.</summary>
    public string? Write(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".new";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, ToString());
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the window settings could not be written to {path}: {e.Message}";
        }
    }
}

/// <summary>
/// The desktop window as the game sees it: whether it has the keyboard's focus, the display's scale, and the
/// player's window settings. The settings panel changes them, the window applies them and tells where the
/// player moved or sized it; each change is written to the data folder at once.
/// </summary>
public sealed class WindowState
{
    readonly Runtime runtime;
    WindowSettings settings;

    WindowState(Runtime runtime)
    {
        this.runtime = runtime;
        settings = WindowSettings.Read(runtime.DataDirectory, out var problem);
        if (problem is not null) runtime.Log.Error(problem);
    }

    public static WindowState Of(Runtime runtime) => runtime.GetService(static r => new WindowState(r));

    public WindowSettings Settings => settings;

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

    /// <summary>Bumped at every change the player asks for in the game, so the window knows to apply it.</summary>
    public int Version { get; private set; }

    /// <summary>The player asks for a window size (applied when the window is not full screen).</summary>
    public void SetSize(int width, int height) => Change(settings with { Width = width, Height = height }, apply: true);

    public void SetFullScreen(bool on, FullScreenMode? mode = null) => Change(settings with { FullScreen = on, Mode = mode ?? settings.Mode }, apply: true);

    /// <summary>Smoothing is chosen when the window opens: it takes effect at the next start.</summary>
    public void SetSmoothing(Smoothing s) => Change(settings with { Smoothing = s }, apply: false);

    /// <summary>Where the player sized or moved the window, or that it went full screen or back: kept, nothing to apply.</summary>
    public void Remember(WindowSettings now) => Change(now, apply: false);

    void Change(WindowSettings next, bool apply)
    {
        next = next.Checked();
        if (next == settings) return;
        settings = next;
        if (apply) Version++;
        if (runtime.DataDirectory is { } folder && settings.Write(folder) is { } problem) runtime.Log.Error(problem);
    }
}

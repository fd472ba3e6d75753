using System.Globalization;

namespace Drover.Engine;

/// <summary>
/// A gamepad's buttons, and its triggers and stick directions read as buttons that can be pressed part way
/// (0..1). The numbers are what the store keeps, so they never change.
/// </summary>
public enum PadButton
{
    A = 0, B = 1, X = 2, Y = 3,
    LeftBumper = 4, RightBumper = 5, Back = 6, Start = 7,
    DpadUp = 8, DpadDown = 9, DpadLeft = 10, DpadRight = 11,
    LeftStickPress = 12, RightStickPress = 13,
    LeftTrigger = 14, RightTrigger = 15,
    LeftStickLeft = 16, LeftStickRight = 17, LeftStickUp = 18, LeftStickDown = 19,
}

/// <summary>What the player can do with a key or a pad button; each can be bound anew in the settings.</summary>
public enum GameAction
{
    SteerLeft, SteerRight, Accelerate, Brake, Handbrake, Horn, Pause, Skip, Reset, Camera, Screenshot, FullScreen,
    // The photo mode's own; there the steering and gas keys orbit the camera, and with Shift move it.
    PhotoZoomIn, PhotoZoomOut, PhotoRollLeft, PhotoRollRight,
}

/// <summary>One action's keys (two, so arrows and WASD both drive) and its pad button; null is unbound.</summary>
public readonly record struct Binding(Key? Key1, Key? Key2, PadButton? Pad)
{
    public bool Uses(Key k) => Key1 == k || Key2 == k;
}

/// <summary>Two actions that one key or pad button would set off together.</summary>
public readonly record struct BindingClash(GameAction First, GameAction Second, string Input);

/// <summary>
/// Which key and pad button sets off each action: the defaults, the player's own choices kept in the store
/// ("Bind.ACTION.Key1", "Bind.ACTION.Key2", "Bind.ACTION.Pad"; -1 is unbound), and the clashes between them.
/// </summary>
public sealed class ControlBindings
{
    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    /// <summary>Keys that always mean what they mean: Esc goes back, and no action may take it.</summary>
    public static bool Reserved(Key k) => k == Key.Escape;

    /// <summary>The pad's B goes back, as Esc does.</summary>
    public static bool Reserved(PadButton b) => b == PadButton.B;

    readonly Binding[] table = new Binding[ActionCount];

    public ControlBindings() => ResetToDefaults();

    public static Binding Default(GameAction a) => a switch
    {
        GameAction.SteerLeft => new(Key.Left, Key.A, PadButton.LeftStickLeft),
        GameAction.SteerRight => new(Key.Right, Key.D, PadButton.LeftStickRight),
        GameAction.Accelerate => new(Key.Up, Key.W, PadButton.RightTrigger),
        GameAction.Brake => new(Key.Down, Key.S, PadButton.LeftTrigger),
        GameAction.Handbrake => new(Key.Space, null, PadButton.X),
        GameAction.Horn => new(Key.H, null, PadButton.Y),
        GameAction.Pause => new(Key.P, null, PadButton.Start),
        GameAction.Skip => new(Key.Enter, null, PadButton.A),
        GameAction.Reset => new(Key.R, null, PadButton.Back),
        GameAction.Camera => new(Key.C, null, PadButton.RightBumper),
        GameAction.Screenshot => new(Key.F12, null, null),
        GameAction.FullScreen => new(Key.F11, null, null),
        GameAction.PhotoZoomIn => new(Key.E, null, PadButton.DpadUp),
        GameAction.PhotoZoomOut => new(Key.Q, null, PadButton.DpadDown),
        GameAction.PhotoRollLeft => new(Key.Z, null, PadButton.DpadLeft),
        GameAction.PhotoRollRight => new(Key.X, null, PadButton.DpadRight),
        _ => default,
    };

    public Binding this[GameAction a]
    {
        get => table[(int)a];
        set => table[(int)a] = value;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < table.Length; i++) table[i] = Default((GameAction)i);
    }

    public void CopyFrom(ControlBindings other) => Array.Copy(other.table, table, table.Length);

    public bool SameAs(ControlBindings other) => table.AsSpan().SequenceEqual(other.table);

    /// <summary>Every pair of actions that share a key or a pad button, each pair once.</summary>
    public List<BindingClash> Clashes()
    {
        var found = new List<BindingClash>();
        for (int i = 0; i < table.Length; i++)
            for (int j = i + 1; j < table.Length; j++)
            {
                var a = table[i];
                var b = table[j];
                foreach (var k in new[] { a.Key1, a.Key2 })
                    if (k is { } key && b.Uses(key)) found.Add(new((GameAction)i, (GameAction)j, KeyCodes.Label(key)));
                if (a.Pad is { } p && b.Pad == p) found.Add(new((GameAction)i, (GameAction)j, PadLabel(p)));
            }
        return found;
    }

    public static string StoreKey(GameAction a, int slot) => $"Bind.{a}.{(slot == 2 ? "Pad" : slot == 0 ? "Key1" : "Key2")}";

    /// <summary>Reads the player's choices; a key that was never written, or holds no known input, keeps the default.</summary>
    public void Load(IPreferenceStore prefs)
    {
        for (int i = 0; i < table.Length; i++)
        {
            var a = (GameAction)i;
            var d = Default(a);
            table[i] = new Binding(ReadKey(prefs, StoreKey(a, 0), d.Key1), ReadKey(prefs, StoreKey(a, 1), d.Key2), ReadPad(prefs, StoreKey(a, 2), d.Pad));
        }
    }

    /// <summary>Writes every action that differs from what the store holds (or from its default, for a key never written).</summary>
    public void Save(IPreferenceStore prefs)
    {
        for (int i = 0; i < table.Length; i++)
        {
            var a = (GameAction)i;
            var b = table[i];
            Write(prefs, StoreKey(a, 0), b.Key1 is { } k1 ? KeyCodes.Code(k1) : -1, Default(a).Key1 is { } d1 ? KeyCodes.Code(d1) : -1);
            Write(prefs, StoreKey(a, 1), b.Key2 is { } k2 ? KeyCodes.Code(k2) : -1, Default(a).Key2 is { } d2 ? KeyCodes.Code(d2) : -1);
            Write(prefs, StoreKey(a, 2), b.Pad is { } p ? (int)p : -1, Default(a).Pad is { } dp ? (int)dp : -1);
        }
    }

    static void Write(IPreferenceStore prefs, string key, int value, int fallback)
    {
        int now = prefs.HasKey(key) ? prefs.GetInt(key) : fallback;
        if (now != value || (!prefs.HasKey(key) && value != fallback)) prefs.SetInt(key, value);
    }

    static Key? ReadKey(IPreferenceStore prefs, string key, Key? fallback)
    {
        if (!prefs.HasKey(key)) return fallback;
        int v = prefs.GetInt(key);
        if (v == -1) return null;
        return KeyCodes.FromCode(v) is { } k && !Reserved(k) ? k : fallback;
    }

    static PadButton? ReadPad(IPreferenceStore prefs, string key, PadButton? fallback)
    {
        if (!prefs.HasKey(key)) return fallback;
        int v = prefs.GetInt(key);
        if (v == -1) return null;
        return Enum.IsDefined((PadButton)v) && !Reserved((PadButton)v) ? (PadButton)v : fallback;
    }

    /// <summary>How a pad button is named on screen.</summary>
    public static string PadLabel(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStickPress => "L3",
        PadButton.RightStickPress => "R3",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftStickLeft => "Stick left",
        PadButton.LeftStickRight => "Stick right",
        PadButton.LeftStickUp => "Stick up",
        PadButton.LeftStickDown => "Stick down",
        _ => b.ToString(),
    };

    /// <summary>How an action is named on screen.</summary>
    public static string ActionLabel(GameAction a) => a switch
    {
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.FullScreen => "Full screen",
        GameAction.PhotoZoomIn => "Photo zoom in",
        GameAction.PhotoZoomOut => "Photo zoom out",
        GameAction.PhotoRollLeft => "Photo roll left",
        GameAction.PhotoRollRight => "Photo roll right",
        _ => a.ToString(),
    };
}

/// <summary>
/// A stable number for every key (the desktop's common key codes), for the store and for the window; and how a
/// key is named on screen.
/// </summary>
public static class KeyCodes
{
    static readonly Dictionary<Key, int> codes = new();
    static readonly Dictionary<int, Key> keys = new();

    static KeyCodes()
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            int code = CodeOf(k.ToString());
            if (code < 0 || keys.ContainsKey(code)) continue;
            codes[k] = code;
            keys[code] = k;
        }
    }

    static int CodeOf(string name)
    {
        if (name.Length == 1 && name[0] is >= 'A' and <= 'Z') return name[0];
        if (name.Length == 2 && name[0] == 'D' && name[1] is >= '0' and <= '9') return name[1];
        if (name.Length >= 2 && name[0] == 'F' && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f is >= 1 and <= 12) return 289 + f;
        return name switch
        {
            "Space" => 32,
            "Apostrophe" => 39,
            "Comma" => 44,
            "Minus" => 45,
            "Period" => 46,
            "Slash" => 47,
            "Semicolon" => 59,
            "Equal" => 61,
            "LeftBracket" => 91,
            "Backslash" => 92,
            "RightBracket" => 93,
            "Grave" => 96,
            "Escape" => 256,
            "Enter" => 257,
            "Tab" => 258,
            "Backspace" => 259,
            "Insert" => 260,
            "Delete" => 261,
            "Right" => 262,
            "Left" => 263,
            "Down" => 264,
            "Up" => 265,
            "PageUp" => 266,
            "PageDown" => 267,
            "Home" => 268,
            "End" => 269,
            "LeftShift" => 340,
            "LeftControl" => 341,
            "LeftAlt" => 342,
            "RightShift" => 344,
            "RightControl" => 345,
            "RightAlt" => 346,
            _ => -1,
        };
    }

    /// <summary>Every key that has a code, for a host that reads them all.</summary>
    public static IEnumerable<(Key key, int code)> All => codes.Select(p => (p.Key, p.Value));

    public static int Code(Key k) => codes.TryGetValue(k, out var c) ? c : -1;

    public static Key? FromCode(int code) => keys.TryGetValue(code, out var k) ? k : null;

    public static string Label(Key k) => k switch
    {
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        _ when k.ToString() is ['D', >= '0' and <= '9'] s => s[1..],
        _ => k.ToString(),
    };
}

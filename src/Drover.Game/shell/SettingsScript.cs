/*
 * Registers two script commands and four dump sections with the runtime's ScriptExtensions, so a
 * scripted session can drive pad input and window focus and read the resulting state back.
 * Register has to run before a script uses these names. The commands act on the runtime of the
 * context they are called with, while the sections capture the one given to Register and read its
 * state anew each time they are written. A command returns null when it has done its work, or a
 * usage text when its arguments are wrong, in which case nothing has changed.
 */
using System.Globalization;
using Drover.Engine;

namespace Drover.Game.Shell;

/// <summary>
/// What scripted sessions say about the player's settings and controls: the <c>pad</c> and <c>focus</c> commands,
/// and the <c>audio</c>, <c>bindings</c>, <c>window</c> and <c>focus</c> sections of the dump.
/// </summary>
public static class SettingsScript
{
    public static void Register(Runtime runtime)
    {
        var ext = ScriptExtensions.Of(runtime);
        ext.AddCommand("pad", Pad);
        ext.AddCommand("focus", (context, args) =>
        {
            // The pattern demands exactly one argument, matched by case, so args[0] below exists
            // and anything but "gained" is "lost".
            if (args is not ["lost" or "gained"]) return "focus takes lost or gained";
            WindowState.Of(context.Runtime).SetFocused(args[0] == "gained");
            return null;
        });

        ext.AddDumpSection("audio", w =>
        {
            var prefs = runtime.Prefs;
            w.WriteStartObject();
            w.WriteNumber("listener", Math.Round(runtime.Audio.Volume, 4));
            w.WriteNumber("music", Math.Round(runtime.Audio.MusicVolume, 4));
            w.WriteNumber("effects", Math.Round(runtime.Audio.EffectsVolume, 4));
            // Comes from the stored level, not the mixer: with 70 stored and "Sound" at 1 this
            // still writes 0.7, though PlayerSettings.Volume gives 0.
            w.WriteNumber("master", Math.Round(PlayerSettings.Level(prefs, PlayerSettings.MasterKey) / 100.0, 4));
            w.WriteBoolean("soundOn", prefs.GetInt("Sound") != 1);
            w.WriteBoolean("rumble", runtime.Input.RumbleEnabled);
            w.WriteEndObject();
        });
        ext.AddDumpSection("bindings", w =>
        {
            var bindings = runtime.Input.Bindings;
            w.WriteStartObject();
            foreach (var a in Enum.GetValues<GameAction>())
            {
                var b = bindings[a];
                w.WriteStartObject(a.ToString());
                // An unbound slot is written as null, so every action has the same three
                // properties.
                Write(w, "key1", b.Key1?.ToString());
                Write(w, "key2", b.Key2?.ToString());
                Write(w, "pad", b.Pad?.ToString());
                w.WriteEndObject();
            }
            w.WriteEndObject();
        });
        ext.AddDumpSection("window", w =>
        {
            var state = WindowState.Of(runtime);
            var s = state.Settings;
            w.WriteStartObject();
            w.WriteNumber("width", s.Width);
            w.WriteNumber("height", s.Height);
            // The position counts only as a pair: if either coordinate is missing, both are
            // written as null.
            if (s.X is { } x && s.Y is { } y) { w.WriteNumber("x", x); w.WriteNumber("y", y); }
            else { w.WriteNull("x"); w.WriteNull("y"); }
            w.WriteBoolean("fullScreen", s.FullScreen);
            w.WriteString("mode", s.Mode.ToString());
            w.WriteString("smoothing", s.Smoothing.ToString());
            w.WriteNumber("displayScale", Math.Round(state.DisplayScale, 3));
            w.WriteBoolean("focused", state.Focused);
            w.WriteEndObject();
        });
        ext.AddDumpSection("focus", w =>
        {
            var f = runtime.Ui.Focus;
            w.WriteStartObject();
            // A current button that is inactive, itself or through a parent, is reported as no
            // button.
            if (f.Current is { } b && b.gameObject.ActiveInHierarchy)
            {
                w.WriteString("button", b.gameObject.Name);
                Write(w, "operation", b.onClick?.ToString());
            }
            else { w.WriteNull("button"); w.WriteNull("operation"); }
            w.WriteBoolean("visible", f.Visible);
            w.WriteBoolean("keysTaken", f.KeysTaken);
            w.WriteEndObject();
        });
    }

    static void Write(System.Text.Json.Utf8JsonWriter w, string name, string? value)
    {
        if (value is null) w.WriteNull(name);
        else w.WriteString(name, value);
    }

    /// <summary><c>pad BUTTON down|up|VALUE</c>: presses, lets go, or holds part way (0..1) a pad button, trigger or stick direction.</summary>
    static string? Pad(IScriptContext context, string[] args)
    {
        string usage = $"pad takes BUTTON ({string.Join(", ", Enum.GetNames<PadButton>())}) and down, up or a value from 0 to 1";
        // Enum.TryParse also takes numbers, and IsDefined passes those that match a member, so
        // int.TryParse is what turns "0" away.
        if (args.Length != 2 || !Enum.TryParse<PadButton>(args[0], ignoreCase: false, out var button) || !Enum.IsDefined(button) || int.TryParse(args[0], out _)) return usage;
        float value;
        // NaN parses as a float and slips past both range comparisons, hence IsFinite. The
        // invariant culture reads "0.5" alike on every machine.
        if (args[1] == "down") value = 1;
        else if (args[1] == "up") value = 0;
        else if (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value) || value < 0 || value > 1) return usage;
        context.Runtime.Input.SetPad(button, value);
        return null;
    }
}

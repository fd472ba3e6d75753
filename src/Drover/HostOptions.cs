/*
 * Turns the command-line arguments into one checked settings object. Parse walks the arguments
 * once: it splits each into a name and an optional value, looks the name up in two sets to learn
 * whether a value belongs to it, then validates the value and stores it in a property or hands it
 * as text to Game. Rules that span two options are checked after the walk. Bad input is reported
 * by throwing ArgumentException, which Program.Main prints before returning exit code 2.
 */
using System.Globalization;
using Drover.Engine;

namespace Drover.Host;

/// <summary>The command line.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Options that stand alone. Matching is ordinal, so --Headless is unknown. A new option needs
    /// its name in this set or in Valued and a case in the switch of Parse; with the name alone it
    /// would be accepted and have no effect.
    /// </summary>
    static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "headless", "fullscreen", "offline", "show-volumes", "help", "uncapped", "timing" };

    public bool Headless { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Frames as fast as the machine allows (for measuring).</summary>
    public bool Uncapped { get; private set; }
    /// <summary>Print the start-up's steps and when the first frame was presented.</summary>
    public bool Timing { get; private set; }
    /// <summary>
    /// Null means no script; "-" selects standard input, which Program.Main opens on another
    /// thread.
    /// </summary>
    public string? Script { get; private set; }
    /// <summary>
    /// Null lets GameHost.Create fall back to its default data folder.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null keeps the memory size found on the machine; 0 is a given value and replaces it.
    /// </summary>
    public int? MemoryMb { get; private set; }
    public bool Offline { get; private set; }
    /// <summary>Whether --size chose the window's size (it wins over the remembered one).</summary>
    public bool SizeGiven { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Receives its options as the text typed, after Parse has checked that text.
    /// </summary>
    public GameOptions Game { get; } = new();

    /// <summary>Options that take a value, and the game-room options among them.</summary>
    static readonly HashSet<string> Valued = new(StringComparer.Ordinal) { "size", "script", "data-dir", "memory-mb", "record", "msaa", "adapt", "ads-fill", "ads-latency", "ads-seed", "consent" };

    /// <summary>
    /// Limits width and height separately. The usage text repeats 16384 as a literal, so change
    /// both together.
    /// </summary>
    public const int MaxWindowSide = 16384;
    /// <summary>
    /// 16,777,216 MB, which is well within an int.
    /// </summary>
    public const int MaxMemoryMb = 16 * 1024 * 1024;

    /// <summary>Where <c>--record</c> writes the session script (null: no recording).</summary>
    public string? Record { get; private set; }

    /// <summary>
    /// Every argument is checked even when --help is among them, so a bad one after it still
    /// throws. When an option stored in a property is repeated, the last value wins.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // The length test refuses a bare "--", which would leave no name to look up.
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length < 3) throw new ArgumentException($"unexpected argument '{a}'");
            var name = a[2..];
            string? value = null;
            // Only the first '=' splits, so --data-dir=a=b gives the value "a=b". With --script=
            // the value is empty rather than null, so the next argument is not taken for it and
            // NonEmpty refuses it.
            int eq = name.IndexOf('=');
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            if (Flags.Contains(name))
            {
                if (value is not null) throw new ArgumentException($"--{name} takes no value");
            }
            else if (Valued.Contains(name))
            {
                if (value is null)
                {
                    if (i + 1 >= args.Count) throw new ArgumentException($"--{name} needs a value");
                    // Takes the next argument whatever it looks like and steps past it. This is
                    // how "-" reaches --script and "-7" reaches --ads-seed, though the prefix test
                    // above would refuse either one on its own.
                    value = args[++i];
                }
            }
            else throw new ArgumentException($"unknown option '--{name}'");
            switch (name)
            {
                case "headless": o.Headless = true; break;
                case "fullscreen": o.Fullscreen = true; break;
                case "offline": o.Offline = true; break;
                case "help": o.Help = true; break;
                case "uncapped": o.Uncapped = true; break;
                case "timing": o.Timing = true; break;
                case "show-volumes": o.Game.Set(name, ""); break;
                case "script": o.Script = NonEmpty(name, value!, "a file, or - for standard input"); break;
                case "data-dir": o.DataDir = NonEmpty(name, value!, "a folder"); break;
                case "record": o.Record = NonEmpty(name, value!, "a file to write"); break;
                case "memory-mb":
                    // NumberStyles.None admits digits only, so "-1" and "+5" fail to parse and no
                    // lower bound is tested; a number too big for an int fails too.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var mb) || mb > MaxMemoryMb) throw new ArgumentException($"--memory-mb takes a whole number of MB from 0 to {MaxMemoryMb}");
                    o.MemoryMb = mb;
                    break;
                case "size":
                    // Splits on a lower-case x only: "1280X720" gives one part and "1x2x3" three,
                    // and both are refused.
                    var parts = value!.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 240 || w > MaxWindowSide || h > MaxWindowSide)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT, from 320x240 to {MaxWindowSide}x{MaxWindowSide}");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "msaa":
                    if (value is not ("on" or "off")) throw new ArgumentException("--msaa takes on or off");
                    o.Game.Set(name, value);
                    break;
                case "adapt":
                    if (value is not ("on" or "off")) throw new ArgumentException("--adapt takes on or off");
                    o.Game.Set(name, value);
                    break;
                case "ads-fill":
                    // The parsed number serves only the range check; the text itself is passed on.
                    if (!TryNumber(value!, out var fill) || fill < 0 || fill > 1) throw new ArgumentException("--ads-fill takes a number from 0 to 1");
                    o.Game.Set(name, value!);
                    break;
                case "ads-latency":
                    if (!TryNumber(value!, out var lat) || lat < 0 || lat > 600) throw new ArgumentException("--ads-latency takes a number of seconds from 0 to 600");
                    o.Game.Set(name, value!);
                    break;
                case "ads-seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) throw new ArgumentException("--ads-seed takes a whole number");
                    o.Game.Set(name, value!);
                    break;
                case "consent":
                    if (value is not ("required" or "not-required" or "error" or "form-error")) throw new ArgumentException("--consent takes required, not-required, error or form-error");
                    o.Game.Set(name, value);
                    break;
            }
        }
        // Tested after the loop so that the order of the two options does not matter.
        if (o.Record is not null && o.Headless) throw new ArgumentException("--record records play in the window; it cannot be combined with --headless");
        if (o.Record is not null && o.Script is not null) throw new ArgumentException("--record records a player's session; it cannot be combined with --script");
        return o;
    }

    /// <summary>
    /// Refuses blank text as well as empty, and returns an accepted value untrimmed.
    /// </summary>
    static string NonEmpty(string name, string value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"--{name} needs {what}, not an empty path") : value;

    /// <summary>
    /// Reads "0.5" and "1e-1" in any locale and refuses "0,5". The finite test matters because NaN
    /// compares false with both bounds, so the callers' range checks would let it through.
    /// </summary>
    static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    public const string Usage = """
        Drover — animal transport truck driving.

          dotnet run --project src/Drover [-- OPTIONS]

          --size WxH           window size (default 1280x720; from 320x240 to 16384x16384, and no more than the
                               renderer draws: under a software renderer 8.3 million pixels, as 3840x2160)
          --fullscreen         start full screen
          --headless           no window: run the game headless (with --script, as fast as the CPU allows)
          --script FILE        play a scripted session (FILE may be - for standard input; a regular file or
                               standard input of at most 4 MB)
          --record FILE        write what you do in the window as a session script (attach it to a bug report)
          --data-dir DIR       where progress, logs and screenshots go
          --memory-mb N        pretend the device has N MB of memory
          --offline            pretend the device has no internet
          --show-volumes       draw trigger volumes (level design)
          --ads-fill P         ad fill rate 0..1
          --ads-latency S      seconds an ad load takes
          --ads-seed N         seed of the ad network's draws
          --consent MODE       required | not-required | error | form-error
          --msaa on|off        smooth edges (default: on where there is a GPU)
          --adapt on|off       draw the 3D view at a lower resolution while frames run late (default on)
          --uncapped           no frame-rate cap (measuring)
          --timing             print the start-up's steps and when the first frame is presented

        Exit codes: 0 done; 1 a script line could not be carried out; 2 a bad command line (a script that is
        not a readable file, standard input closed), another copy of the game uses the data folder, or its lock
        cannot be taken; 3 no window could be opened.
        """;
}

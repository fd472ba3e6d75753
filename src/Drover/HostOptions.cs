using System.Globalization;
using Drover.Game;

namespace Drover.Host;

/// <summary>The command line.</summary>
public sealed class HostOptions
{
    static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "headless", "fullscreen", "offline", "show-volumes", "help", "uncapped", "timing" };

    public bool Headless { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Frames as fast as the machine allows (for measuring).</summary>
    public bool Uncapped { get; private set; }
    /// <summary>Print when the first frame was presented.</summary>
    public bool Timing { get; private set; }
    public string? Script { get; private set; }
    public string? DataDir { get; private set; }
    public int? MemoryMb { get; private set; }
    public bool Offline { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public GameOptions Game { get; } = new();

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length < 3) throw new ArgumentException($"unexpected argument '{a}'");
            var name = a[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            else if (!Flags.Contains(name))
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"--{name} needs a value");
                value = args[++i];
            }
            switch (name)
            {
                case "headless": o.Headless = true; break;
                case "fullscreen": o.Fullscreen = true; break;
                case "offline": o.Offline = true; break;
                case "help": o.Help = true; break;
                case "uncapped": o.Uncapped = true; break;
                case "timing": o.Timing = true; break;
                case "script": o.Script = value; break;
                case "data-dir": o.DataDir = value; break;
                case "memory-mb":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var mb) || mb < 0) throw new ArgumentException("--memory-mb takes a whole number of MB");
                    o.MemoryMb = mb;
                    break;
                case "size":
                    var parts = (value ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, at least 320x240");
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    o.Game.Set(name, value ?? "");
                    break;
            }
        }
        return o;
    }

    public const string Usage = """
        Drover — animal transport truck driving.

          dotnet run --project src/Drover [-- OPTIONS]

          --size WxH           window size (default 1280x720)
          --fullscreen         start full screen
          --headless           no window: run the game headless (with --script, as fast as the CPU allows)
          --script FILE        play a scripted session (FILE may be - for standard input)
          --data-dir DIR       where progress, logs and screenshots go
          --memory-mb N        pretend the device has N MB of memory
          --offline            pretend the device has no internet
          --show-volumes       draw trigger volumes (level design)
          --ads-fill P         ad fill rate 0..1
          --ads-latency S      seconds an ad load takes
          --ads-seed N         seed of the ad network's draws
          --consent MODE       required | not-required | error | form-error
          --msaa on|off        smooth edges (default: on where there is a GPU)
          --uncapped           no frame-rate cap (measuring)
          --timing             print when the first frame is presented
        """;
}

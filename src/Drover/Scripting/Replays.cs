using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Host.Scripting;

/// <summary>
/// Keeps every finished level run as a replay in the data folder's replays/: a session script of the run alone,
/// from the frame its scene opened to <c>complete</c>, with the clocks, the device and the store as they were
/// then, and the same input lines the session recorder writes. The last <see cref="KeptRuns"/> runs are kept,
/// and the run that holds each level's best time as best-MODE-LEVEL.replay.
/// </summary>
public sealed class RunKeeper
{
    public const int KeptRuns = 5;
    public const string FolderName = "replays";

    readonly Runtime runtime;
    readonly string? folder;
    // Read once: asking for an enum's values makes a new array each time, and a driving frame allocates nothing.
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly PadButton[] AllPads = Enum.GetValues<PadButton>();
    static readonly string[] KeyNames = Array.ConvertAll(AllKeys, k => k.ToString());
    static readonly string[] PadNames = Array.ConvertAll(AllPads, b => b.ToString());
    readonly bool[] keys = new bool[AllKeys.Length];
    readonly bool[] pads = new bool[AllPads.Length];
    readonly IGameRuns runs;
    readonly ITruckTrack ghost;
    double ghostNext;
    // The run's text (made at the first level's load) and the lines of this frame still to come after its wait:
    // both kept from run to run, so that a driving frame writes into room already made, about four minutes of
    // keyboard driving; past that the text grows, and at the next load it is made as long as the longest run.
    StringBuilder? buffer;
    readonly StringBuilder pending = new(256);
    StringBuilder? text;
    IRunClock? clock;
    bool background;
    bool inFrame;
    (float gas, float brake, float handbrake, float steer) segment;
    long segmentFrames, frames;

    RunKeeper(Runtime runtime, string? dataDirectory)
    {
        this.runtime = runtime;
        runs = IGame.Of(runtime).Runs;
        ghost = runs.NewTrack();
        folder = dataDirectory is null ? null : Path.Combine(dataDirectory, FolderName);
        runtime.Scenes.Loaded += OnLoaded;
        runtime.FrameStarting += OnFrameStarting;
        runtime.Ui.Clicked += OnClicked;
        runtime.FrameEnded += () => inFrame = false;
        ScriptExtensions.Of(runtime).AddDumpSection("records", WriteRecords);
    }

    /// <summary>Starts keeping the runs of this runtime in the folder (none kept without one).</summary>
    public static RunKeeper Configure(Runtime runtime, string? dataDirectory) => runtime.GetService(_ => new RunKeeper(runtime, dataDirectory));

    public static RunKeeper? Of(Runtime runtime) => runtime.FindService<RunKeeper>();

    /// <summary>Off while a replay itself is played, so that it keeps nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A run is being kept: its frames must be the 1/60 s a replay plays.</summary>
    public bool Recording => text is not null;

    /// <summary>The frame about to run needs the replay's fixed length: a run is kept, or a scene (perhaps a level) opens in it.</summary>
    public bool WantsFixedFrames => Enabled && (text is not null || runtime.Scenes.HasPendingLoad);

    /// <summary>The replay of the last finished run, and of its level's best.</summary>
    public string? LastReplay { get; private set; }

    /// <summary>The size of the last kept replay in bytes, and the driving time it holds in ms.</summary>
    public (long bytes, int ms) LastSize { get; private set; }

    public static string Version { get; } =
        typeof(RunKeeper).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string BestName(int mode, int level) => string.Create(CultureInfo.InvariantCulture, $"best-{mode}-{level}.replay");

    public string? BestPath(int mode, int level) => folder is null ? null : Path.Combine(folder, BestName(mode, level));

    void OnLoaded(Scene scene)
    {
        text = null;
        clock = null;
        if (!Enabled || runs.RunIn(runtime, scene) is not { } run) return;
        int mode = run.Mode, level = run.LevelNo;
        var t = (buffer ??= new StringBuilder(128 * 1024)).Clear();
        var inv = CultureInfo.InvariantCulture;
        var (c, rc, fc, phase) = runtime.Time.Capture();
        t.Append("# Drover replay of level ").Append(level + 1).Append(" of mode ").Append(mode).Append(", kept ").Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", inv)).AppendLine(" UTC");
        t.Append("replay ").AppendLine(Version);
        t.AppendLine(string.Create(inv, $"clock {c:R} {rc:R} {fc} {phase:R}"));
        t.AppendLine(string.Create(inv, $"memory {runtime.Device.MemoryMb}"));
        t.AppendLine(runtime.Device.InternetReachable ? "network online" : "network offline");
        foreach (var (k, v) in runtime.Prefs.All())
            if (k.Length > 0 && !k.Any(char.IsWhiteSpace) && !k.Contains('#')) t.AppendLine(string.Create(inv, $"pref {k} {v}"));
        t.AppendLine(string.Create(inv, $"run {mode} {level} {run.Truck}"));
        // What is held as the level opens is held in the replay's first frame too.
        var input = runtime.Input;
        foreach (var k in AllKeys) if (keys[(int)k] = input.GetKey(k)) t.Append("key ").Append(k).AppendLine(" down");
        foreach (var b in AllPads) if (pads[(int)b] = input.GetPad(b)) t.Append("pad ").Append(b).AppendLine(" down");
        background = runtime.InBackground;
        pending.Clear();
        segment = default;
        // This frame has begun already: it is the replay's first.
        segmentFrames = 1;
        frames = 1;
        ghost.Clear();
        ghostNext = 0;
        text = t;
    }

    void OnClicked(Button b)
    {
        // A press by a key or the pad on the focused button happens inside a frame: the key's line replays it.
        if (text is null || inFrame || b.onClick is not { } bind) return;
        pending.Append("press ").Append(bind.Operation);
        if (bind.Argument is not null) pending.Append(' ').Append(Convert.ToString(bind.Argument, CultureInfo.InvariantCulture));
        pending.AppendLine();
    }

    void OnFrameStarting()
    {
        inFrame = true;
        if (text is null) return;
        clock ??= runs.Clock(runtime);
        if (clock is { Finished: true })
        {
            Keep(clock);
            return;
        }
        if (frames > 60 * 60 * 30)
        {
            // Half an hour on one level: not a run worth keeping in memory.
            text = null;
            return;
        }
        if (clock is { Driving: true } && VehicleWorld.Of(runtime).Shown is { } shown)
        {
            // Where the truck is at each tenth of a second of driving time, for the ghost of a best run.
            while (clock.Seconds >= ghostNext)
            {
                ghost.Add(shown.gameObject.Position, shown.gameObject.Rotation);
                ghostNext += ghost.Interval;
            }
        }
        var input = runtime.Input;
        if (input.MouseX != 0) Number(pending.Append("pointer move "), input.MouseX).AppendLine();
        foreach (var k in AllKeys)
        {
            bool held = input.GetKey(k);
            if (held == keys[(int)k]) continue;
            keys[(int)k] = held;
            pending.Append("key ").Append(KeyNames[(int)k]).AppendLine(held ? " down" : " up");
        }
        foreach (var b in AllPads)
        {
            bool held = input.GetPad(b);
            if (held == pads[(int)b]) continue;
            pads[(int)b] = held;
            pending.Append("pad ").Append(PadNames[(int)b]).AppendLine(held ? " down" : " up");
        }
        if (runtime.InBackground != background)
        {
            background = runtime.InBackground;
            pending.AppendLine(background ? "background" : "return");
        }
        var now = Controls();
        if (pending.Length > 0 || now != segment)
        {
            Flush();
            text.Append(pending);
            pending.Clear();
            segment = now;
        }
        // Frames a skip runs are the replay's skip, not its waits.
        if (!FastForward.Of(runtime).Active) segmentFrames++;
        frames++;
    }

    /// <summary>What the shown truck is given: a scripted hold as it stands, else the player's controls.</summary>
    (float, float, float, float) Controls()
    {
        if (VehicleWorld.Of(runtime).Shown is not { } truck) return default;
        if (truck.ScriptThrottle is not null || truck.ScriptSteer is not null)
        {
            float th = Math.Clamp(truck.ScriptThrottle ?? 0, -1f, 1f);
            return (MathF.Max(0, th), MathF.Max(MathF.Max(0, -th), Math.Clamp(truck.ScriptBrake ?? 0, 0f, 1f)), Math.Clamp(truck.ScriptHandbrake ?? 0, 0f, 1f), Math.Clamp(truck.ScriptSteer ?? 0, -1f, 1f));
        }
        truck.PlayerControls(out float gas, out float brake, out float handbrake, out float steer);
        return (gas, brake, handbrake, steer);
    }

    void Flush()
    {
        if (segmentFrames == 0 || text is null) return;
        double seconds = segmentFrames / 60.0;
        var (gas, brake, handbrake, steer) = segment;
        // Written straight into the run's text: a line of its own would be a new string every time the controls change.
        if (gas == 0 && brake == 0 && handbrake == 0 && steer == 0) Number(text.Append("wait "), seconds).AppendLine();
        else
        {
            float throttle = gas > 0 ? gas : -brake;
            Number(Number(Number(text.Append("drive "), throttle).Append(' '), steer).Append(' '), seconds);
            if (gas > 0 && brake > 0) Number(text.Append(" brake "), brake);
            if (handbrake > 0) Number(text.Append(" handbrake "), handbrake);
            text.AppendLine();
        }
        segmentFrames = 0;
    }

    // Formatted on the stack: the builder's generic formatting boxes the number until the method is optimised.
    static StringBuilder Number(StringBuilder to, double value)
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
        return to.Append(digits[..n]);
    }

    static StringBuilder Number(StringBuilder to, float value)
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
        return to.Append(digits[..n]);
    }

    void Keep(IRunClock c)
    {
        Flush();
        text!.Append(pending);
        pending.Clear();
        text!.AppendLine(string.Create(CultureInfo.InvariantCulture, $"finish {c.Milliseconds}"));
        var body = text.ToString();
        text = null;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            string name = string.Create(CultureInfo.InvariantCulture, $"run-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{c.Mode}-{c.LevelNumber}.replay");
            string path = Path.Combine(folder, name);
            Write(path, body);
            LastReplay = path;
            LastSize = (Encoding.UTF8.GetByteCount(body), c.Milliseconds);
            if (c.NewBest)
            {
                Write(BestPath(c.Mode, c.LevelNumber)!, body);
                ghost.Write(Path.Combine(folder, Path.GetFileNameWithoutExtension(BestName(c.Mode, c.LevelNumber)) + ".ghost"));
            }
            var runs = Directory.GetFiles(folder, "run-*.replay").OrderByDescending(f => f, StringComparer.Ordinal).Skip(KeptRuns);
            foreach (var old in runs) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"the replay of this run cannot be kept in {folder}: {e.Message}");
        }
    }

    /// <summary>Written beside and moved in, so a best replay is never half written.</summary>
    static void Write(string path, string body)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, body);
        File.Move(temp, path, overwrite: true);
    }

    void WriteRecords(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (mode, level, ms) in runs.BestTimes(runtime.Prefs))
        {
            w.WriteStartObject(string.Create(CultureInfo.InvariantCulture, $"{mode}.{level}"));
            w.WriteNumber("ms", ms);
            var best = BestPath(mode, level);
            if (best is not null && File.Exists(best)) w.WriteString("replay", Path.Combine(FolderName, BestName(mode, level)));
            else w.WriteNull("replay");
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}

/// <summary>
/// The lines a replay adds to a session script: <c>replay VERSION</c> (a replay made by another version is refused
/// in one line), <c>clock</c> (the clocks at the run's start), <c>run MODE LEVELNO TRUCK [keep]</c> (opens the
/// level straight away, as its selection did; keep: the run played is kept as a replay of its own) and <c>finish MS</c> (the run's time, checked against the replayed one).
/// </summary>
public static class ReplayCommands
{
    public static void Register(Runtime runtime)
    {
        var ext = ScriptExtensions.Of(runtime);
        ext.AddCommand("replay", static (ctx, args) =>
        {
            if (args.Length != 1) return "replay takes the VERSION that made it";
            return args[0] == RunKeeper.Version ? null : Refusal(args[0]);
        });
        ext.AddCommand("clock", static (ctx, args) =>
        {
            var inv = CultureInfo.InvariantCulture;
            if (args.Length != 4 || !double.TryParse(args[0], NumberStyles.Float, inv, out var c) || !double.TryParse(args[1], NumberStyles.Float, inv, out var rc)
                || !long.TryParse(args[2], NumberStyles.Integer, inv, out var fc) || !double.TryParse(args[3], NumberStyles.Float, inv, out var ph)
                || !double.IsFinite(c) || !double.IsFinite(rc) || c < 0 || rc < 0 || fc < 0 || !(ph >= 0 && ph < 1))
                return "clock takes CLOCK REALCLOCK FRAMES PHASE";
            if (ctx.Started) return "clock comes before the game starts";
            ctx.Runtime.Time.Restore((c, rc, fc, ph));
            return null;
        });
        ext.AddCommand("run", static (ctx, args) =>
        {
            var inv = CultureInfo.InvariantCulture;
            bool keep = args.Length == 4 && args[3] == "keep";
            if (keep) args = args[..3];
            if (args.Length != 3 || !int.TryParse(args[0], NumberStyles.Integer, inv, out var mode) || mode is < 1 or > 2
                || !int.TryParse(args[1], NumberStyles.Integer, inv, out var level) || level is < 0 or > 9
                || !int.TryParse(args[2], NumberStyles.Integer, inv, out var truck) || truck < 0 || truck >= IGame.Of(ctx.Runtime).Runs.Trucks)
                return $"run takes MODE (1 or 2), LEVELNO (0 to 9), TRUCK (0 to {IGame.Of(ctx.Runtime).Runs.Trucks - 1}) and perhaps keep";
            if (ctx is not ScriptSession session) return "run needs a scripted session";
            if (ctx.Started) return "the game has already started";
            // A replay keeps nothing, unless told to keep the run it plays (to try the replay screens on it).
            if (RunKeeper.Of(ctx.Runtime) is { } keeper) keeper.Enabled = keep;
            session.StartInto(IGame.Of(ctx.Runtime).Runs.Choose(ctx.Runtime, new LevelRun(mode, level, truck)));
            return null;
        });
        ext.AddCommand("finish", static (ctx, args) =>
        {
            if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms)) return "finish takes MS";
            var clock = IGame.Of(ctx.Runtime).Runs.Clock(ctx.Runtime);
            if (clock is not { Finished: true }) return "the replay did not reach the level's end: it no longer plays as it was driven";
            return clock.Milliseconds == ms ? null : $"the replay finished in {clock.Milliseconds} ms, not the {ms} ms it was driven in";
        });
    }

    public static string Refusal(string made) => $"this replay was made by version {made} and cannot be played by {RunKeeper.Version}";

    /// <summary>The version named in a replay file's first lines, or null when it names none.</summary>
    public static string? VersionOf(string text)
    {
        foreach (var raw in text.Split('\n').Take(4))
        {
            var line = raw.Trim();
            if (line.StartsWith("replay ", StringComparison.Ordinal)) return line[7..].Trim();
        }
        return null;
    }
}

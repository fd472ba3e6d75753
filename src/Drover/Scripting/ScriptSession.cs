using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Drover.Engine;

namespace Drover.Host.Scripting;

/// <summary>How a session runs its frames: headless, or drawn in the window.</summary>
public interface IFrameDriver
{
    /// <summary>One frame of 1/60 s of real time.</summary>
    void Frame();
    /// <summary>Saves the current frame; null when done, else why not.</summary>
    string? Screenshot(string path);
    /// <summary>One frame of a skip: the same 1/60 s, not drawn.</summary>
    void FastFrame() => Frame();
}

/// <summary>A driver that knows how long the runtime's own part of its last frame took.</summary>
public interface IMeasuredDriver
{
    double LastRuntimeMs { get; }
    /// <summary>3D objects drawn in the last frame, of those shown.</summary>
    (int drawn, int shown) LastDrawCount { get; }
    /// <summary>Draw calls and triangles the last frame's 3D view sent (its shadows and see-through surfaces included).</summary>
    (int calls, int triangles) LastDrawWork => (0, 0);
    /// <summary>Where the last drawn frame's time went, and how long after the one before it it was presented.</summary>
    FrameReport LastReport { get; }
}

/// <summary>Frames with no window, as fast as the CPU allows.</summary>
public sealed class HeadlessDriver : IFrameDriver
{
    readonly Runtime runtime;
    public HeadlessDriver(Runtime runtime) => this.runtime = runtime;
    /// <summary>
    /// Steps the game by a fixed length however long the step really took, so game time does not
    /// depend on the machine's speed. FastFrame falls back to this too, there being no drawing to
    /// leave out.
    /// </summary>
    public void Frame() => runtime.Frame(ScriptSession.FrameSeconds);
    /// <summary>
    /// Answering a reason rather than null makes the screenshot command stop the script.
    /// </summary>
    public string? Screenshot(string path) => "screenshot needs a window (run without --headless)";
}

/// <summary>
/// A scripted session: one command a line, '#' starts a comment. A line that cannot be carried out stops the
/// run with "error: line N: ..." and exit code 1.
/// </summary>
public sealed class ScriptSession : IScriptContext
{
    /// <summary>
    /// The length of each step, used to turn seconds into frames and the frame count back into
    /// seconds.
    /// </summary>
    public const double FrameSeconds = 1.0 / 60.0;

    readonly GameHost host;
    readonly IFrameDriver driver;
    readonly TextWriter output;
    readonly Dictionary<Collider, Vector3> placeBeforeEnter = new();

    /// <summary>Volumes entered whose place before is still kept (for tests).</summary>
    internal int EnteredVolumes => placeBeforeEnter.Count;
    long framesSinceStart;

    public ScriptSession(GameHost host, IFrameDriver driver, TextWriter output)
    {
        this.host = host;
        this.driver = driver;
        this.output = output;
    }

    public Runtime Runtime => host.Runtime;
    public bool Started { get; private set; }

    /// <summary>Launches the game straight into a scene (a kept run's replay), as <c>start</c> does at the splash.</summary>
    public void StartInto(string scene)
    {
        Started = true;
        host.StartInto(scene);
    }

    public void Wait(double seconds)
    {
        long frames = (long)Math.Round(seconds / FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            driver.Frame();
            if (Started) framesSinceStart++;
            // A key (Enter) that started a skip in that frame: the window runs it at once, and so does a session.
            if (FastForward.Of(Runtime).Active) RunSkip();
        }
    }

    /// <summary>Runs a skip that a command started (the skip command, or a press of the Skip button) to its end.</summary>
    void RunSkip()
    {
        // Each successful press ends here as well, so when Continue answers false at once no frame
        // passes.
        var skip = FastForward.Of(Runtime);
        while (skip.Continue())
        {
            driver.FastFrame();
            if (Started) framesSinceStart++;
        }
    }

    /// <summary>Runs the script; answers the exit code.</summary>
    public int Run(TextReader script, TextWriter errors)
    {
        int lineNo = 0;
        string? line;
        while (true)
        {
            try { line = script.ReadLine(); }
            catch (IOException e)
            {
                errors.WriteLine($"error: line {lineNo + 1}: cannot read the script: {e.Message}");
                errors.Flush();
                return 1;
            }
            if (line is null) break;
            lineNo++;
            int hash = line.IndexOf('#');
            var text = (hash >= 0 ? line[..hash] : line).Trim();
            if (text.Length == 0) continue;
            string? error;
            try { error = Execute(text); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = $"{e.GetType().Name}: {(e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}";
            }
            if (error is not null)
            {
                errors.WriteLine($"error: line {lineNo}: {error}");
                errors.Flush();
                return 1;
            }
            if (Runtime.App.QuitRequested) break;
        }
        return 0;
    }

    static readonly char[] Space = { ' ', '\t' };

    string? Execute(string text)
    {
        var words = text.Split(Space, StringSplitOptions.RemoveEmptyEntries);
        var cmd = words[0];
        var args = words[1..];
        switch (cmd)
        {
            case "memory":
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var mb) || mb < 0) return "memory takes MB, a whole number";
                Runtime.Device.MemoryMb = mb;
                return null;
            case "network":
                if (args.Length != 1 || args[0] is not ("online" or "offline")) return "network takes online or offline";
                Runtime.Device.InternetReachable = args[0] == "online";
                return null;
            case "pref":
                if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pv)) return "pref takes KEY and an integer VALUE";
                Runtime.Prefs.SetInt(args[0], pv);
                return null;
            case "start":
                if (args.Length != 0) return "start takes nothing";
                if (Started) return "the game has already started";
                Started = true;
                host.Start();
                Runtime.ApplyPendingLoad();
                return null;
            case "open":
                if (args.Length != 1) return "open takes SCENE";
                if (!Started) return "the game has not started";
                if (Runtime.Scenes.IndexOf(args[0]) < 0) return $"no scene '{args[0]}'";
                // A screen opened at once, for tests of one screen: the splash, the consent form and the menus are not passed through.
                Runtime.Scenes.LoadScene(args[0]);
                Runtime.ApplyPendingLoad();
                return null;
            case "wait":
                if (args.Length != 1 || !Finite(args[0], out var secs) || secs < 0 || secs > 86400) return "wait takes SECONDS, from 0 to 86400";
                Wait(secs);
                return null;
            case "press":
                if (args.Length is < 1 or > 2) return "press takes OPERATION [ARG]";
                if (!Started) return "the game has not started";
                var pressError = Runtime.Ui.Press(args[0], args.Length == 2 ? args[1] : null);
                if (pressError is null) RunSkip();
                return pressError;
            case "skip":
                if (args.Length != 0) return "skip takes nothing";
                if (!Started) return "the game has not started";
                if (!FastForward.Of(Runtime).Begin()) return "nothing to skip: no camera shot is holding";
                RunSkip();
                return null;
            case "call":
                return Call(args);
            case "set":
                return Set(text);
            case "background":
                if (args.Length != 0) return "background takes nothing";
                Runtime.SetBackground(true);
                return null;
            case "return":
                if (args.Length != 0) return "return takes nothing";
                Runtime.SetBackground(false);
                return null;
            case "pointer":
                return Pointer(args);
            case "enter":
                return args.Length == 1 ? Enter(args[0]) : "enter takes TAG";
            case "leave":
                return args.Length == 1 ? Leave(args[0]) : "leave takes TAG";
            case "screenshot":
                if (args.Length != 1) return "screenshot takes FILE";
                return driver.Screenshot(Path.GetFullPath(args[0]));
            case "bench":
                if (args.Length != 1 || !Finite(args[0], out var benchSecs) || benchSecs <= 0 || benchSecs > 86400) return "bench takes SECONDS, from 0 to 86400";
                Bench(benchSecs);
                return null;
            case "dump":
                if (args.Length != 0) return "dump takes nothing";
                output.WriteLine(DumpWriter.Write(Runtime, framesSinceStart * FrameSeconds, Runtime.Time.frameCount));
                output.Flush();
                return null;
        }
        if (RecordedCommand(cmd, args, out var recordedError)) return recordedError;
        if (ScriptExtensions.Of(Runtime).TryCommand(this, cmd, args, out var extError)) return extError;
        return $"unknown command '{cmd}'";
    }

    /// <summary>
    /// Runs frames like wait and prints their length (in a window, the time between frames handed to the display,
    /// and between the ends of their swaps), the CPU
    /// time in the runtime's own frame, and managed allocation; then, in a window, the slowest frames' parts.
    /// </summary>
    void Bench(double seconds)
    {
        long frames = (long)Math.Round(seconds / FrameSeconds);
        var wall = new double[frames];
        var sim = new double[frames];
        var swapped = new double[frames];
        var measured = driver as IMeasuredDriver;
        var reports = measured is null ? null : new FrameReport[frames];
        long allocated = 0;
        int late = 0, allocating = 0;
        var sw = new System.Diagnostics.Stopwatch();
        // The processor time of every thread of the process (the driver's too): a cost the machine's load barely changes.
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        for (long i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            driver.Frame();
            wall[i] = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocating++;
            if (measured is not null)
            {
                reports![i] = measured.LastReport;
                wall[i] = reports[i].IntervalMs;
                swapped[i] = reports[i].SwappedIntervalMs;
            }
            sim[i] = measured?.LastRuntimeMs ?? wall[i];
            if (wall[i] > 1000.0 / 60 + 0.033) late++;
            if (Started) framesSinceStart++;
            // A skip that a key started runs at once, as in wait; its undrawn frames are not measured.
            if (FastForward.Of(Runtime).Active) RunSkip();
        }
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        var order = new double[frames];
        Array.Copy(wall, order, frames);
        Array.Sort(order);
        Array.Sort(sim);
        Array.Sort(swapped);
        double P(double[] a, double q) => a.Length == 0 ? 0 : a[Math.Min(a.Length - 1, (int)(q * a.Length))];
        output.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":{{\"frames\":{frames},\"frameMsMedian\":{P(order, 0.5):0.###},\"frameMsP99\":{P(order, 0.99):0.###},\"frameMsMax\":{P(order, 1):0.###},\"late\":{late},\"swapEndMsP99\":{P(swapped, 0.99):0.###},\"runtimeMsMedian\":{P(sim, 0.5):0.###},\"runtimeMsP99\":{P(sim, 0.99):0.###},\"bytes\":{allocated},\"bytesPerFrame\":{(frames == 0 ? 0 : allocated / (double)frames):0.#},\"allocatingFrames\":{allocating},\"gen0\":{GC.CollectionCount(0)},\"heapMB\":{GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.#},\"committedMB\":{GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.#},\"drawn\":{measured?.LastDrawCount.drawn ?? 0},\"shown\":{measured?.LastDrawCount.shown ?? Runtime.Rendering.Renderers.Count},\"drawCalls\":{measured?.LastDrawWork.calls ?? 0},\"triangles\":{measured?.LastDrawWork.triangles ?? 0}{ViewScales(reports)},\"cpuMsPerFrame\":{(frames == 0 ? 0 : cpuMs / frames):0.###}}}}}"));
        if (reports is not null) output.WriteLine(Slowest(reports, 5));
        output.Flush();
    }

    /// <summary>In a window, the 3D view's scale over the bench (its median and smallest), and the frames drawn without the costly effects.</summary>
    static string ViewScales(FrameReport[]? reports)
    {
        if (reports is null || reports.Length == 0) return "";
        var scales = reports.Select(r => r.ViewScale).Order().ToArray();
        return FormattableString.Invariant($",\"viewScaleMedian\":{scales[scales.Length / 2]:0.##},\"viewScaleMin\":{scales[0]:0.##},\"leanFrames\":{reports.Count(r => r.ViewLean)}");
    }

    /// <summary>The slowest frames of a bench, each with where its time went: a line to find what makes frames late.</summary>
    static string Slowest(FrameReport[] reports, int count)
    {
        // Sorts indexes rather than reports, so each entry can still say which frame of the bench
        // it was, counted from 0.
        var index = Enumerable.Range(0, reports.Length).OrderByDescending(i => reports[i].IntervalMs).Take(count);
        var parts = index.Select(i =>
        {
            var r = reports[i];
            return FormattableString.Invariant(
                $"{{\"frame\":{i},\"ms\":{r.IntervalMs:0.###},\"runtime\":{r.RuntimeMs:0.###},\"audio\":{r.AudioMs:0.###},\"scene\":{r.SceneMs:0.###},\"ui\":{r.UiMs:0.###},\"finish\":{r.FinishMs:0.###},\"wait\":{r.WaitMs:0.###},\"swap\":{r.SwapMs:0.###},\"bytes\":{r.Bytes},\"gcs\":{r.Collections}}}");
        });
        return $"{{\"slowest\":[{string.Join(",", parts)}]}}";
    }

    (Behaviour? script, string? error) Find(string cls)
    {
        // Compares the exact simple name of the runtime class, case included; a base class's name
        // finds nothing. With several scripts of one class the first in LiveScripts is used.
        foreach (var s in Runtime.LiveScripts()) if (s.GetType().Name == cls) return (s, null);
        return (null, $"no live script of class {cls}");
    }

    string? Call(string[] args)
    {
        if (args.Length is < 1 or > 2) return "call takes CLASS.OPERATION [ARG]";
        int dot = args[0].LastIndexOf('.');
        if (dot <= 0) return "call takes CLASS.OPERATION [ARG]";
        var (script, error) = Find(args[0][..dot]);
        if (script is null) return error;
        var op = args[0][(dot + 1)..];
        int arity = args.Length - 1;
        var method = OperationTable.Find(script.GetType(), op, arity, publicOnly: true);
        if (method is null) return $"{script.GetType().Name} has no public operation {op} taking {arity} argument(s)";
        object? callArg = null;
        if (arity == 1)
        {
            var pt = method.ParameterType!;
            try { callArg = Convert.ChangeType(args[1], pt, CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return $"'{args[1]}' is not a {pt.Name}"; }
            if (callArg is float f && !float.IsFinite(f) || callArg is double dv && !double.IsFinite(dv)) return $"'{args[1]}' is not a finite number";
            if (ArgumentProblem(script, op, args[1]) is { } problem) return problem;
        }
        // What the operation throws is said as a failed invocation, the way the run has always reported it.
        try { method.Call(script, callArg); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new TargetInvocationException(e); }
        return null;
    }

    string? Set(string text)
    {
        var rest = text[3..].TrimStart();
        int space = rest.IndexOfAny(Space);
        if (space < 0) return "set takes CLASS.FIELD JSON";
        var target = rest[..space];
        var json = rest[(space + 1)..].Trim();
        int dot = target.LastIndexOf('.');
        if (dot <= 0) return "set takes CLASS.FIELD JSON";
        var (script, error) = Find(target[..dot]);
        if (script is null) return error;
        var field = OperationTable.FindField(script.GetType(), target[(dot + 1)..]);
        if (field is null) return $"{script.GetType().Name} has no public field {target[(dot + 1)..]}";
        JsonElement value;
        try { value = JsonDocument.Parse(json).RootElement.Clone(); }
        catch (JsonException e) { return $"not JSON: {e.Message}"; }
        if (!AllFinite(value)) return $"cannot set {target} to {json}: numbers must be finite";
        // A field that says its range is held to it, as the command that sets it is (drive's throttle and steer).
        if (script.GetType().GetField(field.Name)?.GetCustomAttribute<System.ComponentModel.DataAnnotations.RangeAttribute>() is { } range && value.ValueKind == JsonValueKind.Number
            && (value.GetDouble() < Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture) || value.GetDouble() > Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture)))
            return $"cannot set {target} to {json}: it takes a number from {range.Minimum} to {range.Maximum}";
        try { field.Set(script, FromJson(value, field.FieldType)); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException) { return $"cannot set {target} to {json}: {e.Message}"; }
        return null;
    }

    /// <summary>
    /// Converts by the field's declared type. JSON null is accepted for nullable and string fields;
    /// elsewhere it throws, and Set reports it.
    /// </summary>
    static object? FromJson(JsonElement v, Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return v.ValueKind == JsonValueKind.Null ? null : FromJson(v, inner);
        if (t == typeof(int)) return v.GetInt32();
        // A number can be finite as a double and still too large for a float: 1e39 passes
        // AllFinite but is refused here.
        if (t == typeof(float)) return float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw new FormatException("the number is beyond a float's range");
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(bool)) return v.GetBoolean();
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
        // A null element becomes an empty string; an element that is neither string nor null
        // throws.
        if (t == typeof(string[])) return v.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        if (t == typeof(List<string>)) return v.EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        throw new ArgumentException($"fields of type {t.Name} cannot be set from a script");
    }

    // ----- what recorded sessions say beyond hand-written ones -----

    /// <summary><c>key NAME down|up</c> holds or lets go a key; <c>answer agree|decline|none</c> (before <c>start</c>) is the consent answer an earlier run left.</summary>
    bool RecordedCommand(string cmd, string[] args, out string? error)
    {
        // The return value says whether the word was recognised, not whether it worked: wrong
        // arguments still answer true, with the reason in error, so the extensions are not asked
        // about the word.
        error = null;
        switch (cmd)
        {
            case "key":
                // TryParse also accepts digits, so IsDefined is needed to refuse a number that no
                // key has.
                if (args.Length != 2 || !Enum.TryParse<Key>(args[0], ignoreCase: false, out var key) || !Enum.IsDefined(key) || args[1] is not ("down" or "up"))
                    error = $"key takes NAME ({string.Join(", ", Enum.GetNames<Key>())}) and down or up";
                else Runtime.Input.SetKey(key, args[1] == "down");
                return true;
            case "answer":
                if (args is not ["agree" or "decline" or "none"]) error = "answer takes agree, decline or none";
                else if (Started) error = "answer comes before start";
                else Drover.Platform.Ads.ConsentInformation.Of(Runtime).RestoreAnswer(args[0] switch { "agree" => true, "decline" => false, _ => null });
                return true;
        }
        return false;
    }

    // ----- what a script line may say -----

    const double MaxPointerMove = 10000;

    /// <summary>A number that is finite: "NaN", "Infinity" and numbers beyond a double's range are refused.</summary>
    static bool Finite(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Looks through nested arrays. Objects are not searched, as FromJson has no field type that
    /// accepts one.
    /// </summary>
    static bool AllFinite(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.TryGetDouble(out var d) && double.IsFinite(d),
        JsonValueKind.Array => v.EnumerateArray().All(AllFinite),
        _ => true,
    };

    /// <summary>
    /// The scene says which arguments an operation takes: when buttons bind it with arguments, a call must pass
    /// one of theirs (a level button passes its level; no level 99 exists to play).
    /// </summary>
    string? ArgumentProblem(Behaviour script, string op, string argument)
    {
        // Gathers, as text, the arguments that buttons pass to this operation on the same class.
        // Hidden buttons count too: the walk skips destroyed objects, not inactive ones.
        var passed = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(GameObject o)
        {
            if (o.IsDestroyed) return;
            if (o.GetComponent<Button>()?.onClick is { Argument: { } a } bind && bind.Operation == op && bind.Target.GetType() == script.GetType())
                passed.Add(Convert.ToString(a, CultureInfo.InvariantCulture)!);
            foreach (var c in o.Children) Walk(c);
        }
        Runtime.ForEachRoot(Walk);
        // An operation that no button binds with an argument takes anything. Otherwise the text
        // must match exactly, so "03" is refused where a button passes 3.
        if (passed.Count == 0 || passed.Contains(argument)) return null;
        var ints = passed.Select(x => int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : (int?)null).ToList();
        // Whole numbers without a gap are shown as a range: 1 to 10 is ten values and 10 - 1
        // equals 10 - 1. For 1, 2 and 5 the span of 4 is not 2, so they are listed one by one.
        string range = ints.All(n => n is not null) && ints.Max()!.Value - ints.Min()!.Value == ints.Count - 1
            ? $"{ints.Min()} to {ints.Max()}"
            : string.Join(", ", passed);
        return $"{script.GetType().Name}.{op} takes what its buttons pass ({range}), not {argument}";
    }

    string? Pointer(string[] args)
    {
        var input = Runtime.Input;
        switch (args)
        {
            case ["down"]: input.SetPointer(true); return null;
            case ["up"]: input.SetPointer(false); return null;
            // Sets the movement rather than adding to it, so two moves in a row leave the second.
            // A number out of range falls through to the usage message.
            case ["move", var dx] when Finite(dx, out var d) && Math.Abs(d) <= MaxPointerMove:
                input.MouseX = (float)d;
                return null;
            default: return $"pointer takes down, up or move DX (DX a number from -{MaxPointerMove} to {MaxPointerMove})";
        }
    }

    /// <summary>The shown vehicle: the first live rigid body with a solid collider.</summary>
    Rigidbody? Vehicle()
    {
        // Enter and Leave rely on this test when they read the body's collider without checking
        // for null.
        foreach (var b in Runtime.Triggers.Bodies)
            if (b.IsLive && b.gameObject.GetComponent<Collider>() is { isTrigger: false }) return b;
        return null;
    }

    /// <summary>
    /// Finds the live trigger with exactly this tag whose centre is nearest, or null. Squared
    /// distances order the same as real ones, and on a tie the first found stays.
    /// </summary>
    Collider? NearestVolume(string tag, Vector3 from)
    {
        Collider? best = null;
        float bestD = float.MaxValue;
        foreach (var c in Runtime.Triggers.Colliders)
        {
            if (!c.isTrigger || !c.IsLive || c.gameObject.Tag != tag) continue;
            float d = Vector3.DistanceSquared(c.WorldBox().Center, from);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    string? Enter(string tag)
    {
        var v = Vehicle();
        if (v is null) return "no vehicle is shown";
        var volume = NearestVolume(tag, v.gameObject.Position);
        if (volume is null) return $"no shown trigger volume is tagged {tag}";
        var own = v.gameObject.GetComponent<Collider>()!.WorldBox().Center;
        // Volumes of scenes that have gone would keep those whole scenes alive.
        foreach (var gone in placeBeforeEnter.Keys.Where(c => c.gameObject.IsDestroyed).ToList()) placeBeforeEnter.Remove(gone);
        placeBeforeEnter[volume] = v.gameObject.Position;
        v.gameObject.Position += volume.WorldBox().Center - own;
        return null;
    }

    /// <summary>
    /// Looks for the volume nearest to where the vehicle is now, which after an Enter is normally
    /// the one it was put in.
    /// </summary>
    string? Leave(string tag)
    {
        var v = Vehicle();
        if (v is null) return "no vehicle is shown";
        var volume = NearestVolume(tag, v.gameObject.Position);
        if (volume is null) return $"no shown trigger volume is tagged {tag}";
        // Goes back to the noted place only if the vehicle's box, moved there, would be outside
        // the volume; otherwise it would not have left. The entry is removed either way, so it
        // serves once.
        if (placeBeforeEnter.Remove(volume, out var before) && !volume.WorldBox().Overlaps(v.gameObject.GetComponent<Collider>()!.WorldBox().MovedBy(before - v.gameObject.Position)))
        {
            v.gameObject.Position = before;
            return null;
        }
        // Out past the volume's side, clear of it by the truck's own size.
        var box = volume.WorldBox();
        var ownBox = v.gameObject.GetComponent<Collider>()!.WorldBox();
        // Half the length of the truck's diagonal covers its reach in any direction, however it is
        // turned. With a volume half-width of 2 and a half-diagonal of 3, clear is 2 + 3 + 1 = 6,
        // which leaves a gap of at least 1.
        float clear = box.HalfExtents.X + ownBox.HalfExtents.Length() + 1f;
        // As in Enter, the shift is worked out from the collider's centre and applied to the
        // object; the way out is along the volume's own X axis, so a turned volume is left through
        // its side as well.
        v.gameObject.Position += box.Center + box.AxisX * clear - ownBox.Center;
        return null;
    }
}

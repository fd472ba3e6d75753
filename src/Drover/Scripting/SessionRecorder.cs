using System.Globalization;
using Drover.Engine;
using Drover.Platform.Ads;
using Drover.Platform.Vehicle;

namespace Drover.Host.Scripting;

/// <summary>
/// Writes what the player does as a session script: the settings and progress it started from, then waits, presses,
/// pointer moves, keys, backgrounds and returns, and the truck's controls as <c>drive</c> lines, one segment for
/// every run of frames in which nothing changed. Frames are 1/60 s while recording, as in a script, so the file
/// replays headless to the same state.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    readonly Runtime runtime;
    readonly TextWriter output;
    readonly List<string> pending = new();
    readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] pads = new bool[Enum.GetValues<PadButton>().Length];
    bool pointerHeld;
    bool background;
    Controls segment;
    long segmentFrames;
    bool ended;

    readonly record struct Controls(float Gas, float Brake, float Handbrake, float Steer)
    {
        public bool Idle => Gas == 0 && Brake == 0 && Handbrake == 0 && Steer == 0;
    }

    public SessionRecorder(Runtime runtime, TextWriter output)
    {
        this.runtime = runtime;
        this.output = output;
        runtime.Ui.Clicked += OnClicked;
    }

    /// <summary>Opens the file; null with an error line when it cannot be written.</summary>
    public static SessionRecorder? Create(Runtime runtime, string path, TextWriter errors)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var stream = SafeFile.OpenWrite(full, out var refusal) ?? throw new IOException(refusal);
            return new SessionRecorder(runtime, new StoppingWriter(new StreamWriter(stream) { AutoFlush = true }, full, runtime.Log));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"error: cannot write the recording {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The lines before <c>start</c>: the device, the ad network, the consent answer and the progress as they are now.</summary>
    public void Begin()
    {
        var net = AdNetwork.Of(runtime);
        output.WriteLine($"# Drover session recorded {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        output.WriteLine("# replay: dotnet run --project src/Drover -- --headless --script THIS-FILE --data-dir AN-EMPTY-FOLDER");
        output.WriteLine(Inv($"memory {runtime.Device.MemoryMb}"));
        output.WriteLine($"network {(runtime.Device.InternetReachable ? "online" : "offline")}");
        output.WriteLine(Inv($"ads fill {R(net.FillRate)}"));
        output.WriteLine(Inv($"ads latency {R(net.LatencySeconds)}"));
        output.WriteLine(Inv($"ads seed {net.Seed}"));
        string? consent = net.ConsentMode switch
        {
            ConsentMode.Required => "required",
            ConsentMode.NotRequired => "not-required",
            ConsentMode.Error => "error",
            ConsentMode.FormError => "form-error",
            _ => null,
        };
        if (consent is not null) output.WriteLine($"ads consent {consent}");
        var answer = ConsentInformation.Of(runtime).Answer;
        output.WriteLine($"answer {(answer is null ? "none" : answer.Value ? "agree" : "decline")}");
        foreach (var (k, v) in runtime.Prefs.All())
            if (k.Length > 0 && !k.Any(char.IsWhiteSpace) && !k.Contains('#')) output.WriteLine(Inv($"pref {k} {v}"));
        output.WriteLine("start");
    }

    void OnClicked(Button b)
    {
        if (b.onClick is not { } bind || !pointerHeld) return;
        // A press both lets go of the pointer and clicks: it stands for this frame's pointer going up.
        pending.Add(bind.Argument is null ? $"press {bind.Operation}" : Inv($"press {bind.Operation} {bind.Argument}"));
        pointerHeld = false;
    }

    /// <summary>Call after the frame's input is in and before the frame runs.</summary>
    public void BeforeFrame()
    {
        var input = runtime.Input;
        if (input.PointerHeld != pointerHeld)
        {
            pointerHeld = input.PointerHeld;
            pending.Add(pointerHeld ? "pointer down" : "pointer up");
        }
        if (input.MouseX != 0) pending.Add(Inv($"pointer move {R(input.MouseX)}"));
        foreach (var k in Enum.GetValues<Key>())
        {
            bool held = input.GetKey(k);
            if (held == keys[(int)k]) continue;
            keys[(int)k] = held;
            pending.Add($"key {k} {(held ? "down" : "up")}");
        }
        foreach (var b in Enum.GetValues<PadButton>())
        {
            bool held = input.GetPad(b);
            if (held == pads[(int)b]) continue;
            pads[(int)b] = held;
            pending.Add($"pad {b} {(held ? "down" : "up")}");
        }
        if (runtime.InBackground != background)
        {
            background = runtime.InBackground;
            pending.Add(background ? "background" : "return");
        }

        var now = ControlsNow();
        // Long quiet stretches are cut every ten seconds, so a session that ends in a crash loses little.
        if (pending.Count > 0 || now != segment || segmentFrames >= 600)
        {
            FlushSegment();
            foreach (var line in pending) output.WriteLine(line);
            pending.Clear();
            segment = now;
        }
        // A replay runs a skip at once, as its own frames: frames run while one goes on are not waited for.
        if (!FastForward.Of(runtime).Active) segmentFrames++;
    }

    Controls ControlsNow()
    {
        if (VehicleWorld.Of(runtime).Shown is not { } truck) return default;
        truck.PlayerControls(out float gas, out float brake, out float handbrake, out float steer);
        return new Controls(gas, brake, handbrake, steer);
    }

    void FlushSegment()
    {
        if (segmentFrames == 0) return;
        // Whole frames: the session rounds seconds to frames of 1/60 s.
        string seconds = R(segmentFrames / 60.0);
        var c = segment;
        if (c.Idle) output.WriteLine($"wait {seconds}");
        else
        {
            float throttle = c.Gas > 0 ? c.Gas : -c.Brake;
            var line = Inv($"drive {R(throttle)} {R(c.Steer)} {seconds}");
            if (c.Gas > 0 && c.Brake > 0) line += Inv($" brake {R(c.Brake)}");
            if (c.Handbrake > 0) line += Inv($" handbrake {R(c.Handbrake)}");
            output.WriteLine(line);
        }
        segmentFrames = 0;
    }

    /// <summary>Writes the last segment and a closing dump of the state reached.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        FlushSegment();
        foreach (var line in pending) output.WriteLine(line);
        pending.Clear();
        output.WriteLine("dump");
        output.Flush();
    }

    public void Dispose()
    {
        End();
        runtime.Ui.Clicked -= OnClicked;
        output.Dispose();
    }

    static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

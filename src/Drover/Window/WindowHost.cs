using System.Numerics;
using Drover.Engine;
using Drover.Host.Scripting;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>The desktop window: feeds the runtime the player's input, runs its frames and draws what it holds.</summary>
public sealed class WindowHost : IFrameDriver, IMeasuredDriver, IDisposable
{
    readonly GameHost host;
    readonly Runtime runtime;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AudioBridge audio;
    readonly QuickClicks? quickClicks;
    readonly bool uncapped;
    bool timing;
    string? pendingShot;
    string? shotError;

    WindowHost(GameHost host, FontLoader fonts, bool showVolumes, bool uncapped, bool timing)
    {
        this.uncapped = uncapped;
        this.timing = timing;
        this.host = host;
        runtime = host.Runtime;
        scene = new SceneRenderer(runtime) { ShowVolumes = showVolumes };
        ui = new UiRenderer(runtime, fonts);
        if (!ui.FontsLoaded) runtime.Log.Error("the game's fonts could not be loaded; text falls back to the default font");
        audio = new AudioBridge(runtime);
        quickClicks = QuickClicks.Open();
        // Frames are paced here rather than by the windowing library, which waits from the end of the last frame.
        Raylib.SetTargetFPS(0);
        pacer.Rate = uncapped ? 0 : 60;
    }

    /// <summary>A window being opened, with its fonts being rasterised; false when there was no display.</summary>
    public sealed class Opening
    {
        internal Opening(FontLoader? fonts, bool ready, string? problem = null) { Fonts = fonts; Ready = ready; Problem = problem; }
        internal FontLoader? Fonts { get; }
        internal bool Ready { get; }
        /// <summary>Why no window was opened, when the display could not be reached at all.</summary>
        internal string? Problem { get; }

        /// <summary>Closes the window again when the game cannot go on.</summary>
        public void Close()
        {
            if (Ready) Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window on this thread (the one that will draw), while the fonts are rasterised on others.</summary>
    public static Opening Begin(HostOptions options)
    {
        // The windowing library crashes the process when it cannot reach a display, so look before it does.
        if (DisplayCheck.Problem() is { } problem) return new Opening(null, false, $"{problem}; {DisplayCheck.Help}");
        var fonts = FontLoader.Start(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (UseMsaa(options.Game.Get("msaa")) ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, "Drover");
        return new Opening(fonts, Raylib.IsWindowReady());
    }

    /// <summary>The opened window for the game; null (with an error line) when there is no display to open it on.</summary>
    public static WindowHost? Open(GameHost host, HostOptions options, Opening opening)
    {
        if (opening.Problem is { } problem)
        {
            host.Log.Error($"cannot open a window: {problem}");
            return null;
        }
        if (!opening.Ready || opening.Fonts is null)
        {
            host.Log.Error("cannot open a window: the display offers no OpenGL 3.3; install Mesa (apt-get install -y libgl1-mesa-dri libglx-mesa0 libgl1), or use --headless");
            return null;
        }
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        return new WindowHost(host, opening.Fonts, options.Game.Has("show-volumes"), options.Uncapped, options.Timing);
    }

    /// <summary>
    /// Smooth edges cost little on a graphics card but double the frame on a software renderer, so they are on
    /// by default only where the system has a GPU render node; "--msaa on|off" decides otherwise.
    /// </summary>
    static bool UseMsaa(string? setting) => setting switch
    {
        "on" => true,
        "off" => false,
        _ => OperatingSystem.IsLinux()
            ? Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any()
            : true,
    };

    /// <summary>Writes the player's session as a script; while it records, frames are 1/60 s as in a script.</summary>
    public SessionRecorder? Recorder { get; set; }

    /// <summary>The player's game: real input and real time until the window closes or the game quits.</summary>
    public void RunInteractive()
    {
        while (!Raylib.WindowShouldClose() && !runtime.App.QuitRequested)
        {
            int fps = runtime.App.targetFrameRate;
            pacer.Rate = uncapped ? 0 : fps > 0 ? fps : 60;
            FeedInput();
            Recorder?.BeforeFrame();
            BeginReport();
            runtime.Frame(Recorder is null ? Raylib.GetFrameTime() : ScriptSession.FrameSeconds);
            SkipBurst();
            EndRuntimePart();
            Draw();
        }
    }

    /// <summary>
    /// While a held shot is being skipped: the game's own 1/60 s frames back to back, undrawn, for a twentieth
    /// of a second of wall time before the window is drawn and read again.
    /// </summary>
    void SkipBurst()
    {
        var skip = FastForward.Of(runtime);
        if (!skip.Active) return;
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 20;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until && skip.Continue())
        {
            // A recording counts the skipped frames too, so its replay runs the same ones.
            Recorder?.BeforeFrame();
            runtime.Frame(ScriptSession.FrameSeconds);
        }
    }

    /// <summary>A scripted frame run while skipping: the same as <see cref="Frame"/>, but not drawn.</summary>
    public void FastFrame()
    {
        runtime.Ui.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Frame(ScriptSession.FrameSeconds);
    }

    /// <summary>A scripted frame: fixed 1/60 s, no real input, drawn and paced like a real one.</summary>
    public void Frame()
    {
        runtime.Ui.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        BeginReport();
        runtime.Frame(ScriptSession.FrameSeconds);
        EndRuntimePart();
        Draw();
    }

    public double LastRuntimeMs => report.RuntimeMs;

    /// <summary>Where the last drawn frame's time went, and how long after the one before it was presented.</summary>
    public FrameReport LastReport => report;

    public (int drawn, int shown) LastDrawCount => (scene.Drawn, runtime.Rendering.Renderers.Count);

    public string? Screenshot(string path)
    {
        pendingShot = path;
        shotError = null;
        Draw();
        return shotError;
    }

    void FeedInput()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        runtime.Ui.SetScreen(w, h);
        var input = runtime.Input;
        var mouse = Raylib.GetMousePosition() / runtime.Ui.Scale;
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool lost = quickClicks?.LostClick(held, released, Raylib.IsCursorOnScreen()) == true;
        runtime.Ui.Pointer(mouse, held, Raylib.IsMouseButtonPressed(MouseButton.Left) || lost, released || lost);
        // Keys tapped and let go between two frames are still pressed once.
        tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)k);
        // The axis "Mouse X" reads a tenth of the pointer's movement in pixels.
        input.MouseX = Raylib.GetMouseDelta().X * 0.1f;
        Key(Engine.Key.Up, KeyboardKey.Up); Key(Engine.Key.Down, KeyboardKey.Down);
        Key(Engine.Key.Left, KeyboardKey.Left); Key(Engine.Key.Right, KeyboardKey.Right);
        Key(Engine.Key.W, KeyboardKey.W); Key(Engine.Key.A, KeyboardKey.A); Key(Engine.Key.S, KeyboardKey.S); Key(Engine.Key.D, KeyboardKey.D);
        Key(Engine.Key.Space, KeyboardKey.Space); Key(Engine.Key.H, KeyboardKey.H); Key(Engine.Key.Escape, KeyboardKey.Escape);
        Key(Engine.Key.Enter, KeyboardKey.Enter); Key(Engine.Key.P, KeyboardKey.P); Key(Engine.Key.R, KeyboardKey.R); Key(Engine.Key.F12, KeyboardKey.F12);
        if (Raylib.IsGamepadAvailable(0))
        {
            float steer = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            input.PadSteer = MathF.Abs(steer) < 0.12f ? 0 : steer;
            input.PadGas = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2;
            input.PadBrake = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2;
        }
        else { input.PadSteer = 0; input.PadGas = 0; input.PadBrake = 0; }
        if (tapped.Contains(KeyboardKey.F12)) pendingShot = Path.Combine(host.DataDirectory, "screenshots", $"drover-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (tapped.Contains(KeyboardKey.F11)) Raylib.ToggleFullscreen();
    }

    readonly HashSet<KeyboardKey> tapped = new();

    void Key(Engine.Key k, KeyboardKey rk) => runtime.Input.SetKey(k, Raylib.IsKeyDown(rk) || tapped.Contains(rk));

    readonly FramePacer pacer = new(SystemPacingClock.Instance);
    FrameReport report;
    long reportStart, reportBytes, lastPresented, lastHandedOver;
    int reportGcs;

    void BeginReport()
    {
        reportStart = System.Diagnostics.Stopwatch.GetTimestamp();
        reportBytes = GC.GetAllocatedBytesForCurrentThread();
        reportGcs = GC.CollectionCount(0);
        report = default;
    }

    void EndRuntimePart() => report.RuntimeMs = Ms(reportStart, System.Diagnostics.Stopwatch.GetTimestamp());

    static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    void Draw()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // A frame drawn outside a runtime frame (a screenshot) reports only its own drawing.
        if (reportStart == 0) BeginReport();
        audio.Update();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        scene.Draw(w, h);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        ui.Draw();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (pendingShot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var path = pendingShot;
            pendingShot = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var img = Raylib.LoadImageFromScreen();
                bool ok = Raylib.ExportImage(img, path);
                Raylib.UnloadImage(img);
                if (!ok) shotError = $"could not write the screenshot {path}";
                else runtime.Log.Info($"screenshot saved to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { shotError = $"could not write the screenshot {path}: {e.Message}"; }
            if (shotError is not null) runtime.Log.Error(shotError);
        }
        // The picture is finished before the wait, so the swap at the due time only hands it over.
        Rlgl.DrawRenderBatchActive();
        GlFinish.Run();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        long handedOver = pacer.WaitForDue();
        Raylib.EndDrawing();
        long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        report.AudioMs = Ms(t0, t1);
        report.SceneMs = Ms(t1, t2);
        report.UiMs = Ms(t2, t3);
        report.FinishMs = Ms(t3, t4);
        report.WaitMs = Ms(t4, handedOver);
        report.SwapMs = Ms(handedOver, t5);
        report.IntervalMs = lastHandedOver == 0 ? Ms(reportStart, handedOver) : Ms(lastHandedOver, handedOver);
        report.SwappedIntervalMs = lastPresented == 0 ? Ms(reportStart, t5) : Ms(lastPresented, t5);
        lastHandedOver = handedOver;
        report.Bytes = GC.GetAllocatedBytesForCurrentThread() - reportBytes;
        report.Collections = GC.CollectionCount(0) - reportGcs;
        lastPresented = t5;
        reportStart = 0;
        if (timing)
        {
            timing = false;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Console.Error.WriteLine($"timing: first frame presented {since.TotalMilliseconds:0} ms after process start");
        }
    }

    public void Dispose()
    {
        audio.Dispose();
        quickClicks?.Dispose();
        ui.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
    }
}

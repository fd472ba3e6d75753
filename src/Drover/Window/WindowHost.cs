using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Drover.Engine;
using Drover.Host.Scripting;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Drover.Host.Window;

/// <summary>The desktop window: feeds the runtime the player's input, runs its frames and draws what it holds.</summary>
public sealed unsafe partial class WindowHost : IFrameDriver, IMeasuredDriver, IDisposable
{
    readonly GameHost host;
    readonly Runtime runtime;
    // Made once the first frame is up, unless that frame is already 3D: the splash needs no lit shader.
    SceneRenderer? scene;
    readonly bool showVolumes;
    readonly UiRenderer ui;
    readonly AudioBridge audio;
    readonly QuickClicks? quickClicks;
    readonly bool uncapped;
    bool timing;
    string? pendingShot;
    string? shotError;
    bool shotForScript;

    WindowHost(GameHost host, Opening opening, bool showVolumes, bool uncapped, bool timing, bool msaa, bool adapt)
    {
        this.uncapped = uncapped;
        this.timing = timing;
        DrawBatch.Install();
        this.showVolumes = showVolumes;
        this.host = host;
        runtime = host.Runtime;
        ui = new UiRenderer(runtime, opening.Fonts!, cacheSprites: !msaa);
        this.msaa = msaa;
        StartTimeline.Mark("ui renderer and fonts");
        if (!ui.FontsLoaded) runtime.Log.Error("the game's fonts could not be loaded; text falls back to the default font");
        audio = new AudioBridge(runtime, opening.Audio!);
        StartTimeline.Mark("audio device");
        quickClicks = opening.Clicks!.GetAwaiter().GetResult();
        StartTimeline.Mark("quick clicks");
        // Frames are paced here rather than by the windowing library, which waits from the end of the last frame.
        Raylib.SetTargetFPS(0);
        pacer.Rate = uncapped ? 0 : 60;
        ScriptExtensions.Of(runtime).AddCommand("uibench", UiBench);
        ScriptExtensions.Of(runtime).AddCommand("uisprites", UiSprites);
        ScriptExtensions.Of(runtime).AddCommand("leaveout", (_, args) => ViewPartNames.Parse(args) is { } parts ? SetLeftOut(parts) : ViewPartNames.Usage);
        controls = new WindowControls(runtime);
        keeper = RunKeeper.Of(runtime);
        SetUpViewScale(adapt);
        // Uncapped frames are for measuring: a run of them is not the 1/60 s frames a replay plays.
        if (uncapped && keeper is not null) keeper.Enabled = false;
    }

    readonly RunKeeper? keeper;

    // Parts of the frame a script left out, to measure what each costs.
    ViewParts leftOut;

    string? SetLeftOut(ViewParts parts)
    {
        leftOut = parts;
        return null;
    }

    readonly WindowControls controls;
    // A player's own window is remembered; a size or full screen the command line chose, or a script's, is not.
    bool rememberPlacement;
    bool interactive;

    // While "uibench" runs: the driver finishes the 3D view before the UI is sent and the UI before the wait, so
    // each frame's 2D layer is timed on its own, its sending and the driver's drawing of it both.
    double[]? uiTotal, uiSent;
    int uiFrames;

    /// <summary>"uisprites on|off": whether still UI elements are kept as sprites, to compare and measure the two ways.</summary>
    string? UiSprites(IScriptContext context, string[] args)
    {
        if (args.Length != 1 || args[0] is not ("on" or "off")) return "uisprites takes on or off";
        ui.KeepSprites = args[0] == "on";
        return null;
    }

    /// <summary>
    /// The "uibench SECONDS" command: runs frames as wait does and prints the 2D layer's cost a frame (the
    /// median and 99th percentile, sent plus drawn by the driver, and sent alone).
    /// </summary>
    string? UiBench(IScriptContext context, string[] args)
    {
        if (args.Length != 1 || !double.TryParse(args[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds <= 0 || seconds > 3600) return "uibench takes SECONDS, from 0 to 3600";
        int frames = (int)Math.Round(seconds * 60);
        uiTotal = new double[frames];
        uiSent = new double[frames];
        uiFrames = 0;
        ui.TakeSpriteCounts();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        context.Wait(frames / 60.0);
        var (blitted, live, rendered) = ui.TakeSpriteCounts();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int n = Math.Min(uiFrames, frames);
        var total = uiTotal[..n];
        var sent = uiSent[..n];
        uiTotal = uiSent = null;
        Array.Sort(total);
        Array.Sort(sent);
        static double P(double[] a, double q) => a.Length == 0 ? 0 : a[Math.Min(a.Length - 1, (int)(q * a.Length))];
        Console.Out.WriteLine(FormattableString.Invariant(
            $"{{\"uibench\":{{\"frames\":{n},\"scene\":\"{runtime.Scenes.Active?.Name}\",\"size\":\"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}\",\"uiMsMedian\":{P(total, 0.5):0.###},\"uiMsP99\":{P(total, 0.99):0.###},\"uiSentMsMedian\":{P(sent, 0.5):0.###},\"bytesPerFrame\":{(n == 0 ? 0 : bytes / (double)n):0.#},\"sprites\":{(ui.KeepSprites ? "true" : "false")},\"spritesPerFrame\":{blitted / (double)Math.Max(1, frames):0.#},\"livePerFrame\":{live / (double)Math.Max(1, frames):0.#},\"drawnIntoPage\":{rendered}}}}}"));
        Console.Out.Flush();
        return null;
    }

    /// <summary>A window being opened, with its fonts being rasterised and its sound device opened; false when there was no display.</summary>
    public sealed class Opening
    {
        internal Opening(string problem) { Problem = problem; }
        internal Opening(FontLoader fonts, bool ready, Task<AudioBridge.Device> audio, Task<QuickClicks?> clicks) { Fonts = fonts; Ready = ready; Audio = audio; Clicks = clicks; }
        internal FontLoader? Fonts { get; }
        internal bool Ready { get; }
        internal Task<AudioBridge.Device>? Audio { get; }
        internal Task<QuickClicks?>? Clicks { get; }
        /// <summary>Why no window was opened, when the display could not be reached at all.</summary>
        internal string? Problem { get; }
        /// <summary>The player's window settings from the last run, and why they could not be read.</summary>
        internal WindowSettings? Remembered { get; init; }
        internal string? SettingsProblem { get; init; }

        /// <summary>Closes the window again (with what was opened beside it) when the game cannot go on.</summary>
        public void Close()
        {
            if (Audio is not null) AudioBridge.CloseUnused(Audio);
            Clicks?.GetAwaiter().GetResult()?.Dispose();
            if (Ready) Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window on this thread (the one that will draw), while the fonts are rasterised, the sound device
    /// opened (once <paramref name="soundAllowed"/> has completed; not at all when it fails; then the game makes its sounds) and the quick-click
    /// listener set up on others.
    /// </summary>
    public static Opening Begin(HostOptions options, IGame game, Task soundAllowed)
    {
        StartTimeline.Mark("window begun");
        // The windowing library crashes the process when it cannot reach a display, so look before it does.
        if (DisplayCheck.Problem(out var connection) is { } problem) return new Opening($"{problem}; {DisplayCheck.Help}");
        StartTimeline.Mark("display probed");
        var fonts = FontLoader.Start(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        var audio = AudioBridge.OpenDevice(soundAllowed, game);
        var clicks = Task.Run(() => QuickClicks.Open(connection));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var remembered = WindowSettings.Read(Path.GetFullPath(options.DataDir ?? GameHost.DefaultDataDirectory()), out var settingsProblem);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (UseMsaa(Smoothing(options, remembered)) ? ConfigFlags.Msaa4xHint : 0));
        StartTimeline.Mark("window opening");
        var (width, height) = WindowControls.OpeningSize(options, remembered);
        // Before the context exists, so that the renderer's threads started with it inherit the request.
        ThreadLatency.Request();
        Raylib.InitWindow(width, height, "Drover");
        StartTimeline.Mark("window open");
        return new Opening(fonts, Raylib.IsWindowReady(), audio, clicks) { Remembered = remembered, SettingsProblem = settingsProblem };
    }

    /// <summary>The command line's smoothing, else the player's remembered choice.</summary>
    static string? Smoothing(HostOptions options, WindowSettings remembered) => options.Game.Get("msaa") ?? remembered.Smoothing switch
    {
        Engine.Smoothing.On => "on",
        Engine.Smoothing.Off => "off",
        _ => null,
    };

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
            opening.Close();
            host.Log.Error("cannot open a window: the display offers no OpenGL 3.3; install Mesa (apt-get install -y libgl1-mesa-dri libglx-mesa0 libgl1), or use --headless");
            return null;
        }
        GlLimits.Bound(host.Log);
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (opening.SettingsProblem is { } problem2) host.Log.Error(problem2);
        var remembered = opening.Remembered ?? new WindowSettings();
        WindowControls.Restore(options, remembered, firstStart: !File.Exists(Path.Combine(host.DataDirectory, WindowSettings.FileName)));
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        host.WorldAssetsAfterFirstFrame = true;
        return new WindowHost(host, opening, options.Game.Has("show-volumes"), options.Uncapped, options.Timing, UseMsaa(Smoothing(options, remembered)), options.Game.Get("adapt") != "off")
        {
            rememberPlacement = !options.SizeGiven && !options.Fullscreen,
        };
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
        interactive = true;
        while (!Raylib.WindowShouldClose() && !runtime.App.QuitRequested)
        {
            int fps = runtime.App.targetFrameRate;
            pacer.Rate = uncapped ? 0 : fps > 0 ? fps : 60;
            FeedInput();
            controls.Watch();
            controls.Update(note: rememberPlacement);
            Recorder?.BeforeFrame();
            BeginReport();
            // A recording, and a level run being kept as a replay, take the 1/60 s frames a script plays.
            runtime.Frame(Recorder is null && keeper?.WantsFixedFrames != true ? Raylib.GetFrameTime() : ScriptSession.FrameSeconds);
            if (timing) StartTimeline.Mark("runtime frame");
            SkipBurst();
            EndRuntimePart();
            Draw();
            if (ReplayAsked()) WatchReplay();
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
            // A recording sees the skipped frames' input too; their time is the replay's skip, not a wait.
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
        controls.Update(note: false);
        runtime.Ui.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        BeginReport();
        runtime.Frame(ScriptSession.FrameSeconds);
        if (timing) StartTimeline.Mark("runtime frame");
        EndRuntimePart();
        Draw();
        // A script's press of Replay plays it in the window too, watched with the real keys.
        if (ReplayAsked()) WatchReplay();
    }

    public double LastRuntimeMs => report.RuntimeMs;

    /// <summary>Where the last drawn frame's time went, and how long after the one before it was presented.</summary>
    public FrameReport LastReport => report;

    public (int drawn, int shown) LastDrawCount => (scene?.Drawn ?? 0, runtime.Rendering.Renderers.Count);

    public (int calls, int triangles) LastDrawWork => (scene?.AllCalls ?? 0, scene?.Triangles ?? 0);

    public string? Screenshot(string path)
    {
        pendingShot = path;
        shotError = null;
        shotForScript = true;
        Draw();
        shotForScript = false;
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
        controls.Feed(tapped);
        if (input.RumbleVersion != rumbleSent)
        {
            rumbleSent = input.RumbleVersion;
            if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, input.RumbleLow, input.RumbleHigh, input.RumbleSeconds);
        }
        if (controls.Tapped(GameAction.Screenshot, tapped)) pendingShot = Path.Combine(host.DataDirectory, "screenshots", $"drover-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (controls.Tapped(GameAction.FullScreen, tapped)) controls.ToggleFullScreen();
    }

    /// <summary>Saves the screenshot asked for this frame, once the frame is drawn.</summary>
    void SavePendingShot()
    {
        if (pendingShot is null) return;
        Rlgl.DrawRenderBatchActive();
        var path = pendingShot;
        pendingShot = null;
        shotError = ScreenshotFile.Save(path);
        // A script says its own failed line; a key press has only the log.
        if (shotError is not null) { if (!shotForScript) runtime.Log.Error(shotError); }
        else runtime.Log.Info($"screenshot saved to {path}");
    }

    readonly HashSet<KeyboardKey> tapped = new();
    int rumbleSent;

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
        if (scene is null && runtime.Rendering.Settings.Draw3D) MakeSceneRenderer();
        if (scene is not null)
        {
            scene.LeftOut = leftOut;
            DrawView(scene, w, h);
            if (warmUp) { scene.WarmUp(); warmUp = false; }
        }
        else
        {
            var sky = runtime.Rendering.Settings;
            Raylib.DrawRectangleGradientV(0, 0, w, h, new RColor(sky.SkyTop.R, sky.SkyTop.G, sky.SkyTop.B, sky.SkyTop.A), new RColor(sky.SkyHorizon.R, sky.SkyHorizon.G, sky.SkyHorizon.B, sky.SkyHorizon.A));
        }
        if (timing) StartTimeline.Mark("scene drawn");
        bool uiTimed = uiTotal is not null && uiFrames < uiTotal.Length;
        if (uiTimed)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish.Run();
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        // The photo mode shows its own line alone, and the picture it saves has none.
        if (host.Game.Photo(runtime) is { } photo)
        {
            if (photo.TakeSave()) pendingShot ??= Path.Combine(host.DataDirectory, "screenshots", $"drover-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            if (pendingShot is null) ui.DrawOnly(photo.Canvas);
        }
        else if ((leftOut & ViewParts.Ui) == 0) ui.Draw();
        if (timing) StartTimeline.Mark("ui drawn");
        if (uiTimed)
        {
            Rlgl.DrawRenderBatchActive();
            long sentAt = System.Diagnostics.Stopwatch.GetTimestamp();
            GlFinish.Run();
            long doneAt = System.Diagnostics.Stopwatch.GetTimestamp();
            uiSent![uiFrames] = Ms(t2, sentAt);
            uiTotal![uiFrames++] = Ms(t2, doneAt);
        }
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool saved = pendingShot is not null;
        SavePendingShot();
        // The picture is finished before the wait, so the swap at the due time only hands it over; with no wait
        // (uncapped) the swap finishes it.
        Rlgl.DrawRenderBatchActive();
        if (pacer.Rate > 0) GlFinish.Run();
        if (SceneChange.InSpareTime(runtime.Scenes.HasPendingLoad, scene?.TakeSentAhead() == true)) idle.Collected(GC.GetTotalAllocatedBytes());
        else CollectWhenIdle();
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
        report.ViewScale = LastViewScale;
        report.ViewLean = LastViewLean;
        ObserveFrame(report.IntervalMs, report.WaitMs, saved);
        lastPresented = t5;
        reportStart = 0;
        if (timing)
        {
            timing = false;
            StartTimeline.Print(Console.Error);
        }
        if (scene is null)
        {
            // What the first frame did not need is made now, before the second.
            MakeSceneRenderer();
            warmUp = true;
            audio.Report();
            host.StartWorkers();
        }
    }

    readonly IdleCollection idle = new();
    bool trimNext;

    void CollectWhenIdle()
    {
        // The native heap is trimmed in the frame after a collection, so that no one frame holds both.
        if (trimNext)
        {
            trimNext = false;
            SceneChange.TrimNativeHeap();
            return;
        }
        var shown = runtime.Scenes.Active;
        var work = idle.Due(shown, System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency, GC.GetTotalAllocatedBytes());
        if (work == IdleCollection.Work.None) return;
        idle.Pass();
        if (host.Game.Runs.RunIn(runtime, shown!) is not null) return;
        if (work == IdleCollection.Work.Trim)
        {
            SceneChange.TrimNativeHeap();
            return;
        }
        IdleCollection.Collect();
        idle.Collected(GC.GetTotalAllocatedBytes());
        trimNext = true;
    }

    // The scene renderer's first draws are made on the splash's second frame.
    bool warmUp;

    void MakeSceneRenderer()
    {
        scene = new SceneRenderer(runtime) { ShowVolumes = showVolumes };
        if (timing) StartTimeline.Mark("scene renderer");
    }

    public void Dispose()
    {
        if (interactive && rememberPlacement) controls.Note();
        audio.Dispose();
        quickClicks?.Dispose();
        ui.Dispose();
        scene?.Dispose();
        viewTarget.Dispose();
        DrawBatch.Release();
        Raylib.CloseWindow();
    }
}

using Drover.Engine;
using Drover.Host.Scripting;
using Drover.Host.Window;

namespace Drover.Host;

/// <summary>The program's composition root: the one place that picks the game the host runs.</summary>
public static class Program
{
    /// <summary>The game this program hosts.</summary>
    public static IGame Game => Drover.Game.DroverGame.Instance;

    public static int Main(string[] args)
    {
        DesktopEnvironment.Prepare();
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message} (see --help)");
            return 2;
        }
        if (options.Help) { Console.WriteLine(HostOptions.Usage); return 0; }
        if (options.Timing) StartTimeline.Enable();
        StartTimeline.Mark("options read");

        bool scripted = options.Script is not null;
        TextReader? script = null;
        if (scripted)
        {
            // Standard input is opened beside the window's opening, with the game's set-up; a file is opened here, to refuse it before anything else.
            // Only a regular file or standard input, read up to a limit: a pipe or a device would hang or fill memory.
            string? why = options.Script == "-" ? ScriptSource.StandardInputProblem() : null;
            if (options.Script != "-") script = ScriptSource.Open(options.Script!, out why);
            if (why is not null)
            {
                Console.Error.WriteLine($"error: {why}");
                return 2;
            }
        }

        StartTimeline.Mark("script opened");
        // A scripted session records the links it would open rather than opening a browser.
        // The store's check and the game's set-up run on another thread while the window opens.
        // The window's sound device is opened only once the data folder is ours: a second copy just says why it stops.
        var locked = new TaskCompletionSource();
        TextReader? standardInput = null;
        var hosting = Task.Run(() =>
        {
            Task.Run(static () => Game.Warm());
            if (options.Script == "-") standardInput = ScriptSource.Open("-", out string? _);
            try
            {
                var h = GameHost.Create(options, Game, keepRecentLog: scripted, opener: scripted ? null : new DesktopUrlOpener(), whenLocked: () => locked.TrySetResult(), noteCompiledCode: true);
                StartTimeline.Mark("host set up");
                return h;
            }
            finally { locked.TrySetCanceled(); }
        });
        StartTimeline.Mark("host begun");
        var opening = options.Headless ? null : WindowHost.Begin(options, Game, locked.Task);
        GameHost host;
        try { host = hosting.GetAwaiter().GetResult(); StartTimeline.Mark("host awaited"); }
        catch (DataFolderInUseException e)
        {
            script ??= standardInput;
            Console.Error.WriteLine($"error: {e.Message}");
            opening?.Close();
            script?.Dispose();
            return 2;
        }
        using var _ = host;
        script ??= standardInput;
        try
        {
            if (options.Headless)
            {
                var driver = new HeadlessDriver(host.Runtime);
                if (script is not null) return new ScriptSession(host, driver, Console.Out).Run(script, Console.Error);
                host.Start();
                while (!host.Runtime.App.QuitRequested) driver.Frame();
                return 0;
            }

            using var window = WindowHost.Open(host, options, opening!);
            if (window is null) return 3;
            StartTimeline.Mark("window host made");
            if (script is not null) return new ScriptSession(host, window, Console.Out).Run(script, Console.Error);
            using var recorder = options.Record is null ? null : SessionRecorder.Create(host.Runtime, options.Record, Console.Error);
            if (options.Record is not null && recorder is null) return 2;
            recorder?.Begin();
            window.Recorder = recorder;
            host.Start();
            window.RunInteractive();
            if (recorder is not null) host.Log.Info($"session recorded to {Path.GetFullPath(options.Record!)}; attach it to a bug report");
            return 0;
        }
        finally
        {
            script?.Dispose();
        }
    }
}

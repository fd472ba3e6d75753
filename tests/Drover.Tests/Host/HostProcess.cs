/*
 * Launches the game as a child process for tests and collects what it prints. Run handles a whole
 * scripted session and goes through Start, which tests also call directly when they need to talk
 * to a living process. Display finds or starts an X server once per test process and shares its
 * name through a static field guarded by a lock.
 */
using System.Diagnostics;

namespace Drover.Tests.Host;

/// <summary>Runs the real game executable, with a virtual display when a window is wanted and none is there.</summary>
public static class HostProcess
{
    static readonly object gate = new();
    static string? display;
    static Process? xvfb;

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Drover.dll");

    /// <summary>The display to open windows on: the session's own, or an Xvfb we start; null with the reason when neither.</summary>
    public static string? Display(out string? why)
    {
        why = null;
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return own;
        lock (gate)
        {
            if (display is not null) return display;
            var exe = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
            if (exe is null)
            {
                why = "no display and no Xvfb: install it with 'apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1' (.ci/run does)";
                return null;
            }
            // The first number depends on the process id, so test processes running side by side
            // tend to try different ones: id 1234 gives 90 + 34 = 124, then 131, 138 and so on
            // below 400.
            for (int n = 90 + Environment.ProcessId % 50; n < 400; n += 7)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var p = Process.Start(new ProcessStartInfo(exe) { ArgumentList = { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
                // The server is ready for clients once its socket exists; the wait is at most 50 ×
                // 100 ms, or 5 seconds.
                for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
                // An exit here means the server could not take this number, so the next one is
                // tried.
                if (p.HasExited) continue;
                xvfb = p;
                display = $":{n}";
                // A child process does not end with its parent, so the server is killed when the
                // test process exits.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb.Kill(); } catch (InvalidOperationException) { } };
                return display;
            }
            why = "Xvfb would not start";
            return null;
        }
    }

    /// <summary>Starts the game with arguments; stdin, stdout and stderr are redirected.</summary>
    public static Process Start(IEnumerable<string> args, string? withDisplay = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A child inherits the environment, so a null display has to remove the variable;
        // otherwise the game would open its window on the session's own display.
        if (withDisplay is not null) psi.Environment["DISPLAY"] = withDisplay;
        else psi.Environment.Remove("DISPLAY");
        return Process.Start(psi)!;
    }

    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, string script, string? withDisplay = null, int timeoutMs = 120_000)
    {
        using var p = Start(args, withDisplay);
        p.StandardInput.Write(script);
        // Closing the input marks the end of the script; a game reading from stdin would otherwise
        // wait for more.
        p.StandardInput.Close();
        // Both streams are read while the game runs. If one were left unread, its pipe could fill
        // up and block the game until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the game did not finish its script"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>Whether a window can be opened, asked before the windowing library (which crashes the process when it cannot reach a display).</summary>
static class DisplayCheck
{
    public const string Help = "run it under a virtual display (apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1, then xvfb-run -a dotnet run --project src/Drover), or use --headless";

    /// <summary>
    /// Null when an X display can be reached, else why not (Linux; elsewhere the system has a desktop). The
    /// connection made to find out is handed back open (zero when none) for the quick-click listener to keep.
    /// </summary>
    public static string? Problem(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "there is no display (DISPLAY is not set)";
        // A display on another machine may not answer at all: give it a second rather than the system's long wait.
        if (RemoteHost(display) is var (host, port) && Unanswered(host, port, display) is { } silent) return silent;
        try { connection = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
        // The same call the windowing library makes first, so its answer is the library's.
        return connection == IntPtr.Zero ? $"no display server answers at DISPLAY={display}" : null;
    }

    /// <summary>The host and TCP port of a display on another machine ("host:N" or "host:N.S"); null for a local one.</summary>
    internal static (string host, int port)? RemoteHost(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon <= 0) return null;
        string host = display[..colon];
        if (host == "unix" || host.StartsWith('/')) return null;
        var number = display.AsSpan(colon + 1);
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > 59535) return null;
        return (host, 6000 + n);
    }

    static string? Unanswered(string host, int port, string display)
    {
        try
        {
            using var tcp = new System.Net.Sockets.TcpClient();
            return tcp.ConnectAsync(host, port).Wait(1000) ? null : $"the display {display} does not answer";
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or AggregateException or IOException)
        {
            return $"no display server answers at DISPLAY={display}";
        }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
}

namespace Drover.Host.Window;

/// <summary>Whether a window can be opened, asked before the windowing library (which crashes the process when it cannot reach a display).</summary>
static class DisplayCheck
{
    public const string Help = "run it under a virtual display (apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1, then xvfb-run -a dotnet run --project src/Drover), or use --headless";

    /// <summary>Null when an X display can be reached, else why not (Linux; elsewhere the system has a desktop).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "there is no display (DISPLAY is not set)";
        var m = System.Text.RegularExpressions.Regex.Match(display, @"^(?<host>[^:]*):(?<n>\d+)(\.\d+)?$");
        if (!m.Success) return null;
        string host = m.Groups["host"].Value;
        int n = int.Parse(m.Groups["n"].Value, System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (host is "" or "unix")
            {
                using var unix = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                unix.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"));
            }
            else
            {
                using var tcp = new System.Net.Sockets.TcpClient();
                if (!tcp.ConnectAsync(host, 6000 + n).Wait(1000)) return $"the display {display} does not answer";
            }
            return null;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or AggregateException or IOException)
        {
            return $"no display server answers at DISPLAY={display}";
        }
    }
}

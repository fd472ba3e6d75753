using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>
/// The process environment the window wants, set first thing in Main: changing the environment while other threads
/// run (the fonts, the sound device, the compiled-code profile, the set-up) races with their reads of it.
/// </summary>
static unsafe class DesktopEnvironment
{
    /// <summary>
    /// The game reads no typed text, so the window's input method need not parse the desktop's table of compose
    /// sequences (tens of milliseconds at every start under X11): it is pointed at an empty one, unless the player
    /// chose a table. Programs the game starts (a browser for a link) do not inherit it: they get the environment
    /// the runtime read before this change.
    /// </summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") is not null) return;
        try { SetEnv(Name("XCOMPOSEFILE\0"u8), Name("/dev/null\0"u8), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static byte* Name(ReadOnlySpan<byte> text) => (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(text));

    [DllImport("libc.so.6", EntryPoint = "setenv")] static extern int SetEnv(byte* name, byte* value, int overwrite);
}

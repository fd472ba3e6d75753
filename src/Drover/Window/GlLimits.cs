using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>The largest picture the graphics driver draws: its texture, viewport and render-buffer limits.</summary>
static unsafe class GlLimits
{
    const int MaxTextureSize = 0x0D33, MaxViewportDims = 0x0D3A, MaxRenderbufferSize = 0x84E8, Renderer = 0x1F01;

    static readonly delegate* unmanaged<int, int*, void> getIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
    static readonly delegate* unmanaged<int, byte*> getString = (delegate* unmanaged<int, byte*>)Find("glGetString");

    static void* Find(string function)
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, function, out var f)) return null;
        return (void*)f;
    }

    /// <summary>The largest width and height a frame can have with the current context (0 when the driver cannot be asked).</summary>
    public static (int width, int height) Largest()
    {
        if (getIntegerv == null) return (0, 0);
        int texture = 0, renderbuffer = 0;
        int* viewport = stackalloc int[2];
        getIntegerv(MaxTextureSize, &texture);
        getIntegerv(MaxRenderbufferSize, &renderbuffer);
        getIntegerv(MaxViewportDims, viewport);
        int side(int a, int b, int c) => new[] { a, b, c }.Where(x => x > 0).DefaultIfEmpty(0).Min();
        return (side(texture, renderbuffer, viewport[0]), side(texture, renderbuffer, viewport[1]));
    }

    /// <summary>The driver's name ("llvmpipe …" for Mesa's software renderer).</summary>
    public static string RendererName()
    {
        if (getString == null) return "";
        byte* s = getString(Renderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>Whether the driver named draws on the processor (Mesa's software renderers).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal) || renderer.Contains("swrast", StringComparison.Ordinal);

    /// <summary>
    /// Mesa's software renderer costs about 5 ms a frame per million pixels: beyond 3840x2160 a frame takes longer
    /// than a tenth of a second, and a 16384x16384 window about a second.
    /// </summary>
    public const long SoftwarePixels = 3840L * 2160;

    /// <summary>Shrinks a window the renderer cannot draw (or, in software, cannot draw in time), keeping its shape; one line says so.</summary>
    public static void Bound(Drover.Engine.GameLog log)
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var (mw, mh) = Largest();
        string renderer = RendererName();
        double scale = 1;
        string? why = null;
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            scale = Math.Min((double)mw / w, (double)mh / h);
            why = $"the renderer ({renderer}) draws at most {mw}x{mh}";
        }
        if (IsSoftware(renderer) && w * scale * h * scale > SoftwarePixels)
        {
            scale = Math.Sqrt(SoftwarePixels / ((double)w * h));
            why = $"a software renderer ({renderer}) draws in time: at most {SoftwarePixels / 1e6:0.#} million pixels, as 3840x2160";
        }
        if (why is null) return;
        int nw = Math.Max(320, (int)(w * scale)), nh = Math.Max(240, (int)(h * scale));
        Raylib_cs.Raylib.SetWindowSize(nw, nh);
        log.Error($"a window of {w}x{h} is more than {why}; it is {nw}x{nh} instead");
    }
}

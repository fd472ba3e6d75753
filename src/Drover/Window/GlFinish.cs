using System.Runtime.InteropServices;

namespace Drover.Host.Window;

/// <summary>Waits until the graphics driver has finished drawing what it was sent; does nothing where it cannot be reached.</summary>
static unsafe class GlFinish
{
    static readonly delegate* unmanaged<void> finish = Find();

    static delegate* unmanaged<void> Find()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glFinish", out var f)) return null;
        return (delegate* unmanaged<void>)f;
    }

    public static void Run()
    {
        if (finish != null) finish();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// The windowing library's batch of 2D and immediate-mode draws, given several vertex buffers used in turn. With one
/// buffer, every send of the batch after the first in a frame rewrites a buffer the driver has not drawn yet, and a
/// software renderer then stops to finish everything sent so far (the 3D view included) on all its threads before it
/// takes the new vertices: on a busy machine each such stop waits for the slowest of those threads.
/// </summary>
static unsafe class DrawBatch
{
    static RenderBatch* batch;

    /// <summary>Buffers used in turn, and quads in each: a frame's interface sends a few hundred between sends, and a longer one only takes the next buffer sooner.</summary>
    public const int Buffers = 8, Quads = 512;

    /// <summary>Makes the batch the active one; call once the window is open, on the drawing thread.</summary>
    public static void Install()
    {
        if (batch != null) return;
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, Quads);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>Goes back to the library's own batch and frees this one; call before the window closes.</summary>
    public static void Release()
    {
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}

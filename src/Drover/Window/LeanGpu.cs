using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>Ways of keeping GPU objects without the copies the windowing library keeps beside them by default.</summary>
static unsafe class LeanGpu
{
    /// <summary>
    /// A render target with a colour texture only: flat 2D drawing never reads depth, and a software renderer keeps
    /// the depth buffer the library would add (4 bytes a pixel) in main memory.
    /// </summary>
    public static RenderTexture2D ColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    /// <summary>
    /// Frees the arrays the library keeps in main memory after a mesh is uploaded: drawing reads only its buffers,
    /// and a changed mesh is sent through its buffers too. The corners stay: drawing asks whether they exist to
    /// choose indexed drawing. Unloading the mesh later frees the rest.
    /// </summary>
    public static void DropCpuCopy(ref Raylib_cs.Mesh mesh)
    {
        if (mesh.VaoId == 0) return;
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
    }
}

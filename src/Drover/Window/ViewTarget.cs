using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>
/// An off-screen picture at a smaller scale of the window that the 3D view is drawn into (with the window's own
/// coordinates), then stretched over the window before the UI is drawn at full resolution. It is made at the scaled
/// size itself, not the window's: a software renderer works through every tile of the picture it draws into, so a
/// window-sized picture of which a part is drawn costs nearly what the whole window does. Its depth buffer has a
/// stencil, as the window's has, for the truck shadows.
/// </summary>
sealed unsafe class ViewTarget : IDisposable
{
    const int GL_RENDERBUFFER = 0x8D41, GL_FRAMEBUFFER = 0x8D40, GL_DEPTH24_STENCIL8 = 0x88F0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A;
    const int GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x0100, GL_STENCIL_BUFFER_BIT = 0x0400;

    static readonly delegate* unmanaged<int, uint*, void> genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Gl("glGenRenderbuffers");
    static readonly delegate* unmanaged<int, uint, void> bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Gl("glBindRenderbuffer");
    static readonly delegate* unmanaged<int, int, int, int, void> renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)Gl("glRenderbufferStorage");
    static readonly delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Gl("glFramebufferRenderbuffer");
    static readonly delegate* unmanaged<int, void> clear = (delegate* unmanaged<int, void>)Gl("glClear");

    static void* Gl(string name)
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, name, out var f) ? (void*)f : null;
    }

    /// <summary>Whether the driver's calls were found; without them the view is always drawn straight into the window.</summary>
    public static bool Supported => genRenderbuffers != null && bindRenderbuffer != null && renderbufferStorage != null && framebufferRenderbuffer != null
        && clear != null;

    RenderTexture2D target;
    bool made, broken;

    /// <summary>The picture's size: the part of the window's pixels drawn in the last frame.</summary>
    public (int width, int height) Drawn => made ? (target.Texture.Width, target.Texture.Height) : (0, 0);

    /// <summary>The picture's size for <paramref name="scale"/> of a window, at least a pixel each way.</summary>
    public static (int width, int height) SizeOf(int width, int height, float scale) =>
        (Math.Clamp((int)MathF.Round(width * scale), 1, width), Math.Clamp((int)MathF.Round(height * scale), 1, height));

    /// <summary>
    /// Starts drawing into the picture at <paramref name="scale"/> of a <paramref name="width"/> by
    /// <paramref name="height"/> window; false (nothing begun) when the picture cannot be made.
    /// </summary>
    public bool Begin(int width, int height, float scale)
    {
        if (!Supported || broken || width <= 0 || height <= 0) return false;
        var (w, h) = SizeOf(width, height, scale);
        if (!made || target.Texture.Width != w || target.Texture.Height != h)
        {
            // Made again only when the tier or the window changes, a few times a minute at most.
            Free();
            if (!Make(w, h)) return false;
        }
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 255);
        clear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
        // The view draws with the window's coordinates: they are mapped onto the smaller picture.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        return true;
    }

    /// <summary>Ends the picture and stretches it over the window, replacing what is there.</summary>
    public void End(int width, int height)
    {
        Raylib.EndTextureMode();
        // Copied as it is: see-through surfaces leave the picture's alpha below one, which must not show the window's black.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    bool Make(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth;
        genRenderbuffers(1, &depth);
        bindRenderbuffer(GL_RENDERBUFFER, depth);
        renderbufferStorage(GL_RENDERBUFFER, GL_DEPTH24_STENCIL8, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        Rlgl.EnableFramebuffer(fbo);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = 0 },
        };
        made = true;
        if (!complete)
        {
            // A driver that cannot draw into it once will not later: the view stays in the window.
            broken = true;
            Free();
            return false;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return true;
    }

    void Free()
    {
        if (!made) return;
        // Unloading the framebuffer deletes the depth and stencil buffer attached to it.
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        made = false;
    }

    public void Dispose() => Free();
}

using Drover.Engine;
using Raylib_cs;

namespace Drover.Host.Window;

/// <summary>Saves the frame on the screen as a new PNG: never over a file that exists, never through a link.</summary>
static class ScreenshotFile
{
    /// <summary>Null when saved, else the one line that says why not.</summary>
    public static unsafe string? Save(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"could not write the screenshot {path}: a screenshot is a new .png file";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Made before the picture is taken, so an existing name (a file, a link, a pipe) is refused at once.
            using var file = SafeFile.CreateNew(path);
            var img = Raylib.LoadImageFromScreen();
            int size = 0;
            byte* png;
            fixed (byte* kind = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)kind, &size);
            Raylib.UnloadImage(img);
            if (png is null || size <= 0)
            {
                file.Dispose();
                File.Delete(path);
                return $"could not write the screenshot {path}: the picture could not be encoded";
            }
            try { file.Write(new ReadOnlySpan<byte>(png, size)); }
            finally { Raylib.MemFree(png); }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not write the screenshot {path}: {e.Message}";
        }
    }
}

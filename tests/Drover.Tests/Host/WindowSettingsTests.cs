/*
 * Runs the game in a window three times on one data directory, each run ending in a screenshot
 * whose pixel size stands for the window's. The first run picks 960x540 in the settings panel, the
 * second must open at that size unasked, and the third must obey --size. The order matters, since
 * the later runs rely on what the first one stored.
 */
using System.Buffers.Binary;
using Drover.Engine;

namespace Drover.Tests.Host;

/// <summary>The real window keeps the size the player chose across a restart; the command line still wins.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-winset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static (int w, int h) PngSize(string path)
    {
        // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
        // type, so the width is at byte 16 and the height at byte 20, both big-endian.
        var head = File.ReadAllBytes(path).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(head), BinaryPrimitives.ReadInt32BigEndian(head[4..]));
    }

    [Fact]
    public void A_window_size_chosen_in_the_settings_is_the_size_of_the_next_start_unless_the_command_line_says_otherwise()
    {
        var display = HostProcess.Display(out var why);
        Assert.True(display is not null, why);
        var data = Path.Combine(dir, "data");
        var first = Path.Combine(dir, "first.png");
        // Straight to the menu's settings (the player's way there is tested headless).
        var (code, _, errors) = HostProcess.Run(new[] { "--script", "-", "--data-dir", data },
            $"ads consent not-required\nstart\nwait 0.2\ncall Splash.Accept\nwait 0.2\ncall MainMenu.seting\nwait 0.1\ncall SettingsPanel.windowsize 960x540\nwait 0.5\nscreenshot {first}\n", display);
        Assert.True(code == 0, errors);
        Assert.Equal((960, 540), PngSize(first));

        var again = Path.Combine(dir, "again.png");
        (code, _, errors) = HostProcess.Run(new[] { "--script", "-", "--data-dir", data }, $"start\nwait 0.5\nscreenshot {again}\n", display);
        Assert.True(code == 0, errors);
        Assert.Equal((960, 540), PngSize(again));

        var sized = Path.Combine(dir, "sized.png");
        (code, _, errors) = HostProcess.Run(new[] { "--script", "-", "--data-dir", data, "--size", "800x600" }, $"start\nwait 0.5\nscreenshot {sized}\n", display);
        Assert.True(code == 0, errors);
        Assert.Equal((800, 600), PngSize(sized));
        // The command line's size holds for its own run only: after a start at 800x600 the stored
        // choice is still 960x540.
        Assert.Equal((960, 540), (WindowSettings.Read(data, out _).Width, WindowSettings.Read(data, out _).Height));
    }
}

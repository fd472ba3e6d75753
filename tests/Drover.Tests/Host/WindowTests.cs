/*
 * Runs the game in a real window from a short script, has it save a screenshot of the splash, then
 * loads that image and checks its size and variety of colours. It needs a display and fails with
 * the reason when there is none.
 */
using Raylib_cs;

namespace Drover.Tests.Host;

public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_real_window_renders_the_splash_and_saves_a_screenshot_that_is_not_blank()
    {
        var display = HostProcess.Display(out var why);
        Assert.True(display is not null, why);
        var shot = Path.Combine(dir, "splash.png");
        var (code, _, errors) = HostProcess.Run(new[] { "--script", "-", "--data-dir", dir }, $"start\nwait 5.3\nscreenshot {shot}\n", display);
        Assert.True(code == 0, errors);
        Assert.True(File.Exists(shot), errors);

        unsafe
        {
            var img = Raylib.LoadImage(shot);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colors = Raylib.LoadImageColors(img);
            var distinct = new HashSet<int>();
            // Steps of 97 take about 9,500 of the 921,600 pixels, and as 97 does not divide 1280
            // the samples shift across the columns from row to row.
            for (int i = 0; i < img.Width * img.Height; i += 97) distinct.Add(colors[i].R << 16 | colors[i].G << 8 | colors[i].B);
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(img);
            Assert.True(distinct.Count > 40, $"only {distinct.Count} colours: the frame looks blank");
        }
    }
}

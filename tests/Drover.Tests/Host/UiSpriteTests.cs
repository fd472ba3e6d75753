using System.Text.RegularExpressions;
using Raylib_cs;

namespace Drover.Tests.Host;

/// <summary>The UI kept as sprites of still elements looks as it does drawn layer by layer.</summary>
public sealed class UiSpriteTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-uisprites-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Menus_hud_and_panels_drawn_from_sprites_match_the_layers_they_were_made_from()
    {
        var display = HostProcess.Display(out var why);
        Assert.True(display is not null, why);
        string[] screens = { "levelselection", "hud", "complete" };
        // Each screen twice from the same frame (a screenshot redraws without running the game): from the kept
        // sprites, then with every layer drawn again.
        string Shots(string name) =>
            $"uibench 0.3\nscreenshot {Path.Combine(dir, name + "-sprites.png")}\nuisprites off\nscreenshot {Path.Combine(dir, name + "-layers.png")}\nuisprites on\n";
        // The level selection opened at once: the splash, the consent form and the menus are not what is compared.
        var script = "ads consent not-required\nads fill 0\nstart\nopen Level\nwait 1\n" + Shots(screens[0])
            + "call LevelSelection.SelectLevel 0\nwait 4.5\nset VehicleController.ScriptThrottle 0.7\nwait 1\n" + Shots(screens[1])
            + "call GameManager.complete\nwait 3\n" + Shots(screens[2]);
        var (code, output, errors) = HostProcess.Run(new[] { "--uncapped", "--msaa", "off", "--script", "-", "--data-dir", dir }, script, display);
        Assert.True(code == 0, errors);

        var sprites = Regex.Matches(output, "\"spritesPerFrame\":([0-9.]+)").Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(screens.Length, sprites.Count);
        foreach (var (name, perFrame) in screens.Zip(sprites))
        {
            Assert.True(perFrame >= 10, $"{name}: only {perFrame} sprites a frame: the still elements were not kept");
            var (off, most) = Compare(Path.Combine(dir, name + "-sprites.png"), Path.Combine(dir, name + "-layers.png"));
            // Colours blended once from premultiplied sprites round a level differently here and there; a shape's
            // edge that runs exactly through pixel centres may fall on the other side in a few pixels.
            Assert.True(off <= 40, $"{name}: {off} pixels differ by more than 2 levels (most {most})");
        }
    }

    static unsafe (int off, int most) Compare(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            var ca = Raylib.LoadImageColors(ia);
            var cb = Raylib.LoadImageColors(ib);
            int off = 0, most = 0;
            for (int i = 0; i < ia.Width * ia.Height; i++)
            {
                int d = Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Max(Math.Abs(ca[i].G - cb[i].G), Math.Abs(ca[i].B - cb[i].B)));
                most = Math.Max(most, d);
                if (d > 2) off++;
            }
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            return (off, most);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}

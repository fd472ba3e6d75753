using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Drover.Tests.Host;

/// <summary>
/// A scripted tour of every scene of both modes, dumped at each stop and compared section by section with the dumps
/// the game gave before its scenes were reorganised (Tour/tour.sections: dump, section, the start of the SHA-256 of
/// its JSON). A change that means to change what a player sees rewrites that file from a run of the tour:
/// `dotnet Drover.dll --headless --script Tour/tour.script --data-dir EMPTY`, each section of each line hashed so;
/// `DROVER_TOUR_REWRITE=1 dotnet test --filter TourTests` writes it from this build's tour.
/// </summary>
public sealed class TourTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-tour-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string Tour(string name) => Path.Combine(AppContext.BaseDirectory, "Host", "Tour", name);

    [Fact]
    public void A_tour_of_every_scene_dumps_what_it_dumped_before_section_by_section()
    {
        var (code, stdout, stderr) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, File.ReadAllText(Tour("tour.script")));
        Assert.True(code == 0, stderr);
        var dumps = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var expected = File.ReadAllLines(Tour("tour.sections")).Select(l => l.Split(' ')).ToList();
        var actual = new List<string[]>();
        var scenes = new List<string>();
        for (int i = 0; i < dumps.Length; i++)
        {
            using var doc = JsonDocument.Parse(dumps[i]);
            scenes.Add(doc.RootElement.GetProperty("scene").GetString() ?? "?");
            foreach (var section in doc.RootElement.EnumerateObject())
                actual.Add(new[] { i.ToString(System.Globalization.CultureInfo.InvariantCulture), section.Name, Hash(section.Value.GetRawText()) });
        }
        if (Environment.GetEnvironmentVariable("DROVER_TOUR_REWRITE") == "1")
        {
            File.WriteAllLines(Path.Combine(SourceFolder(), "Tour", "tour.sections"), actual.Select(a => string.Join(' ', a)));
            return;
        }
        var differing = expected.Zip(actual).Where(p => !p.First.SequenceEqual(p.Second))
            .Select(p => $"dump {p.Second[0]} ({scenes[int.Parse(p.Second[0], System.Globalization.CultureInfo.InvariantCulture)]}): {p.First[1]} / {p.Second[1]}").Take(20).ToList();
        Assert.Empty(differing);
        Assert.Equal(expected.Count, actual.Count);
    }

    static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    static string Hash(string raw) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(raw)))[..16];
}

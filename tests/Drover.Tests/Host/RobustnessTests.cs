using System.Text.Json;

namespace Drover.Tests.Host;

/// <summary>The real executable under faults a player can meet: a second copy, bad command lines, bad script lines.</summary>
public sealed class RobustnessTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-robust-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_exits_2_leaving_the_first_one_s_progress()
    {
        using var first = HostProcess.Start(new[] { "--headless", "--script", "-", "--data-dir", dir });
        first.StandardInput.WriteLine("pref TotalCash 150");
        first.StandardInput.WriteLine("dump");
        first.StandardInput.Flush();
        Assert.NotNull(first.StandardOutput.ReadLine());

        var (code, _, errors) = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, "pref TotalCash 50\n");
        Assert.Equal(2, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: another copy of the game is using the data folder", line);

        first.StandardInput.WriteLine("dump");
        first.StandardInput.Flush();
        var dump = JsonDocument.Parse(first.StandardOutput.ReadLine()!).RootElement;
        Assert.Equal(150, dump.GetProperty("prefs").GetProperty("TotalCash").GetInt32());
        first.StandardInput.Close();
        Assert.True(first.WaitForExit(60_000));
        Assert.Equal(0, first.ExitCode);

        // Once the first copy has gone, the folder is free again.
        var after = HostProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", dir }, "dump\n");
        Assert.Equal(0, after.code);
        Assert.Contains("\"TotalCash\":150", after.stdout);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Drover.Engine;

// Starts the game headless on one data folder again and again; each time it writes coins and level marks while
// playing, is killed (SIGKILL) at a random moment, and the next start must hold every write the game had
// acknowledged before the kill, and open its store without damage.
//
//   dotnet run -c Release --project benchmarks/Kill -- [RUNS] [SEED]

int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount;
var rng = new Random(seed);
string game = Path.Combine(AppContext.BaseDirectory, "Drover.dll");
string dir = Path.Combine(Path.GetTempPath(), "drover-kill-" + seed);
Directory.CreateDirectory(dir);
int lost = 0, damaged = 0, writesAcknowledged = 0, killedWhileWriting = 0;
int cash = 0;
var dumpCash = new Regex("\"TotalCash\":(-?\\d+)");

for (int run = 0; run < runs; run++)
{
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
    psi.ArgumentList.Add(game);
    foreach (var a in new[] { "--headless", "--script", "-", "--data-dir", dir, "--ads-fill", "0" }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var stderr = new System.Text.StringBuilder();
    p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
    p.BeginErrorReadLine();

    // What the previous runs left must be here before anything else.
    p.StandardInput.WriteLine("dump");
    p.StandardInput.Flush();
    var first = p.StandardOutput.ReadLine();
    var m = first is null ? null : dumpCash.Match(first);
    int found = m is { Success: true } ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    if (found < cash) lost += (cash - found) / 50;
    lock (stderr) if (stderr.ToString().Contains("damaged", StringComparison.Ordinal)) damaged++;
    cash = Math.Max(cash, found);

    // Writes with the game running, each acknowledged by a dump; the kill lands at a random moment among them.
    var killAt = TimeSpan.FromMilliseconds(rng.Next(5, 400));
    var sw = Stopwatch.StartNew();
    var writer = Task.Run(() =>
    {
        try
        {
            p.StandardInput.WriteLine("start");
            for (int i = 0; ; i++)
            {
                int next = cash + 50;
                p.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pref TotalCash {next}\npref Level{i % 10} 1\nwait 0.05\ndump"));
                p.StandardInput.Flush();
                var line = p.StandardOutput.ReadLine();
                if (line is null) return;
                var a = dumpCash.Match(line);
                if (a.Success && int.Parse(a.Groups[1].Value, CultureInfo.InvariantCulture) == next)
                {
                    cash = next;
                    Interlocked.Increment(ref writesAcknowledged);
                }
            }
        }
        catch (IOException) { }
    });
    Thread.Sleep(killAt);
    killedWhileWriting++;
    p.Kill(entireProcessTree: true);
    p.WaitForExit();
    writer.Wait(5000);
}

// One last clean start checks the final state.
Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
var log = new GameLog(null, echoToStderr: false) { KeepRecent = true };
var store = SqlitePreferenceStore.Open(dir, log);
if (store.GetInt("TotalCash") < cash) lost += (cash - store.GetInt("TotalCash")) / 50;
if (log.TakeRecent().Any(l => l.Contains("damaged", StringComparison.Ordinal))) damaged++;
(store as IDisposable)?.Dispose();
try { Directory.Delete(dir, true); } catch (IOException) { }

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"kill: seed {seed}, {runs} runs killed while writing, {writesAcknowledged} coin writes acknowledged, {lost} acknowledged writes lost, {damaged} starts finding the store damaged, final coins {cash}"));
return lost == 0 && damaged == 0 ? 0 : 1;

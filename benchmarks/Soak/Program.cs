using System.Globalization;
using System.Text.RegularExpressions;
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Selection;
using Drover.Host;
using Drover.Host.Scripting;

// Plays random sessions headless: each on a fresh data folder with random device facts and ad settings, pressing
// only buttons a player could press (shown, interactable, uncovered), driving, entering trigger volumes, dragging,
// going to the background and back, answering the consent form and closing ads. Prints the simulated hours,
// the actions taken, and every error line that the game should not produce.
//
//   dotnet run -c Release --project benchmarks/Soak -- [WALL-SECONDS] [SEED]

double wallSeconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
// The seed is printed in the report, so a run can be repeated by passing it back; the wall-clock
// limit still decides where the repeat stops.
int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount;
// One generator feeds every choice, so adding, dropping or reordering a draw changes all that
// follows for a given seed.
var rng = new Random(seed);
// Tested against raw log lines only; what the script runner refuses goes straight to Note and is
// sifted after the loop.
var expected = new Regex(string.Join("|", new[]
{
    "^error: app open ad failed to load: ",                  // the app-open load error goes to the log by design
    "^error: Consent information update failed",             // consent modes "error" and offline starts
    "^error: The consent form could not be loaded",           // consent mode "form-error"
}));
var unexpected = new Dictionary<string, int>();
var firstSeen = new Dictionary<string, string>();
long actions = 0, frames = 0;
int sessions = 0;
var clock = System.Diagnostics.Stopwatch.StartNew();
string tmp = Path.Combine(Path.GetTempPath(), "drover-soak-" + seed);

while (clock.Elapsed.TotalSeconds < wallSeconds)
{
    sessions++;
    string dir = Path.Combine(tmp, sessions.ToString(CultureInfo.InvariantCulture));
    // Each session's game starts with choices and an ad manager of its own.
    var opts = new List<string> { "--headless", "--data-dir", dir, "--memory-mb", rng.Next(4) switch { 0 => "2047", 1 => "2050", 2 => "4999", _ => "8192" },
        "--ads-fill", (rng.Next(3) * 0.5).ToString(CultureInfo.InvariantCulture), "--ads-latency", (rng.NextDouble() * 2).ToString("0.##", CultureInfo.InvariantCulture) };
    if (rng.Next(4) == 0) opts.Add("--offline");
    if (rng.Next(3) == 0) opts.AddRange(new[] { "--consent", new[] { "required", "not-required", "error", "form-error" }[rng.Next(4)] });
    using var host = GameHost.Create(HostOptions.Parse(opts), Drover.Host.Program.Game, keepRecentLog: true, opener: null);
    var output = new StringWriter();
    var errors = new StringWriter();
    var session = new ScriptSession(host, new HeadlessDriver(host.Runtime), output);
    var history = new List<string>();
    double simulated = 0, length = 60 * (2 + rng.NextDouble() * 18);

    void Do(string line)
    {
        history.Add(line);
        if (history.Count > 12) history.RemoveAt(0);
        long before = host.Runtime.Time.frameCount;
        if (session.Run(new StringReader(line), errors) != 0)
        {
            Note(errors.ToString().Trim());
            errors.GetStringBuilder().Clear();
        }
        long ran = host.Runtime.Time.frameCount - before;
        frames += ran;
        simulated += ran / 60.0;
        actions++;
        foreach (var l in host.Log.TakeRecent()) if (l.StartsWith("error:", StringComparison.Ordinal) && !expected.IsMatch(l)) Note(l);
        output.GetStringBuilder().Clear();
    }

    void Note(string line)
    {
        var key = Regex.Replace(line, @"\d+(\.\d+)?", "N");
        unexpected[key] = unexpected.GetValueOrDefault(key) + 1;
        if (!firstSeen.ContainsKey(key)) firstSeen[key] = $"session {sessions} (seed {seed}), after: {string.Join(" | ", history)}";
    }

    Do("start");
    while (simulated < length && !host.Runtime.App.QuitRequested && clock.Elapsed.TotalSeconds < wallSeconds)
    {
        var runtime = host.Runtime;
        int pick = rng.Next(100);
        if (pick < 45)
        {
            var pressable = runtime.Ui.Buttons().Where(b => b.onClick is not null && b.interactable && runtime.Ui.ClickablePoint(b) is not null).ToList();
            // Quitting ends the session early; leave it rare.
            pressable.RemoveAll(b => b.onClick!.Operation == "quit" && rng.Next(20) != 0);
            if (pressable.Count > 0)
            {
                var b = pressable[rng.Next(pressable.Count)].onClick!;
                Do(b.Argument is null ? $"press {b.Operation}" : string.Create(CultureInfo.InvariantCulture, $"press {b.Operation} {b.Argument}"));
            }
            Do(string.Create(CultureInfo.InvariantCulture, $"wait {rng.NextDouble() * 3:0.###}"));
        }
        else if (pick < 65 && Drover.Platform.Vehicle.VehicleWorld.Of(runtime).Shown is not null)
            Do(string.Create(CultureInfo.InvariantCulture, $"drive {rng.NextDouble() * 1.6 - 0.6:0.##} {rng.NextDouble() * 2 - 1:0.##} {rng.NextDouble() * 8:0.##}"));
        else if (pick < 72 && Drover.Platform.Vehicle.VehicleWorld.Of(runtime).Shown is not null)
        {
            var tags = runtime.Triggers.Colliders.Where(c => c.isTrigger && c.IsLive).Select(c => c.gameObject.Tag).Distinct().ToList();
            if (tags.Count > 0) Do($"{(rng.Next(4) == 0 ? "leave" : "enter")} {tags[rng.Next(tags.Count)]}");
            Do("wait 0.5");
        }
        else if (pick < 76) { Do("background"); Do(string.Create(CultureInfo.InvariantCulture, $"wait {rng.NextDouble() * 2:0.##}")); Do("return"); }
        else if (pick < 80) { Do("pointer down"); Do(string.Create(CultureInfo.InvariantCulture, $"pointer move {rng.NextDouble() * 10 - 5:0.##}")); Do("wait 0.2"); Do("pointer up"); }
        else if (pick < 84) Do("adclose");
        else if (pick < 86) Do(rng.Next(2) == 0 ? "consent agree" : "consent decline");
        else if (pick < 87) Do("network " + (rng.Next(2) == 0 ? "online" : "offline"));
        else if (pick < 90)
        {
            var key = new[] { "Escape", "H", "P", "R", "Enter", "Space", "Up", "Left" }[rng.Next(8)];
            Do($"key {key} down");
            Do(string.Create(CultureInfo.InvariantCulture, $"wait {rng.NextDouble() * 0.5:0.##}"));
            Do($"key {key} up");
        }
        else if (pick < 91) Do("dump");
        else Do(string.Create(CultureInfo.InvariantCulture, $"wait {rng.NextDouble() * 20:0.##}"));
    }
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
}
try { Directory.Delete(tmp, true); } catch (IOException) { }

// Refusals a script line can meet in legal play (no ad on screen to close, no form up) are not faults.
var faults = unexpected.Where(p => !Regex.IsMatch(p.Key, "^error: line N: (no full-screen ad is on screen|no consent form is showing|the N ad shows no close button yet|the .* ad shows no close button yet|no shown trigger volume is tagged|no truck is shown|no vehicle is shown|the game has not started)")).ToList();
// At 60 frames a second, 432,000 frames print as 2.00 hours.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: seed {seed}, {clock.Elapsed.TotalSeconds:0} s wall, {sessions} sessions, {frames / 60.0 / 3600:0.00} simulated hours, {actions} actions, {faults.Sum(p => p.Value)} unexpected error lines ({faults.Count} kinds)"));
foreach (var (line, count) in faults.OrderByDescending(p => p.Value))
    Console.WriteLine($"  {count}× {line}\n      first: {firstSeen[line]}");
return faults.Count == 0 ? 0 : 1;

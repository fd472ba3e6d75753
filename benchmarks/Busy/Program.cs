// A load of our own for measuring the game on a busy machine: one thread per core spinning on arithmetic, each
// ending by itself after the seconds given (so a benchmark that is stopped leaves no load behind).
// Usage: Busy SECONDS [THREADS]   (THREADS: default one per core)
using System.Diagnostics;
using System.Globalization;

if (args.Length is < 1 or > 2 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds <= 0 || seconds > 600)
{
    Console.Error.WriteLine("usage: Busy SECONDS [THREADS]   (SECONDS from 0 to 600)");
    return 2;
}
int threads = Environment.ProcessorCount;
if (args.Length == 2 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out threads) || threads < 1 || threads > 1024))
{
    Console.Error.WriteLine("THREADS is a whole number from 1 to 1024");
    return 2;
}
long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
double[] sink = new double[threads];
var workers = new Thread[threads];
for (int t = 0; t < threads; t++)
{
    int me = t;
    workers[t] = new Thread(() =>
    {
        double x = me + 1;
        while (Stopwatch.GetTimestamp() < until)
            for (int i = 0; i < 100_000; i++) x = x * 1.0000001 + 1e-9;
        sink[me] = x;
    })
    { IsBackground = true };
    workers[t].Start();
}
foreach (var w in workers) w.Join();
Console.Out.WriteLine(FormattableString.Invariant($"busy: {threads} threads for {seconds:0.#} s"));
return 0;

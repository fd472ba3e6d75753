using System.Diagnostics;
using System.Globalization;
using Drover.Bench.Handling;
using Drover.Game.Scenes;

// Every truck driven with the keyboard alone through the real physics: the handling figures, then the fence
// and post trials (10 angles x 4 speeds each). `fences` or `handling` as the argument runs only that half.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
string only = args.Length > 0 ? args[0] : "";
var sw = Stopwatch.StartNew();
if (only != "fences")
{
    Console.WriteLine("truck          cones@40 cones@60  0-50 km/h  turning circle  braking from 60  response (10°)  0.3 s tap at 60  roll (bend at 50)  pitch (braking)  slip in the bend  with Space");
    for (int t = 0; t < TruckCatalog.ModelCount; t++)
    {
        var f = HandlingTrials.Measure(t);
        Console.WriteLine($"{TruckCatalog.ModelNames[t],-14} {f.Cones40,8} {f.Cones60,8} {f.ZeroTo50,8:F1} s {f.TurningCircle,12:F1} m {f.Braking60,14:F1} m {f.Response,13:F2} s {f.Tap60,14:F1}° {f.Roll,16:F1}° {f.Pitch,15:F1}° {f.Slip,15:F1}° {f.SlipSpace,10:F1}°");
    }
    Console.WriteLine();
}
if (only != "handling")
{
    Console.WriteLine("truck          obstacle   wedged flipped launched (of 40)  knocked a section over");
    for (int t = 0; t < TruckCatalog.ModelCount; t++)
        foreach (var o in Enum.GetValues<HandlingTrials.Obstacle>())
        {
            var (w, f, l, k, cases) = HandlingTrials.Table(t, o);
            Console.WriteLine($"{TruckCatalog.ModelNames[t],-14} {o,-9} {w,7} {f,7} {l,8} {k,16}");
            foreach (var c in cases) Console.WriteLine($"    {c}");
        }
}
Console.WriteLine($"({sw.Elapsed.TotalSeconds:F0} s)");

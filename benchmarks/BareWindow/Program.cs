using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's window figures. With no arguments: a bare window that presents one frame, for the
// cold start. With "boxes N [SECONDS]": the same window uncapped, drawing N boxes in 3D under a sky and a line of
// text each frame, printing frame times in the form of the game's own bench line.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
bool boxes = args.Length >= 2 && args[0] == "boxes";
int count = boxes ? int.Parse(args[1]) : 0;
double seconds = boxes && args.Length >= 3 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
Raylib.InitWindow(1280, 720, "bare");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no display"); return 3; }
if (!boxes)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
    Console.Error.WriteLine($"timing: first frame presented {since.TotalMilliseconds:0} ms after process start");
    Raylib.CloseWindow();
    return 0;
}

Raylib.SetTargetFPS(0);
var camera = new Camera3D { Position = new Vector3(0, 6, -12), Target = new Vector3(0, 1, 20), Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };
var places = new Vector3[count];
var rng = new Random(1);
for (int i = 0; i < count; i++) places[i] = new Vector3((float)rng.NextDouble() * 60 - 30, 0.5f, (float)rng.NextDouble() * 80);
int frames = (int)(seconds * 60);
var times = new double[frames];
var sw = new Stopwatch();
for (int f = -60; f < frames; f++)
{
    sw.Restart();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawRectangleGradientV(0, 0, 1280, 720, Color.SkyBlue, Color.RayWhite);
    Raylib.BeginMode3D(camera);
    Raylib.DrawPlane(new Vector3(0, 0, 40), new Vector2(200, 200), Color.DarkGreen);
    for (int i = 0; i < count; i++) Raylib.DrawCube(places[i], 1, 1, 1, Color.Brown);
    Raylib.EndMode3D();
    Raylib.DrawText("bare window", 20, 20, 30, Color.White);
    Raylib.EndDrawing();
    if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
}
Array.Sort(times);
double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
Console.WriteLine(FormattableString.Invariant($"{{\"bench\":{{\"frames\":{frames},\"frameMsMedian\":{P(0.5):0.###},\"frameMsP99\":{P(0.99):0.###},\"boxes\":{count}}}}}"));
Raylib.CloseWindow();
return 0;

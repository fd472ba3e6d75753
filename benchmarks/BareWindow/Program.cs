using Raylib_cs;

// The yardstick for the game's cold start: a bare window that presents one frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no display"); return 3; }
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
Console.Error.WriteLine($"timing: first frame presented {since.TotalMilliseconds:0} ms after process start");
Raylib.CloseWindow();
return 0;

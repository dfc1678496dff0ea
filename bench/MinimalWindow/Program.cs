using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a 540 x 1170 window, presents one frame and exits: the time this takes is what the game's start-up to
// its first frame is compared with (bench/StartupTime runs both side by side). It tells when its frame was
// presented, on the clock the benchmark reads when it starts the process, as the game's --frames line does.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 1170, "minimal");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("first frame", 20, 20, 30, Color.White);
Raylib.EndDrawing();
long presented = Stopwatch.GetTimestamp();
Raylib.CloseWindow();
Console.WriteLine("first frame presented at monotonic " + (presented * 1000.0 / Stopwatch.Frequency).ToString("0.000", CultureInfo.InvariantCulture) + " ms");

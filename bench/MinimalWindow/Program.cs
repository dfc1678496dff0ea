using Raylib_cs;

// Opens a 540 x 1170 window, presents one frame and exits: the time this takes is what the game's start-up to
// its first frame is compared with (`time dotnet minimal-window.dll` beside `time zovanteer --frames 1`).
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 1170, "minimal");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("first frame", 20, 20, 30, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();

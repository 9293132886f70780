// Opens the game's window, draws one frame and prints the time since the process started, as the game's
// --report json counts its startupMs.
using System.Diagnostics;
using Raylib_cs;

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
using var self = Process.GetCurrentProcess();
Console.WriteLine($"{{\"startupMs\":{(DateTime.Now - self.StartTime).TotalMilliseconds:0.0}}}");
Raylib.CloseWindow();

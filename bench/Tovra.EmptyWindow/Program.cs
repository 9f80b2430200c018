using Raylib_cs;

// The cold start benchmark's baseline: the least a Raylib-cs program does to show a window, as the host opens its
// own (same size, resizable, warnings only), one cleared frame drawn, then a line on stdout and the window closed.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Tovra empty window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened.");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.WriteLine($"first frame drawn after {(long)(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds} ms");
Raylib.CloseWindow();
return 0;

using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare Raylib loop as a baseline: Raylib's own frame pacing (SetTargetFPS), and every frame drawn.
// It prints "bare: first frame after N ms" (from the start of Main, as the Brennik window does).
// Options: --fps N (30), --seconds S (0 = until the window closes), --tiles N (40 rectangles), --size WxH,
// --wait-events (Raylib's event waiting: a frame only when an event arrives, the idle floor).
var clock = Stopwatch.StartNew();
int fps = 30, tiles = 40, width = 540, height = 960;
double seconds = 0;
bool waitEvents = args.Contains("--wait-events");
args = args.Where(a => a != "--wait-events").ToArray();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--fps": fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--tiles": tiles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--size":
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare loop");
Raylib.SetTargetFPS(fps);
if (waitEvents) Raylib.EnableEventWaiting();
long frames = 0;
var background = new Color(36, 42, 56, 255);
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    for (int t = 0; t < tiles; t++)
    {
        int col = t % 4, row = t / 4;
        Raylib.DrawRectangle(20 + col * 130, 20 + row * 90, 120, 80, new Color((byte)(60 + t * 4), (byte)(120 + t), (byte)200, (byte)255));
    }
    Raylib.DrawText("bare loop", 20, height - 60, 40, Color.RayWhite);
    Raylib.EndDrawing();
    if (++frames == 1) Console.WriteLine("bare: first frame after " + clock.ElapsedMilliseconds + " ms");
    if (seconds > 0 && clock.Elapsed.TotalSeconds >= seconds) break;
}
Raylib.CloseWindow();
Console.WriteLine("bare: " + frames + " frames");
return 0;

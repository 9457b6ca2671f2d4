using System.Diagnostics;
using System.Numerics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Benchmarks;

/// <summary>
/// Frame cost of the 500-widget screen in a real window (update, layout and draw, every frame drawn)
/// against a bare Raylib loop that draws the same rounded rectangles and texts at the same places with
/// the same font, in the same process and window; and the bytes allocated per frame in steady state.
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/Brennik.Benchmarks -- ui-frame</c>.
/// </summary>
public static class UiFrameComparison
{
    public static int Run(int frames = 600)
    {
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "ui-frame");
        Raylib.SetTargetFPS(0);
        try
        {
            var runtime = new Runtime(new RuntimeOptions());
            runtime.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var renderer = new RaylibRenderer();
            var root = UiBenchScreen.Build(runtime);
            void EngineFrame()
            {
                Raylib.PollInputEvents();
                runtime.RunFrame(1f / 30);
                runtime.Invalidate();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // As the window host draws: every pass inside the app's screen.
                renderer.BeginColumn(runtime.Column);
                runtime.Render(renderer);
                renderer.EndColumn();
                Raylib.EndDrawing();
            }
            for (int i = 0; i < 60; i++) EngineFrame();

            // What the bare loop draws: the tiles' final rectangles and label positions, computed once.
            var canvas = root.GetComponent<Canvas>()!;
            var grid = root.FindChild("grid")!;
            int n = grid.Children.Count;
            var rects = new Rectangle[n];
            var labels = new string[n];
            var labelPos = new Vector2[n];
            float pixelSize = 26 * canvas.ScaleFactor;
            var face = FontLibrary.Regular;
            var font = Raylib.LoadFontEx(face.FilePath!, (int)MathF.Round(pixelSize * (face.Metrics!.Ascender - face.Metrics.Descender) / face.Metrics.UnitsPerEm), GlyphSet.Codepoints.ToArray(), GlyphSet.Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            float radiusPx = 10 * canvas.ScaleFactor;
            for (int i = 0; i < n; i++)
            {
                var tile = grid.Children[i];
                rects[i] = tile.Rect!.ScreenRect;
                labels[i] = UiBenchScreen.Label(i);
                var size = Raylib.MeasureTextEx(font, labels[i], font.BaseSize, 0);
                labelPos[i] = new Vector2(rects[i].X + (rects[i].Width - size.X) / 2, rects[i].Y + (rects[i].Height - size.Y) / 2);
            }
            var colors = Enumerable.Range(0, n).Select(UiBenchScreen.Color).ToArray();
            void BareFrame()
            {
                Raylib.PollInputEvents();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                for (int i = 0; i < n; i++)
                {
                    var r = rects[i];
                    Raylib.DrawRectangleRounded(r, Math.Clamp(2f * radiusPx / MathF.Min(r.Width, r.Height), 0f, 1f), Math.Clamp((int)(radiusPx / 2f), 4, 16), colors[i]);
                    Raylib.DrawTextEx(font, labels[i], labelPos[i], font.BaseSize, 0, Color.White);
                }
                Raylib.EndDrawing();
            }
            for (int i = 0; i < 60; i++) BareFrame();

            // Interleave rounds so both see the same machine state.
            double engine = 0, bare = 0;
            long allocated = 0;
            int rounds = 5, per = frames / rounds;
            for (int round = 0; round < rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < per; i++) EngineFrame();
                engine += sw.Elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                sw.Restart();
                for (int i = 0; i < per; i++) BareFrame();
                bare += sw.Elapsed.TotalMilliseconds;
            }
            int total = per * rounds;

            // The engine's own share without Raylib drawing: update, layout and the draw walk into the null renderer.
            var nul = new NullRenderer(runtime.ScreenWidth, runtime.ScreenHeight);
            var swLogic = Stopwatch.StartNew();
            long beforeLogic = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < total; i++) { runtime.RunFrame(1f / 30); runtime.Invalidate(); runtime.Render(nul); }
            double logic = swLogic.Elapsed.TotalMilliseconds;
            long logicAlloc = GC.GetAllocatedBytesForCurrentThread() - beforeLogic;

            Console.WriteLine($"widgets: {n * 2} (tiles {n}), window 540x960, frames per side: {total}");
            Console.WriteLine($"engine frame (update + layout + draw): {engine / total:0.000} ms");
            Console.WriteLine($"bare Raylib frame (same rectangles and texts): {bare / total:0.000} ms");
            Console.WriteLine($"ratio engine / bare: {engine / bare:0.00}");
            BenchResults.Add("frame of 500 widgets in the window", engine / total, "bare raylib drawing the same", bare / total, "ms");
            Console.WriteLine($"engine without Raylib drawing (update + layout + draw walk): {logic / total:0.000} ms");
            Console.WriteLine($"allocated per frame, window: {allocated / (double)total:0.0} B; headless: {logicAlloc / (double)total:0.0} B");
            Raylib.UnloadFont(font);
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }
}

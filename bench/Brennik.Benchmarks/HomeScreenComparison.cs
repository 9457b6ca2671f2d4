/*
 * Opens one Raylib window, measures the 500-widget screen and then the app's game list in it, and
 * prints the figures side by side. Run goes through its stages in a fixed order (build, idle,
 * scroll, title search, search panel), and each works on the runtime and screen the earlier ones
 * left behind. FrameMs and Step draw into the window for the frame times, while the allocation
 * loops render to a NullRenderer. The app's screens and package list are reached through statics,
 * so they are reset before its runtime is created.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering;
using Raylib_cs;

namespace Brennik.Benchmarks;

/// <summary>
/// The game list with a catalogue of 500 games in a real window, in the same run as the 500-widget
/// screen of <see cref="UiFrameComparison"/>: building the list once, an idle frame (bytes and redraw
/// requests), a scrolling frame against the 500-widget frame, and the title search per keystroke.
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/Brennik.Benchmarks -- home-screen</c>.
/// </summary>
public static class HomeScreenComparison
{
    /// <summary>
    /// The printed texts and the result label spell out 500 themselves, so a change here has to be
    /// carried over to them.
    /// </summary>
    public const int Games = 500;

    /// <summary>
    /// Catalogue pairs these by the ones and tens digits of the game's index, so with ten words the
    /// pairs repeat after 100 games.
    /// </summary>
    static readonly string[] Words = { "Mühle", "Hafen", "Krone", "Kanal", "Stern", "Garten", "Nebel", "Wolke", "Fuchs", "Markt" };

    /// <summary>A catalogue-text list of <see cref="Games"/> games in five sections.</summary>
    public static string Catalogue()
    {
        var sb = new StringBuilder("|20100|de\n");
        string[] sections = { "family", "escape", "strategy", "kids", "party" };
        foreach (var s in sections) sb.Append(s).Append('|').Append("Abschnitt ").Append(s).Append('\n');
        for (int i = 0; i < Games; i++)
        {
            // For i = 123 this gives Words[3], Words[2] and the number, "Kanal Krone 123", in
            // section 123 % 5 = 3, "kids". The number keeps titles distinct when a word pair comes
            // round again, and each section gets 100 games.
            string title = Words[i % Words.Length] + " " + Words[(i / 10) % Words.Length] + " " + i.ToString(CultureInfo.InvariantCulture);
            sb.Append("game").Append(i).Append('|').Append(sections[i % 5]).Append('|').Append(title).Append('|').Append(i).Append("|1¬1|Grundspiel|pdf|rules_de.pdf|9000|p").Append(i).Append("=|q=|\n");
        }
        return sb.ToString();
    }

    public static int Run(int frames = 300)
    {
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "home-screen");
        // Zero lifts the frame cap; with a cap, EndDrawing would wait and the frame times would
        // show the pacing instead of the work.
        Raylib.SetTargetFPS(0);
        string data = Path.Combine(Path.GetTempPath(), "brennik-bench-home-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var renderer = new RaylibRenderer();
            // The 500-widget screen first, on its own runtime, as the baseline of this run.
            var baseRuntime = new Runtime(new RuntimeOptions());
            baseRuntime.SetWindowSize(540, 960);
            UiBenchScreen.Build(baseRuntime);
            double baseline = FrameMs(baseRuntime, renderer, frames, null);
            var baseNul = new NullRenderer(540, 960);
            // Frames outside the count, so that what the drawn run before left to settle is not
            // charged to the idle figure.
            for (int i = 0; i < 60; i++) baseRuntime.RunFrame(1f / 30);
            // The counter covers this thread only, so allocations on worker threads are in neither
            // idle figure.
            long beforeBase = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) { baseRuntime.RunFrame(1f / 30); if (baseRuntime.NeedsRedraw) baseRuntime.Render(baseNul); }
            double baseIdle = (GC.GetAllocatedBytesForCurrentThread() - beforeBase) / 120.0;

            AppStatics.ResetAll();
            var runtime = new Runtime(new RuntimeOptions { DataFolder = data });
            runtime.SetWindowSize(540, 960);
            runtime.Settings.SetString("locale", "de");
            runtime.Settings.SetInt("legal_v2_de", 1);
            runtime.Settings.SetInt("introtutorial_de", 1);
            runtime.Settings.SetInt("first_install", 1);
            AppScenes.Register(runtime);
            runtime.Scenes.Load(0);
            // Gives the app at most 200 frames to reach the game list; the bound keeps a start
            // that never gets there from looping forever.
            for (int i = 0; i < 200 && Game.actScreen?.id != ScreenID.tutorialSelection; i++) Step(runtime, renderer);
            for (int i = 0; i < 30; i++) Step(runtime, renderer);

            // The catalogue text is handed over before the stopwatch starts, so the build time
            // covers the list update and one frame's steps, without drawing.
            PackageList.SetData(Catalogue(), ListType.loca);
            var build = Stopwatch.StartNew();
            TutorialSelection.instance!.OnListUpdateDone(false, true);
            runtime.RunFrame(1f / 30);
            double buildMs = build.Elapsed.TotalMilliseconds;
            for (int i = 0; i < 90; i++) Step(runtime, renderer);

            var nul = new NullRenderer(runtime.ScreenWidth, runtime.ScreenHeight);
            // Warms up with the null renderer first, so that first-use allocations stay out of the
            // counted frames.
            for (int i = 0; i < 120; i++) { runtime.RunFrame(1f / 30); if (runtime.NeedsRedraw) runtime.Render(nul); }
            long beforeIdle = GC.GetAllocatedBytesForCurrentThread();
            int redraws = 0;
            for (int i = 0; i < 120; i++)
            {
                // Drawing happens only when a frame asks for it, so the bytes include the cost of
                // those redraws as well as the steps.
                runtime.RunFrame(1f / 30);
                if (!runtime.NeedsRedraw) continue;
                redraws++;
                runtime.Render(nul);
            }
            long idleBytes = GC.GetAllocatedBytesForCurrentThread() - beforeIdle;
            var idleWatch = Stopwatch.StartNew();
            // Nothing is rendered here, which limits this time to steps and layout.
            for (int i = 0; i < 300; i++) runtime.RunFrame(1f / 30);
            double idleMs = idleWatch.Elapsed.TotalMilliseconds / 300;
            var owners = new List<string>();
            // Optional breakdown by component type: one type at a time is switched off and the
            // bytes the rest still allocate over 120 frames are noted. A figure well below
            // idleBytes, also taken over 120 frames, therefore points to a costly type. GroupBy
            // reads all active components before the first group is disabled, so switching the
            // groups back on restores the starting state.
            if (Environment.GetEnvironmentVariable("BENCH_ATTRIBUTE") == "1")
                foreach (var group in runtime.SceneRoot.GetComponentsInChildren<Brennik.Engine.Scene.Component>(true).Where(c => c.IsActiveAndEnabled).GroupBy(c => c.GetType().Name))
                {
                    foreach (var c in group) c.Enabled = false;
                    for (int i = 0; i < 10; i++) runtime.RunFrame(1f / 30);
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < 120; i++) { runtime.RunFrame(1f / 30); if (runtime.NeedsRedraw) runtime.Render(nul); }
                    long spent = GC.GetAllocatedBytesForCurrentThread() - b;
                    foreach (var c in group) c.Enabled = true;
                    owners.Add(group.Key + "=" + spent);
                }
            if (owners.Count > 0) Console.WriteLine(string.Join(" ", owners));

            var scroll = TutorialSelection.instance!.scrollRect!;
            int frame = 0;
            double scrolling = FrameMs(runtime, renderer, frames, () =>
            {
                // Back and forth over a screen's height, as a finger would.
                float t = (frame++ % 120) / 120f;
                // Moves between 0.7 and 1 in a cycle of 120 frames: frame 0 gives 0.7, frame 60
                // gives 1, frame 90 gives 0.85.
                scroll.VerticalNormalizedPosition = 1 - 0.3f * MathF.Abs(2 * t - 1);
            });

            var de = KeywordList.CultureOf("de");
            // Titles 2, 102, 202, 302 and 402 start with this text, so matches remain up to the
            // last keystroke.
            string typed = "Krone Mühle";
            var times = new List<double>();
            int found = 0;
            for (int round = 0; round < 21; round++)
            {
                for (int k = 1; k <= typed.Length; k++)
                {
                    var sw = Stopwatch.StartNew();
                    found = KeywordList.ByTitle(typed[..k], PackageList.packages, de).Count;
                    // Round 0 is warm-up. The other 20 rounds of 11 prefixes leave 220 samples, so
                    // the median is read at index 110 and the 95th percentile at 209.
                    if (round > 0) times.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            times.Sort();
            double median = times[times.Count / 2], worst = times[^1], p95 = times[(int)(times.Count * 0.95)];

            // The whole keystroke in the search panel: matching and filling the result items (kept and reused).
            var search = SearchAll.instance!;
            search.ShowModule();
            for (int i = 0; i < 30; i++) Step(runtime, renderer);
            var panelTimes = new List<double>();
            foreach (string text in new[] { "e", "Kr", "Kro", "Kron", "Krone", "K", "M", "Mü", "e" })
            {
                var sw = Stopwatch.StartNew();
                search.inputField!.Value = text;
                // Taken before Step, so the figure holds the work done while the value is
                // assigned, not the frame that shows it.
                panelTimes.Add(sw.Elapsed.TotalMilliseconds);
                Step(runtime, renderer);
            }
            double firstFill = panelTimes[0];
            // The first fill is reported separately; left in, it would distort the median and
            // worst of the eight later keystrokes.
            panelTimes.RemoveAt(0);
            panelTimes.Sort();

            Console.WriteLine($"games: {Games}, window 540x960, frames per side: {frames}");
            Console.WriteLine($"home screen built once (500 tiles): {buildMs:0.0} ms");
            Console.WriteLine($"idle frames: {idleBytes / 120.0:0.0} B allocated per frame, {redraws} of 120 asked for a redraw (the 500-widget screen's idle frame: {baseIdle:0.0} B); an idle frame's steps and layout: {idleMs:0.000} ms");
            Console.WriteLine($"500-widget frame (ui-frame screen): {baseline:0.000} ms");
            Console.WriteLine($"scrolling home-screen frame: {scrolling:0.000} ms");
            Console.WriteLine($"ratio scrolling / 500-widget: {scrolling / baseline:0.00}");
            BenchResults.Add("scrolling game list of 500 games, a frame", scrolling, "500-widget frame", baseline, "ms");
            Console.WriteLine($"title search per keystroke of \"{typed}\" over 500 games: median {median:0.000} ms, 95th percentile {p95:0.000} ms, worst {worst:0.000} ms ({found} found at the end)");
            Console.WriteLine($"search panel keystroke with its result items: first fill of 500 items {firstFill:0.0} ms, then median {panelTimes[panelTimes.Count / 2]:0.000} ms, worst {panelTimes[^1]:0.000} ms");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            // A folder that is still in use must not turn a finished run into a failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Draws one frame whether or not a redraw was asked for. The runtime is told 1/30 s each time,
    /// so its clock advances equally however long the frame really took.
    /// </summary>
    static void Step(Runtime runtime, RaylibRenderer renderer)
    {
        Raylib.PollInputEvents();
        runtime.RunFrame(1f / 30);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        runtime.Render(renderer);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Average wall time of a drawn frame in milliseconds, after 30 untimed ones. Invalidate forces
    /// a redraw each time, so a still screen costs its full drawing too. The time spent in before
    /// counts, and frames must be above zero because it is the divisor.
    /// </summary>
    static double FrameMs(Runtime runtime, RaylibRenderer renderer, int frames, Action? before)
    {
        for (int i = 0; i < 30; i++) { before?.Invoke(); runtime.Invalidate(); Step(runtime, renderer); }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke();
            runtime.Invalidate();
            Step(runtime, renderer);
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}

/*
 * Checks how the window's place, size and full-screen state survive from one program run to the
 * next, and how a press maps into the app's screen. Runs that share a temporary folder share its
 * data/settings.json, so the order of runs within a test matters: each starts from what the one
 * before stored. Scripts take whole-window screenshots, whose sizes are compared with the expected
 * window, while the stored geometry is read back from the settings after the program has ended.
 * The last test instead drives a live process with xdotool and follows it through its log.
 */
using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

/// <summary>F11, the remembered window and <c>--size</c> in the real window.</summary>
public class WindowHabitsTests
{
    /// <summary>
    /// The same key seeds the geometry through --set-string and finds it again in settings.json, so
    /// both sides follow the program's own constant.
    /// </summary>
    const string Key = Brennik.Desktop.Program.WindowGeometryKey;

    [WindowFact]
    public void F11_toggles_full_screen_the_window_comes_back_as_it_was_left_and_a_size_given_wins_for_its_run_only()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("first.script"), """
            frames 3
            screenshot shots/windowed.png window
            key F11
            frames 5
            expect-log "WindowHost: full screen on"
            screenshot shots/full.png window
            """);
        // The value reads x, y, width, height and a full-screen flag: 700 by 800 at 30,40, not
        // full screen.
        Run(dir, "first.script", "--set-string", Key + "=30,40,700,800,0");
        Assert.Equal((700, 800), SizeOf(dir.File("shots/windowed.png")));
        var full = SizeOf(dir.File("shots/full.png"));
        // The full-screen size depends on the display, so it is only required to exceed the window
        // in both directions.
        Assert.True(full.Width > 700 && full.Height > 800, "full screen is " + full);
        Assert.Equal("30,40,700,800,1", StoredGeometry(dir));    // the windowed place stays, marked full screen

        // The next run starts full screen; leaving it gives back the window of before.
        File.WriteAllText(dir.File("second.script"), """
            frames 3
            screenshot shots/again-full.png window
            key F11
            frames 5
            screenshot shots/again-windowed.png window
            """);
        // No geometry is passed here: the run must pick up the flag 1 that the first one stored.
        Run(dir, "second.script");
        Assert.Equal(full, SizeOf(dir.File("shots/again-full.png")));
        Assert.Equal((700, 800), SizeOf(dir.File("shots/again-windowed.png")));
        Assert.EndsWith(",700,800,0", StoredGeometry(dir));
        // Taken before the third run, so the last assertion can show that --size left the stored
        // text unchanged, position included.
        string remembered = StoredGeometry(dir);

        File.WriteAllText(dir.File("third.script"), "frames 3\nscreenshot shots/sized.png window\n");
        Run(dir, "third.script", "--size", "600x650");
        Assert.Equal((600, 650), SizeOf(dir.File("shots/sized.png")));
        Assert.Equal(remembered, StoredGeometry(dir));
    }

    [WindowFact]
    public void Full_screen_at_once_on_a_first_run_keeps_the_place_the_window_opened_at()
    {
        // Two separate folders make both runs first runs with nothing stored; they differ only in
        // the F11 pressed before any frame is waited for.
        using var plain = new TempFolder();
        File.WriteAllText(plain.File("plain.script"), "frames 3\n");
        Run(plain, "plain.script");
        using var full = new TempFolder();
        File.WriteAllText(full.File("full.script"), "key F11\nframes 3\n");
        Run(full, "full.script");
        Assert.EndsWith(",540,960,0", StoredGeometry(plain));
        // Cutting off the last character and adding 1 swaps only the flag, so position and size
        // must match the plain run: x,y,540,960,0 becomes x,y,540,960,1.
        Assert.Equal(StoredGeometry(plain)[..^1] + "1", StoredGeometry(full));
    }

    [WindowFact]
    public void A_remembered_window_smaller_than_the_minimum_opens_at_the_minimum_and_a_damaged_one_is_ignored()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("shot.script"), "frames 3\nscreenshot shots/small.png window\n");
        Run(dir, "shot.script", "--set-string", Key + "=10,10,200,200,0");
        Assert.Equal((Brennik.Engine.Hosting.WindowHost.MinimumWidth, Brennik.Engine.Hosting.WindowHost.MinimumHeight), SizeOf(dir.File("shots/small.png")));

        File.WriteAllText(dir.File("shot2.script"), "frames 3\nscreenshot shots/default.png window\n");
        // The folder already holds the geometry of the run above; --set-string puts this
        // unreadable one in its place, and the window falls back to 540 by 960.
        var result = Run(dir, "shot2.script", "--set-string", Key + "=left,top,wide,high,0");
        Assert.Equal((540, 960), SizeOf(dir.File("shots/default.png")));
        Assert.Contains("WindowHost: ignoring the stored window geometry \"left,top,wide,high,0\"", File.ReadAllText(dir.File("data/log.txt")));
        Assert.Equal(0, result.ExitCode);
    }

    [IdleWindowTests.WindowWithXdotoolFact]
    public void A_press_in_a_landscape_window_reaches_the_app_in_its_screen_pixels()
    {
        using var dir = new TempFolder();
        string logFile = dir.File("data/log.txt");
        // 1000 × 640: the screen is the 480 wide column from x = 260.
        using var p = DesktopProgram.Start(dir.Path, "--engine-demo", "--data", dir.File("data"), "--size", "1000x640");
        try
        {
            // Waiting for the idle line first means the press has to wake a window that is waiting
            // for events.
            IdleWindowTests.WaitForLog(p, logFile, "WindowHost: idle, waiting for events");
            // The search can print several window ids, one per line; the first is used.
            string window = IdleWindowTests.Tool("search", "--sync", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            // Coordinates are relative to the window: 380 less the column's left edge at 260 gives
            // the 120 expected in the log, and y stays 260.
            IdleWindowTests.Tool("mousemove", "--window", window, "--sync", "380", "260");
            IdleWindowTests.Tool("mousedown", "1");
            IdleWindowTests.WaitForLog(p, logFile, "Demo: pressed at 120,260");
            IdleWindowTests.Tool("mouseup", "1");
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
    }

    static DesktopProgram.Result Run(TempFolder dir, string script, params string[] extra)
    {
        var args = new List<string> { "--engine-demo", "--data", dir.File("data"), "--script", script };
        args.AddRange(extra);
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(60), args.ToArray());
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        return result;
    }

    /// <summary>
    /// Call it only after the program has ended; a missing key throws and so fails the test.
    /// </summary>
    static string StoredGeometry(TempFolder dir)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("data/settings.json")));
        return doc.RootElement.GetProperty(Key).GetProperty("value").GetString()!;
    }

    static (int Width, int Height) SizeOf(string png)
    {
        // Checked first because LoadImage does not throw for a missing file, which would otherwise
        // show up as a puzzling size of zero.
        Assert.True(File.Exists(png), "no screenshot " + png);
        var image = Raylib.LoadImage(png);
        try { return (image.Width, image.Height); }
        finally { Raylib.UnloadImage(image); }
    }
}

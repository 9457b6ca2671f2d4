/*
 * Starts the real desktop program as a child process and checks the basics of its window: drawing,
 * the portrait column, idling and closing. The drawing and idle tests run a script to its end,
 * then read screenshots and data/log.txt. The closing tests keep the process handle instead, wait
 * for a sign of life in the log, send a termination signal and judge the exit code, in two cases
 * also the order of log lines. Those tests kill the process tree in a finally block, so a failed
 * assertion leaves no window open.
 */
using Brennik.Desktop;
using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class WindowSmokeTests
{
    [WindowFact]
    public void The_real_window_runs_a_script_and_its_screenshot_shows_the_demo_marker()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("smoke.script"), """
            expect-visible /demo/marker
            frames 2
            screenshot shots/window.png
            expect-log "screenshot saved"
            """);

        // The size is given so that the screenshot can be compared with 480 by 800 and the demo's
        // marker found at its own coordinates.
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(60),
            "--engine-demo", "--data", dir.File("data"), "--size", "480x800", "--script", "smoke.script");

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        string png = dir.File("shots/window.png");
        Assert.True(File.Exists(png), "no screenshot\n" + result.Stdout + result.Stderr);
        using (var image = Screenshot.Load(png))
        {
            Assert.Equal((480, 800), (image.Width, image.Height));
            var marker = DemoScene.MarkerRect;
            Assert.Equal(DemoScene.MarkerColor, image[(int)(marker.X + marker.Width / 2), (int)(marker.Y + marker.Height / 2)]);
            // Ten pixels left of the marker must already be background, which shows that the
            // marker ends where its rectangle says and does not merely fill the screen.
            Assert.Equal(DemoScene.Background, image[(int)marker.X - 10, (int)(marker.Y + marker.Height / 2)]);
        }
        string log = File.ReadAllText(dir.File("data/log.txt"));
        Assert.Matches(@"WindowHost: first frame after \d+ ms", log);
    }

    [WindowFact]
    public void A_landscape_window_draws_the_scene_in_a_centred_portrait_column_and_nothing_beside_it()
    {
        using var dir = new TempFolder();
        // The plain screenshot holds the column alone, 480 by 640; the one with the word window
        // holds the full 1000 by 640.
        File.WriteAllText(dir.File("wide.script"), """
            expect-visible /demo/marker
            frames 2
            screenshot shots/column.png
            screenshot shots/window.png window
            """);
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(60),
            "--engine-demo", "--data", dir.File("data"), "--size", "1000x640", "--script", "wide.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);

        // 640 high at most 3 : 4 gives a 480 wide column from x = 260; the demo's background reaches 4000 px
        // to the right, so anything of it beside the column would show.
        var m = DemoScene.MarkerRect;
        int mx = (int)(m.X + m.Width / 2), my = (int)(m.Y + m.Height / 2);
        using (var column = Screenshot.Load(dir.File("shots/column.png")))
        {
            Assert.Equal((480, 640), (column.Width, column.Height));
            Assert.Equal(DemoScene.MarkerColor, column[mx, my]);
        }
        using (var window = Screenshot.Load(dir.File("shots/window.png")))
        {
            Assert.Equal((1000, 640), (window.Width, window.Height));
            // Window coordinates are the column's plus 260, its left edge.
            Assert.Equal(DemoScene.MarkerColor, window[260 + mx, my]);
            // The column spans x 260 to 740: 730 is still inside it, while 750 and 250 lie ten
            // pixels outside on either side.
            Assert.Equal(DemoScene.Background, window[260 + 470, 600]);
            Assert.Equal(Color.Black, window[260 + 490, 600]);
            Assert.Equal(Color.Black, window[250, my]);
        }
    }

    [WindowFact]
    public void An_idle_window_waits_for_events_instead_of_running_frames()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("idle.script"), "wait 3\n");
        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(60), "--engine-demo", "--data", dir.File("data"), "--script", "idle.script");
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);

        string log = File.ReadAllText(dir.File("data/log.txt"));
        // The program's own counters are the evidence here: frames drawn, frames run and waits for
        // events, in that order.
        var m = System.Text.RegularExpressions.Regex.Match(log, @"WindowHost: drew (\d+) of (\d+) frames, waited for events (\d+) times");
        // Must come before the parsing, since the groups of a failed match are empty and int.Parse
        // would throw without showing the log.
        Assert.True(m.Success, log);
        int drawn = int.Parse(m.Groups[1].Value), run = int.Parse(m.Groups[2].Value), waits = int.Parse(m.Groups[3].Value);
        // 3 s would be 90 frames at 30 a second; waiting, only the first frames, the settling ones and one
        // per wake (the script's timed wait, the heartbeat) run, and nothing asks for a redraw after the first.
        Assert.InRange(waits, 1, 10);
        Assert.InRange(run, 2, 30);
        Assert.InRange(drawn, 1, 3);
    }

    [WindowFact]
    public void A_termination_signal_closes_the_window_through_the_background_step()
    {
        using var dir = new TempFolder();
        // Start rather than Run, because the signal needs the process id while the program is
        // still running.
        using var p = DesktopProgram.Start(dir.Path, "--engine-demo", "--data", dir.File("data"));
        // Disposing a Process only releases the handle, so the finally block has to end a program
        // that is still running.
        try { TerminateAndCheck(p, dir); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
    }

    [WindowFact]
    public void A_close_asked_for_while_the_app_starts_ends_it_through_the_background_step_with_its_settings_saved()
    {
        using var dir = new TempFolder();
        using var p = DesktopProgram.Start(dir.Path, "--data", dir.File("data"));
        try
        {
            // The log opens before the window does: the signal comes while the app is still starting.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Polls every 5 ms to catch the early moment when the log appears; a program that has
            // ended fails the test at once instead of using up the 30 seconds.
            while (!File.Exists(dir.File("data/log.txt")))
            {
                Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "the app did not start");
                Thread.Sleep(5);
            }
            Assert.Equal(0, Kill(p.Id));
            Assert.True(p.WaitForExit(30_000), "still running after the signal");
            Assert.Equal(0, p.ExitCode);
            var lines = File.ReadAllLines(dir.File("data/log.txt"));
            // IndexOf compares whole lines and gives -1 when there is none. Without the check for
            // closing >= 0, a missing closing line would pass, as any found index is greater than
            // -1.
            int closing = Array.IndexOf(lines, "[info] WindowHost: closing");
            Assert.True(closing >= 0 && Array.IndexOf(lines, "[info] Runtime: going to the background") > closing, string.Join("\n", lines));
            // Only the presence of the key is checked, as the window's place in such an early
            // close is not fixed by the test.
            Assert.Contains(Brennik.Desktop.Program.WindowGeometryKey, File.ReadAllText(dir.File("data/settings.json")));
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
    }

    [WindowFact]
    public void A_script_cut_short_by_closing_does_not_count_as_success()
    {
        using var dir = new TempFolder();
        // The wait is far longer than the test needs to send its signal, so the script is still
        // unfinished when the window closes.
        File.WriteAllText(dir.File("long.script"), "wait 60\n");
        using var p = DesktopProgram.Start(dir.Path, "--engine-demo", "--data", dir.File("data"), "--script", "long.script");
        try
        {
            WaitForFirstFrame(p, dir.File("data/log.txt"));
            Assert.Equal(0, Kill(p.Id));
            Assert.True(p.WaitForExit(30_000), "still running after the signal");
            // The same signal gives exit code 0 when no script is running; here 1 reports the
            // script that did not finish.
            Assert.Equal(1, p.ExitCode);
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
    }

    /// <summary>
    /// Returns once the log mentions the first frame, and fails after 30 seconds or as soon as the
    /// process has ended. Callers use it so that the signal meets an open, drawing window.
    /// </summary>
    static void WaitForFirstFrame(System.Diagnostics.Process p, string logFile)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The existence check comes first because ReadShared throws when the log has not been
        // created yet.
        while (!(File.Exists(logFile) && ReadShared(logFile).Contains("first frame")))
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "the window did not draw a frame");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Expects a running process and leaves it ended: first frame, signal, exit code 0, then the
    /// closing line ahead of the background line in the log. The caller still owns the process and
    /// its cleanup.
    /// </summary>
    static void TerminateAndCheck(System.Diagnostics.Process p, TempFolder dir)
    {
        string logFile = dir.File("data/log.txt");
        WaitForFirstFrame(p, logFile);
        Assert.Equal(0, Kill(p.Id));
        Assert.True(p.WaitForExit(30_000), "still running after the signal");
        Assert.Equal(0, p.ExitCode);
        var lines = File.ReadAllLines(logFile);
        int closing = Array.IndexOf(lines, "[info] WindowHost: closing");
        int background = Array.IndexOf(lines, "[info] Runtime: going to the background");
        Assert.True(closing >= 0 && background > closing, string.Join("\n", lines));
    }

    /// <summary>
    /// Sharing for read and write lets the log be read while the program still has it open for
    /// writing.
    /// </summary>
    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>
    /// The C library's kill, so the closing tests need a Unix-like system. It returns 0 once the
    /// signal is sent and -1 on failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int KillNative(int pid, int signal);

    /// <summary>
    /// Only sends the signal and does not wait; callers assert 0 and then wait for the exit
    /// themselves.
    /// </summary>
    static int Kill(int pid) => KillNative(pid, 15); // SIGTERM
}

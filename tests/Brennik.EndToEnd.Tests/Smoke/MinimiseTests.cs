using System.Diagnostics;
using Brennik.EndToEnd.Tests.Support;

namespace Brennik.EndToEnd.Tests.Smoke;

/// <summary>
/// Minimising needs a window manager. This test runs its own X server (Xvfb) with twm, so the window
/// manager never touches other tests' windows, and drives the window with xdotool as a user would.
/// twm is started so that nothing of the caller's environment reaches it: under a UTF-8 locale it asks
/// for a font set that a machine without X core fonts lacks and exits at once, so it runs in the C
/// locale with the one font every X server has built in ("fixed").
/// </summary>
public class MinimiseTests
{
    static readonly string[] Tools = ["Xvfb", "twm", "xdotool"];
    static readonly System.Text.StringBuilder errors = new();

    public sealed class NeedsWindowManagerFactAttribute : FactAttribute
    {
        public NeedsWindowManagerFactAttribute()
        {
            var missing = Tools.Where(t => TestEnvironment.FindTool(t) == null).ToList();
            Skip = TestEnvironment.SkipUnlessCi(missing.Count > 0 ? "needs " + string.Join(", ", missing) + " (.ci/run installs them)" : null);
        }
    }

    [NeedsWindowManagerFact]
    public void Minimising_sends_the_app_to_the_background_restoring_brings_it_back_and_resizing_redraws_at_the_new_size()
    {
        var missing = Tools.Where(t => TestEnvironment.FindTool(t) == null).ToList();
        Assert.True(missing.Count == 0, "needs " + string.Join(", ", missing) + " (.ci/run installs them)");
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("twmrc"), """
            RandomPlacement
            UsePPosition "on"
            NoTitle
            TitleFont "fixed"
            ResizeFont "fixed"
            MenuFont "fixed"
            IconFont "fixed"
            IconManagerFont "fixed"
            """);
        File.WriteAllText(dir.File("bg.script"), $"""
            expect-log "Runtime: going to the background"
            expect-log "Runtime: back in the foreground"
            wait 1.5
            screenshot "{dir.File("resized.png")}"
            """);
        var started = new List<Process>();
        try
        {
            var xvfb = Start(started, "Xvfb", null, "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp");
            string display = ":" + xvfb.StandardOutput.ReadLine();
            var twm = Start(started, "twm", display, CLocale, "-f", dir.File("twmrc"));
            var app = Start(started, "dotnet", display, DesktopProgram.DllPath, "--engine-demo", "--data", dir.File("data"), "--script", dir.File("bg.script"));

            string window = Tool(display, "search", "--sync", "--name", "^Brennik$").Split('\n')[0].Trim();
            Thread.Sleep(500);
            // Without a window manager the minimise below does nothing and the failure would only be a
            // missing log line; say what went wrong instead.
            Assert.False(twm.HasExited, "the window manager is not running (exit " + (twm.HasExited ? twm.ExitCode : 0) + "):\n" + ErrorsOf("twm"));
            Tool(display, "windowminimize", "--sync", window);
            Thread.Sleep(700);
            Tool(display, "windowmap", "--sync", window);
            Tool(display, "windowsize", "--sync", window, "600", "900"); // the window is resizable

            Assert.True(app.WaitForExit(30_000), "the script did not end");
            app.WaitForExit();
            Assert.True(app.ExitCode == 0, "exit " + app.ExitCode + ":\n" + ErrorsOf("dotnet"));
            var lines = File.ReadAllLines(dir.File("data/log.txt"));
            int away = Array.IndexOf(lines, "[info] Runtime: going to the background");
            int back = Array.IndexOf(lines, "[info] Runtime: back in the foreground");
            Assert.True(away >= 0 && back > away, string.Join("\n", lines));

            var image = Raylib_cs.Raylib.LoadImage(dir.File("resized.png"));
            try
            {
                Assert.Equal((600, 900), (image.Width, image.Height));
                var m = Brennik.Desktop.DemoScene.MarkerRect;
                Assert.Equal(Brennik.Desktop.DemoScene.MarkerColor, Raylib_cs.Raylib.GetImageColor(image, (int)(m.X + m.Width / 2), (int)(m.Y + m.Height / 2)));
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
        finally
        {
            foreach (var p in Enumerable.Reverse(started))
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5000); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    static readonly Dictionary<string, string?> CLocale = new()
    {
        ["LC_ALL"] = "C", ["LANG"] = "C", ["LANGUAGE"] = null, ["LC_CTYPE"] = null, ["LC_MESSAGES"] = null,
    };

    static Process Start(List<Process> started, string file, string? display, params string[] args) =>
        Start(started, file, display, new Dictionary<string, string?>(), args);

    static Process Start(List<Process> started, string file, string? display, Dictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var (key, value) in environment)
        {
            if (value == null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
        var p = Process.Start(psi)!;
        started.Add(p);
        // Drain what the programs print so a full pipe never stalls them (Xvfb's first line is read by the caller).
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(file + ": " + e.Data); };
        p.BeginErrorReadLine();
        if (file != "Xvfb") p.BeginOutputReadLine();
        return p;
    }

    static string ErrorsOf(string file)
    {
        lock (errors) return string.Join("\n", errors.ToString().Split('\n').Where(l => l.StartsWith(file + ":")));
    }

    static string Tool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool " + string.Join(' ', args) + " hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
        return output;
    }
}

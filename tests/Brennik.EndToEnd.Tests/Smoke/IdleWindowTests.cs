/*
 * Starts the engine demo in a real window, waits until its log says it is idle, then presses the
 * mouse button through xdotool and ends the program with a signal. The log file is the test's only
 * view of the program's state, so each step that needs a reaction polls it before the next one.
 */
using System.Diagnostics;
using Brennik.EndToEnd.Tests.Support;

namespace Brennik.EndToEnd.Tests.Smoke;

/// <summary>
/// An idle window blocks in the window system's event wait; input must still end that wait and be
/// handled. The pointer is driven with xdotool on the test's display, as a user would.
/// </summary>
public class IdleWindowTests
{
    public sealed class WindowWithXdotoolFactAttribute : FactAttribute
    {
        public WindowWithXdotoolFactAttribute()
        {
            // A non-null Skip makes xUnit skip the test; with both a display and xdotool it stays
            // null and the test runs.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no DISPLAY: window tests run under xvfb-run (see .ci/run)";
            else if (FindTool("xdotool") == null) Skip = "needs xdotool (.ci/run installs it)";
        }
    }

    [WindowWithXdotoolFact]
    public void An_idle_window_answers_the_first_press_and_release_and_closes_on_a_signal()
    {
        using var dir = new TempFolder();
        string logFile = dir.File("data/log.txt");
        using var p = DesktopProgram.Start(dir.Path, "--engine-demo", "--data", dir.File("data"));
        try
        {
            // Input sent before this line appears could be handled by a loop still running, and
            // would not show that it ends the wait.
            WaitForLog(p, logFile, "WindowHost: idle, waiting for events");
            string window = Tool("search", "--sync", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Tool("mousemove", "--window", window, "--sync", "120", "260");
            Tool("mousedown", "1");
            // Waiting here, before the release, makes the press alone wake the window.
            WaitForLog(p, logFile, "Demo: pressed at 120,260");
            Tool("mouseup", "1");

            // Back to waiting after the press, a signal still ends the wait and the run, the usual way.
            Assert.Equal(0, KillNative(p.Id, 15));
            Assert.True(p.WaitForExit(30_000), "still running after the signal");
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("[info] Runtime: going to the background", File.ReadAllLines(logFile));
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
    }

    /// <summary>
    /// Polls every 20 ms for up to 30 seconds, and fails early with the log's text if the program
    /// has exited.
    /// </summary>
    internal static void WaitForLog(Process p, string logFile, string line)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!ReadShared(logFile).Contains(line))
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "no \"" + line + "\" in the log:\n" + ReadShared(logFile));
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// A log not yet created reads as empty, so polling can begin at once. FileShare.ReadWrite
    /// allows reading while the program holds the file open for writing.
    /// </summary>
    static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    internal static string Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var t = Process.Start(psi)!;
        string output = t.StandardOutput.ReadToEnd();
        Assert.True(t.WaitForExit(20_000), "xdotool " + string.Join(' ', args) + " hung");
        Assert.True(t.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + t.StandardError.ReadToEnd());
        return output;
    }

    /// <summary>
    /// Signal 15 is SIGTERM, which a program can handle and exit from normally; Process.Kill sends
    /// SIGKILL, which it cannot.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int KillNative(int pid, int signal);
}

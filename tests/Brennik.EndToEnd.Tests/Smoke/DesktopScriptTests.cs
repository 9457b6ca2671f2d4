/*
 * Runs the desktop program headless on a short script per case and compares the exit code and, for
 * failing scripts, one stderr line.
 */
using Brennik.EndToEnd.Tests.Support;

namespace Brennik.EndToEnd.Tests.Smoke;

public class DesktopScriptTests
{
    /// <summary>
    /// The number after "run.script:" counts script lines from 1, so the failed expectation on the
    /// third line reports 3.
    /// </summary>
    [Theory]
    [InlineData("expect-visible /demo/marker\nframes 1\n", 0, null)]
    [InlineData("expect-visible /demo/marker\nwait 0.1\nexpect-visible /demo/nothing\nquit\n", 1, "run.script:3: expect-visible /demo/nothing: no object at /demo/nothing")]
    [InlineData("frames 1\nclicktext \"unclosed\n", 1, "run.script:2: clicktext \"unclosed: unclosed quote")]
    public void A_headless_scripted_run_exits_0_or_1_with_the_failing_line_on_stderr(string script, int exit, string? stderrLine)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("run.script"), script);

        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(60),
            "--headless", "--engine-demo", "--data", dir.File("data"), "--script", "run.script");

        Assert.True(exit == result.ExitCode, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        // Whole lines are compared, so a trailing carriage return is cut off first.
        if (stderrLine != null) Assert.Contains(stderrLine, result.Stderr.Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.True(File.Exists(dir.File("data/log.txt")));
    }
}

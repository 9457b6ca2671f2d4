using System.Diagnostics;
using System.Text;

namespace Brennik.EndToEnd.Tests.Support;

/// <summary>Runs the built Brennik.Desktop program as a child process (Raylib allows one window per process).</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The program's dll from the same build (configuration) as these tests.</summary>
    public static string DllPath
    {
        get
        {
            // This assembly sits in tests/Brennik.EndToEnd.Tests/bin/CONFIG/TFM/.
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = here.Name, config = here.Parent!.Name;
            var root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Brennik.slnx"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException("no Brennik.slnx above " + AppContext.BaseDirectory);
            string dll = Path.Combine(root.FullName, "src", "Brennik.Desktop", "bin", config, tfm, "Brennik.Desktop.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("Brennik.Desktop is not built: " + dll);
            return dll;
        }
    }

    // A window run without a display would only time out waiting for its window.
    static void RequireDisplayFor(string[] args)
    {
        if (!args.Contains("--headless")) TestEnvironment.RequireDisplay();
    }

    /// <summary>Starts the program without waiting; output goes to the data folder's log.txt.</summary>
    public static Process Start(string workingFolder, params string[] args)
    {
        RequireDisplayFor(args);
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = workingFolder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs <c>dotnet Brennik.Desktop.dll ARGS</c> in <paramref name="workingFolder"/>; kills it after <paramref name="timeout"/>.</summary>
    public static Result Run(string workingFolder, TimeSpan timeout, params string[] args)
    {
        RequireDisplayFor(args);
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("Brennik.Desktop did not end within " + timeout + "\n" + stdout + stderr);
        }
        p.WaitForExit(); // drains the redirected streams
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}

/// <summary>
/// A fact that needs a display to open a window on: skipped without one on a developer's machine, failed
/// at once under CI (the program refuses to start a window run without a display).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = TestEnvironment.SkipUnlessCi(TestEnvironment.HasDisplay ? null : TestEnvironment.NoDisplay);
    }
}

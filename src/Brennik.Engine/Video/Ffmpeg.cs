using System.Diagnostics;

namespace Brennik.Engine.Video;

/// <summary>Finds the system's ffmpeg and ffprobe on the PATH (once per run).</summary>
public static class Ffmpeg
{
    static readonly Lazy<(string? Ffmpeg, string? Ffprobe)> tools = new(() => (Find("ffmpeg"), Find("ffprobe")));

    public static string? FfmpegPath => tools.Value.Ffmpeg;
    public static string? FfprobePath => tools.Value.Ffprobe;

    /// <summary>Both tools are installed.</summary>
    public static bool IsAvailable => FfmpegPath != null && FfprobePath != null;

    static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts a tool with arguments passed one by one (never through a shell).</summary>
    internal static Process Start(string exe, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException(exe + " did not start");
        // Nobody reads its messages; drain them so a chatty tool never blocks on a full pipe.
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}

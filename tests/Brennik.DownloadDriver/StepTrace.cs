using System.Diagnostics;
using System.Globalization;
using Brennik.Engine.Hosting;

namespace Brennik.DownloadDriver;

/// <summary>
/// The headless loop of a traced run (--trace): times every frame's work on the main thread (the host's
/// step less its paced sleep) from the moment the package is queued, and prints the longest steps at the
/// end, one line each:
///   trace step MS at MS-SINCE-QUEUED
/// so a run shows whether any one frame held the main thread (a rename over a large file, a check).
/// </summary>
static class StepTrace
{
    const int Kept = 3;

    public static int Run(HeadlessHost host, Runtime rt)
    {
        long sleptUntil = 0;
        var pace = host.Sleep;
        host.Sleep = wait =>
        {
            pace(wait);
            sleptUntil = Stopwatch.GetTimestamp();
        };
        var longest = new List<(double Ms, string At)>();
        while (!rt.QuitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long end = Stopwatch.GetTimestamp();
            if (!RunTrace.Started) continue;
            double ms = (end - Math.Max(start, sleptUntil)) * 1000.0 / Stopwatch.Frequency;
            if (longest.Count == Kept && ms <= longest[^1].Ms) continue;
            longest.Add((ms, RunTrace.Stamp()));
            longest.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            if (longest.Count > Kept) longest.RemoveAt(Kept);
        }
        foreach (var (ms, at) in longest)
            Console.WriteLine("trace step " + ms.ToString("0.00", CultureInfo.InvariantCulture) + " at " + at);
        rt.Shutdown();
        return rt.ExitCode;
    }
}

using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Brennik.Benchmarks;

/// <summary>
/// Rows for the table of bench/run-all.sh: appended to the file named by BENCH_RESULTS (tab-separated:
/// what, ours, baseline, baseline's figure, unit, ratio), nothing when it is unset.
/// </summary>
public static class BenchResults
{
    static string? File => Environment.GetEnvironmentVariable("BENCH_RESULTS") is { Length: > 0 } f ? f : null;

    public static void Add(string what, double ours, string baseline, double theirs, string unit)
    {
        if (File == null) return;
        var inv = CultureInfo.InvariantCulture;
        string ratio = theirs > 0 ? (ours / theirs).ToString("0.000", inv) : "n/a";
        System.IO.File.AppendAllText(File, string.Join('\t', what, ours.ToString("0.######", inv), baseline, theirs.ToString("0.######", inv), unit, ratio) + "\n");
    }

    /// <summary>Every BenchmarkDotNet result against the baseline of its group (class and category), means in nanoseconds.</summary>
    public static void Add(IEnumerable<Summary> summaries)
    {
        foreach (var summary in summaries)
        {
            var measured = summary.Reports.Where(r => r.ResultStatistics != null).ToList();
            foreach (var group in measured.GroupBy(GroupKey))
            {
                var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
                if (baseline == null) continue;
                foreach (var r in group.Where(r => r != baseline))
                    Add(Describe(r), r.ResultStatistics!.Mean, Describe(baseline), baseline.ResultStatistics!.Mean, "ns");
            }
        }
    }

    /// <summary>
    /// A benchmark's group: its class, its parameters and its categories. Not BenchmarkDotNet's logical group,
    /// which also splits by job: a benchmark with an iteration set-up runs one invocation per iteration, a job of
    /// its own, and would lose the baseline of its class.
    /// </summary>
    static string GroupKey(BenchmarkReport r)
    {
        var c = r.BenchmarkCase;
        string parameters = c.HasParameters ? c.Parameters.DisplayInfo : "";
        return c.Descriptor.Type.FullName + "|" + parameters + "|" + string.Join(",", c.Descriptor.Categories);
    }

    static string Describe(BenchmarkReport r)
    {
        var d = r.BenchmarkCase.Descriptor;
        string parameters = r.BenchmarkCase.HasParameters ? " (" + r.BenchmarkCase.Parameters.DisplayInfo + ")" : "";
        return d.Type.Name + ": " + d.WorkloadMethodDisplayInfo + parameters;
    }
}

using System.Diagnostics;
using System.Globalization;
using Brennik.Engine.Net;

namespace Brennik.DownloadDriver;

/// <summary>
/// The driver's timing trace (--trace): milliseconds since the package was queued for every log line, and
/// for every request one line on standard output with the moments it reached each stage:
///   trace FILE sent S headers H first F body-end B checksum C posted P seen M
/// (a stage not reached prints "-"), so a run shows where its time went between the first request and the
/// last file in place.
/// </summary>
static class RunTrace
{
    static long origin = Stopwatch.GetTimestamp();

    public static void Start() => WebRequest.Observer = Print;

    /// <summary>The moment the package is queued; the trace's times count from here.</summary>
    public static void MarkOrigin()
    {
        origin = Stopwatch.GetTimestamp();
        Started = true;
        Console.WriteLine("trace resident at the start " + (Environment.WorkingSet / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB");
    }

    /// <summary>Whether the package was queued (<see cref="MarkOrigin"/>).</summary>
    public static bool Started { get; private set; }

    public static string Stamp() => Ms(Stopwatch.GetTimestamp());

    static string Ms(long at) =>
        at == 0 ? "-" : ((at - origin) * 1000.0 / Stopwatch.Frequency).ToString("0.0", CultureInfo.InvariantCulture);

    static void Print(WebRequest request)
    {
        var t = request.Timeline;
        Console.WriteLine("trace " + Path.GetFileName(new Uri(request.Url).AbsolutePath) + " sent " + Ms(t.Sent) + " headers " + Ms(t.Headers)
            + " first " + Ms(t.FirstByte) + " body-end " + Ms(t.BodyEnd) + " checksum " + Ms(t.ChecksumDone)
            + " posted " + Ms(t.Posted) + " seen " + Ms(t.Completed));
    }
}

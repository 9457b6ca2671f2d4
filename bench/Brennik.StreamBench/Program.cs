using System.Diagnostics;
using System.Globalization;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Net;

// Streams one URL into a file through the engine's WebDownload, driven by a headless host at 60 frames
// per second, and prints the wall time and the memory seen while it ran:
//   Brennik.StreamBench [--md5] URL FILE [WARM-UP-URL]
// With --md5 the download computes the file's MD5 while it streams (printed as "md5 BASE64").
// A warm-up URL (a small file) is fetched first, untimed, so the figures are the streaming itself and
// not the first use of the HTTP stack (code compiled on first use, the connection opened).
// Output lines: "seconds S", "bytes N", "rss_start_mb", "rss_peak_mb", "heap_peak_mb", "allocated_mb", "frames".
bool md5 = args.Length > 0 && args[0] == "--md5";
if (md5) args = args[1..];
if (args.Length is not (2 or 3))
{
    Console.Error.WriteLine("usage: Brennik.StreamBench [--md5] URL FILE [WARM-UP-URL]");
    return 2;
}
Log.ToConsole = false;
var inv = CultureInfo.InvariantCulture;
var runtime = new Runtime(new RuntimeOptions { TargetFrameRate = 60 });
var host = new HeadlessHost(runtime);
if (args.Length == 3)
{
    var warm = new WebDownload(args[2], args[1] + ".warm") { ComputeMd5 = md5 };
    warm.Send();
    while (!warm.IsDone) host.Step();
    File.Delete(args[1] + ".warm");
}
var me = Process.GetCurrentProcess();
GC.Collect();
me.Refresh();
long rssStart = me.WorkingSet64, rssPeak = rssStart, heapPeak = GC.GetTotalMemory(false);
long allocatedStart = GC.GetTotalAllocatedBytes(precise: true);
long frames = 0;

var clock = Stopwatch.StartNew();
var download = new WebDownload(args[0], args[1]) { IdleTimeout = TimeSpan.FromSeconds(10), ComputeMd5 = md5 };
download.Send();
while (!download.IsDone)
{
    host.Step();
    frames++;
    if (frames % 6 == 0)
    {
        me.Refresh();
        rssPeak = Math.Max(rssPeak, me.WorkingSet64);
        heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false));
    }
}
double seconds = clock.Elapsed.TotalSeconds;
if (!download.Succeeded)
{
    Console.Error.WriteLine("download failed: " + download.Error);
    return 1;
}
const double Mb = 1024 * 1024;
Console.WriteLine("seconds " + seconds.ToString("F3", inv));
Console.WriteLine("bytes " + download.BytesSoFar);
Console.WriteLine("rss_start_mb " + (rssStart / Mb).ToString("F1", inv));
Console.WriteLine("rss_peak_mb " + (rssPeak / Mb).ToString("F1", inv));
Console.WriteLine("heap_peak_mb " + (heapPeak / Mb).ToString("F1", inv));
Console.WriteLine("allocated_mb " + ((GC.GetTotalAllocatedBytes(precise: true) - allocatedStart) / Mb).ToString("F1", inv));
Console.WriteLine("frames " + frames);
if (download.Md5 is { } digest) Console.WriteLine("md5 " + Convert.ToBase64String(digest));
return 0;

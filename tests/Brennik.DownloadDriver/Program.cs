using System.Diagnostics;
using System.Globalization;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.DownloadDriver;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

// Downloads one package headless through the app's own catalogue and download queue, as the game
// screen would, and reports on standard output in lines a test or script can follow:
//   state FILE STATE          each resource of the package after the saved list was read (before any download)
//   progress DOWNLOADED TOTAL a few times a second
//   ready SECONDS             every file of the package is in place; exit code 0
//   rss_peak_mb MB            right after "ready": the most memory the process held resident during the run
// Exit code 1 when the package did not complete in time, 2 for a bad command line.
//
//   run --server URL --data DIR --package ID [--fps N] [--timeout SECONDS] [--window SCREENSHOT.png [--locale de|en]] [--trace 1]
//                             --trace 1: every log line on standard error starts with the milliseconds since the
//                             package was queued, each request prints its stages ("trace …", see RunTrace) and
//                             the run ends with its longest main-thread steps ("trace step …", see StepTrace)
//   run ... --hold-placement 1  renames over large older copies never run; prints "placement held" once one waits
//   make-tree --out DIR --package ID (--mb N | --video-bytes N) [--video-seed N]
//                             --video-seed: the video's bytes from another seed (a new version of the video alone)
//   checksum FILE...          prints "checksum BASE64 SECONDS" per file: the app's MD5 of it, timed in-process
//                             (the first file pays for loading the hash library; name a file twice to time it warm)
//   md5-speed BYTES           prints "md5-speed SECONDS": the MD5 of BYTES from memory in 512 KiB blocks (the hash alone)
//   tutorial --server URL --data DIR --package ID [--locale de|en] [--timeout SECONDS]
//                             downloads as "run" does, then loads the game through the app's bundle loader
//                             and prints its content record (see TutorialPrint); with --shot FILE.png in a
//                             window, then shows the scene through the tutorial camera with the first step

var opts = new Dictionary<string, string>();
for (int i = 1; i + 1 < args.Length; i += 2) opts[args[i].TrimStart('-')] = args[i + 1];
string command = args.Length > 0 ? args[0] : "";

if (command == "make-tree" && opts.TryGetValue("out", out var outDir) && opts.TryGetValue("package", out var treeId))
{
    var files = opts.TryGetValue("mb", out var mb)
        ? PackageTree.Large(int.Parse(mb, CultureInfo.InvariantCulture))
        : PackageTree.Small(long.Parse(opts.GetValueOrDefault("video-bytes", "2000000"), CultureInfo.InvariantCulture));
    int? videoSeed = opts.TryGetValue("video-seed", out var vs) ? int.Parse(vs, CultureInfo.InvariantCulture) : null;
    foreach (var f in PackageTree.Write(outDir, treeId, files, videoSeed: videoSeed))
        Console.WriteLine("file " + treeId + "/" + f.Name + " " + f.Size + " " + f.Checksum);
    return 0;
}
if (command == "checksum" && args.Length >= 2)
{
    foreach (var file in args[1..])
    {
        var watch = Stopwatch.StartNew();
        string? sum = FileChecksum.Md5Base64(file);
        if (sum == null) { Console.Error.WriteLine("cannot read " + file); return 1; }
        Console.WriteLine("checksum " + sum + " " + watch.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
    }
    return 0;
}
if (command == "md5-speed" && args.Length == 2)
{
    // The hash alone, as the download's checksum thread runs it: 512 KiB blocks from memory, warmed first.
    long bytes = long.Parse(args[1], CultureInfo.InvariantCulture);
    var block = new byte[512 * 1024];
    new Random(3).NextBytes(block);
    using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
    md5.AppendData(block);
    md5.GetHashAndReset();
    var watch = Stopwatch.StartNew();
    for (long left = bytes; left > 0; left -= block.Length) md5.AppendData(block, 0, (int)Math.Min(block.Length, left));
    md5.GetHashAndReset();
    Console.WriteLine("md5-speed " + watch.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
    return 0;
}
bool tutorial = command == "tutorial";
if (!(command == "run" || tutorial) || !opts.TryGetValue("server", out var server) || !opts.TryGetValue("data", out var data) || !opts.TryGetValue("package", out var packageId))
{
    Console.Error.WriteLine("usage: Brennik.DownloadDriver run --server URL --data DIR --package ID [--fps N] [--timeout SECONDS]");
    Console.Error.WriteLine("       Brennik.DownloadDriver make-tree --out DIR --package ID (--mb N | --video-bytes N)");
    Console.Error.WriteLine("       Brennik.DownloadDriver checksum FILE...");
    Console.Error.WriteLine("       Brennik.DownloadDriver tutorial --server URL --data DIR --package ID [--locale de|en] [--timeout SECONDS]");
    return 2;
}
int fps = int.Parse(opts.GetValueOrDefault("fps", "30"), CultureInfo.InvariantCulture);
double timeout = double.Parse(opts.GetValueOrDefault("timeout", "600"), CultureInfo.InvariantCulture);

// The app's own lines go to standard error and log.txt; standard output carries only the report lines.
Log.ToConsole = false;
bool trace = opts.ContainsKey("trace");
Log.Written += e => Console.Error.WriteLine((trace ? RunTrace.Stamp() + " " : "") + e.Level + " " + e.Message);
if (trace) RunTrace.Start();
Log.OpenFile(data);
var rt = new Runtime(new RuntimeOptions { DataFolder = data, TargetFrameRate = fps });
rt.Online.ContentServer = server;
if (!Paths.SetServer(server, out var serverError))
{
    Console.Error.WriteLine("bad --server: " + serverError);
    return 2;
}
string locale = opts.GetValueOrDefault("locale", "de");
PackageList.localeSource = () => locale;
opts.TryGetValue("window", out var screenshot);
// --hold-placement 1: renames on the file lane's worker never run, so a test can kill the run while an
// update's checked file waits to replace its older copy ("placement held" on standard output).
bool holdPlacement = opts.ContainsKey("hold-placement");
if (holdPlacement) FileLane.Hold();
var run = new PackageRun(packageId, timeout, screenshot) { Trace = trace, HoldPlacement = holdPlacement };
var global = new SceneObject("_global") { Components = { new PackageList(), new Downloader(), run } };
rt.Add(global);
if (tutorial)
{
    // The game's scene replaces the current one; the driver's own object must survive that.
    global.SurvivesSceneChange = true;
    global.AddComponent(new Brennik.App.Content.TutorialLoader());
    global.AddComponent(new Brennik.App.Tutorials.TutorialLocaManager());
    if (opts.TryGetValue("shot", out var shotPath))
    {
        var shot = new SceneShot { Path = shotPath };
        global.AddComponent(shot);
        var sceneWindow = new WindowHost(rt);
        shot.Host = sceneWindow;
        run.OnReady = () => TutorialPrint.Load(packageId, run, shot);
        sceneWindow.Open();
        return sceneWindow.Run();
    }
    run.OnReady = () => TutorialPrint.Load(packageId, run);
}
if (screenshot != null)
{
    // The progress panel as the game screen shows it, in a real window, photographed mid-download.
    rt.Add(new SceneObject("global") { Components = { new LocaManager() } });
    LocaManager.SetLocale(opts.GetValueOrDefault("locale", "de"));
    var panel = DownloadPackage.Build();
    run.Panel = panel.GetComponent<DownloadPackage>();
    rt.Add(new SceneObject("_ui_system") { Rect = RectLayout.Stretch, Components = { new Canvas(), new EventSystem() }, Children = { panel } });
    var window = new WindowHost(rt);
    run.Host = window;
    window.Open();
    return window.Run();
}
var headless = new HeadlessHost(rt);
return trace ? StepTrace.Run(headless, rt) : headless.Run();

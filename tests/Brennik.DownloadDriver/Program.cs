using System.Diagnostics;
using System.Globalization;
using Brennik.App.Content;
using Brennik.DownloadDriver;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

// Downloads one package headless through the app's own catalogue and download queue, as the game
// screen would, and reports on standard output in lines a test or script can follow:
//   state FILE STATE          each resource of the package after the saved list was read (before any download)
//   progress DOWNLOADED TOTAL a few times a second
//   ready SECONDS             every file of the package is in place; exit code 0
// Exit code 1 when the package did not complete in time, 2 for a bad command line.
//
//   run --server URL --data DIR --package ID [--fps N] [--timeout SECONDS]
//   make-tree --out DIR --package ID (--mb N | --video-bytes N)
//   checksum FILE             prints "checksum BASE64 SECONDS": the app's MD5 of the file, timed in-process

var opts = new Dictionary<string, string>();
for (int i = 1; i + 1 < args.Length; i += 2) opts[args[i].TrimStart('-')] = args[i + 1];
string command = args.Length > 0 ? args[0] : "";

if (command == "make-tree" && opts.TryGetValue("out", out var outDir) && opts.TryGetValue("package", out var treeId))
{
    var files = opts.TryGetValue("mb", out var mb)
        ? PackageTree.Large(int.Parse(mb, CultureInfo.InvariantCulture))
        : PackageTree.Small(long.Parse(opts.GetValueOrDefault("video-bytes", "2000000"), CultureInfo.InvariantCulture));
    foreach (var f in PackageTree.Write(outDir, treeId, files))
        Console.WriteLine("file " + treeId + "/" + f.Name + " " + f.Size + " " + f.Checksum);
    return 0;
}
if (command == "checksum" && args.Length == 2)
{
    var watch = Stopwatch.StartNew();
    string? sum = FileChecksum.Md5Base64(args[1]);
    if (sum == null) { Console.Error.WriteLine("cannot read " + args[1]); return 1; }
    Console.WriteLine("checksum " + sum + " " + watch.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
    return 0;
}
if (command != "run" || !opts.TryGetValue("server", out var server) || !opts.TryGetValue("data", out var data) || !opts.TryGetValue("package", out var packageId))
{
    Console.Error.WriteLine("usage: Brennik.DownloadDriver run --server URL --data DIR --package ID [--fps N] [--timeout SECONDS]");
    Console.Error.WriteLine("       Brennik.DownloadDriver make-tree --out DIR --package ID (--mb N | --video-bytes N)");
    Console.Error.WriteLine("       Brennik.DownloadDriver checksum FILE");
    return 2;
}
int fps = int.Parse(opts.GetValueOrDefault("fps", "30"), CultureInfo.InvariantCulture);
double timeout = double.Parse(opts.GetValueOrDefault("timeout", "600"), CultureInfo.InvariantCulture);

// The app's own lines go to standard error and log.txt; standard output carries only the report lines.
Log.ToConsole = false;
Log.Written += e => Console.Error.WriteLine(e.Level + " " + e.Message);
Log.OpenFile(data);
var rt = new Runtime(new RuntimeOptions { DataFolder = data, TargetFrameRate = fps });
var host = new HeadlessHost(rt);
rt.Online.ContentServer = server;
if (!Paths.SetServer(server, out var serverError))
{
    Console.Error.WriteLine("bad --server: " + serverError);
    return 2;
}
PackageList.localeSource = () => "de";
rt.Add(new SceneObject("_global") { Components = { new PackageList(), new Downloader() } });
host.Step();

PackageList.Init(false);
var saved = PackageList.GetPackage(packageId);
if (saved != null)
    foreach (var part in saved.parts)
        foreach (var r in part.resources)
            Console.WriteLine("state " + r.filename + " " + r.state);
Console.Out.Flush();

bool listDone = false, listOk = false;
PackageList.UpdateList((fromServer, success) =>
{
    if (!fromServer) return;
    listDone = true;
    listOk = success;
});
if (!host.StepUntil(() => listDone && !PackageList.IsUpdating, 60) || !listOk)
{
    Console.Error.WriteLine("the package list did not arrive");
    return 1;
}
var package = PackageList.GetPackage(packageId);
if (package == null)
{
    Console.Error.WriteLine("the server does not list " + packageId);
    return 1;
}

var clock = Stopwatch.StartNew();
package.Download(-1, null);
// The standard files count too: the package is ready when every file is.
bool Complete()
{
    foreach (var part in package.parts)
        foreach (var r in part.resources)
            if (r.state != ResourceState.ready) return false;
    return Downloader.NumFilesInList() == 0;
}
long lastReport = -1;
bool done = host.StepUntil(() =>
{
    if (rt.Clock.FrameCount - lastReport >= fps / 4)
    {
        lastReport = rt.Clock.FrameCount;
        package.GetSizes(out ulong downloaded, out _, out ulong total, true);
        Console.WriteLine("progress " + downloaded + " " + total);
        Console.Out.Flush();
    }
    return Complete();
}, timeout);
rt.Shutdown();
if (!done)
{
    Console.Error.WriteLine("the package did not complete in " + timeout + " s");
    return 1;
}
Console.WriteLine("ready " + clock.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
return 0;

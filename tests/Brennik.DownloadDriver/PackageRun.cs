using System.Diagnostics;
using System.Globalization;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.DownloadDriver;

/// <summary>
/// Drives one package download frame by frame: reports the saved states, fetches the catalogue, queues
/// every file of the package (and shows the progress panel when there is one), reports progress, and
/// ends the run with exit code 0 once every file is ready, 1 on failure or timeout.
/// </summary>
public sealed class PackageRun : Component
{
    readonly string packageId;
    readonly double timeout;
    readonly string? screenshot;
    readonly Stopwatch clock = new();
    PackageData? package;
    bool listDone, listOk, shot;
    long lastReport = -1;

    public PackageRun() : this("", 0, null) { }

    public PackageRun(string packageId, double timeout, string? screenshot)
    {
        this.packageId = packageId;
        this.timeout = timeout;
        this.screenshot = screenshot;
    }

    public DownloadPackage? Panel { get; set; }

    /// <summary>Prints the run's timing trace (see <see cref="RunTrace"/>).</summary>
    public bool Trace { get; set; }

    /// <summary>Runs once every file is ready, instead of ending the run there.</summary>
    public Action? OnReady { get; set; }

    bool ready, heldShown;
    public IHost? Host { get; set; }

    /// <summary>The file lane is held (--hold-placement): says so once a placement waits on it.</summary>
    public bool HoldPlacement { get; set; }

    protected override void Start()
    {
        PackageList.Init(false);
        var saved = PackageList.GetPackage(packageId);
        if (saved != null)
            foreach (var part in saved.parts)
                foreach (var r in part.resources)
                    Console.WriteLine("state " + r.filename + " " + r.state);
        Console.Out.Flush();
        PackageList.UpdateList((fromServer, success) =>
        {
            if (!fromServer) return;
            listDone = true;
            listOk = success;
        });
    }

    protected override void Update()
    {
        var rt = Runtime!;
        if (ready) return;
        if (rt.Clock.Time > timeout) { Fail("the package did not complete in " + timeout + " s"); return; }
        if (package == null)
        {
            if (!listDone || PackageList.IsUpdating) return;
            if (!listOk) { Fail("the package list did not arrive"); return; }
            package = PackageList.GetPackage(packageId);
            if (package == null) { Fail("the server does not list " + packageId); return; }
            // A package without files would count as complete at once; a catalogue that lost them must not pass.
            if (!package.parts.Any(part => part.resources.Count > 0)) { Fail("the package " + packageId + " has no files"); return; }
            clock.Start();
            if (Trace) RunTrace.MarkOrigin();
            package.Download(-1, null);
            Panel?.Download(package);
            return;
        }
        if (HoldPlacement && !heldShown && FileLane.PlacementsOnTheWay > 0)
        {
            heldShown = true;
            Console.WriteLine("placement held");
            Console.Out.Flush();
        }
        package.GetSizes(out ulong downloaded, out _, out ulong total, true);
        if (rt.Clock.FrameCount - lastReport >= Math.Max(1, rt.Clock.TargetFrameRate / 4))
        {
            lastReport = rt.Clock.FrameCount;
            Console.WriteLine("progress " + downloaded + " " + total);
            Console.Out.Flush();
        }
        if (screenshot != null && !shot && total > 0 && downloaded > total * 0.35 && downloaded < total * 0.8)
        {
            shot = true;
            Host?.SaveScreenshot(screenshot);
        }
        if (!Complete()) return;
        Console.WriteLine("ready " + clock.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
        if (PeakResidentMb() is { } peak) Console.WriteLine("rss_peak_mb " + peak.ToString("0.0", CultureInfo.InvariantCulture));
        Console.Out.Flush();
        ready = true;
        if (OnReady != null) OnReady();
        else rt.RequestQuit(0);
    }

    bool Complete()
    {
        foreach (var part in package!.parts)
            foreach (var r in part.resources)
                if (r.state != ResourceState.ready) return false;
        return Downloader.NumFilesInList() == 0;
    }

    /// <summary>The most memory the process has held resident so far (Linux; null elsewhere).</summary>
    static double? PeakResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }

    void Fail(string why)
    {
        Console.Error.WriteLine(why);
        Runtime!.RequestQuit(1);
    }
}

using BenchmarkDotNet.Attributes;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Benchmarks;

/// <summary>
/// The catalogue lookups the game list makes on the main thread, at 10,000 packages (the lists of
/// <see cref="CatalogueBenchmarks"/>, every file in place): a package by id for every game (the category
/// rebuild asks once per game), against the walk over the list it was; the "my games" check (each
/// package's file states and its lookup); the look at every package after an update for files to fetch.
/// </summary>
[MemoryDiagnoser]
public class CatalogueLookupBenchmarks
{
    [Params(10_000)]
    public int Packages { get; set; }

    string folder = "";
    string[] ids = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "brennik-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _ = new Runtime(new RuntimeOptions { DataFolder = folder });
        Paths.Reset();
        Paths.SetServer("https://content.example.org", out _);
        PackageList.ResetState();
        PackageList.localeSource = static () => "de";
        PackageList.Init(false);
        var (loca, bundles) = CatalogueBenchmarks.MakeLists(Packages);
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
        foreach (var p in PackageList.packages)
            foreach (var part in p.parts)
                foreach (var r in part.resources) r.state = ResourceState.ready;
        ids = PackageList.packages.Select(p => p.id).ToArray();
        // A record for every file of the catalogue, as after every game was fetched.
        var records = new System.Text.StringBuilder();
        foreach (var p in PackageList.packages)
            foreach (var part in p.parts)
                foreach (var r in part.resources)
                    records.Append(p.id).Append('|').Append(r.filename).Append('|').Append(r.size).Append("|638000000000000000|").Append(r.checksum2).Append('\n');
        File.WriteAllText(Path.Combine(folder, FileRecords.FileName), records.ToString());
        FileRecords.ResetStatics();
        recordCount = FileRecords.Current.Count;
    }

    int recordCount;

    [GlobalCleanup]
    public void Cleanup()
    {
        PackageList.ResetState();
        Directory.Delete(folder, true);
    }

    /// <summary>Every game looked up as the lookup did before its index: a walk over the list.</summary>
    [Benchmark(Baseline = true)]
    public int EveryIdByWalk()
    {
        int found = 0;
        foreach (var id in ids)
            foreach (var p in PackageList.packages)
                if (string.Equals(p.id, id, StringComparison.Ordinal))
                {
                    found++;
                    break;
                }
        return found;
    }

    [Benchmark]
    public int EveryIdByIndex()
    {
        int found = 0;
        foreach (var id in ids)
            if (PackageList.GetPackage(id) != null) found++;
        return found;
    }

    /// <summary>The "my games" check's look at the catalogue: each package's file states and its lookup.</summary>
    [Benchmark]
    public int MyGamesCheck()
    {
        int complete = 0;
        foreach (var p in PackageList.packages)
        {
            p.GetFileStates(out _, out bool missing, out _, out bool ready, true);
            if (ready && !missing && PackageList.GetPackage(p.id) != null) complete++;
        }
        return complete;
    }

    /// <summary>The file records' first use in a run: the record file read (one line per file).</summary>
    [Benchmark]
    public int FileRecordsFirstUse()
    {
        FileRecords.ResetStatics();
        return FileRecords.Current.Count - recordCount;
    }

    /// <summary>The same first use as the saved list's read at start makes it: begun here, read on its worker.</summary>
    [Benchmark]
    public object FileRecordsFirstUseOnWorker()
    {
        FileRecords.ResetStatics();
        return FileRecords.ViewForWorker();
    }

    [IterationCleanup(Target = nameof(FileRecordsFirstUseOnWorker))]
    public void AfterFirstUse() => _ = FileRecords.Current.Count;

    /// <summary>
    /// The worker's side of that first use: the record file read there and the view the saved list's
    /// merge reads, up to its first answer (a file with its record).
    /// </summary>
    [Benchmark]
    public bool FileRecordsViewAtStart()
    {
        FileRecords.ResetStatics();
        return FileRecords.ViewForWorker().TryRecorded("", "", 0, 0, out _);
    }

    [IterationCleanup(Target = nameof(FileRecordsViewAtStart))]
    public void AfterViewAtStart() => _ = FileRecords.Current.Count;

    /// <summary>The records' view a merge on a worker takes (a copy of them), made on the main thread as it begins.</summary>
    [Benchmark]
    public object FileRecordsSnapshot() => FileRecords.Current.Snapshot();

    /// <summary>After an update, every package asked for files to fetch (none here: all are in place).</summary>
    [Benchmark]
    public int UpdateQueueCheck()
    {
        int queued = 0;
        foreach (var p in PackageList.packages)
            if (p.Download(0, false, null)) queued++;
        return queued;
    }
}

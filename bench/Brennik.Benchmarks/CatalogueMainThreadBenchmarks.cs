using System.Text;
using BenchmarkDotNet.Attributes;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Benchmarks;

/// <summary>
/// What a catalogue of 10,000 packages (the lists of <see cref="CatalogueBenchmarks"/>), and of 50,000
/// (a catalogue-text list of 59 MB, near the size cap), costs the main thread, where a frame is about 16 ms: the steps of a server update around its merge on a worker, and
/// of the saved copy read at start. The worker's part runs in each iteration's set-up; the iteration
/// is the main thread's part alone. The baseline is the bare split of both lists, as in
/// <see cref="CatalogueBenchmarks"/>. A running <see cref="PackageList"/> takes the results, as in the app.
/// </summary>
[MemoryDiagnoser]
public class CatalogueMainThreadBenchmarks
{
    [Params(10_000, 50_000)]
    public int Packages { get; set; }

    string loca = "";
    string bundles = "";
    byte[] locaBytes = [];
    byte[] bundlesBytes = [];
    byte[] changedLocaBytes = [];
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "brennik-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder });
        Paths.Reset();
        Paths.SetServer("https://content.example.org", out _);
        PackageList.ResetState();
        PackageList.localeSource = static () => "de";
        runtime.Add(new SceneObject("_global") { Components = { new PackageList() } });
        new HeadlessHost(runtime).Step();
        (loca, bundles) = CatalogueBenchmarks.MakeLists(Packages);
        locaBytes = Encoding.Unicode.GetBytes(loca);
        bundlesBytes = Encoding.Unicode.GetBytes(bundles);
        // Every game's title and rules file changed: the most an update can ask of the main thread.
        changedLocaBytes = Encoding.Unicode.GetBytes(loca.Replace("|Spiel Nummer ", "|Spiel Nr. ").Replace("|rules_de.pdf|123456|", "|rules_de.pdf|123457|"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PackageList.ResetState();
        Directory.Delete(folder, true);
    }

    [Benchmark(Baseline = true)]
    public int SplitOnly() => CatalogueBenchmarks.Split(loca, bundles);

    /// <summary>The catalogue both lists give, merged in and saved (a first start).</summary>
    void FullCatalogue()
    {
        if (PackageList.numPackages == Packages) return;
        PackageList.ResetState();
        PackageList.localeSource = static () => "de";
        PackageList.Init(false);
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
    }

    /// <summary>An update begins: what the main thread does before the worker merges (no copy of the catalogue).</summary>
    [Benchmark]
    public int UpdateBeginOnMainThread()
    {
        first = PackageList.BeginServerMerge(locaBytes, ListType.loca);
        return first.StagedPath.Length;
    }

    [IterationSetup(Target = nameof(UpdateBeginOnMainThread))]
    public void BeforeBegin() => FullCatalogue();

    [IterationCleanup(Target = nameof(UpdateBeginOnMainThread))]
    public void AfterBegin() => first!.Work.Wait();

    WorkerMerge? first, last;
    bool changedLast;

    void MergeBoth(byte[] catalogueList)
    {
        if (changedLast) PackageList.ResetState();
        FullCatalogue();
        first = PackageList.BeginServerMerge(catalogueList, ListType.loca);
        first.Work.Wait();
        last = PackageList.BeginServerMerge(bundlesBytes, ListType.bundles, first);
        last.Work.Wait();
        changedLast = catalogueList == changedLocaBytes;
    }

    [IterationSetup(Target = nameof(UpdateTakeOnMainThread))]
    public void MergeSameLists() => MergeBoth(locaBytes);

    /// <summary>
    /// The same two lists again, as most updates bring: both results taken and applied in one step, the
    /// saved copy the worker wrote renamed into place.
    /// </summary>
    [Benchmark]
    public int UpdateTakeOnMainThread()
    {
        PackageList.TakeServerMerges(first, last!);
        return PackageList.numPackages;
    }

    [IterationSetup(Target = nameof(UpdateTakeChangedOnMainThread))]
    public void MergeChangedLists() => MergeBoth(changedLocaBytes);

    /// <summary>Lists that change every game (title and a file): each one's data written here, the most an update asks.</summary>
    [Benchmark]
    public int UpdateTakeChangedOnMainThread()
    {
        PackageList.TakeServerMerges(first, last!);
        return PackageList.numPackages;
    }

    [IterationSetup(Targets = [nameof(QueueSaveInPlace), nameof(QueueSaveBeginOnMainThread)])]
    public void BeforeQueueSave() => FullCatalogue();

    /// <summary>The saved copy written when the download queue empties, as it was: in full, here.</summary>
    [Benchmark]
    public void QueueSaveInPlace() => PackageList.Save();

    /// <summary>The same save now: begun here, written on a worker...</summary>
    [Benchmark]
    public bool QueueSaveBeginOnMainThread()
    {
        PackageList.SaveSoon();
        return PackageList.IsSaving;
    }

    [IterationCleanup(Target = nameof(QueueSaveBeginOnMainThread))]
    public void AfterQueueSave() => PackageList.SettleSave();

    [IterationSetup(Target = nameof(QueueSaveTakeOnMainThread))]
    public void QueueSaveWritten()
    {
        FullCatalogue();
        PackageList.SaveSoon();
        PackageList.SaveWork?.Wait();
    }

    /// <summary>...and renamed into place by a later frame.</summary>
    [Benchmark]
    public bool QueueSaveTakeOnMainThread()
    {
        PackageList.SettleSave();
        return PackageList.IsSaving;
    }

    [IterationSetup(Target = nameof(StartReadBeginOnMainThread))]
    public void BeforeRead() => FullCatalogue();

    /// <summary>The saved copy read at start: begun (a worker reads and merges it)...</summary>
    [Benchmark]
    public bool StartReadBeginOnMainThread()
    {
        PackageList.BeginInit(true);
        return PackageList.IsLoading;
    }

    [IterationCleanup(Target = nameof(StartReadBeginOnMainThread))]
    public void AfterRead() => PackageList.FinishLoad();

    [IterationSetup(Target = nameof(StartReadTakeOnMainThread))]
    public void ReadSavedCopy()
    {
        FullCatalogue();
        PackageList.BeginInit(true);
        PackageList.LoadWork?.Wait();
    }

    /// <summary>...and its result taken into the empty catalogue.</summary>
    [Benchmark]
    public int StartReadTakeOnMainThread()
    {
        PackageList.FinishLoad();
        return PackageList.numPackages;
    }
}

/*
 * Measures where the time and memory go when package lists are merged into a catalogue, saved and
 * read back. Run picks the mode from the arguments: some modes go to a method of their own, the
 * rest share one loop of rounds whose steps are timed by a local function and printed as a table
 * at the end. The steps work on the static state of PackageList and on files in the save folder,
 * so their order matters: a later step often takes what an earlier one left there or in a captured
 * local. Two event listeners add what the runtime itself reports, one its collections and one its
 * allocation samples. Methods that set up a benchmark object clean it up in a finally block, also
 * when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using Brennik.App.Content;

namespace Brennik.Benchmarks;

/// <summary>
/// "catalogue-profile [steps|pure|merge|first|read|readsteps|readnative|save|hold|holdread|ranges|take|collect|census|allocs] [rounds]": the catalogue benchmarks' work in a plain loop, for a profiler to attach
/// to (dotnet-trace, dotnet-gcdump), with each step timed and the collections it caused counted. The
/// steps are the ones <see cref="CatalogueBenchmarks.MergeIntoEmpty"/> and
/// <see cref="CatalogueBenchmarks.ReadSavedCopy"/> run through, so the sum shows where the time goes.
/// </summary>
public static class CatalogueProfile
{
    /// <summary>
    /// Returns 0 as the exit code in each mode. Besides the modes in the summary above it knows
    /// bundlesonly, workers and threshold, and a mode it does not know runs as "steps".
    /// </summary>
    public static int Run(string[] args)
    {
        // args[0] is the command's own name, so the mode is args[1] and the rounds args[2].
        string mode = args.Length > 1 ? args[1] : "steps";
        // NumberStyles.None takes digits only: "50" gives 50 rounds, while "-5", "+5" or "abc"
        // falls back to 20.
        int rounds = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 20;
        // These five modes make their own lists or benchmark object, so they return before the
        // set-up below. The CATALOGUE_PROFILE_GC and CATALOGUE_PROFILE_SAVE settings are read
        // after them and do not reach them.
        if (mode == "ranges") return Ranges(rounds);
        if (mode == "take") return Take(rounds);
        if (mode == "collect") return Collect(rounds);
        if (mode == "census") return Census();
        if (mode == "allocs") return Allocations(rounds);
        // A using variable may be null, so nothing is disposed when the events are off. When they
        // are on, the listener lives until Run returns and so also prints the collections of the
        // set-up.
        using var gcEvents = Environment.GetEnvironmentVariable("CATALOGUE_PROFILE_GC") == "1" ? new GcEvents() : null;
        // The saved copy's workers and range size, to find where they pay (the app's own when unset).
        if (int.TryParse(Environment.GetEnvironmentVariable("CATALOGUE_PROFILE_SAVE_WORKERS"), NumberStyles.None, CultureInfo.InvariantCulture, out int saveWorkers)) SavedCopyText.Workers = saveWorkers;
        // Both settings are statics of SavedCopyText, set before the benchmark's set-up so that
        // each save from here on uses them.
        if (int.TryParse(Environment.GetEnvironmentVariable("CATALOGUE_PROFILE_SAVE_RANGE"), NumberStyles.None, CultureInfo.InvariantCulture, out int saveRange)) SavedCopyText.PackagesPerRange = saveRange;
        var bench = new CatalogueBenchmarks();
        bench.Setup();
        // Made once and untimed. The modes that call ListMerge directly share these two lists, so
        // their rounds all merge the same text.
        var (loca, bundles) = CatalogueBenchmarks.MakeLists(10_000);
        try
        {
            // Keyed by the plain step name, with one entry added for each call of Time. A step
            // timed in 20 rounds ends with 20 entries, from which the table takes its median and
            // minimum.
            var steps = new Dictionary<string, List<(double Ms, double PauseMs, double AllocatedMb)>>();
            // Runs the work once on the calling thread and records it under its name. Work hands
            // its result on by assigning a captured local, which the next step then reads.
            void Time(string name, Action work)
            {
                // CollectionCount of a generation also counts the collections of higher ones, so a
                // single full collection shows as 1/1/1 and a single generation 1 collection as
                // 1/1/0.
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                var pause = GC.GetTotalPauseDuration();
                // Counts this thread only, while the collection counts and the pauses are those of
                // the whole process. Steps that run on workers therefore show less allocated than
                // they really cost.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                work();
                // Read straight after the work, and the stopwatch starts last above, so reading
                // the counters and building the label stay out of the milliseconds.
                double ms = sw.Elapsed.TotalMilliseconds;
                double pauseMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
                double mb = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1e6;
                // The label holds counts that differ from round to round, so it is kept apart from
                // the name. Used as the key in steps, it would split one step into several rows.
                string key = name + " [gc " + (GC.CollectionCount(0) - g0) + "/" + (GC.CollectionCount(1) - g1) + "/" + (GC.CollectionCount(2) - g2) + "]";
                if (!steps.TryGetValue(name, out var list)) steps[name] = list = new();
                list.Add((ms, pauseMs, mb));
                // Overwritten by each call, so the table shows the counts of the last call alone.
                lastGc[name] = key;
            }
            // Each mode's block ends in continue, or in break when one pass is enough. A round
            // that enters none of them reaches the full list of steps at the bottom.
            for (int round = 0; round < rounds; round++)
            {
                // One benchmark alone, as BenchmarkDotNet runs it: nothing else lives beside its catalogue.
                if (mode == "first")
                {
                    // As BenchmarkDotNet runs MergeIntoEmpty: the copy of before deleted and a full collection first,
                    // so no collection falls into the round.
                    bench.DeleteSavedCopies();
                    // Stands outside Time, so neither its milliseconds nor its count gets into the
                    // row.
                    GC.Collect(2, GCCollectionMode.Forced, true, true);
                    Time("merge into empty (collected before)", () => bench.MergeIntoEmpty());
                    continue;
                }
                // Unlike "first", no collection is forced before, so garbage of earlier rounds may
                // be collected inside the timed merge. Deleting the copy is not timed.
                if (mode == "merge") { bench.DeleteSavedCopies(); Time("merge into empty (whole)", () => bench.MergeIntoEmpty()); continue; }
                if (mode == "read") { Time("read saved copy (whole)", () => bench.ReadSavedCopy()); continue; }
                if (mode == "readsteps")
                {
                    // The read's steps one after the other on this thread, as the load's worker and its taker run them.
                    if (round == 0) bench.MergeFresh();
                    // The whole read is the figure to hold the sum of the indented steps below
                    // against.
                    Time("read saved copy (whole)", () => bench.ReadSavedCopy());
                    // The whole read has just filled PackageList. The reset comes before live is
                    // made, so the steps begin from the reset state and not from a full catalogue.
                    PackageList.ResetState();
                    // The fixed locale matches the "de" in the file name below, so the rounds do
                    // not depend on the machine's language.
                    PackageList.localeSource = static () => "de";
                    string path = Paths.GetSavePath("brennik_de_android" + PackageList.fileExtension);
                    var live = new CatalogueRecords(PackageList.sections, PackageList.packages);
                    FileRecords.WorkerView? view = null;
                    Time("  files view for the worker", () => view = FileRecords.ViewForWorker());
                    ListText? listText = null;
                    Time("  file read (outside the heap)", () => listText = ListText.Read(path));
                    ListMergeResult? result = null;
                    // The text is used only through its span, so it must stay undisposed until the
                    // merge is done.
                    Time("  merge (lines, sections)", () => result = ListMerge.Merge(listText!.Span, ListType.saved, live, new FolderListing(view!)));
                    // Released before the plan and the apply, which work from the merge's result
                    // alone.
                    listText!.Dispose();
                    ApplyPlan? plan = null;
                    // Made against the same live records the merge ran over and the present
                    // PackageList.Changes, then given to Apply, so that the row after it shows the
                    // apply without the planning.
                    Time("  plan", () => plan = ApplyPlan.Make(live, result!, PackageList.Changes));
                    Time("  take: apply", () => PackageList.Apply(result!, ListType.saved, plan: plan));
                    continue;
                }
                if (mode == "readnative")
                {
                    // The file made in the first round is read again by the later ones.
                    if (round == 0) bench.MergeFresh();
                    // The reset, the file read, the merge and the apply are all inside this one
                    // time, so it stands as a whole and not as a step.
                    Time("read saved copy (native text)", () =>
                    {
                        PackageList.ResetState();
                        PackageList.localeSource = static () => "de";
                        string path = Paths.GetSavePath("brennik_de_android" + PackageList.fileExtension);
                        unsafe
                        {
                            using var file = File.OpenHandle(path);
                            long size = RandomAccess.GetLength(file);
                            // The size is in bytes although the pointer is to chars. This memory
                            // lies outside the collected heap, so it causes no collection and is
                            // missing from the allocated MB.
                            char* chars = (char*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size);
                            try
                            {
                                var bytes = new Span<byte>(chars, (int)size);
                                RandomAccess.Read(file, bytes, 0);
                                // Two bytes make one char and the first char is skipped, as
                                // AsSpan(2) does in "workers". A file of 10 bytes holds 5 chars,
                                // so the text starts at the second and is 4 long.
                                var text = new ReadOnlySpan<char>(chars + 1, (int)(size / 2) - 1);
                                var result = ListMerge.Merge(text, ListType.saved, new CatalogueRecords(PackageList.sections, PackageList.packages), new FolderListing(FileRecords.Current));
                                // No plan is handed over here, unlike in "readsteps".
                                PackageList.Apply(result, ListType.saved);
                            }
                            finally { System.Runtime.InteropServices.NativeMemory.Free(chars); }
                        }
                    });
                    continue;
                }
                if (mode == "holdread")
                {
                    // The catalogue of one read of the saved copy held for a heap dump, as the next start has it.
                    bench.MergeFresh();
                    bench.ReadSavedCopy();
                    // Drops the garbage of the merge and the read, so that a dump shows mostly
                    // what the catalogue keeps.
                    GC.Collect();
                    Console.WriteLine("holding the catalogue read back, " + PackageList.numPackages + " packages, process " + Environment.ProcessId);
                    // In the two hold modes the rounds are seconds: the default of 20 leaves 20
                    // seconds to take the dump.
                    Thread.Sleep(TimeSpan.FromSeconds(rounds));
                    // Nothing was timed, so the table below prints its heading and no rows.
                    // Cleanup runs only after the wait.
                    break;
                }
                if (mode == "hold")
                {
                    // The catalogue of one merge held for a heap dump (dotnet-gcdump collect -p PID).
                    bench.MergeFresh();
                    // Here the catalogue comes straight from the merge and not from its saved
                    // copy, so a dump of each mode can be set beside the other.
                    GC.Collect();
                    Console.WriteLine("holding the catalogue of " + PackageList.numPackages + " packages, process " + Environment.ProcessId);
                    Thread.Sleep(TimeSpan.FromSeconds(rounds));
                    break;
                }
                if (mode == "save")
                {
                    // The saved copy alone, over and over (for perf): its text, its bytes, its file.
                    if (round == 0) bench.MergeFresh();
                    // The packages come from the merge of the first round. The steps below only
                    // write them out, so each round saves the same catalogue.
                    var live = new CatalogueRecords(PackageList.sections, PackageList.packages);
                    string copy = Paths.GetSavePath("profile-copy.sav3");
                    // Stream.Null throws the text away, which leaves the cost of making it without
                    // a disk. The 1 before the range size is the number of workers.
                    Time("  text, one thread", () => SavedCopyText.Write(live, "de", Stream.Null, 1 << 18, 1, SavedCopyText.PackagesPerRange));
                    // The same call but for the number of workers, so the difference between the
                    // two rows is what the workers gain or cost.
                    Time("  text, in ranges", () => SavedCopyText.Write(live, "de", Stream.Null, 1 << 18, SavedCopyText.Workers, SavedCopyText.PackagesPerRange));
                    Time("  bytes, one thread", () => SavedCopyText.Bytes(live, "de", 1, SavedCopyText.PackagesPerRange));
                    Time("  bytes, in ranges", () => ListMerge.WriteSavedCopy(live, "de"));
                    Time("  file, one thread", () => Brennik.Engine.Storage.SafeFile.TryWrite(copy, stream => SavedCopyText.Write(live, "de", stream, 1 << 18, 1, SavedCopyText.PackagesPerRange), out _));
                    // Deleted between the writes so that each of them makes its file anew and none
                    // replaces an older one.
                    Paths.TryDelete(copy);
                    Time("  file, in ranges", () => Brennik.Engine.Storage.SafeFile.TryWrite(copy, stream => ListMerge.WriteSavedCopy(live, "de", stream), out _));
                    Paths.TryDelete(copy);
                    continue;
                }
                if (mode == "bundlesonly")
                {
                    // The bundle list merged over the merged catalogue-text list again and again (no disk), for a sampling profiler.
                    var none = LocalFileSnapshot.Empty;
                    // Merged once in each round and not timed. The merges below all read this same
                    // catalogue and drop their results.
                    var over = ListMerge.Merge(loca, ListType.loca, CatalogueRecords.Empty, none).Catalogue;
                    // Twenty merges in each round go under one name, so the default 20 rounds give
                    // 400 entries, and the collection counts shown are those of the very last
                    // merge.
                    for (int i = 0; i < 20; i++) Time("  merge bundles over the catalogue-text list", () => ListMerge.Merge(bundles, ListType.bundles, over, none));
                    continue;
                }
                if (mode == "workers")
                {
                    // The pure merges of "pure" on one thread and on workers, side by side in each round.
                    var none = LocalFileSnapshot.Empty;
                    // The smallest chunk is the default's in the two settings built here, so these
                    // differ from the default in the number of workers alone.
                    foreach (var workers in new[] { MergeWorkers.OneThread, new MergeWorkers(4, MergeWorkers.Default.MinChunkChars), MergeWorkers.Default, new MergeWorkers(14, MergeWorkers.Default.MinChunkChars) })
                    {
                        // The number of workers is part of the step's name. Two settings with the
                        // same number, such as a default of 4 beside the fixed 4, therefore share
                        // one row.
                        string w = " (" + workers.Count + " workers)";
                        ListMergeResult? l = null, m = null;
                        Time("  merge loca into empty" + w, () => l = ListMerge.Merge(loca, ListType.loca, CatalogueRecords.Empty, none, workers));
                        // The same list merged over its own result, the case where the incoming
                        // packages are already there. The result is dropped, so the bundles below
                        // still go over l.
                        Time("  merge loca over it" + w, () => ListMerge.Merge(loca, ListType.loca, l!.Catalogue, none, workers));
                        Time("  merge bundles over it" + w, () => m = ListMerge.Merge(bundles, ListType.bundles, l!.Catalogue, none, workers));
                        // Turned into text outside Time, so the merge below is timed without the
                        // decoding. The first two bytes are left out, which is one UTF-16 char.
                        string savedText = System.Text.Encoding.Unicode.GetString(ListMerge.WriteSavedCopy(m!.Catalogue, "de").AsSpan(2));
                        Time("  merge saved copy into empty" + w, () => ListMerge.Merge(savedText, ListType.saved, CatalogueRecords.Empty, none, workers));
                    }
                    continue;
                }
                if (mode == "threshold")
                {
                    // Small lists on one thread and on workers cut into chunks of about 4k, 16k and 32k characters: where workers begin to pay.
                    var none = LocalFileSnapshot.Empty;
                    foreach (int size in new[] { 50, 100, 200, 400, 800 })
                    {
                        var (smallLoca, _) = CatalogueBenchmarks.MakeLists(size);
                        // One thread comes first as the measure for the others, which all have the
                        // default number of workers and differ only in the chunk size.
                        foreach (var workers in new[] { MergeWorkers.OneThread, new MergeWorkers(MergeWorkers.Default.Count, 4096), new MergeWorkers(MergeWorkers.Default.Count, 16384), new MergeWorkers(MergeWorkers.Default.Count, 32768) })
                        {
                            int chunks = workers.ChunksFor(smallLoca.Length);
                            // The label has the chunks and not the setting, so settings that cut a
                            // list into the same number of chunks share a row. A count of 0 is
                            // shown as 1, since the list is then still merged in one piece.
                            Time("  " + size + " packages (" + smallLoca.Length / 1000 + "k chars) in " + Math.Max(1, chunks) + " chunks", () => ListMerge.Merge(smallLoca, ListType.loca, CatalogueRecords.Empty, none, workers));
                        }
                    }
                    continue;
                }
                if (mode == "pure")
                {
                    // The merge's own work, without the disk: both lists into empty, the saved copy made and read back.
                    var none = LocalFileSnapshot.Empty;
                    // Each step fills one of these for the next: l is the base for the bundles, m
                    // is what gets saved, and bytes is what gets read back.
                    ListMergeResult? l = null, m = null;
                    byte[]? bytes = null;
                    Time("  merge loca into empty", () => l = ListMerge.Merge(loca, ListType.loca, CatalogueRecords.Empty, none));
                    Time("  merge bundles over it", () => m = ListMerge.Merge(bundles, ListType.bundles, l!.Catalogue, none));
                    Time("  write saved copy bytes", () => bytes = ListMerge.WriteSavedCopy(m!.Catalogue, "de"));
                    // Decoding the bytes into a string is part of this time, unlike in "workers",
                    // where it is done before.
                    Time("  merge saved copy into empty", () => ListMerge.Merge(System.Text.Encoding.Unicode.GetString(bytes!), ListType.saved, CatalogueRecords.Empty, none));
                    continue;
                }
                // The default steps begin here. The floor rows do only part of the work, to set
                // the whole merge against.
                Time("split", () => bench.SplitOnly());
                Time("floor: split and build the records", () => bench.SplitAndBuildRecords());
                Time("floor: build the records in place", () => bench.BuildRecordsInPlace());
                // The copies are deleted before each step that writes them, outside Time, so that
                // each starts without an older file.
                bench.DeleteSavedCopies();
                Time("floor: write the saved copy's bytes", () => bench.WriteSavedCopyBytes());
                bench.DeleteSavedCopies();
                Time("floor: the same bytes, write-back started as written", () => bench.WriteSavedCopyBytesWriteBack());
                bench.DeleteSavedCopies();
                Time("merge into empty (whole)", () => bench.MergeIntoEmpty());
                // Has to follow the whole merge: the copies were deleted just before it, so the
                // one read here is the one that merge saved.
                Time("read saved copy (whole)", () => bench.ReadSavedCopy());
                // The merge into empty as PackageList.SetData runs it, step by step.
                PackageList.ResetState();
                PackageList.localeSource = static () => "de";
                // The benchmark's set-up, not app work.
                Time("  (set-up) delete the saved copy", () => bench.DeleteSavedCopies());
                Time("  init", () => PackageList.Init(false));
                ListMergeResult? a = null, b = null;
                // The records are wrapped anew at each step that needs them, so each one sees the
                // lists as PackageList has them at that moment.
                Time("  merge loca into empty", () => a = ListMerge.Merge(loca, ListType.loca, new CatalogueRecords(PackageList.sections, PackageList.packages), new FolderListing(FileRecords.Current)));
                ApplyPlan? planned = null;
                Time("  plan loca", () => planned = ApplyPlan.Make(new CatalogueRecords(PackageList.sections, PackageList.packages), a!, PackageList.Changes));
                // Must come before the bundles are merged, since that merge takes its base from
                // PackageList's own lists.
                Time("  apply loca (its plan made before)", () => PackageList.Apply(a!, ListType.loca, plan: planned));
                // Only measured: the copy is dropped and no later step uses it.
                Time("  copy of the catalogue", () => new CatalogueRecords(PackageList.sections, PackageList.packages).Copy());
                Time("  merge bundles over it", () => b = ListMerge.Merge(bundles, ListType.bundles, new CatalogueRecords(PackageList.sections, PackageList.packages), new FolderListing(FileRecords.Current)));
                // Reuses the variable of the first plan, which has been applied by now. Nothing is
                // applied between here and the apply of the bundles, so the plan still fits the
                // lists.
                Time("  plan bundles", () => planned = ApplyPlan.Make(new CatalogueRecords(PackageList.sections, PackageList.packages), b!, PackageList.Changes));
                // Its result is dropped on purpose, so that the apply further down gets the plan
                // made just before this one.
                Time("  plan bundles matching names (the fallback)", () => ApplyPlan.MakeByNames(new CatalogueRecords(PackageList.sections, PackageList.packages), b!, PackageList.Changes));
                byte[]? saved = null;
                // Writes the merge's result, which is not yet applied. The bytes are kept so that
                // the next step can time the file without the making of them.
                Time("  write saved copy bytes", () => saved = ListMerge.WriteSavedCopy(b!.Catalogue, "de"));
                string scratch = Paths.GetSavePath("profile-copy.sav3");
                Time("  the disk alone: the copy's bytes written, flushed, renamed", () => Brennik.Engine.Storage.SafeFile.TryWrite(scratch, saved!, out _));
                Paths.TryDelete(scratch);
                Time("  the copy written to its file chunk by chunk (as Save does)", () => Brennik.Engine.Storage.SafeFile.TryWrite(scratch, stream => ListMerge.WriteSavedCopy(b!.Catalogue, "de", stream), out _));
                Paths.TryDelete(scratch);
                // The saved copy's text alone (no file), on one thread and in ranges on the workers, and the
                // one-thread copy to its file, beside the one above that Save makes now.
                Time("  the copy's text alone, one thread", () => SavedCopyText.Write(b!.Catalogue, "de", Stream.Null, 1 << 18, 1, SavedCopyText.PackagesPerRange));
                Time("  the copy's text alone, in ranges on the workers", () => SavedCopyText.Write(b!.Catalogue, "de", Stream.Null, 1 << 18, SavedCopyText.Workers, SavedCopyText.PackagesPerRange));
                Time("  the copy to its file, one thread", () => Brennik.Engine.Storage.SafeFile.TryWrite(scratch, stream => SavedCopyText.Write(b!.Catalogue, "de", stream, 1 << 18, 1, SavedCopyText.PackagesPerRange), out _));
                Paths.TryDelete(scratch);
                // Comes after all the steps that need the lists as they were before the bundles,
                // because it changes them. It also leaves the saved copy that the next step reads.
                Time("  apply bundles (its plan made before; with the saved copy's file)", () => PackageList.Apply(b!, ListType.bundles, plan: planned));
                string text = "";
                Time("  read saved copy file into its text", () => text = SavedText.ReadFile(Paths.GetSavePath(PackageList.FileName)));
                // Merged into the empty catalogue and not into PackageList's lists, which are full
                // by now.
                Time("  merge saved copy into empty", () => ListMerge.Merge(text, ListType.saved, CatalogueRecords.Empty, new FolderListing(FileRecords.Current)));
            }
            Console.WriteLine("step [collections 0/1/2 in the last round]: median ms, min ms, collector pauses (median ms), allocated MB; " + rounds + " rounds");
            foreach (var (name, list) in steps)
            {
                // With an even number of rounds this takes the upper of the two middle values: of
                // 20 sorted times it is the one at index 10. The minimum is at index 0.
                var ms = list.Select(x => x.Ms).Order().ToList();
                // Sorted apart from the times, so the median pause may belong to another round
                // than the median time.
                var pauses = list.Select(x => x.PauseMs).Order().ToList();
                // The allocated MB are those of the last round, like the collection counts in the
                // label.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-60} {1,8:0.0} {2,8:0.0} {3,8:0.0} {4,8:0.0}",
                    lastGc[name], ms[ms.Count / 2], ms[0], pauses[pauses.Count / 2], list[^1].AllocatedMb));
                // Printed in the order they ran, not sorted, so slow first rounds and drift can be
                // seen.
                if (Environment.GetEnvironmentVariable("CATALOGUE_PROFILE_ROUNDS") == "1")
                    Console.WriteLine("    rounds (ms/pause ms): " + string.Join(" ", list.Select(x => x.Ms.ToString("0", CultureInfo.InvariantCulture) + "/" + x.PauseMs.ToString("0", CultureInfo.InvariantCulture))));
            }
        }
        finally { bench.Cleanup(); }
        return 0;
    }

    /// <summary>
    /// Step name to its label with the latest collection counts. Filled by Time and read when the
    /// table is printed.
    /// </summary>
    static readonly Dictionary<string, string> lastGc = new();

    /// <summary>
    /// "collect": what the collector pays for a catalogue just built, apart from the build: after each
    /// read of the saved copy (and each merge into an empty catalogue), a collection of generation 0,
    /// then 1, then 2, each timed, with what it kept.
    /// </summary>
    static int Collect(int rounds)
    {
        var bench = new CatalogueBenchmarks();
        bench.Setup();
        try
        {
            // Makes the saved copy that the first round reads.
            bench.MergeFresh();
            Console.WriteLine("after        gen0 ms  kept MB   gen1 ms  kept MB   gen2 ms  heap MB");
            for (int round = 0; round < rounds; round++)
            {
                // Even rounds read and odd rounds merge, so 20 rounds give 10 lines of each kind,
                // taken in turn.
                bool read = round % 2 == 0;
                // Clears what the round before left, so that the three timed collections deal with
                // this round's catalogue. It is not timed.
                GC.Collect(2, GCCollectionMode.Forced, true, true);
                if (read) bench.ReadSavedCopy();
                else
                {
                    bench.DeleteSavedCopies();
                    bench.MergeIntoEmpty();
                }
                var line = new System.Text.StringBuilder(read ? "read   " : "merge  ");
                // Must go upwards: what a collection keeps usually moves up a generation and is
                // met again by the next one. A full collection first would leave the younger two
                // nearly nothing to do.
                for (int gen = 0; gen <= 2; gen++)
                {
                    var sw = Stopwatch.StartNew();
                    // Blocking, so the call returns when the collection is over and the stopwatch
                    // covers all of it. Compacting is not asked for, unlike before the round.
                    GC.Collect(gen, GCCollectionMode.Forced, true, false);
                    double ms = sw.Elapsed.TotalMilliseconds;
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    // Generations 0 and 1 show the bytes that survived, generation 2 the size of
                    // the whole heap, as the heading has it. 12,500,000 bytes print as 12.5.
                    line.Append(string.Format(CultureInfo.InvariantCulture, " {0,9:0.0} {1,8:0.0}", ms, (gen == 2 ? info.HeapSizeBytes : info.PromotedBytes) / 1e6));
                }
                Console.WriteLine(line);
            }
        }
        finally { bench.Cleanup(); }
        return 0;
    }

    /// <summary>
    /// "allocs": what reads of the saved copy allocate, by type, from the runtime's allocation samples (one
    /// about every 100 KB, so a type's share is its count of samples), over <paramref name="rounds"/> reads.
    /// </summary>
    static int Allocations(int rounds)
    {
        var bench = new CatalogueBenchmarks();
        bench.Setup();
        try
        {
            bench.MergeFresh();
            // One read before the counting starts, so that work done only the first time, such as
            // compiling the methods, does not weigh on the average.
            bench.ReadSavedCopy();
            using var samples = new AllocationSamples();
            // True asks for the exact total over all threads. Taken after the listener is made, so
            // that making it is not counted.
            long before = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < rounds; i++) bench.ReadSavedCopy();
            double total = (GC.GetTotalAllocatedBytes(true) - before) / 1e6 / rounds;
            // A copy, because events may still come in while the table is printed.
            var counts = samples.Counts();
            int all = counts.Values.Sum();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "allocated per read {0:0.0} MB (all threads); by type, share of {1} samples:", total, all));
            // At most 25 types are printed, so the rows can add up to less than the total above
            // them.
            foreach (var (type, n) in counts.OrderByDescending(x => x.Value).Take(25))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-90} {1,6:0.0} MB", type, total * n / all));
        }
        finally { bench.Cleanup(); }
        return 0;
    }

    /// <summary>
    /// Enables the runtime's allocation events as soon as it is made and counts the samples by type
    /// name until it is disposed.
    /// </summary>
    sealed class AllocationSamples : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Also the lock for itself. Field initializers run before the base constructor, which may
        /// already call OnEventSourceCreated, so it is there in time for the first event.
        /// </summary>
        readonly Dictionary<string, int> counts = new();

        public Dictionary<string, int> Counts()
        {
            lock (counts) return new Dictionary<string, int>(counts);
        }

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            // Keyword 1 is the runtime's garbage collection keyword. The allocation ticks come
            // only at the Verbose level, so a lower one would leave the counts empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // The runtime adds a version to the event's name, so only its start is compared.
            // Comparing with true also turns away an event without a name.
            if (e.EventName?.StartsWith("GCAllocationTick") != true || e.PayloadNames is not { } names || e.Payload is not { } tick) return;
            int type = names.IndexOf("TypeName");
            // The type is looked up by its name in the payload and not by a fixed place. A missing
            // or null one is counted under "?", so that the sum of samples stays whole.
            string name = type >= 0 ? tick[type]?.ToString() ?? "?" : "?";
            // Events can arrive on whichever thread allocates, so the update needs the lock that
            // Counts takes too.
            lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
        }
    }

    /// <summary>
    /// "census": the objects a catalogue read back from its saved copy keeps, counted from its records by
    /// reference (what the collector walks), each string field with how many of its strings are distinct
    /// objects and how many distinct texts: where two equal texts are two objects.
    /// </summary>
    static int Census()
    {
        var bench = new CatalogueBenchmarks();
        bench.Setup();
        try
        {
            bench.MergeFresh();
            // Replaces the merged catalogue by the one read from its copy, which is the one to be
            // counted.
            bench.ReadSavedCopy();
            var objects = new Dictionary<string, int>();
            var refs = new Dictionary<string, HashSet<object>>();
            var texts = new Dictionary<string, HashSet<string>>();
            // Strings of all fields by reference, so one that several fields share counts once in
            // the total.
            var all = new HashSet<object>(ReferenceEqualityComparer.Instance);
            void Count(string type, int n = 1) => objects[type] = objects.GetValueOrDefault(type) + n;
            void Text(string field, string? value)
            {
                if (value == null) return;
                // Two equal texts held as two objects count 2 here and 1 in texts, which compares
                // by content. The gap between the two columns is what sharing the strings would
                // save.
                if (!refs.TryGetValue(field, out var r)) refs[field] = r = new HashSet<object>(ReferenceEqualityComparer.Instance);
                if (!texts.TryGetValue(field, out var t)) texts[field] = t = new HashSet<string>(StringComparer.Ordinal);
                r.Add(value);
                t.Add(value);
                all.Add(value);
            }
            // Counts references that are set, not objects. The two spaces at the start of the key
            // keep them out of the sum of records below.
            void Reference(string field, object? value)
            {
                if (value != null) Count("  non-null " + field);
            }
            // A list is two objects to the collector, the List itself and the array behind it.
            Count("List<PackageData> + array", 2);
            foreach (var p in PackageList.packages)
            {
                Count("PackageData");
                Count("List<PackagePart> + array", 2);
                Text("PackageData.id", p.id);
                Text("PackageData.section", p.section);
                Text("PackageData.title", p.title);
                Reference("PackageData.origin", p.origin);
                foreach (var part in p.parts)
                {
                    Count("PackagePart");
                    Count("List<PackageResource> + array", 2);
                    Text("PackagePart.title", part.title);
                    foreach (var r in part.resources)
                    {
                        Count("PackageResource");
                        Text("PackageResource.packagename", r.packagename);
                        Text("PackageResource.filename", r.filename);
                        Text("PackageResource.checksum1", r.checksum1);
                        Text("PackageResource.checksum2", r.checksum2);
                        Text("PackageResource.checksum1New", r.checksum1New);
                        Reference("PackageResource.origin", r.origin);
                        Reference("PackageResource.downloadCallback", r.downloadCallback);
                    }
                }
            }
            foreach (var sec in PackageList.sections)
            {
                // The section, its list and that list's array, hence 3.
                Count("SectionData + List + array", 3);
                Text("SectionData.id", sec.id);
                Text("SectionData.title", sec.title);
            }
            Console.WriteLine("objects kept by a catalogue of " + PackageList.numPackages + " packages read back (counted from the records)");
            foreach (var (type, n) in objects.OrderBy(x => x.Key, StringComparer.Ordinal)) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-40} {1,9:N0}", type, n));
            Console.WriteLine("string fields: distinct objects / distinct texts");
            // Text adds a field to both dictionaries at once, so each key of refs is also in
            // texts.
            foreach (var field in refs.Keys.Order(StringComparer.Ordinal))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-40} {1,9:N0} {2,9:N0}", field, refs[field].Count, texts[field].Count));
            // Keys that start with a space are the non-null references of Reference, which are no
            // objects of their own and would make the total too high.
            int records = objects.Where(x => !x.Key.StartsWith(' ')).Sum(x => x.Value);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "strings (distinct objects, all fields) {0:N0}; records and lists {1:N0}; total {2:N0}", all.Count, records, all.Count + records));
        }
        finally { bench.Cleanup(); }
        return 0;
    }

    /// <summary>
    /// "ranges": the purity copy (one thread) and the plan of a bundle list over catalogues of growing
    /// size, the plan on one thread and in ranges on the pool (fastest of the rounds), to see where the
    /// workers start paying.
    /// </summary>
    static int Ranges(int rounds)
    {
        // No local files and no benchmark set-up: this mode works in memory only, so there is
        // nothing to clean up.
        var none = LocalFileSnapshot.Empty;
        Console.WriteLine("packages      copy  plan 1 thread  plan ranges (ms, fastest of " + rounds + ")");
        foreach (int size in new[] { 250, 500, 1000, 2000, 4000, 8000, 16000, 50000 })
        {
            var (loca, bundles) = CatalogueBenchmarks.MakeLists(size);
            // Both lists are merged in, so the catalogue already holds these bundles. Merging them
            // again below gives the result to plan for.
            var held = ListMerge.Merge(bundles, ListType.bundles, ListMerge.Merge(loca, ListType.loca, CatalogueRecords.Empty, none).Catalogue, none).Catalogue;
            var live = new CatalogueRecords(held.Sections, held.Packages);
            var result = ListMerge.Merge(bundles, ListType.bundles, live, none);
            // Starts at the largest double so that the first round always replaces it.
            double copy = double.MaxValue;
            var plan = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                var sw = Stopwatch.StartNew();
                live.Copy();
                copy = Math.Min(copy, sw.Elapsed.TotalMilliseconds);
            }
            // The first limit is above the size of each catalogue here, which keeps the plan on
            // one thread. The second is met by all of them. This order makes plan[0] the
            // one-thread time and plan[1] the one in ranges.
            foreach (int from in new[] { int.MaxValue, 1 })
            {
                CatalogueRecords.ParallelFrom = from;
                double fastest = double.MaxValue;
                for (int r = 0; r < rounds; r++)
                {
                    var sw = Stopwatch.StartNew();
                    // The plan is dropped and never applied, so live stays the same for all rounds
                    // and both limits.
                    ApplyPlan.Make(live, result, 0);
                    fastest = Math.Min(fastest, sw.Elapsed.TotalMilliseconds);
                }
                plan.Add(fastest);
            }
            // ParallelFrom is static, so it is put back before the next size is merged and copied.
            CatalogueRecords.ResetStatics();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,8} {1,9:0.000} {2,14:0.000} {3,12:0.000}", size, copy, plan[0], plan[1]));
        }
        return 0;
    }

    /// <summary>Prints each collection's generation, reason and pause (the runtime's own events), with CATALOGUE_PROFILE_GC=1.</summary>
    sealed class GcEvents : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Indexed by the reason number in the runtime's event, so the order must stay: reason 1
        /// prints as "induced".
        /// </summary>
        static readonly string[] Reasons = ["small allocation", "induced", "low memory", "empty", "large allocation", "out of space (small)", "out of space (large)", "induced, not forced", "stress", "low memory (induced)", "induced, compacting", "low memory (host)", "pm full", "bgc stepping", "bgc tuning"];
        readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// Milliseconds on the clock at the latest start event. The end event subtracts it, so only
        /// one start is held at a time.
        /// </summary>
        double started;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick") == true && e.PayloadNames is { } names && e.Payload is { } tick)
            {
                // A large object (kind 1) may start a full collection: which type it was.
                int kind = names.IndexOf("AllocationKind"), type = names.IndexOf("TypeName");
                // Ticks of small objects also come into this branch and print nothing, since there
                // would be far too many lines.
                if (kind >= 0 && Convert.ToInt32(tick[kind], CultureInfo.InvariantCulture) == 1 && type >= 0) Console.WriteLine("    large: " + tick[type]);
            }
            else if (e.EventName == "GCStart_V2" && e.Payload is { Count: >= 3 } p)
            {
                // The payload holds the generation at index 1 and the reason at index 2, which is
                // why at least three values are asked for.
                started = clock.Elapsed.TotalMilliseconds;
                int reason = Convert.ToInt32(p[2], CultureInfo.InvariantCulture);
                // A reason beyond the table is printed as its number.
                Console.WriteLine("    gc: generation " + p[1] + ", " + (reason < Reasons.Length ? Reasons[reason] : reason.ToString(CultureInfo.InvariantCulture)));
            }
            else if (e.EventName == "GCEnd_V1")
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    gc: done after {0:0.0} ms", clock.Elapsed.TotalMilliseconds - started));
        }
    }

    /// <summary>
    /// An update that changes every game of 50,000 (CATALOGUE_PROFILE_PACKAGES sets another count), taken
    /// on this thread as <see cref="CatalogueMainThreadBenchmarks.UpdateTakeChangedOnMainThread"/> runs it:
    /// both merges on workers and a full collection before each take, only the take timed.
    /// </summary>
    static int Take(int rounds)
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("CATALOGUE_PROFILE_PACKAGES"), NumberStyles.None, CultureInfo.InvariantCulture, out int c) ? c : 50_000;
        // Packages is set before Setup, so that the set-up can work with this count.
        var bench = new CatalogueMainThreadBenchmarks { Packages = count };
        bench.Setup();
        try
        {
            var times = new List<double>();
            int collections = 0;
            for (int round = 0; round < rounds; round++)
            {
                // The merges are made anew in each round and outside the stopwatch, so each take
                // has a fresh update to apply.
                bench.MergeChangedLists();
                // The first collection finds the objects with finalizers, the wait lets these run,
                // and the second frees what they held, so little old garbage is left to disturb
                // the take.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                int g0 = GC.CollectionCount(0);
                var sw = Stopwatch.StartNew();
                bench.UpdateTakeChangedOnMainThread();
                times.Add(sw.Elapsed.TotalMilliseconds);
                // The generation 0 counter rises with each collection of any generation, so this
                // one number covers them all, summed over the rounds.
                collections += GC.CollectionCount(0) - g0;
            }
            var sorted = times.Order().ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "take of an update changing every game of {0}: median {1:0.00} ms, min {2:0.00} ms, collections during the takes {3}; {4} rounds",
                count, sorted[sorted.Count / 2], sorted[0], collections, rounds));
        }
        finally { bench.Cleanup(); }
        return 0;
    }
}

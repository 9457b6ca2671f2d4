using System.Collections;
using System.Globalization;
using System.Text;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Net;
using Brennik.Engine.Scene;
using Brennik.Engine.Storage;

namespace Brennik.App.Content;

/// <summary>
/// The catalogue: every package and section for the whole run, merged from the server's two lists per
/// language (the catalogue-text list, then the bundle list) and kept as a saved copy for the next start
/// and for offline use.
/// <para>
/// The merge itself is <see cref="ListMerge"/>; this class fetches the lists, reads and writes the saved
/// copy, and applies each merge to the live records.
/// </para>
/// </summary>
public sealed class PackageList : Component
{
    public const int actListVersion = 20100;
    public const string fileExtension = ".sav3";

    public static List<PackageData> packages = new();
    public static List<SectionData> sections = new();
    public static PackageList? instance;
    public static OnListdUpdateDelegate? callbackOnUpdated;

    /// <summary>
    /// Overrides where the current locale code comes from (tools and tests). Without it the language
    /// manager's locale is used, then the stored "locale" setting, else "de".
    /// </summary>
    public static Func<string>? localeSource;

    /// <summary>Overrides the online check (tests). Without it the online tester's flag is used, or the engine's online state when there is no tester.</summary>
    public static Func<bool>? onlineSource;

    /// <summary>The version of the last list that was accepted.</summary>
    public static int lastListVersion;

    static string fileName = "";
    static string fileNameOld = "";
    static string fileNameLoca = "";
    static string fileNameBundles = "";
    static bool updating;
    // The saved list being read on a worker, and the server list being merged on one: files read
    // meanwhile wait, so the records those workers read stay as they were.
    static WorkerMerge? load;
    static WorkerMerge? update;
    // Counts every change of the live records (see NoteChange).
    static int changes;
    // The saved copy written on a worker (SaveSoon): the one in flight, whether another is due (asked for
    // meanwhile, or set aside), how many were set aside in a row, and the count the copy on disk holds.
    static WorkerSave? saving;
    static bool saveDue;
    static int saveSetAside;
    static int savedAt = -1;

    public static int numPackages => packages.Count;

    /// <summary>The saved list's name and the server lists' names (for tools and tests).</summary>
    public static string FileName => fileName;
    public static string FileNameLoca => fileNameLoca;
    public static string FileNameBundles => fileNameBundles;

    /// <summary>True while a server update runs.</summary>
    public static bool IsUpdating => updating;

    protected override void Awake()
    {
        if (instance != null && instance != this) Log.Error("multiple PackageLists!");
        instance = this;
        // The queue saves the list when its last file is in, so the saved copy knows what is on disk.
        Downloader.SaveList ??= SaveSoon;
    }

    protected override void Update()
    {
        if (load != null)
        {
            if (load.Work.IsCompleted) TakeLoad();
            // Frames keep coming while the list is read, or an idle window would take it only at the next input.
            else Runtime?.WakeIn(0);
        }
        if (saving is { Work.IsCompleted: true }) TakeSave();
        if (saveDue && saving == null && load == null) StartSave();
        // The records are not read here when nobody used them yet (the saved list's worker reads them).
        if (FileRecords.IfLoaded is { IsReading: true } files && load == null && update == null) TakeFinishedReads(files);
    }

    // Going to the background, and the last step of a run: a copy written on a worker or due is settled now.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SettleSave();
    }

    /// <summary>
    /// The live records' change count: every change of a package, part or file outside a merge's own
    /// records counts (a file queued, fetched, given up or deleted, a merge applied, the catalogue reset).
    /// A merge on a worker reads the live records; its result holds only while the count stands.
    /// </summary>
    internal static int Changes => Volatile.Read(ref changes);

    /// <summary>Counts a change of the live records (see <see cref="Changes"/>).</summary>
    internal static void NoteChange() => Interlocked.Increment(ref changes);

    /// <summary>
    /// Files read on workers since the merge that found them: an old copy whose bytes are the listed
    /// ones becomes ready, the saved copy and the records are written, and the download listeners hear
    /// of the package, as after a download, so the game list shows it.
    /// </summary>
    internal static void TakeFinishedReads(FileRecords files)
    {
        var finishedReads = new List<PackageFile>();
        files.TakeFinishedReads(finishedReads);
        if (finishedReads.Count == 0) return;
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in finishedReads)
        {
            var r = GetPackage(key.Package)?.FindFile(key.File);
            if (r == null || files.Of(key.Package, key.File, r.checksum2) != LocalCopy.Matches || !r.TakeVerifiedCopy()) continue;
            Log.Info("PackageList: " + key.Package + "/" + key.File + " is the listed version");
            changed.Add(key.Package);
        }
        if (changed.Count > 0 && fileName.Length > 0) SaveSoon();
        else files.Save();
        foreach (var id in changed) Downloader.TellListeners(0, id, true);
    }

    // Routines stop when the object is deactivated; an update that stopped that way is over.
    protected override void OnDisable()
    {
        updating = false;
        update = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Back to the first start: <see cref="ResetState"/>, no instance and no overrides.</summary>
    internal static void ResetStatics()
    {
        ResetState();
        instance = null;
        localeSource = null;
        onlineSource = null;
    }

    /// <summary>Forgets the catalogue, the file names and the update callback (tools and tests that start from scratch).</summary>
    public static void ResetState()
    {
        packages = new List<PackageData>();
        sections = new List<SectionData>();
        callbackOnUpdated = null;
        fileName = fileNameOld = fileNameLoca = fileNameBundles = "";
        lastListVersion = 0;
        updating = false;
        load = update = resetLoad = null;
        resetLoadPath = "";
        saving?.Release();
        saving = null;
        saveDue = false;
        saveSetAside = 0;
        savedAt = -1;
        UseIndex(packages, new Dictionary<string, int>(StringComparer.Ordinal));
        NoteChange();
    }

    internal static string CurrentLocale()
    {
        string? code = localeSource?.Invoke();
        if (string.IsNullOrEmpty(code)) code = LocaManager.GetLocale();
        if (string.IsNullOrEmpty(code)) code = Runtime.Current?.Settings.GetString("locale", "");
        return string.IsNullOrEmpty(code) ? "de" : code;
    }

    static bool IsOnline()
    {
        if (onlineSource != null) return onlineSource();
        return OnlineTester.IsOnlineIn(Runtime.Current);
    }

    // ---------------------------------------------------------------- start

    /// <summary>
    /// Prepares the file names for the current locale and loads the saved list; <paramref name="_reset"/>
    /// starts from an empty list. The catalogue is there when this returns (see <see cref="BeginInit"/>
    /// for the form that leaves the window free meanwhile).
    /// </summary>
    public static void Init(bool _reset)
    {
        BeginInit(_reset);
        FinishLoad();
    }

    /// <summary>
    /// <see cref="Init"/> with the saved list read and merged on a worker: <see cref="IsLoading"/> stays
    /// true until the result is applied (main thread, in one step, by the next frame after the worker
    /// ended), and until then the catalogue is what it was. Without a saved list there is nothing to wait
    /// for; without an active instance to take the result (tools, tests), the list is read before this returns.
    /// </summary>
    public static void BeginInit(bool _reset)
    {
        if (_reset)
        {
            // A language switch asks from two screens in one frame: a read begun by a reset for the same
            // list, with nothing changed since, is the read this would begin (the same file over the same
            // empty catalogue). A second one beside it would make a whole catalogue for nothing.
            if (load != null && ReferenceEquals(load, resetLoad) && load.Changes == Changes
                && Paths.GetSavePath(SavedListName(CurrentLocale())) == resetLoadPath) return;
            // The list of before keeps its last change (a language switch names another list).
            SettleSave();
            // A load of the list of before is of no use now; what it read is dropped.
            load = resetLoad = null;
            fileName = "";
            packages = new List<PackageData>();
            // The sections stay the same objects (screens hold them) without the packages of before, which
            // would otherwise live on through them and the index until the new list is taken: a collection
            // meanwhile would copy a whole catalogue that nobody shows any more.
            foreach (var s in sections) s.packages.Clear();
            UseIndex(packages, new Dictionary<string, int>(StringComparer.Ordinal));
            NoteChange();
        }
        // A load begun before is taken first: this one reads over what it gave, as two reads in a row would.
        else FinishLoad();
        if (fileName.Length == 0)
        {
            string locale = CurrentLocale();
            fileName = SavedListName(locale);
            fileNameLoca = "brennik_" + "loca_" + locale + "_android" + fileExtension;
            fileNameBundles = "brennik_" + "bundles_" + locale + "_android" + fileExtension;
            fileNameOld = "brennik_" + locale + "_android" + ".sav2";
        }
        string path = Paths.GetSavePath(fileName);
        Log.Info("Load list from: " + path);
        // A copy prepared by a merge that never ended (the app quit meanwhile) is of no use.
        if (update == null && path.Length > 0) Paths.TryDelete(StagedPathFor(path));
        if (saving == null && path.Length > 0) Paths.TryDelete(WorkerSave.StagedPathFor(path));
        if (path.Length > 0) Paths.TryDelete(SavedCopyStage.StagedPathFor(path));
        string oldPath = Paths.GetSavePath(fileNameOld);
        bool hasOld = Paths.FileExists(oldPath), hasSaved = Paths.FileExists(path);
        if (!hasOld && !hasSaved) return;
        load = StartLoad(hasOld ? oldPath : null, hasSaved ? path : null);
        resetLoad = _reset ? load : null;
        resetLoadPath = path;
        if (instance == null || !instance.IsActiveAndEnabled) FinishLoad();
    }

    // The read begun by the last reset (see BeginInit), while it is the one in flight.
    static WorkerMerge? resetLoad;
    static string resetLoadPath = "";

    static string SavedListName(string locale) => "brennik_" + locale + "_android" + fileExtension;

    /// <summary>True while the saved list is read on a worker (<see cref="BeginInit"/>).</summary>
    public static bool IsLoading => load != null;

    /// <summary>The worker reading the saved list, for tools and tests that wait for it without taking it.</summary>
    internal static Task? LoadWork => load?.Work;

    /// <summary>Waits for the saved list being read (<see cref="BeginInit"/>) and applies it; nothing when none is.</summary>
    public static void FinishLoad()
    {
        var job = load;
        if (job == null) return;
        try { job.Work.Wait(); }
        catch (AggregateException) { } // reported where the result is taken
        if (load == job) TakeLoad();
    }

    /// <summary>
    /// The worker's half of reading the saved list: an old ".sav2" that reads as a list stands in for the
    /// saved copy (its bytes are made for the ".sav3" here); one that does not leaves the ".sav3" to be read.
    /// </summary>
    static WorkerMerge StartLoad(string? oldPath, string? path)
    {
        var live = new CatalogueRecords(sections, packages);
        var view = FileRecords.ViewForWorker();
        string locale = CurrentLocale();
        int at = Changes;
        return WorkerMerge.Start(ListType.saved, at, view, () =>
        {
            var outcome = new WorkerMerge.Outcome { OldPath = oldPath };
            if (oldPath != null && Read(oldPath, outcome) is { } oldText)
            {
                outcome.OldRead = true;
                var result = ListMerge.Merge(oldText, ListType.saved, live, new FolderListing(view));
                if (result.Accepted)
                {
                    outcome.Text = oldText;
                    outcome.Result = result;
                    outcome.FromOld = true;
                    outcome.Saved = ListMerge.WriteSavedCopy(result.Catalogue, locale);
                    outcome.Plan = ApplyPlan.Make(live, result, at);
                    return outcome;
                }
                outcome.RefusedOld = result;
            }
            if (path != null && ReadOutside(path, outcome) is { } text)
            {
                // Merged in place outside the collector's heap and not kept: should the catalogue change
                // meanwhile, the taker reads the file again (see TakeLoad).
                using (text) outcome.Result = ListMerge.Merge(text.Span, ListType.saved, live, new FolderListing(view));
                outcome.TextPath = path;
                if (outcome.Result.Accepted) outcome.Plan = ApplyPlan.Make(live, outcome.Result, at);
            }
            return outcome;
        });
    }

    static string? Read(string path, WorkerMerge.Outcome outcome)
    {
        string? text = ReadText(path, out string? error);
        if (error != null) outcome.Errors.Add(error);
        return text;
    }

    /// <summary><see cref="Read"/> into a <see cref="ListText"/>: the text of a large catalogue is no large object.</summary>
    static ListText? ReadOutside(string path, WorkerMerge.Outcome outcome)
    {
        try { return ListText.Read(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome.Errors.Add("PackageList: cannot read " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>The text a load merged, for merging it again here: the one it kept, or its file read again.</summary>
    static string? TextOf(WorkerMerge.Outcome o)
    {
        if (o.Text != null || o.TextPath == null) return o.Text;
        string? text = ReadText(o.TextPath, out string? error);
        if (error != null) Log.Error(error);
        return text;
    }

    /// <summary>Applies the saved list read on a worker (main thread); a catalogue changed meanwhile has the texts read merged here.</summary>
    static void TakeLoad()
    {
        var job = load!;
        load = resetLoad = null;
        if (!job.Work.IsCompletedSuccessfully)
        {
            Log.Error("PackageList: the saved list could not be read: " + job.Work.Exception?.GetBaseException().Message);
            return;
        }
        var o = job.Work.Result;
        foreach (var error in o.Errors) Log.Error(error);
        bool changed = Changes != job.Changes;
        if (changed) Log.Info("PackageList.SetData(saved) - the catalogue changed while the saved list was read; merged again");
        else FileRecords.Current.Adopt(job.View);
        if (o.RefusedOld != null)
        {
            Apply(o.RefusedOld, ListType.saved);
        }
        if (o.Result != null)
        {
            bool read = changed ? Merge(TextOf(o), ListType.saved) : Apply(o.Result, ListType.saved, plan: o.Plan);
            // The new copy is written before the old one goes: a run that ends before the next save (quit
            // while offline) would otherwise start the next time with no list at all.
            if (read && o.FromOld) Save(changed ? null : o.Saved);
        }
        // An old copy that cannot be read or is not a list leaves the saved copy to stand in, rather than
        // a run with an empty catalogue; one that was read is not read again.
        if (o.OldRead) Paths.TryDelete(o.OldPath!);
    }

    static string? ReadText(string path, out string? error)
    {
        error = null;
        try
        {
            // The saved copy starts with a byte-order mark, which this drops; without one the text is still UTF-16 LE.
            return SavedText.ReadFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "PackageList: cannot read " + path + ": " + ex.Message;
            return null;
        }
    }

    // ---------------------------------------------------------------- server update

    /// <summary>Fetches both lists from the server and merges them; reports (false, false) at once when offline or while files are queued.</summary>
    public static void UpdateList(OnListdUpdateDelegate? _callback)
    {
        if (!IsOnline() || Downloader.NumFilesInList() > 0)
        {
            _callback?.Invoke(false, false);
            return;
        }
        if (instance == null || !instance.IsActiveAndEnabled)
        {
            Log.Error("PackageList.UpdateList: no active PackageList");
            _callback?.Invoke(false, false);
            return;
        }
        if (fileName.Length == 0) BeginInit(false);
        callbackOnUpdated = _callback;
        updating = true;
        instance.StartRoutine(instance.GetListFromServer());
    }

    IEnumerator GetListFromServer()
    {
        WorkerMerge? first = null;
        try
        {
            Log.Info("PackageList: GetListFromServer start");
            foreach (var (name, type) in new[] { (fileNameLoca, ListType.loca), (fileNameBundles, ListType.bundles) })
            {
                string address = Paths.GetWebPath() + Uri.EscapeDataString(name);
                var request = new WebGet(address);
                request.Send();
                yield return request;
                // A failed request counts as an empty list; the bundle list is fetched even when the first failed.
                if (!request.Succeeded) Log.Warning("PackageList: " + address + ": " + request.Error);
                // The saved list read at start comes first: the update merges over it.
                while (load != null)
                {
                    if (load.Work.IsCompleted) TakeLoad();
                    else yield return null;
                }
                var job = update = BeginServerMerge(request.Succeeded ? request.Body : null, type, first);
                while (!job.Work.IsCompleted) yield return null;
                if (type == ListType.bundles)
                {
                    var take = TakeOrMergeAgain(first, job);
                    while (take.MoveNext()) yield return take.Current;
                }
                else first = job;
                Log.Info("PackageList: GetListFromServer finished: " + address);
            }
        }
        finally
        {
            updating = false;
            update = null;
        }
    }

    /// <summary>
    /// The main thread's share before a server list is merged on a worker. Both lists of an update are
    /// merged there, the bundle list over the catalogue-text list's result (<paramref name="after"/>),
    /// and applied together in one step (<see cref="TakeServerMerges"/>): the catalogue goes from what
    /// it was to what both lists make it, so a list that changes nothing writes nothing. The worker reads
    /// the live records themselves (nothing is copied here); they hold still while the change count does.
    /// </summary>
    internal static WorkerMerge BeginServerMerge(byte[]? body, ListType type, WorkerMerge? after = null)
    {
        var live = new CatalogueRecords(sections, packages);
        // The second list continues the first: the same view of the files, the same count to hold.
        var over = after?.Accepted;
        var view = over != null ? after!.View : FileRecords.Current.Snapshot();
        int at = over != null ? after!.Changes : Changes;
        string locale = CurrentLocale();
        string savePath = fileName.Length > 0 ? Paths.GetSavePath(fileName) : "";
        string stagedPath = savePath.Length > 0 ? StagedPathFor(savePath) : "";
        return WorkerMerge.Start(type, at, view, () =>
        {
            string text = body == null ? "" : Encoding.Unicode.GetString(body);
            var o = new WorkerMerge.Outcome { Text = text };
            var result = o.Result = ListMerge.Merge(text, type, over?.Catalogue ?? live, new FolderListing(view));
            // The plan always leads from the live records, also past the first list's result. With a saved
            // copy to stage it is made on another worker meanwhile: both only read the merged records.
            bool stage = result.Accepted && result.SaveCopy && stagedPath.Length > 0;
            var plan = !result.Accepted ? null : stage ? Task.Run(() => ApplyPlan.Make(live, result, at)) : Task.FromResult(ApplyPlan.Make(live, result, at));
            // The saved copy is written and flushed here too; the main thread only renames it into place (or,
            // should the disk refuse here, writes it from the records it applied, the same ones).
            if (stage && Stage(stagedPath, result.Catalogue, locale))
            {
                o.Staged = stagedPath;
                o.Replaced = WorkerSave.Hold(savePath);
            }
            o.Plan = plan?.Result;
            return o;
        }, stagedPath, body, over != null ? after : null);
    }

    /// <summary>
    /// How often an update's lists are merged again on workers when the catalogue changed during their
    /// merge, before the last attempt merges them here, in place (see <see cref="TakeOrMergeAgain"/>).
    /// </summary>
    internal const int MergeRetries = 3;

    /// <summary>
    /// Takes an update's merges (<see cref="TakeServerMerges"/>); when the catalogue changed during them
    /// they are set aside and both lists merged again on workers over the live records, up to
    /// <see cref="MergeRetries"/> times. A catalogue that changed during each of those too (a queue that
    /// keeps finishing files) has the last attempt merged in place, so an update always ends. Yields
    /// frames while a worker runs, at least one per attempt.
    /// </summary>
    internal static IEnumerator TakeOrMergeAgain(WorkerMerge? first, WorkerMerge last)
    {
        for (int attempt = 0; !TakeServerMerges(first, last, inPlaceIfChanged: attempt >= MergeRetries); attempt++)
        {
            foreach (var job in first == null ? new[] { last } : new[] { first, last })
                Log.Info("PackageList.SetData(" + job.Type + ") - the catalogue changed during the merge; merged again");
            WorkerMerge? again = null;
            if (first != null)
            {
                again = update = BeginServerMerge(first.Body, first.Type);
                do yield return null; while (!again.Work.IsCompleted);
                // A saved list read begun meanwhile comes first, as it did for the first attempt.
                if (load != null) FinishLoad();
            }
            var lastAgain = update = BeginServerMerge(last.Body, last.Type, again);
            do yield return null; while (!lastAgain.Work.IsCompleted);
            (first, last) = (again, lastAgain);
        }
    }

    /// <summary>
    /// The main thread's share once an update's merges ended (<paramref name="first"/>, the catalogue-text
    /// list, may be null when only one list is merged): the results applied in one step. When the
    /// catalogue changed since the first merge began (a file queued or fetched, a game deleted), they are
    /// set aside and false is answered, or with <paramref name="inPlaceIfChanged"/> both lists are merged
    /// again here, on the live records.
    /// </summary>
    internal static bool TakeServerMerges(WorkerMerge? first, WorkerMerge last, bool inPlaceIfChanged = true)
    {
        // The workers ended: nothing writes the prepared copy any more.
        update = null;
        // A saved list read begun meanwhile reads the live records too: it is taken first (its count then
        // sets this result aside), so no worker reads records while they are written.
        if (load != null) FinishLoad();
        // The second merge holds the first one's count when it continues it; else the first one's result
        // (refused or failed) rests on nothing live.
        bool changed = Changes != last.Changes || Downloader.NumFilesInList() > 0;
        if (changed)
        {
            var jobs = first == null ? new[] { last } : new[] { first, last };
            foreach (var job in jobs) job.Release();
            if (!inPlaceIfChanged) return false;
            foreach (var job in jobs)
            {
                Log.Info("PackageList.SetData(" + job.Type + ") - the catalogue changed during the merge; merged again in place");
                Merge(job.Text, job.Type);
            }
            return true;
        }
        bool continued = last.After != null && last.Accepted != null;
        if (first != null)
        {
            if (!first.Work.IsCompletedSuccessfully) Failed(first);
            else if (continued)
            {
                // The second result holds the first one's work: only its log lines are left to write.
                foreach (var (level, message) in first.Work.Result.Result!.Messages) Log.Write(level, message);
            }
            else
            {
                FileRecords.Current.Adopt(first.View);
                Apply(first.Work.Result.Result!, first.Type, plan: first.Work.Result.Plan);
            }
        }
        if (!last.Work.IsCompletedSuccessfully)
        {
            Failed(last);
            return true;
        }
        var o = last.Work.Result;
        if (last.After == null || continued) FileRecords.Current.Adopt(last.View);
        Apply(o.Result!, last.Type, o.Saved, o.Plan, o.Staged, o.Replaced);
        return true;
    }

    static void Failed(WorkerMerge job)
    {
        job.Release();
        Log.Error("PackageList.SetData(" + job.Type + ") - the merge failed: " + job.Work.Exception?.GetBaseException().Message);
        callbackOnUpdated?.Invoke(true, false);
    }

    // ---------------------------------------------------------------- parse and merge

    /// <summary>The form callers of the list merge know; <paramref name="_callback"/> is not used (the update reports through <see cref="callbackOnUpdated"/>).</summary>
    public static void SetData(string? _data, ListType _type, StdCallback? _callback) => SetData(_data, _type);

    /// <summary>Parses one list text and merges it in (see the class comment for the two steps).</summary>
    public static void SetData(string? _data, ListType _type) => Merge(_data, _type);

    /// <summary><see cref="SetData(string?, ListType)"/>; false when the text was refused as not a list.</summary>
    static bool Merge(string? _data, ListType _type)
    {
        // A saved list being read comes first, as it would have in place.
        FinishLoad();
        // One listing per package folder for the whole merge, not a file test per listed file. This thread
        // waits for the merge and applies it at once: the catalogue's copy is made on the workers too.
        var result = ListMerge.Merge(_data.AsSpan(), _type, new CatalogueRecords(sections, packages), new FolderListing(FileRecords.Current), MergeWorkers.Default,
            copyOnWorkers: true);
        return Apply(result, _type);
    }

    /// <summary>
    /// Applies a merge to the live records (main thread), all in this one call, so nobody sees a catalogue
    /// half applied: a package, part or file the merge kept stays the same object (the queue and the
    /// screens hold them) and takes the merged data; new ones are added; files the merge dropped are
    /// deleted. Packages the plan found unchanged are not touched at all, so the work here follows what
    /// changed, not the size of the catalogue. Then the saved copy is written and the update reported as
    /// the result asks. False when the list was refused.
    /// </summary>
    internal static bool Apply(ListMergeResult result, ListType _type, byte[]? savedCopy = null, ApplyPlan? plan = null, string? stagedCopy = null,
        FileStream? replaced = null)
    {
        foreach (var (level, message) in result.Messages) Log.Write(level, message);
        if (!result.Accepted)
        {
            replaced?.Dispose();
            callbackOnUpdated?.Invoke(_type != ListType.saved, false);
            return false;
        }
        lastListVersion = result.Version;

        // A copy to write here is begun from the merged records before anything is applied: its text is made
        // on workers first (the plan's ranges would compete with them for the pool), then written and flushed
        // on a worker while the plan is made and the records are applied.
        var stage = result.SaveCopy && savedCopy == null && stagedCopy == null ? BeginStage(result.Catalogue) : null;
        try
        {
            // A plan made on a worker holds for the records as they were when its merge began; the caller has
            // checked they did not change since. Otherwise (a merge here) it is made now, without the index
            // of the package list: that is made beside the apply while a copy is written, or else at the first
            // lookup (the catalogue-text list's is replaced by the bundle list's before anyone asks).
            // The apply puts live files into the merged records' lists: the text must be made by then.
            stage?.WaitTextMade();
            if (plan == null || plan.Changes != Changes) plan = ApplyPlan.Make(new CatalogueRecords(sections, packages), result, Changes, index: false);
            // The index the plan left out, while a copy is written: made on a pool worker beside the apply (it
            // reads only the ids of the list as it will be, which the apply does not write).
            var next = plan.Next;
            var indexing = stage != null && plan.ById == null ? Task.Run(() => IndexOf(next)) : null;
            ApplyRecords(result, plan);
            if (indexing != null) UseIndex(packages, indexing.GetAwaiter().GetResult());
        }
        catch
        {
            stage?.Release();
            throw;
        }

        if (stage != null)
        {
            bool staged = stage.Finish(out replaced);
            Save(null, staged ? stage.Staged : null, replaced);
        }
        else if (result.SaveCopy) Save(savedCopy, stagedCopy, replaced);
        // Files read during the merge (found without a record) are read once, not again at every start.
        else FileRecords.Current.Save();
        if (result.Completed) callbackOnUpdated?.Invoke(_type != ListType.saved, true);
        return true;
    }

    /// <summary>The saved copy of <paramref name="merged"/> begun beside the saved list (<see cref="SavedCopyStage"/>), or null when there is no list to write or the disk refused.</summary>
    static SavedCopyStage? BeginStage(CatalogueRecords merged)
    {
        string path = fileName.Length > 0 ? Paths.GetSavePath(fileName) : "";
        return path.Length > 0 ? SavedCopyStage.Begin(path, merged, CurrentLocale()) : null;
    }

    /// <summary>The live records take what <paramref name="plan"/> says of <paramref name="result"/> (the body of <see cref="Apply"/>).</summary>
    static void ApplyRecords(ListMergeResult result, ApplyPlan plan)
    {
        NoteChange();

        var merged = result.Catalogue;
        for (int j = 0; j < merged.Packages.Count; j++)
        {
            var record = merged.Packages[j];
            var live = plan.Next[j];
            bool adopted = ReferenceEquals(live, record);
            // A record adopted by a plan that matched names may be a copy: it forgets the object it was copied
            // from, which would otherwise live on with it. (A plan from origins adopts no copy.)
            if (adopted && !plan.ByOrigin) ForgetOrigins(record);
            if (plan.Unchanged[j]) continue;
            int k = plan.FirstFile[j];
            if (adopted)
            {
                // A new package: its record, which nobody holds, becomes the live object; a file a package of
                // its id had before (an id listed twice) is taken over in place.
                foreach (var part in record.parts)
                    for (int i = 0; i < part.resources.Count; i++)
                    {
                        var liveFile = plan.Files[k++];
                        if (liveFile == null) continue;
                        liveFile.TakeRecord(part.resources[i]);
                        part.resources[i] = liveFile;
                    }
                continue;
            }
            live.section = record.section;
            live.title = record.title;
            live.prio = record.prio;
            live.keep = record.keep;
            live.isNew = record.isNew;
            if (plan.SameShape[j])
            {
                // The same files in the same places: only what differs is written, and nothing else of
                // the package is looked at (a large catalogue's objects are spread over the memory).
                if (!plan.SameParts[j])
                    for (int i = 0; i < record.parts.Count; i++)
                    {
                        live.parts[i].title = record.parts[i].title;
                        live.parts[i].keep = record.parts[i].keep;
                    }
                int end = j + 1 < plan.FirstFile.Length ? NextFirstFile(plan, j) : plan.Files.Length;
                for (; k < end; k++)
                    if (!plan.SameFiles[k]) plan.Files[k]!.TakeRecord(plan.MergedFiles[k]);
                continue;
            }
            // Another shape: each part takes the merged part's list of files (which nobody holds), the live
            // file put in where one takes a merged one over; a part the package lacked is the merged one.
            for (int i = 0; i < record.parts.Count; i++)
            {
                var partRecord = record.parts[i];
                var files = partRecord.resources;
                for (int n = 0; n < files.Count; n++, k++)
                {
                    var liveFile = plan.Files[k];
                    if (liveFile == null)
                    {
                        if (!plan.ByOrigin) files[n].origin = null;
                        continue;
                    }
                    if (!plan.SameFiles[k]) liveFile.TakeRecord(files[n]);
                    files[n] = liveFile;
                }
                if (i == live.parts.Count)
                {
                    live.parts.Add(partRecord);
                    continue;
                }
                var livePart = live.parts[i];
                livePart.title = partRecord.title;
                livePart.keep = partRecord.keep;
                livePart.resources = files;
            }
            if (live.parts.Count > record.parts.Count) live.parts.RemoveRange(record.parts.Count, live.parts.Count - record.parts.Count);
        }
        for (int i = 0; i < result.FilesToDelete.Count; i++)
        {
            // A file the queue still holds becomes missing too, so its end is not taken for a fresh copy.
            var file = result.FilesToDelete[i];
            if (plan.Dropped[i] is { } dropped) dropped.Delete();
            else Paths.TryDelete(Paths.GetSavePath(file.Package + "/" + file.File));
        }
        foreach (var id in result.RemovedPackages) PackageData.RemoveFolderIfEmpty(id);

        var newSections = new List<SectionData>(merged.Sections.Count);
        for (int j = 0; j < merged.Sections.Count; j++)
        {
            var s = merged.Sections[j];
            int from = plan.Sections[j];
            // A new section's record is adopted as it is, as a new package's is.
            var live = from >= 0 ? sections[from] : s;
            live.title = s.title;
            live.packages.Clear();
            live.packages.AddRange(plan.SectionPackages[j]);
            newSections.Add(live);
        }
        // The package list is changed in place: screens read it and never copy it.
        packages.Clear();
        packages.AddRange(plan.Next);
        if (plan.ById != null) UseIndex(packages, plan.ById);
        // Made at the first lookup (GetPackage).
        else indexedList = null;
        sections = newSections;
    }

    /// <summary>The end in <see cref="ApplyPlan.Files"/> of merged package <paramref name="j"/>'s files: where the next one with files there begins.</summary>
    static int NextFirstFile(ApplyPlan plan, int j)
    {
        for (int n = j + 1; n < plan.FirstFile.Length; n++)
            if (plan.FirstFile[n] >= 0) return plan.FirstFile[n];
        return plan.Files.Length;
    }

    /// <summary>Clears what a copied record remembers of its original (<see cref="CatalogueRecords.Copy"/>).</summary>
    static void ForgetOrigins(PackageData record)
    {
        record.origin = null;
        record.originIndex = -1;
        foreach (var part in record.parts)
            foreach (var r in part.resources) r.origin = null;
    }

    /// <summary>Writes the saved list (UTF-16 LE with a byte-order mark), replacing the old one in one step.</summary>
    public static void Save() => Save(null);

    /// <summary>
    /// <see cref="Save()"/> on a worker (the queue's save when it empties, files found to be the listed
    /// version): the copy is written there from the live records and renamed into place in a later frame
    /// while the catalogue holds still; a catalogue that changed meanwhile is written again, on a worker
    /// up to <see cref="MergeRetries"/> times in a row, then here. Without an active instance to take the
    /// result (tools, tests) it is <see cref="Save()"/>. <see cref="SettleSave"/> ends what is pending.
    /// </summary>
    public static void SaveSoon()
    {
        if (instance == null || !instance.IsActiveAndEnabled || fileName.Length == 0)
        {
            Save();
            return;
        }
        FileRecords.Current.SaveInBackground();
        saveDue = true;
        if (saving == null && load == null) StartSave();
    }

    /// <summary>True while a saved copy is written on a worker or due (<see cref="SaveSoon"/>).</summary>
    public static bool IsSaving => saving != null || saveDue;

    /// <summary>The worker writing the saved copy (<see cref="SaveSoon"/>), for tools that wait for it without taking it.</summary>
    internal static Task? SaveWork => saving?.Work;

    /// <summary>Ends what <see cref="SaveSoon"/> left pending: waits for the worker's copy and renames it, or writes the copy here (main thread).</summary>
    public static void SettleSave()
    {
        if (saving != null)
        {
            try { saving.Work.Wait(); }
            catch (AggregateException) { } // reported where the result is taken
            TakeSave();
        }
        if (saveDue && fileName.Length > 0) Save();
        saveDue = false;
    }

    static void StartSave()
    {
        string path = fileName.Length > 0 ? Paths.GetSavePath(fileName) : "";
        if (path.Length == 0 || saveSetAside >= MergeRetries)
        {
            // Set aside too often in a row (a catalogue that keeps changing): written here, once.
            Save();
            return;
        }
        saveDue = false;
        saving = WorkerSave.Start(path, new CatalogueRecords(sections, packages), CurrentLocale(), Changes);
    }

    /// <summary>The worker's copy, once written: renamed into place while the catalogue holds still, else removed and, unless the copy on disk is current, written again.</summary>
    static void TakeSave()
    {
        var job = saving!;
        saving = null;
        bool current = Changes == job.Changes && fileName.Length > 0 && Paths.GetSavePath(fileName) == job.Path;
        if (!current)
        {
            // What the worker read may have been half changed; a copy written here since is current already.
            job.Release();
            if (savedAt == Changes) return;
            saveDue = true;
            saveSetAside++;
            return;
        }
        if (!job.Work.IsCompletedSuccessfully)
        {
            job.Release();
            Log.Warning("PackageList.Save: the copy could not be written on a worker (" + job.Work.Exception?.GetBaseException().Message + "); written here");
            Save();
            return;
        }
        try
        {
            File.Move(job.Staged, job.Path, overwrite: true);
            savedAt = job.Changes;
            saveDue = false;
            saveSetAside = 0;
            if (job.Work.Result is { } held) Task.Run(held.Dispose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PackageList.Save: the prepared copy could not be moved into place (" + ex.Message + "); written again");
            job.Release();
            Save();
        }
    }

    /// <summary><see cref="Save()"/> with the saved copy's bytes made already (on the worker of a merge), or null to make them now.</summary>
    static void Save(byte[]? savedCopy, string? stagedCopy = null, FileStream? replaced = null)
    {
        try { SaveNow(savedCopy, stagedCopy, ref replaced); }
        // Closed on a worker once renamed over: the last handle of the copy replaced frees its blocks,
        // which takes milliseconds for a large catalogue; else it is only a handle.
        finally { replaced?.Dispose(); }
    }

    static void SaveNow(byte[]? savedCopy, string? stagedCopy, ref FileStream? replaced)
    {
        if (fileName.Length == 0)
        {
            Log.Warning("PackageList.Save: no list loaded yet");
            return;
        }
        string path = Paths.GetSavePath(fileName);
        if (path.Length == 0) return;
        // A saved list still being read is taken first: the copy written here holds it.
        if (load != null) FinishLoad();
        FileRecords.Current.Save();
        // Whatever a worker writes meanwhile holds an older count and is set aside when taken.
        saveDue = false;
        saveSetAside = 0;
        if (stagedCopy != null)
        {
            // Written and flushed on the worker beside the saved copy: renamed over it in one step, as SafeFile does.
            try
            {
                File.Move(stagedCopy, path, overwrite: true);
                savedAt = Changes;
                if (replaced is { } held) Task.Run(held.Dispose);
                replaced = null;
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("PackageList.Save: the prepared copy could not be moved into place (" + ex.Message + "); written again");
                Paths.TryDelete(stagedCopy);
            }
        }
        string? error;
        bool written;
        if (savedCopy != null) written = SafeFile.TryWrite(path, savedCopy, out error);
        else
        {
            // Written chunk by chunk: the copy of a large catalogue is never whole in memory (a large
            // object would count towards a full collection).
            var catalogue = new CatalogueRecords(sections, packages);
            string locale = CurrentLocale();
            written = SafeFile.TryWrite(path, stream => ListMerge.WriteSavedCopy(catalogue, locale, stream), out error);
        }
        if (written) savedAt = Changes;
        else Log.Error("PackageList.Save: " + error);
    }

    /// <summary>Where a merge on a worker prepares the saved copy at <paramref name="savePath"/> (beside it, so the rename never crosses disks).</summary>
    internal static string StagedPathFor(string savePath) => savePath + ".merge" + SafeFile.TempSuffix;

    /// <summary>Writes and flushes the saved copy of <paramref name="catalogue"/> at <paramref name="path"/> (a worker); false, with nothing left there, when the disk refused.</summary>
    internal static bool Stage(string path, CatalogueRecords catalogue, string locale)
    {
        try
        {
            WorkerSave.WriteStaged(path, catalogue, locale);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The main thread writes the copy itself then.
            Paths.TryDelete(path);
            return false;
        }
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>
    /// The first package whose id equals <paramref name="_id"/> exactly, or null. Looked up in an index of
    /// the package list (each id's first place), which the apply step takes from its plan (made on the
    /// worker) and which is made again here when the list is another one or of another length (a reset, a
    /// tool), or when a place it names holds another package now.
    /// </summary>
    public static PackageData? GetPackage(string _id)
    {
        var list = packages;
        if (!ReferenceEquals(indexedList, list) || indexedCount != list.Count) UseIndex(list, IndexOf(list));
        if (!index.TryGetValue(_id, out int at)) return null;
        if (at < list.Count && string.Equals(list[at].id, _id, StringComparison.Ordinal)) return list[at];
        UseIndex(list, IndexOf(list));
        return index.TryGetValue(_id, out at) ? list[at] : null;
    }

    static Dictionary<string, int> index = new(StringComparer.Ordinal);
    static List<PackageData>? indexedList;
    static int indexedCount = -1;

    static void UseIndex(List<PackageData> list, Dictionary<string, int> byId)
    {
        index = byId;
        indexedList = list;
        indexedCount = list.Count;
    }

    /// <summary>Each id's first place in <paramref name="list"/>.</summary>
    internal static Dictionary<string, int> IndexOf(IReadOnlyList<PackageData> list)
    {
        var byId = new Dictionary<string, int>(list.Count, StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++) byId.TryAdd(list[i].id, i);
        return byId;
    }

    /// <summary>The first section whose id equals <paramref name="_id"/> exactly, or null.</summary>
    public static SectionData? GetSection(string _id)
    {
        foreach (var s in sections)
            if (string.Equals(s.id, _id, StringComparison.Ordinal)) return s;
        return null;
    }
}

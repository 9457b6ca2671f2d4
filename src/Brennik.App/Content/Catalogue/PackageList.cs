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
    // A merge works on a worker: files read meanwhile wait, so the copy it started from stays true.
    static bool merging;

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
        Downloader.SaveList ??= Save;
    }

    protected override void Update()
    {
        var files = FileRecords.Current;
        if (files.IsReading && !merging) TakeFinishedReads(files);
    }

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
        if (changed.Count > 0 && fileName.Length > 0) Save();
        else files.Save();
        foreach (var id in changed) Downloader.TellListeners(0, id, true);
    }

    // Routines stop when the object is deactivated; an update that stopped that way is over.
    protected override void OnDisable() => updating = merging = false;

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
        updating = merging = false;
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

    /// <summary>Prepares the file names for the current locale and loads the saved list; <paramref name="_reset"/> starts from an empty list.</summary>
    public static void Init(bool _reset)
    {
        if (_reset)
        {
            fileName = "";
            packages = new List<PackageData>();
        }
        if (fileName.Length == 0)
        {
            string locale = CurrentLocale();
            fileName = "brennik_" + locale + "_android" + fileExtension;
            fileNameLoca = "brennik_" + "loca_" + locale + "_android" + fileExtension;
            fileNameBundles = "brennik_" + "bundles_" + locale + "_android" + fileExtension;
            fileNameOld = "brennik_" + locale + "_android" + ".sav2";
        }
        string path = Paths.GetSavePath(fileName);
        Log.Info("Load list from: " + path);
        // A copy prepared by a merge that never ended (the app quit meanwhile) is of no use.
        if (!merging && path.Length > 0) Paths.TryDelete(StagedPathFor(path));
        string oldPath = Paths.GetSavePath(fileNameOld);
        if (Paths.FileExists(oldPath))
        {
            string? text = ReadText(oldPath);
            if (text != null)
            {
                // The new copy is written before the old one goes: a run that ends before the next
                // save (quit while offline) would otherwise start the next time with no list at all.
                bool read = Merge(text, ListType.saved);
                if (read) Save();
                Paths.TryDelete(oldPath);
                if (read) return;
            }
            // An old copy that cannot be read or is not a list leaves the saved copy to stand in,
            // rather than a run with an empty catalogue.
        }
        if (Paths.FileExists(path))
        {
            string? text = ReadText(path);
            if (text != null) SetData(text, ListType.saved);
        }
    }

    static string? ReadText(string path)
    {
        try
        {
            // The saved copy starts with a byte-order mark, which this drops; without one the text is still UTF-16 LE.
            return SavedText.ReadFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("PackageList: cannot read " + path + ": " + ex.Message);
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
        if (fileName.Length == 0) Init(false);
        callbackOnUpdated = _callback;
        updating = true;
        instance.StartRoutine(instance.GetListFromServer());
    }

    IEnumerator GetListFromServer()
    {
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
                yield return MergeOnWorker(request.Succeeded ? request.Body : null, type);
                Log.Info("PackageList: GetListFromServer finished: " + address);
            }
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>
    /// Whether the live catalogue differs from <paramref name="copy"/> (taken from it before a merge on a
    /// worker) in anything a merge carries over: which packages, parts and files there are, and each
    /// file's state (a game deleted meanwhile, a large file found to be the listed one).
    /// </summary>
    static bool ChangedSince(CatalogueRecords copy)
    {
        if (copy.Packages.Count != packages.Count) return true;
        for (int i = 0; i < packages.Count; i++)
        {
            PackageData live = packages[i], then = copy.Packages[i];
            if (!string.Equals(live.id, then.id, StringComparison.Ordinal) || live.parts.Count != then.parts.Count) return true;
            for (int p = 0; p < live.parts.Count; p++)
            {
                var a = live.parts[p].resources;
                var b = then.parts[p].resources;
                if (a.Count != b.Count) return true;
                for (int k = 0; k < a.Count; k++)
                    if (a[k].state != b[k].state || !string.Equals(a[k].filename, b[k].filename, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Merges a list from the server on a worker thread, so no list holds the window: the catalogue and
    /// the file records are copied here (main thread), the text is decoded, merged and the saved copy's
    /// bytes made on the worker, and the result is applied here once it is ready. Should the catalogue
    /// have changed meanwhile (a file queued, a game deleted: the live records moved on while the worker
    /// held the copy), the list is merged again here, on the live records, as every merge once was.
    /// </summary>
    static IEnumerator MergeOnWorker(byte[]? body, ListType type)
    {
        var current = new CatalogueRecords(sections, packages).Copy();
        var view = FileRecords.Current.Snapshot();
        string locale = CurrentLocale();
        string stagedPath = fileName.Length > 0 && Paths.GetSavePath(fileName) is { Length: > 0 } savePath ? StagedPathFor(savePath) : "";
        merging = true;
        // Released by the worker itself: a routine stopped meanwhile must not leave the run busy.
        var outside = Runtime.Current?.BeginOutsideWork();
        var work = Task.Run(() =>
        {
            try
            {
                string text = body == null ? "" : Encoding.Unicode.GetString(body);
                var result = ListMerge.Merge(text, type, current, new FolderListing(view));
                byte[]? saved = result.Accepted && result.SaveCopy ? ListMerge.WriteSavedCopy(result.Catalogue, locale) : null;
                // Which live object takes each record, worked out here from the copy: the main thread
                // then applies by index (the copy is checked to be the live records' shape first).
                var plan = result.Accepted ? ApplyPlan.Make(current, result) : null;
                // The saved copy is written and flushed here too; the main thread only renames it into place.
                string? staged = saved != null && stagedPath.Length > 0 && Stage(stagedPath, saved) ? stagedPath : null;
                return (Text: text, Result: result, Saved: saved, Plan: plan, Staged: staged);
            }
            finally { outside?.Dispose(); }
        });
        try
        {
            while (!work.IsCompleted) yield return null;
        }
        finally { merging = false; }
        if (!work.IsCompletedSuccessfully)
        {
            Log.Error("PackageList.SetData(" + type + ") - the merge failed: " + work.Exception?.GetBaseException().Message);
            Paths.TryDelete(stagedPath);
            callbackOnUpdated?.Invoke(true, false);
            yield break;
        }
        var (text, result, saved, plan, staged) = work.Result;
        if (Downloader.NumFilesInList() > 0 || ChangedSince(current))
        {
            Log.Info("PackageList.SetData(" + type + ") - the catalogue changed during the merge; merged again");
            if (staged != null) Paths.TryDelete(staged);
            Merge(text, type);
            yield break;
        }
        FileRecords.Current.Adopt(view);
        Apply(result, type, saved, plan, staged);
    }

    // ---------------------------------------------------------------- parse and merge

    /// <summary>The form callers of the list merge know; <paramref name="_callback"/> is not used (the update reports through <see cref="callbackOnUpdated"/>).</summary>
    public static void SetData(string? _data, ListType _type, StdCallback? _callback) => SetData(_data, _type);

    /// <summary>Parses one list text and merges it in (see the class comment for the two steps).</summary>
    public static void SetData(string? _data, ListType _type) => Merge(_data, _type);

    /// <summary><see cref="SetData(string?, ListType)"/>; false when the text was refused as not a list.</summary>
    static bool Merge(string? _data, ListType _type)
    {
        // One listing per package folder for the whole merge, not a file test per listed file.
        var result = ListMerge.Merge(_data, _type, new CatalogueRecords(sections, packages), new FolderListing(FileRecords.Current));
        return Apply(result, _type);
    }

    /// <summary>
    /// Applies a merge to the live records (main thread): a package, part or file the merge kept stays the
    /// same object (the queue and the screens hold them) and takes the merged data; new ones are added;
    /// files the merge dropped are deleted. Then the saved copy is written and the update reported as the
    /// result asks. False when the list was refused.
    /// </summary>
    internal static bool Apply(ListMergeResult result, ListType _type, byte[]? savedCopy = null, ApplyPlan? plan = null, string? stagedCopy = null)
    {
        foreach (var (level, message) in result.Messages) Log.Write(level, message);
        if (!result.Accepted)
        {
            callbackOnUpdated?.Invoke(_type != ListType.saved, false);
            return false;
        }
        lastListVersion = result.Version;

        // A plan made on the worker fits the records it was made from; the caller has checked they are
        // still the live ones. Otherwise (a merge here) it is made now.
        if (plan == null || !plan.Fits(sections, packages)) plan = ApplyPlan.Make(new CatalogueRecords(sections, packages), result);
        var liveFlat = new PackageResource[plan.BaseFiles];
        int flat = 0;
        foreach (var p in packages)
            foreach (var part in p.parts)
                foreach (var r in part.resources) liveFlat[flat++] = r;

        var merged = result.Catalogue;
        var livePackages = new List<PackageData>(merged.Packages.Count);
        int k = 0;
        for (int j = 0; j < merged.Packages.Count; j++)
        {
            var record = merged.Packages[j];
            int from = plan.Packages[j];
            var live = from >= 0 ? packages[from] : new PackageData { id = record.id };
            live.section = record.section;
            live.title = record.title;
            live.prio = record.prio;
            live.keep = record.keep;
            live.isNew = record.isNew;
            for (int i = 0; i < record.parts.Count; i++)
            {
                var partRecord = record.parts[i];
                if (i == live.parts.Count) live.parts.Add(new PackagePart(partRecord.title));
                var livePart = live.parts[i];
                livePart.title = partRecord.title;
                livePart.keep = partRecord.keep;
                livePart.resources.Clear();
                if (livePart.resources.Capacity < partRecord.resources.Count) livePart.resources.Capacity = partRecord.resources.Count;
                foreach (var r in partRecord.resources)
                {
                    int f = plan.Files[k++];
                    PackageResource liveFile = r;
                    if (f >= 0)
                    {
                        liveFile = liveFlat[f];
                        liveFile.TakeRecord(r);
                    }
                    livePart.resources.Add(liveFile);
                }
            }
            if (live.parts.Count > record.parts.Count) live.parts.RemoveRange(record.parts.Count, live.parts.Count - record.parts.Count);
            livePackages.Add(live);
        }
        for (int i = 0; i < result.FilesToDelete.Count; i++)
        {
            // A file the queue still holds becomes missing too, so its end is not taken for a fresh copy.
            var file = result.FilesToDelete[i];
            int f = plan.Dropped[i];
            if (f >= 0) liveFlat[f].Delete();
            else Paths.TryDelete(Paths.GetSavePath(file.Package + "/" + file.File));
        }
        foreach (var id in result.RemovedPackages) PackageData.RemoveFolderIfEmpty(id);

        var newSections = new List<SectionData>(merged.Sections.Count);
        for (int j = 0; j < merged.Sections.Count; j++)
        {
            var s = merged.Sections[j];
            int from = plan.Sections[j];
            var live = from >= 0 ? sections[from] : new SectionData(s.id, s.title);
            live.title = s.title;
            newSections.Add(live);
        }
        // The package list is changed in place: screens read it and never copy it.
        packages.Clear();
        packages.AddRange(livePackages);
        sections = newSections;
        ListMerge.FillSections(new CatalogueRecords(sections, packages));

        if (result.SaveCopy) Save(savedCopy, stagedCopy);
        // Files read during the merge (found without a record) are read once, not again at every start.
        else FileRecords.Current.Save();
        if (result.Completed) callbackOnUpdated?.Invoke(_type != ListType.saved, true);
        return true;
    }

    /// <summary>Writes the saved list (UTF-16 LE with a byte-order mark), replacing the old one in one step.</summary>
    public static void Save() => Save(null);

    /// <summary><see cref="Save()"/> with the saved copy's bytes made already (on the worker of a merge), or null to make them now.</summary>
    static void Save(byte[]? savedCopy, string? stagedCopy = null)
    {
        if (fileName.Length == 0)
        {
            Log.Warning("PackageList.Save: no list loaded yet");
            return;
        }
        string path = Paths.GetSavePath(fileName);
        if (path.Length == 0) return;
        FileRecords.Current.Save();
        if (stagedCopy != null)
        {
            // Written and flushed on the worker beside the saved copy: renamed over it in one step, as SafeFile does.
            try
            {
                File.Move(stagedCopy, path, overwrite: true);
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("PackageList.Save: the prepared copy could not be moved into place (" + ex.Message + "); written again");
                Paths.TryDelete(stagedCopy);
            }
        }
        byte[] bytes = savedCopy ?? ListMerge.WriteSavedCopy(new CatalogueRecords(sections, packages), CurrentLocale());
        if (!SafeFile.TryWrite(path, bytes, out var error)) Log.Error("PackageList.Save: " + error);
    }

    /// <summary>Where a merge on a worker prepares the saved copy at <paramref name="savePath"/> (beside it, so the rename never crosses disks).</summary>
    internal static string StagedPathFor(string savePath) => savePath + ".merge" + SafeFile.TempSuffix;

    /// <summary>Writes and flushes <paramref name="bytes"/> at <paramref name="path"/> (a worker); false, with nothing left there, when the disk refused.</summary>
    internal static bool Stage(string path, byte[] bytes)
    {
        try
        {
            using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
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

    /// <summary>The first package whose id equals <paramref name="_id"/> exactly, or null.</summary>
    public static PackageData? GetPackage(string _id)
    {
        foreach (var p in packages)
            if (string.Equals(p.id, _id, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>The first section whose id equals <paramref name="_id"/> exactly, or null.</summary>
    public static SectionData? GetSection(string _id)
    {
        foreach (var s in sections)
            if (string.Equals(s.id, _id, StringComparison.Ordinal)) return s;
        return null;
    }
}

using System.Globalization;
using System.Text;
using Brennik.Engine.Logging;
using Brennik.Engine.Storage;

namespace Brennik.App.Content;

/// <summary>
/// One record per package file on the device: its size, its modification time and the checksum its
/// bytes were found to have, kept in <see cref="FileName"/> for every language alike (package folders
/// are shared by all locales, the saved lists are not). A file whose size and time still match its
/// record is trusted without being read; a file without one, or changed since, is read once and
/// recorded. So whether a local copy is the version a list names never rests on the bare fact that a
/// file exists, and a language switch reads nothing again. The download queue records every file it
/// puts in place.
/// <para>Main thread only (workers of a merge the main thread waits for read the records through
/// <see cref="TryRecorded"/>, which changes nothing). Saved with the catalogue's saved copy; a lost or damaged record file only
/// costs one more reading of the files.</para>
/// </summary>
public sealed class FileRecords : IRecordedFiles
{
    /// <summary>The record file at the top of the data folder.</summary>
    public const string FileName = "verified_files.txt";

    public readonly record struct Record(long Size, long ModifiedTicks, string Checksum);

    readonly string dataFolder;
    readonly Dictionary<PackageFile, Record> records = new();
    readonly List<Reading> reading = new();
    bool dirty;

    /// <summary>A large file being read on a worker; its stat at the start says whether the result still fits.</summary>
    sealed record Reading(PackageFile Key, string Path, long Size, long Ticks, Task<string?> Work);

    static FileRecords? current;
    // The records being read on a worker (ViewForWorker), with the copy a merge begun meanwhile reads.
    static Task<(FileRecords Records, Dictionary<PackageFile, Record> Copy)>? loading;
    static string loadingFolder = "";

    readonly Action<PackageFile, string, long, long> readLarge;

    FileRecords(string dataFolder)
    {
        this.dataFolder = dataFolder;
        readLarge = StartReading;
    }

    /// <summary>
    /// The records of the current data folder, read from disk on first use (or taken from the worker
    /// reading them, <see cref="ViewForWorker"/>, waiting for it if it has not ended).
    /// </summary>
    public static FileRecords Current
    {
        get
        {
            string folder = Paths.persistentDataPath;
            if (loading != null)
            {
                if (loadingFolder == folder) current = loading.Result.Records;
                loading = null;
            }
            if (current == null || current.dataFolder != folder)
            {
                // A save of the records before still on its way is written before the file is read.
                current?.writing?.Wait();
                current = Load(folder);
            }
            return current;
        }
    }

    /// <summary>The records of the current data folder when they were read and taken already, else null (nothing is read here).</summary>
    public static FileRecords? IfLoaded => loading == null && current != null && current.dataFolder == Paths.persistentDataPath ? current : null;

    /// <summary>
    /// A view for a merge on a worker (<see cref="Snapshot"/>): when the records of the current data folder
    /// were not read yet, they are read on a worker, and the view is a copy made there before anyone could
    /// change them, which the merge waits for; the main thread takes the records themselves at their next use.
    /// A record file of 90,000 files takes some 60 ms to read and a copy of it 3 ms.
    /// </summary>
    public static WorkerView ViewForWorker()
    {
        if (IfLoaded is { } loaded) return loaded.Snapshot();
        string folder = Paths.persistentDataPath;
        if (loading == null || loadingFolder != folder)
        {
            if (loading == null && current != null && current.dataFolder == folder) return current.Snapshot();
            loadingFolder = folder;
            // A save of the records of another folder still on its way is written before the file is read.
            var before = current?.writing;
            loading = Task.Run(() =>
            {
                before?.Wait();
                var read = Load(folder);
                return (read, new Dictionary<PackageFile, Record>(read.records));
            });
        }
        var job = loading;
        // The views share the copy, which nobody writes: each takes one of its own before it learns anything.
        return new WorkerView(job.ContinueWith(t => t.Result.Copy, TaskScheduler.Default));
    }

    internal static void ResetStatics()
    {
        current?.writing?.Wait();
        current = null;
        loading = null;
        loadingFolder = "";
    }

    public int Count => records.Count;

    public bool Exists(string package, string file) => Paths.FileExists(PathOf(package, file));

    /// <summary>
    /// The checksum of the file's bytes: from its record while size and time still match, else read and
    /// recorded. Null when there is no file; "" when it cannot be read, or while a large file is being
    /// read on a worker (either way it matches nothing yet: see <see cref="TakeFinishedReads"/>).
    /// </summary>
    public string? ChecksumOf(string package, string file) => StatAndAsk(this, package, file);

    /// <summary><see cref="ChecksumOf(string, string)"/> for a file whose size and time are known (from a folder listing).</summary>
    public string? ChecksumOf(string package, string file, string path, long size, long ticks)
    {
        string? sum = Decide(records, new PackageFile(package, file), path, size, ticks, readLarge, out bool learned);
        if (learned) dirty = true;
        return sum;
    }

    /// <inheritdoc/>
    /// <remarks>
    /// A merge on several workers asks this from each while the thread that owns the records waits for it
    /// (<see cref="ListMerge"/>): the dictionary is only read then.
    /// </remarks>
    public bool TryRecorded(string package, string file, long size, long ticks, out string checksum) => Fits(records, package, file, size, ticks, out checksum);

    static bool Fits(Dictionary<PackageFile, Record> records, string package, string file, long size, long ticks, out string checksum)
    {
        if (records.TryGetValue(new PackageFile(package, file), out var r) && r.Size == size && r.ModifiedTicks == ticks)
        {
            checksum = r.Checksum;
            return true;
        }
        checksum = "";
        return false;
    }

    static string? StatAndAsk(IRecordedFiles files, string package, string file)
    {
        string path = PathOf(package, file);
        if (path.Length == 0 || !Stat(path, out long size, out long ticks)) return null;
        return files.ChecksumOf(package, file, path, size, ticks);
    }

    /// <summary>
    /// The one rule, for the records here and for a worker's copy of them: the recorded checksum while
    /// size and time still match; for a large file none yet (<paramref name="readLarge"/> has it read on a
    /// worker: reading many at once, the first start after an app update, would freeze the window, so it
    /// counts as another version meanwhile); else the bytes read now and recorded in <paramref name="records"/>.
    /// </summary>
    static string? Decide(Dictionary<PackageFile, Record> records, PackageFile key, string path, long size, long ticks,
        Action<PackageFile, string, long, long> readLarge, out bool learned)
    {
        learned = false;
        if (records.TryGetValue(key, out var r) && r.Size == size && r.ModifiedTicks == ticks) return r.Checksum;
        if (size > FileCheck.SyncCheckLimit)
        {
            readLarge(key, path, size, ticks);
            return "";
        }
        string? sum = FileChecksum.Md5Base64(path);
        if (sum == null) return "";
        Log.Info("FileRecords: read " + key.Package + "/" + key.File + " (" + (r.Checksum == null ? "no record" : "changed since its record") + ")");
        records[key] = new Record(size, ticks, sum);
        learned = true;
        return sum;
    }

    /// <summary>
    /// A view for a merge on a worker thread: the records as they are now, copied. Files without a fitting
    /// record are read there (small ones) or left for <see cref="Adopt"/> to read on a worker as usual
    /// (large ones, which count as another version meanwhile), as <see cref="ChecksumOf(string, string)"/> does here.
    /// </summary>
    public WorkerView Snapshot() => new(Task.FromResult(new Dictionary<PackageFile, Record>(records)));

    /// <summary>Takes what a worker's view learned (main thread): the files it read, and the large ones to read now.</summary>
    public void Adopt(WorkerView view)
    {
        foreach (var (key, record) in view.Learned)
        {
            records[key] = record;
            dirty = true;
        }
        foreach (var (key, path, size, ticks) in view.Large) StartReading(key, path, size, ticks);
    }

    /// <summary>See <see cref="Snapshot"/>. Used by one worker at a time, then handed back.</summary>
    public sealed class WorkerView : IRecordedFiles
    {
        // The records as the view began, which it never writes (views made while the records are read
        // share one copy, and wait for it at their first use); the view's own copy once it learns
        // something. A start whose files all have their records copies nothing more.
        readonly Task<Dictionary<PackageFile, Record>> shared;
        Dictionary<PackageFile, Record>? own;
        Dictionary<PackageFile, Record> records => own ?? shared.Result;
        internal readonly List<(PackageFile Key, Record Record)> Learned = new();
        internal readonly List<(PackageFile Key, string Path, long Size, long Ticks)> Large = new();

        readonly Action<PackageFile, string, long, long> readLarge;

        internal WorkerView(Task<Dictionary<PackageFile, Record>> shared)
        {
            this.shared = shared;
            readLarge = (key, path, size, ticks) => Large.Add((key, path, size, ticks));
        }

        public bool Exists(string package, string file) => Paths.FileExists(PathOf(package, file));

        public string? ChecksumOf(string package, string file) => StatAndAsk(this, package, file);

        public string? ChecksumOf(string package, string file, string path, long size, long ticks)
        {
            var key = new PackageFile(package, file);
            if (Fits(records, package, file, size, ticks, out string recorded)) return recorded;
            // Anything else may record the file: in the view's own copy.
            own ??= new Dictionary<PackageFile, Record>(shared.Result);
            string? sum = Decide(own, key, path, size, ticks, readLarge, out bool learned);
            if (learned) Learned.Add((key, own[key]));
            return sum;
        }

        /// <inheritdoc/>
        /// <remarks>The view's one merge asks this from several workers while it waits for them: the copy is only read then.</remarks>
        public bool TryRecorded(string package, string file, long size, long ticks, out string checksum) => Fits(records, package, file, size, ticks, out checksum);
    }

    /// <summary>Whether large files are being read on workers.</summary>
    public bool IsReading => reading.Count > 0;

    void StartReading(PackageFile key, string path, long size, long ticks)
    {
        foreach (var r in reading)
            if (r.Key == key) return;
        Log.Info("FileRecords: read " + key.Package + "/" + key.File + " on a worker (no record, " + size + " bytes)");
        // Released by the worker itself, so a run that ends before the read is taken is not held busy.
        var outside = Brennik.Engine.Hosting.Runtime.Current?.BeginOutsideWork();
        var work = Task.Run(() =>
        {
            try { return FileChecksum.Md5Base64(path); }
            finally { outside?.Dispose(); }
        });
        reading.Add(new Reading(key, path, size, ticks, work));
    }

    /// <summary>
    /// Records the reads that finished on workers and adds the files whose record is new to
    /// <paramref name="recorded"/>; a file that changed while it was read is left to be read again.
    /// </summary>
    public void TakeFinishedReads(List<PackageFile> recorded)
    {
        for (int i = reading.Count - 1; i >= 0; i--)
        {
            var r = reading[i];
            if (!r.Work.IsCompleted) continue;
            reading.RemoveAt(i);
            string? sum = r.Work.IsCompletedSuccessfully ? r.Work.Result : null;
            if (sum == null || !Stat(r.Path, out long size, out long ticks) || size != r.Size || ticks != r.Ticks) continue;
            records[r.Key] = new Record(size, ticks, sum);
            dirty = true;
            recorded.Add(r.Key);
        }
    }

    /// <summary>The reads on workers, for tests that wait for them.</summary>
    internal Task ReadsDone() => Task.WhenAll(reading.Select(r => r.Work));

    /// <summary>Records the file now at <paramref name="path"/> (below the data folder) as having <paramref name="checksum"/>.</summary>
    public void Recorded(string path, string checksum)
    {
        if (!TryKey(path, out var key) || !Stat(path, out long size, out long ticks)) return;
        records[key] = new Record(size, ticks, checksum);
        dirty = true;
    }

    /// <summary>Writes the records when they changed, leaving out files that are gone.</summary>
    public void Save()
    {
        if (!dirty || string.IsNullOrEmpty(dataFolder)) return;
        byte[] text = Text();
        // One writer at a time: a save on the worker writes the same temporary name.
        writing?.Wait();
        if (SafeFile.TryWrite(Path.Combine(dataFolder, FileName), text, out var error)) dirty = false;
        else Log.Error("FileRecords.Save: " + error);
    }

    /// <summary>
    /// <see cref="Save"/> with the writing on the <see cref="FileLane"/>'s worker: its flush to disk waits
    /// for the journal, which after a large file was put in place writes that file's data out first (tens
    /// of milliseconds). A write that fails only costs a reading of the files at the next start.
    /// </summary>
    public void SaveInBackground()
    {
        if (!dirty || string.IsNullOrEmpty(dataFolder)) return;
        byte[] text = Text();
        dirty = false;
        string path = Path.Combine(dataFolder, FileName);
        writing = FileLane.Run(() =>
        {
            if (!SafeFile.TryWrite(path, text, out var error)) Log.Error("FileRecords.Save: " + error);
        });
    }

    Task? writing;

    byte[] Text()
    {
        var sb = new StringBuilder(64 + records.Count * 80);
        foreach (var (key, r) in records)
        {
            if (!Paths.FileExists(PathOf(key.Package, key.File))) continue;
            sb.Append(SavedText.Escape(key.Package)).Append('|').Append(SavedText.Escape(key.File)).Append('|')
              .Append(r.Size.ToString(CultureInfo.InvariantCulture)).Append('|').Append(r.ModifiedTicks.ToString(CultureInfo.InvariantCulture))
              .Append('|').Append(SavedText.Escape(r.Checksum)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    static FileRecords Load(string dataFolder)
    {
        var loaded = new FileRecords(dataFolder);
        if (string.IsNullOrEmpty(dataFolder)) return loaded;
        string path = Path.Combine(dataFolder, FileName);
        SafeFile.DeleteLeftover(path);
        if (!File.Exists(path)) return loaded;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileRecords: cannot read " + path + ": " + ex.Message + "; files are read again as needed");
            return loaded;
        }
        int bad = 0;
        // The records live for the whole run: a package's lines share one string for its id, and the
        // names that repeat from package to package ("icon.png") one string each, instead of two strings
        // per line; the fields are read in place (no array and string per field of every line).
        var names = new TextPool();
        string lastPackage = "";
        // A line per file: the table grows in no steps (each a large array for many files).
        loaded.records.EnsureCapacity(text.AsSpan().Count('\n') + 1);
        Span<Range> f = stackalloc Range[6];
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var line = text.AsSpan(range);
            if (line.Length == 0) continue;
            if (line.Split(f, '|') != 5 || !long.TryParse(line[f[2]], NumberStyles.None, CultureInfo.InvariantCulture, out long size)
                || !long.TryParse(line[f[3]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks))
            {
                bad++;
                continue;
            }
            var package = line[f[0]];
            if (!package.SequenceEqual(lastPackage) || package.Contains('\\')) lastPackage = SavedText.Unescape(package);
            var file = line[f[1]];
            string fileName = file.Contains('\\') ? SavedText.Unescape(file) : names.Get(file);
            loaded.records[new PackageFile(lastPackage, fileName)] = new Record(size, ticks, SavedText.Unescape(line[f[4]]));
        }
        if (bad > 0) Log.Warning("FileRecords: " + bad + " damaged lines in " + path + " skipped; those files are read again");
        return loaded;
    }

    static string PathOf(string package, string file) => Paths.GetSavePath(package + "/" + file);

    bool TryKey(string path, out PackageFile key)
    {
        key = default;
        if (string.IsNullOrEmpty(dataFolder)) return false;
        string relative = Path.GetRelativePath(dataFolder, path);
        var parts = relative.Split(Path.DirectorySeparatorChar);
        if (parts.Length != 2 || parts[0] == ".." || Path.IsPathRooted(relative)) return false;
        key = new PackageFile(parts[0], parts[1]);
        return true;
    }

    static bool Stat(string path, out long size, out long ticks)
    {
        size = ticks = 0;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return false;
            size = info.Length;
            ticks = info.LastWriteTimeUtc.Ticks;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }
}

using System.Buffers;
using Brennik.App.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;

namespace Brennik.App.Content;

/// <summary>
/// The download queue: every file of every package is fetched through it, one file at a time, high
/// priority first. A file is streamed into a temporary file of its own (<see cref="PartialFiles"/>),
/// checked against its MD5 and only then moved to its place in one rename, so whatever is at a
/// resource's path is a whole, checked file and an older copy stays usable until the new one is in. A
/// crash or kill leaves at most a temporary file, which the next start removes. Failed attempts are
/// retried after a growing pause on the wall clock (<see cref="RetryPacing"/>; a broken connection
/// resumes from the bytes already received where the server allows it), up to
/// <see cref="numAttemptsMax"/>, and waiting for the network costs no attempt.
/// <para>The queue is reached through static operations; the component steps it once per frame.
/// Main thread only. The parts: <see cref="DownloadQueue"/> (order), <see cref="DownloadAttempt"/>
/// (one attempt), <see cref="FileCheck"/> and <see cref="FilePlacement"/>.</para>
/// </summary>
public sealed class Downloader : Component
{
    /// <summary>Attempts per file before it is given up.</summary>
    public const int numAttemptsMax = 100;

    /// <summary>Size of the receive buffer a request reads the body through.</summary>
    public const int ReceiveBufferSize = 65536;

    /// <summary>Number of files in the queue, refreshed once per frame.</summary>
    public int countAllDownloads;

    // The queue outlives any one component: files queued before the component wakes (the catalogue
    // queues icons while the scene is still being built) wait for it instead of being lost.
    static readonly DownloadQueue queue = new();

    /// <summary>Index of the running file in <see cref="downloads"/>; -1 when none.</summary>
    public int curDownload => queue.CurrentIndex;

    /// <summary>The queue.</summary>
    public List<Download> downloads => queue.Entries;

    /// <summary>The queued files in order, the running one included.</summary>
    public static IReadOnlyList<Download> Pending => queue.Entries;

    /// <summary>The queue in use; set when the component wakes.</summary>
    public static Downloader? instance;

    /// <summary>Bytes of the running file received so far.</summary>
    public static ulong bytesDownloaded;

    /// <summary>State of the running file.</summary>
    public static DownloadStatus downloadStatus;

    static readonly List<DownloadUpdateDelegate> listeners = new();

    /// <summary>Download events (bytes, package id, finished) of every file, for whoever listens.</summary>
    public static event DownloadUpdateDelegate onDownloadUpdated
    {
        add { if (value != null) listeners.Add(value); }
        remove { listeners.Remove(value); }
    }

    /// <summary>Starts the streamed request of one attempt; null uses the engine's web layer. Tests replace it.</summary>
    public static DownloadRequestSender? SendRequest { get; set; }

    /// <summary>Called when the last file left the queue, to save the package list.</summary>
    public static Action? SaveList { get; set; }

    /// <summary>Whether the device can reach the server; null asks the app's online check (<see cref="OnlineTester.IsOnlineIn"/>).</summary>
    public static Func<bool>? IsOnline { get; set; }

    DownloadAttempt? attempt;
    Routine? attemptRoutine;

    /// <summary>The requests of the files behind the running one, sent as each body before them is in.</summary>
    readonly PreparedRequests prepared = new();

    /// <summary>When the next attempt of the running file may start, on the wall clock.</summary>
    DateTime retryAt;

    // Held while a retry pause runs: the pause is measured on the wall clock, and marking it as work
    // that waits on the outside makes a headless host pace its frames to real time meanwhile instead of
    // stepping thousands of empty frames a second until the pause is over.
    IDisposable? pauseWork;

    // ---------------------------------------------------------------- static operations

    /// <summary>
    /// Queues a file. A normal file goes to the end; a high-priority file directly behind the running
    /// file (or to the front when nothing runs), so two high-priority files queued one after the other
    /// run in reverse order.
    /// </summary>
    public static void Download(string _serverPath, string _savePath, string _packageID, string _checksum, ulong _bytes, DownloadUpdateDelegate? _callback, bool _highPrio)
    {
        if (string.IsNullOrEmpty(_savePath) || !Path.IsPathRooted(_savePath))
        {
            // A refused name comes as an empty path; writing it would land in the working folder.
            Log.Error("Downloader.Download: no local path for " + _serverPath + " - not queued");
            SafeCallback(_callback, 0, _packageID, true);
            return;
        }
        queue.Add(new Download(_serverPath, _savePath, _packageID, _checksum, _bytes, _callback), _highPrio);
    }

    /// <summary>Files in the queue, the running one included.</summary>
    public static int NumFilesInList() => queue.Count;

    /// <summary>The file the queue is working on, or null.</summary>
    public static Download? Current => queue.Current;

    /// <summary>Forgets every queued file without telling anyone; for tests that only look at what was queued.</summary>
    public static void Clear()
    {
        if (instance != null) instance.DropAll(tell: false);
        else DropQueued(queue.TakeAll(), tell: false);
    }

    /// <summary>
    /// Empties the queue at once. The running request stops and its partial file is removed; every
    /// dropped file is reported as given up (0 bytes, finished) to its callback and to the listeners, so
    /// no resource is left waiting in <c>downloading</c>. Files already in place, older copies included, stay.
    /// </summary>
    public static void CancelAll()
    {
        if (instance != null) instance.DropAll(tell: true);
        else if (queue.Count > 0) DropQueued(queue.TakeAll(), tell: true);
    }

    /// <summary>
    /// Drops the files of package <paramref name="packageID"/> only, as <see cref="CancelAll"/> does for
    /// all: a running request of the package stops, its partial file goes, each dropped file is reported
    /// as given up. Other packages' files stay queued (a running one goes on) and keep their states.
    /// </summary>
    public static void CancelPackage(string packageID)
    {
        var dropped = queue.TakeOfPackage(packageID, out bool wasRunning);
        if (dropped.Count == 0) return;
        // Prepared requests for files still at their places behind the running one stay.
        instance?.prepared.Trim(queue);
        if (wasRunning && instance != null)
        {
            instance.EndPause();
            instance.attempt?.Stop();
            instance.attempt = null;
            downloadStatus = DownloadStatus.undef;
            bytesDownloaded = 0;
        }
        Log.Info("Downloader.CancelPackage: " + packageID + " " + dropped.Count + " files");
        DropQueued(dropped.ToArray(), tell: true);
    }

    /// <summary>Forgets the queue, the listeners and the hooks (a fresh app run in tests).</summary>
    internal static void ResetStatics()
    {
        Clear();
        instance = null;
        downloadStatus = DownloadStatus.undef;
        bytesDownloaded = 0;
        listeners.Clear();
        SendRequest = null;
        SaveList = null;
        IsOnline = null;
    }

    /// <summary>Removes temporary files that a crash or kill left below <paramref name="folder"/> (see <see cref="PartialFiles"/>).</summary>
    public static void RemoveLeftovers(string folder) => PartialFiles.RemoveLeftovers(folder);

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed) Log.Warning("Downloader: a second download queue replaces the first");
        instance = this;
        downloadStatus = DownloadStatus.undef;
        bytesDownloaded = 0;
        RemoveLeftovers(Paths.persistentDataPath);
        // Every file is checked with an MD5 and named by a SHA-256; their native code loads on a worker now
        // rather than under the first file queued.
        Brennik.Engine.Net.WebDownload.WarmUpChecksum();
        _ = Task.Run(static () => PartialFiles.HashOf("warm/up"));
    }

    protected override void OnDisable()
    {
        EndPause();
        WithdrawPrepared();
    }

    protected override void OnDestroy()
    {
        EndPause();
        WithdrawPrepared();
        attempt?.Stop();
        attempt = null;
        if (instance == this) instance = null;
    }

    // ---------------------------------------------------------------- the queue step

    protected override void Update() => Step();

    /// <summary>The queue step: once per frame, and once more right after a file arrived.</summary>
    void Step()
    {
        countAllDownloads = queue.Count;
        var cur = queue.Current;
        if (downloadStatus is DownloadStatus.activ or DownloadStatus.completed) prepared.Trim(queue);
        else prepared.WithdrawAll();
        if (cur == null && downloadStatus != DownloadStatus.undef && downloadStatus != DownloadStatus.activ)
            downloadStatus = DownloadStatus.undef;

        if (downloadStatus == DownloadStatus.activ && cur != null && attemptRoutine != null && attemptRoutine.IsDone
            && attempt != null && attempt.Outcome == AttemptOutcome.None)
        {
            // The attempt's routine ended without a verdict (it threw, or the queue's object was
            // switched off meanwhile): count it as failed rather than wait for it forever.
            Log.Warning("Downloader.Update: " + cur.pathLocal + " - the attempt ended without a result");
            attempt.Stop();
            attempt = null;
            bytesDownloaded = 0;
            Failed(cur, pause: true);
        }

        if (downloadStatus == DownloadStatus.wait)
        {
            StartAttempt();
            return;
        }
        if (downloadStatus == DownloadStatus.error && cur != null && cur.numAttempts < numAttemptsMax)
        {
            if (WallNow() >= retryAt)
            {
                EndPause();
                StartAttempt();
            }
            else pauseWork ??= Runtime?.BeginOutsideWork();
            return;
        }
        EndPause();
        if (downloadStatus == DownloadStatus.completed || downloadStatus == DownloadStatus.error)
        {
            if (downloadStatus == DownloadStatus.error)
            {
                CompleteCurrentDownload(cur!, 0, arrived: false);
                Log.Info("Downloader.Update: " + cur!.packageID + " too many attempts");
                FileDownloadHandler.DeleteFile(cur.tempPath);
            }
            queue.RemoveCurrent();
            downloadStatus = DownloadStatus.undef;
            if (queue.Count == 0)
            {
                SaveListNow();
                return;
            }
            StartNextFile();
            return;
        }
        if (cur == null && queue.Count > 0) StartNextFile();
    }

    void StartNextFile()
    {
        // The local file stays where it is: an older copy is replaced only by the checked new one.
        queue.StartFirst();
        bytesDownloaded = 0;
        StartAttempt();
    }

    void StartAttempt()
    {
        var d = queue.Current;
        if (d == null)
        {
            downloadStatus = DownloadStatus.undef;
            return;
        }
        if (!IsOnlineNow())
        {
            WithdrawPrepared();
            downloadStatus = DownloadStatus.wait;
            return;
        }
        downloadStatus = DownloadStatus.activ;
        d.numAttempts++;
        var a = new DownloadAttempt(this, d);
        attempt = a;
        var routine = StartRoutine(a.Run());
        // The routine's first step runs at once and may finish this file (a resumed file that was
        // already whole) and start the next one's attempt; that attempt is the one to watch, and
        // taking this finished routine instead would fail it as "ended without a result" while it
        // still runs, so two attempts would write the same file.
        if (ReferenceEquals(attempt, a)) attemptRoutine = routine;
    }

    /// <summary>The end of an attempt, from its routine.</summary>
    internal void AttemptEnded(DownloadAttempt a)
    {
        if (ReferenceEquals(attempt, a)) attempt = null;
        var d = a.File;
        if (a.Outcome != AttemptOutcome.Arrived) WithdrawPrepared();
        if (a.Outcome == AttemptOutcome.Dropped || !queue.IsCurrent(d)) return;
        switch (a.Outcome)
        {
            case AttemptOutcome.Arrived:
                d.failuresInRow = 0;
                CompleteCurrentDownload(d, a.Bytes, arrived: true);
                downloadStatus = DownloadStatus.completed;
                SettleCopies(d, a.Bytes);
                // Move on in this frame: a package of many small files would otherwise pay a frame per file.
                Step();
                break;
            case AttemptOutcome.WentOffline:
                Failed(d, pause: false);
                break;
            default:
                Failed(d, pause: true);
                break;
        }
    }

    /// <summary>A failed attempt: reported, and the next one waits out its pause (none after going offline).</summary>
    void Failed(Download d, bool pause)
    {
        CompleteCurrentDownload(d, 0, arrived: false);
        downloadStatus = DownloadStatus.error;
        if (!pause)
        {
            d.failuresInRow = 0;
            retryAt = WallNow();
            return;
        }
        d.failuresInRow++;
        var delay = RetryPacing.After(d.failuresInRow);
        retryAt = WallNow() + delay;
        if (d.numAttempts < numAttemptsMax)
            Log.Info("Downloader: next attempt at " + d.pathLocal + " in " + delay.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>Keeps the requests prepared behind the running file's <paramref name="running"/> true to the queue; once a frame from the attempt.</summary>
    internal void PrepareNext(Download current, IDownloadRequest running) => prepared.Keep(queue, current, running, IsOnlineNow());

    /// <summary>The request prepared for <paramref name="d"/>, now sent; null when none was.</summary>
    internal PreparedRequest? TakePrepared(Download d) => prepared.Take(d);

    void WithdrawPrepared() => prepared.WithdrawAll();

    DateTime WallNow() => Runtime?.WallClock.UtcNow ?? DateTime.UtcNow;

    void EndPause()
    {
        pauseWork?.Dispose();
        pauseWork = null;
    }

    internal Brennik.Engine.Hosting.Runtime? RunningIn => Runtime;

    internal double AppTime => Runtime?.Clock.Time ?? double.MaxValue;

    internal bool IsCurrent(Download d) => queue.IsCurrent(d);

    internal bool IsOnlineNow()
    {
        var probe = IsOnline;
        return probe != null ? probe() : OnlineTester.IsOnlineIn(Runtime);
    }

    internal IDownloadRequest Send(DownloadRequestStart start) => (SendRequest ?? EngineDownloadRequest.Send)(start);

    internal void SetBytes(ulong n) => bytesDownloaded = n;

    internal void ReportProgress(Download d, ulong n)
    {
        bytesDownloaded = n;
        Broadcast(n, d.packageID, false);
        SafeCallback(d.callback, n, d.packageID, false);
    }

    void SaveListNow()
    {
        FileRecords.Current.SaveInBackground();
        try { SaveList?.Invoke(); }
        catch (Exception ex) { Log.Error("Downloader: saving the package list failed: " + ex.Message); }
    }

    /// <summary>
    /// A file queued again while it was downloading (the same place, the same checksum) is now in place:
    /// the later entries are done too, and fetching it again would only cost the bytes.
    /// </summary>
    void SettleCopies(Download d, ulong n)
    {
        foreach (var other in queue.TakeCopiesOf(d))
        {
            Log.Info("Downloader: " + d.pathLocal + " is in place; the copy queued again is done too");
            SafeCallback(other.callback, n, other.packageID, true);
        }
    }

    /// <summary>
    /// Reports the end of an attempt of <paramref name="d"/> with <paramref name="n"/> bytes. Finished when it
    /// arrived (an empty file arrives with 0 bytes) or when it was the last attempt.
    /// </summary>
    void CompleteCurrentDownload(Download d, ulong n, bool arrived)
    {
        Log.Info("Downloader.CompleteCurrentDownload: " + d.pathServer + " " + n + " bytes");
        SafeCallback(d.callback, n, d.packageID, arrived || d.numAttempts > numAttemptsMax - 1);
        Broadcast(n, d.packageID, true);
    }

    void DropAll(bool tell)
    {
        if (queue.Count == 0 && attempt == null) return;
        var dropped = queue.TakeAll();
        countAllDownloads = 0;
        EndPause();
        WithdrawPrepared();
        attempt?.Stop();
        attempt = null;
        downloadStatus = DownloadStatus.undef;
        bytesDownloaded = 0;
        DropQueued(dropped, tell);
    }

    static void DropQueued(Download[] dropped, bool tell)
    {
        if (tell) Log.Info("Downloader.CancelAll: " + dropped.Length + " files");
        foreach (var d in dropped)
        {
            FileDownloadHandler.DeleteFile(d.tempPath);
            if (!tell) continue;
            SafeCallback(d.callback, 0, d.packageID, true);
            Broadcast(0, d.packageID, true);
        }
    }

    // ---------------------------------------------------------------- telling others

    /// <summary>Tells the listeners of a change to a package's files that did not come through the queue.</summary>
    internal static void TellListeners(ulong bytes, string packageID, bool finished) => Broadcast(bytes, packageID, finished);

    static void Broadcast(ulong bytes, string packageID, bool finished)
    {
        int n = listeners.Count;
        if (n == 0) return;
        // A copy, so listeners may add or remove themselves while being told; pooled, so steady
        // progress reports allocate nothing.
        var copy = ArrayPool<DownloadUpdateDelegate>.Shared.Rent(n);
        listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++) SafeCallback(copy[i], bytes, packageID, finished);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<DownloadUpdateDelegate>.Shared.Return(copy);
        }
    }

    static void SafeCallback(DownloadUpdateDelegate? callback, ulong bytes, string packageID, bool finished)
    {
        if (callback == null) return;
        try { callback(bytes, packageID, finished); }
        catch (Exception ex) { Log.Error("Downloader: download callback failed: " + ex); }
    }
}

using System.Buffers;
using System.Collections;
using Brennik.App.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Net;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;

namespace Brennik.App.Content;

/// <summary>
/// The download queue: every file of every package is fetched through it, one file at a time, high
/// priority first. A file is streamed into a temporary name next to its place, checked against its MD5
/// and only then moved to its place, so whatever is at a resource's path is a whole, checked file; a
/// crash or kill leaves at most a temporary file, which the next start removes. Failed attempts are
/// retried (a broken connection resumes from the bytes already received where the server allows it),
/// up to <see cref="numAttemptsMax"/>, and waiting for the network costs no attempt.
/// <para>The queue is reached through static operations; the component steps it once per frame.
/// Main thread only.</para>
/// </summary>
public sealed class Downloader : Component
{
    /// <summary>Attempts per file before it is given up.</summary>
    public const int numAttemptsMax = 100;

    /// <summary>Size of the receive buffer a request reads the body through.</summary>
    public const int ReceiveBufferSize = 65536;

    /// <summary>How long a cancelled request may take to report that it stopped.</summary>
    const double CancelGraceSeconds = 10;

    /// <summary>Files up to this size are checked within the frame; larger ones on a worker thread.</summary>
    const long SyncCheckLimit = 4 * 1024 * 1024;

    /// <summary>Number of files in the queue, refreshed once per frame.</summary>
    public int countAllDownloads;

    /// <summary>Index of the running file in <see cref="downloads"/>; -1 when none.</summary>
    public int curDownload = -1;

    // The queue outlives any one component: files queued before the component wakes (the catalogue
    // queues icons while the scene is still being built) wait for it instead of being lost.
    static readonly List<Download> queue = new();

    /// <summary>The queue.</summary>
    public List<Download> downloads => queue;

    /// <summary>The queued files in order, the running one included.</summary>
    public static IReadOnlyList<Download> Pending => queue;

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
    public static RequestSender? SendRequest { get; set; }

    /// <summary>Called when the last file left the queue, to save the package list.</summary>
    public static Action? SaveList { get; set; }

    /// <summary>Whether the device can reach the server; null asks the runtime's online state.</summary>
    public static Func<bool>? IsOnline { get; set; }

    FileDownloadHandler? runningHandler;
    Routine? attempt;

    // ---------------------------------------------------------------- what a request must offer

    /// <summary>One streamed GET as the queue sees it; its answers are read on the main thread.</summary>
    public interface IRequest
    {
        bool IsDone { get; }

        /// <summary>The HTTP status; 0 until the answer's headers arrived.</summary>
        int ResponseCode { get; }

        /// <summary>The connection failed or broke, or no bytes came for the idle timeout.</summary>
        bool IsNetworkError { get; }

        /// <summary>Null while all is well; otherwise what went wrong (HTTP errors too).</summary>
        string? Error { get; }

        /// <summary>A validator of the answer usable in If-Range (a strong entity tag or Last-Modified), or null.</summary>
        string? Validator { get; }

        /// <summary>Stops the request; it reports done on a later frame, once nothing writes the file any more.</summary>
        void Cancel();
    }

    /// <summary>
    /// What to fetch: the body of <paramref name="Url"/> goes to <paramref name="FilePath"/>; with an
    /// <paramref name="Offset"/> above 0 the request asks for the rest from there, guarded by
    /// <paramref name="IfRange"/>, and an answer of 206 appends while an answer of 200 starts the file over.
    /// The request reports to <paramref name="Handler"/> the bytes in the file, not only its own.
    /// </summary>
    public readonly record struct RequestStart(string Url, string FilePath, long Offset, string? IfRange, FileDownloadHandler Handler);

    public delegate IRequest RequestSender(RequestStart start);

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
        var entry = new Download(_serverPath, _savePath, _packageID, _checksum, _bytes, _callback) { highPrio = _highPrio };
        if (_highPrio) queue.Insert((instance?.curDownload ?? -1) + 1, entry);
        else queue.Add(entry);
    }

    /// <summary>Files in the queue, the running one included.</summary>
    public static int NumFilesInList() => queue.Count;

    /// <summary>Forgets every queued file without telling anyone; for tests that only look at what was queued.</summary>
    public static void Clear()
    {
        if (instance != null) instance.DropAll(tell: false);
        else queue.Clear();
    }

    /// <summary>
    /// Empties the queue at once. The running request stops and its partial file is removed; every
    /// dropped file is reported as given up (0 bytes, finished) to its callback and to the listeners, so
    /// no resource is left waiting in <c>downloading</c>.
    /// </summary>
    public static void CancelAll()
    {
        if (instance != null) instance.DropAll(tell: true);
        else if (queue.Count > 0) DropQueued(queue.ToArray(), tell: true);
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

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed) Log.Warning("Downloader: a second download queue replaces the first");
        instance = this;
        downloadStatus = DownloadStatus.undef;
        bytesDownloaded = 0;
        RemoveLeftovers(Paths.persistentDataPath);
    }

    protected override void OnDestroy()
    {
        runningHandler?.Cancel();
        runningHandler = null;
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Removes temporary files that a crash or kill left in the package folders below <paramref name="folder"/>.
    /// Called when the queue starts, before anything is queued.
    /// </summary>
    public static void RemoveLeftovers(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string dir in Directory.EnumerateDirectories(folder))
            {
                foreach (string file in Directory.EnumerateFiles(dir, "*" + Content.Download.TempSuffix))
                {
                    if (!Content.Download.IsTempName(Path.GetFileName(file))) continue;
                    FileDownloadHandler.DeleteFile(file);
                    Log.Info("Downloader: removed unfinished download " + file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Downloader: cannot look for unfinished downloads in " + folder + ": " + ex.Message);
        }
    }

    // ---------------------------------------------------------------- the queue step

    Download? Current => curDownload >= 0 && curDownload < downloads.Count ? downloads[curDownload] : null;

    bool IsCurrent(Download d) => ReferenceEquals(Current, d);

    bool Online()
    {
        var probe = IsOnline;
        if (probe != null) return probe();
        // The online tester's reading is the app's one view of the network; without one, ask the engine.
        if (OnlineTester.instance != null) return OnlineTester.online;
        return Runtime?.Online.IsOnline ?? false;
    }

    protected override void Update() => Step();

    /// <summary>The queue step: once per frame, and once more right after a file arrived.</summary>
    void Step()
    {
        countAllDownloads = downloads.Count;
        var cur = Current;
        if (cur == null && downloadStatus != DownloadStatus.undef && downloadStatus != DownloadStatus.activ)
            downloadStatus = DownloadStatus.undef;

        if (downloadStatus == DownloadStatus.activ && cur != null && attempt != null && attempt.IsDone)
        {
            // The attempt's routine ended without a verdict (it threw, or the queue's object was
            // switched off meanwhile): count it as failed rather than wait for it forever.
            Log.Warning("Downloader.Update: " + cur.pathLocal + " - the attempt ended without a result");
            runningHandler?.Cancel();
            runningHandler = null;
            bytesDownloaded = 0;
            CompleteCurrentDownload(cur, 0);
            downloadStatus = DownloadStatus.error;
        }
        if (downloadStatus == DownloadStatus.error && cur != null) FileDownloadHandler.DeleteFile(cur.pathLocal);

        if (downloadStatus == DownloadStatus.wait)
        {
            StartAttempt();
            return;
        }
        if (downloadStatus == DownloadStatus.error && cur != null && cur.numAttempts < numAttemptsMax)
        {
            StartAttempt();
            return;
        }
        if (downloadStatus == DownloadStatus.completed || downloadStatus == DownloadStatus.error)
        {
            if (downloadStatus == DownloadStatus.error)
            {
                CompleteCurrentDownload(cur!, 0);
                Log.Info("Downloader.Update: " + cur!.packageID + " too many attempts");
                FileDownloadHandler.DeleteFile(cur.tempPath);
            }
            downloads.RemoveAt(curDownload);
            curDownload = -1;
            downloadStatus = DownloadStatus.undef;
            if (downloads.Count == 0)
            {
                SaveListNow();
                return;
            }
            StartNextFile();
            return;
        }
        if (cur == null && downloads.Count > 0) StartNextFile();
    }

    void StartNextFile()
    {
        curDownload = 0;
        var d = downloads[0];
        bytesDownloaded = 0;
        try
        {
            if (File.Exists(d.pathLocal)) File.Delete(d.pathLocal);
            else
            {
                string? dir = Path.GetDirectoryName(d.pathLocal);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The attempt could not even begin; it counts, so a folder that can never be written ends
            // in a given-up file instead of an endless loop.
            Log.Warning("Downloader: cannot prepare " + d.pathLocal + ": " + ex.Message);
            d.numAttempts++;
            CompleteCurrentDownload(d, 0);
            downloadStatus = DownloadStatus.error;
            return;
        }
        StartAttempt();
    }

    void StartAttempt()
    {
        var d = Current;
        if (d == null)
        {
            downloadStatus = DownloadStatus.undef;
            return;
        }
        if (!Online())
        {
            downloadStatus = DownloadStatus.wait;
            return;
        }
        downloadStatus = DownloadStatus.activ;
        d.numAttempts++;
        var routine = StartRoutine(RequestRoutine(d));
        // The routine's first step runs at once and may finish this file (a resumed file that was
        // already whole) and start the next one's attempt; that attempt is the one to watch, and
        // taking this finished routine instead would fail it as "ended without a result" while it
        // still runs, so two attempts would write the same file.
        if (IsCurrent(d)) attempt = routine;
    }

    void SaveListNow()
    {
        try { SaveList?.Invoke(); }
        catch (Exception ex) { Log.Error("Downloader: saving the package list failed: " + ex.Message); }
    }

    // ---------------------------------------------------------------- one attempt

    IEnumerator RequestRoutine(Download d)
    {
        Log.Info("Downloader.Download: new Request: " + d.pathServer + " (" + d.numAttempts + ")");

        long offset = 0;
        string? ifRange = null;
        if (d.resumeValidator != null)
        {
            offset = FileLength(d.tempPath);
            if (offset > 0) ifRange = d.resumeValidator;
        }
        if (ifRange == null)
        {
            offset = 0;
            d.resumeValidator = null;
            FileDownloadHandler.DeleteFile(d.tempPath);
        }

        var handler = new FileDownloadHandler(ReceiveBufferSize, d.tempPath);
        if (ifRange != null && offset == d.resumeTotal)
        {
            // The connection broke after the last byte: the file is whole, asking for more would only
            // earn a 416. Check it as it is.
            Log.Info("Downloader.Download: " + d.pathLocal + " - all " + offset + " bytes were received before the connection broke");
            handler.ReceiveContentLength(offset);
            handler.ReceiveData(offset);
            handler.CompleteContent();
            yield return CheckAndFinish(d, (ulong)offset);
            yield break;
        }
        IRequest request;
        try
        {
            request = (SendRequest ?? EngineRequest.Send)(new RequestStart(d.pathServer, d.tempPath, offset, ifRange, handler));
        }
        catch (Exception ex)
        {
            Log.Error("Downloader.Download: cannot start the request for " + d.pathLocal + ": " + ex.Message);
            request = null!;
        }
        if (request == null)
        {
            Log.Info("Downloader.Download: wRequest == null!");
            if (IsCurrent(d)) FailAttempt(d);
            yield break;
        }
        handler.Attach(request);
        runningHandler = handler;
        Log.Info("Downloader.Download: send - " + d.packageID);

        long reported = 0;
        string? problem = null;
        while (!request.IsDone)
        {
            yield return null;
            if (request.IsDone) break;
            problem = RunningProblem(d, request);
            if (problem != null) break;
            long now = handler.received;
            if (now > 0 && now != reported)
            {
                reported = now;
                bytesDownloaded = (ulong)now;
                Broadcast((ulong)now, d.packageID, false);
                SafeCallback(d.callback, (ulong)now, d.packageID, false);
            }
        }
        if (ReferenceEquals(runningHandler, handler)) runningHandler = null;

        if (problem == null)
        {
            if (!IsCurrent(d))
            {
                // Dropped by CancelAll, which stopped the request and already reported the file.
                Log.Info("Downloader.Download: no current download anymore!");
                handler.Cancel();
                FileDownloadHandler.DeleteFile(d.tempPath);
                yield break;
            }
            problem = FinishedProblem(request);
        }

        if (problem != null)
        {
            Log.Info("Downloader.Download: " + problem);
            if (request.Error != null) Log.Info("Downloader.Download: " + d.pathLocal + " - " + request.Error);
            bool resume = IsCurrent(d) && CanResume(problem, request, handler);
            string? validator = resume ? request.Validator : null;
            if (resume) request.Cancel();
            else handler.Cancel();
            // Wait until the engine has let go of the file, so the next attempt never shares it with a
            // request that is still winding down (bounded, so a request that never reports cannot stall the queue).
            double giveUpAt = (Runtime?.Clock.Time ?? 0) + CancelGraceSeconds;
            while (!request.IsDone && (Runtime?.Clock.Time ?? double.MaxValue) < giveUpAt) yield return null;
            if (!request.IsDone)
            {
                Log.Warning("Downloader.Download: " + d.pathLocal + " - the request did not stop; starting over");
                resume = false;
            }
            if (!IsCurrent(d))
            {
                // CancelAll: the file was reported as given up there; only clean up.
                FileDownloadHandler.DeleteFile(d.tempPath);
                yield break;
            }
            if (resume)
            {
                d.resumeValidator = validator;
                d.resumeTotal = handler.expected;
                Log.Info("Downloader.Download: " + d.pathLocal + " - keeping " + FileLength(d.tempPath) + " bytes to resume");
            }
            else
            {
                d.resumeValidator = null;
                FileDownloadHandler.DeleteFile(d.tempPath);
            }
            bytesDownloaded = 0;
        }
        else
        {
            // Read once more now that the request is done: a small file may arrive whole within one frame.
            bytesDownloaded = handler.received > 0 ? (ulong)handler.received : 0;
        }

        yield return CheckAndFinish(d, bytesDownloaded);
    }

    /// <summary>Checks the arrived file and ends the attempt: in place and completed, or deleted and failed.</summary>
    IEnumerator CheckAndFinish(Download d, ulong received)
    {
        bytesDownloaded = received;
        bool ok;
        if (bytesDownloaded == 0)
        {
            Log.Warning("SaveAndCheckFile: " + d.pathLocal + " - no bytes downloaded");
            ok = false;
        }
        else
        {
            var check = new FileCheck(d.tempPath, d.checksum, d.pathLocal, FileLength(d.tempPath) > SyncCheckLimit, Runtime);
            while (!check.IsDone) yield return null;
            if (!IsCurrent(d))
            {
                FileDownloadHandler.DeleteFile(d.tempPath);
                yield break;
            }
            ok = check.Matched && MoveIntoPlace(d);
            // A wrong file is never resumed: the next attempt fetches it whole.
            if (!ok) d.resumeValidator = null;
            if (ok) Log.Info("SaveAndCheckFile: " + d.pathLocal + " done!");
        }

        if (ok)
        {
            CompleteCurrentDownload(d, bytesDownloaded);
            downloadStatus = DownloadStatus.completed;
            SettleCopies(d, bytesDownloaded);
            // Move on in this frame: a package of many small files would otherwise pay a frame per file.
            Step();
        }
        else
        {
            CompleteCurrentDownload(d, 0);
            downloadStatus = DownloadStatus.error;
        }
    }

    /// <summary>
    /// A file queued again while it was downloading (the same place, the same checksum) is now in place:
    /// the later entries are done too. Fetching it again would first delete the checked file and leave
    /// its resource ready without a file until the second copy arrived.
    /// </summary>
    void SettleCopies(Download d, ulong n)
    {
        for (int i = queue.Count - 1; i >= 0; i--)
        {
            var other = queue[i];
            if (ReferenceEquals(other, d) || other.pathLocal != d.pathLocal || other.checksum != d.checksum) continue;
            queue.RemoveAt(i);
            if (i < curDownload) curDownload--;
            Log.Info("Downloader: " + d.pathLocal + " is in place; the copy queued again is done too");
            SafeCallback(other.callback, n, other.packageID, true);
        }
    }

    void FailAttempt(Download d)
    {
        bytesDownloaded = 0;
        CompleteCurrentDownload(d, 0);
        downloadStatus = DownloadStatus.error;
    }

    /// <summary>Why a running request must be abandoned, in the order the reasons are checked; null while all is well.</summary>
    string? RunningProblem(Download d, IRequest request)
    {
        if (!Online()) return "offline!";
        if (!IsCurrent(d)) return "no current download anymore!";
        return AnswerProblem(request, running: true);
    }

    static string? FinishedProblem(IRequest request) => AnswerProblem(request, running: false);

    static string? AnswerProblem(IRequest request, bool running)
    {
        if (request.IsNetworkError) return "isError!";
        if (request.Error != null) return "error != null!";
        int code = request.ResponseCode;
        if (code == 200 || code == 206) return null;
        if (code == 0) return running ? null : "unknown!";
        return "responseCode " + code;
    }

    /// <summary>
    /// Whether the bytes already in the file are kept for the next attempt: only after the connection
    /// broke (or the network went away) during a good answer that named a validator, so the server can
    /// tell whether the rest still belongs to the same file.
    /// </summary>
    static bool CanResume(string problem, IRequest request, FileDownloadHandler handler) =>
        (problem == "isError!" || problem == "offline!")
        && handler.received > 0
        && request.Validator != null
        && (request.ResponseCode == 200 || request.ResponseCode == 206);

    bool MoveIntoPlace(Download d)
    {
        try
        {
            File.Move(d.tempPath, d.pathLocal, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SaveAndCheckFile: " + d.pathLocal + " - cannot move into place: " + ex.Message);
            FileDownloadHandler.DeleteFile(d.tempPath);
            return false;
        }
    }

    static long FileLength(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Reports the end of an attempt of <paramref name="d"/> with <paramref name="n"/> bytes (0: failed).</summary>
    void CompleteCurrentDownload(Download d, ulong n)
    {
        Log.Info("Downloader.CompleteCurrentDownload: " + d.pathServer + " " + n + " bytes");
        SafeCallback(d.callback, n, d.packageID, n > 0 || d.numAttempts > numAttemptsMax - 1);
        Broadcast(n, d.packageID, true);
    }

    void DropAll(bool tell)
    {
        if (queue.Count == 0 && runningHandler == null) return;
        var dropped = queue.ToArray();
        curDownload = -1;
        countAllDownloads = 0;
        runningHandler?.Cancel();
        runningHandler = null;
        downloadStatus = DownloadStatus.undef;
        bytesDownloaded = 0;
        DropQueued(dropped, tell);
    }

    static void DropQueued(Download[] dropped, bool tell)
    {
        queue.Clear();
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

    // ---------------------------------------------------------------- the checksum

    /// <summary>
    /// Checks the downloaded file through <see cref="Game.CheckFile"/> (a mismatch deletes it). Small files
    /// are checked at once; large ones on a worker thread, so the window keeps drawing: the check only
    /// reads the file and logs, which is safe there. The lines of our own name the final path, which is
    /// what the user and the package list know; the check's own lines name the file it read.
    /// </summary>
    sealed class FileCheck : IAsyncOperation
    {
        readonly string shownPath;
        readonly Task<bool>? work;
        bool done;

        public FileCheck(string path, string expected, string shownPath, bool onWorker, Engine.Hosting.Runtime? runtime)
        {
            this.shownPath = shownPath;
            if (onWorker)
            {
                // Released by the worker itself: the routine that polls this may be stopped (its
                // component destroyed) before it sees the check end.
                var outside = runtime?.BeginOutsideWork();
                work = Task.Run(() =>
                {
                    try { return Check(path, expected); }
                    finally { outside?.Dispose(); }
                });
            }
            else Finish(Check(path, expected));
        }

        public bool Matched { get; private set; }

        public bool IsDone
        {
            get
            {
                if (!done && work != null && work.IsCompleted) Finish(work.Result);
                return done;
            }
        }

        void Finish(bool matched)
        {
            done = true;
            Matched = matched;
            if (!matched) Log.Warning("SaveAndCheckFile: " + shownPath + " - checksum check failed");
        }

        static bool Check(string path, string expected)
        {
            try { return Game.CheckFile(path, expected, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An I/O error is a failed attempt like any other; the next one starts over.
                Log.Error("SaveAndCheckFile: cannot check " + path + ": " + ex.Message);
                return false;
            }
        }
    }

    // ---------------------------------------------------------------- the engine's streamed request

    /// <summary>The queue's view of the engine's <see cref="WebDownload"/>, which reports to the file's handler.</summary>
    sealed class EngineRequest : IRequest
    {
        readonly WebDownload web;

        EngineRequest(WebDownload web) => this.web = web;

        public static IRequest Send(RequestStart start)
        {
            var web = new WebDownload(start.Url, start.FilePath, start.Offset, start.IfRange) { Handler = start.Handler };
            web.Send();
            return new EngineRequest(web);
        }

        public bool IsDone => web.IsDone;
        public int ResponseCode => web.ResponseCode;
        public bool IsNetworkError => web.IsDone && web.ErrorKind is WebErrorKind.Transport or WebErrorKind.Timeout;
        public string? Error => web.IsDone ? web.Error : null;

        // If-Range needs a strong validator; a weak entity tag falls back to the date.
        public string? Validator =>
            web.ETag is { } tag && !tag.StartsWith("W/", StringComparison.Ordinal) ? tag : web.LastModified;

        public void Cancel() => web.Cancel();
    }
}

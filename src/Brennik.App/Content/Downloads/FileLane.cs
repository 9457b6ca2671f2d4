using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// One worker, in order, for the renames and deletes of package files that can hold the calling thread
/// for tens of milliseconds: a rename over an existing large file writes the new file's data out and
/// frees the old one's blocks inside the call, and so does the unlink of a large file's last link.
/// <para>A placement (<see cref="Place"/>) renames a checked file over its target on the worker; the
/// caller polls the returned <see cref="Placement"/> and takes the result on its own thread. A delete
/// (<see cref="Delete"/>) of a large file renames it to a fresh trash name in the queue's folder, which is
/// quick (no file is replaced, no block freed), and the worker unlinks that name; the path is free at
/// once. A delete of a path whose placement is still queued or running goes behind it on the worker
/// instead (a rename now would be undone by the placement), and revokes the placement, so its caller
/// records nothing for a file that is about to go. Jobs run strictly in the order they were given, so a
/// placement queued after a delete of the same path lands after it, and a delete queued after a
/// placement removes the placed file.</para>
/// <para>A kill at any moment leaves the target either old or new (a rename is atomic) and at most a
/// temporary or trash name in the queue's folder, which <see cref="PartialFiles.RemoveLeftovers"/> removes
/// at the next start.</para>
/// </summary>
public static class FileLane
{
    /// <summary>Files up to this size are deleted in place: the unlink is as quick as the rename would be.</summary>
    public const long DeleteInPlaceLimit = 1024 * 1024;

    static readonly object gate = new();
    static readonly Queue<(string? Path, string? Source, Action Run)> jobs = new();
    // Targets with a placement queued or running, and those placements (several when one was revoked and queued again).
    static readonly Dictionary<string, List<Placement>> placing = new(StringComparer.Ordinal);
    // Paths with a job queued or running (placements and unlinks behind them): only their jobs need the order.
    static readonly Dictionary<string, int> busy = new(StringComparer.Ordinal);
    static readonly WorkerState state = new();

    /// <summary>The thread (one for the process, started with the first job), whether it runs a job, and the trash names' counter.</summary>
    sealed class WorkerState
    {
        public Thread? Thread;
        public bool Running;
        public long TrashSerial;
    }

    /// <summary>A rename into place handed to the worker.</summary>
    public sealed class Placement
    {
        internal Placement(string source, string target)
        {
            Source = source;
            Target = target;
        }

        public string Source { get; }
        public string Target { get; }

        volatile bool done;
        volatile bool placed;

        /// <summary>True once the worker has tried the rename.</summary>
        public bool IsDone => done;

        /// <summary>Whether the file is at its target now (after <see cref="IsDone"/>); on failure the source was removed.</summary>
        public bool Placed => placed;

        /// <summary>Set when the target was deleted while this placement was on its way: the placed file goes right after it.</summary>
        public bool Revoked { get; internal set; }

        internal void Finish(bool ok)
        {
            placed = ok;
            done = true;
        }
    }

    /// <summary>
    /// Queues the rename of <paramref name="checkedFile"/> over <paramref name="target"/>. The worker
    /// marks outside work on <paramref name="runtime"/> meanwhile and wakes its host when done, so the
    /// frame that polls the placement comes at once.
    /// </summary>
    public static Placement Place(string checkedFile, string target, Runtime? runtime)
    {
        var p = new Placement(checkedFile, target);
        lock (gate)
        {
            if (!busy.ContainsKey(target) && IsQuickTarget(target))
            {
                // Nothing on the worker, and the rename frees no large file: quicker here than a frame's
                // wait (a package of many small files would pay a frame for each).
                p.Finish(FilePlacement.MoveIntoPlace(checkedFile, target));
                return p;
            }
        }
        var outside = runtime?.BeginOutsideWork();
        lock (gate)
        {
            if (!placing.TryGetValue(target, out var list)) placing[target] = list = new List<Placement>(1);
            list.Add(p);
            Enqueue(target, () =>
            {
                // Its data on disk first: the next flush anyone makes (the catalogue's saved copy, on the
                // main thread) would otherwise wait for the journal to write out this file's blocks.
                FilePlacement.FlushToDisk(p.Source);
                bool ok = FilePlacement.MoveIntoPlace(p.Source, p.Target);
                lock (gate)
                {
                    if (placing.TryGetValue(p.Target, out var l) && l.Remove(p) && l.Count == 0) placing.Remove(p.Target);
                }
                p.Finish(ok);
                outside?.Dispose();
                runtime?.Post(Nothing);
            }, checkedFile);
        }
        return p;
    }

    /// <summary>Whether a rename over <paramref name="target"/> is quick: nothing is there, or a small file.</summary>
    static bool IsQuickTarget(string target)
    {
        try
        {
            var info = new FileInfo(target);
            return !info.Exists || info.Length <= DeleteInPlaceLimit;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    static readonly Action Nothing = static () => { };

    /// <summary>
    /// Deletes <paramref name="path"/> if it is there; safe from any thread, a failure is logged, never
    /// thrown. The name is gone when this returns, except when a placement of it is on its way: then it
    /// goes right after that placement.
    /// </summary>
    public static void Delete(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        lock (gate)
        {
            if (busy.ContainsKey(path))
            {
                if (placing.TryGetValue(path, out var list))
                    foreach (var p in list) p.Revoked = true;
                Enqueue(path, () => Unlink(path));
                return;
            }
        }
        long size;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return;
            size = info.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { size = 0; }
        if (size > DeleteInPlaceLimit && MoveToTrash(path) is { } trash)
        {
            lock (gate) Enqueue(null, () => Unlink(trash));
            return;
        }
        Unlink(path);
    }

    /// <summary>Runs <paramref name="work"/> on the worker after the jobs given so far; the task ends with it.</summary>
    public static Task Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            Enqueue(null, () =>
            {
                try { work(); }
                finally { done.SetResult(); }
            });
        }
        return done.Task;
    }

    /// <summary>Queues the unlink of a name that nothing else uses any more (a trash file left by an earlier run).</summary>
    internal static void DeleteLater(string path)
    {
        lock (gate) Enqueue(null, () => Unlink(path));
    }

    /// <summary>Waits until every job given so far has run (tests, tools, the end of a run).</summary>
    public static void WaitIdle()
    {
        lock (gate)
        {
            while (state.Running || jobs.Count > 0) Monitor.Wait(gate);
        }
    }

    /// <summary>
    /// Holds the worker before the jobs given after this until the result is disposed (tests and the
    /// download driver stop a placement halfway). Dispose it on every path: a reset of the app waits for
    /// the lane.
    /// </summary>
    public static IDisposable Hold()
    {
        var gateOpen = new ManualResetEventSlim(false);
        lock (gate) Enqueue(null, gateOpen.Wait);
        return new Release(gateOpen);
    }

    sealed class Release(ManualResetEventSlim gateOpen) : IDisposable
    {
        public void Dispose() => gateOpen.Set();
    }

    /// <summary>Placements queued or running now.</summary>
    public static int PlacementsOnTheWay
    {
        get { lock (gate) return placing.Values.Sum(l => l.Count); }
    }

    /// <summary>Lets every job run, then forgets the counters (a fresh app run in tests).</summary>
    internal static void ResetStatics()
    {
        WaitIdle();
        lock (gate)
        {
            placing.Clear();
            busy.Clear();
            state.TrashSerial = 0;
        }
    }

    /// <summary>Renames <paramref name="path"/> to a fresh trash name in the queue's folder; null when it cannot.</summary>
    static string? MoveToTrash(string path)
    {
        string folder = PartialFiles.FolderFor(path);
        try
        {
            Directory.CreateDirectory(folder);
            for (int tries = 0; tries < 16; tries++)
            {
                string trash = PartialFiles.TrashPathFor(path, Interlocked.Increment(ref state.TrashSerial));
                if (File.Exists(trash)) continue;
                // Never over an existing name: that would be the slow rename this avoids.
                File.Move(path, trash, overwrite: false);
                return trash;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("FileLane: " + path + " is deleted in place (" + ex.Message + ")");
        }
        return null;
    }

    static void Unlink(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Downloader: cannot delete " + path + ": " + ex.Message);
        }
    }

    // Called with the gate held. A job for a path marks it busy until it has run.
    static void Enqueue(string? path, Action job, string? source = null)
    {
        if (path != null) busy[path] = busy.GetValueOrDefault(path) + 1;
        if (source != null) busy[source] = busy.GetValueOrDefault(source) + 1;
        jobs.Enqueue((path, source, job));
        if (state.Thread == null)
        {
            // One long-lived thread of its own: a pool thread may be late when the pool is busy, and the
            // frame that waits for a placement would wait with it.
            state.Thread = new Thread(Work) { IsBackground = true, Name = "file lane" };
            state.Thread.Start();
        }
        else Monitor.PulseAll(gate);
    }

    // Called with the gate held.
    static void Done(string? path)
    {
        if (path == null) return;
        int left = busy.GetValueOrDefault(path) - 1;
        if (left > 0) busy[path] = left; else busy.Remove(path);
    }

    static void Work()
    {
        while (true)
        {
            (string? Path, string? Source, Action Run) job;
            lock (gate)
            {
                state.Running = false;
                Monitor.PulseAll(gate);
                while (jobs.Count == 0) Monitor.Wait(gate);
                job = jobs.Dequeue();
                state.Running = true;
            }
            try { job.Run(); }
            catch (Exception ex) { Log.Error("FileLane: " + ex); }
            finally
            {
                lock (gate)
                {
                    Done(job.Path);
                    Done(job.Source);
                }
            }
        }
    }
}

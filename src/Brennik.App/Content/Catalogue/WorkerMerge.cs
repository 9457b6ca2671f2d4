using Brennik.Engine.Hosting;

namespace Brennik.App.Content;

/// <summary>
/// One list merged on a worker against the live catalogue (the saved list at start, a server list in an
/// update): begun on the main thread with the catalogue's change count and a view of the file records,
/// taken there once <see cref="Work"/> ended. The worker reads the live records themselves instead of a
/// copy made first; they hold still as long as <see cref="PackageList.Changes"/> does, and a result whose
/// count moved is set aside by the taker (what the worker read may have been half changed, and it may
/// even have failed on it).
/// </summary>
internal sealed class WorkerMerge
{
    WorkerMerge(ListType type, int changes, FileRecords.WorkerView view, string stagedPath, Task<Outcome> work)
    {
        Type = type;
        StagedPath = stagedPath;
        Changes = changes;
        View = view;
        Work = work;
    }

    public ListType Type { get; }

    /// <summary>The catalogue's change count when the merge began.</summary>
    public int Changes { get; }

    /// <summary>The file records as the merge saw them; adopted by the main thread with the result.</summary>
    public FileRecords.WorkerView View { get; }

    public Task<Outcome> Work { get; }

    /// <summary>Where the worker may write the saved copy ("" for none): removed again when the result is set aside.</summary>
    public string StagedPath { get; }

    /// <summary>The server's answer the merge decodes (null: the request failed), for merging it again in place.</summary>
    public byte[]? Body { get; init; }

    /// <summary>The merge this one continues from (the bundle list over the catalogue-text list's result), or null.</summary>
    public WorkerMerge? After { get; init; }

    /// <summary>The list text: as the worker decoded it, or decoded here when the worker failed.</summary>
    public string Text => Work.IsCompletedSuccessfully && Work.Result.Text != null ? Work.Result.Text
        : Body == null ? "" : System.Text.Encoding.Unicode.GetString(Body);

    /// <summary>The accepted result, or null (refused, or the worker failed).</summary>
    public ListMergeResult? Accepted => Work.IsCompletedSuccessfully && Work.Result.Result is { Accepted: true } r ? r : null;

    /// <summary>What the worker made; filled by the worker's function and read by the main thread once the task ended.</summary>
    internal sealed class Outcome
    {
        /// <summary>The list text merged (decoded), for merging it again in place.</summary>
        public string? Text { get; set; }

        /// <summary>The file of a text merged and not kept (the saved list), to read again for merging it in place.</summary>
        public string? TextPath { get; set; }

        public ListMergeResult? Result { get; set; }
        public ApplyPlan? Plan { get; set; }

        /// <summary>The saved copy's bytes, when the result asks for one to be written.</summary>
        public byte[]? Saved { get; set; }

        /// <summary>Where the worker wrote and flushed <see cref="Saved"/> beside the saved copy, or null.</summary>
        public string? Staged { get; set; }

        /// <summary>A handle on the saved copy <see cref="Staged"/> replaces (see <see cref="PackageList"/>), or null.</summary>
        public FileStream? Replaced { get; set; }

        /// <summary>Read errors, as log lines for the main thread.</summary>
        public List<string> Errors { get; } = new();

        // The saved list at start: an older ".sav2", read (so it goes), taken (it stands in for the ".sav3") or refused.
        public string? OldPath { get; set; }
        public bool OldRead { get; set; }
        public bool FromOld { get; set; }
        public ListMergeResult? RefusedOld { get; set; }
    }

    /// <summary>What the worker left on disk for a result that is not applied: the prepared copy and its handle.</summary>
    public void Release()
    {
        if (Work.IsCompletedSuccessfully) Work.Result.Replaced?.Dispose();
        Paths.TryDelete(StagedPath);
    }

    /// <summary>
    /// Runs <paramref name="merge"/> on a worker; the run counts as outside work until it ends (released by
    /// the worker itself, so a routine stopped meanwhile does not leave the run busy).
    /// </summary>
    public static WorkerMerge Start(ListType type, int changes, FileRecords.WorkerView view, Func<Outcome> merge, string stagedPath = "",
        byte[]? body = null, WorkerMerge? after = null)
    {
        var outside = Runtime.Current?.BeginOutsideWork();
        var work = Task.Run(() =>
        {
            try { return merge(); }
            finally { outside?.Dispose(); }
        });
        return new WorkerMerge(type, changes, view, stagedPath, work) { Body = body, After = after };
    }
}

using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// The requests of the files behind the running one, each prepared on the request before it (the first
/// on the running request), so that each is sent the moment the body before it is in: the next body
/// streams while the file before it is still being checked and put in place, and a run of small files
/// does not wait a frame for each. At most one body streams at a time; the checks of a few files may
/// overlap. Only a file's first attempt is prepared so, never a copy of a file already in the chain.
/// A prepared request is given up (its partial file removed once nothing writes it) as soon as its file
/// is no longer the one that would run at its place: the queue changed, the attempt before it failed or
/// was dropped, the network went away. Main thread only; part of the <see cref="Downloader"/>.
/// </summary>
sealed class PreparedRequests
{
    /// <summary>How many files ahead of the running one are prepared.</summary>
    public const int Ahead = 3;

    readonly List<PreparedRequest> chain = new(Ahead);

    /// <summary>A request that cannot prepare another (a kind without the feature); asked no more, so a frame allocates nothing.</summary>
    IDownloadRequest? cannotPrepare;

    public int Count => chain.Count;

    /// <summary>
    /// Gives up every prepared request from the first whose file is not the entry at its place behind the
    /// running one (all of them when nothing runs).
    /// </summary>
    public void Trim(DownloadQueue queue)
    {
        for (int i = 0; i < chain.Count; i++)
        {
            if (ReferenceEquals(queue.Behind(i), chain[i].For)) continue;
            WithdrawFrom(i);
            return;
        }
    }

    /// <summary>
    /// Keeps the chain behind <paramref name="running"/> (the request of the running file
    /// <paramref name="current"/>) true to the queue and fills it up to <see cref="Ahead"/> files.
    /// </summary>
    public void Keep(DownloadQueue queue, Download current, IDownloadRequest running, bool online)
    {
        Trim(queue);
        if (!online || !queue.IsCurrent(current)) return;
        while (chain.Count < Ahead)
        {
            var next = queue.Behind(chain.Count);
            if (next == null || !Eligible(next, current)) return;
            var before = chain.Count == 0 ? running : chain[^1].Request;
            if (ReferenceEquals(before, cannotPrepare)) return;
            var handler = new FileDownloadHandler(Downloader.ReceiveBufferSize, next.tempPath);
            IDownloadRequest? request = null;
            try { request = before.PrepareNext(new DownloadRequestStart(next.pathServer, next.tempPath, 0, null, handler)); }
            catch (Exception ex) { Log.Error("Downloader: cannot prepare the request for " + next.pathLocal + ": " + ex.Message); }
            if (request == null)
            {
                cannotPrepare = before;
                return;
            }
            handler.Attach(request);
            chain.Add(new PreparedRequest(next, request, handler));
        }
    }

    /// <summary>
    /// A file with a history (kept bytes, failed attempts) goes the usual way, and a copy of a file before it
    /// waits to be settled when that one arrives.
    /// </summary>
    bool Eligible(Download next, Download current)
    {
        if (next.numAttempts > 0 || next.resumeValidator != null || next.pathLocal == current.pathLocal) return false;
        foreach (var p in chain)
            if (p.For.pathLocal == next.pathLocal) return false;
        return true;
    }

    /// <summary>
    /// The request prepared for <paramref name="d"/>, sent now if the one before it had not yet; null when
    /// none was (then every prepared one is given up: they were for files behind another).
    /// </summary>
    public PreparedRequest? Take(Download d)
    {
        if (chain.Count == 0) return null;
        var first = chain[0];
        if (!ReferenceEquals(first.For, d))
        {
            WithdrawFrom(0);
            return null;
        }
        chain.RemoveAt(0);
        first.Request.SendNow();
        return first;
    }

    public void WithdrawAll() => WithdrawFrom(0);

    void WithdrawFrom(int first)
    {
        // Last first: each is sent by the one before it, which is still there to take it back.
        for (int i = chain.Count - 1; i >= first; i--)
        {
            var p = chain[i];
            chain.RemoveAt(i);
            p.Request.Withdraw();
            // The withdrawn request may still be winding down on the old name; a later attempt gets a new one.
            p.For.RenewTempPath();
        }
    }
}

/// <summary>One prepared request: the file it is for, the request and the handler it reports to.</summary>
sealed record PreparedRequest(Download For, IDownloadRequest Request, FileDownloadHandler Handler);

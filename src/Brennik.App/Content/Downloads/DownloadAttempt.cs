using System.Collections;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// One attempt at the running file, as a step routine: it sends the request (asking only for the rest
/// when bytes of an earlier attempt were kept), follows it once a frame with progress, checks what
/// arrived, puts it in place, and ends with an <see cref="Outcome"/> that it hands to the queue. The
/// attempt never decides what comes next; the <see cref="Downloader"/> does.
/// </summary>
sealed class DownloadAttempt
{
    /// <summary>How long a cancelled request may take to report that it stopped.</summary>
    const double CancelGraceSeconds = 10;

    readonly Downloader owner;
    readonly Download d;
    FileDownloadHandler? handler;

    public DownloadAttempt(Downloader owner, Download d)
    {
        this.owner = owner;
        this.d = d;
    }

    public Download File => d;

    public AttemptOutcome Outcome { get; private set; }

    /// <summary>Bytes of the file when it arrived.</summary>
    public ulong Bytes { get; private set; }

    /// <summary>Stops the request and removes its partial file (the queue dropped the file or is going away).</summary>
    public void Stop() => handler?.Cancel();

    public IEnumerator Run()
    {
        Log.Info("Downloader.Download: new Request: " + d.pathServer + " (" + d.numAttempts + ")");

        IDownloadRequest? request;
        if (owner.TakePrepared(d) is { } ready)
        {
            // Sent by the request before it the moment that body was in (or now): it has streamed since.
            request = ready.Request;
            handler = ready.Handler;
        }
        else
        {
            handler = new FileDownloadHandler(Downloader.ReceiveBufferSize, d.tempPath);
            request = SendFresh(handler, out var whole);
            if (whole != null) yield return whole;
            if (request == null) yield break;
        }
        handler.Attach(request);
        Log.Info("Downloader.Download: send - " + d.packageID);

        long reported = 0;
        var problem = RequestProblem.None;
        // And again once a frame, so the file prepared behind this one is the one the queue would run next.
        owner.PrepareNext(d, request);
        while (!request.IsDone)
        {
            yield return null;
            if (request.IsDone) break;
            problem = RunningProblem(request);
            if (problem != RequestProblem.None) break;
            owner.PrepareNext(d, request);
            long now = handler.received;
            if (now > 0 && now != reported)
            {
                reported = now;
                owner.ReportProgress(d, (ulong)now);
            }
        }

        if (problem == RequestProblem.None)
        {
            if (!owner.IsCurrent(d))
            {
                // Dropped by CancelAll, which stopped the request and already reported the file.
                Log.Info("Downloader.Download: " + RequestProblem.NotCurrent.LogText(0));
                handler.Cancel();
                FileDownloadHandler.DeleteFile(d.tempPath);
                End(AttemptOutcome.Dropped);
                yield break;
            }
            problem = RequestProblems.Of(request, running: false);
        }
        if (problem == RequestProblem.None)
        {
            // Read once more now that the request is done: a small file may arrive whole within one
            // frame. An empty body is a file too; the check decides whether it is the right one.
            yield return CheckAndPlace(handler.received > 0 ? (ulong)handler.received : 0, request.Md5Base64);
            yield break;
        }

        Log.Info("Downloader.Download: " + problem.LogText(request.ResponseCode));
        if (request.Error != null) Log.Info("Downloader.Download: " + d.pathLocal + " - " + request.Error);
        bool resume = owner.IsCurrent(d) && CanResume(problem, request, handler);
        string? validator = resume ? request.Validator : null;
        if (resume) request.Cancel();
        else handler.Cancel();
        // Wait until the engine has let go of the file, so the next attempt never shares it with a
        // request that is still winding down (bounded, so a request that never reports cannot stall the queue).
        double giveUpAt = owner.AppTime + CancelGraceSeconds;
        while (!request.IsDone && owner.AppTime < giveUpAt) yield return null;
        if (!request.IsDone)
        {
            Log.Warning("Downloader.Download: " + d.pathLocal + " - the request did not stop; starting over");
            resume = false;
        }
        if (!owner.IsCurrent(d))
        {
            // CancelAll: the file was reported as given up there; only clean up.
            FileDownloadHandler.DeleteFile(d.tempPath);
            End(AttemptOutcome.Dropped);
            yield break;
        }
        if (resume)
        {
            d.resumeValidator = validator;
            d.resumeTotal = handler.expected;
            Log.Info("Downloader.Download: " + d.pathLocal + " - keeping " + FileCheck.FileLength(d.tempPath) + " bytes to resume");
        }
        else
        {
            d.resumeValidator = null;
            FileDownloadHandler.DeleteFile(d.tempPath);
        }
        owner.SetBytes(0);
        Log.Warning("SaveAndCheckFile: " + d.pathLocal + " - no bytes downloaded");
        End(problem == RequestProblem.Offline ? AttemptOutcome.WentOffline : AttemptOutcome.Failed);
    }

    /// <summary>
    /// Sends the attempt's own request: for the rest of the file when bytes of an earlier attempt were
    /// kept, else for all of it. Null when no request went out: the attempt has ended, or, when the kept
    /// bytes are the whole file, <paramref name="whole"/> is the check to run instead.
    /// </summary>
    IDownloadRequest? SendFresh(FileDownloadHandler handler, out IEnumerator? whole)
    {
        whole = null;
        long offset = 0;
        string? ifRange = null;
        if (d.resumeValidator != null)
        {
            offset = FileCheck.FileLength(d.tempPath);
            if (offset > 0) ifRange = d.resumeValidator;
        }
        if (ifRange == null)
        {
            offset = 0;
            d.resumeValidator = null;
            FileDownloadHandler.DeleteFile(d.tempPath);
        }
        if (!PrepareFolder())
        {
            End(AttemptOutcome.Failed);
            return null;
        }

        if (ifRange != null && offset == d.resumeTotal)
        {
            // The connection broke after the last byte: the file is whole, asking for more would only
            // earn a 416. Check it as it is.
            Log.Info("Downloader.Download: " + d.pathLocal + " - all " + offset + " bytes were received before the connection broke");
            handler.ReceiveContentLength(offset);
            handler.ReceiveData(offset);
            handler.CompleteContent();
            whole = CheckAndPlace((ulong)offset);
            return null;
        }

        IDownloadRequest? request = null;
        try
        {
            request = owner.Send(new DownloadRequestStart(d.pathServer, d.tempPath, offset, ifRange, handler));
        }
        catch (Exception ex)
        {
            Log.Error("Downloader.Download: cannot start the request for " + d.pathLocal + ": " + ex.Message);
        }
        if (request == null)
        {
            Log.Info("Downloader.Download: " + RequestProblem.NoRequest.LogText(0));
            owner.SetBytes(0);
            End(owner.IsCurrent(d) ? AttemptOutcome.Failed : AttemptOutcome.Dropped);
            return null;
        }
        return request;
    }

    bool PrepareFolder()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(d.tempPath)!);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The attempt counts, so a folder that can never be written ends in a given-up file instead of an endless loop.
            Log.Warning("Downloader: cannot prepare " + d.tempPath + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>Checks the arrived file and ends the attempt: in place, or deleted and failed.</summary>
    IEnumerator CheckAndPlace(ulong received, string? streamedMd5 = null)
    {
        owner.SetBytes(received);
        var check = new FileCheck(d.tempPath, d.checksum, d.pathLocal, owner.RunningIn, streamedMd5);
        while (!check.IsDone) yield return null;
        if (!owner.IsCurrent(d))
        {
            FileDownloadHandler.DeleteFile(d.tempPath);
            End(AttemptOutcome.Dropped);
            yield break;
        }
        if (check.Matched)
        {
            // Renamed on the worker: over a large older copy the rename alone takes a tenth of a second.
            var placement = FileLane.Place(d.tempPath, d.pathLocal, owner.RunningIn);
            while (!placement.IsDone) yield return null;
            if (placement.Placed)
            {
                // Its bytes were just checked: the record spares reading them again at the next start. It
                // is true even when the file was dropped meanwhile (an update cancelled while it was
                // renamed: the new copy is the one in place); a delete of it meanwhile revoked it.
                if (!placement.Revoked) FileRecords.Current.Recorded(d.pathLocal, d.checksum);
                if (!owner.IsCurrent(d))
                {
                    End(AttemptOutcome.Dropped);
                    yield break;
                }
                Log.Info("SaveAndCheckFile: " + d.pathLocal + " done!");
                Bytes = received;
                End(AttemptOutcome.Arrived);
                yield break;
            }
            if (!owner.IsCurrent(d))
            {
                End(AttemptOutcome.Dropped);
                yield break;
            }
        }
        // An empty body is checked like any other (an empty file may be listed), but where it was not the
        // listed file the attempt failed for want of bytes, and the log says so.
        if (received == 0 && !check.Matched) Log.Warning("SaveAndCheckFile: " + d.pathLocal + " - no bytes downloaded");
        // A wrong file is never resumed: the next attempt fetches it whole.
        d.resumeValidator = null;
        FileDownloadHandler.DeleteFile(d.tempPath);
        owner.SetBytes(0);
        End(AttemptOutcome.Failed);
    }

    /// <summary>Why a running request must be abandoned, in the order the reasons are checked.</summary>
    RequestProblem RunningProblem(IDownloadRequest request)
    {
        if (!owner.IsOnlineNow()) return RequestProblem.Offline;
        if (!owner.IsCurrent(d)) return RequestProblem.NotCurrent;
        return RequestProblems.Of(request, running: true);
    }

    /// <summary>
    /// Whether the bytes already in the file are kept for the next attempt: only after the connection
    /// broke (or the network went away) during a good answer that named a validator, so the server can
    /// tell whether the rest still belongs to the same file.
    /// </summary>
    static bool CanResume(RequestProblem problem, IDownloadRequest request, FileDownloadHandler handler) =>
        problem is RequestProblem.NetworkError or RequestProblem.Offline
        && handler.received > 0
        && request.Validator != null
        && (request.ResponseCode == 200 || request.ResponseCode == 206);

    void End(AttemptOutcome outcome)
    {
        Outcome = outcome;
        owner.AttemptEnded(this);
    }
}

using System.Buffers;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Routines;

namespace Brennik.Engine.Net;

/// <summary>
/// One HTTP GET that runs on a worker thread and reports on the main thread. <see cref="Send"/> starts it;
/// a routine may yield it (it is an <see cref="IAsyncOperation"/>). Progress reaches <see cref="Handler"/>
/// at most once a frame while bytes arrive; completion (<see cref="IsDone"/>, <see cref="Error"/>, the
/// handler's and <see cref="Completed"/>'s calls) happens in one main-thread step, so code that polls
/// sees a finished request whole. A request ends with an error when nothing arrives for
/// <see cref="IdleTimeout"/>; there is no limit on its total time. Nothing it does throws at the caller.
/// </summary>
public abstract class WebRequest : IAsyncOperation
{
    /// <summary>Size of the receive buffer each request reads through.</summary>
    public const int BufferSize = 64 * 1024;

    readonly Runtime runtime;
    readonly CancellationTokenSource cancel = new();
    readonly Action progressDispatch;
    IDisposable? outsideWork;
    CancellationTokenSource? idle;
    long workerBytes;
    long contentLength = -1;
    int progressQueued;
    int sent;
    volatile int responseCode;
    volatile string? etag;
    volatile string? lastModified;
    long sentAt, headersAt, firstByteAt, bodyEndAt, postedAt, completedAt;

    protected WebRequest(string url, Runtime? runtime)
    {
        Url = url;
        this.runtime = runtime ?? Runtime.Current;
        progressDispatch = DispatchProgress;
    }

    public string Url { get; }

    /// <summary>The request fails when no bytes arrive for this long (connecting included). Set before <see cref="Send"/>.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Receives progress and completion on the main thread.</summary>
    public IDownloadHandler? Handler { get; set; }

    /// <summary>Raised once on the main thread when the request has ended, after the handler's completion.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Whether <see cref="Send"/> was called.</summary>
    public bool IsSent => Volatile.Read(ref sent) != 0;

    /// <summary>True once the request has ended, however it ended; set on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The HTTP status once the answer's headers arrived; 0 before, and when none came.</summary>
    public int ResponseCode => responseCode;

    /// <summary>Null on success; otherwise what went wrong ("HTTP/1.1 404 Not Found", "Connection refused", …).</summary>
    public string? Error { get; private set; }

    public WebErrorKind ErrorKind { get; private set; }

    /// <summary>Done with a 2xx answer and its whole body.</summary>
    public bool Succeeded => IsDone && ErrorKind == WebErrorKind.None;

    /// <summary>Body bytes received by this request so far (as of the last main-thread report).</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>The answer's body length from its headers, or -1 when it was not announced.</summary>
    public long ContentLength => Interlocked.Read(ref contentLength);

    /// <summary>The answer's entity tag, as sent (quotes included), or null.</summary>
    public string? ETag => etag;

    /// <summary>The answer's Last-Modified header as sent, or null.</summary>
    public string? LastModified => lastModified;

    /// <summary>0 to 1 over the announced length; 0 while the length is unknown, 1 once done successfully.</summary>
    public virtual float Progress =>
        Succeeded ? 1f : ContentLength > 0 ? (float)Math.Clamp((double)DownloadedBytes / ContentLength, 0, 1) : 0f;

    /// <summary>Starts the request on a worker thread; a second call does nothing. Answers this request.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref sent, 1) != 0) return this;
        if (runtime.Online.ForcedOffline)
        {
            runtime.Post(() => Complete(WebErrorKind.Offline, "offline: the network is switched off"));
            return this;
        }
        outsideWork = runtime.BeginOutsideWork();
        sentAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _ = Task.Run(WorkAsync);
        return this;
    }

    /// <summary>Stops the request; it completes (on a later frame) with <see cref="WebErrorKind.Cancelled"/> and reports no more progress.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
        if (!IsSent && Interlocked.Exchange(ref sent, 1) == 0)
            runtime.Post(() => Complete(WebErrorKind.Cancelled, "cancelled"));
    }

    public bool IsCancelled => cancel.IsCancellationRequested;

    /// <summary>
    /// When this request reached each stage, as <see cref="System.Diagnostics.Stopwatch"/> timestamps (0 for
    /// a stage it did not reach): read once it is done, by measurements.
    /// </summary>
    public RequestTimeline Timeline => new(sentAt, headersAt, firstByteAt, bodyEndAt, ChecksumDoneAt, postedAt, completedAt);

    /// <summary>When a checksum computed beside the body was final; 0 when none was.</summary>
    protected virtual long ChecksumDoneAt => 0;

    /// <summary>Told of every request on the main thread as it completes, after its handler (for measurements; null in the app).</summary>
    public static Action<WebRequest>? Observer { get; set; }

    // ---------------------------------------------------------------- for the kinds of request (worker thread)

    /// <summary>Adds headers before sending (worker thread).</summary>
    protected virtual void Prepare(HttpRequestMessage request) { }

    /// <summary>
    /// Consumes the answer (worker thread): reads the body through <see cref="ReadAsync"/> and answers
    /// how the request ended. Throwing <see cref="TargetFileException"/> reports a file error.
    /// </summary>
    protected abstract Task<(WebErrorKind Kind, string? Error)> ReceiveAsync(HttpResponseMessage response, Stream body, byte[] buffer);

    /// <summary>Runs on the worker after the request ended, whatever the outcome (close or remove files).</summary>
    protected virtual void Finish(WebErrorKind kind) { }

    /// <summary>Runs on the main thread just before completion is reported.</summary>
    protected virtual void OnMainThreadComplete() { }

    /// <summary>Marks the moment the last byte of the body was read and written (worker thread).</summary>
    protected void MarkBodyEnd() => bodyEndAt = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Reads the next block of the body, resetting the idle timeout and queueing a progress report.</summary>
    protected async ValueTask<int> ReadAsync(Stream body, Memory<byte> buffer)
    {
        int n = await body.ReadAsync(buffer, idle!.Token).ConfigureAwait(false);
        if (n > 0)
        {
            if (firstByteAt == 0) firstByteAt = System.Diagnostics.Stopwatch.GetTimestamp();
            idle.CancelAfter(IdleTimeout);
            Interlocked.Add(ref workerBytes, n);
            if (Interlocked.Exchange(ref progressQueued, 1) == 0) runtime.Post(progressDispatch);
        }
        return n;
    }

    /// <summary>The status line as an error text: "HTTP/1.1 404 Not Found".</summary>
    protected static string StatusText(HttpResponseMessage response) =>
        "HTTP/" + response.Version.ToString(2) + " " + (int)response.StatusCode +
        (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase);

    /// <summary>A failure to write the target file, told apart from a failure of the network.</summary>
    protected sealed class TargetFileException(string message, Exception inner) : Exception(message, inner);

    // ---------------------------------------------------------------- engine side

    async Task WorkAsync()
    {
        WebErrorKind kind;
        string? error;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        idle = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        try
        {
            idle.CancelAfter(IdleTimeout);
            using var request = new HttpRequestMessage(HttpMethod.Get, Url);
            Prepare(request);
            using var response = await HttpShared.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            headersAt = System.Diagnostics.Stopwatch.GetTimestamp();
            idle.CancelAfter(IdleTimeout);
            etag = response.Headers.ETag?.ToString();
            lastModified = response.Content.Headers.TryGetValues("Last-Modified", out var lm) ? lm.FirstOrDefault() : null;
            Interlocked.Exchange(ref contentLength, response.Content.Headers.ContentLength ?? -1);
            responseCode = (int)response.StatusCode;
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            (kind, error) = await ReceiveAsync(response, body, buffer).ConfigureAwait(false);
        }
        catch (TargetFileException ex)
        {
            (kind, error) = (WebErrorKind.File, ex.Message);
        }
        catch (Exception ex)
        {
            (kind, error) = Classify(ex);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        try { Finish(kind); }
        catch (Exception ex) { Log.Warning("WebRequest " + Url + ": cleaning up failed: " + ex.Message); }
        idle.Dispose();
        postedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        // Nothing waits on the outside any more: a headless host need not sleep out the frame before the
        // main thread takes the completion (the token is disposed once; Complete's call then does nothing).
        outsideWork?.Dispose();
        runtime.Post(() => Complete(kind, error));
    }

    (WebErrorKind, string) Classify(Exception ex)
    {
        if (cancel.IsCancellationRequested) return (WebErrorKind.Cancelled, "cancelled");
        if (idle!.IsCancellationRequested)
            return (WebErrorKind.Timeout, "timed out: no data for " + IdleTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        // The innermost message names the cause ("Connection refused", "The response ended prematurely").
        var inner = ex;
        while (inner.InnerException != null && inner is HttpRequestException or AggregateException) inner = inner.InnerException;
        string text = inner.Message;
        if (inner != ex && !string.IsNullOrEmpty(ex.Message) && ex.Message != text) text = ex.Message + " (" + inner.Message + ")";
        return (WebErrorKind.Transport, text);
    }

    void DispatchProgress()
    {
        Volatile.Write(ref progressQueued, 0);
        if (IsDone) return;
        DownloadedBytes = Interlocked.Read(ref workerBytes);
        if (cancel.IsCancellationRequested || Handler == null) return;
        try { Handler.OnProgress(this); }
        catch (Exception ex) { Log.Error("WebRequest " + Url + ": progress handler failed: " + ex); }
    }

    void Complete(WebErrorKind kind, string? error)
    {
        if (IsDone) return;
        DownloadedBytes = Interlocked.Read(ref workerBytes);
        ErrorKind = kind;
        Error = kind == WebErrorKind.None ? null : error ?? kind.ToString();
        IsDone = true;
        completedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        outsideWork?.Dispose();
        outsideWork = null;
        try { OnMainThreadComplete(); }
        catch (Exception ex) { Log.Error("WebRequest " + Url + ": completing failed: " + ex); }
        try { Handler?.OnCompleted(this); }
        catch (Exception ex) { Log.Error("WebRequest " + Url + ": completion handler failed: " + ex); }
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Error("WebRequest " + Url + ": completion listener failed: " + ex); }
        Observer?.Invoke(this);
        cancel.Dispose();
    }
}

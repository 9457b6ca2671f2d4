namespace Brennik.App.Content;

/// <summary>One streamed GET as the download queue sees it; its answers are read on the main thread.</summary>
public interface IDownloadRequest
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

    /// <summary>
    /// Base64 MD5 of the whole file as written, computed while it streamed, once the request succeeded;
    /// null when it was not computed (the queue then checks the file by reading it).
    /// </summary>
    string? Md5Base64 => null;

    /// <summary>Stops the request; it reports done on a later frame, once nothing writes the file any more.</summary>
    void Cancel();

    /// <summary>
    /// Prepares the request of the file after this one, to be sent the moment this request's body is in
    /// whole (while this file is still being checked), or null when this kind of request cannot; the
    /// queue then sends it when that file's turn comes. The answer is not sent by anyone else until
    /// <see cref="SendNow"/>; <see cref="Withdraw"/> drops it.
    /// </summary>
    IDownloadRequest? PrepareNext(DownloadRequestStart next) => null;

    /// <summary>For a prepared request: sends it now unless the request before it already did.</summary>
    void SendNow() { }

    /// <summary>For a prepared request: never sent, or stopped if it was; its file is removed once nothing writes it.</summary>
    void Withdraw() => Cancel();
}

/// <summary>
/// What to fetch: the body of <paramref name="Url"/> goes to <paramref name="FilePath"/>; with an
/// <paramref name="Offset"/> above 0 the request asks for the rest from there, guarded by
/// <paramref name="IfRange"/>, and an answer of 206 appends while an answer of 200 starts the file over.
/// The request reports to <paramref name="Handler"/> the bytes in the file, not only its own.
/// </summary>
public readonly record struct DownloadRequestStart(string Url, string FilePath, long Offset, string? IfRange, FileDownloadHandler Handler);

/// <summary>Starts the streamed request of one attempt.</summary>
public delegate IDownloadRequest DownloadRequestSender(DownloadRequestStart start);

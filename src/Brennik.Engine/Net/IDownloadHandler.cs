namespace Brennik.Engine.Net;

/// <summary>
/// Receives what a request reports, on the main thread: progress at most once a frame while bytes
/// arrive, then exactly one completion. The engine does the reading and writing; a handler only looks
/// at the request (bytes so far, status, error) and must not block.
/// </summary>
public interface IDownloadHandler
{
    /// <summary>Bytes arrived since the last report; <see cref="WebRequest.DownloadedBytes"/> says how many in all.</summary>
    void OnProgress(WebRequest request);

    /// <summary>The request ended (success, error, timeout or cancel); <see cref="WebRequest.IsDone"/> is true.</summary>
    void OnCompleted(WebRequest request);
}

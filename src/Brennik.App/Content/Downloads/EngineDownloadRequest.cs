using Brennik.Engine.Net;

namespace Brennik.App.Content;

/// <summary>The queue's view of the engine's <see cref="WebDownload"/>, which reports to the file's handler.</summary>
sealed class EngineDownloadRequest : IDownloadRequest
{
    readonly WebDownload web;

    EngineDownloadRequest(WebDownload web) => this.web = web;

    public static IDownloadRequest Send(DownloadRequestStart start)
    {
        var web = new WebDownload(start.Url, start.FilePath, start.Offset, start.IfRange) { Handler = start.Handler, ComputeMd5 = true };
        web.Send();
        return new EngineDownloadRequest(web);
    }

    public bool IsDone => web.IsDone;
    public int ResponseCode => web.ResponseCode;
    public bool IsNetworkError => web.IsDone && web.ErrorKind is WebErrorKind.Transport or WebErrorKind.Timeout;
    public string? Error => web.IsDone ? web.Error : null;

    // If-Range needs a strong validator; a weak entity tag falls back to the date.
    public string? Validator =>
        web.ETag is { } tag && !tag.StartsWith("W/", StringComparison.Ordinal) ? tag : web.LastModified;

    public string? Md5Base64 => web.Md5 is { } digest ? Convert.ToBase64String(digest) : null;

    public void Cancel() => web.Cancel();
}

using Brennik.Engine.Net;

namespace Brennik.App.Content;

/// <summary>The queue's view of the engine's <see cref="WebDownload"/>, which reports to the file's handler.</summary>
sealed class EngineDownloadRequest : IDownloadRequest
{
    readonly WebDownload web;

    // For a prepared request: the running one that sends it when its body is in.
    readonly WebDownload? before;

    EngineDownloadRequest(WebDownload web, WebDownload? before = null)
    {
        this.web = web;
        this.before = before;
    }

    public static IDownloadRequest Send(DownloadRequestStart start)
    {
        var web = Make(start);
        web.Send();
        return new EngineDownloadRequest(web);
    }

    static WebDownload Make(DownloadRequestStart start) =>
        new(start.Url, start.FilePath, start.Offset, start.IfRange) { Handler = start.Handler, ComputeMd5 = true };

    public IDownloadRequest? PrepareNext(DownloadRequestStart next)
    {
        var nextWeb = Make(next);
        web.SendAfterBody(nextWeb);
        return new EngineDownloadRequest(nextWeb, web);
    }

    public void SendNow()
    {
        if (before == null || before.WithdrawFollowOn(web)) web.Send();
    }

    public void Withdraw()
    {
        if (before != null && before.WithdrawFollowOn(web)) return;
        // Sent already: its file goes once the request has stopped writing it (at once if it has).
        if (web.IsDone)
        {
            FileDownloadHandler.DeleteFile(web.FilePath);
            return;
        }
        web.Completed += done => FileDownloadHandler.DeleteFile(((WebDownload)done).FilePath);
        web.Cancel();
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

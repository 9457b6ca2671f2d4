namespace Brennik.App.Content;

/// <summary>Why a request was abandoned or its answer refused; each has its log line.</summary>
public enum RequestProblem
{
    None = 0,
    Offline,
    NotCurrent,
    NoRequest,
    NetworkError,
    ErrorText,
    /// <summary>The request ended without an answer code.</summary>
    Unknown,
    /// <summary>An answer code other than 200 and 206.</summary>
    ResponseCode,
}

static class RequestProblems
{
    /// <summary>The reason as the queue's log names it ("Downloader.Download: " + this).</summary>
    public static string LogText(this RequestProblem problem, int responseCode) => problem switch
    {
        RequestProblem.Offline => "offline!",
        RequestProblem.NotCurrent => "no current download anymore!",
        RequestProblem.NoRequest => "wRequest == null!",
        RequestProblem.NetworkError => "isError!",
        RequestProblem.ErrorText => "error != null!",
        RequestProblem.Unknown => "unknown!",
        RequestProblem.ResponseCode => "responseCode " + responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>
    /// What is wrong with an answer: a network error first, then an error text, then the code. While the
    /// request runs a code of 0 (no headers yet) is fine; once it ended, it is not.
    /// </summary>
    public static RequestProblem Of(IDownloadRequest request, bool running)
    {
        if (request.IsNetworkError) return RequestProblem.NetworkError;
        if (request.Error != null) return RequestProblem.ErrorText;
        int code = request.ResponseCode;
        if (code == 200 || code == 206) return RequestProblem.None;
        if (code == 0) return running ? RequestProblem.None : RequestProblem.Unknown;
        return RequestProblem.ResponseCode;
    }
}

using Brennik.Engine.Hosting;
using Brennik.Engine.Routines;

namespace Brennik.App.Content;

/// <summary>
/// Fetches one list into memory on a worker thread and completes on the main thread, so a routine can
/// yield it. Until the engine's web requests are on the branch this is the package list's own small
/// fetch; it keeps the same contract (error text or body, never an exception).
/// </summary>
internal sealed class ListRequest : IAsyncOperation
{
    static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(30) };

    volatile bool done;

    public string Url { get; }
    public bool IsDone => done;
    public string? Error { get; private set; }
    public byte[] Body { get; private set; } = Array.Empty<byte>();

    ListRequest(string url) => Url = url;

    public static ListRequest Get(string url)
    {
        var request = new ListRequest(url);
        var runtime = Runtime.Current;
        var work = runtime.BeginOutsideWork();
        _ = Task.Run(async () =>
        {
            string? error = null;
            byte[] body = Array.Empty<byte>();
            try
            {
                using var response = await client.GetAsync(url).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) error = "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase;
                else body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                error = ex.Message;
            }
            runtime.Post(() =>
            {
                request.Error = error;
                request.Body = body;
                request.done = true;
                work.Dispose();
            });
        });
        return request;
    }
}

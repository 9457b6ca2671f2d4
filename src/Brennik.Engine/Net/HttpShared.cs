using System.Net;

namespace Brennik.Engine.Net;

/// <summary>The one HTTP client every request shares (connection reuse; no total timeout).</summary>
internal static class HttpShared
{
    public static readonly HttpClient Client = Create();

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // Ranges and checksums work on the bytes as stored on the server.
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        // Requests keep their own idle timeout; a large file may take as long as it takes.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}

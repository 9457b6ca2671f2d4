using System.Text;
using Brennik.Engine.Hosting;

namespace Brennik.Engine.Net;

/// <summary>
/// A GET whose body is kept in memory (lists, configuration files, banners). An HTTP error status
/// still keeps the body the server sent, with <see cref="WebRequest.Error"/> set.
/// </summary>
public sealed class WebGet : WebRequest
{
    MemoryStream? received;
    byte[] body = [];
    string? text;

    public WebGet(string url, Runtime? runtime = null) : base(url, runtime) { }

    /// <summary>A body longer than this ends the request with an error instead of filling memory.</summary>
    public long MaxBodyBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>The body received (empty until done, and after a failure without an answer).</summary>
    public byte[] Body => body;

    /// <summary>The body as UTF-8 text (a byte-order mark is skipped).</summary>
    public string Text => text ??= Encoding.UTF8.GetString(body.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? body.AsSpan(3) : body);

    protected override async Task<(WebErrorKind Kind, string? Error)> ReceiveAsync(HttpResponseMessage response, Stream stream, byte[] buffer)
    {
        long announced = response.Content.Headers.ContentLength ?? -1;
        if (announced > MaxBodyBytes) return (WebErrorKind.Transport, "body of " + announced + " bytes is larger than the limit of " + MaxBodyBytes);
        var memory = new MemoryStream(announced > 0 ? (int)announced : 0);
        received = memory;
        int n;
        while ((n = await ReadAsync(stream, buffer).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + n > MaxBodyBytes) return (WebErrorKind.Transport, "body is larger than the limit of " + MaxBodyBytes + " bytes");
            memory.Write(buffer, 0, n);
        }
        return (int)response.StatusCode is >= 200 and < 300 ? (WebErrorKind.None, null) : (WebErrorKind.Http, StatusText(response));
    }

    protected override void OnMainThreadComplete()
    {
        body = received?.ToArray() ?? [];
        received = null;
    }
}

using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brennik.EndToEnd.Tests.Downloads;

/// <summary>What the proxy does to one answer.</summary>
public enum ProxyFault
{
    None,
    /// <summary>Answers 404 without asking the server.</summary>
    NotFound,
    /// <summary>Answers 500 without asking the server.</summary>
    ServerError,
    /// <summary>Passes the answer on with one byte of the body changed.</summary>
    WrongBytes,
    /// <summary>Breaks the connection after <see cref="FaultProxy.DropAfter"/> body bytes.</summary>
    Drop,
    /// <summary>Ends the body early and cleanly, as a server that lost part of a file would (fewer bytes than announced).</summary>
    Truncate,
    /// <summary>Drops Range and If-Range, so the server sends the whole file with 200.</summary>
    IgnoreRanges,
    /// <summary>Answers 200 with an HTML error page instead of the file, as a captive portal or a misconfigured CDN does.</summary>
    HtmlPage,
}

/// <summary>
/// A real HTTP server on 127.0.0.1 (free port) that passes GET requests on to an upstream server
/// (the content server) and spoils chosen answers: by path, the next answers get the scripted faults;
/// <see cref="DelayPerBlock"/> slows every body. Range, If-Range and the validators pass through both ways.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    static readonly HttpClient upstreamClient = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly WebApplication app;
    readonly string upstream;
    readonly ConcurrentDictionary<string, ConcurrentQueue<ProxyFault>> scripted = new();

    FaultProxy(WebApplication app, string upstream)
    {
        this.app = app;
        this.upstream = upstream.TrimEnd('/');
    }

    public string BaseAddress { get; private set; } = "";

    /// <summary>Where <see cref="ProxyFault.Drop"/> breaks a body.</summary>
    public int DropAfter { get; set; } = 20_000;

    /// <summary>A pause after every block of <see cref="BlockSize"/> body bytes (a slow network).</summary>
    public TimeSpan DelayPerBlock { get; set; }

    public int BlockSize { get; set; } = 16 * 1024;

    /// <summary>Every request seen: path, Range header, If-Range header, status sent.</summary>
    public ConcurrentQueue<(string Path, string Range, string IfRange, int Status)> Seen { get; } = new();

    /// <summary>The next answers for paths ending in <paramref name="pathEnd"/> get these faults, one each.</summary>
    public void Script(string pathEnd, params ProxyFault[] faults)
    {
        var q = scripted.GetOrAdd(pathEnd, _ => new ConcurrentQueue<ProxyFault>());
        foreach (var f in faults) q.Enqueue(f);
    }

    public static async Task<FaultProxy> StartAsync(string upstream)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var proxy = new FaultProxy(app, upstream);
        app.Run(proxy.HandleAsync);
        await app.StartAsync();
        proxy.BaseAddress = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return proxy;
    }

    ProxyFault NextFault(string path)
    {
        foreach (var (end, q) in scripted)
            if (path.EndsWith(end, StringComparison.Ordinal) && q.TryDequeue(out var f)) return f;
        return ProxyFault.None;
    }

    async Task HandleAsync(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value + ctx.Request.QueryString.Value;
        string range = ctx.Request.Headers.Range.ToString();
        string ifRange = ctx.Request.Headers.IfRange.ToString();
        var fault = NextFault(ctx.Request.Path.Value ?? "");
        if (fault is ProxyFault.NotFound or ProxyFault.ServerError)
        {
            int code = fault == ProxyFault.NotFound ? 404 : 500;
            Seen.Enqueue((path, range, ifRange, code));
            ctx.Response.StatusCode = code;
            await ctx.Response.WriteAsync(code == 404 ? "not here" : "broken");
            return;
        }

        if (fault == ProxyFault.HtmlPage)
        {
            Seen.Enqueue((path, range, ifRange, 200));
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync("<!DOCTYPE html>\n<html><head><title>503 Service Unavailable</title></head><body><h1>Service Unavailable</h1><p>Please try again later.</p></body></html>\n");
            return;
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, upstream + path);
        if (fault != ProxyFault.IgnoreRanges)
        {
            if (range.Length > 0) request.Headers.TryAddWithoutValidation("Range", range);
            if (ifRange.Length > 0) request.Headers.TryAddWithoutValidation("If-Range", ifRange);
        }
        using var answer = await upstreamClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ctx.RequestAborted);
        Seen.Enqueue((path, range, ifRange, (int)answer.StatusCode));
        ctx.Response.StatusCode = (int)answer.StatusCode;
        foreach (var h in answer.Headers)
            if (h.Key is "ETag" or "Accept-Ranges" or "Last-Modified") ctx.Response.Headers[h.Key] = h.Value.ToArray();
        foreach (var h in answer.Content.Headers)
            ctx.Response.Headers[h.Key] = h.Value.ToArray();

        await using var body = await answer.Content.ReadAsStreamAsync(ctx.RequestAborted);
        long length = answer.Content.Headers.ContentLength ?? -1;
        long stopAt = fault switch
        {
            ProxyFault.Drop => DropAfter,
            ProxyFault.Truncate => length > 1 ? length / 2 : 0,
            _ => long.MaxValue,
        };
        long flipAt = fault == ProxyFault.WrongBytes ? Math.Max(0, length / 2) : -1;
        var buffer = new byte[BlockSize];
        long sent = 0;
        int n;
        while (sent < stopAt && (n = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, stopAt - sent)), ctx.RequestAborted)) > 0)
        {
            if (flipAt >= sent && flipAt < sent + n) buffer[flipAt - sent] ^= 0x5A;
            await ctx.Response.Body.WriteAsync(buffer.AsMemory(0, n), ctx.RequestAborted);
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            sent += n;
            if (DelayPerBlock > TimeSpan.Zero) await Task.Delay(DelayPerBlock, ctx.RequestAborted);
        }
        if (fault == ProxyFault.Drop)
        {
            await Task.Delay(30);
            ctx.Abort();
        }
        else if (fault == ProxyFault.Truncate)
        {
            // Kestrel refuses to end a body shorter than announced cleanly; closing is what the client sees.
            ctx.Abort();
        }
    }

    bool stopped;

    /// <summary>Stops answering (a server gone away); a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stopped) return;
        stopped = true;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await app.StopAsync(stop.Token); } catch (OperationCanceledException) { }
        await app.DisposeAsync();
    }
}

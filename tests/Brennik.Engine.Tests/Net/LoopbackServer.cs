/*
 * StartAsync maps the routes, starts the app and only then learns its port, so BaseAddress and Url
 * are of use only on the instance it returns. A step in front of the routes counts each request
 * and notes its range headers in public fields, which tests read once their request is over. The
 * file bodies come from seeded arrays, so tests can compare files and digests with the same data.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Brennik.Engine.Tests.Net;

/// <summary>
/// A real Kestrel server on 127.0.0.1 with a free port and routes that misbehave on purpose:
/// errors, a slow body, a dropped connection, a stall, and a file with ranges and an entity tag.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    readonly WebApplication app;
    /// <summary>
    /// Kept per server, so a fresh server drops its first /flaky call again.
    /// </summary>
    int flakyCalls;

    public static readonly byte[] FileBytes = MakeBytes(300_000);
    /// <summary>Many more blocks than the download's checksum keeps in flight.</summary>
    public static readonly byte[] BigBytes = MakeBytes(5_000_000);
    /// <summary>
    /// The quotes are part of the value, as HTTP writes entity tags; with no W/ in front it is a
    /// strong tag, the kind If-Range needs.
    /// </summary>
    public const string FileTag = "\"brennik-v1\"";
    public int Requests;
    public string? LastRange;
    public string? LastIfRange;

    LoopbackServer(WebApplication app) => this.app = app;

    public string BaseAddress { get; private set; } = "";

    public string Url(string path) => BaseAddress + path;

    public static byte[] MakeBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(b);
        return b;
    }

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Use(async (ctx, next) =>
        {
            // Requests may be handled on several threads at once, so the count is raised
            // atomically.
            Interlocked.Increment(ref server.Requests);
            // A missing header gives an empty string here, not null; tests compare with "" to see
            // that no range was sent.
            server.LastRange = ctx.Request.Headers.Range.ToString();
            server.LastIfRange = ctx.Request.Headers.IfRange.ToString();
            await next();
        });
        app.MapGet("/text", () => Results.Text("Grüße aus Brennik", "text/plain; charset=utf-8"));
        app.MapGet("/missing", () => Results.Text("no such file", statusCode: 404));
        app.MapGet("/error", () => Results.Text("it broke", statusCode: 500));
        app.MapGet("/slow", async ctx =>
        {
            // 10 blocks, 150 ms apart: 1.35 s in all, never more than 150 ms without a byte.
            ctx.Response.ContentLength = 10 * 1000;
            for (int i = 0; i < 10; i++)
            {
                if (i > 0) await Task.Delay(150);
                // Block i holds one letter, 'a' for 0 up to 'j' for 9, so the last byte of a body
                // shows whether the tenth block came.
                await ctx.Response.Body.WriteAsync(new byte[1000].Select(_ => (byte)('a' + i)).ToArray());
                await ctx.Response.Body.FlushAsync();
            }
        });
        app.MapGet("/stall", async ctx =>
        {
            // Promises 100,000 bytes but sends 1,000, so the client keeps waiting for the rest.
            ctx.Response.ContentLength = 100_000;
            await ctx.Response.Body.WriteAsync(new byte[1000]);
            await ctx.Response.Body.FlushAsync();
            // Ends as soon as the client hangs up, and after 20 s at the latest.
            try { await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted); }
            catch (OperationCanceledException) { }
        });
        // As /stall with a body long enough to be hashed on a thread of its own.
        app.MapGet("/stall-big", async ctx =>
        {
            ctx.Response.ContentLength = BigBytes.Length;
            await ctx.Response.Body.WriteAsync(BigBytes.AsMemory(0, 1000));
            await ctx.Response.Body.FlushAsync();
            try { await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted); }
            catch (OperationCanceledException) { }
        });
        app.MapGet("/drop", async ctx =>
        {
            // The whole length is announced, so the client can tell the break after 100,000 bytes
            // from a complete body.
            ctx.Response.ContentLength = FileBytes.Length;
            ctx.Response.Headers.ETag = FileTag;
            await ctx.Response.Body.WriteAsync(FileBytes.AsMemory(0, 100_000));
            await ctx.Response.Body.FlushAsync();
            // Gives the flushed bytes time to reach the client, since an abort can discard what is
            // still on its way.
            await Task.Delay(50);
            ctx.Abort();
        });
        // The first call drops the connection after 100,000 bytes; later calls serve the file with ranges.
        app.MapGet("/flaky", async ctx =>
        {
            if (Interlocked.Increment(ref server.flakyCalls) == 1)
            {
                ctx.Response.ContentLength = FileBytes.Length;
                ctx.Response.Headers.ETag = FileTag;
                await ctx.Response.Body.WriteAsync(FileBytes.AsMemory(0, 100_000));
                await ctx.Response.Body.FlushAsync();
                await Task.Delay(50);
                ctx.Abort();
                return;
            }
            // With range processing on, a Range whose If-Range matches the tag or the date gets a
            // 206 with the rest of the file; if it does not match, a 200 brings all of it.
            await Results.Bytes(FileBytes, "application/octet-stream", enableRangeProcessing: true,
                entityTag: new EntityTagHeaderValue(FileTag), lastModified: new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero)).ExecuteAsync(ctx);
        });
        app.MapGet("/big", () => Results.Bytes(BigBytes, "application/octet-stream"));
        app.MapGet("/file", () => Results.Bytes(FileBytes, "application/octet-stream", enableRangeProcessing: true,
            entityTag: new EntityTagHeaderValue(FileTag), lastModified: new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero)));
        await app.StartAsync();
        // Kestrel puts the real port into this list only once it has started; before that there is
        // no address to hand out.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        server.BaseAddress = addresses.First().TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Limits the graceful stop to 2 s, so a route still in its delay cannot hold up the end of
        // a test.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync();
    }
}

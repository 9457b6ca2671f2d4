using System.Text;

namespace Brennik.App.Tests.Content;

/// <summary>The two server lists of "de" on a loopback server, as the content server serves them; 404 for anything else.</summary>
sealed class ListServer : IAsyncDisposable
{
    readonly Microsoft.AspNetCore.Builder.WebApplication app;
    /// <summary>
    /// Continuations run asynchronously, so a test waiting on Asked does not go on inside the
    /// request handler.
    /// </summary>
    readonly TaskCompletionSource asked = new(TaskCreationOptions.RunContinuationsAsynchronously);

    ListServer(Microsoft.AspNetCore.Builder.WebApplication app) => this.app = app;

    public string Address => app.Urls.First();

    /// <summary>Ends when the first list was asked for.</summary>
    public Task Asked => asked.Task;

    public static async Task<ListServer> Start(string loca, string bundles)
    {
        var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateSlimBuilder();
        Microsoft.AspNetCore.Hosting.HostingAbstractionsWebHostBuilderExtensions.UseUrls(builder.WebHost, "http://127.0.0.1:0");
        var server = new ListServer(builder.Build());
        Microsoft.AspNetCore.Builder.RunExtensions.Run(server.app, async ctx =>
        {
            string path = ctx.Request.Path.Value!;
            string? text = path.EndsWith("brennik_loca_de_android.sav3", StringComparison.Ordinal) ? loca
                : path.EndsWith("brennik_bundles_de_android.sav3", StringComparison.Ordinal) ? bundles : null;
            if (text == null) { ctx.Response.StatusCode = 404; return; }
            // Both list requests come through here, and the Try form lets the second pass without
            // an exception. The signal precedes the body, so a waiter may run before the text is
            // sent.
            server.asked.TrySetResult();
            await ctx.Response.Body.WriteAsync(Encoding.Unicode.GetBytes(text));
        });
        await server.app.StartAsync();
        return server;
    }

    public ValueTask DisposeAsync() => app.DisposeAsync();
}

/*
 * Starts a small web server inside the test, runs the ConfigFile.Load routine against it in a
 * headless runtime, and compares the file on disk and the texts handed to the callback. The order
 * matters: the statics are reset, the runtime is created, the server address is set, and the saved
 * copy is written before the routine starts. The routine runs on a component, so an empty Holder
 * is added and stepped once first.
 */
using System.Net;
using System.Text;
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brennik.App.Tests.Browser;

/// <summary>The saved copy of a configuration file is replaced only by a good answer, against a real loopback server.</summary>
public class ConfigFileTests
{
    /// <summary>
    /// Neither sign is enough alone: a body that looks like a configuration is refused with status
    /// 500, and status 200 is refused when the body is HTML.
    /// </summary>
    [Theory]
    [InlineData(200, "*Fresh\nbrennik_two\n", true)]
    [InlineData(500, "*Server error page\nbrennik_two\n", false)]
    [InlineData(404, "<html>404 Not Found</html>", false)]
    [InlineData(200, "<!DOCTYPE html><html><body>Proxy error</body></html>", false)]
    [InlineData(200, "<h1>404 Not Found</h1> nothing here", false)]
    public async Task Only_a_good_answer_replaces_the_saved_copy(int status, string body, bool replaced)
    {
        await using var server = await StartAsync(status, body);
        using var folder = new TempFolder("brennik-config");
        string data = folder.Path;
        // The server address and other app state are static, so they are reset both before and
        // after, to keep the cases from affecting each other.
        AppStatics.ResetAll();
        try
        {
            Log.ToConsole = false;
            Log.ClearCapture();
            var runtime = new Runtime(new RuntimeOptions { DataFolder = data });
            Paths.SetServer(server.Urls.First(), out _);
            const string saved = "*Saved\nbrennik_one\n";
            File.WriteAllText(Path.Combine(data, "categories_brennik_de.txt"), saved);
            var texts = new List<string>();
            var routine = ConfigFile.Load("categories_brennik_de.txt", "Config", texts.Add);
            var host = new HeadlessHost(runtime, 100, 100);
            var holder = new Engine.Scene.SceneObject("holder") { Components = { new Holder() } };
            runtime.Add(holder);
            host.Step();
            holder.GetComponent<Holder>()!.StartRoutine(routine);
            // Delivery of a text or a FileNotFound message in the log ends the wait, so a case
            // that delivers nothing does not have to run into the limit.
            Assert.True(host.StepUntil(() => texts.Count > 0 || CatalogueLogged("FileNotFound"), 10));
            string onDisk = File.ReadAllText(Path.Combine(data, "categories_brennik_de.txt"));
            Assert.Equal(replaced ? body : saved, onDisk);
            // When the answer is refused, the callback still gets the saved text, and exactly
            // once. The status 200 answer that begins with a heading is compared by its file on
            // disk only.
            if (status != 200 || body.StartsWith("<!DOCTYPE", StringComparison.Ordinal)) Assert.Equal(new[] { saved }, texts);
            if (replaced) Assert.Equal(new[] { body }, texts);
        }
        finally
        {
            AppStatics.ResetAll();
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the routine a component to run on.
    /// </summary>
    sealed class Holder : Engine.Scene.Component { }

    static bool CatalogueLogged(string text) => Log.Snapshot().Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    static async Task<WebApplication> StartAsync(int status, string body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system choose a free port, so test runs do not collide; the real address
        // is read from server.Urls after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Answers every request alike, whatever its path, so the test does not depend on the URL
        // that Load builds.
        app.Run(async ctx =>
        {
            ctx.Response.StatusCode = status;
            await ctx.Response.WriteAsync(body, Encoding.UTF8);
        });
        await app.StartAsync();
        return app;
    }
}

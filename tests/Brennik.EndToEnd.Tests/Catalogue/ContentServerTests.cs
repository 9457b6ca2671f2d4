/*
 * Tests the content server over real sockets: how it answers file requests, how it starts on an
 * already bound socket, and how its program ends. The first two tests host it in-process on a
 * loopback address over a temporary folder, while the last runs the built program and sends it a
 * signal. RawGet bypasses HttpClient where the exact request path matters.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Brennik.ContentServer;

namespace Brennik.EndToEnd.Tests.Catalogue;

public class ContentServerTests
{
    [Fact]
    public async Task Serves_files_with_ranges_and_etags_as_octet_stream_and_nothing_outside_the_root()
    {
        using var dir = new TempFolder("brennik-srv");
        string top = dir.Path;
        string root = Path.Combine(top, "root");
        Directory.CreateDirectory(Path.Combine(root, "fabelo_app", "_android"));
        // Ten digits, each equal to its own offset, so the text of a partial answer shows directly
        // which bytes were sent.
        File.WriteAllText(Path.Combine(root, "fabelo_app", "brennik_loca_de_android.sav3"), "0123456789");
        File.WriteAllText(Path.Combine(root, "fabelo_app", "_android", "game_scene"), "bundle");
        // Lies one level above the served root; its content, "outside", is what the path checks
        // below look for.
        File.WriteAllText(Path.Combine(top, "secret.txt"), "outside");
        await using var server = await ContentServerHost.StartOnLoopbackAsync(root);
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
        using var whole = await http.GetAsync("/fabelo_app/brennik_loca_de_android.sav3");
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal("application/octet-stream", whole.Content.Headers.ContentType!.MediaType);
        var etag = whole.Headers.ETag!;

        var ranged = new HttpRequestMessage(HttpMethod.Get, "/fabelo_app/brennik_loca_de_android.sav3");
        // From offset 4 to the end, so "456789" is expected. If-Range makes the range depend on
        // the ETag: had it not matched, the whole file would come back with status 200.
        ranged.Headers.Range = new RangeHeaderValue(4, null);
        ranged.Headers.IfRange = new RangeConditionHeaderValue(etag);
        using var rest = await http.SendAsync(ranged);
        Assert.Equal((HttpStatusCode.PartialContent, "456789"), (rest.StatusCode, await rest.Content.ReadAsStringAsync()));

        var again = new HttpRequestMessage(HttpMethod.Get, "/fabelo_app/brennik_loca_de_android.sav3");
        // Sends back the ETag of the first answer; an unchanged file must give 304 without a body.
        again.Headers.IfNoneMatch.Add(etag);
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(again)).StatusCode);

        using var bundle = await http.GetAsync("/fabelo_app/_android/game_scene");
        Assert.Equal("application/octet-stream", bundle.Content.Headers.ContentType!.MediaType);
        // A folder that exists is answered as not found, so no listing is given out.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/fabelo_app/")).StatusCode);

        // Climbs out of the root directly, from inside a folder, with encoded dots and with an
        // encoded slash. Only the body is checked, as the status may differ between these forms.
        foreach (string target in new[] { "/../secret.txt", "/fabelo_app/../../secret.txt", "/%2e%2e/secret.txt", "/..%2fsecret.txt" })
            Assert.DoesNotContain("outside", await RawGet(server.Address, target));
    }

    [Fact]
    public async Task A_request_made_before_the_server_runs_waits_in_the_bound_socket_and_a_failed_start_refuses_it()
    {
        string root = Path.Combine(Path.GetTempPath(), "brennik-srv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "list.txt"), "early");
        try
        {
            // The address is known as soon as the socket is bound, before a server exists, so a
            // client can be pointed at it early.
            var socket = ContentServerHost.BindLoopback(out string address);
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            // Deliberately not awaited: the answer can only come once the server has started on
            // this socket.
            var early = http.GetStringAsync("/list.txt"); // connects now; nothing answers yet
            var server = await ContentServerHost.StartOnSocketAsync(root, socket, address);
            try
            {
                Assert.Equal(address, server.Address);
                Assert.Equal("early", await early);
            }
            finally { await server.DisposeAsync(); }

            // A root that is not there: the socket is closed, so requests are refused instead of hanging.
            var second = ContentServerHost.BindLoopback(out string other);
            // StartOnSocketAsync takes over the socket even when it fails, so the caller does not
            // close it.
            await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServerHost.StartOnSocketAsync(Path.Combine(root, "missing"), second, other));
            using var refused = new HttpClient { BaseAddress = new Uri(other) };
            // A refused connection surfaces as HttpRequestException; a socket left open would keep
            // the request waiting.
            await Assert.ThrowsAsync<HttpRequestException>(() => refused.GetStringAsync("/list.txt"));
        }
        finally { Directory.Delete(root, true); }
    }

    // HttpClient tidies dot segments away; a raw request line shows what the server itself does with them.
    static async Task<string> RawGet(string address, string target)
    {
        var uri = new Uri(address);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        using var stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its answer; without it,
        // reading to the end would wait on a connection kept alive.
        byte[] request = Encoding.ASCII.GetBytes("GET " + target + " HTTP/1.1\r\nHost: " + uri.Authority + "\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return await reader.ReadToEndAsync();
    }

    // Only SIGTERM: a program started in the background by a shell without job control inherits SIGINT
    // as ignored, which .NET then leaves alone, so a Ctrl+C test would depend on how the suite was started.
    [Fact]
    public void The_server_program_ends_on_a_termination_signal()
    {
        const string signal = "TERM";
        using var dir = new TempFolder("brennik-srv-signal");
        // The program lies next to this assembly: the test project references it.
        string dll = Path.Combine(AppContext.BaseDirectory, "Brennik.ContentServer.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system choose a free port, so the test does not collide with another
        // server.
        foreach (var a in new[] { dll, "--root", dir.Path, "--urls", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
        using var server = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // Blocks until the program prints its first line, so the signal is not sent before the
            // program has reported that it is serving.
            string? first = server.StandardOutput.ReadLine();
            Assert.StartsWith("Serving ", first);
            // Uses the system's kill command, because Process.Kill ends a process by force on Unix
            // and would not test an orderly end.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(server.WaitForExit(15_000), "the server kept running after SIG" + signal);
            // Zero shows that the program handled the signal and returned normally; a process
            // ended by an unhandled SIGTERM reports 143.
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            // Reached with the program still running only if a check failed; it keeps the process
            // from outliving the test.
            if (!server.HasExited) server.Kill();
        }
    }
}

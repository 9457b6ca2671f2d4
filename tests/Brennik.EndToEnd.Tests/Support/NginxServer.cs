using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Brennik.EndToEnd.Tests.Support;

/// <summary>
/// Debian's nginx serving a content tree on 127.0.0.1 as an ordinary static host, run as a plain child
/// process: its own configuration, pid file, logs and temporary folders in a folder of its own, so it
/// needs no root and leaves nothing behind. One process (no master and workers), in the foreground.
/// </summary>
public sealed class NginxServer : IDisposable
{
    /// <summary>Where the distribution puts the program; /usr/sbin is not on a normal user's PATH.</summary>
    static readonly string[] Places = ["/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/local/nginx/sbin/nginx"];

    public const string Missing = "nginx is not installed (.ci/run installs Debian's nginx): the static-host test cannot run here";

    readonly TempFolder folder;
    readonly Process process;
    readonly int port;

    NginxServer(TempFolder folder, Process process, int port)
    {
        this.folder = folder;
        this.process = process;
        this.port = port;
        Address = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Address { get; }

    /// <summary>nginx's access log so far: one "STATUS RANGE URI" line per answer.</summary>
    public string[] AccessLog => ReadShared(Path.Combine(folder.Path, "access.log")).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static string? FindProgram() => TestEnvironment.FindTool("nginx") ?? Places.FirstOrDefault(File.Exists);

    /// <summary>
    /// The server block the README shows for a content tree: a plain static root, the types the app's
    /// files have (everything else is sent as application/octet-stream), no folder listings. nginx answers
    /// ranges, ETags and If-Range for static files by itself.
    /// </summary>
    public static string ServerBlock(string root, int port) => $$"""
            server {
                listen 127.0.0.1:{{port.ToString(CultureInfo.InvariantCulture)}};
                root {{root}};
                types {
                    image/png png;
                    image/jpeg jpg jpeg;
                    application/xml xml;
                    application/json json;
                    text/plain txt;
                    application/pdf pdf;
                    video/mp4 mp4;
                    video/x-msvideo avi;
                    audio/wav wav;
                    audio/ogg ogg;
                }
                default_type application/octet-stream;
                charset utf-8;
                charset_types text/plain;
                autoindex off;
                location / { try_files $uri =404; }
            }
        """;

    /// <summary>Starts nginx on a free loopback port serving <paramref name="root"/>; fails with nginx's own error lines.</summary>
    public static async Task<NginxServer> StartAsync(string root)
    {
        string program = FindProgram() ?? throw new InvalidOperationException(Missing);
        // A port is free when we ask; another process may take it before nginx binds it, so try a few.
        string errors = "";
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int port = FreePort();
            var server = Launch(program, root, port);
            string? failure = await server.WaitUntilListeningAsync(TimeSpan.FromSeconds(15));
            if (failure == null) return server;
            errors = failure;
            server.Dispose();
            if (!failure.Contains("Address already in use", StringComparison.Ordinal)) break;
        }
        throw new InvalidOperationException("nginx did not start: " + errors);
    }

    static NginxServer Launch(string program, string root, int port)
    {
        var folder = new TempFolder("brennik-nginx");
        string p = folder.Path;
        File.WriteAllText(Path.Combine(p, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{p}}/nginx.pid;
            error_log {{p}}/error.log warn;
            events { worker_connections 64; }
            http {
                log_format road '$status $http_range $request_uri';
                access_log {{p}}/access.log road;
                client_body_temp_path {{p}}/client_body;
                proxy_temp_path {{p}}/proxy;
                fastcgi_temp_path {{p}}/fastcgi;
                uwsgi_temp_path {{p}}/uwsgi;
                scgi_temp_path {{p}}/scgi;
                sendfile on;
            {{ServerBlock(root, port)}}
            }
            """);
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -e: the error log from the very start, before the configuration is read (the built-in one is below /var/log).
        foreach (var a in new[] { "-p", p + "/", "-e", p + "/error.log", "-c", p + "/nginx.conf" }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new NginxServer(folder, process, port);
    }

    /// <summary>Null once a connection is accepted; else what went wrong (nginx ended, with its error log, or the time ran out).</summary>
    async Task<string?> WaitUntilListeningAsync(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited) return "exit code " + process.ExitCode + ": " + ReadShared(Path.Combine(folder.Path, "error.log"));
            using var client = new TcpClient();
            try
            {
                await client.ConnectAsync(IPAddress.Loopback, port);
                return null;
            }
            catch (SocketException)
            {
                await Task.Delay(20);
            }
        }
        return "no answer within " + limit.TotalSeconds + " s: " + ReadShared(Path.Combine(folder.Path, "error.log"));
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        folder.Dispose();
    }
}

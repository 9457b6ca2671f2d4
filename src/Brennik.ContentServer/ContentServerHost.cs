using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Brennik.ContentServer;

/// <summary>
/// Serves a content tree as static files: GET and HEAD, ranges, ETags and Last-Modified, every file
/// that is not a known picture, text or media type as application/octet-stream. Only files below the
/// root are served (the file provider refuses "..", rooted and hidden paths); folders are not listed.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    readonly WebApplication app;

    ContentServerHost(WebApplication app, string root, string address)
    {
        this.app = app;
        Root = root;
        Address = address;
    }

    /// <summary>The folder served.</summary>
    public string Root { get; }

    /// <summary>The address the server listens on, with the port it got ("http://127.0.0.1:41234").</summary>
    public string Address { get; }

    /// <summary>The content types of the tree; everything else is application/octet-stream.</summary>
    public static FileExtensionContentTypeProvider ContentTypes()
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings.Clear();
        types.Mappings[".png"] = "image/png";
        types.Mappings[".jpg"] = "image/jpeg";
        types.Mappings[".jpeg"] = "image/jpeg";
        types.Mappings[".xml"] = "application/xml";
        types.Mappings[".json"] = "application/json";
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".pdf"] = "application/pdf";
        types.Mappings[".avi"] = "video/x-msvideo";
        types.Mappings[".mp4"] = "video/mp4";
        types.Mappings[".wav"] = "audio/wav";
        types.Mappings[".ogg"] = "audio/ogg";
        return types;
    }

    /// <summary>
    /// Starts serving <paramref name="root"/> at <paramref name="url"/> (port 0 picks a free port).
    /// Kestrel's own log lines go to <paramref name="log"/> when given, else nowhere.
    /// </summary>
    public static Task<ContentServerHost> StartAsync(string root, string url, Action<string>? log = null) =>
        StartCoreAsync(root, builder => builder.WebHost.UseUrls(url), url, log);

    /// <summary>
    /// A socket bound to 127.0.0.1 with a free port and listening, for <see cref="StartOnSocketAsync"/>:
    /// its address is known at once, and connections made before the server runs wait in its queue.
    /// </summary>
    public static Socket BindLoopback(out string address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        address = "http://127.0.0.1:" + ((IPEndPoint)socket.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return socket;
    }

    /// <summary>
    /// Starts serving <paramref name="root"/> on a socket from <see cref="BindLoopback"/>; the server owns
    /// the socket from here on (it is closed with the server, or at once when the start fails).
    /// </summary>
    public static Task<ContentServerHost> StartOnSocketAsync(string root, Socket listening, string address, Action<string>? log = null)
    {
        if (!Directory.Exists(Path.GetFullPath(root)))
        {
            listening.Dispose();
            throw new DirectoryNotFoundException("content root not found: " + Path.GetFullPath(root));
        }
        ulong handle = (ulong)listening.Handle;
        // Kestrel closes the descriptor; this Socket must never close it again (the number may be reused by then).
        listening.SafeHandle.SetHandleAsInvalid();
        return StartCoreAsync(root, builder => builder.WebHost.ConfigureKestrel(k => k.ListenHandle(handle)), address, log, addressKnown: true);
    }

    static async Task<ContentServerHost> StartCoreAsync(string root, Action<WebApplicationBuilder> listen, string url, Action<string>? log, bool addressKnown = false)
    {
        string fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot)) throw new DirectoryNotFoundException("content root not found: " + fullRoot);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = fullRoot, Args = Array.Empty<string>() });
        listen(builder);
        builder.Logging.ClearProviders();
        if (log != null) builder.Logging.AddProvider(new LineLoggerProvider(log)).SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();

        var files = new PhysicalFileProvider(fullRoot);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            RequestPath = "",
            ContentTypeProvider = ContentTypes(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = ctx => ctx.Context.Response.Headers.CacheControl = "no-cache",
        });
        app.Run(ctx =>
        {
            ctx.Response.StatusCode = 404;
            return Task.CompletedTask;
        });

        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        string address = addressKnown ? url : addresses?.Addresses.FirstOrDefault() ?? url;
        return new ContentServerHost(app, fullRoot, address.TrimEnd('/'));
    }

    /// <summary>Starts on 127.0.0.1 with a free port.</summary>
    public static Task<ContentServerHost> StartOnLoopbackAsync(string root, Action<string>? log = null) =>
        StartAsync(root, "http://127.0.0.1:0", log);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    sealed class LineLoggerProvider(Action<string> sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new LineLogger(sink);
        public void Dispose() { }
    }

    sealed class LineLogger(Action<string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink("ContentServer: " + formatter(state, exception));
    }
}

using System.Diagnostics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Hosting.Scripting;
using Brennik.Engine.Logging;
using Brennik.Engine.Storage;

namespace Brennik.Desktop;

public static class Program
{
    /// <summary>The setting that keeps the window's place, size and full-screen state between runs.</summary>
    public const string WindowGeometryKey = "window_geometry";

    public static int Main(string[] args)
    {
        var startClock = Stopwatch.StartNew();
        var options = DesktopOptions.Parse(args, out string? error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        // A close asked for by signal while the program starts is kept until the window can honour it.
        using var signals = options.Headless ? null : new CloseSignals();
        string dataFolder = DataFolder.Resolve(options.DataFolder);
        Log.OpenFile(dataFolder);
        var runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, Offline = options.Offline });
        ApplySettings(runtime, options);
        if (options.SafeArea is { } inset)
            Brennik.Engine.Ui.UiRuntime.For(runtime).SetInsets(new Brennik.Engine.Ui.SafeAreaInsets(inset.Left, inset.Top, inset.Right, inset.Bottom));
        // The engine demo and the widget gallery run no app code, so they need no content server.
        Task<Brennik.ContentServer.ContentServerHost?>? contentServer = null;
        Task<string?> serverAddress = Task.FromResult(options.Server);
        if (!options.EngineDemo && !options.Demo && !ConnectContentServer(options, dataFolder, out contentServer, ref serverAddress)) return 2;
        Brennik.Engine.Platform.PlatformServices.For(runtime).PicturesFolder = options.PicturesFolder;

        string? scriptText = null;
        if (options.ScriptFile != null)
        {
            try { scriptText = File.ReadAllText(options.ScriptFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("cannot read script " + options.ScriptFile + ": " + ex.Message);
                return 2;
            }
        }

        // The app's scenes come first: "start" must be index 0 and the main scene index 1.
        Brennik.App.App.AppScenes.Register(runtime);
        if (options.MediaDemo)
        {
            runtime.Scenes.Register("media", MediaDemo.MediaDemoScene.Build);
            runtime.Scenes.Load("media");
        }
        else if (options.EngineDemo)
        {
            // The engine alone: a few rectangles and a text, no app code (the window smoke test's scene).
            runtime.Scenes.Register("engine-demo", DemoScene.Build);
            runtime.Scenes.Load("engine-demo");
        }
        else if (options.Demo)
        {
            // Every interface widget on one screen.
            runtime.Scenes.Register("gallery", Gallery.GalleryScene.Build);
            runtime.Scenes.Load("gallery");
        }
        else
        {
            if (options.TimerDemo) TimerDemo.TimerDemo.Install(runtime);
            runtime.Scenes.Load(0);
        }

        if (scriptText != null)
        {
            var parseCheck = Brennik.Engine.Hosting.Scripting.ScriptParser.TryParse(scriptText, out string? parseError);
            if (!parseCheck) { Console.Error.WriteLine(Path.GetFileName(options.ScriptFile!) + ":" + parseError); return 1; }
        }

        // Window-free start work runs on workers while the window opens (the engine demo runs no app code);
        // begun only now, so it does not compete with the steps above for the runtime's first-time code.
        if (options.EngineDemo) Brennik.Engine.Rendering.Fonts.FontLibrary.LoadAhead();
        else Brennik.App.App.StartAhead.Begin();
        IHost host;
        WindowHost? window = null;
        if (options.Headless) host = new HeadlessHost(runtime, options.Width, options.Height);
        else
        {
            window = new WindowHost(runtime, options.Width, options.Height) { Signals = signals };
            // The window comes back where and as large as it was left; --size wins for its own run.
            if (!options.SizeGiven) window.GeometryKey = WindowGeometryKey;
            window.FirstFrameDrawn += () => Log.Info("WindowHost: first frame after " + startClock.ElapsedMilliseconds + " ms");
            window.Open();
            host = window;
        }
        // Known before the first frame: the embedded server's socket was bound while the window opened.
        // A content server on loopback is always reachable, whatever the machine's network does.
        runtime.Online.ContentServer = serverAddress.GetAwaiter().GetResult();

        ScriptRunner? script = null;
        if (scriptText != null)
        {
            script = new ScriptRunner(Path.GetFileName(options.ScriptFile!), scriptText, host, Brennik.App.Browser.BrowserScriptActions.Register(ScriptActionRegistry.CreateDefault()));
            if (script.Failure != null) { Console.Error.WriteLine(script.Failure); return 1; }
            script.Start();
        }

        int exit = window != null ? window.Run() : ((HeadlessHost)host).Run();
        // The embedded server serves this process only and ends with it: its graceful stop waited for the
        // app's keep-alive connections (50-250 ms), and even an abrupt one took 40-50 ms of the quit. One
        // still starting (building the sample tree on a first start) is cut short the same way.
        GC.KeepAlive(contentServer);
        if (script != null && !script.IsDone)
        {
            // Closed (window or signal) before the last line ran: the script did not succeed.
            Console.Error.WriteLine(Path.GetFileName(options.ScriptFile!) + ": ended before the script finished");
            Log.CloseFile();
            return 1;
        }
        Log.CloseFile();
        return script?.Failure != null ? 1 : exit;
    }

    /// <summary>
    /// Points the catalogue at <c>--server</c>, or serves the sample tree (built into the data folder's
    /// cache) on 127.0.0.1 with a free port. The embedded server starts beside the window and the first
    /// frames, on a worker: it binds the socket first and tells the address at once (<paramref name="address"/>,
    /// awaited before the first frame), so requests made before the server runs wait in its queue; then it
    /// builds the tree and starts the server. When either fails, the socket is closed (requests are
    /// refused, the catalogue stays empty). The address is a program setting and is never stored.
    /// </summary>
    static bool ConnectContentServer(DesktopOptions options, string dataFolder, out Task<Brennik.ContentServer.ContentServerHost?>? server, ref Task<string?> address)
    {
        server = null;
        if (options.Server != null)
        {
            if (Brennik.App.Content.Paths.SetServer(options.Server, out string? error)) return true;
            Console.Error.WriteLine("--server " + options.Server + ": " + error);
            return false;
        }
        var bound = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        address = bound.Task;
        server = Task.Run(async () =>
        {
            System.Net.Sockets.Socket socket;
            string at;
            try
            {
                socket = Brennik.ContentServer.ContentServerHost.BindLoopback(out at);
                Brennik.App.Content.Paths.SetServer(at, out _);
                bound.SetResult(at);
            }
            catch (System.Net.Sockets.SocketException ex)
            {
                Log.Warning("Content: cannot listen on 127.0.0.1 (" + ex.Message + "); the catalogue stays empty until a --server is given");
                return null;
            }
            finally { bound.TrySetResult(null); }   // the first frame never waits on a worker that failed
            string? tree = Brennik.ContentKit.Build.SampleCache.Ensure(dataFolder, null, Log.Info, out string? buildError);
            if (tree == null)
            {
                socket.Dispose();
                Log.Warning("Content: " + buildError + "; the catalogue stays empty until a --server is given");
                return null;
            }
            try
            {
                var host = await Brennik.ContentServer.ContentServerHost.StartOnSocketAsync(tree, socket, at, Log.Warning).ConfigureAwait(false);
                Log.Info("Content: serving the sample content at " + host.Address);
                return host;
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                Log.Warning("Content: the content server did not start (" + ex.Message + "); the catalogue stays empty");
                return (Brennik.ContentServer.ContentServerHost?)null;
            }
        });
        return true;
    }

    static void ApplySettings(Runtime runtime, DesktopOptions options)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var (type, key, value) in options.Settings)
        {
            switch (type)
            {
                case "int": runtime.Settings.SetInt(key, int.Parse(value, inv)); break;
                case "float": runtime.Settings.SetFloat(key, float.Parse(value, inv)); break;
                default: runtime.Settings.SetString(key, value); break;
            }
        }
        runtime.Settings.Save();
    }
}

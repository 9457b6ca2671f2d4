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

        string dataFolder = DataFolder.Resolve(options.DataFolder);
        Log.OpenFile(dataFolder);
        var runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, Offline = options.Offline });
        ApplySettings(runtime, options);
        if (options.SafeArea is { } inset)
            Brennik.Engine.Ui.UiRuntime.For(runtime).SetInsets(new Brennik.Engine.Ui.SafeAreaInsets(inset.Left, inset.Top, inset.Right, inset.Bottom));
        // The engine demo and the widget gallery run no app code, so they need no content server.
        Brennik.ContentServer.ContentServerHost? contentServer = null;
        if (!options.EngineDemo && !options.Demo && !ConnectContentServer(options, dataFolder, out contentServer)) return 2;
        // A content server on loopback is always reachable, whatever the machine's network does.
        runtime.Online.ContentServer = contentServer?.Address ?? options.Server;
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

        IHost host;
        WindowHost? window = null;
        if (options.Headless) host = new HeadlessHost(runtime, options.Width, options.Height);
        else
        {
            window = new WindowHost(runtime, options.Width, options.Height);
            // The window comes back where and as large as it was left; --size wins for its own run.
            if (!options.SizeGiven) window.GeometryKey = WindowGeometryKey;
            window.FirstFrameDrawn += () => Log.Info("WindowHost: first frame after " + startClock.ElapsedMilliseconds + " ms");
            window.Open();
            host = window;
        }

        ScriptRunner? script = null;
        if (scriptText != null)
        {
            script = new ScriptRunner(Path.GetFileName(options.ScriptFile!), scriptText, host, Brennik.App.Browser.BrowserScriptActions.Register(ScriptActionRegistry.CreateDefault()));
            if (script.Failure != null) { Console.Error.WriteLine(script.Failure); return 1; }
            script.Start();
        }

        int exit = window != null ? window.Run() : ((HeadlessHost)host).Run();
        contentServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
    /// Points the catalogue at <c>--server</c>, or builds the sample tree into the data folder's cache and
    /// serves it on 127.0.0.1 with a free port. The address is a program setting and is never stored.
    /// </summary>
    static bool ConnectContentServer(DesktopOptions options, string dataFolder, out Brennik.ContentServer.ContentServerHost? server)
    {
        server = null;
        if (options.Server != null)
        {
            if (Brennik.App.Content.Paths.SetServer(options.Server, out string? error)) return true;
            Console.Error.WriteLine("--server " + options.Server + ": " + error);
            return false;
        }
        string? tree = Brennik.ContentKit.Build.SampleCache.Ensure(dataFolder, null, Log.Info, out string? buildError);
        if (tree == null)
        {
            Log.Warning("Content: " + buildError + "; the catalogue stays empty until a --server is given");
            return true;
        }
        server = Brennik.ContentServer.ContentServerHost.StartOnLoopbackAsync(tree, Log.Warning).GetAwaiter().GetResult();
        Brennik.App.Content.Paths.SetServer(server.Address, out _);
        Log.Info("Content: serving the sample content at " + server.Address);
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

using Brennik.App.App;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Storage;

namespace Brennik.App.Tests.App;

/// <summary>
/// One run of the app for a test: fresh statics, a temporary data folder, a headless host with the app's
/// scenes registered. Settings can be stored before the start, as a returning user would have them.
/// </summary>
public sealed class AppRun : IDisposable
{
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    readonly TempFolder folder = new("brennik-app-test");
    public string DataFolder => folder.Path;

    public AppRun(Action<SettingsStore>? storedSettings = null, bool loadScenes = true, int firstScene = 0, int width = 540, int height = 960)
    {
        AppStatics.ResetAll();
        Log.ToConsole = false;
        Log.ClearCapture();
        Runtime = new Runtime(new RuntimeOptions { DataFolder = DataFolder });
        storedSettings?.Invoke(Runtime.Settings);
        Host = new HeadlessHost(Runtime, width, height);
        if (!loadScenes) return;
        AppScenes.Register(Runtime);
        Runtime.Scenes.Load(firstScene);
    }

    /// <summary>Steps until the overlay has faded out and a screen is current (or the time runs out).</summary>
    public bool StepUntilSettled(double maxSeconds = 5) =>
        Host.StepUntil(() => Game.actScreen != null && Game.nextScreen == Game.actScreen && Overlay.instance is { alpha: <= 0 }, maxSeconds);

    public static bool LogHas(string exact) => Log.Snapshot().Any(e => e.Message == exact);
    public static int LogCount(string exact) => Log.Snapshot().Count(e => e.Message == exact);

    public void Dispose()
    {
        folder.Dispose();
    }
}

using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.EndToEnd.Tests.Catalogue;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Timing;
using Brennik.Engine.Ui;

namespace Brennik.EndToEnd.Tests.Browser;

/// <summary>The whole app, headless, on the game list of a returning user, fed by the real content server with the sample tree.</summary>
public sealed class BrowserRig : IAsyncDisposable
{
    public CatalogueRig Catalogue { get; }
    public string Data { get; }
    public Runtime Runtime { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;

    BrowserRig(CatalogueRig catalogue, string? server = null)
    {
        Catalogue = catalogue;
        Data = Path.Combine(catalogue.Root, "data");
        ServerAddress = server ?? catalogue.Server.Address;
    }

    readonly DateTime wallStart = DateTime.UtcNow;
    double wallBefore;
    double wallSkipped;

    /// <summary>Moves the wall clock on without running frames (the queue's long retry pauses pass at once).</summary>
    public void SkipWallClock(TimeSpan span) => wallSkipped += span.TotalSeconds;

    /// <summary>The content server the app talks to: the rig's own, or another one serving the same tree.</summary>
    public string ServerAddress { get; }

    /// <summary>The app on the catalogue rig's tree, served by <paramref name="server"/> instead of the rig's own server.</summary>
    public static BrowserRig On(CatalogueRig catalogue, string server, string locale = "de")
    {
        var rig = new BrowserRig(catalogue, server);
        rig.StartApp(offline: false, locale);
        return rig;
    }

    public static async Task<BrowserRig> StartAsync(string locale = "de")
    {
        var rig = new BrowserRig(await CatalogueRig.StartAsync());
        rig.StartApp(offline: false, locale);
        return rig;
    }

    /// <summary>A first start of the app on a fresh data folder (no settings: the language selection comes first), served by <paramref name="server"/> or the rig's own.</summary>
    public static BrowserRig FirstStart(CatalogueRig catalogue, string? server = null)
    {
        var rig = new BrowserRig(catalogue, server);
        rig.StartApp(offline: false, firstStart: true);
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Starts the app (again) on the same data folder; offline means the network is switched off. A
    /// returning user's start waits for the game list; a first start only builds the start scene.
    /// </summary>
    public void StartApp(bool offline, string locale = "de", bool firstStart = false, bool keepData = false)
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        AppStatics.ResetAll();
        if (firstStart && !keepData && Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        Directory.CreateDirectory(Data);
        // The pauses between download attempts follow the wall clock; here it follows the app's clock,
        // which the headless host keeps to real time while a request is in flight and runs ahead while
        // none is. It goes on from where the last run left it, so a restart never turns it back.
        if (Runtime != null) wallBefore += Runtime.Clock.Time;
        Runtime? run = null;
        double before = wallBefore;
        var wall = new WallClock(() => wallStart.AddSeconds(before + wallSkipped + (run?.Clock.Time ?? 0)));
        Runtime = run = new Runtime(new RuntimeOptions { DataFolder = Data, Offline = offline, WallClock = wall });
        if (!firstStart)
        {
            Runtime.Settings.SetString("locale", locale);
            Runtime.Settings.SetInt("legal_v2_" + locale, 1);
            Runtime.Settings.SetInt("introtutorial_" + locale, 1);
            Runtime.Settings.SetInt("first_install", 1);
        }
        Host = new HeadlessHost(Runtime, 540, 960);
        if (!offline) Runtime.Online.ContentServer = ServerAddress;
        Assert.True(Paths.SetServer(ServerAddress, out _));
        AppScenes.Register(Runtime);
        Runtime.Scenes.Load(0);
        if (firstStart) return;
        Assert.True(Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorialSelection && Overlay.instance is { alpha: <= 0 }, 20), "the list did not come up");
    }

    /// <summary>Presses the one shown button with the id, once the overlay is out of the way.</summary>
    public void PressId(string id)
    {
        Button? Shown() => Runtime.Find("/_ui_system")!.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Id == id && b.IsInteractable() && b.Object.ActiveInHierarchy);
        Assert.True(Host.StepUntil(() => Shown() != null && Overlay.instance is { alpha: <= 0 }, 10), "no shown button " + id);
        Shown()!.Press();
        Host.Step(2);
    }

    public TutorialSelection List => TutorialSelection.instance!;
    public DynamicCategories Categories => DynamicCategories.instance!;

    /// <summary>Steps until the catalogue, the category file, the icons and the banner have settled.</summary>
    public void Settle(bool online = true)
    {
        if (online) Assert.True(Host.StepUntil(() => List.AllPreparingDone, 30), "no server refresh");
        Assert.True(Host.StepUntil(() => Downloader.NumFilesInList() == 0 && NewsSystem.IsReady() && Categories.CategorySections.Count > 0, 60), "the list did not settle");
        Host.StepSeconds(0.5);
    }

    public string[] SectionTitles() => Categories.CategorySections.Select(s => s.title!.Value).ToArray();

    public TutorialSelectionButton Tile(string packageId) => Categories.FindTile(packageId) ?? throw new InvalidOperationException("no tile for " + packageId);

    public static void Press(Engine.Scene.SceneObject? control)
    {
        Assert.NotNull(control);
        Assert.True(control!.ActiveInHierarchy, control.Name + " is not shown");
        var button = control.GetComponent<Button>();
        Assert.NotNull(button);
        button!.Press();
    }

    public async ValueTask DisposeAsync() => await Catalogue.DisposeAsync();
}

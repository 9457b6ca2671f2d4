using System.Diagnostics;
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.EndToEnd.Tests.Browser;
using Brennik.EndToEnd.Tests.Catalogue;
using Brennik.EndToEnd.Tests.Downloads;
using Brennik.EndToEnd.Tests.Support;
using Brennik.Engine.Logging;

namespace Brennik.EndToEnd.Tests.Road;

/// <summary>
/// The road when things go wrong, on the whole app headless: the server failing for a while, a junk
/// list, a game dropped from the catalogue, no network, the server gone, a corrupt settings file. Nothing
/// a good list names is lost, nothing is wrongly ready, and the user sees what they need to know.
/// </summary>
public class RoadFaultTests
{
    const string Game = "brennik_mill_valley";
    const string Video = "/" + Game + "/001_de.mp4";
    const string Dropped = "brennik_salt_roads";

    static bool Logged(string start) => Log.Snapshot().Any(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    static void DownloadFromTile(BrowserRig rig)
    {
        BrowserRig.Press(rig.Tile(Game).btnDownload);
        Assert.True(rig.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.tutorial, 60), "the game did not open after its download\n" + Road.LogTail());
    }

    [Fact]
    public async Task The_server_failing_a_file_for_a_while_and_the_network_going_away_show_on_the_download_panel_and_the_game_still_arrives_whole()
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        await using var proxy = await FaultProxy.StartAsync(catalogue.Server.Address);
        var rig = BrowserRig.On(catalogue, proxy.BaseAddress);
        rig.Settle();
        proxy.Script(Video, ProxyFault.ServerError, ProxyFault.HtmlPage, ProxyFault.ServerError);

        BrowserRig.Press(rig.Tile(Game).btnDownload);
        var panel = DownloadPackage.instance!;
        string retrying = LocaManager.GetString("TXT_DOWNLOAD_RETRY");
        Assert.True(rig.Host.StepUntil(() => panel.textInfo!.Value == retrying, 30), "the panel never told that the server fails: " + panel.textInfo!.Value);
        Assert.True(panel.canvasGroup!.Object.ActiveInHierarchy);
        Assert.NotEqual(ResourceState.ready, PackageList.GetPackage(Game)!.parts[0].FindResource("001_de.mp4")!.state);

        // The network goes away meanwhile: the note says the download waits for it.
        rig.Runtime.Online.ForcedOffline = true;
        string offline = LocaManager.GetString("TXT_DOWNLOAD_OFFLINE");
        Assert.True(rig.Host.StepUntil(() => panel.textInfo!.Value == offline, 60), "the panel never told that the device is offline: " + panel.textInfo!.Value);
        rig.Runtime.Online.ForcedOffline = false;

        Assert.True(rig.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.tutorial, 120), "the game did not open once the server delivered\n" + Road.LogTail());
        Road.AssertGameDownloaded(Game);
        Assert.Equal(4, proxy.Seen.Count(s => s.Path.EndsWith(Video, StringComparison.Ordinal)));
        // The HTML page came with 200 and failed its check instead of landing as the video.
        Assert.True(Logged("SaveAndCheckFile: " + Path.Combine(rig.Data, Game, "001_de.mp4") + " - checksum check failed"));
        Assert.True(Logged("DownloadPackage: " + Game + " - the server did not deliver"));
        Assert.Empty(DownloadRig.TempFiles(rig.Data));
        Road.AssertCleanLog("Game.CheckFile: " + Path.Combine(rig.Data, PartialFiles.FolderName));
    }

    [Fact]
    public async Task A_file_the_server_never_delivers_ends_in_a_failure_the_panel_shows_and_nothing_of_it_is_ready()
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        await using var proxy = await FaultProxy.StartAsync(catalogue.Server.Address);
        var rig = BrowserRig.On(catalogue, proxy.BaseAddress);
        rig.Settle();
        proxy.Script(Video, Enumerable.Repeat(ProxyFault.ServerError, Downloader.numAttemptsMax).ToArray());

        BrowserRig.Press(rig.Tile(Game).btnDownload);
        var panel = DownloadPackage.instance!;
        string failed = LocaManager.GetString("TXT_DOWNLOAD_FAILED");
        // Every attempt the queue makes, its pauses (up to 30 s each) skipped on the wall clock.
        for (int frame = 0; frame < 5000 && panel.textInfo!.Value != failed; frame++)
        {
            rig.SkipWallClock(TimeSpan.FromSeconds(30));
            rig.Host.Step();
        }
        Assert.True(panel.textInfo!.Value == failed, "the panel never told that the download failed: " + panel.textInfo.Value + "\n" + Road.LogTail());
        Assert.Equal(Downloader.numAttemptsMax, proxy.Seen.Count(s => s.Path.EndsWith(Video, StringComparison.Ordinal)));
        Assert.True(panel.canvasGroup!.Object.ActiveInHierarchy, "the panel closed as if the game were complete");
        Assert.Equal(ScreenID.tutorialSelection, Brennik.App.App.Game.actScreen?.id);
        Assert.NotEqual(ResourceState.ready, PackageList.GetPackage(Game)!.parts[0].FindResource("001_de.mp4")!.state);
        Assert.False(File.Exists(Path.Combine(rig.Data, Game, "001_de.mp4")));

        // Cancelling takes the unfinished game back; a later download brings it whole.
        panel.OnClickCancelDownload();
        rig.Host.Step(2);
        Assert.True(rig.Tile(Game).btnDownload!.ActiveSelf);
        DownloadFromTile(rig);
        Road.AssertGameDownloaded(Game);
        Road.AssertCleanLog();
    }

    [Fact]
    public async Task Failing_and_junk_lists_keep_the_saved_catalogue_until_a_good_one_drops_a_game_and_only_its_files()
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        await using var proxy = await FaultProxy.StartAsync(catalogue.Server.Address);
        var rig = BrowserRig.On(catalogue, proxy.BaseAddress);
        rig.Settle();
        DownloadFromTile(rig);
        CatalogueRig.DownloadAll(rig.Host, PackageList.GetPackage(Dropped)!);
        string droppedFolder = Path.Combine(rig.Data, Dropped);
        int droppedFiles = Directory.GetFiles(droppedFolder).Length;

        // The publisher takes the game out; meanwhile the server answers the lists with errors and junk.
        Directory.Delete(Path.Combine(catalogue.Samples, "games", Dropped), recursive: true);
        catalogue.Rebuild();
        proxy.Script("brennik_loca_de_android.sav3", ProxyFault.ServerError, ProxyFault.HtmlPage);
        proxy.Script("brennik_bundles_de_android.sav3", ProxyFault.HtmlPage);
        rig.StartApp(offline: false);

        // The saved copy is shown at once, with everything it names kept while the server fails.
        Assert.NotNull(rig.Categories.FindTile(Dropped));
        Assert.Equal(droppedFiles, Directory.GetFiles(droppedFolder).Length);
        rig.Settle();
        Assert.True(Logged("TutorialSelection.Update: retry & online"));
        Assert.True(Logged("PackageList.SetData(loca) - not a package list"));
        // The 500 was tried again a second later; the HTML page is no list and changes nothing.
        Assert.Equal([200, 500, 200], proxy.Seen.Where(s => s.Path.EndsWith("brennik_loca_de_android.sav3", StringComparison.Ordinal)).Select(s => s.Status));
        Assert.NotNull(PackageList.GetPackage(Dropped));
        Assert.Equal(droppedFiles, Directory.GetFiles(droppedFolder).Length);
        Road.AssertGameDownloaded(Game);

        // The next start gets the good lists.
        rig.StartApp(offline: false);
        rig.Settle();

        // The good list arrived: the dropped game and its files are gone, everything else stayed.
        Assert.Null(PackageList.GetPackage(Dropped));
        Assert.Null(rig.Categories.FindTile(Dropped));
        Assert.False(Directory.Exists(droppedFolder));
        Road.AssertGameDownloaded(Game);
        Assert.True(rig.Tile(Game).btnStart!.ActiveSelf);
        Road.AssertCleanLog();
    }

    [Fact]
    public async Task Without_network_and_then_without_server_the_saved_list_shows_the_downloaded_game_plays_and_a_download_waits_visibly()
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        await using var proxy = await FaultProxy.StartAsync(catalogue.Server.Address);
        var rig = BrowserRig.On(catalogue, proxy.BaseAddress);
        rig.Settle();
        DownloadFromTile(rig);
        string[] sections = rig.SectionTitles();

        // No network: the notice shows, the list is the saved one, the downloaded game starts, the others offer no download.
        rig.StartApp(offline: true);
        rig.Settle(online: false);
        Assert.True(rig.Runtime.Find("/_ui_system/OfflineNotice")!.ActiveInHierarchy, "no offline notice");
        Assert.Equal(sections, rig.SectionTitles());
        Assert.False(rig.Tile("brennik_market_day").btnDownload!.ActiveSelf);
        var tile = rig.Tile(Game);
        Assert.True(tile.btnStart!.ActiveSelf);
        BrowserRig.Press(tile.btnStart);
        Assert.True(rig.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.tutorial, 10), "the downloaded game did not open offline");
        Road.AssertGameDownloaded(Game);

        // The network is there but the server is gone: the saved list again, and a download says it is stuck.
        await proxy.DisposeAsync();
        rig.StartApp(offline: false);
        rig.Host.StepSeconds(3);
        Assert.False(rig.Runtime.Find("/_ui_system/OfflineNotice")!.ActiveInHierarchy);
        Assert.Equal(sections, rig.SectionTitles());
        Assert.True(rig.Tile(Game).btnStart!.ActiveSelf);
        var other = rig.Tile("brennik_market_day");
        BrowserRig.Press(other.btnDownload);
        var panel = DownloadPackage.instance!;
        string retrying = LocaManager.GetString("TXT_DOWNLOAD_RETRY");
        Assert.True(rig.Host.StepUntil(() => panel.textInfo!.Value == retrying, 30), "the panel never told that the server fails: " + panel.textInfo!.Value);
        Assert.All(PackageList.GetPackage("brennik_market_day")!.parts[0].resources.Where(r => !PackageResource.IsMandatoryType(r.type)),
            r => Assert.NotEqual(ResourceState.ready, r.state));
        Road.AssertGameDownloaded(Game);
        Road.AssertCleanLog();
    }

    [Fact]
    public async Task A_corrupt_settings_file_is_set_aside_the_user_chooses_again_and_the_downloaded_game_is_still_there()
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        var rig = BrowserRig.On(catalogue, catalogue.Server.Address);
        rig.Settle();
        DownloadFromTile(rig);
        rig.Runtime.Settings.Save();
        string settings = Path.Combine(rig.Data, "settings.json");
        Assert.True(File.Exists(settings));
        File.WriteAllText(settings, "{\"locale\": \"de\", \"legal_v2_de\": 1, \"first_inst");

        rig.StartApp(offline: false, firstStart: true, keepData: true);
        Assert.True(Logged("SettingsStore: " + settings + " is corrupt"), Road.LogTail());
        Assert.True(rig.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.languageSelection, 10), "no language selection after the settings were lost");
        rig.PressId("de");
        rig.PressId("play");
        rig.PressId("Accept");
        for (int i = 0; i < 5; i++) rig.PressId("next");
        Assert.True(rig.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.tutorialSelection, 30), "the list did not come up\n" + Road.LogTail());
        rig.Settle();
        Assert.True(rig.Tile(Game).btnStart!.ActiveSelf, "the downloaded game lost its start");
        Road.AssertGameDownloaded(Game);
        Road.AssertCleanLog();
    }

    [Fact]
    public async Task A_restart_in_the_middle_of_a_download_leaves_nothing_wrongly_ready_and_the_game_downloads_after_it()
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        await using var proxy = await FaultProxy.StartAsync(catalogue.Server.Address);
        var rig = BrowserRig.On(catalogue, proxy.BaseAddress);
        rig.Settle();
        rig.Runtime.Settings.Save();

        // The program itself on the same data folder, slowed down, killed while the game's video arrives.
        proxy.DelayPerBlock = TimeSpan.FromMilliseconds(40);
        string script = Path.Combine(catalogue.Root, "download.script");
        File.WriteAllText(script, """
            expect-log "All Preparing Done!"
            wait 1
            drag "/_ui_system/tutorialSelection/SafeArea/Scroll View" 0 -500
            wait 1.5
            click-tile brennik_mill_valley btnDownload
            wait 600
            """);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProgram.DllPath, "--headless", "--server", proxy.BaseAddress, "--data", rig.Data, "--script", script }) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        using (var app = Process.Start(psi)!)
        {
            app.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();
            bool midVideo = SpinWait.SpinUntil(() =>
            {
                lock (lines) if (lines.Any(l => l.Contains("Script failed", StringComparison.Ordinal))) return true;
                lock (lines) if (!lines.Any(l => l.Contains("new Request: ", StringComparison.Ordinal) && l.Contains(Video + " ", StringComparison.Ordinal))) return false;
                return DownloadRig.TempFiles(rig.Data).Any(f => new FileInfo(f).Length > 50_000);
            }, TimeSpan.FromSeconds(90));
            app.Kill(entireProcessTree: true);
            app.WaitForExit();
            lock (lines)
                Assert.True(midVideo && !lines.Any(l => l.Contains("Script failed", StringComparison.Ordinal)),
                    "the program never got into the video:\n" + string.Join("\n", lines.TakeLast(30)));
        }

        // What the kill left: whole files at their places, the video only as a temporary file.
        string video = Path.Combine(rig.Data, Game, "001_de.mp4");
        Assert.False(File.Exists(video));
        foreach (var file in Directory.GetFiles(Path.Combine(rig.Data, Game)))
            Assert.Equal(Brennik.DownloadDriver.PackageTree.Checksum(Path.Combine(catalogue.Catalogue, Game, Path.GetFileName(file))), Brennik.DownloadDriver.PackageTree.Checksum(file));

        // The next start: the game is not ready, the leftovers are gone, and a download from the tile completes it.
        proxy.DelayPerBlock = TimeSpan.Zero;
        rig.StartApp(offline: false);
        Assert.Empty(DownloadRig.TempFiles(rig.Data));
        Assert.NotEqual(ResourceState.ready, PackageList.GetPackage(Game)!.parts[0].FindResource("001_de.mp4")!.state);
        var tile = rig.Tile(Game);
        Assert.False(tile.btnStart!.ActiveSelf, "the half-downloaded game offers a start");
        rig.Settle();
        DownloadFromTile(rig);
        Road.AssertGameDownloaded(Game);
        Road.AssertCleanLog();
    }
}

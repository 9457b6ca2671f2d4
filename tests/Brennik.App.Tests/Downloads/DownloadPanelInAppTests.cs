/*
 * Runs one game download through the whole app instead of a bare queue. The test starts the app
 * with stored settings, waits until it settles on the tutorial selection, and points the app's own
 * Downloader at a fake server. It then hangs a panel under the UI root and steps frames until the
 * screen changes. The static state this leaves behind is reset in the finally block, which also
 * runs when an assertion fails.
 */
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Tests.App;

namespace Brennik.App.Tests.Downloads;

/// <summary>The progress panel inside the running app: its texts come from the language tables and 100 % opens the tutorial screen.</summary>
public sealed class DownloadPanelInAppTests
{
    [Fact]
    public void A_finished_game_download_switches_to_the_tutorial_screen_by_itself()
    {
        using var run = new AppRun(s =>
        {
            // The two panel texts asserted below are the English ones, so they depend on this
            // locale.
            s.SetString("locale", "en");
            s.SetInt("legal_v2_en", 1);
        });
        try
        {
            Assert.True(run.StepUntilSettled());
            Assert.Equal(ScreenID.tutorialSelection, Game.actScreen!.id);
            Assert.NotNull(Downloader.instance); // the app's own queue, made with the app's logic
            var server = new FakeFileServer(run.Runtime) { BytesPerFrame = 2000 };
            // Replaced before anything of this package is queued, so its requests go to the fake
            // server and not to the network.
            Downloader.SendRequest = server.Send;
            Paths.SetServer("https://content.example.org", out _);
            var package = new PackageData { id = "mill_valley", title = "Mill Valley" };
            int seed = 1;
            foreach (var (type, name, size) in new[] { (ResourceType.icon, "icon.png", 500), (ResourceType.pdf, "rules.pdf", 9000), (ResourceType.video, "film.mp4", 12000) })
            {
                var bytes = QueueFixture.Bytes(size, seed++);
                package.AddResource(true, name, (ulong)size, type, QueueFixture.Md5(bytes), QueueFixture.Md5(bytes), 0);
                server.Serve(package.parts[0].FindResource(name)!.serverPath, bytes);
            }
            var root = DownloadPackage.Build();
            root.SetParent(run.Runtime.Find("/_ui_system")!);
            var panel = root.GetComponent<DownloadPackage>()!;

            Assert.True(package.Download(-1, null));
            panel.Download(package);
            Assert.Equal("Downloading the game…", panel.textDownloading!.Value);
            Assert.Equal("Cancel", panel.textCancel!.Value);

            // The test only steps frames here and opens no screen itself, so the change must come
            // from the finished download.
            Assert.True(run.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorial, 20));
            Assert.True(AppRun.LogHas("Download finished!"));
            Assert.False(panel.canvasGroup!.Object.ActiveSelf);
            Assert.All(package.parts[0].resources, r => Assert.Equal(ResourceState.ready, r.state));
        }
        finally
        {
            AppStatics.ResetAll();
        }
    }
}

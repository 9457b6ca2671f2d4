/*
 * Drives the download panel with a real queue, a fake file server and a game list that only
 * records calls. Each test builds a Scene, which sets the server address, builds the panel and
 * serves three generated files. The test then queues the files with Package.Download, hands the
 * same package to Panel.Download, and steps the host frame by frame until the state it waits for
 * is reached. Paths and Game.selectedPackage are static, so Scene.Dispose puts them back, and a
 * test must hold its Scene with using.
 */
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.App.Tests.Downloads;

public sealed class DownloadPackageTests
{
    /// <summary>
    /// Knows one game: FindButton returns Tile for "mill_valley" and null for any other id. The
    /// other two methods only append to lists, so a test can check both the calls and how often
    /// they came.
    /// </summary>
    sealed class GameListStandIn : DownloadPackage.IGameList
    {
        public readonly SceneObject Tile = new("mill_valley");
        public readonly List<string> Told = new();
        public readonly List<SceneObject> Refreshed = new();
        public SceneObject? FindButton(string packageId) => packageId == "mill_valley" ? Tile : null;
        /// <summary>
        /// One string per call, for example "mill_valley:0:True" for zero bytes and finished.
        /// </summary>
        public void OnGameUpdated(ulong _bytes, string _id, bool _finished) => Told.Add(_id + ":" + _bytes + ":" + _finished);
        public void RefreshButton(SceneObject button) => Refreshed.Add(button);
    }

    /// <summary>
    /// The field initializers run before the constructor body, so the fixture, the list and the
    /// package already exist when the panel is built from them.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly QueueFixture F = new();
        public readonly GameListStandIn List = new();
        public readonly DownloadPackage Panel;
        public readonly PackageData Package = new() { id = "mill_valley", title = "Mill Valley" };

        public Scene()
        {
            // Set before the loop below reads serverPath, since that is the address under which
            // each file is served.
            Paths.SetServer("https://content.example.org", out _);
            var root = DownloadPackage.Build(List);
            F.Rt.Add(root);
            Panel = root.GetComponent<DownloadPackage>()!;
            (ResourceType Type, string Name, int Size)[] files = [(ResourceType.icon, "icon.png", 300), (ResourceType.pdf, "rules.pdf", 4000), (ResourceType.video, "film.mp4", 6000)];
            int seed = 1;
            foreach (var (type, name, size) in files)
            {
                // Seeds 1, 2 and 3 give the three files different contents, so one cannot pass the
                // checksum of another.
                var bytes = QueueFixture.Bytes(size, seed++);
                string sum = QueueFixture.Md5(bytes);
                Package.AddResource(true, name, (ulong)size, type, sum, sum, 0);
                F.Server.Serve(Package.parts[0].FindResource(name)!.serverPath, bytes);
            }
        }

        public PackageResource R(string name) => Package.parts[0].FindResource(name)!;

        public bool Shown => Panel.canvasGroup!.Object.ActiveSelf;

        public void Dispose()
        {
            F.Dispose();
            Paths.Reset();
            Game.selectedPackage = null;
        }
    }

    [Fact]
    public void The_panel_follows_the_download_and_closes_itself_at_100_percent()
    {
        using var s = new Scene();
        // At 1000 bytes a frame the 6000 byte film alone needs six frames, which leaves time for
        // more than four different percentages.
        s.F.Server.BytesPerFrame = 1000;
        Assert.False(s.Shown);
        Assert.True(s.Package.Download(-1, null));

        s.Panel.Download(s.Package);

        Assert.True(s.Shown);
        Assert.Equal("mill_valley", Game.selectedPackage);
        Assert.Same(s.List.Tile, s.Panel.tutButton);
        Assert.Equal("0 %", s.Panel.textPercent!.Value);
        var seen = new List<string>();
        Assert.True(s.F.Host.StepUntil(() =>
        {
            // A text is added only when it differs from the last one, so the list holds changes,
            // not frames. The count is tested first because seen[^1] would throw on an empty list.
            if (seen.Count == 0 || seen[^1] != s.Panel.textPercent.Value) seen.Add(s.Panel.textPercent.Value);
            // Tested after the text was sampled, so the "100 %" of the frame in which the panel
            // closes is still recorded.
            return !s.Panel.activeDownload;
        }));

        Assert.False(s.Shown);
        Assert.Equal("100 %", seen[^1]);
        Assert.True(seen.Count > 4, "the percentage moved in steps: " + string.Join(", ", seen));
        // Comparing the numbers with their sorted copy shows that the percentage never moves back.
        // "37 %" is trimmed to 37 first, as sorting the texts would put "100 %" before "37 %".
        Assert.Equal(seen.Select(p => int.Parse(p.TrimEnd(' ', '%'))).Order(), seen.Select(p => int.Parse(p.TrimEnd(' ', '%'))));
        Assert.Equal(1f, s.Panel.progress!.FillAmount);
        Assert.True(QueueFixture.Logged("Download mill_valley"));
        Assert.True(QueueFixture.Logged("Download finished!"));
        Assert.Equal(ResourceState.ready, s.R("film.mp4").state);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back key")]
    public void Cancelling_empties_the_queue_removes_the_game_files_and_tells_the_game_list(string how)
    {
        using var s = new Scene();
        s.F.Server.BytesPerFrame = 500;
        s.Package.Download(-1, null);
        s.Panel.Download(s.Package);
        // Stops with the icon complete and the 4000 byte rules partly received, so the cancel
        // meets both a finished file and a running one.
        Assert.True(s.F.Host.StepUntil(() => s.R("icon.png").state == ResourceState.ready && s.R("rules.pdf").sizeDownloaded > 0));

        if (how == "button") s.Panel.canvasGroup!.Object.Find("Card/btnCancel")!.GetComponent<Button>()!.Press();
        else s.F.Rt.Input.FeedKeyPress(KeyboardKey.Escape);
        s.F.Host.Step(2);

        Assert.True(QueueFixture.Logged("Cancel Download!"));
        Assert.False(s.Shown);
        Assert.False(s.Panel.activeDownload);
        Assert.Equal(0, Downloader.NumFilesInList());
        // The game's own files are gone and none is left downloading; its icon stays.
        Assert.Equal(ResourceState.ready, s.R("icon.png").state);
        Assert.Equal([ResourceState.missing, ResourceState.missing], new[] { s.R("rules.pdf").state, s.R("film.mp4").state });
        Assert.False(File.Exists(s.R("rules.pdf").savePath));
        Assert.Empty(s.F.TempFiles());
        Assert.Equal(["mill_valley:0:True"], s.List.Told);
        Assert.Equal([s.List.Tile], s.List.Refreshed);
    }

    [Fact]
    public void Cancelling_an_update_keeps_the_version_on_disk()
    {
        using var s = new Scene();
        s.F.Server.BytesPerFrame = 500;
        s.Package.Download(-1, null);
        Assert.True(s.F.Host.StepUntil(() => s.R("film.mp4").state == ResourceState.ready));
        // Kept to compare byte by byte after the cancel, because the state alone would not show a
        // damaged file.
        byte[] before = File.ReadAllBytes(s.R("film.mp4").savePath);

        // The server publishes a new film; the user starts the update and cancels it halfway.
        var newer = QueueFixture.Bytes(6000, 99);
        string sum = QueueFixture.Md5(newer);
        // The size stays 6000, so only the checksum tells the new film from the one on disk, and
        // that is enough to turn its state to old.
        s.R("film.mp4").UpdateData(sum, sum, 6000);
        s.F.Server.Serve(s.R("film.mp4").serverPath, newer);
        Assert.Equal(ResourceState.old, s.R("film.mp4").state);
        s.Package.Download(-1, null);
        s.Panel.Download(s.Package);
        Assert.True(s.F.Host.StepUntil(() => s.R("film.mp4").state == ResourceState.downloading));
        // At 500 bytes a frame the film takes twelve frames, so two more leave the update well
        // short of its end when the button is pressed.
        s.F.Host.Step(2);
        s.Panel.canvasGroup!.Object.Find("Card/btnCancel")!.GetComponent<Button>()!.Press();
        s.F.Host.Step(2);

        Assert.Equal(0, Downloader.NumFilesInList());
        Assert.Equal(ResourceState.old, s.R("film.mp4").state);
        Assert.Equal(before, File.ReadAllBytes(s.R("film.mp4").savePath));
        Assert.Equal([ResourceState.ready, ResourceState.ready], new[] { s.R("icon.png").state, s.R("rules.pdf").state });
        Assert.Empty(s.F.TempFiles());
    }
}

using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.DownloadDriver;
using Brennik.EndToEnd.Tests.Browser;
using Brennik.EndToEnd.Tests.Catalogue;
using Brennik.EndToEnd.Tests.Support;

namespace Brennik.EndToEnd.Tests.Downloads;

/// <summary>
/// The kit's tree on an ordinary static web server (nginx) instead of our own: the game list, its
/// pictures and banner, and a game's download with a broken connection resumed by a range request.
/// </summary>
public class StaticHostTests
{
    public sealed class NeedsNginxFactAttribute : FactAttribute
    {
        public NeedsNginxFactAttribute()
        {
            Skip = TestEnvironment.SkipUnlessCi(NginxServer.FindProgram() == null ? NginxServer.Missing : null);
        }
    }

    const string Game = "brennik_mill_valley";
    const string Video = "/" + Game + "/001_de.mp4";

    [NeedsNginxFact]
    public async Task The_tree_served_by_nginx_gives_the_game_list_and_a_whole_download_resumed_by_range()
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        using var nginx = await NginxServer.StartAsync(catalogue.Tree);
        // The proxy only breaks the video's first answer; every byte comes from nginx.
        await using var proxy = await FaultProxy.StartAsync(nginx.Address);
        proxy.DropAfter = 200_000;
        proxy.Script(Video, ProxyFault.Drop);
        var rig = BrowserRig.On(catalogue, proxy.BaseAddress);
        rig.Settle();

        Assert.Equal("Neu im Katalog (3)", rig.SectionTitles()[0]);
        var tile = rig.Tile(Game);
        Assert.Equal("Mühlental", tile.textGameTitle!.Value);
        Assert.True(tile.iconUpToDate);
        Assert.NotNull(NewsSystem.GetSingleBanner());

        BrowserRig.Press(tile.btnDownload);
        Assert.True(rig.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.tutorial, 60), "the game did not open after its download:\n" + string.Join("\n", Brennik.Engine.Logging.Log.Snapshot().TakeLast(40).Select(e => e.Message)));

        var package = PackageList.GetPackage(Game)!;
        var downloaded = package.parts[0].resources.Where(r => PackageResource.IsDownloadType(r.type)).ToList();
        Assert.NotEmpty(downloaded);
        Assert.All(downloaded, r =>
        {
            Assert.Equal(ResourceState.ready, r.state);
            Assert.Equal(r.checksum1, PackageTree.Checksum(r.savePath));
        });
        // The second request for the video asked nginx for the rest only, and nginx answered with the part.
        var video = nginx.AccessLog.Where(l => l.EndsWith(Video, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, video.Count);
        Assert.StartsWith("200 - ", video[0]);
        Assert.Matches(@"^206 bytes=[1-9][0-9]*- ", video[1]);
        Assert.Empty(DownloadRig.TempFiles(rig.Data));
    }
}

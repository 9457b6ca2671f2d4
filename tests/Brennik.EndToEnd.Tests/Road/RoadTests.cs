using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.EndToEnd.Tests.Browser;
using Brennik.EndToEnd.Tests.Catalogue;

namespace Brennik.EndToEnd.Tests.Road;

/// <summary>
/// The typical road, headless, against the real content server on loopback with a fresh data folder:
/// a first start (language, legal notice, intro), the game list from the server, the escape-room game
/// opened, downloaded on its detail screen and checked file by file, its tutorial started and left, its
/// countdown timer played to a star rating and the result shared; then a restart that finds it all again.
/// </summary>
public class RoadTests
{
    [Theory]
    [InlineData("de", "Das Uhrwerk-Gewölbe", "Neu im Katalog (3)")]
    [InlineData("en", "The Clockwork Vault", "New in the catalogue (3)")]
    public async Task The_road_from_a_first_start_to_a_shared_timer_result_and_back_after_a_restart(string locale, string title, string firstHeading)
    {
        await using var catalogue = await CatalogueRig.StartAsync();
        var rig = BrowserRig.FirstStart(catalogue);
        using var pictures = new TempFolder("brennik-road-pictures");
        Brennik.Engine.Platform.PlatformServices.For(rig.Runtime).PicturesFolder = pictures.Path;

        Road.Run(rig, Road.Script(locale));

        Assert.Equal(ScreenID.tutorial, Game.actScreen?.id);
        // The timer is still open on its result, and its screenshot was saved.
        Assert.NotNull(rig.Runtime.Find("/_ui_system/tutorial/Special/kelvar_timer(Clone)"));
        Assert.Single(Directory.GetFiles(pictures.Path, "*.png"));
        Assert.Contains(Brennik.Engine.Logging.Log.Snapshot(), e => e.Message.StartsWith("Analytics: feature_selected", StringComparison.Ordinal));
        Assert.Equal(Road.Game, Game.selectedPackage);
        Assert.Equal(locale, rig.Runtime.Settings.GetString("locale"));
        Assert.Equal(1, rig.Runtime.Settings.GetInt("legal_v2_" + locale));
        Assert.Equal(title, PackageList.GetPackage(Road.Game)!.title);
        Road.AssertGameDownloaded();
        Assert.Empty(Downloads.DownloadRig.TempFiles(rig.Data));
        Road.AssertCleanLog();
        Road.AssertNoNewWarnings();
        // The saved catalogue of the chosen language, for the next start.
        Assert.Contains(title, File.ReadAllText(Path.Combine(rig.Data, "brennik_" + locale + "_android.sav3"), Encoding.Unicode));

        // The next start is a returning user's: the list at once, the game ready to play from its tile.
        rig.Runtime.Settings.Save();
        rig.StartApp(offline: false, locale);
        Assert.Equal(firstHeading, rig.SectionTitles()[0]);
        var tile = rig.Tile(Road.Game);
        Assert.True(tile.btnStart!.ActiveSelf, "the downloaded game's tile offers no start");
        Assert.False(tile.btnDownload!.ActiveSelf);
        rig.Settle();
        Road.AssertGameDownloaded();
        Road.AssertCleanLog();
    }
}

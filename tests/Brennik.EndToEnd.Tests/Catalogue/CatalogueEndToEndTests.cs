/*
 * Drives the app's package list and download queue against a real content server and checks what
 * ends up in memory and on disk. Each test starts a CatalogueRig, gets a headless app from
 * StartApp, lets rig.Update run one server update to its end, and then looks at the static
 * PackageList and the data folder. Expected ids come from the sample games, so the checks follow
 * the samples. StartApp and Update both add to rig.Reports as (server, success) pairs, so that
 * list shows the order in which results came in.
 */
using System.Text;
using Brennik.App.Content;
using Brennik.Engine.Logging;

namespace Brennik.EndToEnd.Tests.Catalogue;

public class CatalogueEndToEndTests
{
    // The normal catalogue in list order (by priority, then id), read from the samples the tree is built from.
    static readonly string[] NormalGames = SampleGames()
        .Where(g => g.Catalogues.Contains("normal"))
        .OrderBy(g => g.Prio).ThenBy(g => g.Id, StringComparer.Ordinal)
        .Select(g => g.Id).ToArray();

    /// <summary>
    /// Reads the repository's samples folder, not the rig's copy, so a test that deletes games
    /// under rig.Samples does not change what is expected here.
    /// </summary>
    static List<Brennik.ContentKit.Build.SampleGame> SampleGames()
    {
        string samples = Brennik.ContentKit.Build.BuildCommand.FindSamples(AppContext.BaseDirectory)!;
        return Directory.GetDirectories(Path.Combine(samples, "games")).Select(Brennik.ContentKit.Build.SampleGame.Load).ToList();
    }

    /// <summary>
    /// Joins each package's save data in list order, so two equal dumps mean the same packages, in
    /// the same order, with the same saved fields.
    /// </summary>
    static string Dump() => string.Join("\n", PackageList.packages.Select(p => p.GetSaveData()));

    [Fact]
    public async Task Catalogue_arrives_is_saved_and_reads_back_offline_after_a_restart()
    {
        await using var rig = await CatalogueRig.StartAsync();
        var (_, host, data) = rig.StartApp();

        rig.Update(host);

        Assert.Equal(new[] { (true, true) }, rig.Reports);
        // The order counts here: lowest Prio first, and games with equal Prio by ordinal id.
        Assert.Equal(NormalGames, PackageList.packages.Select(p => p.id));
        Assert.Equal(new[] { "family", "escape", "strategy", "kids", "party" }, PackageList.sections.Select(s => s.id));
        // Both sides are sorted by id, so this checks which games the section holds and not the
        // order it shows them in.
        Assert.Equal(
            SampleGames().Where(g => g.Section == "family" && g.Catalogues.Contains("normal")).Select(g => g.Id).Order(StringComparer.Ordinal),
            PackageList.GetSection("family")!.packages.Select(p => p.id).Order(StringComparer.Ordinal));
        var mill = PackageList.GetPackage("brennik_mill_valley")!;
        Assert.Equal(("Mühlental", 2, "Erweiterung: Die Flussmühle"), (mill.title, mill.parts.Count, mill.parts[1].title));
        Assert.Equal(ResourceType.sceneBundle, mill.GetResourceOfType(ResourceType.sceneBundle)!.type);
        Assert.True(File.Exists(Path.Combine(data, "brennik_de_android.sav3")));
        // Kept for the comparison after the restart, because the next StartApp resets the app's
        // statics.
        string online = Dump();

        // The same data folder with the network off: the list has to come from the saved copy, as
        // no update has run yet when the dumps are compared.
        var (_, offlineHost, _) = rig.StartApp(data, offline: true);
        Assert.Equal(online, Dump());
        Assert.All(PackageList.packages, p => Assert.False(p.isNew));
        // Calls UpdateList directly, and one frame is enough for the offline answer (false,
        // false). The list read from disk must survive that failed update.
        PackageList.UpdateList((server, success) => rig.Reports.Add((server, success)));
        offlineHost.Step();
        Assert.Equal(new[] { (false, false) }, rig.Reports);
        Assert.Equal(NormalGames, PackageList.packages.Select(p => p.id));
    }

    [Fact]
    public async Task Downloaded_files_arrive_checked_and_a_package_dropped_from_the_catalogue_loses_them()
    {
        await using var rig = await CatalogueRig.StartAsync();
        var (_, host, data) = rig.StartApp();
        rig.Update(host);
        // Two packages are downloaded so that the later update has one to remove and one that it
        // must leave alone.
        CatalogueRig.DownloadAll(host, PackageList.GetPackage("brennik_salt_roads")!);
        CatalogueRig.DownloadAll(host, PackageList.GetPackage("brennik_mill_valley")!);
        Assert.True(File.Exists(Path.Combine(data, "brennik_salt_roads", "rules_de.pdf")));

        // Removes the game from the rig's temporary copy of the samples; only after Rebuild does
        // the served tree lack it.
        Directory.Delete(Path.Combine(rig.Samples, "games", "brennik_salt_roads"), recursive: true);
        rig.Rebuild();
        rig.Update(host);

        Assert.Null(PackageList.GetPackage("brennik_salt_roads"));
        Assert.False(Directory.Exists(Path.Combine(data, "brennik_salt_roads")));
        Assert.DoesNotContain(PackageList.GetSection("strategy")!.packages, p => p.id == "brennik_salt_roads");
        // The saved list is read as UTF-16. Read as single bytes, the id's letters would be split
        // by zero bytes and this check would pass without testing anything.
        Assert.DoesNotContain("brennik_salt_roads", File.ReadAllText(Path.Combine(data, "brennik_de_android.sav3"), Encoding.Unicode));
        var mill = PackageList.GetPackage("brennik_mill_valley")!;
        Assert.All(mill.parts.SelectMany(p => p.resources), r => Assert.Equal(ResourceState.ready, r.state));
        Assert.True(File.Exists(Path.Combine(data, "brennik_mill_valley", "002_de.mp4")));
    }

    [Theory]
    [InlineData("<!DOCTYPE html>\n<html><body><h1>503 Service Unavailable</h1></body></html>\n")]
    [InlineData("")]
    public async Task A_junk_catalogue_list_served_with_status_200_deletes_nothing(string junk)
    {
        await using var rig = await CatalogueRig.StartAsync();
        var (_, host, data) = rig.StartApp();
        rig.Update(host);
        CatalogueRig.DownloadAll(host, PackageList.GetPackage("brennik_clockwork_vault")!);
        string before = Dump();
        // DownloadAll has waited for the saving to end, so the saved list is already among these
        // files. Text files are left out of the comparison and may change freely.
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".txt", StringComparison.Ordinal)).Order().ToList();

        // Overwrites the served list in the tree itself. The encoding writes no byte order mark,
        // so the file holds exactly the junk's bytes.
        File.WriteAllText(Path.Combine(rig.Catalogue, "brennik_loca_de_android.sav3"), junk, new UTF8Encoding(false));
        rig.Reports.Clear();
        rig.Update(host);

        // The refused list is reported as a failure from the server, and a success still follows
        // it in the same update.
        Assert.Equal(new[] { (true, false), (true, true) }, rig.Reports);
        Assert.Contains(Log.Snapshot(), e => e.Message == "PackageList.SetData(loca) - empty!");
        Assert.Equal(before, Dump());
        Assert.Equal(files, Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".txt", StringComparison.Ordinal)).Order());
    }

    [Fact]
    public async Task The_test_catalogue_lists_its_own_games()
    {
        await using var rig = await CatalogueRig.StartAsync();
        var (_, host, _) = rig.StartApp();
        // Has to come after StartApp, which resets the app's statics, and before the update, which
        // is to run with it on.
        Paths.testMode = true;

        rig.Update(host);

        var ids = PackageList.packages.Select(p => p.id).ToList();
        Assert.Contains("brennik_paper_kites", ids);
        Assert.DoesNotContain("brennik_star_orchard", ids);
        // The download address must point into the test folder, not the v3_3_5 folder that the
        // other tests use.
        Assert.StartsWith(rig.Server.Address + "/fabelo_app/test_3_3_5/brennik_paper_kites/", PackageList.GetPackage("brennik_paper_kites")!.parts[0].resources[0].serverPath);
    }
}

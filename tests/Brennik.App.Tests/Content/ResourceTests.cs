/*
 * Follows a PackageResource through its states (missing, downloading, old, ready) and checks how
 * PackageData sums them up for a whole game. Files are put on disk first, then the resource is
 * built, updated from a list and downloaded. Download only adds to the Downloader's queue; the
 * tests do not run that queue but call OnDownloadUpdate themselves to report progress and the end.
 * checksum1 is the version name and checksum2 the checksum of the bytes, while checksum1New holds
 * a version that has been announced but has not arrived.
 */
using Brennik.App.Content;
using Raylib_cs;

namespace Brennik.App.Tests.Content;

public class ResourceTests
{
    /// <summary>
    /// Puts the files into a single part in the order given, which tests rely on when they take
    /// resources[0]. They share version "v1" and checksum "md5"; a file a test wants on disk at the
    /// start must be put there before this call.
    /// </summary>
    static PackageData Package(params (ResourceType Type, string File, ulong Size)[] files)
    {
        var p = new PackageData { id = "mill_valley", parts = { new PackagePart("Grundspiel") } };
        foreach (var f in files) p.AddResource(true, f.File, f.Size, f.Type, "v1", "md5", 0);
        return p;
    }

    /// <summary>
    /// For a file the local bytes decide: matching the new checksum2 is ready, other bytes are old,
    /// no file is missing. An old file keeps its size of 100, since that is what lies on disk, and
    /// the announced version waits in checksum1New; otherwise the new size 250 is taken. A link has
    /// no bytes, so only its version names are compared. Example: "v1" to "v2" over "old-md5" gives
    /// old, 100 and pending "v2".
    /// </summary>
    [Theory]
    // checksum1 before, new checksum1, checksum of the local bytes ("" for no file), type -> state, size, pending
    [InlineData("v1", "v1", "new-md5", ResourceType.pdf, ResourceState.ready, 250ul, "")]
    [InlineData("v1", "v2", "old-md5", ResourceType.pdf, ResourceState.old, 100ul, "v2")]
    [InlineData("v1", "v2", "", ResourceType.pdf, ResourceState.missing, 250ul, "v2")]
    [InlineData("v1", "v1", "", ResourceType.pdf, ResourceState.missing, 250ul, "v1")]
    [InlineData("", "", "old-md5", ResourceType.pdf, ResourceState.old, 100ul, "")]
    [InlineData("v1", "v2", "", ResourceType.linkToManual, ResourceState.old, 250ul, "v2")]
    [InlineData("v1", "v1", "", ResourceType.linkToManual, ResourceState.ready, 100ul, "")]
    // The same version name over other bytes is not the listed file; the listed bytes under another name are.
    [InlineData("v1", "v1", "old-md5", ResourceType.pdf, ResourceState.old, 100ul, "v1")]
    [InlineData("v1", "v2", "new-md5", ResourceType.pdf, ResourceState.ready, 250ul, "")]
    public void UpdateData_compares_the_version_checksum_with_the_local_copy(string before, string after, string localBytes, ResourceType type, ResourceState state, ulong size, string pending)
    {
        using var scope = new CatalogueScope();
        if (localBytes.Length > 0) scope.PutVerified("mill_valley", "f", localBytes);
        var r = new PackageResource("mill_valley", "f", 100, type, before, "old-md5");

        Assert.Equal(state, r.UpdateData(after, "new-md5", 250));

        Assert.Equal((state, size, pending, "new-md5"), (r.state, r.size, r.checksum1New, r.checksum2));
    }

    /// <summary>
    /// A link has nothing to fetch, so Download answers false and queues nothing, even when a list
    /// has made it old.
    /// </summary>
    [Fact]
    public void A_link_is_ready_without_a_file_and_an_updated_link_stays_old()
    {
        using var scope = new CatalogueScope();
        var link = new PackageResource("mill_valley", "manual", 0, ResourceType.linkToManual, "v1", "v1");
        Assert.Equal(ResourceState.ready, link.state);

        link.UpdateData("v2", "v2", 0);

        Assert.False(link.Download(null));
        Assert.Equal(ResourceState.old, link.state);
        Assert.Empty(Downloader.Pending);
    }

    /// <summary>
    /// Links must not hold a game back. If one counted as missing after an update or a removal, no
    /// download could ever complete it.
    /// </summary>
    [Fact]
    public void A_game_with_an_unchanged_link_can_start_after_list_updates_and_after_its_downloads_were_removed()
    {
        using var scope = new CatalogueScope();
        scope.PutVerified("mill_valley", "rules.pdf", "md5");
        var p = Package((ResourceType.pdf, "rules.pdf", 9), (ResourceType.linkToManual, "manual", 0));
        var link = p.parts[0].FindResource("manual")!;

        // The next list update names both again with the same checksums.
        p.AddResource(true, "rules.pdf", 9, ResourceType.pdf, "v1", "md5", 0);
        // Adding a file that the part already has updates that entry, so the link passes through
        // the same comparison as in a list update.
        p.AddResource(true, "manual", 0, ResourceType.linkToManual, "v1", "md5", 0);
        Assert.Equal(ResourceState.ready, link.state);
        p.GetFileStates(out _, out bool missing, out bool old, out bool ready, true);
        Assert.Equal((false, false, true), (missing, old, ready));

        // The user removes the game's files and fetches them again.
        p.RemoveDownloads(-1);
        // RemoveDownloads leaves the link ready, since it has no file to lose; only the document
        // is reported missing.
        Assert.Equal(ResourceState.ready, link.state);
        Assert.Equal(new[] { "rules.pdf" }, p.GetMissingFiles());
        Assert.True(p.Download(-1, null));
        // Stands in for the queue's final call. No file is written here: a final report with bytes
        // counts as an arrival.
        p.parts[0].FindResource("rules.pdf")!.OnDownloadUpdate(9, p.id, true);

        p.GetFileStates(out bool downloading, out missing, out old, out _, true);
        Assert.Equal((false, false, false), (downloading, missing, old));
    }

    /// <summary>
    /// A request for a file that is already downloading is accepted and queued a second time, and
    /// it must not clear the place first.
    /// </summary>
    [Fact]
    public void Download_of_a_file_in_progress_queues_it_again_and_leaves_its_place_alone()
    {
        using var scope = new CatalogueScope();
        var p = Package((ResourceType.sceneBundle, "scene", 500), (ResourceType.icon, "icon.png", 10));
        var scene = p.parts[0].resources[0];
        Assert.True(scene.Download(null));
        // Only a checked file is ever at a resource's place; a second request must not take it away.
        string inPlace = scope.PutFile("mill_valley", "scene", "checked");

        Assert.True(scene.Download(null));

        Assert.True(File.Exists(inPlace));
        // Both requests are in the queue, aimed at the same local path.
        Assert.Equal(2, Downloader.Pending.Count(d => d.pathLocal == inPlace));
        var request = Downloader.Pending[0];
        Assert.Equal(("https://content.example.org/fabelo_app/v3_3_5/_android/scene", "mill_valley", "md5", 500ul, false),
            (request.pathServer, request.packageID, request.checksum, request.bytes, request.highPrio));
    }

    public static TheoryData<string, ulong, bool, ResourceState, string, ulong, string> DownloadEnds => new()
    {
        // how it ended, bytes reported, a copy at the place afterwards -> state, checksum1, size, still pending
        { "an update arrived", 300, true, ResourceState.ready, "v2", 300, "" },
        { "an update was given up: the old copy stays old and keeps its version", 0, true, ResourceState.old, "v1", 100, "v2" },
        { "a first download was given up", 0, false, ResourceState.missing, "v2", 300, "" },
    };

    /// <summary>
    /// Starts with version one on disk and "v2" announced. With 300 bytes reported, the resource
    /// becomes v2 at size 300. With 0 bytes and the old copy still there, it stays v1 at size 100
    /// and "v2" remains pending. With 0 bytes and no copy there is no old version left to describe,
    /// so it takes v2 and 300 but is missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DownloadEnds))]
    public void End_of_a_download_takes_the_pending_version_only_with_the_file_it_belongs_to(string how, ulong bytes, bool copy, ResourceState state, string checksum1, ulong size, string pending)
    {
        using var scope = new CatalogueScope();
        scope.PutVerified("mill_valley", "rules.pdf", "m1", "version one");
        var r = new PackageResource("mill_valley", "rules.pdf", 100, ResourceType.pdf, "v1", "m1");
        r.UpdateData("v2", "m2", 300);
        var seen = new List<(ulong, string, bool)>();
        Assert.True(r.Download((b, id, done) => seen.Add((b, id, done))));
        // Asking for the update must not touch the old copy, which stays usable until the new file
        // arrives.
        Assert.Equal("version one", File.ReadAllText(r.savePath));

        r.OnDownloadUpdate(120, "mill_valley", false);
        Assert.Equal((ResourceState.downloading, 120ul), (r.state, r.sizeDownloaded));
        // Without a copy on disk, the update turns into a first download that failed.
        if (!copy) File.Delete(r.savePath);
        r.OnDownloadUpdate(bytes, "mill_valley", true);

        // The tuples are compared through Assert.True so that a failure can show the description
        // of the case.
        Assert.True((state, checksum1, size, pending, 0ul) == (r.state, r.checksum1, r.size, r.checksum1New, r.sizeDownloaded), how);
        Assert.Equal(new[] { (120ul, "mill_valley", false), (bytes, "mill_valley", true) }, seen);
    }

    /// <summary>
    /// The bytes that arrive belong to the version that was asked for, not to the one announced
    /// since. Marking them ready as "v2" would hide the update for good, so the resource queues
    /// itself again.
    /// </summary>
    [Fact]
    public void A_file_that_arrives_after_a_list_announced_a_newer_version_meanwhile_is_old_and_fetched_again()
    {
        using var scope = new CatalogueScope();
        var r = new PackageResource("mill_valley", "rules.pdf", 100, ResourceType.pdf, "v1", "m1");
        var seen = new List<(ulong, bool)>();
        Assert.True(r.Download((b, _, done) => seen.Add((b, done))));
        // The list changes while the queue fetches the bytes that match m1.
        r.UpdateData("v2", "m2", 300);
        scope.PutFile("mill_valley", "rules.pdf", "version one");

        r.OnDownloadUpdate(100, "mill_valley", true);

        // Not ready as v2: the newer version is queued for the same caller, who hears of one more attempt.
        Assert.Equal((ResourceState.downloading, "v2", 300ul), (r.state, r.checksum1New, r.sizeNew));
        Assert.NotEqual("v2", r.checksum1);
        // The first request is still listed because no queue runs here; the second carries the new
        // checksum.
        Assert.Equal(["m1", "m2"], Downloader.Pending.Where(d => d.pathLocal == r.savePath).Select(d => d.checksum));
        // The caller does not hear of an end for the outdated file. It gets (0, false), which sets
        // its progress back, and the end comes once, with the 300 bytes of the new version.
        Assert.Equal([(0ul, false)], seen);

        r.OnDownloadUpdate(300, "mill_valley", true);
        Assert.Equal((ResourceState.ready, "v2", 300ul, ""), (r.state, r.checksum1, r.size, r.checksum1New));
        Assert.Equal([(0ul, false), (300ul, true)], seen);
    }

    /// <summary>
    /// An end with 0 bytes usually means that the download was given up. For a file that is empty
    /// by design it can also mean success, so what lies on disk has to decide.
    /// </summary>
    [Theory]
    [InlineData(true, ResourceState.ready)]
    [InlineData(false, ResourceState.missing)]
    public void An_empty_file_that_arrived_is_ready_though_its_end_reports_no_bytes(bool arrived, ResourceState state)
    {
        using var scope = new CatalogueScope();
        var r = new PackageResource("mill_valley", "blank.txt", 0, ResourceType.pdf, "v1", FileChecksum.EmptyMd5Base64);
        Assert.True(r.Download(null));
        if (arrived) scope.PutFile("mill_valley", "blank.txt", "");

        r.OnDownloadUpdate(0, "mill_valley", true);

        Assert.Equal(state, r.state);
    }

    /// <summary>
    /// The first call queues only the standard files, icon and texts, with high priority. The
    /// second adds what is still lacking, and a third finds nothing to do and answers false. The
    /// link is never queued.
    /// </summary>
    [Fact]
    public void Package_download_queues_standard_files_first_and_only_those_when_asked()
    {
        using var scope = new CatalogueScope();
        var p = Package((ResourceType.pdf, "rules.pdf", 9), (ResourceType.icon, "icon.png", 1), (ResourceType.linkToManual, "manual", 0), (ResourceType.loca, "loca_de.xml", 2));

        Assert.True(p.Download(0, false, null));
        // The names are sorted because the order within the queue is not part of the rule.
        Assert.Equal(new[] { "icon.png", "loca_de.xml" }, Downloader.Pending.Select(d => Path.GetFileName(d.pathLocal)).Order());
        Assert.All(Downloader.Pending, d => Assert.True(d.highPrio));
        // Ends the downloads by hand and then empties the queue, so that the next check sees only
        // what the second call adds.
        foreach (var r in p.parts[0].resources.Where(r => r.state == ResourceState.downloading)) r.OnDownloadUpdate(1, p.id, true);
        Downloader.Clear();
        Assert.True(p.Download(-1, null));
        Assert.Equal(new[] { "rules.pdf" }, Downloader.Pending.Select(d => Path.GetFileName(d.pathLocal)));
        p.parts[0].resources[0].OnDownloadUpdate(9, p.id, true);
        Assert.False(p.Download(-1, null));
    }

    /// <summary>
    /// Icon, texts and FAQ stay because they are standard files, which GetMissingFiles then does
    /// not name either. The saved tutorial steps go with the game's own files.
    /// </summary>
    [Fact]
    public void RemoveDownloads_keeps_the_standard_files_and_clears_the_tutorial_progress()
    {
        using var scope = new CatalogueScope();
        foreach (var f in new[] { "icon.png", "loca_de.xml", "faq_de.xml", "scene", "rules.pdf" }) scope.PutFile("mill_valley", f);
        var p = Package((ResourceType.icon, "icon.png", 1), (ResourceType.loca, "loca_de.xml", 1), (ResourceType.faq, "faq_de.xml", 1),
            (ResourceType.sceneBundle, "scene", 1), (ResourceType.pdf, "rules.pdf", 1));
        scope.Runtime.Settings.SetString("watched_steps_mill_valley", "1,2");

        p.RemoveDownloads(-1);

        Assert.Equal(new[] { true, true, true, false, false }, new[] { "icon.png", "loca_de.xml", "faq_de.xml", "scene", "rules.pdf" }.Select(f => scope.HasFile("mill_valley", f)));
        Assert.False(scope.Runtime.Settings.HasKey("watched_steps_mill_valley"));
        Assert.Equal(new[] { "scene", "rules.pdf" }, p.GetMissingFiles());
    }

    /// <summary>
    /// An old file counts on both sides: its 700 bytes are there, and it has to be fetched again.
    /// The announced 800 is not used, because an old file keeps its size. Icon (5) and link (40)
    /// are left out, so all three sums are 700.
    /// </summary>
    [Fact]
    public void Sizes_count_an_old_file_as_downloaded_and_to_download_and_leave_standard_files_out()
    {
        using var scope = new CatalogueScope();
        scope.PutFile("mill_valley", "scene");
        scope.PutFile("mill_valley", "icon.png");
        var p = Package((ResourceType.sceneBundle, "scene", 700), (ResourceType.icon, "icon.png", 5), (ResourceType.linkToManual, "manual", 40));
        p.parts[0].resources[0].UpdateData("v2", "md5", 800);

        p.GetSizes(out ulong downloaded, out ulong toDownload, out ulong total, true);
        p.GetFileStates(out bool downloading, out bool missing, out bool old, out bool ready, true);

        Assert.Equal((700ul, 700ul, 700ul), (downloaded, toDownload, total));
        // The flags are independent, since each tells whether some file is in that state; old and
        // ready can both be true.
        Assert.Equal((false, false, true, true), (downloading, missing, old, ready));
        Assert.Equal(new[] { "scene" }, p.GetOldFiles());
    }

    /// <summary>
    /// The bytes to download are not reduced by those received: 300 of 1000 have come, yet 1000 +
    /// 50 = 1050 is still given for both the remaining and the total size.
    /// </summary>
    [Fact]
    public void Sizes_of_a_file_in_progress_count_the_bytes_received()
    {
        using var scope = new CatalogueScope();
        var p = Package((ResourceType.video, "intro.avi", 1000), (ResourceType.pdf, "rules.pdf", 50));
        p.parts[0].resources[0].Download(null);
        p.parts[0].resources[0].OnDownloadUpdate(300, "mill_valley", false);

        p.GetSizes(out ulong downloaded, out ulong toDownload, out ulong total, true);

        Assert.Equal((300ul, 1050ul, 1050ul), (downloaded, toDownload, total));
    }

    /// <summary>
    /// Two sizes of 2^63 - 1 add up to 2^64 - 2, which still fits into a ulong. The third file's 10
    /// bytes pass the limit and would wrap the sum to 8, so the sum has to stop at ulong.MaxValue.
    /// </summary>
    [Fact]
    public void Sizes_of_files_too_large_to_add_stop_at_the_largest_number_instead_of_wrapping()
    {
        using var scope = new CatalogueScope();
        const ulong huge = long.MaxValue;
        var p = Package((ResourceType.video, "a.avi", huge), (ResourceType.video, "b.avi", huge), (ResourceType.pdf, "c.pdf", 10));

        p.GetSizes(out ulong downloaded, out ulong toDownload, out ulong total, true);

        Assert.Equal((0ul, ulong.MaxValue, ulong.MaxValue), (downloaded, toDownload, total));
    }

    /// <summary>
    /// At width 0 the icon's place holds an error page instead of a picture. An 8 by 16 picture can
    /// be exported but is refused as well, while 64 by 16 is accepted. A refused file is deleted
    /// and queued again.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(8, false)]
    [InlineData(0, false)]
    public void GetTexture_returns_a_picture_or_deletes_a_broken_one_and_fetches_it_again(int width, bool good)
    {
        using var scope = new CatalogueScope();
        string path = scope.PutFile("mill_valley", "icon.png", "<html>502</html>");
        if (width > 0)
        {
            var image = Raylib.GenImageColor(width, 16, Color.Red);
            Assert.True(Raylib.ExportImage(image, path));
            // The image lives in native memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
        // Records the checksum the resource expects, whatever the bytes are. The broken file
        // therefore passes the checksum comparison, and only loading it as a picture shows the
        // damage.
        FileRecords.Current.Recorded(path, "m1");
        var icon = new PackageResource("mill_valley", "icon.png", 10, ResourceType.icon, "v1", "m1");

        using var texture = icon.GetTexture();

        Assert.Equal(good, texture != null);
        Assert.Equal(good, File.Exists(path));
        Assert.Equal(good ? ResourceState.ready : ResourceState.downloading, icon.state);
        Assert.Equal(good ? 0 : 1, Downloader.Pending.Count);
        if (good) Assert.Equal(width, texture!.Width);
    }

    /// <summary>
    /// The type is checked before the content. Otherwise a sound document would fail to load as a
    /// picture and be deleted as broken.
    /// </summary>
    [Fact]
    public void GetTexture_ignores_files_that_are_not_pictures()
    {
        using var scope = new CatalogueScope();
        scope.PutVerified("mill_valley", "rules.pdf", "m1", "%PDF");
        var pdf = new PackageResource("mill_valley", "rules.pdf", 10, ResourceType.pdf, "v1", "m1");
        Assert.Null(pdf.GetTexture());
        Assert.Equal(ResourceState.ready, pdf.state);
    }
}

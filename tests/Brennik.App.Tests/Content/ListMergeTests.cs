/*
 * Runs ListMerge.Merge on fixture lists with file facts passed in, and checks the returned
 * catalogue, deletions and messages. Merges come in pairs: the catalogue from the loca list is the
 * input for the bundle list, and the second merge completes the update. The last test carries
 * results into PackageList in a CatalogueScope, through SetData or through MergeLikeTheWorker, and
 * checks that objects fetched beforehand stay in use.
 */
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>The merge as a plain function (no runtime, no disk), and its application to the live records.</summary>
public class ListMergeTests
{
    /// <summary>
    /// Tests make their variants of these texts with Replace, which returns a new string, so
    /// sharing them between tests does no harm.
    /// </summary>
    static readonly string LocaList = CatalogueScope.Fixture("loca_20100.txt");
    static readonly string BundleList = CatalogueScope.Fixture("bundles_20100.txt");

    /// <summary>
    /// Each path is "package/file": "mill_valley/icon.png" becomes the package mill_valley and the
    /// file icon.png. Nothing has to exist on disk.
    /// </summary>
    static LocalFileSnapshot Files(params string[] paths) =>
        new(paths.Select(p => p.Split('/')).Select(s => new PackageFile(s[0], s[1])));

    /// <summary>
    /// The inner call runs first, so the loca list is merged before the bundle list, as in a real
    /// update.
    /// </summary>
    static CatalogueRecords MergeBoth(CatalogueRecords start, ILocalFiles files) =>
        ListMerge.Merge(BundleList, ListType.bundles, ListMerge.Merge(LocaList, ListType.loca, start, files).Catalogue, files).Catalogue;

    /// <summary>
    /// Single throws when the file is absent or listed twice in the package, so each lookup also
    /// checks that the merge made no duplicate.
    /// </summary>
    static PackageResource File(CatalogueRecords c, string package, string file) =>
        c.Packages.Single(p => p.id == package).parts.SelectMany(p => p.resources).Single(r => r.filename == file);

    [Fact]
    public void File_states_come_from_the_facts_given_and_the_input_catalogue_is_left_alone()
    {
        var files = Files("mill_valley/icon.png", "mill_valley/mill_valley_scene");
        var first = MergeBoth(CatalogueRecords.Empty, files);
        string before = string.Join("\n", first.Packages.Select(CatalogueScope.Dump));

        // The files given are the same as before and just the listed sum moves from i1= to i9=, so
        // that sum alone must turn ready into old.
        var again = ListMerge.Merge(LocaList.Replace("|i1=|", "|i9=|"), ListType.loca, first, files);

        Assert.Equal(ResourceState.ready, File(first, "mill_valley", "icon.png").state);
        Assert.Equal(ResourceState.ready, File(first, "mill_valley", "mill_valley_scene").state);
        Assert.Equal(ResourceState.missing, File(first, "mill_valley", "rules_de.pdf").state);
        // manual_de is not among the files given. It is a linkToManual entry, which counts as
        // ready without a local copy.
        Assert.Equal(ResourceState.ready, File(first, "comet_chase", "manual_de").state);
        // A new version of a file on disk makes the merged copy old; the records handed in do not change.
        Assert.Equal(ResourceState.old, File(again.Catalogue, "mill_valley", "icon.png").state);
        // The merge has to work on copies of the records; had it changed its input, this icon
        // would now be old as well.
        Assert.Equal(ResourceState.ready, File(first, "mill_valley", "icon.png").state);
        Assert.Equal(before, string.Join("\n", first.Packages.Select(CatalogueScope.Dump)));
        Assert.NotSame(first.Packages[0], again.Catalogue.Packages[0]);
    }

    [Fact]
    public void Only_the_bundle_list_names_files_to_delete_and_only_those_with_a_local_copy()
    {
        var files = Files("mill_valley/icon.png", "mill_valley/rules_de.pdf", "comet_chase/icon.png");
        var start = MergeBoth(CatalogueRecords.Empty, files);
        string withoutComet = string.Join("\n", LocaList.Split('\n').Where(l => !l.StartsWith("comet_chase|", StringComparison.Ordinal)));
        // The file count drops from 4 to 3 together with the entry. With the old count the reader
        // would look for a fourth file and the line's shape would be wrong.
        string withoutRules = withoutComet.Replace("4|Grundspiel|", "3|Grundspiel|").Replace("pdf|rules_de.pdf|9000|p1=|p2=|", "");

        var loca = ListMerge.Merge(withoutRules, ListType.loca, start, files);
        // The bundle list must not name comet_chase either, or the package would be kept; renaming
        // its line also brings in a new package.
        var bundles = ListMerge.Merge(BundleList.Replace("comet_chase", "gone_elsewhere"), ListType.bundles, loca.Catalogue, files);

        Assert.Empty(loca.FilesToDelete);
        Assert.False(loca.Completed);
        // After the first list the package is merely marked as not kept, since the bundle list may
        // still name it.
        Assert.Contains(loca.Catalogue.Packages, p => p.id == "comet_chase" && !p.keep);
        // The manual_de of comet_chase is dropped too but has no local copy, so it is not listed.
        // Sorting makes the check independent of the order in which the merge finds the files.
        Assert.Equal(new[] { new PackageFile("comet_chase", "icon.png"), new PackageFile("mill_valley", "rules_de.pdf") }, bundles.FilesToDelete.OrderBy(f => f.Package + "/" + f.File));
        Assert.Equal(new[] { "comet_chase" }, bundles.RemovedPackages);
        Assert.Equal(new[] { "mill_valley", "gone_elsewhere" }, bundles.Catalogue.Packages.Select(p => p.id));
        Assert.True(bundles.Completed && bundles.SaveCopy);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<html>not found</html>\n<body/>")]
    public void A_refused_text_changes_nothing_and_says_why(string? text)
    {
        // Starts from a filled catalogue, so an emptied result would show.
        var start = MergeBoth(CatalogueRecords.Empty, LocalFileSnapshot.Empty);

        var result = ListMerge.Merge(text, ListType.bundles, start, LocalFileSnapshot.Empty);

        Assert.False(result.Accepted);
        // The very same object comes back, not an equal copy.
        Assert.Same(start, result.Catalogue);
        Assert.Empty(result.FilesToDelete);
        Assert.Contains(result.Messages, m => m.Message == "PackageList.SetData(bundles) - empty!");
    }

    [Fact]
    public void The_saved_copy_written_from_a_merge_reads_back_to_the_same_catalogue()
    {
        var merged = MergeBoth(CatalogueRecords.Empty, Files("mill_valley/icon.png"));
        // Skips the two bytes of the byte order mark, which would otherwise be decoded as a first
        // character.
        string text = System.Text.Encoding.Unicode.GetString(ListMerge.WriteSavedCopy(merged, "de")[2..]);

        var read = ListMerge.Merge(text, ListType.saved, CatalogueRecords.Empty, LocalFileSnapshot.Empty);

        // Compares the package ids within each section as well, so membership and order must
        // survive the round trip.
        Assert.Equal(merged.Sections.Select(s => (s.id, s.title, string.Join(",", s.packages.Select(p => p.id)))),
            read.Catalogue.Sections.Select(s => (s.id, s.title, string.Join(",", s.packages.Select(p => p.id)))));
        Assert.Equal(merged.Packages.Select(CatalogueScope.Dump), read.Catalogue.Packages.Select(CatalogueScope.Dump));
    }

    /// <summary>Merges as a server update does: over the live records, applied by the plan made from them beside the merge.</summary>
    static void MergeLikeTheWorker(string text, ListType type)
    {
        var live = new CatalogueRecords(PackageList.sections, PackageList.packages);
        // Read before the merge and handed to the plan, which ties the plan to the state of the
        // live records the merge started from.
        int changes = PackageList.Changes;
        var result = ListMerge.Merge(text, type, live, new FolderListing(FileRecords.Current.Snapshot()));
        Assert.True(PackageList.Apply(result, type, null, ApplyPlan.Make(live, result, changes)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Applying_a_merge_keeps_the_live_objects_the_queue_holds_and_makes_a_dropped_one_missing(bool onWorker)
    {
        using var scope = new CatalogueScope();
        // The file lies on disk so that the update has a local copy to delete.
        scope.PutFile("mill_valley", "rules_de.pdf");
        PackageList.SetData(LocaList, ListType.loca);
        PackageList.SetData(BundleList, ListType.bundles);
        var package = PackageList.GetPackage("mill_valley")!;
        var river = package.parts[1].resources.Single(r => r.filename == "river_de.pdf");
        var rules = package.parts[0].resources.Single(r => r.filename == "rules_de.pdf");
        int calls = 0;
        // Hung on the live object as a waiting download would do. It survives the update only if
        // the merge result is copied into this object and does not replace it.
        river.downloadCallback = (_, _, _) => calls++;

        // The next update drops the rules and announces a new river file.
        string next = LocaList.Replace("4|Grundspiel|", "3|Grundspiel|").Replace("pdf|rules_de.pdf|9000|p1=|p2=|", "").Replace("|r1=|", "|r9=|");
        if (onWorker)
        {
            MergeLikeTheWorker(next, ListType.loca);
            MergeLikeTheWorker(BundleList, ListType.bundles);
        }
        else
        {
            PackageList.SetData(next, ListType.loca);
            PackageList.SetData(BundleList, ListType.bundles);
        }

        Assert.Same(package, PackageList.GetPackage("mill_valley"));
        Assert.Same(river, package.parts[1].resources.Single(r => r.filename == "river_de.pdf"));
        // The new sum arrives in the object held since before the update.
        Assert.Equal("r9=", river.checksum1New);
        // 5000 is the listed size of river_de.pdf. The call shows that the callback set before the
        // update still fires, once.
        river.OnDownloadUpdate(5000, "mill_valley", true);
        Assert.Equal(1, calls);
        Assert.DoesNotContain(rules, package.parts[0].resources);
        // Whoever still holds the dropped record sees it as missing, although it has left its part
        // and its file is deleted.
        Assert.Equal(ResourceState.missing, rules.state);
        Assert.False(scope.HasFile("mill_valley", "rules_de.pdf"));
    }
}

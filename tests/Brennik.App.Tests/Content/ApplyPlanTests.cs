using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>Which live file a merged file is taken over by, for a package of a few files (scanned) and of many (a table).</summary>
public class ApplyPlanTests
{
    static PackageData Package(string id, params string[] files)
    {
        var package = new PackageData { id = id };
        var part = new PackagePart("");
        foreach (var f in files) part.resources.Add(new PackageResource(id, f, 1, ResourceType.pdf, "c=", "c=", LocalCopy.None));
        package.parts.Add(part);
        return package;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(40)]
    public void A_merged_file_takes_over_the_first_live_file_of_its_name_in_the_first_package_of_its_id_once(int many)
    {
        var names = Enumerable.Range(0, many).Select(i => "f" + i).ToArray();
        // Live: "a" with a second "f1" at its end, then a second "a" whose files are never taken over, then "b".
        var live = new CatalogueRecords([], [Package("a", [.. names, "f1"]), Package("a", "f0", "only_here"), Package("b", "x")]);
        // Merged: "a" names f1 twice and a new file; a second "a" still takes a file of the first live one.
        var merged = new CatalogueRecords([], [Package("a", "f1", "f0", "f1", "new"), Package("a", "f2", "only_here"), Package("b", "x")]);
        var result = new ListMergeResult { Accepted = true, Catalogue = merged };
        result.FilesToDelete.AddRange([new("a", "f3"), new("a", "f0"), new("a", "only_here"), new("c", "x")]);

        var plan = ApplyPlan.Make(live, result, 0);

        var a = live.Packages[0].parts[0].resources;
        Assert.Equal([a[1], a[0], null, null, a[2], null, live.Packages[2].parts[0].resources[0]], plan.Files);
        Assert.Equal([0, -1, 2], plan.Packages);
        Assert.Equal([a[3], null, null, null], plan.Dropped);
    }
}

/// <summary>
/// The plan that follows the records' origins, on one thread or on many, is the plan that matches ids and
/// file names: the same live object for every merged package, file and section, the same files to delete
/// and the same answers about what changed, over catalogues that hold the cases matching has to decide.
/// </summary>
public class ApplyPlanOriginTests
{
    static readonly string Loca = CatalogueScope.Fixture("loca_20100.txt");
    static readonly string Bundles = CatalogueScope.Fixture("bundles_20100.txt");
    static readonly LocalFileSnapshot Files = new([new("mill_valley", "icon.png"), new("mill_valley", "rules_de.pdf"), new("big", "f3.dat"), new("big", "f39.dat")]);

    // A package of more than 32 files (the plan by names takes a table for it), in two parts.
    static string Big(int files, int moved = -1, string checksum = "a=") =>
        "big|family|Groß|1|2¬" + (files - 3 - (moved >= 0 ? 1 : 0)) + "|Teil A|"
        + string.Concat(Enumerable.Range(0, files - 3).Where(i => i != moved).Select(i => "pdf|f" + i + ".dat|10|" + checksum + "|" + checksum + "|"))
        + "¬" + (3 + (moved >= 0 ? 1 : 0)) + "|Teil B|" + (moved >= 0 ? "pdf|f" + moved + ".dat|10|a=|a=|" : "")
        + string.Concat(Enumerable.Range(files - 3, 3).Select(i => "pdf|f" + i + ".dat|10|a=|a=|")) + "\n";

    static readonly string LocaBig = Loca.TrimEnd('\n') + "\n" + Big(40);

    /// <summary>The live records: both lists merged over nothing, held as the app holds them (no copy).</summary>
    static CatalogueRecords Live(Action<CatalogueRecords>? spoil = null)
    {
        var first = ListMerge.Merge(LocaBig, ListType.loca, CatalogueRecords.Empty, Files);
        var both = ListMerge.Merge(Bundles, ListType.bundles, first.Catalogue, Files).Catalogue;
        var live = new CatalogueRecords(both.Sections, both.Packages);
        spoil?.Invoke(live);
        return live;
    }

    static string Changed(string loca) => loca
        .Replace("|i1=|", "|i9=|")
        // rules dropped, the river file moved into the first part, a second river file in the second part
        .Replace("4|Grundspiel|", "4|Grundspiel|").Replace("pdf|rules_de.pdf|9000|p1=|p2=|", "pdf|river_de.pdf|5000|r1=|r2=|")
        .Replace("¬1|Die Flussmühle|pdf|river_de.pdf|5000|r1=|r2=|", "¬1|Die Flussmühle|pdf|river2_de.pdf|5000|r1=|r2=|")
        .Replace("comet_chase|", "comet_gone|");

    static string WithLine(string list, string line) => list.TrimEnd('\n') + "\n" + line + "\n";

    /// <summary>Each case: the live records and the lists merged over them in turn (the last result is planned).</summary>
    public static TheoryData<string> Cases => new()
    {
        "the same lists again", "changed files, parts and packages", "damaged lines", "a list naming a file and a package twice",
        "the saved copy read over the catalogue", "a list of an older version", "a large package changing", "a large package losing files", "new sections and a repeated one",
        "a second package of an id", "a file name twice in a package", "over an empty catalogue",
    };

    static (CatalogueRecords Live, (string Text, ListType Type)[] Lists, bool ByOrigin) Case(string name) => name switch
    {
        "the same lists again" => (Live(), [(LocaBig, ListType.loca), (Bundles, ListType.bundles)], true),
        "changed files, parts and packages" => (Live(), [(Changed(LocaBig), ListType.loca), (Bundles.Replace("comet_chase", "comet_gone"), ListType.bundles)], true),
        "damaged lines" => (Live(), [(LocaBig.Replace("|1100|c1=|", "|eleven|c1=|").Replace("mill_valley|family|Mühlental|5|2", "mill_valley|family|Mühlental¬5|2"), ListType.loca),
            (Bundles.Replace("|70000|", "|-1|"), ListType.bundles)], true),
        "a list naming a file and a package twice" => (Live(), [(WithLine(LocaBig.Replace("pdf|rules_de.pdf|9000|p1=|p2=|", "pdf|icon.png|9000|p1=|p2=|"),
            "comet_chase|strategy|Nochmal||1¬1|Grundspiel|icon|icon.png|1100|c7=|c7=|"), ListType.loca), (Bundles, ListType.bundles)], true),
        "the saved copy read over the catalogue" => (Live(), [(SavedText(Live()).Replace("Mühlental", "Mühle\\/tal"), ListType.saved)], true),
        "a list of an older version" => (Live(), [(CatalogueScope.Fixture("loca_10100.txt"), ListType.loca), (Bundles, ListType.bundles)], true),
        "a large package changing" => (Live(), [(Loca.TrimEnd('\n') + "\n" + Big(45, moved: 5, checksum: "b="), ListType.loca), (Bundles, ListType.bundles)], true),
        "a large package losing files" => (Live(), [(Loca.TrimEnd('\n') + "\n" + Big(36, moved: 3), ListType.loca), (Bundles, ListType.bundles)], true),
        "new sections and a repeated one" => (Live(), [(LocaBig.Replace("strategy|Strategie\n", "strategy|Strategie\nparty|Party\nfamily|Noch einmal\n"), ListType.loca),
            (Bundles.Replace("|20100|de\n", "|20100|de\nsolo|Solo\n"), ListType.bundles)], true),
        "a second package of an id" => (Live(live => live.Packages.Insert(1, live.Packages[0].CopyRecord())), [(Changed(LocaBig), ListType.loca), (Bundles, ListType.bundles)], false),
        "a file name twice in a package" => (Live(live => live.Packages[0].parts[1].resources.Add(live.Packages[0].parts[0].resources[0].CopyRecord())),
            [(Changed(LocaBig), ListType.loca), (Bundles, ListType.bundles)], false),
        "over an empty catalogue" => (new CatalogueRecords([new SectionData("family", "F")], []), [(LocaBig, ListType.loca), (Bundles, ListType.bundles)], true),
        _ => throw new ArgumentException(name),
    };

    static string SavedText(CatalogueRecords c) => System.Text.Encoding.Unicode.GetString(ListMerge.WriteSavedCopy(c, "de")[2..]);

    /// <summary>The lists merged in turn, each over the last result (the first over the live records), as an update does.</summary>
    static ListMergeResult MergeAll(CatalogueRecords live, (string Text, ListType Type)[] lists, MergeWorkers? workers = null)
    {
        var over = live;
        ListMergeResult? result = null;
        foreach (var (text, type) in lists)
        {
            result = ListMerge.Merge(text, type, over, Files, workers ?? MergeWorkers.OneThread);
            Assert.True(result.Accepted);
            over = result.Catalogue;
        }
        return result!;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Following_the_origins_plans_what_matching_names_plans_on_one_thread_or_on_many(string name)
    {
        var (live, lists, byOrigin) = Case(name);
        var result = MergeAll(live, lists);
        string byNames = Describe(ApplyPlan.MakeByNames(live, result, 7), live, result);
        var plan = ApplyPlan.Make(live, result, 7);
        Assert.Equal(byOrigin, plan.ByOrigin);
        Assert.Equal(byNames, Describe(plan, live, result));

        // The plan in ranges of one or two packages on the pool, with the merge made again, on one thread
        // and with its package lines on workers.
        int from = CatalogueRecords.ParallelFrom, size = CatalogueRecords.RangeSize;
        try
        {
            foreach (var (range, workers) in new[] { (1, MergeWorkers.OneThread), (2, new MergeWorkers(4, 1, 1)) })
            {
                (CatalogueRecords.ParallelFrom, CatalogueRecords.RangeSize) = (1, range);
                var again = MergeAll(live, lists, workers);
                var parallel = ApplyPlan.Make(live, again, 7);
                Assert.Equal(byOrigin, parallel.ByOrigin);
                Assert.Equal(byNames, Describe(parallel, live, again));
            }
        }
        finally { (CatalogueRecords.ParallelFrom, CatalogueRecords.RangeSize) = (from, size); }
    }

    /// <summary>
    /// Applied to the app's records, each list in turn as a merge in place does, the two plans leave the
    /// same catalogue: the same objects in the same places with the same data, the same files on disk and
    /// the same saved copy.
    /// </summary>
    [Theory]
    [InlineData("changed files, parts and packages")]
    [InlineData("a large package losing files")]
    [InlineData("a list naming a file and a package twice")]
    public void Applying_either_plan_leaves_the_same_catalogue(string name)
    {
        var lists = Case(name).Lists;
        Assert.Equal(AppliedWith(lists, byNames: true), AppliedWith(lists, byNames: false));
    }

    static string AppliedWith((string Text, ListType Type)[] lists, bool byNames)
    {
        using var scope = new CatalogueScope();
        foreach (var f in new[] { "mill_valley/icon.png", "mill_valley/rules_de.pdf", "big/f3.dat", "big/f39.dat" }) scope.PutFile(f.Split('/')[0], f.Split('/')[1]);
        PackageList.SetData(LocaBig, ListType.loca);
        PackageList.SetData(Bundles, ListType.bundles);
        var before = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        foreach (var p in PackageList.packages)
        {
            before[p] = "live " + p.id;
            foreach (var r in p.parts.SelectMany(part => part.resources)) before[r] = "live " + p.id + "/" + r.filename;
        }
        foreach (var (text, type) in lists)
        {
            var live = new CatalogueRecords(PackageList.sections, PackageList.packages);
            var result = ListMerge.Merge(text, type, live, new FolderListing(FileRecords.Current));
            var plan = byNames ? ApplyPlan.MakeByNames(live, result, PackageList.Changes) : ApplyPlan.Make(live, result, PackageList.Changes);
            Assert.True(PackageList.Apply(result, type, plan: plan));
        }
        string Was(object o) => before.GetValueOrDefault(o, "new");
        // A live record keeps nothing of a copy it came from.
        string Show(PackageData p) => Was(p) + " " + CatalogueScope.Dump(p) + " " + p.keep + p.isNew + " " + (p.origin == null)
            + " / " + string.Join(", ", p.parts.SelectMany(part => part.resources).Select(r => Was(r) + " " + r.state + " " + r.checksum1New + " " + r.keep + " " + (r.origin == null)));
        return string.Join("\n", PackageList.sections.Select(s => s.id + ": " + string.Join(",", s.packages.Select(p => p.id))))
            + "\n" + string.Join("\n", PackageList.packages.Select(Show))
            + "\n" + string.Join(",", Directory.EnumerateFiles(scope.DataFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(scope.DataFolder, f)).Order(StringComparer.Ordinal))
            + "\n" + File.ReadAllText(Path.Combine(scope.DataFolder, PackageList.FileName), System.Text.Encoding.Unicode);
    }

    /// <summary>A plan in words: live objects by their place in the live records, merged ones by theirs in the result.</summary>
    static string Describe(ApplyPlan plan, CatalogueRecords live, ListMergeResult result)
    {
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        void Place(CatalogueRecords c, string side)
        {
            for (int i = 0; i < c.Packages.Count; i++)
            {
                places[c.Packages[i]] = side + " " + i + " " + c.Packages[i].id;
                for (int p = 0; p < c.Packages[i].parts.Count; p++)
                    for (int f = 0; f < c.Packages[i].parts[p].resources.Count; f++)
                        places[c.Packages[i].parts[p].resources[f]] = side + " " + i + "/" + p + "/" + f + " " + c.Packages[i].parts[p].resources[f].filename;
            }
        }
        Place(live, "live");
        Place(result.Catalogue, "merged");
        string Of(object? o) => o == null ? "-" : places.GetValueOrDefault(o, "unknown");
        string Bits(bool[] b) => string.Concat(b.Select(x => x ? '1' : '0'));
        return string.Join("\n",
            "packages " + string.Join(",", plan.Packages),
            "first files " + string.Join(",", plan.FirstFile),
            "files " + string.Join(", ", plan.Files.Select(Of)),
            "merged files " + string.Join(", ", plan.MergedFiles.Select(Of)),
            "dropped " + string.Join(", ", plan.Dropped.Select(Of)),
            "sections " + string.Join(",", plan.Sections),
            "next " + string.Join(", ", plan.Next.Select(Of)),
            "by id " + string.Join(",", plan.ById!.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value)),
            "unchanged " + Bits(plan.Unchanged), "same shape " + Bits(plan.SameShape), "same parts " + Bits(plan.SameParts), "same files " + Bits(plan.SameFiles),
            "section packages " + string.Join(" | ", plan.SectionPackages.Select(s => string.Join(", ", s.Select(Of)))),
            "changes " + plan.Changes);
    }
}

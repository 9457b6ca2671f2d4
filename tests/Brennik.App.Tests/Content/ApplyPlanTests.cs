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

        int b = many + 1 + 2;
        Assert.Equal([1, 0, -1, -1, 2, -1, b], plan.Files);
        Assert.Equal([0, -1, 2], plan.Packages);
        Assert.Equal([3, -1, -1, -1], plan.Dropped);
        Assert.Same(live.Packages[0].parts[0].resources[1], plan.LiveFiles[plan.Files[0]]);
    }
}

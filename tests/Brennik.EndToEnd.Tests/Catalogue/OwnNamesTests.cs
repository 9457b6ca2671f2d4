using System.Text;
using Brennik.App.Content;
using Brennik.EndToEnd.Tests.Support;
using Brennik.Engine.Storage;

namespace Brennik.EndToEnd.Tests.Catalogue;

/// <summary>
/// No package id can name a file or folder the app keeps at the top of its data folder: the real program
/// runs a first start (language, legal notice, introduction, game list with its downloads) and a second one, and every
/// name it left there, with the temporary and set-aside forms its writers use, is refused as an id.
/// </summary>
public class OwnNamesTests
{
    const string FirstStart = """
        wait 1.5
        clickid de
        wait 0.3
        clickid play
        wait 1.5
        clickid Accept
        wait 1.5
        clickid next
        wait 0.3
        clickid next
        wait 0.3
        clickid next
        wait 0.3
        clickid next
        wait 0.3
        clickid next
        wait 3
        quit
        """;

    [Fact]
    public void Every_name_the_app_writes_beside_the_package_folders_is_refused_as_a_package_id()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("first.script"), FirstStart);
        File.WriteAllText(dir.File("again.script"), "wait 3\nquit\n");
        string data = dir.File("data");
        foreach (var script in new[] { "first.script", "again.script" })
        {
            var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(90), "--headless", "--data", data, "--script", script);
            Assert.True(result.ExitCode == 0, script + " failed:\n" + result.Stderr);
        }

        string saved = File.ReadAllText(Path.Combine(data, "brennik_de_android.sav3"), Encoding.Unicode);
        var ids = ListMerge.Merge(saved, ListType.saved, CatalogueRecords.Empty, LocalFileSnapshot.Empty).Catalogue.Packages.Select(p => p.id).ToHashSet();
        Assert.NotEmpty(ids);
        var own = Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName).OfType<string>().Where(n => !ids.Contains(n)).ToList();
        // The run wrote the kinds of names it keeps: settings, logs, the saved catalogue, the queue's folder, the sample tree.
        Assert.Superset(new HashSet<string> { "settings.json", "log.txt", "log.old.txt", "brennik_de_android.sav3", PartialFiles.FolderName, "content-cache" }, own.ToHashSet());

        var names = own.Concat(own.Select(n => Path.GetFileName(SafeFile.TempPathFor(n)))).Append("settings.json.corrupt-20260301120000");
        Assert.All(names, name => Assert.True(PackageId.Refusal(name) != null, name + " would be taken as a package id"));
        Assert.All(ids, id => Assert.Null(PackageId.Refusal(id)));
    }
}

using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>The package list's id index answers as a scan of the list would, whatever changed the list.</summary>
public class PackageIndexTests
{
    static string Loca(params string[] ids) =>
        "|20100|de\nfamily|Familienspiele\n"
        + string.Concat(ids.Select(id => id + "|family|Spiel " + id + "||1¬1|Grundspiel|icon|icon.png|1100|c1=|c2=|\n"));

    static string Bundles(params string[] ids) =>
        "|20100|de\n" + string.Concat(ids.Select(id => id + "||||1¬1||sceneBundle|" + id + "_scene|50000|t1=|t2=|\n"));

    static PackageData? Scan(string id) => PackageList.packages.FirstOrDefault(p => string.Equals(p.id, id, StringComparison.Ordinal));

    static void AnswersAsTheScan(params string[] ids)
    {
        foreach (var id in ids.Concat(PackageList.packages.Select(p => p.id)))
            Assert.Same(Scan(id), PackageList.GetPackage(id));
    }

    [Fact]
    public void The_index_answers_as_a_scan_after_updates_deletes_resets_and_changes_of_the_list_itself()
    {
        using var scope = new CatalogueScope();
        string[] all = ["a_game", "b_game", "c_game", "d_game", "A_GAME", "missing"];
        PackageList.SetData(Loca("a_game", "b_game", "c_game"), ListType.loca);
        PackageList.SetData(Bundles("a_game", "b_game", "c_game"), ListType.bundles);
        AnswersAsTheScan(all);

        // A list merged here leaves the index to the first lookup: one that drops a game and adds another
        // in the same number of places, and a catalogue-text list on its own.
        PackageList.SetData(Loca("a_game", "b_game", "d_game"), ListType.saved);
        Assert.Same(Scan("d_game"), PackageList.GetPackage("d_game"));
        AnswersAsTheScan(all);
        PackageList.SetData(Loca("a_game", "b_game", "c_game"), ListType.saved);
        PackageList.SetData(Loca("c_game", "d_game", "a_game"), ListType.loca);
        AnswersAsTheScan(all);

        // An update drops one game and adds another in the same number of places.
        PackageList.SetData(Loca("c_game", "d_game", "a_game"), ListType.loca);
        PackageList.SetData(Bundles("c_game", "d_game", "a_game"), ListType.bundles);
        Assert.Null(PackageList.GetPackage("b_game"));
        AnswersAsTheScan(all);

        // The list changed by hand (tools and tests do): reordered in place, and shortened.
        PackageList.packages.Reverse();
        AnswersAsTheScan(all);
        PackageList.packages.RemoveAt(0);
        AnswersAsTheScan(all);

        // A language switch starts from an empty list; the saved copy gives it back.
        PackageList.Init(true);
        AnswersAsTheScan(all);
        PackageList.ResetState();
        AnswersAsTheScan(all);
        Assert.Null(PackageList.GetPackage("a_game"));
    }
}

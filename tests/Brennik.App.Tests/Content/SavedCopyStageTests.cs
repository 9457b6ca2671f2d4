using System.Globalization;
using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>
/// The saved copy a merge applied here writes while it applies (its text made from the merged records
/// before the live records take them) is the copy of the catalogue as applied, byte for byte.
/// </summary>
public class SavedCopyStageTests
{
    /// <summary>
    /// Both lists of <paramref name="count"/> packages; the second round changes titles, moves, adds and
    /// drops files and parts, drops packages and adds new ones, so the apply puts live files into the
    /// merged records' lists of most packages.
    /// </summary>
    static (string Loca, string Bundles) Lists(int count, int round)
    {
        var loca = new StringBuilder("|20100|de\nfamily|Familie\nstrategy|Strategie\n");
        var bundles = new StringBuilder("|20100|de\n");
        for (int i = 0; i < count + round * 4; i++)
        {
            if (round == 1 && i % 9 == 4) continue;
            string id = "game_" + i.ToString("D3", CultureInfo.InvariantCulture);
            string title = round == 1 && i % 3 == 0 ? "Neu " + i + " \ud83d\ude00" : "Spiel " + i;
            int parts = round == 1 && i % 5 == 0 ? 3 : 2;
            loca.Append(id).Append('|').Append(i % 2 == 0 ? "family" : "strategy").Append('|').Append(title).Append('|').Append(i % 10).Append('|').Append(parts);
            loca.Append("¬2|Grundspiel|icon|icon.png|100|i1=|i1=|");
            // The rules move to the second part in the second round, for every fourth game.
            loca.Append(round == 1 && i % 4 == 0 ? "faq|faq_de.xml|" + (20 + round) + "|q" + round + "=|q1=|" : "pdf|rules_de.pdf|900|p1=|p2=|");
            loca.Append("¬").Append(round == 1 && i % 4 == 0 ? 2 : 1).Append("|Erweiterung|pdf|extra_de.pdf|500|e1=|e1=|");
            if (round == 1 && i % 4 == 0) loca.Append("pdf|rules_de.pdf|900|p1=|p2=|");
            if (parts == 3) loca.Append("¬0|Leer|");
            loca.Append('\n');
            bundles.Append(id).Append("||||2¬").Append(round == 1 && i % 6 == 0 ? 2 : 1).Append("||sceneBundle|").Append(id).Append("_scene|7000|s1=|s1=|");
            if (round == 1 && i % 6 == 0) bundles.Append("prefabBundle|").Append(id).Append("_prefabs|3000|b1=|b2=|");
            bundles.Append("¬0||\n");
        }
        return (loca.ToString(), bundles.ToString());
    }

    static byte[] AppliedCopy() => SavedCopyText.Bytes(new CatalogueRecords(PackageList.sections, PackageList.packages), "de", 1, 1);

    [Fact]
    public void The_copy_written_during_the_apply_is_the_applied_catalogue_for_any_worker_count()
    {
        foreach (int workers in new[] { 1, 4 })
        {
            using var scope = new CatalogueScope();
            // Many small ranges, so several workers make the text while the plan is made.
            SavedCopyText.Workers = workers;
            SavedCopyText.PackagesPerRange = 3;
            string saved = Path.Combine(scope.DataFolder, PackageList.FileName);
            for (int round = 0; round < 2; round++)
            {
                var (loca, bundles) = Lists(60, round);
                PackageList.SetData(loca, ListType.loca);
                PackageList.SetData(bundles, ListType.bundles);
                Assert.True(AppliedCopy().AsSpan().SequenceEqual(File.ReadAllBytes(saved)), workers + " workers, round " + round);
                Assert.Empty(Directory.GetFiles(scope.DataFolder, "*.tmp"));
            }
            Assert.Contains(PackageList.packages, p => p.parts.Count == 3);
        }
    }

    [Fact]
    public void A_copy_that_cannot_be_staged_is_written_after_the_apply()
    {
        using var scope = new CatalogueScope();
        string saved = Path.Combine(scope.DataFolder, PackageList.FileName);
        // A folder where the staged file would go: the file cannot be made there.
        Directory.CreateDirectory(SavedCopyStage.StagedPathFor(saved));
        var (loca, bundles) = Lists(20, 0);
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
        Assert.Equal(AppliedCopy(), File.ReadAllBytes(saved));
        Assert.Equal(20, PackageList.numPackages);
    }
}

using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>
/// A list's package lines read on workers give what one thread gives: the same records, log lines, files
/// to delete and what the files view learned, however the text is cut into chunks.
/// </summary>
public class ChunkedLinesTests
{
    const int Count = 60;

    static string Id(int i) => "g" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A catalogue-text list with what can go wrong in one: damaged lines of known and new ids (before and
    /// after the good line), ids named twice far apart, a file named twice, bad entries that leave notes,
    /// a package of 40 files, "\r\n" breaks, a lone surrogate, blank lines and a section-shaped line among
    /// the packages, one of 1,500 files. <paramref name="from"/>/<paramref name="to"/> choose the packages listed.
    /// </summary>
    static string LocaList(int from, int to, string version = "1")
    {
        var l = new StringBuilder("brennik_loca|20100|de\nfamily|Familienspiele\nescape|Rätselspiele\r\nstrategy|Strategie\n");
        l.Append(Id(50)).Append("|family|damaged before its good line|0|9¬\n");
        for (int i = from; i < to; i++)
        {
            string id = Id(i);
            if (i % 11 == 5)
            {
                l.Append(id).Append("|family|Kaputt|0|x¬1|Grundspiel|icon|icon.png|10|a=|a=|\n");
                continue;
            }
            string title = i == 21 ? "Spiel \uD800 einsam" : "Spiel " + i;
            l.Append(id).Append('|').Append(i % 3 == 0 ? "family" : i % 3 == 1 ? "escape" : "strategy").Append('|').Append(title).Append('|').Append(i % 5).Append("|2");
            // One package of more files than the workers keep in one block for the calling thread.
            int files = i == 33 ? 1500 : i % 7 == 3 ? 40 : 3;
            l.Append('¬').Append(files + (i % 13 == 6 ? 2 : 0)).Append("|Grundspiel|");
            l.Append("icon|icon.png|10|c").Append(version).Append("=|c").Append(version).Append("=|");
            l.Append("loca|loca_de.xml|20|l").Append(i).Append("=|l").Append(i).Append("=|");
            for (int f = 2; f < files; f++) l.Append("pdf|doc").Append(f).Append(".pdf|").Append(30 + f).Append("|d").Append(f).Append("=|e").Append(f).Append("=|");
            if (i % 13 == 6) l.Append("icon|sub/x.png|1|a=|a=|undefkind|odd.bin|1|a=|a=|");
            // The same file in the second part moves it there.
            l.Append(i % 9 == 4 ? "¬2|Erweiterung|pdf|exp.pdf|40|x=|x=|loca|loca_de.xml|20|m=|m=|" : "¬1|Erweiterung|pdf|exp.pdf|40|x=|x=|");
            l.Append(i == 20 ? "\r\n" : "\n");
            if (i % 10 == 8) l.Append('\n');
        }
        l.Append("late|section\n");
        // Named again: a good line, a damaged one, and a new id twice.
        l.Append(Id(from + 2)).Append("|family|Zweimal|7|1¬1|Neu|pdf|again.pdf|5|z=|z=|\n");
        l.Append(Id(from + 7)).Append("|family|Kaputt|0|3¬\n");
        l.Append("twice|escape|Erst|1|1¬1|A|icon|icon.png|10|t=|t=|\n");
        l.Append("twice|escape|Dann|2|1¬1|B|pdf|b.pdf|10|u=|u=|\n");
        l.Append("twice|escape|Kaputt|2|4¬\n");
        l.Append("once|escape|Einmal|1|1¬1|A|icon|icon.png|10|t=|t=|\n");
        l.Append("once|escape|Kaputt|2|4¬\nonce|escape|Wieder kaputt|2|4¬\n");
        return l.ToString();
    }

    static string BundleList(int from, int to)
    {
        var b = new StringBuilder("brennik_bundles|20100|de\nfamily|Anders\nextra|Neu\n");
        for (int i = from; i < to; i++)
        {
            string id = Id(i);
            if (i % 17 == 9)
            {
                b.Append(id).Append("||||3¬\n");
                continue;
            }
            int files = i % 19 == 2 ? 35 : 1;
            b.Append(id).Append("||||2¬").Append(files).Append("||");
            for (int f = 0; f < files; f++) b.Append("sceneBundle|").Append(id).Append("_scene").Append(f).Append("|700|s=|s=|");
            b.Append("¬0||\n");
        }
        b.Append(Id(from + 1)).Append("||||1¬1||prefabBundle|").Append(Id(from + 1)).Append("_prefabs|300|p=|p=|\n");
        b.Append("bundle_only||||1¬1||sceneBundle|bundle_only_scene|700|s=|s=|\n");
        return b.ToString();
    }

    /// <summary>The saved copy of <paramref name="catalogue"/>, with texts that need escaping in some titles.</summary>
    static string SavedCopy(CatalogueRecords catalogue)
    {
        var copy = catalogue.Copy();
        for (int i = 0; i < copy.Packages.Count; i += 4) copy.Packages[i].title = "a|b¬c\\d\ne " + i;
        copy.Sections.Add(new SectionData("odd|id", "x¬y"));
        return Encoding.Unicode.GetString(ListMerge.WriteSavedCopy(copy, "de").AsSpan(2));
    }

    static string OldList() =>
        "|10003|de\n" + string.Concat(Enumerable.Range(0, Count).Select(i => Id(i) + "|Alt " + i + "|1¬1|Grundspiel|icon|icon.png|10|o=\n")) + "g03|Kaputt|x\n";

    /// <summary>Everything a merge decides, as text.</summary>
    static string Dump(ListMergeResult r)
    {
        var sb = new StringBuilder();
        sb.Append(r.Accepted).Append(' ').Append(r.Version).Append(' ').Append(r.Completed).Append(' ').Append(r.SaveCopy).Append('\n');
        foreach (var (level, message) in r.Messages) sb.Append(level).Append(": ").Append(message).Append('\n');
        foreach (var f in r.FilesToDelete) sb.Append("delete ").Append(f.Package).Append('/').Append(f.File).Append('\n');
        foreach (var p in r.RemovedPackages) sb.Append("removed ").Append(p).Append('\n');
        foreach (var s in r.Catalogue.Sections) sb.Append("section ").Append(s.id).Append(' ').Append(s.title).Append(": ").AppendJoin(",", s.packages.Select(p => p.id)).Append('\n');
        foreach (var p in r.Catalogue.Packages)
        {
            // The live record a copy stands for leads the plan to it: the same one either way.
            sb.Append(CatalogueScope.Dump(p)).Append(" keep ").Append(p.keep).Append(" new ").Append(p.isNew).Append(" faq ").Append(p.hasFAQ)
              .Append(" from ").Append(p.origin == null ? "-" : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.origin)).Append(' ').Append(p.originIndex).Append('\n');
            foreach (var part in p.parts)
            {
                sb.Append("  part keep ").Append(part.keep);
                foreach (var f in part.resources)
                    sb.Append(" | ").Append(f.filename).Append(" from ").Append(f.origin == null ? "-" : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(f.origin)).Append(' ').Append(f.state).Append(' ').Append(f.keep).Append(' ').Append(f.checksum1New).Append(' ').Append(f.sizeNew).Append(' ').Append(f.sizeDownloaded);
                sb.Append('\n');
            }
        }
        // What the app writes of it, byte for byte.
        sb.Append(Convert.ToBase64String(ListMerge.WriteSavedCopy(r.Catalogue, "de"))).Append('\n');
        return sb.ToString();
    }

    static string DumpView(FileRecords.WorkerView view) =>
        string.Join("\n", view.Learned.Select(l => l.Key + " " + l.Record)) + "\n--\n" + string.Join("\n", view.Large.Select(l => l.Key + " " + l.Size));

    // Two workers, four, and eight with chunks of a few lines each: the chunks end in every kind of line;
    // the clean-up and the sections in blocks of a few packages, and in one.
    static readonly MergeWorkers[] Cuts = [new(2, 1, 5), new(4, 1, 1), new(8, 300, 16), new(3, 1000)];

    public static TheoryData<string> Cases => new() { "loca into empty", "loca over a catalogue", "bundles", "saved into empty", "saved over a catalogue", "older list form" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Workers_give_what_one_thread_gives(string name)
    {
        using var scope = new CatalogueScope();
        // Local copies: recorded ones (answered on workers), one without a record and one changed since its
        // record (read on one thread), and a copy of another version.
        scope.PutVerified(Id(1), "icon.png", "c1=");
        scope.PutVerified(Id(4), "loca_de.xml", "l4=");
        scope.PutVerified(Id(2), "doc2.pdf", "stale=");
        File.AppendAllText(Path.Combine(scope.DataFolder, Id(2), "doc2.pdf"), "changed since");
        scope.PutFile(Id(10), "icon.png", "unrecorded");
        scope.PutVerified(Id(12), "icon.png", "other=");
        scope.PutVerified(Id(3), Id(3) + "_scene0", "s=");
        scope.PutVerified("gone_away", "icon.png", "c1=");
        var snapshot = LocalFileSnapshot.Scan(scope.DataFolder);

        var none = LocalFileSnapshot.Empty;
        var oneThread = MergeWorkers.OneThread;
        // The catalogue the case merges over, made on one thread.
        CatalogueRecords Existing()
        {
            var a = ListMerge.Merge(LocaList(0, 45, "0").Replace(Id(44), "gone_away"), ListType.loca, CatalogueRecords.Empty, snapshot, oneThread);
            return ListMerge.Merge(BundleList(0, 45), ListType.bundles, a.Catalogue, snapshot, oneThread).Catalogue;
        }
        CatalogueRecords AfterLoca() => ListMerge.Merge(LocaList(5, Count), ListType.loca, Existing(), none, oneThread).Catalogue;
        var (text, type, over) = name switch
        {
            "loca into empty" => (LocaList(0, Count), ListType.loca, CatalogueRecords.Empty),
            "loca over a catalogue" => (LocaList(5, Count), ListType.loca, Existing()),
            "bundles" => (BundleList(3, Count), ListType.bundles, AfterLoca()),
            "saved into empty" => (SavedCopy(AfterLoca()), ListType.saved, CatalogueRecords.Empty),
            "saved over a catalogue" => (SavedCopy(AfterLoca()), ListType.saved, Existing()),
            _ => (OldList(), ListType.loca, Existing()),
        };
        string input = string.Join("\n", over.Packages.Select(CatalogueScope.Dump));

        foreach (bool onDisk in new[] { false, true })
        {
            // Each merge over the disk gets a fresh view of the records, so each starts from the same ones.
            FileRecords.WorkerView? view = null;
            ILocalFiles Files() => onDisk ? new FolderListing(view = FileRecords.Current.Snapshot()) : snapshot;
            var expected = Dump(ListMerge.Merge(text, type, over, Files(), oneThread));
            string expectedView = view == null ? "" : DumpView(view);
            foreach (var workers in Cuts)
            {
                // The older form is read on one thread whatever the workers: the case shows it stays the same.
                if (name != "older list form") Assert.True(workers.ChunksFor(text.Length - 200) >= 2, "the text is too short to be cut");
                var actual = Dump(ListMerge.Merge(text, type, over, Files(), workers));
                Assert.Equal(expected, actual);
                Assert.Equal(expectedView, view == null ? "" : DumpView(view));
            }
        }
        Assert.Equal(input, string.Join("\n", over.Packages.Select(CatalogueScope.Dump)));
    }
}

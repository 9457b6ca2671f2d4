using System.Text;
using Brennik.App.Content;
using CsCheck;

namespace Brennik.App.Tests.Robustness;

/// <summary>
/// Whatever catalogue the app holds, the saved copy it writes reads back as the same catalogue: texts
/// drawn from an alphabet with the list's separators, the saved copy's escape character, letters from
/// other scripts and characters outside the basic plane.
/// </summary>
public class SavedCopyRoundTripTests
{
    static readonly string[] Pieces = ["a", "Z", "7", " ", "¬", "\\", "\\!", "%", "ü", "ß", "€", "😀", "\uFFFD", "-", "_", ":", "'", "\""];

    static readonly Gen<string> Text = Gen.Int[0, Pieces.Length - 1].Array[0, 8].Select(ix => string.Concat(ix.Select(i => Pieces[i])));

    // Ids and file names follow their own rules (letters, digits, "_" and "-"; plain names), yet a file
    // name from an older list form may still hold a "¬".
    static readonly Gen<string> Id = Gen.Int[0, 99999].Select(n => "game_" + n);

    static readonly Gen<string> FileName = Gen.Select(Gen.Int[0, 999], Gen.Int[0, 3]).Select(t => new[] { "f", "f¬", "f¬¬", "f ü" }[t.Item2] + t.Item1 + ".dat");

    static readonly ResourceType[] Types = Enum.GetValues<ResourceType>().Where(t => t != ResourceType.undef).ToArray();

    static readonly Gen<(ResourceType, string, ulong, string, string)> Resource =
        Gen.Select(Gen.Int[0, Types.Length - 1], FileName, Gen.ULong[0, PackageLine.MaxFileSize], Text, Text)
            .Select(t => (Types[t.Item1], t.Item2, t.Item3, t.Item4, t.Item5));

    static readonly Gen<PackageData> Package =
        Gen.Select(Id, Text, Text, Gen.Int, Gen.Select(Text, Resource.Array[0, 4]).Array[0, 3])
            .Select(t =>
            {
                var p = new PackageData { id = t.Item1, section = t.Item2, title = t.Item3, prio = t.Item4, isNew = false };
                var seen = new HashSet<string>();
                foreach (var (title, resources) in t.Item5)
                {
                    var part = new PackagePart(title);
                    foreach (var (type, name, size, c1, c2) in resources)
                        if (seen.Add(name)) part.resources.Add(new PackageResource(p.id, name, size, type, c1, c2));
                    p.parts.Add(part);
                }
                return p;
            });

    static readonly Gen<CatalogueRecords> Catalogues =
        Gen.Select(Gen.Select(Text, Text).Array[0, 3], Package.Array[0, 5])
            .Select(t => new CatalogueRecords(
                t.Item1.Select(s => new SectionData(s.Item1, s.Item2)).ToList(),
                t.Item2.GroupBy(p => p.id).Select(g => g.First()).ToList()));

    static string Show(CatalogueRecords c) =>
        string.Join(" ; ", c.Sections.Select(s => "[" + s.id + "|" + s.title + "]").Concat(c.Packages.Select(Content.CatalogueScope.Dump)));

    [Fact]
    public void The_saved_copy_of_any_catalogue_reads_back_as_the_same_catalogue()
    {
        Fuzz.Sample(Catalogues, 95, 300, catalogue =>
        {
            byte[] bytes = ListMerge.WriteSavedCopy(catalogue, "de");
            // Read as the app reads its file: UTF-16 LE, the byte-order mark dropped.
            string text = new StreamReader(new MemoryStream(bytes), Encoding.Unicode).ReadToEnd();

            var back = ListMerge.Merge(text, ListType.saved, CatalogueRecords.Empty, LocalFileSnapshot.Empty);

            Assert.True(back.Accepted);
            Assert.Equal(Show(catalogue), Show(back.Catalogue));
        }, Show);
    }

    [Fact]
    public void A_saved_copy_without_the_escape_mark_is_read_as_it_stands()
    {
        string older = "|20100|de\nfamily|F\\amilie\nmill_valley|family|M\\!hle|0|1¬1|G|icon|icon.png|10|a=|a=|\n";

        var back = ListMerge.Merge(older, ListType.saved, CatalogueRecords.Empty, LocalFileSnapshot.Empty);

        Assert.Equal("F\\amilie", back.Catalogue.Sections[0].title);
        Assert.Equal("M\\!hle", back.Catalogue.Packages[0].title);
    }

    // The copy is written straight into its bytes; the encoder it replaced is the reference: the same
    // text, escaped field by field, in UTF-16 LE with a byte-order mark and U+FFFD for a lone surrogate.
    static string Reference(CatalogueRecords c)
    {
        var sb = new StringBuilder("|20100|de|escaped\n");
        foreach (var s in c.Sections) sb.Append(SavedText.Escape(s.id)).Append('|').Append(SavedText.Escape(s.title)).Append('\n');
        foreach (var p in c.Packages)
        {
            sb.Append(SavedText.Escape(p.id)).Append('|').Append(SavedText.Escape(p.section)).Append('|').Append(SavedText.Escape(p.title))
              .Append('|').Append(p.prio.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('|').Append(p.parts.Count);
            foreach (var part in p.parts)
            {
                sb.Append('¬').Append(part.resources.Count).Append('|').Append(SavedText.Escape(part.title)).Append('|');
                foreach (var r in part.resources)
                    sb.Append(r.type).Append('|').Append(SavedText.Escape(r.filename)).Append('|').Append(r.size).Append('|')
                      .Append(SavedText.Escape(r.checksum1)).Append('|').Append(SavedText.Escape(r.checksum2)).Append('|');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void The_saved_copy_is_the_UTF16_of_its_text_with_lone_surrogates_replaced()
    {
        var lone = new PackageData { id = "lone", section = "s\ud800", title = "a\udc00b\ud83d\ude00|\n", prio = -3 };
        lone.parts.Add(new PackagePart("t\ud83d") { resources = { new PackageResource("lone", "f.dat", 7, ResourceType.pdf, "x\udfff", "x\udfff") } });
        var catalogue = new CatalogueRecords([new SectionData("s\ud800", "\ud800\ud800")], [lone]);
        var encoding = new UnicodeEncoding(bigEndian: false, byteOrderMark: true);

        Assert.Equal([.. encoding.GetPreamble(), .. encoding.GetBytes(Reference(catalogue))], ListMerge.WriteSavedCopy(catalogue, "de"));
        Fuzz.Sample(Catalogues, 96, 200, c =>
            Assert.Equal([.. encoding.GetPreamble(), .. encoding.GetBytes(Reference(c))], ListMerge.WriteSavedCopy(c, "de")), Show);
    }

    [Fact]
    public void The_saved_copy_written_to_a_stream_in_chunks_is_the_same_bytes()
    {
        // Chunks of a few dozen characters, so that chunks end between most fields, escapes and numbers, and a
        // text longer than a chunk (the run of pairs) goes whole.
        static void Same(CatalogueRecords c)
        {
            foreach (int chunk in new[] { 64, 65, 97 })
            {
                var stream = new MemoryStream();
                ListMerge.WriteSavedCopy(c, "de", stream, chunk);
                Assert.Equal(ListMerge.WriteSavedCopy(c, "de"), stream.ToArray());
            }
        }
        var pairs = new PackageData { id = "pairs", title = string.Concat(Enumerable.Repeat("\ud83d\ude00", 50)) + "\ud800x\\|¬" + new string('7', 70) };
        Same(new CatalogueRecords([], [pairs]));
        Fuzz.Sample(Catalogues, 97, 100, Same, Show);
    }
}

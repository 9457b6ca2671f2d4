using System.Text;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using CsCheck;

namespace Brennik.App.Tests.Robustness;

/// <summary>
/// Damaged saved copies (cut writes, odd byte lengths, other encodings, edited fields): the start
/// reads what it can, deletes nothing it cannot read, touches nothing outside the data folder, and the
/// next server update still gives the full catalogue.
/// </summary>
public class SavedCopyFuzzTests
{
    static readonly char[] Separators = { '|', '¬', '\n' };

    /// <summary>The saved copy the app writes after merging the good lists.</summary>
    static string WrittenCopy(Sandbox box)
    {
        File.Delete(box.SavedCopy);
        PackageList.ResetState();
        PackageList.localeSource = () => "de";
        PackageList.Init(false);
        Sandbox.ApplyGoodLists();
        return File.ReadAllText(box.SavedCopy, Encoding.Unicode);
    }

    static void Start()
    {
        PackageList.ResetState();
        PackageList.localeSource = () => "de";
        PackageList.Init(false);
    }

    [Theory]
    [InlineData("written", 41ul)]
    [InlineData("saved_bom.sav3", 42ul)]
    public void A_damaged_saved_copy_is_read_or_refused_and_kept(string source, ulong seed)
    {
        using var box = new Sandbox();
        string written = WrittenCopy(box);
        string[] expected = Sandbox.Catalogue();
        string text = source == "written" ? written : Encoding.Unicode.GetString(Sandbox.FixtureBytes(source)).TrimStart('\ufeff');
        var damaged = Mutations.AsDamagedBytes(Gen.OneOf(Gen.Const(text), Mutations.MutateMany(text, Separators, 5)));

        Fuzz.Sample(damaged, seed, 80, bytes =>
        {
            File.WriteAllBytes(box.SavedCopy, bytes);
            var outside = box.Outside();
            var inside = box.Inside();

            Start();

            Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
            // Reading the copy writes nothing: a refused one is still there for the next start.
            Fuzz.AssertSameTree(inside, box.Inside(), () => "the start changed the data folder");
            Sandbox.ApplyGoodLists();
            Sandbox.AssertCatalogue(expected);
        });
    }

    [Fact]
    public void A_damaged_old_copy_never_costs_the_saved_copy_beside_it()
    {
        using var box = new Sandbox();
        WrittenCopy(box);
        byte[] saved = File.ReadAllBytes(box.SavedCopy);
        Start();
        string[] fromSaved = Sandbox.Catalogue();
        string oldText = Encoding.UTF8.GetString(Sandbox.FixtureBytes("old_list.sav2"));
        var damaged = Mutations.AsDamagedBytes(Gen.OneOf(Gen.Const(oldText), Mutations.MutateMany(oldText, Separators, 5), Gen.Const("<html>busy</html>")));

        Fuzz.Sample(damaged, 43, 80, bytes =>
        {
            File.WriteAllBytes(box.SavedCopy, saved);
            File.WriteAllBytes(box.OldCopy, bytes);
            var outside = box.Outside();
            Log.ClearCapture();

            Start();

            Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
            Assert.False(File.Exists(box.OldCopy));
            if (Log.Snapshot().Any(e => e.Message.Contains("PackageList.SetData(saved) - empty!", StringComparison.Ordinal)))
            {
                // The old copy was refused: this run shows what the saved copy holds, and the copy stays.
                Sandbox.AssertCatalogue(fromSaved);
                Assert.Equal(saved, File.ReadAllBytes(box.SavedCopy));
            }
        });
    }

    /// <summary>Copies on disk that once broke the start or the update after it: (saved copy, old copy or null).</summary>
    public static TheoryData<string, string?> Regressions => new()
    {
        // A refused old copy was deleted and the run went on with an empty catalogue, the saved copy unread.
        { "written", "<html>busy</html>" },
        { "written", "<ht" },
        // A file's kind from the saved copy outlived the server's: a language file stayed a picture.
        { "|20100|de\nmill_valley|family|M|5|1¬1|G|icon|loca_de.xml|300|l1=|l2=|", null },
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Copies_that_once_broke_the_start_are_handled(string savedCopy, string? oldCopy)
    {
        using var box = new Sandbox();
        string written = WrittenCopy(box);
        string[] afterUpdate = Sandbox.Catalogue();
        Start();
        string[] fromWritten = Sandbox.Catalogue();
        File.WriteAllText(box.SavedCopy, savedCopy == "written" ? written : savedCopy, Encoding.Unicode);
        if (oldCopy != null) File.WriteAllText(box.OldCopy, oldCopy, Encoding.Unicode);

        Fuzz.Within(Start, () => savedCopy + " / " + oldCopy);

        if (savedCopy == "written") Sandbox.AssertCatalogue(fromWritten);
        Sandbox.ApplyGoodLists();
        Sandbox.AssertCatalogue(afterUpdate);
    }
}

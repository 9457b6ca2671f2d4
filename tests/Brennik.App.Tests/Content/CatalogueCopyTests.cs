/*
 * Builds a small catalogue, copies it once on one thread and then with several worker settings,
 * and compares the copies as text. The one-thread dumps of a copy and of a copy of that copy are
 * the expected values, so they are taken before the worker runs. Origins enter the text by object
 * identity, which makes dumps comparable only within one run and only between copies of the same
 * live records.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>The copy a merge works on, made in blocks on workers, is the one-thread copy: records, origins and the answer whether origins are exact.</summary>
public class CatalogueCopyTests
{
    /// <summary>
    /// 40 packages; <paramref name="repeat"/> puts an id twice or a file name twice into package 37, the last
    /// block of any cut, so only that block's answer can tell.
    /// </summary>
    static CatalogueRecords Catalogue(string repeat)
    {
        var packages = new List<PackageData>();
        for (int i = 0; i < 40; i++)
        {
            var p = new PackageData { id = repeat == "id" && i == 37 ? "g3" : "g" + i, section = "s" + i % 3, title = "T" + i, prio = i, keep = i % 4 != 0, isNew = i % 2 == 0 };
            for (int part = 0; part < 1 + i % 3; part++)
            {
                var pp = new PackagePart("P" + part) { keep = part != 1 };
                // Multiples of 4 get parts without files. Package 37 has two parts of one file
                // each, so "same.pdf" repeats across its parts, not within one.
                for (int f = 0; f < i % 4; f++)
                    pp.resources.Add(new PackageResource(p.id, repeat == "file" && i == 37 ? "same.pdf" : "f" + part + "_" + f, (ulong)f, ResourceType.pdf, "c" + f, "d" + f, LocalCopy.None));
                p.parts.Add(pp);
            }
            packages.Add(p);
        }
        // Packages with i % 3 == 2 name section "s2", which has no record here.
        return new CatalogueRecords([new SectionData("s0", "Null"), new SectionData("s1", "Eins")], packages);
    }

    static string Dump(CatalogueRecords c)
    {
        var sb = new StringBuilder();
        // The identity hash tells whether two copies point to the very same object, which equal
        // contents would not show.
        sb.Append(c.OriginCount).Append(' ').Append(c.OriginsExact).Append(' ').Append(c.OriginList == null ? "-" : RuntimeHelpers.GetHashCode(c.OriginList)).Append('\n');
        foreach (var s in c.Sections) sb.Append(s.id).Append(' ').Append(s.title).Append(' ').Append(s.packages.Count).Append('\n');
        foreach (var p in c.Packages)
        {
            sb.Append(CatalogueScope.Dump(p)).Append(" keep ").Append(p.keep).Append(" new ").Append(p.isNew)
              .Append(" from ").Append(p.origin == null ? "-" : RuntimeHelpers.GetHashCode(p.origin)).Append(' ').Append(p.originIndex).Append('\n');
            foreach (var part in p.parts)
            {
                sb.Append("  ").Append(part.keep);
                foreach (var f in part.resources) sb.Append(" | ").Append(f.filename).Append(" from ").Append(f.origin == null ? "-" : RuntimeHelpers.GetHashCode(f.origin));
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("")]
    [InlineData("id")]
    [InlineData("file")]
    public void A_copy_on_workers_is_the_one_thread_copy_and_so_is_a_copy_of_it(string repeat)
    {
        var live = Catalogue(repeat);
        var first = live.Copy();
        // A repeated id or file name must make the origins inexact.
        Assert.Equal(repeat == "", first.OriginsExact);
        string expected = Dump(first), expectedAgain = Dump(first.Copy());
        foreach (var workers in new MergeWorkers[] { new(2, 1, 5), new(4, 1, 1), new(3, 1, 16), new(4, 1, 64) })
        {
            var copy = live.Copy(workers);
            Assert.Equal(expected, Dump(copy));
            // The two intermediate copies are different objects, so equal dumps require second
            // copies to carry on the same origins rather than point at the copy they were made
            // from.
            Assert.Equal(expectedAgain, Dump(copy.Copy(workers)));
            // Copies, not the records themselves.
            Assert.DoesNotContain(copy.Packages, p => live.Packages.Contains(p));
        }
    }
}

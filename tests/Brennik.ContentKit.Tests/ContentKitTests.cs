/*
 * Builds the content tree from the samples into temporary folders and reads its lists back with
 * the read-list command, so writer and reader are checked against each other. ReadList captures
 * the JSON that the command prints, and the tests compare it with the files on disk. Other tests
 * cover the features files and the answer to a list that is refused.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Brennik.ContentKit.Build;
using Brennik.ContentKit.ReadList;

namespace Brennik.ContentKit.Tests;

public class ContentKitTests
{
    /// <summary>
    /// Console writers belong to the whole process, so the old ones are put back even if the
    /// command throws. The error output is caught but not returned.
    /// </summary>
    static (int Exit, string Stdout) ReadList(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        // Tuple elements are evaluated from left to right: the command has run before its output
        // is read.
        try { return (ReadListCommand.Run(args), stdout.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Fact]
    public void Build_is_deterministic_and_every_listed_file_has_its_size_and_checksum()
    {
        string samples = BuildCommand.FindSamples(AppContext.BaseDirectory)!;
        using var dir = new TempFolder("brennik-kit");
        string a = dir.File("a"), b = dir.File("b");
        new TreeBuilder(samples, a).Build();
        new TreeBuilder(samples, b).Build();
        // Relative, sorted paths make the two trees comparable, whatever their root and the order
        // in which the file system lists them.
        var filesA = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order().ToList();
        Assert.Equal(filesA, Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order());
        Assert.All(filesA, f => Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f));

        // Both catalogue folders are checked for each locale and both list kinds, since each
        // combination has a list file of its own.
        foreach (string folder in new[] { "v3_3_5", "test_3_3_5" })
        foreach (string locale in TreeBuilder.Locales)
        foreach (string kind in new[] { "loca", "bundles" })
        {
            string catalogue = Path.Combine(a, "fabelo_app", folder);
            var (exit, json) = ReadList(Path.Combine(catalogue, "brennik_" + kind + "_" + locale + "_android.sav3"), "--type", kind);
            Assert.Equal(0, exit);
            using var doc = JsonDocument.Parse(json);
            Assert.True(doc.RootElement.GetProperty("accepted").GetBoolean());
            Assert.Equal(20100, doc.RootElement.GetProperty("version").GetInt32());
            int resources = 0;
            foreach (var package in doc.RootElement.GetProperty("packages").EnumerateArray())
            foreach (var part in package.GetProperty("parts").EnumerateArray())
            foreach (var r in part.GetProperty("resources").EnumerateArray())
            {
                string type = r.GetProperty("type").GetString()!;
                // Bundles are looked for in the _android folder shared by the catalogue's
                // packages, other resources in the folder named after their package id. A
                // prefabBundle thus resolves to _android/filename.
                bool bundle = type is "sceneBundle" or "prefabBundle" or "locaBundle";
                string path = Path.Combine(catalogue, bundle ? "_android" : package.GetProperty("id").GetString()!, r.GetProperty("filename").GetString()!);
                Assert.Equal(new FileInfo(path).Length, r.GetProperty("size").GetInt64());
                // The list holds the MD5 digest as Base64 of its 16 raw bytes, not as hex digits.
                Assert.Equal(Convert.ToBase64String(MD5.HashData(File.ReadAllBytes(path))), r.GetProperty("checksum2").GetString());
                resources++;
            }
            // Without a minimum count, a list with no resources would pass, because the loops
            // above would check nothing.
            Assert.True(resources > 10, folder + " " + locale + " " + kind);
        }
    }

    [Fact]
    public void Features_files_mark_the_coming_soon_game_and_follow_the_language_file()
    {
        using var dir = new TempFolder("brennik-kit");
        string tree = dir.File("tree");
        new TreeBuilder(BuildCommand.FindSamples(AppContext.BaseDirectory)!, tree).Build();
        string catalogue = Path.Combine(tree, "fabelo_app", "v3_3_5");
        // The line breaks in the expected text require the element to stand on a line of its own,
        // ended by a bare line feed.
        Assert.Contains("\n<soon>true</soon>\n", File.ReadAllText(Path.Combine(catalogue, "brennik_fog_lighthouse", "features.xml")));
        Assert.DoesNotContain("<soon>", File.ReadAllText(Path.Combine(catalogue, "brennik_mill_valley", "features.xml")));

        var (_, json) = ReadList(Path.Combine(catalogue, "brennik_loca_en_android.sav3"), "--type", "loca");
        using var doc = JsonDocument.Parse(json);
        var mill = doc.RootElement.GetProperty("packages").EnumerateArray().First(p => p.GetProperty("id").GetString() == "brennik_mill_valley");
        var names = mill.GetProperty("parts")[0].GetProperty("resources").EnumerateArray().Select(r => r.GetProperty("type").GetString() + ":" + r.GetProperty("filename").GetString()).ToList();
        // The features file must come directly after the language file: with loca_en.xml at index
        // 3, it has to be at 4. The joined names show the actual order on failure.
        Assert.True(names.IndexOf("loca:loca_en.xml") + 1 == names.IndexOf("loca:features.xml"), string.Join(", ", names));
        Assert.Equal("Expansion: The River Mill", mill.GetProperty("parts")[1].GetProperty("title").GetString());
    }

    /// <summary>
    /// Refusal is reported in the document, as accepted false with no packages, and not by the exit
    /// code. Code 2 is kept for wrong arguments such as an unknown type.
    /// </summary>
    [Fact]
    public void A_refused_list_still_prints_a_document_and_exits_zero()
    {
        using var dir = new TempFolder("brennik-kit");
        string file = dir.File("junk.sav3");
        File.WriteAllText(file, "<html>502</html>\n<p>Bad gateway</p>\n");
        var (exit, json) = ReadList(file, "--type", "loca");
        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(json);
        Assert.False(doc.RootElement.GetProperty("accepted").GetBoolean());
        Assert.Equal(0, doc.RootElement.GetProperty("packages").GetArrayLength());
        Assert.Equal(2, ReadList(file, "--type", "nonsense").Exit);
    }
}

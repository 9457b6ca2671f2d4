/*
 * Exercises Resources on a small folder tree: finding a file from a path without extension,
 * decoding text, listing names and refusing paths that leave the root. xUnit makes a new instance
 * for each test case, so the constructor writes the tree afresh and Dispose gives up the folder
 * afterwards. The refusal test uses a second, empty root of its own and reads the outcome from the
 * shared log capture.
 */
using System.Text;
using Brennik.Engine.Logging;
using Brennik.Engine.Storage;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Storage;

public class ResourcesTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly Resources resources;

    public ResourcesTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(dir.File("xml"));
        Directory.CreateDirectory(dir.File("intro/Intro_Brennik/de"));
        File.WriteAllText(dir.File("xml/loca_de.xml"), "<loca>Grüße</loca>");
        // GetBytes writes no byte order mark, so the preamble goes in front; loca_de.xml has none,
        // because WriteAllText writes plain UTF-8.
        File.WriteAllBytes(dir.File("xml/loca_en.xml"), Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("<loca>hello</loca>")).ToArray());
        // Four bytes are enough, as the tests only count them and never decode a picture.
        File.WriteAllBytes(dir.File("intro/Intro_Brennik/de/1.png"), [0x89, 0x50, 0x4E, 0x47]);
        File.WriteAllText(dir.File("outside.txt"), "secret");
        // The root is passed with ".." in it, while the tests compare against full paths, so hits
        // must come back normalised.
        resources = new Resources(dir.File("xml/.."));
    }

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("xml/loca_de", "xml/loca_de.xml")]
    [InlineData("xml/LOCA_DE", "xml/loca_de.xml")]                          // letter case differs from the file
    [InlineData("intro/intro_brennik/de/1", "intro/Intro_Brennik/de/1.png")] // folder case differs
    [InlineData("xml/loca_fr", null)]
    [InlineData("nope/loca_de", null)]
    public void A_path_without_extension_finds_its_file(string path, string? expected)
    {
        string? hit = resources.FindFile(path);
        Assert.Equal(expected == null ? null : Path.GetFullPath(dir.File(expected)), hit);
    }

    [Fact]
    public void Texts_are_read_as_utf8_or_by_their_byte_order_mark()
    {
        Assert.Equal("<loca>Grüße</loca>", resources.LoadText("xml/loca_de"));
        Assert.Equal("<loca>hello</loca>", resources.LoadText("xml/loca_en"));
        Assert.Equal(4, resources.LoadBytes("intro/intro_brennik/de/1", ".png")!.Length);
        Assert.Null(resources.LoadBytes("intro/intro_brennik/de/1", ".jpg"));
        Assert.Equal(new[] { "loca_de", "loca_en" }, resources.List("xml"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("xml/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    public void A_path_leaving_the_folder_is_refused_with_a_log_line(string path)
    {
        using var inner = new TempFolder();
        var narrow = new Resources(inner.Path);
        Log.ClearCapture();
        // Null is also the answer for a file that does not exist, so the warning checked next is
        // what tells a refusal from a plain miss.
        Assert.Null(narrow.LoadText(path));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Message.StartsWith("Resources: refused path"));
    }

    [Fact]
    public void The_default_folder_is_next_to_the_program()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), Resources.DefaultRoot);
    }
}

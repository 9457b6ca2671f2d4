/*
 * Checks the news banners from the list text to the tap on the picture, using a temporary data
 * folder and no scene. NewsList.Parse turns text into lines or refuses it; NewsSystem.UpdateData
 * compares accepted lines with the current entries and the stored pictures, LoadSingleBanner picks
 * one entry, and OnClick opens the link of the picked one. Entries and the random source are
 * static, so they are reset before and after each test. Pictures have to be written before a saved
 * list is read, because saved banners without a picture are dropped.
 */
using System.Text;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.App.Tests.Browser;

public class NewsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one works in a folder of its own.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "brennik-news-" + Guid.NewGuid().ToString("N"));
    readonly Runtime runtime;

    public NewsTests()
    {
        Directory.CreateDirectory(data);
        Log.ToConsole = false;
        NewsSystem.ResetStatics();
        Paths.Reset();
        // Created after Paths.Reset and after the folder exists, so that the news files of this
        // test end up in its own folder.
        runtime = new Runtime(new RuntimeOptions { DataFolder = data });
    }

    public void Dispose()
    {
        NewsSystem.ResetStatics();
        // A file still in use must not turn a passed test into a failed one, so the folder may be
        // left behind.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// A list is accepted with version 10000 and a section. "1000" is too short to count as data, a
    /// list without a "*" line lacks its sections, and 10001 is refused even though its section is
    /// fine.
    /// </summary>
    [Theory]
    [InlineData(null, "NewsSystem: empty data")]
    [InlineData("1000", "NewsSystem: empty data")]
    [InlineData("10000\n1|a.png|https://x.org", "NewsSystem: missing sections in list from here")]
    [InlineData("10001\n*google\n1|a.png|https://x.org", "NewsSystem: version unknown - 10001")]
    public void Refused_lists_say_why(string? text, string line)
    {
        // Cleared first, so that the line found can only come from this call.
        Log.ClearCapture();
        Assert.Null(NewsList.Parse(text, "here"));
        Assert.Contains(Log.Snapshot(), e => e.Message == line);
    }

    [Fact]
    public void Only_the_platform_section_counts_and_bad_lines_or_names_are_skipped()
    {
        // Of the google lines just 3 and 7 remain. "xx" has no fields, "not-a-date" is no number,
        // "../settings.json" and "settings.json" are not accepted as picture names, and "c.jpg"
        // lacks its link. The ios section and the blank lines are passed over.
        var lines = NewsList.Parse(
            "10000\r\n\r\n*ios\r\n5|ios.png|https://x.org/ios\r\n*google\r\n3|a.png|https://x.org/a\r\nxx\r\nnot-a-date|b.png|l\r\n4|../settings.json|l\r\n4|settings.json|l\r\n4|c.jpg\r\n7|d.jpg|https://x.org/d\r\n",
            "server")!;
        Assert.Equal(new[] { new NewsList.Line(3, "a.png", "https://x.org/a"), new NewsList.Line(7, "d.jpg", "https://x.org/d") }, lines);
    }

    string Picture(string name) => Path.Combine(data, NewsSystem.PictureFolder, name);

    void PutPicture(string name)
    {
        Directory.CreateDirectory(Path.Combine(data, NewsSystem.PictureFolder));
        // These bytes make the file exist but are no readable image. That is enough for tests
        // about entries, and one test uses it as a picture that cannot be shown.
        File.WriteAllBytes(Picture(name), new byte[] { 1, 2, 3 });
    }

    [Fact]
    public void A_newer_date_fetches_the_picture_again_and_a_dropped_banner_loses_its_picture()
    {
        var news = new NewsSystem();
        PutPicture("a.png");
        PutPicture("b.png");
        Assert.True(news.UpdateData("10000\n*google\n1|a.png|https://x.org/a\n1|b.png|https://x.org/b\n1|gone.png|https://x.org/g\n", saved: true));
        // The saved list names a picture that is not on the device: that banner is left out.
        Assert.Equal(new[] { "a.png", "b.png" }, NewsSystem.entries.Select(e => e.picName));

        // Date 2 is newer than the stored 1, so a.png is deleted and the entry marked as not saved
        // until it is fetched again. b.png is no longer listed and loses both entry and file.
        Assert.True(news.UpdateData("10000\n*google\n2|a.png|https://x.org/a2\n", saved: false));
        var a = Assert.Single(NewsSystem.entries);
        Assert.Equal((2L, false, "https://x.org/a2"), (a.date, a.saved, a.link));
        Assert.False(File.Exists(Picture("a.png")));
        Assert.False(File.Exists(Picture("b.png")));
        // The saved copy lists only banners whose picture is stored: none now.
        Assert.DoesNotContain("|", File.ReadAllText(Path.Combine(data, "news_"), Encoding.Unicode));
    }

    [Fact]
    public void A_refused_list_changes_nothing_but_the_keep_marks()
    {
        var news = new NewsSystem();
        PutPicture("a.png");
        news.UpdateData("10000\n*google\n1|a.png|https://x.org/a\n", saved: true);
        // An error page in place of a list is refused with false, and the entry and its picture
        // from before stay as they were.
        Assert.False(news.UpdateData("<html>error</html>", saved: false));
        Assert.Single(NewsSystem.entries);
        Assert.True(File.Exists(Picture("a.png")));
    }

    [Fact]
    public void The_saved_copy_is_utf16_with_a_mark_and_reads_back()
    {
        var news = new NewsSystem();
        news.UpdateData("10000\n*google\n1|a.png|https://x.org/ä\n", saved: false);
        // Marked by hand, as nothing is downloaded here and SaveNews leaves out entries whose
        // picture is not saved.
        NewsSystem.entries[0].saved = true;
        news.SaveNews();
        byte[] bytes = File.ReadAllBytes(Path.Combine(data, "news_"));
        // FF FE is the byte order mark of little-endian UTF-16. The text is decoded from behind
        // it, and the "ä" shows that the encoding holds.
        Assert.Equal(new byte[] { 0xFF, 0xFE }, bytes[..2]);
        Assert.Equal("10000\n\n*google\n1|a.png|https://x.org/ä\n", Encoding.Unicode.GetString(bytes[2..]));
    }

    [Fact]
    public void Two_picks_in_a_row_never_show_the_same_banner()
    {
        var news = new NewsSystem();
        PutPicture("a.png");
        PutPicture("b.png");
        news.UpdateData("10000\n*google\n1|a.png|https://x.org/a\n1|b.png|https://x.org/b\n", saved: true);
        // A draw that repeats the last banner is thrown away. The first pick takes 0 (a.png), the
        // second rejects 0 and 0 and takes 1 (b.png), the third rejects 1 and takes 0 (a.png),
        // which uses up all six.
        var draws = new Queue<int>(new[] { 0, 0, 0, 1, 1, 0 });
        NewsSystem.random = _ => draws.Dequeue();
        var first = news.LoadSingleBanner();
        var second = news.LoadSingleBanner();
        var third = news.LoadSingleBanner();
        Assert.Equal(new[] { "a.png", "b.png", "a.png" }, new[] { first!.picName, second!.picName, third!.picName });
    }

    [Fact]
    public void A_banner_whose_picture_cannot_be_shown_hides_the_row_instead_of_leaving_the_last_picture_with_its_link()
    {
        // No scene is loaded, so the image view and the row that the banner is shown in are
        // supplied here.
        var news = new NewsSystem { banners = new[] { new Brennik.Engine.Ui.ImageView() }, bannerObject = new Brennik.Engine.Scene.SceneObject("Banner") };
        Directory.CreateDirectory(Path.Combine(data, NewsSystem.PictureFolder));
        // 4 by 4 pixels with four bytes each, 64 bytes in all, encoded as a real PNG so that a.png
        // can be loaded while b.png cannot.
        var rgba = Enumerable.Repeat((byte)200, 4 * 4 * 4).ToArray();
        File.WriteAllBytes(Picture("a.png"), new Brennik.Engine.Platform.CapturedFrame(4, 4, rgba).ToPng());
        PutPicture("b.png");
        news.UpdateData("10000\n*google\n1|a.png|https://x.org/a\n1|b.png|https://x.org/b\n", saved: true);
        var draws = new Queue<int>(new[] { 0, 1 });
        NewsSystem.random = _ => draws.Dequeue();
        Assert.Equal("a.png", news.LoadSingleBanner()!.picName);
        Assert.NotNull(news.banners[0].Sprite);
        Assert.True(news.bannerObject.ActiveSelf);
        // The pick itself still returns b.png. It is the picture that is cleared and the row that
        // is hidden.
        Assert.Equal("b.png", news.LoadSingleBanner()!.picName);
        Assert.Null(news.banners[0].Sprite);
        Assert.False(news.bannerObject.ActiveSelf);
    }

    sealed class RecordingLauncher : Brennik.Engine.Platform.ILauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string target) { Opened.Add(target); return true; }
    }

    /// <summary>
    /// http and https addresses with a host are opened. "http:" has the right scheme but no host,
    /// and the other schemes are turned away.
    /// </summary>
    [Theory]
    [InlineData("https://brennik.example.org/de/kinder", true)]
    [InlineData("http://brennik.example.org/a", true)]
    [InlineData("http:", false)]
    [InlineData("ftp://brennik.example.org/file", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void A_tap_on_the_banner_opens_only_a_web_address(string link, bool opened)
    {
        var launcher = new RecordingLauncher();
        Brennik.Engine.Platform.PlatformServices.For(runtime).Launcher = launcher;
        var news = new NewsSystem();
        PutPicture("a.png");
        news.UpdateData("10000\n*google\n1|a.png|" + link + "\n", saved: true);
        // A banner must be picked first, because OnClick opens the link of the one currently
        // shown.
        news.LoadSingleBanner();
        news.OnClick();
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), launcher.Opened);
    }
}

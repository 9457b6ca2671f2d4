/*
 * Checks the rules by which server addresses, web paths, local save paths and file checksums are
 * made or refused. Paths holds its server address and test mode in static state, so tests start
 * from Paths.Reset or a CatalogueScope.
 */
using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

public class PathsTests
{
    [Theory]
    [InlineData("https://cdn.example.org", "https://cdn.example.org")]
    [InlineData("https://cdn.example.org/base/", "https://cdn.example.org/base")]
    [InlineData("http://127.0.0.1:5123", "http://127.0.0.1:5123")]
    [InlineData("http://localhost:80/", "http://localhost")]
    [InlineData("http://[::1]:9000", "http://[::1]:9000")]
    [InlineData("http://cdn.example.org", null)]
    [InlineData("ftp://cdn.example.org", null)]
    [InlineData("https://cdn.example.org/?x=1", null)]
    [InlineData("https://user:pw@cdn.example.org", null)]
    [InlineData("cdn.example.org", null)]
    [InlineData("", null)]
    public void Server_address_is_https_or_http_on_loopback(string address, string? accepted)
    {
        Paths.Reset();
        Assert.Equal(accepted != null, Paths.SetServer(address, out string? error));
        // A refused address leaves the setting empty, and an error text is given exactly when the
        // address is refused.
        Assert.Equal(accepted ?? "", Paths.ServerAddress);
        Assert.Equal(accepted == null, error != null);
        Paths.Reset();
    }

    /// <summary>
    /// Names are escaped as UTF-8, so "é" becomes %C3%A9. An unescaped "#" or "?" would end the
    /// path and start a fragment or query.
    /// </summary>
    [Fact]
    public void Web_paths_escape_names_and_follow_the_test_mode()
    {
        using var scope = new CatalogueScope();
        Assert.Equal("https://content.example.org/fabelo_app/v3_3_5/", Paths.GetWebPath());
        Assert.Equal("https://content.example.org/fabelo_app/v3_3_5/mill%20valley/r%C3%A9gles%23%3F.pdf", Paths.GetWebFileName(false, "régles#?.pdf", "mill valley"));
        Assert.Equal("https://content.example.org/banner/brennik_app_v4/", Paths.bannerPath);

        Paths.testMode = true;
        Assert.Equal("https://content.example.org/fabelo_app/test_3_3_5/_android/scene", Paths.GetWebFileName(true, "scene", "mill_valley"));
    }

    /// <summary>
    /// A refused name yields an empty path, not an exception, so callers must check for it. The
    /// rooted case matters because Path.Combine would drop the data folder; "mill_valley/../../x"
    /// starts well and climbs out later.
    /// </summary>
    [Theory]
    [InlineData("brennik_de_android.sav3", true)]
    [InlineData("mill_valley/icon.png", true)]
    [InlineData("../outside.png", false)]
    [InlineData("mill_valley/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("mill_valley//icon.png", false)]
    [InlineData("a\\b", false)]
    public void Save_paths_stay_inside_the_data_folder(string name, bool inside)
    {
        using var scope = new CatalogueScope();
        string path = Paths.GetSavePath(name);
        if (inside) Assert.Equal(Path.Combine(scope.DataFolder, name), path);
        else Assert.Equal("", path);
    }

    [Fact]
    public void Checksum_is_the_base64_md5_of_the_file_read_in_blocks()
    {
        using var scope = new CatalogueScope();
        string small = scope.PutFile("p", "abc", "abc");
        string large = Path.Combine(scope.DataFolder, "p", "large");
        // A million bytes make the checksum span many reads, so a mistake in joining the blocks
        // would show.
        File.WriteAllBytes(large, Encoding.ASCII.GetBytes(new string('a', 1_000_000)));

        Assert.Equal("kAFQmDzST7DWlj99KOF/cg==", FileChecksum.Md5Base64(small));
        Assert.Equal("dwfWrk4CfHDuoqk1wilvIQ==", FileChecksum.Md5Base64(large));
        // A missing file gives null, and Matches then answers false even for an empty expected
        // checksum.
        Assert.Null(FileChecksum.Md5Base64(Path.Combine(scope.DataFolder, "p", "none")));
        Assert.False(FileChecksum.Matches(Path.Combine(scope.DataFolder, "p", "none"), ""));
    }
}

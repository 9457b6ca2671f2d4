/*
 * Checks static helpers of the app: size texts and file hashes from Game, and the level chosen by
 * QualitySetter. Tests that touch Game create an AppRun first, which resets the app's statics and
 * supplies a temporary data folder for the files. The size tests differ in whether a LocaManager
 * and locale are set up, since the unit is a localised text. PickLevel is called with plain
 * numbers and needs no run.
 */
using System.Security.Cryptography;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.App;

public class GameServiceTests
{
    /// <summary>
    /// Sizes are cut, not rounded: 12,900,000 / 1,048,576 is about 12.3 and gives 12 MB. Anything
    /// below 1024 bytes, even 0, shows as 1 KB. GB is the largest unit, so the maximum, 2^64 - 1,
    /// gives 2^34 - 1 GB.
    /// </summary>
    [Theory]
    [InlineData(0UL, "1 KB")]
    [InlineData(1023UL, "1 KB")]
    [InlineData(1024UL, "1 KB")]
    [InlineData(2047UL, "1 KB")]
    [InlineData(1_048_575UL, "1023 KB")]
    [InlineData(1_048_576UL, "1 MB")]
    [InlineData(12_900_000UL, "12 MB")]
    [InlineData(1_073_741_823UL, "1023 MB")]
    [InlineData(1_073_741_824UL, "1 GB")]
    [InlineData(5_000_000_000UL, "4 GB")]
    [InlineData(ulong.MaxValue, "17179869183 GB")]
    public void Sizes_are_cut_to_whole_units_with_the_localised_unit(ulong size, string expected)
    {
        using var run = new AppRun(loadScenes: false);
        run.Runtime.Add(new SceneObject("global") { Components = { new LocaManager() } });
        LocaManager.SetLocale("en");
        Assert.Equal(expected, Game.GetSizeAsString(size));
    }

    [Fact]
    public void Without_a_language_the_unit_shows_the_missing_key_marker()
    {
        using var run = new AppRun(loadScenes: false);
        // The marker stands in for the unit and joins the number without a space, unlike "1 KB".
        Assert.Equal("1UNKNOWN_LOCA_Default.KILOBYTE", Game.GetSizeAsString(10));
    }

    public static TheoryData<string, bool, bool, bool, string?> CheckFileCases()
    {
        // Must stay the same text that the test writes to part.bin; File.WriteAllText uses UTF-8
        // without a byte order mark, so the bytes match.
        byte[] content = System.Text.Encoding.UTF8.GetBytes("Brennik sample content\n");
        string good = Convert.ToBase64String(MD5.HashData(content));
        // Base64 is case-sensitive, so changing the case gives a different hash. If the hash is
        // already all lower case, upper case is used to make sure it differs.
        string otherCase = good.ToLowerInvariant() == good ? good.ToUpperInvariant() : good.ToLowerInvariant();
        return new TheoryData<string, bool, bool, bool, string?>
        {
            // hash, delete on error, expected result, file still there, error line start
            { good, true, true, true, null },
            { otherCase, false, false, true, " hash values not equal \"" + otherCase + "\" \"" + good + "\"" },
            { otherCase, true, false, false, " hash values not equal " },
            { "AAAAAAAAAAAAAAAAAAAAAA==", true, false, false, " hash values not equal " },
        };
    }

    [Theory]
    [MemberData(nameof(CheckFileCases))]
    public void CheckFile_compares_the_base64_md5_exactly(string hash, bool deleteOnError, bool expected, bool kept, string? errorPart)
    {
        using var run = new AppRun(loadScenes: false);
        string path = Path.Combine(run.DataFolder, "part.bin");
        File.WriteAllText(path, "Brennik sample content\n");

        Assert.Equal(expected, Game.CheckFile(path, hash, deleteOnError));
        Assert.Equal(kept, File.Exists(path));
        // A full message matches by equality, a shortened one by its start. The successful case
        // passes null and skips the log check.
        if (errorPart != null)
            Assert.Contains(Brennik.Engine.Logging.Log.Snapshot(), e => e.Message == "Game.CheckFile: " + path + errorPart || e.Message.StartsWith("Game.CheckFile: " + path + errorPart));
    }

    [Fact]
    public void CheckFile_of_a_missing_file_fails_with_its_log_line()
    {
        using var run = new AppRun(loadScenes: false);
        string path = Path.Combine(run.DataFolder, "missing.bin");
        // A missing file gives false and a log line, not an exception, even with deletion on error
        // requested.
        Assert.False(Game.CheckFile(path, "1B2M2Y8AsgTpgAmY7PhCfg==", true));
        Assert.True(AppRun.LogHas("Game.CheckFile: " + path + " - file not exists"));
    }

    [Fact]
    public void CheckFile_streams_a_file_larger_than_its_buffer()
    {
        using var run = new AppRun(loadScenes: false);
        string path = Path.Combine(run.DataFolder, "big.bin");
        // The 17 extra bytes keep the length from being a multiple of a power-of-two buffer, so
        // the last read is a partial one.
        var data = new byte[3 * 1024 * 1024 + 17];
        // The fixed seed gives the same bytes in each run.
        new Random(7).NextBytes(data);
        File.WriteAllBytes(path, data);
        Assert.True(Game.CheckFile(path, Convert.ToBase64String(MD5.HashData(data)), false));
        Assert.True(Game.CheckFile(Path.Combine(run.DataFolder, "empty.bin").Also(p => File.WriteAllBytes(p, Array.Empty<byte>())), "1B2M2Y8AsgTpgAmY7PhCfg==", false));
    }

    /// <summary>
    /// The weaker of the two values decides: 399 MB is low despite a side of 1920, and 800 MB with
    /// a side of 1199 stays medium. The limits are inclusive, as 400 with 800 is medium and 800
    /// with 1200 is high.
    /// </summary>
    [Theory]
    [InlineData(1000, 1920, "high")]
    [InlineData(600, 1920, "medium")]
    [InlineData(399, 1920, "low")]
    [InlineData(400, 799, "low")]
    [InlineData(400, 800, "medium")]
    [InlineData(800, 1199, "medium")]
    [InlineData(800, 1200, "high")]
    public void The_quality_level_follows_memory_and_the_larger_screen_side(long memoryMb, int side, string level) =>
        Assert.Equal(level, QualitySetter.PickLevel(memoryMb, side));
}

static class TestExtensions
{
    /// <summary>
    /// Runs the action and hands back the same value, so a file can be created inside the
    /// expression that passes its path on.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}

/*
 * Tests the promise of SafeFile that a target holds either its old content or the complete new
 * one. Writes go to the path given by TempPathFor and then take the target's place, so most tests
 * end by checking both the target and that temporary path. Failures are provoked by a writer that
 * throws midway and by a target that is a folder. The large write also switches the static
 * WriteBackStream.Available and has to restore it for other tests.
 */
using Brennik.Engine.Storage;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Storage;

public class SafeFileTests
{
    [Fact]
    public void A_write_replaces_the_target_creates_its_folder_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        string target = dir.File(Path.Combine("sub", "list.sav3"));

        // The error text is passed on as the assertion message, so a failed write reports its
        // cause.
        Assert.True(SafeFile.TryWrite(target, "first"u8.ToArray(), out var error), error);
        Assert.True(SafeFile.TryWrite(target, "second"u8.ToArray(), out error), error);

        Assert.Equal("second", File.ReadAllText(target));
        // Listing the folder catches a leftover under any name, not just the one TempPathFor
        // gives.
        Assert.Equal(new[] { target }, Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    /// <summary>
    /// Both writers put out "half" before they throw, so a partial temporary file exists when the
    /// fault strikes.
    /// </summary>
    public static TheoryData<string, Action<Stream>> FailingWrites => new()
    {
        { "the disk refuses midway", s => { s.Write("half"u8); throw new IOException("disk full"); } },
        { "the writer has a fault", s => { s.Write("half"u8); throw new InvalidOperationException("bug"); } },
    };

    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void A_failed_write_keeps_the_old_file_whole_and_removes_the_temporary_file(string _, Action<Stream> write)
    {
        using var dir = new TempFolder();
        string target = dir.File("settings.json");
        File.WriteAllText(target, "old");

        bool ok = false;
        string? error = null;
        // The lambda assigns ok only if TryWrite returns; when the writer's own fault escapes, ok
        // keeps its initial false and the exception lands in thrown.
        var thrown = Record.Exception(() => ok = SafeFile.TryWrite(target, write, out error));

        Assert.False(ok);
        // Disk faults come back as an error text; faults of the writer itself still reach the caller.
        Assert.True(thrown is InvalidOperationException || (thrown == null && error!.Contains("disk full")));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.False(File.Exists(SafeFile.TempPathFor(target)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a system without the hint
    public void A_large_write_in_uneven_pieces_lands_whole_with_its_write_back_started_along_the_way(bool writeBack)
    {
        bool was = WriteBackStream.Available;
        // The hint can be turned off here but never forced on: where the system lacks it, was is
        // false and both cases run without it.
        WriteBackStream.Available = writeBack && was;
        try { LargeWrite(); }
        finally { WriteBackStream.Available = was; }
    }

    static void LargeWrite()
    {
        using var dir = new TempFolder();
        string target = dir.File("large.sav3");
        // Three full stretches and an odd remainder, so the end of the data does not fall on a
        // stretch boundary.
        var bytes = new byte[3 * WriteBackStream.StretchBytes + 12345];
        // A fixed seed gives the same bytes on each run, and random content shows up pieces that
        // are lost, repeated or swapped.
        new Random(7).NextBytes(bytes);

        // Pieces from one byte to more than a stretch, so stretches end inside pieces and between them;
        // small ones pass through the file's own buffer.
        Assert.True(SafeFile.TryWrite(target, stream =>
        {
            int at = 0, size = 1;
            while (at < bytes.Length)
            {
                int n = Math.Min(size, bytes.Length - at);
                if (n == 1) stream.WriteByte(bytes[at]);
                else stream.Write(bytes, at, n);
                at += n;
                // Sizes grow about sevenfold (1, 8, 57 and so on) until the remainder wraps them.
                // The + 1 keeps a piece from being empty, which would stall the loop, and the
                // largest possible piece is StretchBytes + 77.
                size = size * 7 % (WriteBackStream.StretchBytes + 77) + 1;
            }
        }, out var error), error);

        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(SafeFile.TempPathFor(target)));
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_is_an_error_not_an_exception()
    {
        using var dir = new TempFolder();
        string target = dir.File("taken");
        // A folder already stands at the target path, so the content can be written but not moved
        // into place.
        Directory.CreateDirectory(target);

        Assert.False(SafeFile.TryWrite(target, [1, 2, 3], out var error));
        Assert.Contains("taken", error);
        Assert.True(Directory.Exists(target));
        Assert.False(File.Exists(SafeFile.TempPathFor(target)));
    }

    [Fact]
    public void A_leftover_of_a_crash_is_deleted_and_the_target_stays()
    {
        using var dir = new TempFolder();
        string target = dir.File("settings.json");
        File.WriteAllText(target, "old");
        // Sets up what a crash before the rename leaves: a partial temporary file beside an intact
        // target.
        File.WriteAllText(SafeFile.TempPathFor(target), "half");

        SafeFile.DeleteLeftover(target);

        Assert.False(File.Exists(SafeFile.TempPathFor(target)));
        Assert.Equal("old", File.ReadAllText(target));
    }
}

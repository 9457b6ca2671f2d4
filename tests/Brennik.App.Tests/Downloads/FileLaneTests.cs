using Brennik.App.Content;

namespace Brennik.App.Tests.Downloads;

/// <summary>
/// Updates of large files are renamed into place on the file lane's worker. These tests hold the lane
/// to catch the queue while a placement is on its way.
/// </summary>
public class FileLaneTests
{
    // Over the size the lane deletes in place, so the update's rename goes to the worker.
    const int Large = (int)FileLane.DeleteInPlaceLimit + 300_000;

    static (QueueFixture F, string Local, byte[] Old) WithOldCopy()
    {
        var f = new QueueFixture();
        f.Server.BytesPerFrame = 400_000;
        string local = f.LocalPath("pkg", "film.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        byte[] old = QueueFixture.Bytes(Large, seed: 1);
        File.WriteAllBytes(local, old);
        FileRecords.Current.Recorded(local, QueueFixture.Md5(old));
        return (f, local, old);
    }

    [Fact]
    public void An_update_waits_for_its_rename_on_the_worker_while_a_reader_keeps_the_old_copy_and_arrives_recorded()
    {
        var (f, local, old) = WithOldCopy();
        using var _ = f;
        byte[] fresh = QueueFixture.Bytes(Large, seed: 2);
        using var reader = new FileStream(local, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        using var hold = FileLane.Hold();
        f.Enqueue("film.mp4", fresh);
        Assert.True(f.Host.StepUntil(() => FileLane.PlacementsOnTheWay == 1, 30));
        f.Host.Step(5);

        // Checked, but not in place yet: the queue has not taken it, and the old copy is at its place.
        Assert.Equal(1, Downloader.NumFilesInList());
        Assert.Empty(f.Finished());
        Assert.Equal(old, File.ReadAllBytes(local));

        // The fixture's frames never sleep: the worker's rename is waited for here, not in app time.
        hold.Dispose();
        FileLane.WaitIdle();
        Assert.True(f.RunUntilEmpty());
        Assert.Equal(["film.mp4:" + Large + ":T"], f.Finished());
        Assert.Equal(fresh, File.ReadAllBytes(local));
        // The reader opened before the rename reads the old bytes to the end.
        var seen = new MemoryStream();
        reader.CopyTo(seen);
        Assert.Equal(old, seen.ToArray());
        // Recorded at the completion: the checksum comes from the record, not from reading the file again.
        Assert.Equal(QueueFixture.Md5(fresh), FileRecords.Current.ChecksumOf("pkg", "film.mp4"));
        FileLane.WaitIdle();
        Assert.Empty(f.TempFiles());
    }

    [Theory]
    [InlineData("cancel, then delete")]
    [InlineData("delete, then cancel")]
    public void Deleting_the_game_while_its_update_is_renamed_leaves_no_file_and_no_record(string order)
    {
        var (f, local, _) = WithOldCopy();
        using var _ = f;
        byte[] fresh = QueueFixture.Bytes(Large, seed: 3);
        using var hold = FileLane.Hold();
        f.Enqueue("film.mp4", fresh);
        Assert.True(f.Host.StepUntil(() => FileLane.PlacementsOnTheWay == 1, 30));

        if (order == "cancel, then delete") Downloader.CancelPackage("pkg");
        FileLane.Delete(local);
        if (order == "delete, then cancel") Downloader.CancelPackage("pkg");
        hold.Dispose();
        FileLane.WaitIdle();
        Assert.True(f.RunUntilEmpty());
        FileLane.WaitIdle();

        Assert.False(File.Exists(local));
        Assert.Empty(f.TempFiles());
        Assert.Null(FileRecords.Current.ChecksumOf("pkg", "film.mp4"));
        FileRecords.Current.Save();
        Assert.DoesNotContain("film.mp4", File.ReadAllText(Path.Combine(f.Folder, FileRecords.FileName)));
    }

    [Fact]
    public void A_large_file_deleted_is_gone_from_its_place_at_once_and_its_trash_name_goes_on_the_worker()
    {
        using var f = new QueueFixture();
        string local = f.LocalPath("pkg", "film.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllBytes(local, QueueFixture.Bytes(Large));

        using var hold = FileLane.Hold();
        FileLane.Delete(local);
        Assert.False(File.Exists(local));
        string trash = Assert.Single(f.TempFiles());
        Assert.True(PartialFiles.IsTrashName(Path.GetFileName(trash)));

        hold.Dispose();
        FileLane.WaitIdle();
        Assert.Empty(f.TempFiles());
    }
}

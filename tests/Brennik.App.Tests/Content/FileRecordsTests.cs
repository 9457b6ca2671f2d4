/*
 * Exercises the checksum records kept for local package files: when a file's bytes are read, when
 * a stored record answers instead, and which ResourceState follows. Each test opens a
 * CatalogueScope, puts files in its data folder, then either merges a list through PackageList or
 * asks FileRecords directly. Reads are counted from log lines, so a test compares the count before
 * and after a step. PackageList, FileRecords.Current and the log are static and shared by the
 * steps of a test; a new run is imitated by resetting the statics, setting the locale source and
 * calling Init, in that order.
 */
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Logging;

namespace Brennik.App.Tests.Content;

/// <summary>
/// Whether a local copy counts as the listed file rests on its bytes, recorded once per file for every
/// language: never on the bare fact that a file exists.
/// </summary>
public class FileRecordsTests
{
    /// <summary>
    /// Gives one section and one package whose "5|1¬2" means prio 5, one part, and two files in
    /// that part. The icon's sums are those of the text "icon", so rulesSum alone decides the
    /// outcome. The PDF is listed with size 5 while the tests write the 8 characters of "rules v2"
    /// and still expect ready: the listed size does not settle the state.
    /// </summary>
    static string List(string rulesSum) =>
        "|20100|de\nfamily|Familienspiele\nmill_valley|family|Mühlental|5|1¬2|Grundspiel|icon|icon.png|4|" + QueueSum("icon") + "|" + QueueSum("icon") + "|pdf|rules.pdf|5|" + rulesSum + "|" + rulesSum + "|\n";

    /// <summary>
    /// Uses the program's own checksum helper, so a listed sum matches a file exactly when both
    /// come from the same text.
    /// </summary>
    static string QueueSum(string content) => FileChecksum.Md5Base64Of(content);

    static void Merge(string loca)
    {
        // The order matters: the loca list brings the packages, and the bundle list ends the
        // update. A bundle list of just a header adds nothing but still completes the round.
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData("|20100|de\n", ListType.bundles);
    }

    /// <summary>
    /// Looks in the first part only, which is enough for List. A package or file that is not there
    /// throws here, so a test cannot mistake it for a state.
    /// </summary>
    static ResourceState StateOf(string file) => PackageList.GetPackage("mill_valley")!.parts[0].FindResource(file)!.state;

    /// <summary>
    /// The count is cumulative and must outlive AppStatics.ResetAll: the first test expects the
    /// same non-zero number after a reset as before it.
    /// </summary>
    static int Reads() => Log.Snapshot().Count(e => e.Message.StartsWith("FileRecords: read ", StringComparison.Ordinal));

    [Theory]
    [InlineData("no saved list", "old")]
    [InlineData("no saved list", "new")]
    [InlineData("a saved list of another language", "old")]
    [InlineData("a saved list of another language", "new")]
    public void A_file_found_without_a_trusted_saved_list_is_read_once_and_is_ready_only_when_its_bytes_are_the_listed_ones(string how, string bytes)
    {
        using var scope = new CatalogueScope();
        scope.PutFile("mill_valley", "icon.png", "icon");
        scope.PutFile("mill_valley", "rules.pdf", bytes == "new" ? "rules v2" : "rules v1");
        // Split('\n', 2) cuts after the first line break, so the header turns from de to en and
        // the rows stay. With "old" bytes this English list even carries the sum of the file on
        // disk, yet the state must come from the German list's sum for v2.
        if (how != "no saved list")
        {
            // The English run saved its own list; the German one starts without one.
            File.WriteAllText(Path.Combine(scope.DataFolder, "brennik_en_android.sav3"), "|20100|en\n" + List(QueueSum("rules v1")).Split('\n', 2)[1], System.Text.Encoding.Unicode);
        }

        Merge(List(QueueSum("rules v2")));

        // Other bytes under the listed name give old, not missing.
        Assert.Equal(bytes == "new" ? ResourceState.ready : ResourceState.old, StateOf("rules.pdf"));
        Assert.Equal(ResourceState.ready, StateOf("icon.png"));
        int reads = Reads();
        // Merge hands over two lists, yet one read of rules.pdf is allowed: the record made for
        // the first list has to answer for the second.
        Assert.Equal(1, Log.Snapshot().Count(e => e.Message.StartsWith("FileRecords: read mill_valley/rules.pdf", StringComparison.Ordinal)));

        // The next merge, and the next run, trust the records and read nothing.
        Merge(List(QueueSum("rules v2")));
        // Saved before the reset, because the next Init has only the disk to learn from. The
        // locale source is set again before Init since the saved list's name contains the locale.
        PackageList.Save();
        AppStatics.ResetAll();
        PackageList.localeSource = () => "de";
        PackageList.Init(false);
        Assert.Equal(bytes == "new" ? ResourceState.ready : ResourceState.old, StateOf("rules.pdf"));
        Assert.Equal(reads, Reads());
    }

    [Fact]
    public void Offline_starts_read_a_file_found_without_a_record_only_once()
    {
        using var scope = new CatalogueScope();
        scope.PutFile("mill_valley", "icon.png", "icon");
        scope.PutFile("mill_valley", "rules.pdf", "rules v2");
        // Only the saved list is present and no server list is merged, so Init alone has to settle
        // the states.
        File.WriteAllText(Path.Combine(scope.DataFolder, "brennik_de_android.sav3"), List(QueueSum("rules v2")), System.Text.Encoding.Unicode);

        for (int start = 0; start < 3; start++)
        {
            AppStatics.ResetAll();
            PackageList.localeSource = () => "de";
            PackageList.Init(false);
            Assert.Equal(ResourceState.ready, StateOf("rules.pdf"));
        }
        // Two reads are one each for icon.png and rules.pdf, both in the first start; without kept
        // records three starts would make six. The test never calls Save, so the records must
        // reach the disk by themselves.
        Assert.Equal(2, Reads());
    }

    [Theory]
    [InlineData(true, ResourceState.ready)]
    [InlineData(false, ResourceState.old)]
    public async Task A_large_file_without_a_record_is_read_on_a_worker_and_counts_as_another_version_until_then(bool listed, ResourceState after)
    {
        using var scope = new CatalogueScope();
        // 1000 characters above the limit up to which a file is checked at once, so this one is
        // left to the worker.
        string big = new string('v', (int)FileCheck.SyncCheckLimit + 1000);
        scope.PutFile("mill_valley", "icon.png", "icon");
        scope.PutFile("mill_valley", "rules.pdf", big);
        var heard = new List<string>();
        DownloadUpdateDelegate listener = (b, id, f) => heard.Add(id + ":" + f);
        Downloader.onDownloadUpdated += listener;

        Merge(List(listed ? QueueSum(big) : QueueSum("rules v2")));
        // Until the worker is done even matching bytes count as old, so an unread file is not
        // taken for the listed one.
        Assert.Equal(ResourceState.old, StateOf("rules.pdf"));
        // Waiting covers just the reading; TakeFinishedReads then brings the results to the live
        // packages, so the states are looked at after it. A worker that hangs fails the test after
        // 30 seconds.
        await FileRecords.Current.ReadsDone().WaitAsync(TimeSpan.FromSeconds(30));
        PackageList.TakeFinishedReads(FileRecords.Current);

        Assert.Equal(after, StateOf("rules.pdf"));
        // Listeners hear of the package once when the file turns ready. If the bytes are another
        // version the state stays old and nothing is announced.
        Assert.Equal(listed ? ["mill_valley:True"] : [], heard);
        Assert.False(FileRecords.Current.IsReading);
        // The result is kept: the next merge trusts the record.
        int reads = Reads();
        Merge(List(listed ? QueueSum(big) : QueueSum("rules v2")));
        Assert.Equal(after, StateOf("rules.pdf"));
        Assert.Equal(reads, Reads());
        Downloader.onDownloadUpdated -= listener;
    }

    [Fact]
    public void The_record_file_reads_back_what_was_saved_and_skips_damaged_lines()
    {
        using var scope = new CatalogueScope();
        // A name and a checksum with what the file escapes, two packages of two files each, a name in both.
        var files = new[] { ("mill_valley", "icon.png", "i1=="), ("mill_valley", "rules|v2¬de.pdf", "r\\1=="), ("comet_chase", "icon.png", "i2=="), ("comet_chase", "rules.pdf", "r2==") };
        var stats = new List<(string Package, string File, long Size, long Ticks, string Sum)>();
        foreach (var (package, file, sum) in files)
        {
            string path = scope.PutFile(package, file, sum + " bytes");
            // The sum is stored as given, without hashing. Made-up values such as "i1==" can
            // therefore come back only from the record file.
            FileRecords.Current.Recorded(path, sum);
            var info = new FileInfo(path);
            stats.Add((package, file, info.Length, info.LastWriteTimeUtc.Ticks, sum));
        }
        FileRecords.Current.Save();
        string recordFile = Path.Combine(scope.DataFolder, FileRecords.FileName);
        // Four fields, six fields and a size that is not a number make the three damaged lines the
        // log must report; blank lines are not counted. The leading line break keeps the first one
        // from joining the last saved record.
        File.AppendAllText(recordFile, "\nmill_valley|short.png|4|5\nmill_valley|many.png|4|5|s|x\nmill_valley|size.png|four|5|s\n\n");

        // Drops the records in memory, so the next use of Current has to load them from the file.
        FileRecords.ResetStatics();
        var records = FileRecords.Current;

        Assert.Equal(files.Length, records.Count);
        foreach (var (package, file, size, ticks, sum) in stats)
        {
            Assert.True(records.TryRecorded(package, file, size, ticks, out string got), package + "/" + file);
            Assert.Equal(sum, got);
        }
        Assert.True(CatalogueScope.Logged("FileRecords: 3 damaged lines in"));
    }

    [Fact]
    public void Views_made_while_the_records_are_read_each_keep_what_they_learn_to_themselves_until_adopted()
    {
        using var scope = new CatalogueScope();
        scope.PutVerified("mill_valley", "icon.png", QueueSum("icon"), "icon");
        FileRecords.Current.Save();
        string rules = scope.PutFile("mill_valley", "rules.pdf", "rules");
        var info = new FileInfo(rules);
        FileRecords.ResetStatics();
        int readsBefore = Reads();

        // Both begun before the record file was read: they share what the read gives.
        var learning = FileRecords.ViewForWorker();
        var other = FileRecords.ViewForWorker();

        // The icon's sum comes from the saved record, so the read count stays as it was.
        Assert.Equal(QueueSum("icon"), other.ChecksumOf("mill_valley", "icon.png"));
        Assert.Equal(readsBefore, Reads());
        // rules.pdf has no record, so ChecksumOf reads its bytes and keeps the result in this
        // view. TryRecorded below answers from records alone, which shows who has learned the sum.
        Assert.Equal(QueueSum("rules"), learning.ChecksumOf("mill_valley", "rules.pdf"));
        Assert.Equal(readsBefore + 1, Reads());
        Assert.True(learning.TryRecorded("mill_valley", "rules.pdf", info.Length, info.LastWriteTimeUtc.Ticks, out _));
        Assert.False(other.TryRecorded("mill_valley", "rules.pdf", info.Length, info.LastWriteTimeUtc.Ticks, out _));
        Assert.False(FileRecords.Current.TryRecorded("mill_valley", "rules.pdf", info.Length, info.LastWriteTimeUtc.Ticks, out _));

        // Adopt is the step that carries what a view learned into the shared records.
        FileRecords.Current.Adopt(learning);
        Assert.True(FileRecords.Current.TryRecorded("mill_valley", "rules.pdf", info.Length, info.LastWriteTimeUtc.Ticks, out string sum));
        Assert.Equal(QueueSum("rules"), sum);
    }

    [Fact]
    public void A_file_changed_since_its_record_is_read_again()
    {
        using var scope = new CatalogueScope();
        string rules = scope.PutVerified("mill_valley", "rules.pdf", QueueSum("rules v2"), "rules v2");
        scope.PutVerified("mill_valley", "icon.png", QueueSum("icon"), "icon");
        // "damaged!" is as long as "rules v2", 8 characters, so the size cannot give the change
        // away; the write time in the record has to.
        File.WriteAllText(rules, "damaged!");

        Merge(List(QueueSum("rules v2")));

        Assert.Equal(ResourceState.old, StateOf("rules.pdf"));
        Assert.Contains(Log.Snapshot(), e => e.Message == "FileRecords: read mill_valley/rules.pdf (changed since its record)");
    }

    [Fact]
    public void A_language_switch_finds_the_files_of_the_other_language_ready_without_reading_or_fetching_them()
    {
        using var scope = new CatalogueScope();
        scope.PutVerified("mill_valley", "icon.png", QueueSum("icon"), "icon");
        scope.PutVerified("mill_valley", "rules.pdf", QueueSum("rules v2"), "rules v2");
        Merge(List(QueueSum("rules v2")));
        PackageList.Save();

        PackageList.localeSource = () => "en";
        PackageList.Init(true);
        Merge(List(QueueSum("rules v2")).Replace("|de\n", "|en\n"));

        Assert.Equal(ResourceState.ready, StateOf("rules.pdf"));
        // False means there was nothing to fetch. The zero reads below cover the German merge too,
        // since PutVerified left records for both files.
        Assert.False(PackageList.GetPackage("mill_valley")!.Download(-1, null));
        Assert.Equal(0, Reads());
    }

    [Fact]
    public void A_merge_lists_each_package_folder_once_and_answers_as_the_file_tests_do()
    {
        using var scope = new CatalogueScope();
        scope.PutFile("mill_valley", "icon.png", "icon");
        scope.PutFile("mill_valley", "rules.pdf", "rules v1");
        var records = FileRecords.Current;
        var listing = new FolderListing(records);
        (string Package, string File)[] asked =
        [
            ("mill_valley", "icon.png"), ("mill_valley", "rules.pdf"), ("mill_valley", "missing.png"),
            ("mill_valley", "ICON.PNG"), ("no_such_game", "icon.png"), ("mill_valley", "../mill_valley/icon.png"),
        ];
        foreach (var (package, file) in asked)
        {
            // The expected answer is asked of the records, not written down, because whether
            // "ICON.PNG" finds icon.png depends on the file system.
            Assert.Equal(records.Exists(package, file), listing.Exists(package, file));
            Assert.Equal(records.ChecksumOf(package, file), listing.ChecksumOf(package, file));
        }
        // Agreement alone would also hold if both sides gave nothing, so one sum is pinned to the
        // bytes on disk.
        Assert.Equal(QueueSum("rules v1"), listing.ChecksumOf("mill_valley", "rules.pdf"));
        // One package folder listed once; the game without a folder needed no look of its own (the data
        // folder's top listing has no such folder), and the odd name went to the file test instead.
        Assert.Equal(1, listing.FoldersListed);
    }
}

/*
 * Exercises the download queue frame by frame against a fake server, a wall clock the test can
 * move and a network switch, all held by QueueFixture. A test enqueues files, scripts the server's
 * faults, steps the host and then reads what was heard. Callback reports are recorded as
 * "name:bytes:F", or ":T" for the final one, and listener reports the same way under "*" and the
 * package id. Downloader keeps its status, pending files and request sender in static members, so
 * each test must dispose its fixture before another uses them.
 */
using Brennik.App.Content;

namespace Brennik.App.Tests.Downloads;

public sealed class DownloaderTests
{
    [Fact]
    public void Files_run_one_at_a_time_and_high_priority_files_go_directly_behind_the_running_one()
    {
        using var f = new QueueFixture();
        // The 5000 byte video lasts ten frames at this rate, so it is still running after three,
        // when the icons are queued.
        f.Server.BytesPerFrame = 500;
        f.Enqueue("video", QueueFixture.Bytes(5000));
        f.Enqueue("b", QueueFixture.Bytes(100));
        f.Host.Step(3);
        Assert.Equal(0, f.Queue.curDownload);
        Assert.Equal(DownloadStatus.activ, Downloader.downloadStatus);

        // Queued while the video runs: each goes to index curDownload + 1, so the second ends up first.
        f.Enqueue("icon1", QueueFixture.Bytes(100), high: true);
        f.Enqueue("icon2", QueueFixture.Bytes(100), high: true);
        Assert.Equal(["video", "icon2", "icon1", "b"], f.Queue.downloads.Select(d => Path.GetFileName(d.pathLocal)));
        Assert.Equal(4, Downloader.NumFilesInList());

        Assert.True(f.RunUntilEmpty());
        Assert.Equal(["video:5000:T", "icon2:100:T", "icon1:100:T", "b:100:T"], f.Finished());
        // Never two requests at once: the server saw them strictly in queue order.
        Assert.Equal(["video", "icon2", "icon1", "b"], f.Server.Started.Select(s => s.Url.Split('/')[^1]));
        // Four finished files lead to one save, not to one each.
        Assert.Equal(1, f.Saves);
    }

    [Fact]
    public void A_high_priority_file_queued_while_nothing_runs_goes_to_the_front()
    {
        using var f = new QueueFixture();
        f.Enqueue("a", QueueFixture.Bytes(10));
        f.Enqueue("b", QueueFixture.Bytes(10));
        f.Enqueue("first", QueueFixture.Bytes(10), high: true);
        // With nothing started curDownload is -1, so the rule of inserting at curDownload + 1
        // gives index 0.
        Assert.Equal(["first", "a", "b"], f.Queue.downloads.Select(d => Path.GetFileName(d.pathLocal)));
    }

    [Fact]
    public void A_file_arrives_in_place_with_progress_once_a_frame_and_one_final_report()
    {
        using var f = new QueueFixture();
        // The 3500 bytes take four frames. The last 500 bring no progress report of their own:
        // they are counted in the final one, so the numbers are 1000, 2000, 3000 and then 3500 as
        // finished.
        f.Server.BytesPerFrame = 1000;
        var content = QueueFixture.Bytes(3500);
        var (url, local) = f.Enqueue("sound", content);

        Assert.True(f.RunUntilEmpty());

        Assert.Equal(content, File.ReadAllBytes(local));
        Assert.Empty(f.TempFiles());
        // Progress while bytes arrive (at most one report a frame), then the completion.
        Assert.Equal(["sound:1000:F", "sound:2000:F", "sound:3000:F", "sound:3500:T"], f.Of("sound"));
        Assert.Equal(["*pkg:1000:F", "*pkg:2000:F", "*pkg:3000:F", "*pkg:3500:T"], f.Of("*pkg"));
        Assert.True(QueueFixture.Logged("Downloader.Download: new Request: " + url + " (1)"));
        Assert.True(QueueFixture.Logged("Downloader.Download: send - pkg"));
        Assert.True(QueueFixture.Logged("SaveAndCheckFile: " + local + " done!"));
        Assert.True(QueueFixture.Logged("Downloader.CompleteCurrentDownload: " + url + " 3500 bytes"));
        Assert.Equal(1, f.Saves);
        // -1 stands for no current file, which is how the queue looks when it is idle.
        Assert.Equal(-1, f.Queue.curDownload);
    }

    [Fact]
    public void A_small_file_that_arrives_whole_within_one_frame_succeeds()
    {
        using var f = new QueueFixture();
        var (_, local) = f.Enqueue("loca", QueueFixture.Bytes(64));
        Assert.True(f.RunUntilEmpty());
        // The request is already complete when it is first looked at, so the final report is the
        // only one, with no progress before it.
        Assert.Equal(["loca:64:T"], f.Of("loca"));
        Assert.True(File.Exists(local));
        Assert.Single(f.Server.Started);
    }

    [Fact]
    public void The_file_is_written_in_the_queues_own_folder_and_appears_at_its_place_only_after_the_check()
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 100;
        var (_, local) = f.Enqueue("pdf", QueueFixture.Bytes(1000));
        // Four frames bring at most 400 of the 1000 bytes, so the file is looked at while it is
        // still incomplete.
        f.Host.Step(4);
        Assert.False(File.Exists(local));
        var temp = Assert.Single(f.TempFiles());
        Assert.Equal(Path.Combine(f.Folder, PartialFiles.FolderName), Path.GetDirectoryName(temp));
        // The temporary name starts with a hash of the full final path. Partial files share this
        // one folder, and the hash keeps equally named files of different packages apart.
        Assert.StartsWith(PartialFiles.HashOf(local) + ".", Path.GetFileName(temp));
        Assert.True(f.RunUntilEmpty());
        Assert.True(File.Exists(local));
        Assert.Empty(f.TempFiles());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the request hands over the digest it computed while the body streamed
    public void A_checksum_mismatch_deletes_the_file_and_starts_over_from_the_first_byte(bool streamedDigest)
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 400;
        f.Server.ReportsDigest = streamedDigest;
        var content = QueueFixture.Bytes(1000);
        var (url, local) = f.Enqueue("image", content);
        // Enqueue sends nothing until a frame passes, so a fault scripted here still meets the
        // first request. Each scripted fault serves one request, and the second attempt gets the
        // right bytes.
        f.Server.Script(url, Fault.WrongBytes);

        Assert.True(f.RunUntilEmpty());

        Assert.Equal(content, File.ReadAllBytes(local));
        Assert.Equal(2, f.Server.Started.Count);
        // Offset 0 and no If-Range mean a plain new request. Bytes that failed the checksum are no
        // base for a resume: adding to them would fail the check again.
        Assert.Equal((0L, (string?)null), (f.Server.Started[1].Offset, f.Server.Started[1].IfRange));
        // The failed attempt: (0, false) to the callback, (0, true) to the listeners; then the retry.
        Assert.Equal(["image:400:F", "image:800:F", "image:0:F", "image:400:F", "image:800:F", "image:1000:T"], f.Of("image"));
        Assert.Contains("*pkg:0:T", f.Heard);
        Assert.True(QueueFixture.Logged("SaveAndCheckFile: " + local + " - checksum check failed"));
        // The check itself names the temporary file it read, next to the final one.
        Assert.Contains(Brennik.Engine.Logging.Log.Snapshot(), e => e.Message.StartsWith("Game.CheckFile: " + Path.Combine(f.Folder, PartialFiles.FolderName), StringComparison.Ordinal) && e.Message.Contains(" hash values not equal \""));
        Assert.True(QueueFixture.Logged("Downloader.Download: new Request: " + url + " (2)"));
    }

    /// <summary>
    /// Offset 1000 is the DropAfter value set in the test. The first two rows expect the same
    /// second request and differ only in how the server answers it, so the queue must cope with
    /// either answer.
    /// </summary>
    public static TheoryData<bool, bool, long, string?, string> BrokenConnections => new()
    {
        // server sends a validator, server honours ranges, second request's offset, its If-Range, and why
        { true, true, 1000, "\"v1\"", "resumes from the bytes received" },
        { true, false, 1000, "\"v1\"", "asks for the rest, gets the whole file and starts over" },
        { false, true, 0, null, "without a validator there is nothing to guard a resume with" },
    };

    [Theory]
    [MemberData(nameof(BrokenConnections))]
    public void A_broken_connection_is_retried_resuming_where_the_server_allows_it(bool validator, bool ranges, long offset, string? ifRange, string why)
    {
        using var f = new QueueFixture();
        // Four frames of 250 bytes reach the drop at 1000, well short of the 2600 the file has.
        f.Server.BytesPerFrame = 250;
        f.Server.DropAfter = 1000;
        f.Server.SendsValidator = validator;
        f.Server.HonoursRanges = ranges;
        var content = QueueFixture.Bytes(2600);
        var (url, local) = f.Enqueue("video", content);
        f.Server.Script(url, Fault.Drop);

        Assert.True(f.RunUntilEmpty(), why);

        Assert.Equal(content, File.ReadAllBytes(local));
        Assert.Equal(2, f.Server.Started.Count);
        Assert.Equal((offset, ifRange), (f.Server.Started[1].Offset, f.Server.Started[1].IfRange));
        Assert.True(QueueFixture.Logged("Downloader.Download: isError!"));
        // The final number is the size of the whole file, also after a resume, where the second
        // request carried only 1600 of the 2600 bytes.
        Assert.Equal("video:2600:T", f.Of("video")[^1]);
        // The broken attempt is reported with zero bytes and not finished, although 1000 had
        // arrived and may be used again.
        Assert.Contains("video:0:F", f.Of("video"));
        Assert.Empty(f.TempFiles());
    }

    [Fact]
    public void A_connection_that_breaks_after_the_last_byte_leaves_a_whole_file_that_is_checked_without_asking_again()
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 400;
        // The 1000 byte body never reaches this limit, so the scripted drop comes only after the
        // last byte was delivered.
        f.Server.DropAfter = int.MaxValue;
        var content = QueueFixture.Bytes(1000);
        var (url, local) = f.Enqueue("sound", content);
        f.Server.Script(url, Fault.Drop);

        Assert.True(f.RunUntilEmpty());

        // One request shows that the whole file went straight to the checksum check. Asking for
        // the rest would have meant a request starting at byte 1000 of 1000.
        Assert.Single(f.Server.Started);
        Assert.Equal(content, File.ReadAllBytes(local));
        Assert.Equal("sound:1000:T", f.Of("sound")[^1]);
        Assert.True(QueueFixture.Logged("Downloader.Download: " + local + " - all 1000 bytes were received before the connection broke"));
    }

    [Theory]
    [InlineData(Fault.NotFound, "Downloader.Download: error != null!")]
    [InlineData(Fault.ServerError, "Downloader.Download: error != null!")]
    [InlineData(Fault.WrongBytes, null)]
    public void A_file_that_always_fails_is_given_up_after_100_attempts_and_the_queue_goes_on(Fault fault, string? reason)
    {
        // The wall clock runs ahead, so the pauses between attempts pass within a frame each.
        using var f = new QueueFixture { WallPerFrame = RetryPacing.Longest };
        var (url, local) = f.Enqueue("faq", QueueFixture.Bytes(50));
        // One fault for each allowed attempt. With one fewer, the last attempt would succeed and
        // the file would not be given up.
        f.Server.Script(url, Enumerable.Repeat(fault, Downloader.numAttemptsMax).ToArray());
        f.Enqueue("next", QueueFixture.Bytes(50));

        Assert.True(f.RunUntilEmpty(120));

        Assert.Equal(Downloader.numAttemptsMax, f.Server.Started.Count(s => s.Url == url));
        var reports = f.Of("faq");
        // 99 retried failures, then the given-up report from the last attempt and once more from the queue step.
        Assert.Equal(Enumerable.Repeat("faq:0:F", 99).Concat(["faq:0:T", "faq:0:T"]), reports);
        Assert.True(QueueFixture.Logged("Downloader.Update: pkg too many attempts"));
        // The wrong-bytes row passes null because its requests end without a web error, so neither
        // message is expected there.
        if (reason != null) Assert.True(QueueFixture.Logged(reason));
        Assert.False(File.Exists(local));
        // The file behind the failing one gets its turn once that one is given up, and arrives
        // with a single report.
        Assert.Equal(["next:50:T"], f.Of("next"));
        Assert.Empty(f.TempFiles());
    }

    [Fact]
    public void An_io_error_while_putting_the_file_in_place_is_a_failed_attempt_and_the_queue_goes_on()
    {
        using var f = new QueueFixture { WallPerFrame = RetryPacing.Longest };
        var (_, local) = f.Enqueue("blocked", QueueFixture.Bytes(50));
        f.Enqueue("next", QueueFixture.Bytes(50));
        // A folder where the file should go: the move into place fails every time.
        Directory.CreateDirectory(local);

        Assert.True(f.RunUntilEmpty(120));

        // Only the last two reports are compared: as with any file given up, one comes from the
        // last attempt and one from the queue step.
        Assert.Equal(["blocked:0:T", "blocked:0:T"], f.Of("blocked").TakeLast(2));
        Assert.Equal(["next:50:T"], f.Of("next"));
        // Only the start of the message is compared; what follows it is left open.
        Assert.Contains(Brennik.Engine.Logging.Log.Snapshot(), e => e.Message.StartsWith("SaveAndCheckFile: " + local + " - cannot move into place", StringComparison.Ordinal));
        Assert.Empty(f.TempFiles());
    }

    [Fact]
    public void Offline_before_the_start_waits_without_counting_attempts_then_starts()
    {
        using var f = new QueueFixture { Online = false };
        var (_, local) = f.Enqueue("icon", QueueFixture.Bytes(100));
        f.Host.Step(10);
        Assert.Equal(DownloadStatus.wait, Downloader.downloadStatus);
        // Waiting offline uses up none of the allowed attempts, so a long time without network
        // cannot make the queue give a file up.
        Assert.Equal(0, f.Queue.downloads[0].numAttempts);
        Assert.Empty(f.Server.Started);

        f.Online = true;
        Assert.True(f.RunUntilEmpty());
        Assert.True(File.Exists(local));
        Assert.Single(f.Server.Started);
    }

    [Fact]
    public void Going_offline_mid_file_abandons_the_attempt_waits_and_resumes_when_back_online()
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 300;
        var content = QueueFixture.Bytes(3000);
        var (_, local) = f.Enqueue("video", content);
        // Three frames of 300 bytes, so the connection goes while most of the 3000 are still
        // missing.
        f.Host.StepUntil(() => Downloader.bytesDownloaded >= 900);

        f.Online = false;
        f.Host.Step(10);
        Assert.True(QueueFixture.Logged("Downloader.Download: offline!"));
        // The abandoned attempt is logged as having no bytes, although at least 900 had arrived.
        // Those bytes are kept all the same, as the offset of the second request shows at the end.
        Assert.True(QueueFixture.Logged("SaveAndCheckFile: " + local + " - no bytes downloaded"));
        Assert.Equal(DownloadStatus.wait, Downloader.downloadStatus);
        // The attempt that was cut off counts, the frames spent waiting after it do not.
        Assert.Equal(1, f.Queue.downloads[0].numAttempts);

        f.Online = true;
        Assert.True(f.RunUntilEmpty());
        Assert.Equal(content, File.ReadAllBytes(local));
        // At least 900 rather than exactly 900, because more bytes may arrive before the queue
        // notices that it is offline.
        Assert.True(f.Server.Started[1].Offset >= 900);
    }

    [Fact]
    public void CancelAll_drops_every_file_tells_each_as_given_up_and_removes_the_partial_file()
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 100;
        var (_, videoLocal) = f.Enqueue("video", QueueFixture.Bytes(5000));
        f.Enqueue("sound", QueueFixture.Bytes(100));
        f.Host.Step(5);
        f.Enqueue("icon", QueueFixture.Bytes(100), high: true);
        Assert.NotEmpty(f.TempFiles());
        // Cleared so that the counts below cover only what the cancel itself reports, not the
        // video's earlier progress.
        f.Heard.Clear();

        Downloader.CancelAll();

        Assert.Equal(0, Downloader.NumFilesInList());
        Assert.Equal(-1, f.Queue.curDownload);
        Assert.Equal(DownloadStatus.undef, Downloader.downloadStatus);
        // Sorted before comparing, so the test does not fix the order in which the cancelled files
        // are told.
        Assert.Equal(["icon:0:T", "sound:0:T", "video:0:T"], f.Finished().Order());
        Assert.Equal(3, f.Heard.Count(h => h == "*pkg:0:T"));
        // Checked before any further frame: the partial file is gone when CancelAll returns.
        Assert.Empty(f.TempFiles());

        // The routine of the cancelled attempt is still alive. It finds out in a later frame that
        // its file is no longer current, and must then end without a report of its own.
        f.Host.Step(3);
        Assert.True(QueueFixture.Logged("Downloader.Download: no current download anymore!"));
        // Three files with one callback report and one listener report each make six.
        Assert.Equal(6, f.Heard.Count); // nothing more was reported
        Assert.False(File.Exists(videoLocal));
        Assert.Empty(f.TempFiles());
    }

    [Theory]
    [InlineData(true)]   // the cancelled game's file is the running one
    [InlineData(false)]  // another game's file runs and goes on
    public void CancelPackage_drops_only_that_games_files_and_the_other_games_file_arrives_whole(bool cancelledRuns)
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 100;
        // "video" runs first; "sound" waits; "icon" is always the cancelled game's.
        var (_, videoLocal) = f.Enqueue("video", QueueFixture.Bytes(1500), package: cancelledRuns ? "gone" : "kept");
        // The second seed gives "sound" other bytes than "video" at the same size, so a mix-up of
        // the two would fail the checksum.
        var (_, soundLocal) = f.Enqueue("sound", QueueFixture.Bytes(1500, seed: 2), package: cancelledRuns ? "kept" : "gone");
        f.Enqueue("icon", QueueFixture.Bytes(100), package: "gone");
        f.Host.Step(4);
        Assert.NotEmpty(f.TempFiles());
        f.Heard.Clear();

        Downloader.CancelPackage("gone");

        Assert.All(Downloader.Pending, d => Assert.Equal("kept", d.packageID));
        // Package "gone" owns the icon and either the video or the sound, so two files are told as
        // given up. The kept file must not appear, as it has not finished yet.
        Assert.Equal(cancelledRuns ? ["icon:0:T", "video:0:T"] : new[] { "icon:0:T", "sound:0:T" }, f.Finished().Order());
        Assert.True(f.RunUntilEmpty());
        Assert.Equal(!cancelledRuns, File.Exists(videoLocal));
        Assert.Equal(cancelledRuns, File.Exists(soundLocal));
        Assert.Empty(f.TempFiles());
    }

    [Fact]
    public void A_file_queued_again_right_after_CancelAll_downloads_whole()
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 200;
        var content = QueueFixture.Bytes(2000);
        f.Enqueue("video", content);
        f.Host.Step(4);
        Downloader.CancelAll();
        // No frame passes between the cancel and this call, so the new entry for the same path
        // exists before the old attempt's routine has noticed the cancel. The old routine must not
        // touch the new entry or its partial file.
        var (_, local) = f.Enqueue("video", content);

        Assert.True(f.RunUntilEmpty());
        Assert.Equal(content, File.ReadAllBytes(local));
        Assert.Equal("video:2000:T", f.Of("video")[^1]);
        Assert.Empty(f.TempFiles());
    }

    [Fact]
    public void A_file_queued_again_while_it_runs_is_fetched_once_and_both_callers_hear_it_arrived()
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 300;
        var content = QueueFixture.Bytes(1500);
        var (url, local) = f.Enqueue("video", content);
        f.Enqueue("other", QueueFixture.Bytes(100));
        f.Host.Step(2);
        // Calls the queue directly so that the second request for the same file has its own
        // callback, recorded under "again". After two frames the video has at most 600 of its 1500
        // bytes.
        Downloader.Download(url, local, "pkg", QueueFixture.Md5(content), 1500, (b, _, fin) => f.Heard.Add("again:" + b + ":" + (fin ? "T" : "F")), false);

        Assert.True(f.RunUntilEmpty());

        Assert.Equal(1, f.Server.Started.Count(s => s.Url == url));
        // The second caller hears of the arrival right after the first and before "other" is
        // fetched, so the repeated entry costs neither a request nor a place at the end of the
        // queue.
        Assert.Equal(["video:1500:T", "again:1500:T", "other:100:T"], f.Finished());
        Assert.Equal(content, File.ReadAllBytes(local));
    }

    /// <summary>
    /// Breaks the attempt from the inside: polling IsDone throws, so the routine ends without
    /// success or failure. The remaining members show no error, so none of them could explain the
    /// failed attempt.
    /// </summary>
    sealed class ThrowingRequest : IDownloadRequest
    {
        public bool IsDone => throw new InvalidOperationException("the web layer broke");
        public int ResponseCode => 0;
        public bool IsNetworkError => false;
        public string? Error => null;
        public string? Validator => null;
        public void Cancel() { }
    }

    [Fact]
    public void An_attempt_whose_routine_fails_counts_as_failed_and_the_file_is_retried()
    {
        using var f = new QueueFixture();
        var (_, local) = f.Enqueue("icon", QueueFixture.Bytes(100));
        bool first = true;
        // The first call gets the broken request, and later ones go to the fixture's server. The
        // flag is cleared before returning, so only one attempt is affected.
        Downloader.SendRequest = start =>
        {
            if (!first) return f.Server.Send(start);
            first = false;
            return new ThrowingRequest();
        };

        Assert.True(f.RunUntilEmpty());

        // The broken attempt is reported like any failed one, with zero bytes and not finished,
        // and the retry then brings all 100.
        Assert.Equal(["icon:0:F", "icon:100:T"], f.Of("icon"));
        Assert.True(File.Exists(local));
        Assert.True(QueueFixture.Logged("Downloader.Update: " + local + " - the attempt ended without a result"));
    }

    [Theory]
    [InlineData("arrives", "new")]
    [InlineData("always fails", "old")]
    [InlineData("cancelled", "old")]
    public void An_older_copy_stays_usable_until_the_new_version_is_checked_and_then_is_replaced_at_once(string how, string after)
    {
        using var f = new QueueFixture { WallPerFrame = RetryPacing.Longest };
        // Ten frames for 100 bytes, so the check after four frames sees the new version half
        // received and the cancel comes before its end.
        f.Server.BytesPerFrame = 10;
        string local = f.LocalPath("pkg", "loca");
        // The old copy is written before the queue has handled this file, so its folder has to be
        // made here.
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllText(local, "old version");
        var content = QueueFixture.Bytes(100);
        var (url, _) = f.Enqueue("loca", content);
        if (how == "always fails") f.Server.Script(url, Enumerable.Repeat(Fault.ServerError, Downloader.numAttemptsMax).ToArray());

        // While the new version streams in, the old one is whole at its place.
        f.Host.Step(4);
        Assert.Equal("old version", File.ReadAllText(local));
        if (how == "cancelled") Downloader.CancelAll();
        Assert.True(f.RunUntilEmpty());

        if (after == "new") Assert.Equal(content, File.ReadAllBytes(local));
        else Assert.Equal("old version", File.ReadAllText(local));
        Assert.Empty(f.TempFiles());
    }

    [Fact]
    public void A_list_that_names_a_newer_version_while_the_older_one_downloads_ends_with_the_newer_file_in_place()
    {
        using var f = new QueueFixture();
        f.Server.BytesPerFrame = 100;
        Assert.True(Paths.SetServer("https://content.example.org", out _));
        byte[] one = QueueFixture.Bytes(1000, seed: 1), two = QueueFixture.Bytes(1200, seed: 2);
        // "v1" only names the version, while the last argument is the checksum of the content that
        // the received bytes are checked against.
        var r = new PackageResource("pkg", "rules.pdf", 1000, ResourceType.pdf, "v1", QueueFixture.Md5(one));
        f.Server.Serve(r.serverPath, one);
        var heard = new List<string>();
        Assert.True(r.Download((b, _, done) => heard.Add(b + ":" + (done ? "T" : "F"))));
        f.Host.Step(3);

        // The server now has version two; the running request still brings version one.
        r.UpdateData("v2", QueueFixture.Md5(two), 1200);
        f.Server.Serve(r.serverPath, two);
        Assert.True(f.RunUntilEmpty());

        Assert.Equal(two, File.ReadAllBytes(r.savePath));
        Assert.Equal((ResourceState.ready, "v2", 1200ul), (r.state, r.checksum1, r.size));
        Assert.Equal(2, f.Server.Started.Count);
        // The filter drops plain progress such as "100:F" and keeps failures and the end. What
        // remains is one failed attempt for the outdated bytes, then the newer file with its 1200.
        Assert.Equal(["0:F", "1200:T"], heard.Where(h => h.StartsWith("0:", StringComparison.Ordinal) || h.EndsWith(":T", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unfinished_downloads_left_by_a_crash_are_removed_at_the_next_start_and_package_files_are_not()
    {
        string? kept = null, leftover = null, stranger = null, trash = null;
        // Package files whose own names end like temporary ones are the catalogue's: none is touched.
        string[] alsoKept = ["level.download", "notes.1.download", "video.mp4.12.download", "12.download"];
        // The callback receives the folder before the queue starts in it, so these files are
        // already there when the queue cleans up.
        using var f = new QueueFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "pkg"));
            Directory.CreateDirectory(Path.Combine(folder, PartialFiles.FolderName));
            kept = Path.Combine(folder, "pkg", "icon.png");
            leftover = PartialFiles.PathFor(Path.Combine(folder, "pkg", "video.mp4"), 12);
            // Lies in the queue's own folder but is not named like a partial file, so the clean-up
            // must judge by name and not empty the folder.
            stranger = Path.Combine(folder, PartialFiles.FolderName, "readme.txt");
            File.WriteAllText(kept, "checked earlier");
            File.WriteAllText(leftover, "half a video");
            // A deleted file renamed aside whose unlink the kill cut off.
            trash = PartialFiles.TrashPathFor(Path.Combine(folder, "pkg", "video.mp4"), 3);
            File.WriteAllText(trash, "a deleted video");
            File.WriteAllText(stranger, "not ours");
            foreach (var name in alsoKept) File.WriteAllText(Path.Combine(folder, "pkg", name), "a package file");
        });
        Assert.False(File.Exists(leftover));
        // The trash file is deleted through FileLane, so the test waits for that work before
        // looking. The leftover above is already gone without waiting.
        FileLane.WaitIdle();
        Assert.False(File.Exists(trash));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(stranger));
        Assert.All(alsoKept, name => Assert.True(File.Exists(f.LocalPath("pkg", name)), name));
        Assert.True(QueueFixture.Logged("Downloader: removed unfinished download " + leftover));
    }

    [Fact]
    public void Catalogue_names_that_look_like_temporary_names_or_are_as_long_as_a_name_may_be_download_side_by_side()
    {
        using var f = new QueueFixture();
        // Many file systems allow 255 characters in a name. Appending something like
        // ".2.download", 11 characters, to these 250 would give 261, so a temporary name cannot be
        // built on the file's own name.
        string longName = new string('n', 250);
        // "p.2.download" looks like a temporary name made from "p", so the two would collide if
        // temporary files lay beside the final ones. Seeds 1 to 4 give each file its own content,
        // which shows any mix-up.
        var files = new[] { "p", "p.2.download", "notes.1.download", longName }.Select((name, i) => (name, content: QueueFixture.Bytes(300, i + 1))).ToList();
        foreach (var (name, content) in files) f.Enqueue(name, content);

        Assert.True(f.RunUntilEmpty());

        foreach (var (name, content) in files)
        {
            Assert.Equal(content, File.ReadAllBytes(f.LocalPath("pkg", name)));
            Assert.Equal([name + ":300:T"], f.Of(name));
        }
        Assert.Empty(f.TempFiles());
    }

    [Fact]
    public void An_empty_file_whose_checksum_matches_arrives_on_the_first_attempt()
    {
        using var f = new QueueFixture();
        // Three cases around zero bytes: an empty file with the matching checksum, ten bytes under
        // the checksum of an empty file, and an empty body under the checksum of ten bytes. Only
        // the first may arrive.
        var (_, local) = f.Enqueue("empty.txt", []);
        var (_, wrong) = f.Enqueue("claims-empty", QueueFixture.Bytes(10), checksum: FileChecksum.EmptyMd5Base64);
        var (_, cut) = f.Enqueue("came-empty", [], checksum: QueueFixture.Md5(QueueFixture.Bytes(10)));
        // The other two files use up every attempt, so the clock has to jump past a full pause in
        // each frame for the run to end soon.
        f.WallPerFrame = RetryPacing.Longest;

        Assert.True(f.RunUntilEmpty());

        // An empty answer where bytes are promised is the empty download it always was, and says so.
        Assert.False(File.Exists(cut));
        Assert.Equal(Downloader.numAttemptsMax, QueueFixture.CountLogged("SaveAndCheckFile: " + cut + " - no bytes downloaded"));

        Assert.True(File.Exists(local));
        Assert.Equal(0, new FileInfo(local).Length);
        Assert.Equal(["empty.txt:0:T"], f.Of("empty.txt"));
        Assert.Single(f.Server.Started, s => s.Url.EndsWith("/empty.txt", StringComparison.Ordinal));
        // Ten bytes where none are promised stay a failure.
        Assert.False(File.Exists(wrong));
        Assert.Equal(Downloader.numAttemptsMax, f.Server.Started.Count(s => s.Url.EndsWith("/claims-empty", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failed_attempts_wait_a_growing_pause_on_the_wall_clock_and_app_time_alone_does_not_shorten_it()
    {
        // The clock stands still unless the test moves it, so frames and real time can be told
        // apart.
        using var f = new QueueFixture { WallPerFrame = TimeSpan.Zero };
        var (url, local) = f.Enqueue("rules.pdf", QueueFixture.Bytes(100));
        // Seven failures make seven pauses, and the eighth request is answered properly.
        f.Server.Script(url, Enumerable.Repeat(Fault.ServerError, 7).ToArray());
        var pauses = new List<double>();
        int seen = 0;
        while (f.Server.Started.Count < 8)
        {
            // A headless run races through frames while nothing is in flight: a thousand frames of app
            // time with the wall clock standing still start nothing.
            f.Host.Step(1000);
            // In the first round the thousand frames start request one, so 0 + 1. In later rounds
            // the inner loop has already started the next request, and the thousand frames must
            // add none to it.
            Assert.Equal(seen + 1, f.Server.Started.Count);
            seen = f.Server.Started.Count;
            var before = f.Wall.UtcNow;
            while (f.Server.Started.Count == seen)
            {
                // Half-second steps set the precision of the measurement: a pause of one second
                // ends after two of them and is recorded as 1.
                f.Wall.Advance(TimeSpan.FromSeconds(0.5));
                f.Host.Step();
            }
            pauses.Add((f.Wall.UtcNow - before).TotalSeconds);
        }
        // The pause doubles from one second. The sixth would be 32 and is held at 30, and so is
        // the seventh.
        Assert.Equal([1, 2, 4, 8, 16, 30, 30], pauses);
        Assert.True(f.RunUntilEmpty());
        Assert.True(File.Exists(local));
        Assert.Equal(8, f.Server.Started.Count);
    }

    [Theory]
    [InlineData("retried")]
    [InlineData("cancelled")]
    [InlineData("switched off")]
    public void A_retry_pause_holds_a_headless_run_to_real_time_until_it_ends(string end)
    {
        using var f = new QueueFixture { WallPerFrame = TimeSpan.Zero };
        var (url, local) = f.Enqueue("rules.pdf", QueueFixture.Bytes(100));
        f.Server.Script(url, Fault.ServerError);
        // The status turns to error when the scripted failure has been handled, which is when the
        // first pause begins.
        Assert.True(f.Host.StepUntil(() => Downloader.downloadStatus == DownloadStatus.error, 5));

        // Frames of the pause are paced (the host would sleep out each one) instead of racing by.
        f.Host.Step(50);
        Assert.True(f.Rt.HasOutsideWork);
        // One frame of slack, because the first of the fifty may pass before pacing takes hold.
        Assert.InRange(f.PacedFrames, 49, 50);

        switch (end)
        {
            case "retried":
                // The test alone moves the clock, and one step of exactly the first pause is
                // enough to let the retry start.
                f.Wall.Advance(RetryPacing.First);
                Assert.True(f.RunUntilEmpty());
                Assert.True(File.Exists(local));
                break;
            case "cancelled":
                Downloader.CancelAll();
                break;
            case "switched off":
                f.Queue.Object.SetActive(false);
                break;
        }
        // However the pause ended, it must give up its hold on the runtime. A hold left behind
        // would keep the run at real-time speed for good.
        Assert.False(f.Rt.HasOutsideWork);
        int paced = f.PacedFrames;
        f.Host.Step(20);
        // Twenty more frames add nothing to the paced count, so the host races through them again.
        Assert.Equal(paced, f.PacedFrames);
    }

    [Fact]
    public void Going_offline_costs_no_pause_and_the_attempt_after_it_starts_as_soon_as_the_network_is_back()
    {
        // With the clock standing still a retry pause would never end, so a second request can
        // only start if going offline set none.
        using var f = new QueueFixture { WallPerFrame = TimeSpan.Zero };
        f.Server.BytesPerFrame = 100;
        var (_, local) = f.Enqueue("video", QueueFixture.Bytes(2000));
        f.Host.Step(3);
        f.Online = false;
        f.Host.Step(100);
        Assert.Equal(DownloadStatus.wait, Downloader.downloadStatus);
        f.Online = true;
        f.Host.Step(2);
        // Two frames after the network returns the second request is out. The offline attempt
        // counts as an attempt but is not followed by a pause like a failed one.
        Assert.Equal(2, f.Server.Started.Count);
        Assert.True(f.RunUntilEmpty());
        Assert.True(File.Exists(local));
    }

    [Fact]
    public void A_large_file_check_cut_off_by_switching_the_queue_off_does_not_hold_the_runtime_busy()
    {
        using var f = new QueueFixture();
        int size = 4 * 1024 * 1024 + 4096; // above the size that is checked within the frame
        f.Enqueue("video", QueueFixture.Bytes(size));
        // The body arrives whole in one frame; the check on the worker thread starts in that frame.
        Assert.True(f.Host.StepUntil(() => f.TempFiles() is [var t] && new FileInfo(t).Length == size, 10));

        f.Queue.Object.SetActive(false);

        // The check runs on a real thread, so the test waits in real time and steps no frames. The
        // ten second limit makes a hold that is never released fail the assertion instead of
        // hanging the run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (f.Rt.HasOutsideWork && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.False(f.Rt.HasOutsideWork);
    }

    [Fact]
    public void Files_queued_before_the_queue_wakes_wait_for_it()
    {
        // Recreates the state before any queue exists: no instance, and nothing left in the static
        // list from an earlier test.
        Downloader.instance = null;
        Downloader.Clear();
        var heard = new List<string>();
        // The download is queued from the folder callback, before the fixture's queue wakes, so it
        // must be held until there is one to run it.
        using var f = new QueueFixture(folder =>
            Downloader.Download("http://fake/pkg/early", Path.Combine(folder, "pkg", "early"), "pkg", QueueFixture.Md5([1, 2, 3]), 3, (b, _, fin) => heard.Add(b + ":" + fin), true));
        // Registered after the file was queued but still in time, as no frame has passed and so no
        // request was sent.
        f.Server.Add("pkg/early", [1, 2, 3]);
        Assert.True(f.RunUntilEmpty());
        Assert.Equal(["3:True"], heard);
    }

    [Theory]
    [InlineData("")]
    [InlineData("pkg/relative")]
    public void A_file_without_a_proper_local_path_is_refused_and_reported_as_given_up(string path)
    {
        using var f = new QueueFixture();
        var heard = new List<string>();
        Downloader.Download("http://fake/pkg/x", path, "pkg", "x", 1, (b, _, fin) => heard.Add(b + ":" + fin), false);
        // The refusal is reported within the call itself, before any frame. The caller gets the
        // same zero bytes and finished flag as for a file given up.
        Assert.Equal(["0:True"], heard);
        Assert.Equal(0, Downloader.NumFilesInList());
        f.Host.Step(3);
        Assert.Empty(f.Server.Started);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_queue()
    {
        using var f = new QueueFixture();
        DownloadUpdateDelegate bad = (_, _, _) => throw new InvalidOperationException("listener broke");
        // The handler is called on reports for any package, so its exception is raised inside the
        // queue's own reporting.
        Downloader.onDownloadUpdated += bad;
        try
        {
            var (_, local) = f.Enqueue("icon", QueueFixture.Bytes(100));
            Assert.True(f.RunUntilEmpty());
            Assert.True(File.Exists(local));
            Assert.Equal(["icon:100:T"], f.Of("icon"));
        }
        finally
        {
            // The event is static and outlives the fixture, so a handler left on it would also
            // throw during later tests.
            Downloader.onDownloadUpdated -= bad;
        }
    }
}

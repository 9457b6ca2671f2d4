/*
 * Runs complete package downloads end to end and checks, by checksum, what lies on disk
 * afterwards. Each test starts its own DownloadRig, sets the proxy's faults or delays, and then
 * takes one of two ways. Some run the app inside the test process through StartApp, UpdateList and
 * Download, stepping the headless host until all is ready; the others start the driver as a child
 * process, so that it can be killed mid-write and started again on the same data folder. The
 * proxy's record of requests shows whether a retry resumed or began anew. Faults have to be
 * scripted before the request they should spoil, since each answer uses one up.
 */
using System.Globalization;
using System.Text;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.DownloadDriver;

namespace Brennik.EndToEnd.Tests.Downloads;

/// <summary>
/// Whole packages fetched by the app's catalogue and download queue from the real content server, through
/// a proxy that breaks chosen answers: nothing is lost and nothing is wrongly marked ready.
/// </summary>
public sealed class PackageDownloadTests
{
    /// <summary>
    /// StartApp clears the captured log, so a match comes from the app started last. Ask before
    /// starting a second app in the same test.
    /// </summary>
    static bool Logged(Func<string, bool> match) => Log.Snapshot().Any(e => match(e.Message));

    [Fact]
    public async Task A_package_arrives_whole_through_a_checksum_retry_and_a_dropped_connection()
    {
        await using var rig = await DownloadRig.StartAsync();
        // The faults sit where no prepared request can spend them: the requests behind a file are sent only
        // when its body is in, so none follows the document while its connection breaks; the video is last.
        rig.Proxy.DropAfter = 100_000;
        // The body breaks off after 100,000 bytes, and the next request for the same path gets a
        // normal answer because the queue of faults is then empty.
        rig.Proxy.Script("/rules.pdf", ProxyFault.Drop);
        // One byte in the middle is changed, for 3,000,000 bytes the one at offset 1,500,000. The
        // length stays right, so only the checksum can give the file away.
        rig.Proxy.Script("/film.mp4", ProxyFault.WrongBytes);
        string data = rig.NewDataFolder();
        var (_, host) = rig.StartApp(data);
        var package = DownloadRig.UpdateList(host);

        Assert.True(package.Download(-1, null));
        Assert.True(host.StepUntil(() => DownloadRig.AllReady(package), 60), "the package did not complete");

        // CheckedFilesIn compares each checksum itself and skips files that are absent; comparing
        // the names is what proves that none is missing.
        Assert.Equal(rig.Files.Select(f => f.Name).Order(), rig.CheckedFilesIn(data).Order());
        Assert.Empty(DownloadRig.TempFiles(data));
        string film = Path.Combine(data, DownloadRig.PackageId, "film.mp4");
        // These two messages prove that both faults were really met, so the test cannot pass on a
        // run where nothing went wrong.
        Assert.True(Logged(m => m == "SaveAndCheckFile: " + film + " - checksum check failed"));
        Assert.True(Logged(m => m == "Downloader.Download: isError!"));
        // The retry of the document asked only for the rest, guarded by the validator, and got it.
        var pdf = rig.Proxy.Seen.Where(s => s.Path.EndsWith("/rules.pdf", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, pdf.Count);
        Assert.StartsWith("bytes=", pdf[1].Range);
        // A range from zero would fetch everything again. A later start together with status 206
        // means that the bytes from before the break were kept and the server sent only the
        // remainder.
        Assert.NotEqual("bytes=0-", pdf[1].Range);
        Assert.NotEmpty(pdf[1].IfRange);
        Assert.Equal(206, pdf[1].Status);
        // The wrong video was fetched again whole.
        var films = rig.Proxy.Seen.Where(s => s.Path.EndsWith("/film.mp4", StringComparison.Ordinal)).ToList();
        // Both requests carry no Range header: bytes that failed the checksum are no base to
        // resume from, since nothing tells which of them is wrong.
        Assert.Equal(["", ""], films.Select(s => s.Range));
        // The queue saved the list when it emptied, so a restart sees every file as ready.
        Assert.True(File.Exists(Path.Combine(data, PackageList.FileName)));
        // StartApp resets the static state and UpdateList is not called here, so the ready states
        // can only come from what the first app left in the data folder.
        var (_, host2) = rig.StartApp(data);
        var again = PackageList.GetPackage(DownloadRig.PackageId);
        Assert.NotNull(again);
        Assert.True(DownloadRig.AllReady(again));
        host2.Step();
    }

    /// <summary>
    /// Each row lists the faults for successive requests of the video; once they are spent, answers
    /// pass unspoiled. With a video of 3,000,000 bytes, Truncate sends 1,500,000 and closes. After
    /// a Drop, IgnoreRanges brings the whole file with status 200, which must replace the part
    /// already held and not be appended to it. WrongBytes after a Drop spoils the middle of
    /// whatever the second answer carries, so the joined file has the right size but the wrong
    /// checksum.
    /// </summary>
    public static TheoryData<ProxyFault[], string> Faults => new()
    {
        { [ProxyFault.NotFound], "a 404 once" },
        { [ProxyFault.ServerError, ProxyFault.ServerError], "a 500 twice" },
        { [ProxyFault.Truncate], "a body that ends early" },
        { [ProxyFault.Drop, ProxyFault.IgnoreRanges], "a dropped connection, then a server that ignores ranges" },
        { [ProxyFault.Drop, ProxyFault.WrongBytes], "a dropped connection, then wrong bytes in the rest" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_package_survives_server_faults_on_its_largest_file(ProxyFault[] faults, string what)
    {
        await using var rig = await DownloadRig.StartAsync();
        // Well inside the 3,000,000 bytes of the default video, so a dropped connection leaves a
        // real part behind and a real rest to fetch.
        rig.Proxy.DropAfter = 700_000;
        rig.Proxy.Script("/film.mp4", faults);
        string data = rig.NewDataFolder();
        var (_, host) = rig.StartApp(data);
        var package = DownloadRig.UpdateList(host);

        Assert.True(package.Download(-1, null));
        Assert.True(host.StepUntil(() => DownloadRig.AllReady(package), 60), what + ": the package did not complete");

        Assert.Equal(4, rig.CheckedFilesIn(data).Count);
        Assert.Empty(DownloadRig.TempFiles(data));
        // Each request takes at most one fault from the queue, so fewer requests than faults would
        // mean that some were never tried.
        Assert.True(rig.Proxy.Seen.Count(s => s.Path.EndsWith("/film.mp4", StringComparison.Ordinal)) >= faults.Length, what);
    }

    [Fact]
    public async Task A_slow_body_arrives_with_progress_reported_on_the_way()
    {
        await using var rig = await DownloadRig.StartAsync(videoBytes: 600_000);
        // With blocks of at most 16,384 bytes, 600,000 bytes need at least 37 of them. At 15 ms
        // each the video takes over half a second, which leaves room for many progress reports.
        rig.Proxy.DelayPerBlock = TimeSpan.FromMilliseconds(15);
        string data = rig.NewDataFolder();
        var (_, host) = rig.StartApp(data);
        var package = DownloadRig.UpdateList(host);
        var progress = new List<ulong>();
        // The closing report is left out, so the count below covers only reports made while bytes
        // were still arriving.
        DownloadUpdateDelegate listener = (bytes, id, finished) => { if (!finished) progress.Add(bytes); };
        Downloader.onDownloadUpdated += listener;
        try
        {
            package.Download(-1, null);
            Assert.True(host.StepUntil(() => DownloadRig.AllReady(package), 60));
        }
        finally
        {
            // The listener hangs on a static member that outlives this test's host, so it is taken
            // off even when the wait above fails.
            Downloader.onDownloadUpdated -= listener;
        }
        Assert.Equal(4, rig.CheckedFilesIn(data).Count);
        Assert.True(progress.Count > 10, "progress came " + progress.Count + " times");
    }

    [Fact]
    public async Task Going_offline_mid_video_waits_and_resumes_from_the_bytes_received_when_back_online()
    {
        await using var rig = await DownloadRig.StartAsync(videoBytes: 4_000_000);
        // 4,000,000 bytes make at least 245 blocks, so the video lasts about two seconds or more.
        // That is long enough to go offline after the first million bytes and before the end.
        rig.Proxy.DelayPerBlock = TimeSpan.FromMilliseconds(8);
        string data = rig.NewDataFolder();
        var (rt, host) = rig.StartApp(data);
        var package = DownloadRig.UpdateList(host);
        var video = package.parts[0].FindResource("film.mp4")!;
        package.Download(-1, null);
        Assert.True(host.StepUntil(() => video.sizeDownloaded > 1_000_000, 30));

        // Only the app's own view of the network changes; the proxy keeps running, so the stop is
        // the queue's decision and not the result of a broken connection.
        rt.Online.ForcedOffline = true;
        Assert.True(host.StepUntil(() => Downloader.downloadStatus == DownloadStatus.wait, 10));
        // Another second of stepping shows that the queue stays in its waiting state and does not
        // just pass through it.
        host.StepSeconds(1);
        Assert.Equal(DownloadStatus.wait, Downloader.downloadStatus);
        Assert.True(Logged(m => m == "Downloader.Download: offline!"));
        rt.Online.ForcedOffline = false;
        Assert.True(host.StepUntil(() => DownloadRig.AllReady(package), 60));

        Assert.Equal(4, rig.CheckedFilesIn(data).Count);
        var film = rig.Proxy.Seen.Where(s => s.Path.EndsWith("/film.mp4", StringComparison.Ordinal)).ToList();
        // The last request for the video decides: a Range header answered with 206 means the
        // download was continued and not started over.
        Assert.Equal(206, film[^1].Status);
        Assert.StartsWith("bytes=", film[^1].Range);
    }

    [Fact]
    public async Task A_killed_download_leaves_nothing_wrongly_ready_and_completes_after_a_restart()
    {
        await using var rig = await DownloadRig.StartAsync(videoBytes: 8_000_000);
        // Slow enough (about 1 MB/s) that the kill lands in the middle of the video.
        rig.Proxy.DelayPerBlock = TimeSpan.FromMilliseconds(16);
        string data = rig.NewDataFolder();
        var lines = new List<string>();
        var errors = new StringBuilder();
        // Progress lines count bytes of the whole package, so InVideo needs the video's size to
        // find where the video begins.
        long video = rig.Files.Single(f => f.Name == "film.mp4").Size;
        using (var first = rig.StartDriver(data, lines, errors))
        {
            // The standard files and the document come first; wait until part of the video is in.
            bool midVideo = SpinWait.SpinUntil(() =>
            {
                // The driver's output arrives on another thread, which locks the same list to add
                // to it. The search has to finish inside the lock, because a list changed while it
                // is being enumerated throws.
                lock (lines) return lines.Any(l => l.StartsWith("progress ", StringComparison.Ordinal) && InVideo(l, video));
            }, TimeSpan.FromSeconds(60));
            Assert.True(midVideo, "the driver never got into the video:\n" + string.Join("\n", lines) + "\n" + errors);
            // A killed process gets no chance to save or tidy up, which stopping an app inside the
            // test process could not show. Waiting for its end makes sure that nothing writes to
            // the folder during the checks.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // What the kill left: checked files at their places, the video only as a temporary file.
        var present = rig.CheckedFilesIn(data);
        Assert.DoesNotContain("film.mp4", present);
        Assert.NotEmpty(DownloadRig.TempFiles(data));

        rig.Proxy.DelayPerBlock = TimeSpan.Zero;
        // The states read below must be those of the second run only, and ToDictionary would throw
        // on a file named twice. No lock is needed, as the first run's output has ended.
        lines.Clear();
        using (var second = rig.StartDriver(data, lines, errors))
        {
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(120)), "the second run did not end:\n" + errors);
            // The overload with a time limit can return before the last output lines are
            // delivered. The one without a limit also waits for the end of both streams, so lines
            // and errors are complete from here on.
            second.WaitForExit();
            Assert.True(second.ExitCode == 0, "the second run failed:\n" + string.Join("\n", lines) + "\n" + errors);
        }
        // The restart read the saved list: only files that are really there and whole count as ready.
        var states = lines.Where(l => l.StartsWith("state ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToDictionary(p => p[1], p => p[2]);
        // The driver prints "state NAME VALUE". The part of the video in the temporary file does
        // not make it ready, while files found whole after the kill must not be counted as
        // missing.
        Assert.Equal("missing", states["film.mp4"]);
        foreach (var name in present) Assert.Equal("ready", states[name]);
        Assert.Equal(rig.Files.Select(f => f.Name).Order(), rig.CheckedFilesIn(data).Order());
        Assert.Empty(DownloadRig.TempFiles(data));
        Assert.Contains(lines, l => l.StartsWith("ready ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_killed_update_leaves_the_old_version_whole_at_its_place_and_the_next_run_brings_the_new_one()
    {
        await using var rig = await DownloadRig.StartAsync(videoBytes: 8_000_000);
        string data = rig.NewDataFolder();
        var lines = new List<string>();
        var errors = new StringBuilder();
        RunDriverToTheEnd(rig, data, lines, errors);
        // Taken before publishing, because PublishNewVersion replaces rig.Files, and from then on
        // CheckedFilesIn accepts only the new checksums.
        var oldVersion = rig.Files.ToDictionary(f => f.Name, f => f.Checksum);

        rig.PublishNewVersion(seed: 7);
        var newVersion = rig.Files.ToDictionary(f => f.Name, f => f.Checksum);
        long video = rig.Files.Single(f => f.Name == "film.mp4").Size;
        rig.Proxy.DelayPerBlock = TimeSpan.FromMilliseconds(16);
        using (var update = rig.StartDriver(data, lines, errors))
        {
            // Watches the disk and not the output: a temporary file above a fifth of the video,
            // here 1,600,000 bytes, shows that the update is well under way.
            bool midVideo = SpinWait.SpinUntil(() => DownloadRig.TempFiles(data).Any(t => Length(t) > video / 5), TimeSpan.FromSeconds(60));
            Assert.True(midVideo, "the update never got into the video:\n" + errors);
            update.Kill(entireProcessTree: true);
            update.WaitForExit();
        }

        // Each file is whole in one of its two versions; the video, cut off, is still the old one.
        foreach (var name in oldVersion.Keys)
        {
            string sum = PackageTree.Checksum(Path.Combine(data, DownloadRig.PackageId, name));
            // The kill may come before or after any one file is replaced, so a mix of versions is
            // allowed. A file that matches neither sum would have been caught half written.
            Assert.True(sum == oldVersion[name] || sum == newVersion[name], name + " is neither version");
        }
        Assert.Equal(oldVersion["film.mp4"], PackageTree.Checksum(Path.Combine(data, DownloadRig.PackageId, "film.mp4")));

        rig.Proxy.DelayPerBlock = TimeSpan.Zero;
        RunDriverToTheEnd(rig, data, lines, errors);
        Assert.Equal(rig.Files.Select(f => f.Name).Order(), rig.CheckedFilesIn(data).Order());
        Assert.Empty(DownloadRig.TempFiles(data));
    }

    [Fact]
    public async Task An_update_killed_while_its_video_waits_to_be_renamed_leaves_whole_files_true_records_and_completes_after_a_restart()
    {
        await using var rig = await DownloadRig.StartAsync(videoBytes: 3_000_000);
        string data = rig.NewDataFolder();
        var lines = new List<string>();
        var errors = new StringBuilder();
        RunDriverToTheEnd(rig, data, lines, errors);
        var oldVersion = rig.Files.ToDictionary(f => f.Name, f => f.Checksum);

        rig.PublishNewVersion(seed: 9);
        var newVersion = rig.Files.ToDictionary(f => f.Name, f => f.Checksum);
        lines.Clear();
        using (var update = rig.StartDriver(data, lines, errors, "--hold-placement", "1"))
        {
            // The driver was told to hold a placement, and this line is its sign that it has
            // reached that point. Killing it now hits the gap between the finished check and the
            // rename, which timing alone could hardly do.
            bool held = SpinWait.SpinUntil(() => { lock (lines) return lines.Contains("placement held"); }, TimeSpan.FromSeconds(60));
            Assert.True(held, "the update's video never waited for its rename:\n" + string.Join("\n", lines) + "\n" + errors);
            update.Kill(entireProcessTree: true);
            update.WaitForExit();
        }

        // Checked and waiting beside it, the new video is not at its place: the old one is, whole.
        string film = Path.Combine(data, DownloadRig.PackageId, "film.mp4");
        Assert.Equal(oldVersion["film.mp4"], PackageTree.Checksum(film));
        Assert.NotEmpty(DownloadRig.TempFiles(data));
        foreach (var name in oldVersion.Keys)
        {
            string sum = PackageTree.Checksum(Path.Combine(data, DownloadRig.PackageId, name));
            Assert.True(sum == oldVersion[name] || sum == newVersion[name], name + " is neither version");
        }
        // Checked here for the state the kill left and again after the complete run, as a record
        // written too early would name the new checksum for the old file.
        AssertRecordsTrue(data);

        RunDriverToTheEnd(rig, data, lines, errors);
        Assert.Equal(newVersion["film.mp4"], PackageTree.Checksum(film));
        Assert.Equal(rig.Files.Select(f => f.Name).Order(), rig.CheckedFilesIn(data).Order());
        Assert.Empty(DownloadRig.TempFiles(data));
        AssertRecordsTrue(data);
    }

    /// <summary>Every record whose size and time still fit its file names that file's real checksum.</summary>
    static void AssertRecordsTrue(string data)
    {
        string records = Path.Combine(data, FileRecords.FileName);
        Assert.True(File.Exists(records));
        foreach (var line in File.ReadAllLines(records))
        {
            // The fields are folder, name, size, time of last writing in UTC ticks, and checksum,
            // separated by bars.
            var f = line.Split('|');
            var file = new FileInfo(Path.Combine(data, f[0], f[1]));
            // A record whose file is gone or has another size or time is out of date in a way that
            // can be seen, so it is passed over. Only one that still fits its file has to be true.
            if (!file.Exists || file.Length != long.Parse(f[2], CultureInfo.InvariantCulture)
                || file.LastWriteTimeUtc.Ticks != long.Parse(f[3], CultureInfo.InvariantCulture)) continue;
            Assert.True(PackageTree.Checksum(file.FullName) == f[4], "the record of " + f[1] + " is not its checksum");
        }
    }

    [Theory]
    [InlineData("gone")]
    [InlineData("unreadable")]
    public async Task Without_its_saved_list_a_run_still_brings_the_new_version_of_changed_files(string savedList)
    {
        await using var rig = await DownloadRig.StartAsync(videoBytes: 500_000);
        string data = rig.NewDataFolder();
        var lines = new List<string>();
        var errors = new StringBuilder();
        RunDriverToTheEnd(rig, data, lines, errors);

        rig.PublishNewVersion(seed: 11);
        string saved = Path.Combine(data, "brennik_de_android.sav3");
        // The name must be the one the driver saves under: File.Delete does not complain about a
        // missing file, and WriteAllBytes would simply create one. In the second case a file
        // exists but holds only these four bytes.
        if (savedList == "gone") File.Delete(saved);
        else File.WriteAllBytes(saved, [0xFF, 0xFE, 0x3C, 0x00]);
        lines.Clear();
        RunDriverToTheEnd(rig, data, lines, errors);

        // Every file at its place is the new version; none was taken for it because a file was there.
        Assert.Equal(rig.Files.Select(f => f.Name).Order(), rig.CheckedFilesIn(data).Order());
    }

    [Fact]
    public async Task The_driver_fails_on_a_package_without_files()
    {
        // An empty array is not null, so StartAsync does not fall back to its default files and
        // the package is published with none.
        await using var rig = await DownloadRig.StartAsync(files: []);
        var lines = new List<string>();
        var errors = new StringBuilder();
        using var run = rig.StartDriver(rig.NewDataFolder(), lines, errors);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the driver did not end");
        // Lets the remaining output arrive before errors and lines are examined.
        run.WaitForExit();
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("has no files", errors.ToString());
        Assert.DoesNotContain(lines, l => l.StartsWith("ready ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the driver without a kill and demands exit code 0. It adds to lines and errors without
    /// clearing them, so a caller that wants one run's output alone clears the list first.
    /// </summary>
    static void RunDriverToTheEnd(DownloadRig rig, string data, List<string> lines, StringBuilder errors)
    {
        using var run = rig.StartDriver(data, lines, errors);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)), "the run did not end:\n" + errors);
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, "the run failed:\n" + string.Join("\n", lines) + "\n" + errors);
    }

    static long Length(string path)
    {
        // A temporary file can be renamed or removed between the listing and this call. Zero then
        // counts as not far enough, and the caller's polling goes on.
        try { return new FileInfo(path).Length; }
        catch (IOException) { return 0; }
    }

    /// <summary>Whether a "progress DOWNLOADED TOTAL" line says the video has begun but not ended.</summary>
    static bool InVideo(string line, long video)
    {
        var p = line.Split(' ');
        long done = long.Parse(p[1]), total = long.Parse(p[2]);
        // Takes the video to be the last file fetched, so all other bytes come before it. For a
        // video of 8,000,000 in a total of 8,300,000, the video starts at 300,000 and the answer
        // is true between 1,900,000 and 6,700,000. The fifth left free at either end allows for
        // the download moving on between the printed line and the kill.
        long before = total - video;
        return done > before + video / 5 && done < total - video / 5;
    }
}

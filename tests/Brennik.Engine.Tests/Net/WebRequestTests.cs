/*
 * Runs WebGet and WebDownload against a loopback server and checks status, errors, progress,
 * files, digests and resuming. Run sends a request and steps the headless host on the test's
 * thread until the request is done, and a Recorder notes what its handler is told. xUnit makes a
 * new instance for each test case, so each has its own runtime, temp folder and server; the server
 * is stopped before the folder is removed.
 */
using System.Collections;
using System.Net.Sockets;
using Brennik.Engine.Hosting;
using Brennik.Engine.Net;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Tests.Net;

public sealed class WebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method; the
    /// constructor must not use it.
    /// </summary>
    LoopbackServer server = null!;
    readonly TempFolder temp = new("brennik-net");
    string folder => temp.Path;
    readonly Runtime rt = new(new RuntimeOptions());
    readonly HeadlessHost host;

    public WebRequestTests() => host = new HeadlessHost(rt);

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        temp.Dispose();
    }

    /// <summary>Records what reaches a handler and on which thread.</summary>
    sealed class Recorder : IDownloadHandler
    {
        public readonly List<long> Progress = new();
        public int Completions;
        public bool OffMainThread;
        public bool ProgressAfterDone;
        /// <summary>
        /// Called in the first progress report only, so a test can act in the middle of a transfer.
        /// </summary>
        public Action<WebRequest>? OnFirstProgress;

        public void OnProgress(WebRequest r)
        {
            // The calling thread is known only inside the callback, so it is noted here and the
            // test asserts on the flag afterwards.
            if (Environment.CurrentManagedThreadId != Runtime.Current.MainThread) OffMainThread = true;
            if (r.IsDone) ProgressAfterDone = true;
            Progress.Add(r.DownloadedBytes);
            if (Progress.Count == 1) OnFirstProgress?.Invoke(r);
        }

        public void OnCompleted(WebRequest r)
        {
            if (Environment.CurrentManagedThreadId != Runtime.Current.MainThread) OffMainThread = true;
            Completions++;
        }
    }

    /// <summary>
    /// Hands the request back in its own type, so a test can go on to read the members of a
    /// WebDownload. It waits for IsDone, not for success, so failing requests go through here too;
    /// one that does not end within maxSeconds fails the test instead of hanging it.
    /// </summary>
    T Run<T>(T request, double maxSeconds = 15) where T : WebRequest
    {
        request.Send();
        Assert.True(host.StepUntil(() => request.IsDone, maxSeconds), "request did not finish");
        return request;
    }

    [Theory]
    [InlineData("/text", 200, WebErrorKind.None, "Grüße aus Brennik")]
    [InlineData("/missing", 404, WebErrorKind.Http, "no such file")]
    [InlineData("/error", 500, WebErrorKind.Http, "it broke")]
    public void Get_answers_status_error_and_body(string path, int status, WebErrorKind kind, string body)
    {
        var rec = new Recorder();
        var get = Run(new WebGet(server.Url(path)) { Handler = rec });

        Assert.Equal(status, get.ResponseCode);
        Assert.Equal(kind, get.ErrorKind);
        Assert.Equal(body, get.Text);
        // A 404 or 500 is still a full answer: its body can be read as Text, and Error starts with
        // the status line, such as "HTTP/1.1 404 ".
        if (kind == WebErrorKind.None) Assert.Null(get.Error);
        else Assert.Matches("^HTTP/1.1 " + status + " ", get.Error);
        Assert.Equal(1, rec.Completions);
        Assert.False(rec.OffMainThread);
    }

    [Fact]
    public void Refused_connection_is_a_transport_error()
    {
        // Takes a free port, notes its number and gives it up again, so that nothing listens there
        // and the connection is refused.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var get = Run(new WebGet("http://127.0.0.1:" + port + "/text"));

        Assert.Equal(WebErrorKind.Transport, get.ErrorKind);
        // With no answer there is no status, so the code stays 0, and the body is empty rather
        // than null.
        Assert.Equal(0, get.ResponseCode);
        Assert.Contains("refused", get.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(get.Body);
    }

    [Fact]
    public void Slow_body_reports_progress_on_the_main_thread_and_never_hits_a_total_timeout()
    {
        // The body takes about 1.35 s while the idle timeout is 0.5 s: only silence ends a request.
        var rec = new Recorder();
        var get = Run(new WebGet(server.Url("/slow")) { Handler = rec, IdleTimeout = TimeSpan.FromSeconds(0.5) });

        Assert.True(get.Succeeded, get.Error);
        Assert.Equal(10_000, get.Body.Length);
        // The server fills its tenth and last block with 'j', so the body was read to the end.
        Assert.Equal((byte)'j', get.Body[^1]);
        Assert.True(rec.Progress.Count >= 3, "progress reports: " + rec.Progress.Count);
        // Compared with its own sorted copy: counts may repeat but must not go down.
        Assert.Equal(rec.Progress.OrderBy(x => x), rec.Progress);
        Assert.False(rec.OffMainThread);
        Assert.False(rec.ProgressAfterDone);
        Assert.Equal(1, rec.Completions);
        // The finished request must leave no outside work pending, since the host holds frames to
        // real time while there is any.
        Assert.False(rt.HasOutsideWork);
    }

    [Fact]
    public void Stalled_body_ends_with_the_idle_timeout()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var get = Run(new WebGet(server.Url("/stall")) { IdleTimeout = TimeSpan.FromSeconds(0.4) });

        Assert.Equal(WebErrorKind.Timeout, get.ErrorKind);
        // The headers came before the silence, so the code is 200 although the request failed: a
        // good status alone does not mean success.
        Assert.Equal(200, get.ResponseCode);
        Assert.Contains("no data for 0.4 s", get.Error);
        // The lower bound leaves some slack under the 0.4 s timeout. The upper one lies well below
        // the 20 s the server would stall, so it was the client that ended the request.
        Assert.InRange(started.Elapsed.TotalSeconds, 0.3, 10);
    }

    [Fact]
    public void Cancel_ends_the_request_and_stops_progress()
    {
        var rec = new Recorder();
        var dl = new WebDownload(server.Url("/stall"), Path.Combine(folder, "stall.bin")) { Handler = rec };
        // Cancelling inside the callback fixes the moment: some bytes are in, and a second report
        // would be one too many.
        rec.OnFirstProgress = r => r.Cancel();
        Run(dl);

        Assert.Equal(WebErrorKind.Cancelled, dl.ErrorKind);
        Assert.True(dl.IsCancelled);
        Assert.Single(rec.Progress);
        Assert.Equal(1, rec.Completions);
        // The bytes that arrived stay for a later resume.
        Assert.InRange(dl.BytesSoFar, 1, 1000);
        // Count and file length agree, so BytesSoFar can serve as the offset of the next attempt.
        Assert.Equal(dl.BytesSoFar, new FileInfo(dl.FilePath).Length);
    }

    [Fact]
    public void Cancel_before_send_completes_without_a_request()
    {
        var get = new WebGet(server.Url("/text"));
        // Send is not called, so Cancel alone has to bring the request to its end, and the server
        // must see no call.
        get.Cancel();
        Assert.True(host.StepUntil(() => get.IsDone, 1));
        Assert.Equal(WebErrorKind.Cancelled, get.ErrorKind);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void Dropped_connection_is_an_error_and_a_resumed_range_download_completes_the_file()
    {
        // The folder "deep" does not exist yet, so the download has to create it.
        string path = Path.Combine(folder, "deep", "game.bundle");
        var first = Run(new WebDownload(server.Url("/flaky"), path) { ComputeMd5 = true });

        Assert.Equal(WebErrorKind.Transport, first.ErrorKind);
        Assert.Null(first.Md5); // a failed request hands over no digest
        Assert.Equal(200, first.ResponseCode);
        Assert.Equal(LoopbackServer.FileTag, first.ETag);
        long kept = new FileInfo(path).Length;
        // The server sends 100,000 of 300,000 bytes before it aborts, and fewer may have been
        // stored, so only the range is checked and the real length is used from here on.
        Assert.InRange(kept, 1, LoopbackServer.FileBytes.Length - 1);
        Assert.Equal(kept, first.BytesSoFar);

        // The second call to /flaky serves ranges. The kept length is the offset and the first
        // answer's tag the condition, so the rest is sent only if the file is still the same.
        var second = Run(new WebDownload(server.Url("/flaky"), path, offset: kept, ifRange: first.ETag) { ComputeMd5 = true });

        Assert.True(second.Succeeded, second.Error);
        // The digest covers the kept bytes (read back from the file) and the resumed ones.
        Assert.Equal(System.Security.Cryptography.MD5.HashData(LoopbackServer.FileBytes), second.Md5);
        Assert.Equal(206, second.ResponseCode);
        Assert.True(second.Resumed);
        Assert.Equal("bytes=" + kept + "-", server.LastRange);
        Assert.Equal(LoopbackServer.FileTag, server.LastIfRange);
        Assert.Equal(kept, second.StartOffset);
        // DownloadedBytes counts this request alone, while BytesSoFar includes the kept part: with
        // 100,000 kept they would be 200,000 and 300,000.
        Assert.Equal(LoopbackServer.FileBytes.Length - kept, second.DownloadedBytes);
        Assert.Equal(LoopbackServer.FileBytes.Length, second.BytesSoFar);
        Assert.Equal(LoopbackServer.FileBytes.Length, second.TotalLength);
        Assert.Equal(1f, second.Progress);
        Assert.Equal(LoopbackServer.FileBytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void The_checksum_of_a_body_of_many_blocks_is_the_files_and_made_only_when_asked()
    {
        string path = Path.Combine(folder, "big.bin");
        var plain = Run(new WebDownload(server.Url("/big"), path));
        Assert.True(plain.Succeeded, plain.Error);
        Assert.Null(plain.Md5); // only when asked

        // The same path again, with the file already there: without an offset the download
        // replaces it and does not append.
        var dl = Run(new WebDownload(server.Url("/big"), path) { ComputeMd5 = true });
        Assert.True(dl.Succeeded, dl.Error);
        Assert.Equal(System.Security.Cryptography.MD5.HashData(LoopbackServer.BigBytes), dl.Md5);
        Assert.Equal(LoopbackServer.BigBytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void Downloads_cancelled_while_they_hash_give_their_blocks_back_so_later_ones_still_run()
    {
        // More cancelled downloads than the checksum has blocks: a block kept by any of them would stall the last one.
        for (int i = 0; i < 12; i++)
        {
            var stalled = new WebDownload(server.Url("/stall-big"), Path.Combine(folder, "stalled.bin")) { ComputeMd5 = true };
            var recorder = new Recorder { OnFirstProgress = r => r.Cancel() };
            stalled.Handler = recorder;
            // Returns only when this download is done, so the twelve run one after another, and
            // blocks they failed to give back would add up.
            Run(stalled);
            Assert.Equal(WebErrorKind.Cancelled, stalled.ErrorKind);
        }
        var whole = Run(new WebDownload(server.Url("/big"), Path.Combine(folder, "big.bin")) { ComputeMd5 = true });
        Assert.True(whole.Succeeded, whole.Error);
        Assert.Equal(System.Security.Cryptography.MD5.HashData(LoopbackServer.BigBytes), whole.Md5);
    }

    [Fact]
    public void A_follow_on_is_sent_by_the_worker_the_moment_the_body_is_in_and_at_once_when_it_is_in_already()
    {
        var first = new WebDownload(server.Url("/file"), Path.Combine(folder, "first.bin")) { ComputeMd5 = true };
        var next = new WebDownload(server.Url("/big"), Path.Combine(folder, "next.bin")) { ComputeMd5 = true };
        // Registered before first is sent, so its worker sends next when the body is in, and no
        // frame is needed in between.
        first.SendAfterBody(next);
        Run(first);
        Assert.True(first.Succeeded, first.Error);
        Assert.True(next.IsSent);
        // The send has to fall between the BodyEnd and Posted marks of first; had it waited for
        // first to complete on the main thread, it would come after Posted.
        Assert.True(next.Timeline.Sent >= first.Timeline.BodyEnd && next.Timeline.Sent <= first.Timeline.Posted);
        Assert.True(host.StepUntil(() => next.IsDone, 15));
        Assert.Equal(System.Security.Cryptography.MD5.HashData(LoopbackServer.BigBytes), next.Md5);
        Assert.Equal(LoopbackServer.FileBytes, File.ReadAllBytes(first.FilePath));

        // Given once the body is in: sent at once.
        var late = new WebDownload(server.Url("/file"), Path.Combine(folder, "late.bin"));
        first.SendAfterBody(late);
        Assert.True(late.IsSent);
        // Once sent, a follow-on can no longer be taken back, so the answer is false.
        Assert.False(first.WithdrawFollowOn(late));
        Assert.True(host.StepUntil(() => late.IsDone, 15) && late.Succeeded);
    }

    [Theory]
    [InlineData("/missing", false)] // an error answer has no body to follow
    [InlineData("/drop", false)]    // nor has a broken one
    [InlineData("/slow", true)]     // taken back while the body streams
    public void A_follow_on_is_never_sent_after_a_failure_or_once_withdrawn(string path, bool withdraw)
    {
        var first = new WebDownload(server.Url(path), Path.Combine(folder, "first.bin"));
        var next = new WebDownload(server.Url("/file"), Path.Combine(folder, "next.bin"));
        first.SendAfterBody(next);
        first.Send();
        // The body of /slow takes over a second, so it is still streaming here, and true means
        // that the follow-on had been waiting and is now taken out.
        if (withdraw) Assert.True(first.WithdrawFollowOn(next));
        Assert.True(host.StepUntil(() => first.IsDone, 15));
        Assert.False(next.IsSent);
        // A request that is not sent must not create its target file either.
        Assert.False(File.Exists(next.FilePath));
    }

    /// <summary>
    /// The server's tag and its date in HTTP form both match the file and bring a 206; a tag the
    /// server does not know brings a 200 with the whole file.
    /// </summary>
    public static TheoryData<string?, int> Validators => new()
    {
        { LoopbackServer.FileTag, 206 },
        { "Fri, 02 Jan 2026 03:04:05 GMT", 206 },
        { "\"an-older-version\"", 200 },
    };

    [Theory]
    [MemberData(nameof(Validators))]
    public void If_range_resumes_only_the_same_file(string? validator, int expected)
    {
        string path = Path.Combine(folder, "part.bin");
        // A previous attempt left 1,234 bytes and some junk after them.
        File.WriteAllBytes(path, LoopbackServer.FileBytes.Take(1234).Concat(new byte[77]).ToArray());

        var dl = Run(new WebDownload(server.Url("/file"), path, offset: 1234, ifRange: validator) { ComputeMd5 = true });

        Assert.True(dl.Succeeded, dl.Error);
        Assert.Equal(expected, dl.ResponseCode);
        // Over the kept 1,234 bytes for a 206; the junk after them was cut first, and a 200 starts over.
        Assert.Equal(System.Security.Cryptography.MD5.HashData(LoopbackServer.FileBytes), dl.Md5);
        // After a 200 the kept bytes no longer count, so the start falls back to 0 although 1,234
        // was asked for.
        Assert.Equal(expected == 206 ? 1234 : 0, dl.StartOffset);
        Assert.Equal(LoopbackServer.FileBytes.Length, dl.BytesSoFar);
        Assert.Equal("Fri, 02 Jan 2026 03:04:05 GMT", dl.LastModified);
        Assert.Equal(LoopbackServer.FileBytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_weak_validator_is_never_sent_as_if_range_and_the_whole_file_comes_again()
    {
        string path = Path.Combine(folder, "weak.bin");
        // Zeros instead of the real first bytes, so a resume by mistake would show in the
        // comparison at the end.
        File.WriteAllBytes(path, new byte[1234]);

        var dl = Run(new WebDownload(server.Url("/file"), path, offset: 1234, ifRange: "W/\"brennik-v1\""));

        Assert.True(dl.Succeeded, dl.Error);
        // If-Range takes only strong tags. With no usable validator the Range header is left out
        // as well, because nothing would tie the kept bytes to the server's file, and the download
        // starts again at 0.
        Assert.Equal("", server.LastRange);
        Assert.Equal("", server.LastIfRange);
        Assert.Equal((200, 0L), (dl.ResponseCode, dl.StartOffset));
        Assert.Equal(LoopbackServer.FileBytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void Http_error_leaves_an_existing_file_untouched_unless_asked_to_delete()
    {
        string path = Path.Combine(folder, "keep.bin");
        File.WriteAllBytes(path, [1, 2, 3]);

        // The 404 carries a text body of its own, which must neither replace the three bytes nor
        // be added after them.
        var kept = Run(new WebDownload(server.Url("/missing"), path, offset: 3));
        Assert.Equal(WebErrorKind.Http, kept.ErrorKind);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));

        // /drop answers 200 and breaks off after a third of the file, so only a partial file could
        // remain; the option has it removed.
        var dropped = Run(new WebDownload(server.Url("/drop"), path) { DeleteFileOnFailure = true });
        Assert.Equal(WebErrorKind.Transport, dropped.ErrorKind);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Forced_offline_fails_at_once_without_touching_the_server()
    {
        // Set on this test's own runtime, so it does not have to be switched back.
        rt.Online.ForcedOffline = true;
        var get = Run(new WebGet(server.Url("/text")), maxSeconds: 1);

        Assert.Equal(WebErrorKind.Offline, get.ErrorKind);
        Assert.Equal(0, server.Requests);
    }

    sealed class Fetcher : Component
    {
        public string Url = "";
        public string? Result;

        protected override void Start() => StartRoutine(Fetch());

        IEnumerator Fetch()
        {
            var get = new WebGet(Url);
            // The routine goes on only when the request is done, so the next line can read the
            // outcome without checking IsDone.
            yield return get.Send();
            // Set on failure too, so the wait in the test ends either way and a failed comparison
            // shows the error text.
            Result = get.Succeeded ? get.Text : "failed: " + get.Error;
        }
    }

    [Fact]
    public void A_routine_can_yield_a_request()
    {
        var fetcher = new Fetcher { Url = server.Url("/text") };
        rt.Add(new SceneObject("net") { Components = { fetcher } });

        Assert.True(host.StepUntil(() => fetcher.Result != null, 10));
        Assert.Equal("Grüße aus Brennik", fetcher.Result);
    }
}

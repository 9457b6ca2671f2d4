using Brennik.App.Content;

namespace Brennik.App.Tests.Downloads;

/// <summary>The request of the next file, prepared on the running one and sent the moment its body is in.</summary>
public sealed class PreparedRequestTests
{
    [Fact]
    public void Each_next_file_is_sent_by_the_body_before_it_and_is_reported_only_after_that_file_arrived()
    {
        using var f = new QueueFixture();
        f.Server.Pipelines = true;
        f.Server.BytesPerFrame = 500;
        f.Server.ReportsDigest = true;
        var a = QueueFixture.Bytes(1200, seed: 1);
        var b = QueueFixture.Bytes(1200, seed: 2);
        var c = QueueFixture.Bytes(300, seed: 3);
        var (_, aLocal) = f.Enqueue("a", a);
        var (bUrl, bLocal) = f.Enqueue("b", b);
        var (cUrl, cLocal) = f.Enqueue("c", c);

        Assert.True(f.RunUntilEmpty());

        Assert.Equal([bUrl, cUrl], f.Server.StartedPrepared);
        Assert.Equal(["a", "b", "c"], f.Server.Started.Select(s => s.Url.Split('/')[^1]));
        Assert.Equal(1, f.Server.MostStreaming);
        Assert.Equal(a, File.ReadAllBytes(aLocal));
        Assert.Equal(b, File.ReadAllBytes(bLocal));
        Assert.Equal(c, File.ReadAllBytes(cLocal));
        Assert.Empty(f.TempFiles());
        // The callbacks hear the files strictly one after the other, as without the head start.
        var order = f.Heard.Where(h => !h.StartsWith('*')).ToList();
        Assert.Equal(["a:500:F", "a:1000:F", "a:1200:T", "b:500:F", "b:1000:F", "b:1200:T", "c:300:T"], order);
        Assert.Empty(f.Server.Withdrawn);
        Assert.Equal(1, f.Saves);
    }

    public static TheoryData<string, string> WhatChanges => new()
    {
        // what changes while "a" runs with "b" and "c" prepared behind it, and which are given up
        { "a high-priority file is queued behind the running one", "c b" },
        { "the running file fails its check after its body is in", "c b" },
        { "the game of the file after next is cancelled", "c" },
        { "the next file's game is cancelled", "c b" },
        { "the network goes away", "c b" },
    };

    [Theory]
    [MemberData(nameof(WhatChanges))]
    public void A_prepared_request_is_given_up_once_its_file_would_no_longer_run_at_its_place(string change, string givenUp)
    {
        using var f = new QueueFixture();
        f.Server.Pipelines = true;
        f.Server.BytesPerFrame = 400;
        var bytes = new Dictionary<string, byte[]>();
        var urls = new Dictionary<string, string>();
        var locals = new Dictionary<string, string>();
        foreach (var (tag, seed) in new[] { ("a", 1), ("b", 2), ("c", 3) })
        {
            bool gone = change.Contains("after next") ? tag == "c" : change.Contains("game") && tag == "b";
            bytes[tag] = QueueFixture.Bytes(2000, seed);
            (urls[tag], locals[tag]) = f.Enqueue(tag, bytes[tag], package: gone ? "gone" : "pkg");
        }
        if (change.Contains("check")) f.Server.Script(urls["a"], Fault.WrongBytes);
        f.Host.Step(3);

        string? h = null;
        switch (change)
        {
            case var _ when change.Contains("high-priority"):
                h = f.Enqueue("h", QueueFixture.Bytes(100, seed: 4), high: true).Local;
                f.Host.Step();
                break;
            case var _ when change.Contains("check"):
                Assert.True(f.Host.StepUntil(() => f.Heard.Contains("a:0:F")));
                Assert.Contains(urls["b"], f.Server.StartedPrepared); // a's body was in, so b had started
                break;
            case var _ when change.Contains("game"):
                Downloader.CancelPackage("gone");
                break;
            case var _ when change.Contains("network"):
                f.Online = false;
                f.Host.Step(2); // the running request is stopped, then the attempt ends
                break;
        }
        // Given up at once (the last in the chain first), not only when the queue comes to them.
        var expected = givenUp.Split(' ').Select(t => urls[t]).ToList();
        Assert.Equal(expected, f.Server.Withdrawn);
        f.Online = true;
        Assert.True(f.RunUntilEmpty());

        Assert.Equal(expected, f.Server.Withdrawn);
        Assert.Equal(1, f.Server.MostStreaming);
        string? dropped = change.Contains("after next") ? "c" : change.Contains("game") ? "b" : null;
        foreach (var tag in bytes.Keys)
        {
            if (tag == dropped) Assert.False(File.Exists(locals[tag]));
            else Assert.Equal(bytes[tag], File.ReadAllBytes(locals[tag]));
        }
        if (h != null)
            Assert.Equal(["a", "h", "b", "c"], f.Finished().Select(r => r.Split(':')[0]));
        Assert.Empty(f.TempFiles());
    }
}

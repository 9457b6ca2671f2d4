/*
 * Checks how OnlineState decides whether the machine counts as online, with a delegate standing in
 * for the real network probe. A loopback content server outranks a failed probe, and ForcedOffline
 * outranks both. The hour-long intervals keep a cached answer from expiring during a test.
 */
using Brennik.Engine.Platform;

namespace Brennik.Engine.Tests.Platform;

public class OnlineStateTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5123/", true)]
    [InlineData("http://127.8.9.10/", true)]
    [InlineData("http://localhost:8080", true)]
    [InlineData("http://[::1]:9000/x", true)]
    [InlineData("https://content.example.org/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("not an address", false)]
    [InlineData(null, false)]
    public void Loopback_addresses_are_recognised(string? url, bool loopback) =>
        Assert.Equal(loopback, OnlineState.IsLoopbackAddress(url));

    [Fact]
    public void Loopback_server_counts_as_reachable_without_a_network_but_not_when_forced_offline()
    {
        var state = new OnlineState { Probe = () => false };
        Assert.False(state.IsOnline);

        state.ContentServer = "http://127.0.0.1:4000/";
        Assert.True(state.IsOnline);

        state.ForcedOffline = true;
        Assert.False(state.IsOnline);
    }

    [Fact]
    public void A_new_probe_is_asked_at_once_and_a_failing_probe_means_offline()
    {
        var state = new OnlineState { Probe = () => true, ProbeInterval = TimeSpan.FromHours(1) };
        Assert.True(state.IsOnline);
        // The true answer is still fresh for an hour, so false is only possible if setting Probe
        // drops the cached answer. The exception must come out as offline and not reach the
        // caller.
        state.Probe = () => throw new InvalidOperationException("no network stack");
        Assert.False(state.IsOnline);
    }

    [Fact]
    public void Within_the_interval_the_last_answer_is_served_without_asking_the_machine_again()
    {
        int asked = 0;
        bool network = true;
        var state = new OnlineState { ProbeInterval = TimeSpan.FromHours(1), Probe = () => { asked++; return network; } };

        Assert.True(state.IsOnline);
        // The later true answers are now stale, which shows they come from the cache.
        network = false;
        for (int i = 0; i < 100; i++) Assert.True(state.IsOnline);

        Assert.Equal(1, asked);
    }
}

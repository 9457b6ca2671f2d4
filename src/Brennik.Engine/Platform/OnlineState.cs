using System.Net;
using System.Net.NetworkInformation;

namespace Brennik.Engine.Platform;

/// <summary>
/// Whether the machine can reach the network, as a phone reports reachability: online when a network
/// interface other than loopback is up. A content server on a loopback address (<see cref="ContentServer"/>)
/// is always reachable, so the embedded server works on a machine without a network.
/// <see cref="ForcedOffline"/> (<c>--offline</c>, the script action <c>offline on</c>) overrides both,
/// and while it is set web requests fail with an offline error.
/// <para>Reading <see cref="IsOnline"/> is cheap: the machine is asked at most every
/// <see cref="ProbeInterval"/>, on a worker thread, and the last answer is served meanwhile.</para>
/// </summary>
public sealed class OnlineState
{
    Func<bool> probe = NetworkInterfaceProbe;
    string? contentServer;
    bool serverOnLoopback;
    volatile bool lastAnswer;
    long probedAt = long.MinValue;
    int probing;

    /// <summary>Asks the machine; by default whether a non-loopback interface is up. Setting it drops the cached answer.</summary>
    public Func<bool> Probe
    {
        get => probe;
        set { probe = value ?? NetworkInterfaceProbe; probedAt = long.MinValue; }
    }

    public bool ForcedOffline { get; set; }

    /// <summary>How long an answer of the probe is served before the machine is asked again.</summary>
    public TimeSpan ProbeInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The content server's base address; one on a loopback address counts as always reachable.</summary>
    public string? ContentServer
    {
        get => contentServer;
        set { contentServer = value; serverOnLoopback = IsLoopbackAddress(value); }
    }

    public bool IsOnline => !ForcedOffline && (serverOnLoopback || CachedProbe());

    /// <summary>Whether <paramref name="url"/> names this machine (localhost, 127.0.0.0/8, ::1).</summary>
    public static bool IsLoopbackAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The default probe: some interface other than loopback is up.</summary>
    public static bool NetworkInterfaceProbe()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                return true;
        return false;
    }

    bool CachedProbe()
    {
        long now = Environment.TickCount64;
        long at = Interlocked.Read(ref probedAt);
        if (at == long.MinValue)
        {
            // First question (or a new probe): answer it now so the first reading is true.
            lastAnswer = SafeProbe(probe);
            Interlocked.Exchange(ref probedAt, now);
        }
        else if (now - at >= ProbeInterval.TotalMilliseconds && Interlocked.Exchange(ref probing, 1) == 0)
        {
            var current = probe;
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                bool answer = SafeProbe(current);
                if (ReferenceEquals(current, probe))
                {
                    lastAnswer = answer;
                    Interlocked.Exchange(ref probedAt, Environment.TickCount64);
                }
                Volatile.Write(ref probing, 0);
            }, null);
        }
        return lastAnswer;
    }

    static bool SafeProbe(Func<bool> p)
    {
        try { return p(); }
        catch (Exception) { return false; }
    }
}

namespace Brennik.Engine.Platform;

/// <summary>
/// Whether the machine can reach the network, as a phone reports reachability. <see cref="ForcedOffline"/>
/// (<c>--offline</c>, the script action <c>offline on</c>) overrides the probe.
/// </summary>
public sealed class OnlineState
{
    /// <summary>Asks the machine; the default answers online.</summary>
    public Func<bool> Probe { get; set; } = static () => true;

    public bool ForcedOffline { get; set; }

    public bool IsOnline => !ForcedOffline && SafeProbe();

    bool SafeProbe()
    {
        try { return Probe(); }
        catch (Exception) { return false; }
    }
}

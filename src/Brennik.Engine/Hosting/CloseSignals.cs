using System.Runtime.InteropServices;

namespace Brennik.Engine.Hosting;

/// <summary>
/// Turns a termination or interrupt signal (a logout, `kill`, Ctrl+C) into a request to close the
/// window, so the run ends through the background step and the settings are saved instead of the
/// process dying where it stands. Taken at the top of the program, a signal that comes while it starts
/// (before the window is open) is kept and handed on once the window's host asks for it.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    readonly object gate = new();
    readonly PosixSignalRegistration term, interrupt;
    Action? requestClose;
    bool received;

    public CloseSignals()
    {
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>Whether a signal came.</summary>
    public bool Received
    {
        get { lock (gate) return received; }
    }

    /// <summary>Signals from now on call <paramref name="close"/> (from the signal's thread); one that came already calls it at once.</summary>
    public void Forward(Action close)
    {
        bool now;
        lock (gate)
        {
            requestClose = close;
            now = received;
        }
        if (now) close();
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Action? close;
        lock (gate)
        {
            received = true;
            close = requestClose;
        }
        close?.Invoke();
    }

    public void Dispose()
    {
        term.Dispose();
        interrupt.Dispose();
    }
}

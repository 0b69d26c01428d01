using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP (a closed terminal, a logout) into a request the frame loop
/// picks up, so the game is paused (and saves) and quits on its own thread. A second signal while
/// the first is still being handled falls through to the default action, so a hung shutdown can
/// still be interrupted.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    readonly PosixSignalRegistration[] m_registrations;
    volatile int m_requests;
    volatile int m_signal;

    public ShutdownSignals()
    {
        m_registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    public bool Requested => m_requests > 0;

    /// <summary>Called on the signal's thread after a request, so a sleeping loop wakes to it.</summary>
    public Action? Raised { get; set; }

    /// <summary>The name of the first signal received, for the log.</summary>
    public string SignalName => m_signal switch
    {
        (int)PosixSignal.SIGINT => "SIGINT",
        (int)PosixSignal.SIGTERM => "SIGTERM",
        (int)PosixSignal.SIGHUP => "SIGHUP",
        _ => "signal",
    };

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref m_requests) == 1)
        {
            m_signal = (int)context.Signal;
            context.Cancel = true;
            Raised?.Invoke();
        }
    }

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
    }
}

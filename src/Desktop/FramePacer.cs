namespace Desktop;

/// <summary>
/// Keeps frames to a target rate by sleeping until each frame's deadline. Deadlines advance by
/// whole periods so the rate holds on average; after a long stall the schedule restarts from now
/// instead of rushing to catch up. The sleep is one absolute clock_nanosleep, which wakes within a
/// tenth of a millisecond of the deadline here (SOLITAIRE_FRAME_STATS shows it), so no thread spins
/// to hold the rate.
/// </summary>
public sealed class FramePacer
{
    double m_deadline = double.NaN;

    /// <summary>Sleeps to the next frame's deadline; returns how many seconds past it the wait ended.</summary>
    public double Wait(int targetFrameRate)
    {
        if (targetFrameRate <= 0) throw new ArgumentOutOfRangeException(nameof(targetFrameRate));
        double now = NativeClock.Now();
        double period = 1.0 / targetFrameRate;
        if (double.IsNaN(m_deadline) || now - m_deadline > period * 2)
            m_deadline = now + period;
        else
            m_deadline += period;
        // With vsync the swap already waited for the display; sleeping less than half a
        // millisecond only adds jitter.
        if (m_deadline - now > 0.0005)
            NativeClock.SleepUntil(m_deadline);
        return NativeClock.Now() - m_deadline;
    }
}

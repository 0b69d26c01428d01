namespace Desktop;

/// <summary>
/// The grid of frame times while something moves: deadlines one period apart, so the rate holds on
/// average however long each frame's work took. A frame run between two deadlines (input handled at
/// once) leaves the grid as it is; after a stall of more than two periods the grid starts again from
/// now instead of rushing to catch up. The loop sleeps to the deadline itself.
/// </summary>
public sealed class FramePacer
{
    double m_deadline = double.NaN;

    /// <summary>The first deadline after <paramref name="now"/> at <paramref name="frameRate"/> frames a second.</summary>
    public double Next(double now, int frameRate)
    {
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate));
        double period = 1.0 / frameRate;
        if (double.IsNaN(m_deadline) || now - m_deadline > period * 2 || m_deadline - now > period * 2)
            m_deadline = now + period;
        while (m_deadline <= now) m_deadline += period;
        return m_deadline;
    }

    /// <summary>Forgets the grid (the loop rested): the next moving frame starts it again.</summary>
    public void Reset() => m_deadline = double.NaN;
}

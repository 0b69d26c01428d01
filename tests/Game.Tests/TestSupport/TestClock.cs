using Platform.Core;
using Solitaire;

namespace Game.Tests.TestSupport;

/// <summary>
/// The game's wall clock for one test: a set date and time that runs on with the host's frames (or stands
/// still), and can be set forward or back as a player would set the device's clock.
/// </summary>
public sealed class TestClock : IDisposable
{
    private readonly DateTime m_start;
    private readonly bool m_runs;
    private TimeSpan m_shift;

    public TestClock(DateTime start, bool runs = true)
    {
        m_start = start;
        m_runs = runs;
        WallClock.Use(() => Now);
    }

    public DateTime Now => m_start + m_shift + (m_runs ? TimeSpan.FromSeconds(Time.realtimeSinceStartup) : TimeSpan.Zero);

    /// <summary>Sets the clock forward (or back, with a negative span) at once.</summary>
    public void Set(TimeSpan by) => m_shift += by;

    public void Dispose() => WallClock.Use(null);
}

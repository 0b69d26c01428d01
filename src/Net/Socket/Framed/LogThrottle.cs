using Platform.Core;

namespace Net.Socket.Framed;

/// <summary>
/// Logs one kind of line at most once a second: a peer that resets a thousand connections writes a line a second,
/// not a thousand, and the next line tells how many were left out. Safe from any thread.
/// </summary>
internal sealed class LogThrottle
{
    private const long IntervalMs = 1000;

    private readonly object m_Lock = new();
    private long m_LastAt = long.MinValue;
    private int m_Skipped;

    /// <summary>Logs the line at <paramref name="level"/> unless one was logged within the last second.</summary>
    public void Write(LogLevel level, string format, params object?[] args)
    {
        int skipped;
        lock (m_Lock)
        {
            long now = Environment.TickCount64;
            if (m_LastAt != long.MinValue && now - m_LastAt < IntervalMs)
            {
                m_Skipped++;
                return;
            }
            m_LastAt = now;
            skipped = m_Skipped;
            m_Skipped = 0;
        }
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        if (skipped > 0) text += $" (and {skipped} more like it in the last second)";
        switch (level)
        {
            case LogLevel.Error: Log.Error(text); break;
            case LogLevel.Warning: Log.Warning(text); break;
            default: Log.Info(text); break;
        }
    }
}

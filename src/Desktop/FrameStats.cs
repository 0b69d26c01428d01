using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// Frame timing for tuning, on when SOLITAIRE_FRAME_STATS names a file ("-" for the log): how many
/// frames the loop ran and how many it drew, the time between two drawn frames in a row (what a moving
/// card looks like), the work of a drawn frame, and how late the pacer woke. Written at the end.
/// </summary>
sealed class FrameStats
{
    public const string Variable = "SOLITAIRE_FRAME_STATS";

    readonly string m_target;
    readonly List<double> m_intervals = new();
    readonly List<(double at, double interval, double step, double work)> m_slow = new();
    readonly List<double> m_work = new();
    readonly List<double> m_steps = new();
    readonly List<double> m_lateness = new();
    readonly List<int> m_perSecond = new();
    readonly List<double> m_damage = new();
    double m_firstLoop = double.NaN;
    long m_loops, m_drawn, m_damaged;
    double m_lastPresent = double.NaN;
    bool m_previousDrawn;

    FrameStats(string target) => m_target = target;

    /// <summary>Null unless the variable is set.</summary>
    public static FrameStats? FromEnvironment()
    {
        string? target = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrEmpty(target) ? null : new FrameStats(target);
    }

    /// <summary>
    /// One turn of the loop: when it began, how long the world's step took, whether it showed a new
    /// picture and when, and the share of the window drawn again for it.
    /// </summary>
    public void Frame(double began, double step, bool drawn, double presented, float damageShare)
    {
        m_loops++;
        if (double.IsNaN(m_firstLoop)) m_firstLoop = began;
        if (drawn)
        {
            m_drawn++;
            int second = (int)(began - m_firstLoop);
            while (m_perSecond.Count <= second) m_perSecond.Add(0);
            m_perSecond[second]++;
            m_work.Add(presented - began);
            m_steps.Add(step);
            m_damage.Add(damageShare);
            if (m_previousDrawn && !double.IsNaN(m_lastPresent))
            {
                double interval = presented - m_lastPresent;
                m_intervals.Add(interval);
                if (interval > 1.5 / 60) m_slow.Add((began - m_firstLoop, interval, step, presented - began));
            }
            m_lastPresent = presented;
        }
        m_previousDrawn = drawn;
    }

    /// <summary>The window reported damage from outside.</summary>
    public void Damaged() => m_damaged++;

    /// <summary>How far past its deadline the pacer woke (seconds).</summary>
    public void Woke(double lateness) => m_lateness.Add(lateness);

    public void Write()
    {
        var text = new StringBuilder();
        text.AppendLine(FormattableString.Invariant($"loop frames {m_loops}, drawn {m_drawn} ({(m_loops > 0 ? 100.0 * m_drawn / m_loops : 0):F1} %), window damage reported {m_damaged} times"));
        text.AppendLine("drawn in each second of the loop: " + string.Join(' ', m_perSecond));
        text.AppendLine(Line("between drawn frames in a row", m_intervals, 1.5 / 60));
        if (m_slow.Count > 0)
            text.AppendLine("late ones (seconds into the loop: interval, of it the step and the frame's work, in ms): " + string.Join(", ",
                m_slow.Take(20).Select(s => FormattableString.Invariant($"{s.at:F2}: {s.interval * 1000:F0} ({s.step * 1000:F0}, {s.work * 1000:F0})"))));
        text.AppendLine(Line("work of a drawn frame", m_work, 1.0 / 60));
        text.AppendLine(Line("of it the world's step", m_steps, 1.0 / 60));
        if (m_damage.Count > 0)
            text.AppendLine(FormattableString.Invariant(
                $"share of the window drawn again for a drawn frame: mean {m_damage.Average():F3}, {m_damage.Count(d => d == 0)} frames only shown again"));
        text.Append(Line("pacer woke late by", m_lateness, 0.001));
        try
        {
            if (m_target == "-") HostLog.Info("frame stats:\n" + text);
            else File.WriteAllText(m_target, text.ToString() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Warning($"frame stats can not be written to {m_target}: {e.Message}");
        }
    }

    /// <summary>Median, 90th and 99th percentile and maximum in milliseconds, and the share above a limit.</summary>
    static string Line(string what, List<double> values, double limit)
    {
        if (values.Count == 0) return $"{what}: none";
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000;
        int over = sorted.Count(v => v > limit);
        return string.Format(CultureInfo.InvariantCulture,
            "{0}: n {1}, median {2:F2} ms, p90 {3:F2}, p99 {4:F2}, max {5:F2}; {6} over {7:F1} ms",
            what, sorted.Length, P(0.5), P(0.9), P(0.99), sorted[^1] * 1000, over, limit * 1000);
    }
}

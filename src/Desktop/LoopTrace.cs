using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// One line per turn of the loop, for tests and tuning, on when SOLITAIRE_LOOP_TRACE names a file:
/// when it woke (ms since the loop began) and why (socket, rung, deadline, none), the input it took,
/// the box it drew again, if any, and how many times the wait woke before the turn ran. Each line is written as it is made, so a killed process leaves
/// what it did.
/// </summary>
sealed class LoopTrace
{
    public const string Variable = "SOLITAIRE_LOOP_TRACE";

    readonly string m_path;
    readonly StringBuilder m_lines = new();
    StreamWriter? m_writer;
    readonly double m_start = NativeClock.Now();
    string m_woke = "start";
    int m_wakes;

    LoopTrace(string path) => m_path = path;

    public static LoopTrace? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        // "%p" in the name becomes the process id, so several games can trace side by side.
        return string.IsNullOrEmpty(path) ? null : new LoopTrace(path.Replace("%p", Environment.ProcessId.ToString()));
    }

    public void Woke(string why)
    {
        m_woke = why;
        m_wakes++;
    }

    /// <summary>A turn: the events it took (by kind) and the box drawn again, empty when nothing was drawn.</summary>
    public void Turn(List<WindowEvent>? events, PixelBox? drawn)
    {
        m_lines.Append(((NativeClock.Now() - m_start) * 1000).ToString("F1", CultureInfo.InvariantCulture));
        m_lines.Append(' ').Append(m_woke).Append(" in:");
        int n = 0;
        if (events != null)
            foreach (var e in events)
            {
                string? kind = e.type switch
                {
                    WindowEvent.ButtonPress => "press",
                    WindowEvent.ButtonRelease => "release",
                    WindowEvent.MotionNotify => "move",
                    WindowEvent.KeyPress => "key",
                    _ => null,
                };
                if (kind == null) continue;
                m_lines.Append(n++ == 0 ? "" : ",").Append(kind);
            }
        if (n == 0) m_lines.Append('-');
        m_lines.Append(" drawn:").Append(drawn is { IsEmpty: false } box ? $"{box.x0},{box.y0},{box.x1},{box.y1}" : "-");
        m_lines.Append(" wakes:").Append(m_wakes);
        m_woke = "none";
        m_wakes = 0;
        Write();
    }

    void Write()
    {
        try
        {
            m_writer ??= new StreamWriter(m_path, append: false) { AutoFlush = true };
            m_writer.WriteLine(m_lines.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Warning($"loop trace {m_path} can not be written: {e.Message}");
        }
        m_lines.Clear();
    }

    public void Close() => m_writer?.Dispose();
}

namespace Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives the log entries that pass the <see cref="Log.enabled"/> and <see cref="Log.infoEnabled"/> switches.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? exception);
}

/// <summary>Writes each entry as one line (plus the exception's text) to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? exception)
    {
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var err = Console.Error;
        err.WriteLine($"[{tag}] {message}");
        if (exception != null) err.WriteLine(exception.ToString());
    }
}

/// <summary>Keeps entries in memory; tests install one to see what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly record struct Entry(LogLevel level, string message, Exception? exception);

    public List<Entry> entries { get; } = new();

    // The store's writer may log from its own thread.
    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (entries) entries.Add(new Entry(level, message, exception));
    }

    public IEnumerable<Entry> Of(LogLevel level) => entries.Where(e => e.level == level);

    public int Count(LogLevel level) => entries.Count(e => e.level == level);

    public void Clear() => entries.Clear();
}

/// <summary>The process log: three levels, an on/off switch and pluggable sinks (stderr by default).</summary>
public static class Log
{
    private static readonly List<ILogSink> s_sinks = new() { new StderrLogSink() };

    /// <summary>When false nothing is written anywhere.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>When false information entries are dropped; warnings and errors are still written.</summary>
    public static bool infoEnabled { get; set; } = true;

    public static IReadOnlyList<ILogSink> sinks => s_sinks;

    public static void AddSink(ILogSink sink)
    {
        if (!s_sinks.Contains(sink)) s_sinks.Add(sink);
    }

    public static bool RemoveSink(ILogSink sink) => s_sinks.Remove(sink);

    public static void ClearSinks() => s_sinks.Clear();

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Error(Exception exception) => Write(LogLevel.Error, exception.Message, exception);
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    // A line that is switched off is not formatted either: some are written on every pointer move.
    public static void Info(string format, params object?[] args)
    {
        if (IsOn(LogLevel.Info)) Write(LogLevel.Info, Format(format, args), null);
    }

    public static void Warning(string format, params object?[] args)
    {
        if (IsOn(LogLevel.Warning)) Write(LogLevel.Warning, Format(format, args), null);
    }

    public static void Error(string format, params object?[] args)
    {
        if (IsOn(LogLevel.Error)) Write(LogLevel.Error, Format(format, args), null);
    }

    private static bool IsOn(LogLevel level) => enabled && (level != LogLevel.Info || infoEnabled);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (!IsOn(level)) return;
        // Copy so a sink may remove itself while writing.
        var snapshot = s_sinks.ToArray();
        foreach (var sink in snapshot)
        {
            try { sink.Write(level, message, exception); }
            catch { /* a failing sink must not break the caller */ }
        }
    }

    private static string Format(string format, object?[] args)
    {
        if (args == null || args.Length == 0) return format;
        try { return string.Format(format, args); }
        catch (FormatException) { return format; }
    }
}

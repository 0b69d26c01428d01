using Platform.Core;

namespace Desktop;

/// <summary>The game's log on standard output, in one stream with the host's own lines so their order shows.</summary>
sealed class StdoutLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? exception)
    {
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var output = Console.Out;
        lock (output)
        {
            output.WriteLine($"[{tag}] {message}");
            if (exception != null) output.WriteLine(exception.ToString());
        }
    }
}

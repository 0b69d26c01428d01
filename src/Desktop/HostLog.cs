namespace Desktop;

/// <summary>
/// The window host's own lines (start-up timings, shutdown steps, device notes). They go to
/// standard output whatever the game does with its log, so scripts and tests can rely on them.
/// </summary>
static class HostLog
{
    static readonly object s_lock = new();

    public static void Info(string message) => Write("[host] ", message);
    public static void Warning(string message) => Write("[host] warning: ", message);

    /// <summary>A moment of the start ("window created"), stamped so benchmarks can time it from outside.</summary>
    public static void Stamp(string what) =>
        Info($"{what} at {NativeClock.MillisecondsSinceProcessStart():F0} ms (clock {NativeClock.EpochSeconds()})");

    static void Write(string prefix, string message)
    {
        lock (s_lock)
        {
            Console.Out.Write(prefix);
            Console.Out.WriteLine(message);
        }
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using Platform.Core;

namespace Platform.App;

/// <summary>
/// The desktop's speech service (speech-dispatcher's "spd-say"). Every utterance is one process whose text is
/// one argument of its list, never read by a shell, and it cancels whatever is still being spoken, so the
/// player hears the newest thing. A worker thread starts the processes one after another in the order asked
/// (skipping any that a newer one would cut off at once), so a frame never waits for a fork.
/// </summary>
public static class SpeechService
{
    /// <summary>The speaking program: a name looked up on PATH, or a path; tests replace it.</summary>
    public static string command { get; set; } = "spd-say";

    /// <summary>Raised on the caller's thread with every text handed to the service (tests listen).</summary>
    public static event Action<string, string>? spoken;

    private static readonly BlockingCollection<ProcessStartInfo> s_queue = new();
    private static Thread? s_worker;
    private static readonly object s_lock = new();

    /// <summary>Whether the speaking program is there to run: a path that exists, or a name on PATH.</summary>
    public static bool IsAvailable()
    {
        string name = command;
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains('/')) return File.Exists(name);
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }

    /// <summary>
    /// The argument list of one utterance: cancel what is still spoken, the language (an ISO code such as
    /// "en" or "zh"), this application's name, and the text after "--", so a text that starts with a dash
    /// is still read as text.
    /// </summary>
    public static IReadOnlyList<string> Arguments(string text, string language, string application) =>
        new[] { "--cancel", "--language", language, "--application-name", application, "--", text };

    /// <summary>Speaks <paramref name="text"/> in <paramref name="language"/>; a failure to start is logged, once per run of failures.</summary>
    public static void Say(string text, string language, string application = "Solitaire")
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        spoken?.Invoke(text, language);
        var psi = new ProcessStartInfo(command)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        foreach (var argument in Arguments(text, language, application)) psi.ArgumentList.Add(argument);
        EnsureWorker();
        Interlocked.Increment(ref s_pending);
        s_queue.Add(psi);
    }

    /// <summary>Waits until every utterance asked for so far has been handed to its process (tests).</summary>
    public static bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref s_pending) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private const int HandOverTimeoutMs = 2000;

    // Utterances asked for whose process has not been started yet.
    private static int s_pending;
    private static bool s_failing;

    private static void EnsureWorker()
    {
        lock (s_lock)
        {
            if (s_worker != null) return;
            s_worker = new Thread(Work) { IsBackground = true, Name = "speech" };
            s_worker.Start();
        }
    }

    private static void Work()
    {
        foreach (var first in s_queue.GetConsumingEnumerable())
        {
            var psi = first;
            // Only the newest of a backlog is worth saying: it would cut off the others at once.
            while (s_queue.TryTake(out var newer))
            {
                Interlocked.Decrement(ref s_pending);
                psi = newer;
            }
            try
            {
                using var process = Process.Start(psi);
                s_failing = process == null;
                // One at a time, so an older utterance can never reach the service after a newer one and
                // cancel it; the program hands the text over and ends at once.
                process?.WaitForExit(HandOverTimeoutMs);
            }
            catch (Exception e)
            {
                if (!s_failing) Log.Warning("speech: {0} can not be started: {1}", psi.FileName, e.Message);
                s_failing = true;
            }
            finally
            {
                Interlocked.Decrement(ref s_pending);
            }
        }
    }
}

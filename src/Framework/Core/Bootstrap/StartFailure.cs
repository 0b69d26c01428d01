using Platform.App;
using Platform.Assets;
using Platform.Core;

namespace Framework.Core;

/// <summary>
/// Essential content that can not be loaded (the start scene, the table view, the game assembly) stops the
/// game loudly instead of leaving a splash or a black window: the log gets the sentence and the exception,
/// the window shows the sentence, and the host exits non-zero when it closes. The first failure is the one
/// shown; later ones are only logged.
/// </summary>
public static class StartFailure
{
    /// <summary>The player-facing sentence: {0} the file, {1} the cause.</summary>
    public const string SentenceFormat = "Solitaire cannot start: {0} could not be loaded ({1}).";

    static StartFailure()
    {
        PlatformRuntime.Resetting += () => message = null;
    }

    /// <summary>The sentence on screen; null while nothing has failed.</summary>
    public static string? message { get; private set; }

    public static bool hasFailed => message != null;

    /// <summary>Raised once, with the sentence, when the first failure is reported.</summary>
    public static event Action<string>? reported;

    /// <summary>Stops the game with the sentence for <paramref name="file"/> and <paramref name="cause"/>.</summary>
    public static void Report(string file, string cause, Exception? exception = null)
    {
        string sentence = Sentence(file, cause);
        if (exception != null) Log.Error(sentence, exception);
        else Log.Error(sentence);
        if (message != null) return;
        message = sentence;
        FatalScreen.Show(sentence);
        Splash.Hide();
        var handlers = reported;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string>)h)(sentence); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    /// <summary>
    /// The asset at <paramref name="address"/> did not load; <paramref name="error"/> is the loader's reason
    /// when it gave one. The sentence names the content file behind the address.
    /// </summary>
    public static void ReportAsset(string address, string? error, Exception? exception = null)
    {
        var entry = Assets.catalog.Find(address);
        string file = entry?.file ?? address;
        string cause = entry == null ? "the file is missing" : Cause(file, error);
        Report(file, cause, exception);
    }

    public static string Sentence(string file, string cause) => string.Format(SentenceFormat, file, cause.TrimEnd('.', ' '));

    // The loaders' messages often begin with the file or the address; the sentence names it already.
    static string Cause(string file, string? error)
    {
        if (string.IsNullOrWhiteSpace(error)) return "see the log for the reason";
        string cause = error.Trim();
        if (cause.StartsWith(file + ":", StringComparison.Ordinal)) cause = cause[(file.Length + 1)..].Trim();
        return cause.Length == 0 ? "see the log for the reason" : cause;
    }
}

namespace Net.Http;

/// <summary>
/// The static HTTP facade: GET, a form POST, a caller-built request, and a download to a file with progress.
/// Each call runs as a routine on the one long-lived <see cref="HttpHandler"/>, created on first use, and
/// reports its outcome on the main thread.
/// </summary>
public static class HttpClient
{
    private static HttpHandler? m_instance;

    /// <summary>The overall bound of a download, in seconds.</summary>
    public const double DefaultDownloadTimeoutSeconds = 10000;

    /// <summary>A download that receives no byte for this many seconds fails.</summary>
    public const double DefaultIdleTimeoutSeconds = 30;

    /// <summary>The overall bound of a download, in seconds of real time.</summary>
    public static double downloadTimeoutSeconds { get; set; } = DefaultDownloadTimeoutSeconds;

    /// <summary>
    /// How long a download may go without receiving a byte (waiting for the answer included) before it fails, in
    /// seconds of real time. A stalled connection then ends in an error instead of holding the caller for hours.
    /// </summary>
    public static double idleTimeoutSeconds { get; set; } = DefaultIdleTimeoutSeconds;

    /// <summary>The handler that runs the requests; made again when its object was destroyed.</summary>
    public static HttpHandler handler
    {
        get
        {
            if (m_instance == null || m_instance.isDestroyed) m_instance = HttpHandler.Create();
            return m_instance;
        }
    }

    /// <summary>GET; <paramref name="onResponse"/> gets (error, null) on a network failure, else (null, body) whatever the status.</summary>
    public static void Get(string url, Action<string?, string?> onResponse) => handler.Get(url, onResponse);

    /// <summary>A form POST of <paramref name="postData"/>, answered like <see cref="Get"/>.</summary>
    public static void Post(string url, string postData, Action<string?, string?> onResponse) =>
        handler.Post(url, postData, onResponse);

    /// <summary>Sends a request the caller has built, answered like <see cref="Get"/>; the request is disposed afterwards.</summary>
    public static void Request(System.Net.Http.HttpRequestMessage request, Action<string?, string?> onResponse) =>
        handler.Request(request, onResponse);

    /// <summary>
    /// Saves the body of a GET to <paramref name="filePath"/> (which must contain a "/"). While it runs,
    /// <paramref name="onResponse"/> gets (null, p) with p below 1 each frame; then (null, 1) once the file is
    /// in place, or (error, 0) with a non-empty error, in which case a file already at the path is left as it was.
    /// </summary>
    public static void Download(string url, string filePath, Action<string?, float> onResponse) =>
        handler.Download(url, filePath, long.MaxValue, CancellationToken.None, onResponse);

    /// <summary>
    /// <see cref="Download(string, string, Action{string?, float})"/> of at most <paramref name="maxBytes"/> bytes: an
    /// answer that announces more fails at once, and one that sends more fails at the first byte past the bound.
    /// Cancelling <paramref name="cancel"/> ends it with an error; either way nothing of it is left on disk.
    /// </summary>
    public static void Download(string url, string filePath, long maxBytes, CancellationToken cancel, Action<string?, float> onResponse) =>
        handler.Download(url, filePath, maxBytes, cancel, onResponse);
}

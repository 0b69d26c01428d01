using System.Collections;
using System.Net.Http;
using System.Text;
using Platform.Core;
using Platform.Scene;

namespace Net.Http;

/// <summary>
/// Runs the requests of <see cref="HttpClient"/>: each one is a routine on this component that waits for the
/// network work (done on pool threads) and calls back on the main thread. It lives on its own object,
/// "HttpClient", which survives scene loads; destroying it cancels what is still running.
/// </summary>
public sealed class HttpHandler : Behaviour
{
    public const string ObjectName = "HttpClient";

    private readonly CancellationTokenSource m_Cancel = new();

    internal static HttpHandler Create()
    {
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<HttpHandler>();
    }

    public void Get(string url, Action<string?, string?> onResponse) =>
        Request(new HttpRequestMessage(HttpMethod.Get, url), onResponse);

    public void Post(string url, string postData, Action<string?, string?> onResponse) =>
        Request(new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(postData ?? "", Encoding.UTF8, "application/x-www-form-urlencoded"),
        }, onResponse);

    public void Request(HttpRequestMessage request, Action<string?, string?> onResponse) =>
        StartCoroutine(TextRoutine(request, onResponse));

    public void Download(string url, string filePath, Action<string?, float> onResponse) =>
        Download(url, filePath, long.MaxValue, CancellationToken.None, onResponse);

    public void Download(string url, string filePath, long maxBytes, CancellationToken cancel, Action<string?, float> onResponse) =>
        StartCoroutine(DownloadRoutine(url, filePath, Math.Max(0, maxBytes), cancel, onResponse));

    protected override void OnDestroy()
    {
        m_Cancel.Cancel();
        m_Cancel.Dispose();
    }

    private IEnumerator TextRoutine(HttpRequestMessage request, Action<string?, string?> onResponse)
    {
        var task = HttpTransport.SendForText(request, m_Cancel.Token);
        while (!task.IsCompleted) yield return null;
        var (error, text) = task.Result;
        if (error != null) Answer(onResponse, error, null);
        else Answer(onResponse, null, text);
    }

    private IEnumerator DownloadRoutine(string url, string filePath, long maxBytes, CancellationToken cancel, Action<string?, float> onResponse)
    {
        int slash = filePath?.LastIndexOf('/') ?? -1;
        if (slash < 0 || slash == filePath!.Length - 1)
        {
            Answer(onResponse, $"download of {url}: the file path \"{filePath}\" names no folder and file", 0f);
            yield break;
        }
        // "/name" lies in the root folder: its folder part is "/", not nothing.
        string folder = slash == 0 ? "/" : filePath[..slash];
        var transfer = new DownloadTransfer(url, folder, filePath[(slash + 1)..],
            TimeSpan.FromSeconds(HttpClient.downloadTimeoutSeconds), TimeSpan.FromSeconds(HttpClient.idleTimeoutSeconds), maxBytes);
        var linked = CancellationTokenSource.CreateLinkedTokenSource(m_Cancel.Token, cancel);
        var task = RunGuarded(transfer, url, linked.Token);
        while (!task.IsCompleted)
        {
            // 1 is kept for the file in place: a body received in full is not yet a file written.
            float p = transfer.progress;
            Answer(onResponse, null, MathF.Min(p, 0.99f));
            yield return null;
        }
        yield return null;
        linked.Dispose();

        var outcome = task.Result;
        Log.Warning("download {0}: response code {1}", url, outcome.code);
        Log.Warning("download {0}: error {1}", url, outcome.error ?? "");
        if (outcome.error != null || outcome.partFile == null)
        {
            Answer(onResponse, outcome.error ?? $"download of {url} failed", 0f);
            yield break;
        }
        try
        {
            // A rename over the old file: there is never a moment without a whole file at the path.
            File.Move(outcome.partFile, filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DownloadTransfer.DeleteQuietly(outcome.partFile);
            Answer(onResponse, $"download of {url} can not be saved to {filePath}: {e.Message}", 0f);
            yield break;
        }
        Answer(onResponse, null, 1f);
    }

    /// <summary>The transfer's outcome; anything it did not foresee becomes an error outcome, so the caller always hears back.</summary>
    private static async Task<DownloadTransfer.Outcome> RunGuarded(DownloadTransfer transfer, string url, CancellationToken cancel)
    {
        try { return await transfer.Run(cancel).ConfigureAwait(false); }
        catch (Exception e) { return new DownloadTransfer.Outcome(0, $"download of {url} failed: {e.Message}", null); }
    }

    private static void Answer<T>(Action<string?, T> onResponse, string? error, T value)
    {
        try { onResponse(error, value); }
        catch (Exception e) { Log.Error(e); }
    }
}

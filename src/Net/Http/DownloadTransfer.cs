using System.Net;
using System.Net.Http;

namespace Net.Http;

/// <summary>
/// The network half of one download, on pool threads: the GET, then the body streamed into a temporary file
/// beside the target (never over it). Two clocks bound it: the overall time-out, and the idle time-out that
/// restarts with every byte received; and a size bound, past which not one more byte is taken. It touches no
/// shared state except its progress counters.
/// </summary>
internal sealed class DownloadTransfer
{
    /// <summary>How it ended: the status code (0 without an answer), an error text, and the written part file.</summary>
    internal readonly record struct Outcome(int code, string? error, string? partFile);

    private readonly string m_url;
    private readonly string m_folder;
    private readonly string m_fileName;
    private readonly TimeSpan m_timeout;
    private readonly TimeSpan m_idleTimeout;
    private readonly long m_maxBytes;
    private long m_received;
    private long m_length = -1;

    internal DownloadTransfer(string url, string folder, string fileName, TimeSpan timeout, TimeSpan idleTimeout, long maxBytes)
    {
        m_maxBytes = maxBytes;
        m_url = url;
        m_folder = folder;
        m_fileName = fileName;
        m_timeout = timeout;
        m_idleTimeout = idleTimeout;
    }

    /// <summary>The fraction of the body received; 0 while its length is unknown.</summary>
    internal float progress
    {
        get
        {
            long length = Interlocked.Read(ref m_length);
            if (length <= 0) return 0f;
            return (float)Math.Min(1.0, Interlocked.Read(ref m_received) / (double)length);
        }
    }

    internal async Task<Outcome> Run(CancellationToken cancel)
    {
        using var overall = new CancellationTokenSource(m_timeout);
        using var idle = new CancellationTokenSource(m_idleTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, overall.Token, idle.Token);
        string? part = null;
        int code = 0;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, m_url);
            using var response = await HttpTransport.client
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            if (response.StatusCode != HttpStatusCode.OK)
            {
                string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                return new Outcome(code, $"HTTP/{response.Version} {code}{reason} for {m_url}", null);
            }
            if (response.Content.Headers.ContentLength is long length)
            {
                if (length > m_maxBytes) return new Outcome(code, TooLarge($"announces {length} bytes, more than the {m_maxBytes} allowed"), null);
                Interlocked.Exchange(ref m_length, length);
            }

            part = Path.Combine(m_folder, $".{m_fileName}.{Guid.NewGuid():N}.part");
            try
            {
                Directory.CreateDirectory(m_folder);
                await using var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16,
                    FileOptions.Asynchronous);
                await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
                var buffer = new byte[1 << 16];
                while (true)
                {
                    int n = await body.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    if (Interlocked.Read(ref m_received) + n > m_maxBytes)
                    {
                        // The bytes up to the bound are no use alone: the part file goes, nothing of it stays.
                        await file.DisposeAsync().ConfigureAwait(false);
                        DeleteQuietly(part);
                        return new Outcome(code, TooLarge($"sends more than the {m_maxBytes} bytes allowed"), null);
                    }
                    idle.CancelAfter(m_idleTimeout);
                    await file.WriteAsync(buffer.AsMemory(0, n), linked.Token).ConfigureAwait(false);
                    Interlocked.Add(ref m_received, n);
                }
                // On disk before it is renamed into place, so a power cut never leaves a torn file there.
                file.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is UnauthorizedAccessException || e is IOException && e is not HttpIOException && !IsNetwork(e))
            {
                DeleteQuietly(part);
                return new Outcome(code, $"download of {m_url} can not be saved in {m_folder}: {e.Message}", null);
            }
            return new Outcome(code, null, part);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            DeleteQuietly(part);
            string why = idle.IsCancellationRequested && !overall.IsCancellationRequested
                ? $"no data received for {m_idleTimeout.TotalSeconds:0.###} seconds"
                : $"not finished within {m_timeout.TotalSeconds:0.###} seconds";
            return new Outcome(code, $"download of {m_url} stopped: {why}", null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException
                                      or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            DeleteQuietly(part);
            return new Outcome(code, HttpTransport.ErrorText(m_url, e), null);
        }
    }

    private string TooLarge(string what) => $"{Platform.Assets.Updates.CatalogUpdates.TooLarge}download of {m_url} refused: it {what}";

    // A connection reset while reading the body surfaces as an IOException around a socket error.
    private static bool IsNetwork(Exception e) => e.InnerException is System.Net.Sockets.SocketException or HttpIOException;

    internal static void DeleteQuietly(string? path)
    {
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

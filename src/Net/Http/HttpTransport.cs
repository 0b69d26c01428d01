using System.Net;
using System.Net.Http;

namespace Net.Http;

/// <summary>The one connection pool of the process, and the text requests that run on it.</summary>
internal static class HttpTransport
{
    // No overall time-out of its own: downloads set theirs, and text requests set none.
    internal static readonly System.Net.Http.HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>(error, null) when the request failed at the network level, else (null, body) whatever the status.</summary>
    internal static async Task<(string? error, string? text)> SendForText(HttpRequestMessage request, CancellationToken cancel)
    {
        try
        {
            using (request)
            using (var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false))
                return (null, await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException
                                      or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            return (ErrorText(request.RequestUri?.ToString() ?? "", e), null);
        }
    }

    /// <summary>A one-line reason, with the inner cause a socket error carries.</summary>
    internal static string ErrorText(string url, Exception e)
    {
        string text = e.InnerException != null && e.InnerException.Message != e.Message
            ? $"{e.Message} ({e.InnerException.Message})"
            : e.Message;
        return $"request to {url} failed: {text}";
    }
}

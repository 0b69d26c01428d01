using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Assets.Updates;

namespace ContentUpdate;

/// <summary>
/// A small static file server for update packages, bound to 127.0.0.1 only: GET and HEAD of the files below its
/// root, one request per connection. Paths are plain names joined by "/" (nothing hidden, nothing above the root),
/// and no part of one may be a symbolic link: a link could lead anywhere on the machine.
/// </summary>
public sealed class ContentServer : IDisposable
{
    /// <summary>
    /// Upper limit in bytes for a request head; it bounds the memory a connection can use before
    /// ReadRequestLine gives up and returns null.
    /// </summary>
    private const int MaxHead = 16 * 1024;

    private readonly TcpListener m_listener;
    private readonly CancellationTokenSource m_stop = new();
    private readonly string m_root;
    private int m_requests;

    /// <summary>Starts serving <paramref name="root"/>; port 0 takes a free port.</summary>
    public ContentServer(string root, int port = 0)
    {
        m_root = Path.GetFullPath(root);
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_listener.Start();
        // The listener is already started, so the port is known when the constructor returns; the
        // loop then runs unawaited and handles its own stop exceptions.
        _ = AcceptLoop();
    }

    /// <summary>
    /// Asks the socket instead of keeping the constructor's argument, so a server started with port
    /// 0 reports the port it was really given.
    /// </summary>
    public int port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    /// <summary>The root's address, ending in "/".</summary>
    public string url => $"http://127.0.0.1:{port}/";

    /// <summary>How many requests were answered.</summary>
    public int requests => Volatile.Read(ref m_requests);

    /// <summary>Bytes per second each answer is sent at, to watch a download's progress by hand; 0 sends at full speed.</summary>
    public int bytesPerSecond { get; set; }

    /// <summary>Called with each request line and its status (on a pool thread).</summary>
    public Action<string, int>? onRequest { get; set; }

    public void Dispose()
    {
        // Cancelling before closing the listener lets the pending accept end through the token;
        // AcceptLoop also treats a closed listener as a normal end.
        m_stop.Cancel();
        m_listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so one slow download does not hold up the next connection.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? line = await ReadRequestLine(stream);
                int status = line == null ? 400 : await Answer(stream, line);
                // Reached only when the answer has been completed; a client that disconnects
                // midway is neither counted nor reported. Interlocked is needed because several
                // Serve tasks may get here together.
                Interlocked.Increment(ref m_requests);
                onRequest?.Invoke(line ?? "(unreadable request)", status);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private async Task<int> Answer(Stream stream, string line)
    {
        var parts = line.Split(' ');
        if (parts.Length != 3 || parts[0] is not ("GET" or "HEAD")) return await Status(stream, 405, "Method Not Allowed");
        string target = parts[1];
        int query = target.IndexOfAny(new[] { '?', '#' });
        if (query >= 0) target = target[..query];
        string relative;
        try { relative = Uri.UnescapeDataString(target.TrimStart('/')); }
        catch (UriFormatException) { return await Status(stream, 400, "Bad Request"); }
        string path = Path.Combine(m_root, relative);
        if (!CatalogFile.IsSafeRelativePath(relative) || !File.Exists(path) || HasLink(relative)) return await Status(stream, 404, "Not Found");

        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        await WriteHead(stream, 200, "OK", file.Length, ContentType(path));
        if (parts[0] == "GET") await Send(file, stream);
        return 200;
    }

    /// <summary>Whether a folder or the file on the way from the root to <paramref name="relative"/> is a symbolic link.</summary>
    private bool HasLink(string relative)
    {
        string path = m_root;
        foreach (string part in relative.Split('/'))
        {
            path = Path.Combine(path, part);
            if (new FileInfo(path).LinkTarget != null) return true;
        }
        return false;
    }

    private async Task Send(Stream file, Stream stream)
    {
        // Read once per answer, so a changed speed applies from the next request on.
        int rate = bytesPerSecond;
        if (rate <= 0)
        {
            await file.CopyToAsync(stream, m_stop.Token);
            return;
        }
        // A chunk is about a twentieth of a second of data: at 102400 bytes per second it is 5120
        // bytes, followed by a 50 ms pause. The clamp keeps at least one byte for rates below 20
        // and at most 64 KB for high ones.
        var chunk = new byte[Math.Clamp(rate / 20, 1, 1 << 16)];
        int n;
        while ((n = await file.ReadAsync(chunk, m_stop.Token)) > 0)
        {
            await stream.WriteAsync(chunk.AsMemory(0, n), m_stop.Token);
            await Task.Delay(TimeSpan.FromSeconds(n / (double)rate), m_stop.Token);
        }
    }

    private async Task<int> Status(Stream stream, int code, string reason)
    {
        byte[] body = Encoding.UTF8.GetBytes($"{code} {reason}\n");
        await WriteHead(stream, code, reason, body.Length, "text/plain; charset=utf-8");
        await stream.WriteAsync(body, m_stop.Token);
        return code;
    }

    private Task WriteHead(Stream stream, int code, string reason, long length, string type)
    {
        // The length must equal the body's byte count, since the client uses it to find the end
        // and to show progress. "Connection: close" matches Serve, which disposes the client after
        // one answer.
        string head = $"HTTP/1.1 {code} {reason}\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_stop.Token).AsTask();
    }

    private static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" or ".manifest" => "application/json",
        ".png" => "image/png",
        ".wav" => "audio/wav",
        _ => "application/octet-stream",
    };

    /// <summary>The request line, after reading the whole head; null when the head is malformed or too long.</summary>
    private async Task<string?> ReadRequestLine(Stream stream)
    {
        var head = new MemoryStream();
        var buffer = new byte[1];
        while (head.Length < MaxHead)
        {
            // Zero bytes means the client closed before the blank line that ends the head, so
            // there is no complete request.
            if (await stream.ReadAsync(buffer, m_stop.Token) == 0) return null;
            head.WriteByte(buffer[0]);
            // Fetched again after each write, because the stream may swap its array when it grows.
            // The array can be longer than the data, hence the separate length.
            var b = head.GetBuffer();
            long n = head.Length;
            if (n >= 4 && b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n')
            {
                string text = Encoding.ASCII.GetString(b, 0, (int)n);
                return text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
            }
        }
        return null;
    }
}

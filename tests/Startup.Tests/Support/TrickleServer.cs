/*
 * Answers HTTP requests straight from a TcpListener, so a test can catch a download half-way. The
 * constructor starts listening and launches AcceptLoop, which hands each client to its own Serve
 * task, so a slow body holds up no other request. A connection carries one request and is then
 * closed. The tasks share m_stop, which Dispose cancels to end the loop, reads, writes and delays,
 * and m_trickledBytes, which a test can read while they run.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Startup.Tests.Support;

/// <summary>
/// An update server on 127.0.0.1 that serves the files below its root at full speed, except the paths it is told
/// to trickle: those get their head at once, then one byte of the body every <see cref="interval"/>.
/// </summary>
public sealed class TrickleServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; url reads
    /// the number it got.
    /// </summary>
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly string m_root;
    private readonly HashSet<string> m_trickled;

    public TrickleServer(string root, TimeSpan interval, params string[] trickled)
    {
        m_root = root;
        this.interval = interval;
        // Matched exactly against the decoded request path: relative, case-sensitive and without a
        // leading slash.
        m_trickled = new HashSet<string>(trickled, StringComparer.Ordinal);
        m_listener.Start();
        _ = AcceptLoop();
    }

    public TimeSpan interval { get; }

    public string url => $"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}";

    /// <summary>Bytes of trickled bodies sent so far.</summary>
    public int trickledBytes => Volatile.Read(ref m_trickledBytes);

    private int m_trickledBytes;

    public void Dispose()
    {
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
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // Zero bytes means the client hung up before the blank line that ends the
                    // head.
                    if (await stream.ReadAsync(one, m_stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                // "GET /Config/a%20b.txt HTTP/1.1" gives "Config/a b.txt": the second word, less
                // its slash, unescaped.
                string path = Uri.UnescapeDataString(head.ToString().Split(' ')[1].TrimStart('/'));
                string file = Path.Combine(m_root, path);
                if (!File.Exists(file))
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), m_stop.Token);
                    return;
                }
                byte[] body = await File.ReadAllBytesAsync(file, m_stop.Token);
                // The full length goes out first, so a client can tell a body cut short from a
                // finished one.
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), m_stop.Token);
                if (!m_trickled.Contains(path))
                {
                    await stream.WriteAsync(body, m_stop.Token);
                    return;
                }
                foreach (byte b in body)
                {
                    await stream.WriteAsync(new[] { b }, m_stop.Token);
                    await stream.FlushAsync(m_stop.Token);
                    // Several Serve tasks may count at once, hence the atomic add; a byte counts
                    // only after its write and flush.
                    Interlocked.Increment(ref m_trickledBytes);
                    await Task.Delay(interval, m_stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }
}

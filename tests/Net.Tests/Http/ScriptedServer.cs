/*
 * Accepts connections on a background loop and serves each in its own task: it reads one request,
 * looks up the answer by path and lets that answer write to the raw stream. Routes can be added at
 * any time, and an unknown path gets a 404. Dispose cancels the shared stop token, which also ends
 * answers that wait on it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Net.Tests.Http;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 (an ephemeral port) whose answers the test writes by hand, byte by byte if
/// need be, so it can stall, answer in parts or say nothing at all. One request per connection.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    /// <summary>
    /// An answer writes everything itself, status line included. One that waits must use the stop
    /// token, or it can outlive the server.
    /// </summary>
    public delegate Task Answer(string method, string body, Stream connection, CancellationToken stop);

    /// <summary>
    /// Port 0 lets the system choose a free port, so the number is known only after Start.
    /// </summary>
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Tests add routes while connections are being served on other threads, so access is locked.
    /// </summary>
    private readonly Dictionary<string, Answer> m_routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource m_stop = new();
    /// <summary>
    /// Kept so that Dispose can close them. Serve only ends its sending side.
    /// </summary>
    private readonly List<TcpClient> m_connections = new();

    public ScriptedServer()
    {
        m_listener.Start();
        _ = AcceptLoop();
    }

    public int port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    public void Route(string path, Answer answer)
    {
        lock (m_routes) m_routes[path] = answer;
    }

    /// <summary>A plain answer with a status line, a Content-Length and the body.</summary>
    public void Route(string path, int status, string reason, byte[] body) =>
        Route(path, (_, _, s, stop) => Write(s, status, reason, body, stop));

    public static async Task Write(Stream s, int status, string reason, byte[] body, CancellationToken stop)
    {
        await WriteHead(s, status, reason, body.Length, stop);
        await s.WriteAsync(body, stop);
    }

    /// <summary>
    /// The length is whatever the caller claims. A test can announce 1000 bytes, send 100 and so
    /// leave the client waiting.
    /// </summary>
    public static Task WriteHead(Stream s, int status, string reason, long length, CancellationToken stop)
    {
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        return s.WriteAsync(Encoding.ASCII.GetBytes(head), stop).AsTask();
    }

    public void Dispose()
    {
        // Cancelling comes first, so the accept loop and waiting answers see the stop before their
        // sockets close.
        m_stop.Cancel();
        m_listener.Stop();
        lock (m_connections)
            foreach (var c in m_connections) c.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Stopping can surface as any of these exceptions, depending on the moment, and each
            // ends the loop quietly.
            try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            lock (m_connections) m_connections.Add(client);
            // Not awaited, so a stalled answer doesn't keep other connections from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var (method, path, body) = await ReadRequest(stream);
            Answer? answer;
            lock (m_routes) m_routes.TryGetValue(path, out answer);
            if (answer == null) await Write(stream, 404, "Not Found", Encoding.UTF8.GetBytes("no such page"), m_stop.Token);
            else await answer(method, body, stream, m_stop.Token);
            await stream.FlushAsync(m_stop.Token);
            // Ends the sending side after the written bytes, so the client sees the end of the
            // answer while the socket stays open until Dispose.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private static async Task<(string method, string path, string body)> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads single bytes up to the blank line that ends the headers, so no byte of the body is
        // taken by mistake.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("connection closed in the request");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        int length = lines.Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
        var body = new byte[length];
        int read = 0;
        // One read may return only part of the body. If the client closes early, just the bytes
        // received are returned.
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return (first[0], first[1], Encoding.UTF8.GetString(body, 0, read));
    }
}

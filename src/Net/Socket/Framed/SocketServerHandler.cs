using System.Net;
using System.Net.Sockets;
using Platform.Core;

namespace Net.Socket.Framed;

using Socket = System.Net.Sockets.Socket;

/// <summary>
/// The server end of the framed layer: listens, accepts on a socket worker thread, keeps at most the settings'
/// number of connections, and receives on each with receive state of its own, handing every whole payload to
/// its receiver. A connection that completes no frame within the settings' time is closed, so peers that only
/// connect can not hold the places. Sends are synchronous on the caller's thread.
/// </summary>
public class SocketServerHandler
{
    public const int Backlog = 10;

    private readonly Socket mServer;
    private ISocketServer? mSocketServer;
    // Touched by the accept and receive loops and by callers that send: guarded by itself.
    private readonly List<Socket> mClients = new();
    private readonly int m_MaxFrameSize;
    private readonly int m_MaxConnections;
    private readonly TimeSpan m_FrameTimeout;
    private volatile bool m_Closing;
    // Peers decide how often these happen: each kind is logged once a second at most.
    private readonly LogThrottle m_ConnectedLog = new();
    private readonly LogThrottle m_EndedLog = new();
    private readonly LogThrottle m_RefusedLog = new();
    private readonly LogThrottle m_FailedLog = new();

    /// <summary>Listens on this host's first IPv4 address on the settings' local port, with no receiver.</summary>
    public SocketServerHandler() : this(null, NetUtility.GetIP(), SocketSettings.current.localPort, null) { }

    public SocketServerHandler(string ip, int port, SocketSettings? settings = null) : this(null, ip, port, settings) { }

    /// <summary>Listens on this host's first IPv4 address on the settings' local port.</summary>
    public SocketServerHandler(ISocketServer server) : this(server, NetUtility.GetIP(), SocketSettings.current.localPort, null) { }

    public SocketServerHandler(ISocketServer? server, string? ip, int port, SocketSettings? settings = null)
    {
        settings ??= SocketSettings.current;
        mSocketServer = server;
        m_MaxFrameSize = settings.maxFrameSize;
        m_MaxConnections = settings.maxConnections;
        m_FrameTimeout = settings.frameTimeoutSeconds > 0 && settings.frameTimeoutSeconds <= int.MaxValue / 1000.0
            ? TimeSpan.FromSeconds(settings.frameTimeoutSeconds)
            : Timeout.InfiniteTimeSpan;
        mServer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (!IPAddress.TryParse(ip, out var address)) throw new ArgumentException($"\"{ip}\" is not an IP address");
            mServer.Bind(new IPEndPoint(address, port));
            mServer.Listen(Backlog);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Error("socket server can not listen on {0}:{1}: {2}", ip, port, e.Message);
            mServer.Close();
            return;
        }
        Log.Info("Server {0} Start", mServer.LocalEndPoint);
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Where the server listens; null when it could not bind or has shut down.</summary>
    public IPEndPoint? localEndPoint
    {
        get
        {
            try { return mServer.LocalEndPoint as IPEndPoint; }
            catch (ObjectDisposedException) { return null; }
        }
    }

    /// <summary>The open connections, oldest first.</summary>
    public Socket[] GetClients()
    {
        lock (mClients) return mClients.ToArray();
    }

    public void SetSocketServer(ISocketServer? server) => mSocketServer = server;

    /// <summary>Frames the bytes (4-byte length) and sends them to one connection.</summary>
    public void SendMessage(Socket client, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(bytes);
        Send(client, FrameFormat.ServerFrame(bytes));
    }

    /// <summary>Frames the bytes once and sends them to every connection in order.</summary>
    public void SendMessageAll(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var frame = FrameFormat.ServerFrame(bytes);
        foreach (var client in GetClients()) Send(client, frame);
    }

    /// <summary>Closes the listening socket and the connections with it.</summary>
    public void Shutdown()
    {
        m_Closing = true;
        SocketSend.Close(mServer);
        Socket[] clients;
        lock (mClients)
        {
            clients = mClients.ToArray();
            mClients.Clear();
        }
        foreach (var client in clients) SocketSend.Close(client);
    }

    /// <summary>Does nothing; <see cref="Shutdown"/> closes the server.</summary>
    public void Dispose() { }

    private static void Send(Socket client, byte[] frame)
    {
        try
        {
            SocketSend.All(client, frame);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Error("socket server send failed: {0}", e.Message);
        }
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await mServer.AcceptAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!m_Closing) Log.Error("socket server accept failed: {0}", e.Message);
                return;
            }

            try
            {
                m_ConnectedLog.Write(LogLevel.Info, "Client {0} connect!", client.LocalEndPoint);
                if (!Admit(client))
                {
                    m_RefusedLog.Write(LogLevel.Warning, "socket server refused {0}: {1} connections are open already", client.RemoteEndPoint, m_MaxConnections);
                    SocketSend.Close(client);
                    continue;
                }
                _ = Task.Run(() => ReceiveLoop(client));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                SocketSend.Close(client);
                if (!m_Closing) Log.Error("socket server accept failed: {0}", e.Message);
                return;
            }
        }
    }

    private bool Admit(Socket client)
    {
        lock (mClients)
        {
            if (m_Closing || mClients.Count >= m_MaxConnections) return false;
            if (!mClients.Contains(client)) mClients.Add(client);
            return true;
        }
    }

    private async Task ReceiveLoop(Socket client)
    {
        EndPoint? peer = null;
        try { peer = client.RemoteEndPoint; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        // Restarted by every whole frame, not by every byte: a peer that trickles holds its place no longer.
        using var quiet = new CancellationTokenSource();
        var receiver = new FrameReceiver(m_MaxFrameSize, payload =>
        {
            quiet.CancelAfter(m_FrameTimeout);
            mSocketServer?.Receive(payload);
        });
        quiet.CancelAfter(m_FrameTimeout);
        try
        {
            while (true)
            {
                int received = await client.ReceiveAsync(receiver.buffer.AsMemory(), SocketFlags.None, quiet.Token).ConfigureAwait(false);
                if (received == 0)
                {
                    m_EndedLog.Write(LogLevel.Info, "socket server: {0} closed the connection", peer);
                    return;
                }
                receiver.Feed(received);
            }
        }
        catch (OperationCanceledException) when (quiet.IsCancellationRequested)
        {
            m_EndedLog.Write(LogLevel.Info, "socket server: {0} completed no frame for {1} seconds; connection closed", peer, m_FrameTimeout.TotalSeconds);
        }
        catch (FrameLengthException e)
        {
            m_FailedLog.Write(LogLevel.Warning, "socket server: {0} from {1}; connection closed", e.Message, peer);
        }
        catch (Exception e) when (m_Closing && e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // Our own Shutdown ended the pending receive.
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted
                                            or SocketError.Shutdown or SocketError.TimedOut or SocketError.NetworkReset)
        {
            // A peer going away is what connections do: worth knowing, not an error of ours.
            m_EndedLog.Write(LogLevel.Info, "socket server: the connection of {0} ended: {1}", peer, e.Message);
        }
        catch (Exception e)
        {
            m_FailedLog.Write(LogLevel.Error, "socket server receive failed: {0}", e.Message);
        }
        finally
        {
            Drop(client);
        }
    }

    /// <summary>A connection whose receiving ended leaves the list and closes, so its place is free again.</summary>
    private void Drop(Socket client)
    {
        lock (mClients) mClients.Remove(client);
        SocketSend.Close(client);
    }
}

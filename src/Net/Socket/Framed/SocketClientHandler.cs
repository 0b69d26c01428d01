using System.Net.Sockets;
using Platform.Core;

namespace Net.Socket.Framed;

using Socket = System.Net.Sockets.Socket;

/// <summary>
/// The client end of the framed layer: connects synchronously, sends framed messages synchronously on the
/// caller's thread, and receives on a socket worker thread, handing every whole payload to its receiver.
/// </summary>
public class SocketClientHandler
{
    private readonly Socket mClient;
    private ISocketClient? mSocketClient;
    private readonly FrameReceiver m_Receiver;
    private volatile bool m_Closing;
    private volatile bool m_Connected;

    /// <summary>Connects to the game server of the settings.</summary>
    public SocketClientHandler()
        : this(null, SocketSettings.current.gameServerAddress, SocketSettings.current.gameServerPort, null) { }

    public SocketClientHandler(string ip, int port, SocketSettings? settings = null) : this(null, ip, port, settings) { }

    /// <summary>Connects to this host's first IPv4 address on the settings' local port.</summary>
    public SocketClientHandler(ISocketClient client)
        : this(client, NetUtility.GetIP(), SocketSettings.current.localPort, null) { }

    public SocketClientHandler(ISocketClient? client, string? ip, int port, SocketSettings? settings = null)
    {
        settings ??= SocketSettings.current;
        mSocketClient = client;
        m_Receiver = new FrameReceiver(settings.maxFrameSize, Deliver);
        mClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (string.IsNullOrEmpty(ip)) throw new ArgumentException("no address to connect to");
            mClient.Connect(ip, port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Error("socket client can not connect to {0}:{1}: {2}", ip, port, e.Message);
            return;
        }
        m_Connected = true;
        Log.Info("Server Connected!");
        _ = Task.Run(ReceiveLoop);
    }

    /// <summary>
    /// True from the connect until the connection ends: the server closes or resets it, a send or receive
    /// fails, or <see cref="Shutdown"/>. (The socket's own flag only changes at the next operation that fails.)
    /// </summary>
    public bool isConnected => m_Connected;

    public void SetSocketClient(ISocketClient? client) => mSocketClient = client;

    /// <summary>Frames the bytes (2-byte length, tag 111) and sends them; a payload over 32767 bytes is refused.</summary>
    public void SendMessage(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > FrameFormat.MaxClientPayload)
        {
            Log.Error("socket client message of {0} bytes is over the {1} a frame can carry; not sent", bytes.Length, FrameFormat.MaxClientPayload);
            return;
        }
        try
        {
            SocketSend.All(mClient, FrameFormat.ClientFrame(bytes));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            m_Connected = false;
            Log.Error("socket client send failed: {0}", e.Message);
        }
    }

    public void Shutdown()
    {
        m_Closing = true;
        m_Connected = false;
        SocketSend.Close(mClient);
    }

    /// <summary>Does nothing; <see cref="Shutdown"/> closes the connection.</summary>
    public void Dispose() { }

    private void Deliver(byte[] payload) => mSocketClient?.Receive(payload);

    private async Task ReceiveLoop()
    {
        try
        {
            while (true)
            {
                int received = await mClient.ReceiveAsync(m_Receiver.buffer, SocketFlags.None).ConfigureAwait(false);
                if (received == 0)
                {
                    Log.Info("socket client: the server closed the connection");
                    return;
                }
                m_Receiver.Feed(received);
            }
        }
        catch (FrameLengthException e)
        {
            Log.Error("socket client: {0}; connection closed", e.Message);
            Shutdown();
        }
        catch (Exception e) when (m_Closing && e is SocketException or ObjectDisposedException)
        {
            // Our own Shutdown ended the pending receive.
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted
                                            or SocketError.Shutdown or SocketError.TimedOut or SocketError.NetworkReset)
        {
            Log.Info("socket client: the connection ended: {0}", e.Message);
        }
        catch (Exception e)
        {
            Log.Error($"socket client receive failed: {e.Message}", e);
        }
        finally
        {
            // However receiving ended, the connection is of no more use.
            m_Connected = false;
        }
    }
}

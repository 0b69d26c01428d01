namespace Net.Socket.Framed;

/// <summary>
/// A typed server over <see cref="SocketServerHandler"/> that sends coded messages to every connection. What
/// it receives is ignored; a server that needs the messages overrides <see cref="Receive"/>.
/// </summary>
public class AsyncSocketServer<T> : ISocketServer
{
    public readonly SocketServerHandler serverHandler;
    private AsyncSocketDataCoder<T>? m_dataCoder;

    /// <summary>Listens on this host's first IPv4 address on the settings' local port.</summary>
    public AsyncSocketServer() => serverHandler = new SocketServerHandler(this);

    public AsyncSocketServer(string ip, int port, SocketSettings? settings = null) => serverHandler = new SocketServerHandler(this, ip, port, settings);

    public void SetDataCoder(AsyncSocketDataCoder<T>? coder) => m_dataCoder = coder;

    /// <summary>Encodes and sends to every connection.</summary>
    public void PostAll(T obj)
    {
        var coder = m_dataCoder ?? throw new InvalidOperationException("socket server must SetDataCoder");
        serverHandler.SendMessageAll(coder.Encode(obj));
    }

    public virtual void Receive(byte[] bytes) { }

    /// <summary>Closes the listening socket and the connections.</summary>
    public void ShutDown() => serverHandler.Shutdown();

    /// <summary>Does nothing; <see cref="ShutDown"/> closes the server.</summary>
    public void Dispose() { }
}

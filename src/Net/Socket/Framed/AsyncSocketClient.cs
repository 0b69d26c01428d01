namespace Net.Socket.Framed;

/// <summary>
/// A typed client over <see cref="SocketClientHandler"/>: messages go through a coder, and a reply goes to the
/// first registered request that says it is the one answered. Requests are registered on the caller's thread
/// and answered on a socket worker thread, so the registry is locked.
/// </summary>
public class AsyncSocketClient<T> : ISocketClient
{
    public readonly SocketClientHandler clientHandler;
    private AsyncSocketDataCoder<T>? m_dataCoder;
    private OrderedDictionary<IRequestHandler, Action<T>>? mHandlerDict;
    private readonly object m_HandlerLock = new();

    /// <summary>Connects to the game server of the settings.</summary>
    public AsyncSocketClient()
        : this(SocketSettings.current.gameServerAddress, SocketSettings.current.gameServerPort) { }

    public AsyncSocketClient(string ip, int port, SocketSettings? settings = null)
    {
        clientHandler = new SocketClientHandler(this, ip, port, settings);
    }

    public void SetDataCoder(AsyncSocketDataCoder<T>? coder) => m_dataCoder = coder;

    /// <summary>Encodes and sends.</summary>
    public void Post(T obj) => clientHandler.SendMessage(Coder.Encode(obj));

    /// <summary>Sends the request's bytes.</summary>
    public void Post(IRequestHandler send) => clientHandler.SendMessage(send.Code());

    /// <summary>Sends the request's bytes; the response handler is not used.</summary>
    public void Get(IRequestHandler requestHandler, IResponseHandler? responseHandler) => clientHandler.SendMessage(requestHandler.Code());

    /// <summary>Registers <paramref name="callback"/> for the reply to <paramref name="send"/>; sends nothing.</summary>
    public void Get(IRequestHandler send, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(send);
        ArgumentNullException.ThrowIfNull(callback);
        lock (m_HandlerLock)
        {
            mHandlerDict ??= new OrderedDictionary<IRequestHandler, Action<T>>();
            if (!mHandlerDict.TryAdd(send, callback)) throw new ArgumentException($"request {send} is registered already", nameof(send));
        }
    }

    /// <summary>The requests waiting for a reply.</summary>
    public int pendingRequests
    {
        get { lock (m_HandlerLock) return mHandlerDict?.Count ?? 0; }
    }

    /// <summary>
    /// Decodes a payload and hands it to the first registered request, in registration order, whose
    /// <see cref="IRequestHandler.IsRequest"/> is true, removing that one; a payload no request takes is dropped.
    /// </summary>
    public void Receive(byte[] bytes)
    {
        var message = Coder.Decode(bytes);
        Action<T>? callback = null;
        lock (m_HandlerLock)
        {
            if (mHandlerDict == null) return;
            for (int i = 0; i < mHandlerDict.Count; i++)
            {
                var (request, registered) = mHandlerDict.GetAt(i);
                if (!request.IsRequest()) continue;
                mHandlerDict.RemoveAt(i);
                callback = registered;
                break;
            }
        }
        // Outside the lock, so a callback may register the next request.
        callback?.Invoke(message);
    }

    public void ShutDown() => clientHandler.Shutdown();

    /// <summary>Does nothing; <see cref="ShutDown"/> closes the connection.</summary>
    public void Dispose() { }

    private AsyncSocketDataCoder<T> Coder => m_dataCoder ?? throw new InvalidOperationException("socket client must SetDataCoder");
}

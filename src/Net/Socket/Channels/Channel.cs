using System.Net;
using System.Net.Sockets;
using Platform.Core;

namespace Net.Socket.Channels;

using Socket = System.Net.Sockets.Socket;

/// <summary>
/// A TCP channel to one remote endpoint that moves a raw byte stream. The connect, receive and send loops run
/// on the socket layer's asynchronous operations; their completions are moved to the thread of
/// <see cref="ThreadSynchronizationContext"/>, where all buffer work and every owner callback runs. Errors
/// (and the successful connect) reach the owner through its error callback; the owner decides whether to
/// dispose. There is no reconnect: a new connection is a new channel.
/// </summary>
public sealed partial class Channel
{
    private readonly ThreadSynchronizationContext m_Context;
    private Action? _onConnectCallback;
    private Socket? _client;
    private Action<int, IPEndPoint>? _aError;
    private Action<byte[], IPEndPoint>? _aRead;
    private readonly Circlebytes _recvBuffers = new();
    private readonly Circlebytes _sendBuffers = new();
    private SocketAsyncEventArgs? innArgs;
    private SocketAsyncEventArgs? outArgs;

    // The steps posted from socket threads, made once so completions allocate nothing.
    private readonly Action m_ConnectStep;
    private readonly Action m_RecvStep;
    private readonly Action m_SendStep;
    private readonly Action m_DisconnectStep;

    public Channel(IPEndPoint endpoint, Action? onConnect)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        m_Context = ThreadSynchronizationContext.Instance
                    ?? throw new InvalidOperationException("ThreadSynchronizationContext.Instance must be created on the main thread before any channel");
        m_ConnectStep = OnConnectComplete;
        m_RecvStep = OnRecvComplete;
        m_SendStep = OnSendComplete;
        m_DisconnectStep = OnDisconnectComplete;

        innArgs = new SocketAsyncEventArgs();
        outArgs = new SocketAsyncEventArgs();
        innArgs.Completed += OnComplete;
        outArgs.Completed += OnComplete;
        _client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        RemoteAddress = endpoint;
        _onConnectCallback = onConnect;
        m_Context.PostNext(ConnectAsync);
    }

    /// <summary>The remote endpoint; null once disposed.</summary>
    public IPEndPoint? RemoteAddress { get; private set; }

    public bool isConnected { get; private set; }

    /// <summary>True while a send loop is running (bytes written meanwhile join it).</summary>
    public bool isSending { get; private set; }

    /// <summary>True while a receive is pending on the socket.</summary>
    internal bool isReceiving { get; private set; }

    public bool IsDisposed => RemoteAddress == null;

    public bool IsDisConnect => _client == null || !_client.Connected;

    public void SetAction(Action<int, IPEndPoint>? aError, Action<byte[], IPEndPoint>? aRead)
    {
        _aError = aError;
        _aRead = aRead;
    }

    /// <summary>
    /// Queues the bytes for sending; call on the queue's thread. Bytes sent before the connect completes go
    /// out once it has.
    /// </summary>
    public void Send(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (IsDisposed) return;
        _sendBuffers.Write(bytes, 0, bytes.Length);
        if (!isSending) StartSend();
    }

    /// <summary>Closes the socket and drops the callbacks; later calls do nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Log.Info("{0} is Disposed!!", RemoteAddress);
        try { _client?.Close(); }
        catch (SocketException) { }
        innArgs?.Dispose();
        outArgs?.Dispose();
        innArgs = null;
        outArgs = null;
        _aError = null;
        _aRead = null;
        _onConnectCallback = null;
        _client = null;
        RemoteAddress = null;
        isConnected = false;
        isSending = false;
    }

    /// <summary>Runs on a socket thread: hands the finished operation's step to the queue's thread.</summary>
    private void OnComplete(object? sender, SocketAsyncEventArgs e)
    {
        switch (e.LastOperation)
        {
            case SocketAsyncOperation.Connect: m_Context.Post(m_ConnectStep); break;
            case SocketAsyncOperation.Receive: m_Context.Post(m_RecvStep); break;
            case SocketAsyncOperation.Send: m_Context.Post(m_SendStep); break;
            case SocketAsyncOperation.Disconnect: m_Context.Post(m_DisconnectStep); break;
            // Thrown here it would end the process from a pool thread; the channel starts no other operation.
            default: Log.Error("socket error: {0}", e.LastOperation); break;
        }
    }

    /// <summary>Queues the error callback; it reads the callback when it runs, so none reaches a disposed owner.</summary>
    private void QueueError(int code)
    {
        var endpoint = RemoteAddress;
        if (endpoint == null) return;
        m_Context.PostNext(() => _aError?.Invoke(code, endpoint));
    }

    private void ConnectAsync()
    {
        if (_client == null || outArgs == null) return;
        outArgs.RemoteEndPoint = RemoteAddress;
        bool pending;
        try
        {
            pending = _client.ConnectAsync(outArgs);
        }
        catch (SocketException e)
        {
            QueueError((int)e.SocketErrorCode);
            return;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        if (!pending) OnConnectComplete();
    }

    private void OnConnectComplete()
    {
        if (IsDisposed || outArgs == null) return;
        if (outArgs.SocketError != SocketError.Success)
        {
            QueueError((int)outArgs.SocketError);
            return;
        }
        outArgs.RemoteEndPoint = null;
        QueueError(ErrorCode.ConnectSuccess);
        isConnected = true;
        StartRecv();
        StartSend();
        m_Context.PostNext(RunConnectCallback);
    }

    private void RunConnectCallback()
    {
        var callback = _onConnectCallback;
        _onConnectCallback = null;
        callback?.Invoke();
    }

    private void OnDisconnectComplete()
    {
        if (outArgs is { SocketError: SocketError.Success }) QueueError(ErrorCode.Disconnect);
    }
}

using System.Net.Sockets;
using Platform.Core;

namespace Net.Socket.Channels;

/// <summary>The receive and send loops: each runs until its operation is pending, and its completion restarts it.</summary>
public sealed partial class Channel
{
    // A peer that closed, or a receive or send that failed, ends that direction for good: the error callback
    // is only queued, so the loop cannot wait for the owner to dispose the channel before trying again.
    private bool m_RecvStopped;
    private bool m_SendStopped;

    private void StartRecv()
    {
        while (_client != null && innArgs != null && !m_RecvStopped)
        {
            try
            {
                // The newest chunk is never left full (see HandleRecv); a buffer whose chunks all went back
                // to the cache starts a new one.
                if (_recvBuffers.ChunkCount == 0 || _recvBuffers.LastIndex == Circlebytes.MaxCapacity)
                {
                    _recvBuffers.AddQueue();
                    _recvBuffers.LastIndex = 0;
                }
                innArgs.SetBuffer(_recvBuffers.LastBytes, _recvBuffers.LastIndex, Circlebytes.MaxCapacity - _recvBuffers.LastIndex);
            }
            catch (Exception e)
            {
                Log.Error($"socket receive buffer of {RemoteAddress} can not be set: {e.Message}", e);
                StopReceiving(ErrorCode.RecvError);
                return;
            }

            bool? pending = Begin(innArgs, receive: true);
            if (pending != false)
            {
                isReceiving = pending == true;
                return;
            }
            HandleRecv();
        }
    }

    private void OnRecvComplete()
    {
        isReceiving = false;
        HandleRecv();
        StartRecv();
    }

    private void HandleRecv()
    {
        if (IsDisposed || innArgs == null) return;
        if (FailureOf(innArgs) is int failure)
        {
            StopReceiving(failure);
            return;
        }
        int received = innArgs.BytesTransferred;

        // A full newest chunk gets a successor before the bytes are read out, so reading never moves the
        // chunk the next receive writes into.
        _recvBuffers.LastIndex += received;
        if (_recvBuffers.LastIndex == Circlebytes.MaxCapacity)
        {
            _recvBuffers.AddQueue();
            _recvBuffers.LastIndex = 0;
        }

        var endpoint = RemoteAddress!;
        while (_recvBuffers.Length > 0 && !IsDisposed)
        {
            var bytes = new byte[_recvBuffers.Length];
            _recvBuffers.Read(bytes, 0, bytes.Length);
            try
            {
                _aRead?.Invoke(bytes, endpoint);
            }
            catch (Exception e)
            {
                Log.Error($"socket read callback of {endpoint} failed: {e.Message}", e);
                StopReceiving(ErrorCode.RecvError);
                return;
            }
        }
    }

    /// <summary>
    /// Starts a receive or a send: true when it is pending, false when it completed at once, null when it
    /// could not start (then that direction has stopped, or the channel is gone).
    /// </summary>
    private bool? Begin(SocketAsyncEventArgs args, bool receive)
    {
        try
        {
            return receive ? _client!.ReceiveAsync(args) : _client!.SendAsync(args);
        }
        catch (ObjectDisposedException)
        {
            return null;
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException)
        {
            Log.Error(e);
            if (receive) StopReceiving(ErrorCode.RecvError);
            else StopSending(ErrorCode.SendError);
            return null;
        }
    }

    /// <summary>The code that ends a direction after this completion: the socket's error, or a peer that moved no bytes.</summary>
    private static int? FailureOf(SocketAsyncEventArgs e)
    {
        if (e.SocketError != SocketError.Success) return (int)e.SocketError;
        return e.BytesTransferred == 0 ? ErrorCode.PeerDisconnect : null;
    }

    private void StopReceiving(int code)
    {
        m_RecvStopped = true;
        QueueError(code);
    }

    private void StartSend()
    {
        if (!isConnected || m_SendStopped) return;
        while (_client != null && outArgs != null)
        {
            int length = _sendBuffers.Length;
            if (length == 0)
            {
                isSending = false;
                return;
            }
            isSending = true;
            var chunk = _sendBuffers.FirstBytes;
            int first = _sendBuffers.FirstIndex;
            try
            {
                outArgs.SetBuffer(chunk, first, Math.Min(Circlebytes.MaxCapacity - first, length));
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"socket set buffer error: {chunk.Length}, {first}", e);
            }

            if (Begin(outArgs, receive: false) != false) return;
            HandleSend();
        }
    }

    private void OnSendComplete()
    {
        HandleSend();
        StartSend();
    }

    private void HandleSend()
    {
        if (IsDisposed || outArgs == null) return;
        if (FailureOf(outArgs) is int failure)
        {
            StopSending(failure);
            return;
        }
        _sendBuffers.FirstIndex += outArgs.BytesTransferred;
        if (_sendBuffers.FirstIndex == Circlebytes.MaxCapacity)
        {
            _sendBuffers.RemoveFirst();
            _sendBuffers.FirstIndex = 0;
        }
    }

    private void StopSending(int code)
    {
        m_SendStopped = true;
        isSending = false;
        QueueError(code);
    }
}

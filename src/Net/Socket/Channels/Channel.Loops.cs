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

            bool pending;
            try
            {
                pending = _client.ReceiveAsync(innArgs);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException)
            {
                Log.Error(e);
                StopReceiving(ErrorCode.RecvError);
                return;
            }
            if (pending)
            {
                isReceiving = true;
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
        if (innArgs.SocketError != SocketError.Success)
        {
            StopReceiving((int)innArgs.SocketError);
            return;
        }
        int received = innArgs.BytesTransferred;
        if (received == 0)
        {
            StopReceiving(ErrorCode.PeerDisconnect);
            return;
        }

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

            bool pending;
            try
            {
                pending = _client.SendAsync(outArgs);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException)
            {
                Log.Error(e);
                StopSending(ErrorCode.SendError);
                return;
            }
            if (pending) return;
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
        if (outArgs.SocketError != SocketError.Success)
        {
            StopSending((int)outArgs.SocketError);
            return;
        }
        int sent = outArgs.BytesTransferred;
        if (sent == 0)
        {
            StopSending(ErrorCode.PeerDisconnect);
            return;
        }
        _sendBuffers.FirstIndex += sent;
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

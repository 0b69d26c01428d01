namespace Net.Socket.Framed;

/// <summary>Takes the whole payloads a client handler receives; called on a socket worker thread.</summary>
public interface ISocketClient
{
    void Receive(byte[] bytes);
}

/// <summary>Takes the whole payloads a server handler receives from any connection; called on a socket worker thread.</summary>
public interface ISocketServer
{
    void Receive(byte[] bytes);
}

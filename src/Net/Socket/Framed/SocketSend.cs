using System.Net.Sockets;

namespace Net.Socket.Framed;

using Socket = System.Net.Sockets.Socket;

internal static class SocketSend
{
    /// <summary>Sends every byte on the caller's thread (a blocking send may take them in parts).</summary>
    public static void All(Socket socket, byte[] frame)
    {
        int sent = 0;
        while (sent < frame.Length) sent += socket.Send(frame, sent, frame.Length - sent, SocketFlags.None);
    }

    /// <summary>Shuts both directions down and closes, whatever state the socket is in.</summary>
    public static void Close(Socket socket)
    {
        try { socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        socket.Close();
    }
}

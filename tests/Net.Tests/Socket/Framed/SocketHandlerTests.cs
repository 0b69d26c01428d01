/*
 * Runs the socket client and server handlers over real loopback connections, with raw sockets
 * playing the other side. Whatever either handler receives lands in one shared Receiver, and what
 * they log is read from the base class's sink. Network events come in their own time, so tests
 * wait for a visible state, such as the number of clients or payloads, before the next step.
 * Client messages have a header of their own, while the server handler both reads and writes the
 * format of FrameFormat.ServerFrame. Handlers made through Client and Server are shut down when
 * the test ends.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Net.Socket;
using Net.Socket.Framed;
using Net.Tests.Socket.Support;
using Platform.Core;

namespace Net.Tests.Socket.Framed;

using Socket = System.Net.Sockets.Socket;

public class SocketHandlerTests : SocketTest
{
    private readonly Receiver m_Receiver = new();

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(FrameFormat.MaxClientPayload)]
    public void A_client_message_goes_out_as_its_16_bit_length_the_tag_111_and_the_payload(int length)
    {
        var listener = Listen();
        var client = Client(PortOf(listener));
        var peer = Accept(listener);
        var payload = FrameReceiverTests.Payload(length, 5);

        client.SendMessage(payload);

        // The length goes low byte first: 3 gives 3, 0, 111, 0 and the largest payload, 32767,
        // gives 255, 127, 111, 0.
        Assert.Equal(new byte[] { (byte)length, (byte)(length >> 8), 111, 0 }, ReadExactly(peer, 4));
        Assert.Equal(payload, ReadExactly(peer, length));
    }

    [Fact]
    public void A_client_message_over_32767_bytes_is_refused_and_nothing_of_it_is_sent()
    {
        var listener = Listen();
        var client = Client(PortOf(listener));
        var peer = Accept(listener);

        client.SendMessage(new byte[FrameFormat.MaxClientPayload + 1]);
        // The small second message makes the refusal visible without a timed wait: if any byte of
        // the first had gone out, the peer would read it ahead of this one.
        client.SendMessage(new byte[] { 9 });

        Assert.Equal(new byte[] { 1, 0, 111, 0, 9 }, ReadExactly(peer, 5));
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("32768 bytes"));
    }

    [Fact]
    public void A_client_that_can_not_connect_logs_why_and_stays_unconnected()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port is read while the listener still runs. Once it is stopped, nothing listens on
        // that port and the connection is refused.
        int port = PortOf(listener);
        listener.Stop();

        var client = Client(port);
        // Sending without a connection must not throw.
        client.SendMessage(new byte[] { 1 });

        Assert.False(client.isConnected);
        // There is no wait, so the failure has to be logged by the time the constructor and
        // SendMessage have returned.
        Assert.Contains(log.Of(LogLevel.Error), m => m.StartsWith($"socket client can not connect to 127.0.0.1:{port}"));
        Assert.DoesNotContain("Server Connected!", log.Of(LogLevel.Info));
    }

    [Fact]
    public void Server_frames_cut_anywhere_on_the_wire_reach_the_client_whole_and_in_order()
    {
        var listener = Listen();
        Client(PortOf(listener));
        var peer = Accept(listener);
        var random = new System.Random(1024);
        // The sizes mix empty frames, tiny ones and one of 20,000 bytes, which needs many
        // receives; with eight headers the stream is 23,047 bytes.
        var frames = new[] { 5, 7, 0, 3000, 1, 20_000, 0, 2 }.Select((size, i) => FrameReceiverTests.Payload(size, i)).ToArray();
        var stream = FrameReceiverTests.Stream(frames);

        for (int offset = 0; offset < stream.Length;)
        {
            int n = Math.Min(random.Next(1, 1500), stream.Length - offset);
            // Each send carries 1 to 1499 bytes. TCP may still merge or split them, so the test
            // relies on no particular cut, only on the result.
            peer.Send(stream, offset, n, SocketFlags.None);
            offset += n;
        }
        WaitUntil(() => m_Receiver.payloads.Count == frames.Length, "every frame");

        Assert.Equal(frames, m_Receiver.payloads.ToArray());
        Assert.Contains("Server Connected!", log.Of(LogLevel.Info));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_client_closes_the_connection_on_a_refused_length(int length)
    {
        var listener = Listen();
        var client = Client(PortOf(listener));
        var peer = Accept(listener);

        // The good frame and the bad header leave in one send, so the client can meet both in one
        // receive and must still deliver the first.
        peer.Send(FrameFormat.ServerFrame(new byte[] { 1 }).Concat(Header(length)).ToArray());

        Assert.True(PeerClosed(peer));
        // The payload and the log are read straight after the close is seen, so the client must
        // deliver and log before it closes.
        Assert.Single(m_Receiver.payloads);
        // The client was given no settings of its own, so the limit in the message is that of the
        // current ones.
        Assert.Contains($"socket client: frame length {length} is outside 0..{SocketSettings.current.maxFrameSize}; connection closed",
            log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_server_closes_only_the_connection_that_sent_a_refused_length()
    {
        var server = Server();
        var hostile = Connect(server.localEndPoint!.Port);
        var good = Connect(server.localEndPoint.Port);
        // Both must be registered first; otherwise a count of 1 below could mean that the second
        // had not arrived yet.
        WaitUntil(() => server.GetClients().Length == 2, "both connections");

        hostile.Send(Header(int.MaxValue));
        Assert.True(PeerClosed(hostile));
        WaitUntil(() => server.GetClients().Length == 1, "the hostile connection to go");
        good.Send(FrameFormat.ServerFrame(new byte[] { 4, 2 }));
        // The broadcast shows that the remaining connection still works for sending, and the frame
        // sent just before it that it works for receiving.
        server.SendMessageAll(new byte[] { 7 });

        Assert.Equal(FrameFormat.ServerFrame(new byte[] { 7 }), ReadExactly(good, 5));
        WaitUntil(() => m_Receiver.payloads.Count == 1, "the good frame");
        Assert.Equal(new byte[] { 4, 2 }, m_Receiver.payloads.Single());
    }

    [Fact]
    public void Each_connection_keeps_its_own_incomplete_frame()
    {
        var server = Server();
        var first = Connect(server.localEndPoint!.Port);
        var second = Connect(server.localEndPoint.Port);
        WaitUntil(() => server.GetClients().Length == 2, "both connections");
        var one = FrameFormat.ServerFrame(FrameReceiverTests.Payload(1500, 1));
        var two = FrameFormat.ServerFrame(FrameReceiverTests.Payload(900, 2));

        // The first connection stops inside its header, the second (once the server has read that) inside its
        // payload; a whole frame goes ahead of each cut one and is waited for, so the server reads them interleaved.
        SendAfterMark(first, one[..2], 1);
        // 403 bytes are the four of the header and 399 of the 900 payload bytes.
        SendAfterMark(second, two[..403], 2);
        first.Send(one[2..]);
        second.Send(two[403..]);
        // Four payloads: the two marks and the two frames that were cut.
        WaitUntil(() => m_Receiver.payloads.Count == 4, "every frame");

        // The marks are one byte long and drop out here. The order between two connections is not
        // fixed, so the frames are looked up by content.
        var whole = m_Receiver.payloads.Where(p => p.Length > 1).ToArray();
        Assert.Equal(2, whole.Length);
        Assert.Contains(whole, p => p.SequenceEqual(FrameReceiverTests.Payload(1500, 1)));
        Assert.Contains(whole, p => p.SequenceEqual(FrameReceiverTests.Payload(900, 2)));
    }

    /// <summary>Sends a one-byte frame holding <paramref name="mark"/> and the piece, and waits for the mark to arrive.</summary>
    private void SendAfterMark(Socket peer, byte[] piece, byte mark)
    {
        // Mark and piece share one send, so the piece comes with the mark or right behind it. Each
        // call needs a mark of its own, or the wait would end on an earlier one.
        peer.Send(FrameFormat.ServerFrame(new[] { mark }).Concat(piece).ToArray());
        WaitUntil(() => m_Receiver.payloads.Any(p => p.Length == 1 && p[0] == mark), $"mark {mark}");
    }

    [Fact]
    public void A_server_keeps_at_most_its_set_number_of_connections_and_a_closed_one_frees_its_place()
    {
        var server = Server(new SocketSettings { maxConnections = 2 });
        int port = server.localEndPoint!.Port;
        var first = Connect(port);
        // The socket is not needed by name; the base class owns it and keeps it open until the
        // test ends, so it goes on holding its place.
        Connect(port);
        WaitUntil(() => server.GetClients().Length == 2, "two connections");

        // Connecting succeeds even when the server is full, because the system completes the TCP
        // handshake; the refusal shows as a close right afterwards.
        var third = Connect(port);
        Assert.True(PeerClosed(third));
        Assert.Equal(2, server.GetClients().Length);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.EndsWith("2 connections are open already"));

        first.Close();
        // The place must be free before the fourth connection comes, or that one would be turned
        // away like the third.
        WaitUntil(() => server.GetClients().Length == 1, "the closed connection to leave");
        var fourth = Connect(port);
        WaitUntil(() => server.GetClients().Length == 2, "the new connection");
        server.SendMessageAll(new byte[] { 3 });
        Assert.Equal(FrameFormat.ServerFrame(new byte[] { 3 }), ReadExactly(fourth, 5));
    }

    [Fact]
    public void Shutting_the_server_down_closes_its_connections_and_stops_listening()
    {
        var server = Server();
        // The port is kept now because localEndPoint is null after Shutdown.
        int port = server.localEndPoint!.Port;
        var peer = Connect(port);
        WaitUntil(() => server.GetClients().Length == 1, "the connection");
        Assert.Contains($"Server 127.0.0.1:{port} Start", log.Of(LogLevel.Info));

        server.Shutdown();

        Assert.True(PeerClosed(peer));
        Assert.Empty(server.GetClients());
        Assert.Null(server.localEndPoint);
        Assert.Throws<SocketException>(() => Connect(port));
        // Closing its own connections and its listener must not be logged as an error by the
        // server.
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void Connections_that_complete_no_frame_within_the_set_time_are_closed_and_free_their_places()
    {
        var server = Server(new SocketSettings { maxConnections = 64, frameTimeoutSeconds = 2 });
        int port = server.localEndPoint!.Port;
        var silent = new List<Socket>();
        for (int i = 1; i <= 64; i++)
        {
            silent.Add(Connect(port));
            // Waiting for each connection makes sure all 64 places are taken before the next one
            // is tried. The count must be exactly i, so the loop has to end before the first
            // connection's two seconds are up.
            WaitUntil(() => server.GetClients().Length == i, $"connection {i}");
        }
        // One of them trickles a frame's bytes without ever completing it: bytes alone do not keep it open.
        silent[0].Send(Header(100).Concat(new byte[10]).ToArray());
        // All places are taken, so this 65th connection is closed at once.
        Assert.True(PeerClosed(Connect(port)));

        // PeerClosed blocks for up to the base class's 20 seconds per socket, well beyond the
        // two-second limit.
        Assert.All(silent, peer => Assert.True(PeerClosed(peer)));
        WaitUntil(() => server.GetClients().Length == 0, "the silent connections to leave");

        var talking = Connect(port);
        WaitUntil(() => server.GetClients().Length == 1, "a new connection admitted");
        for (int i = 0; i < 4; i++)
        {
            // Whole frames, each well within the time, keep a connection open past it.
            talking.Send(FrameFormat.ServerFrame(new[] { (byte)i }));
            Thread.Sleep(200);
        }
        Assert.Single(server.GetClients());
        // Only the four frames just sent count; the ten bytes of the unfinished 100-byte frame
        // were never delivered.
        Assert.Equal(4, m_Receiver.payloads.Count);
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.Contains(log.Of(LogLevel.Info), m => m.Contains("completed no frame for 2 seconds"));
    }

    [Fact]
    public void Resets_by_peers_are_information_logged_at_most_once_a_second()
    {
        var server = Server();
        int port = server.localEndPoint!.Port;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 40; i++)
        {
            var peer = Connect(port);
            WaitUntil(() => server.GetClients().Length == 1, "the connection");
            // Lingering for zero seconds makes Close send a reset instead of an orderly end.
            peer.LingerState = new LingerOption(true, 0);
            peer.Close();
            WaitUntil(() => server.GetClients().Length == 0, "the reset connection to leave");
        }

        // A line a second at most, however long the 40 took on a busy machine.
        int most = (int)clock.Elapsed.TotalSeconds + 2;
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.InRange(log.Of(LogLevel.Info).Count(m => m.StartsWith("socket server: ")), 1, most);
        Assert.InRange(log.Of(LogLevel.Info).Count(m => m.StartsWith("Client ")), 1, most);
    }

    [Fact]
    public void A_client_is_no_longer_connected_once_the_server_closes()
    {
        var listener = Listen();
        var client = Client(PortOf(listener));
        var peer = Accept(listener);
        Assert.True(client.isConnected);

        // An orderly end, not a reset: the client must notice it by itself, without trying to
        // send.
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();

        WaitUntil(() => !client.isConnected, "the client to see the close");
    }

    /// <summary>
    /// The constructor itself connects, so a test may ignore the result. Owned objects are disposed
    /// in reverse order, so the client shuts down before the listener made ahead of it.
    /// </summary>
    private SocketClientHandler Client(int port)
    {
        var client = new SocketClientHandler(m_Receiver, "127.0.0.1", port);
        Own(new Closer(client.Shutdown));
        return client;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, which tests read from localEndPoint. Without
    /// settings the handler gets null and decides itself what to use.
    /// </summary>
    private SocketServerHandler Server(SocketSettings? settings = null)
    {
        var server = new SocketServerHandler(m_Receiver, "127.0.0.1", 0, settings);
        Own(new Closer(server.Shutdown));
        return server;
    }

    /// <summary>
    /// A bare header can announce a length that no real payload has: -1 becomes four bytes of 255.
    /// </summary>
    private static byte[] Header(int length)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, length);
        return header;
    }

    private sealed class Receiver : ISocketClient, ISocketServer
    {
        public readonly ConcurrentQueue<byte[]> payloads = new();

        /// <summary>
        /// The array is queued without a copy and compared later, so the handler must not reuse it
        /// after the call.
        /// </summary>
        public void Receive(byte[] bytes) => payloads.Enqueue(bytes);
    }
}

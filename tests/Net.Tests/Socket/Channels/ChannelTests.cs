/*
 * Tests a TCP channel against real loopback sockets: connecting, refusal, bulk transfer, a closing
 * peer and disposal. Socket completions wait in a synchronization context until someone pumps it.
 * The first test does that through the engine's frame loop, the others by calling context.Update,
 * usually from inside WaitUntil or Accept. Callbacks fill the fields that the assertions read, and
 * sockets and channels are registered for clean-up as they are opened.
 */
using System.Net;
using System.Net.Sockets;
using Framework.Core;
using Net.Socket.Channels;
using Net.Tests.Socket.Support;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Net.Tests.Socket.Channels;

public class ChannelTests : SocketTest
{
    /// <summary>
    /// Holds every reported code, not just failures: a successful connect arrives here as
    /// ErrorCode.ConnectSuccess.
    /// </summary>
    private readonly List<(int code, IPEndPoint endpoint)> m_Errors = new();
    private readonly List<byte> m_Received = new();
    private int m_ConnectCalls;

    [Fact]
    public void Through_the_manager_the_frame_loop_reports_ConnectSuccess_before_the_connect_callback() => Bounded(() =>
    {
        using var host = TestHost.Start();
        var engineObject = new SceneObject("Engine");
        // The object stays inactive until the component is disabled, so that activating it doesn't
        // run the engine's start-up.
        engineObject.SetActive(false);
        engineObject.AddComponent<Engine>().enabled = false; // only the framework root, no start-up
        engineObject.SetActive(true);
        var listener = Listen();
        var events = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;

        // The handler notes which thread it runs on, so the comparison below also proves that the
        // report came on the main thread.
        var channel = SocketManager.instance.Creat(new IPEndPoint(IPAddress.Loopback, PortOf(listener)),
            (code, _) => events.Add($"error {code} on {(Environment.CurrentManagedThreadId == mainThread ? "main" : "worker")}"),
            null,
            () => events.Add("connected"));
        Own(new Closer(channel.Dispose));
        WaitUntil(() => events.Contains("connected"), "the connect callback", () => host.Step());

        Assert.Equal(new[] { $"error {ErrorCode.ConnectSuccess} on main", "connected" }, events);
        Assert.True(channel.isConnected);
        host.Step(3);
        Assert.Equal(2, events.Count); // the callback ran once
    });

    [Fact]
    public void A_connect_to_a_port_nobody_listens_on_reports_the_refusal() => Bounded(() =>
    {
        // Has to exist before the channel is opened, and needs pumping for the channel's callbacks
        // to arrive.
        var context = ThreadSynchronizationContext.CreateInstance();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port must be read while the listener is running. After Stop nobody listens there, so
        // the connect is refused.
        int port = PortOf(listener);
        listener.Stop();

        var channel = Open(port);
        WaitUntil(() => m_Errors.Count > 0, "the connect error", context.Update);

        Assert.Equal(ErrorCode.ConnectionRefused, m_Errors.Single().code);
        Assert.Equal(0, m_ConnectCalls);
        Assert.False(channel.isConnected);
    });

    [Fact]
    public void An_echo_of_megabytes_sent_in_random_pieces_comes_back_whole_and_in_order() => Bounded(() =>
    {
        var context = ThreadSynchronizationContext.CreateInstance();
        var listener = Listen();
        // The fixed seed gives the same bytes and piece sizes on each run, so a failure can be
        // repeated.
        var random = new System.Random(16);
        // 4 << 20 is 4,194,304 bytes, far more than one receive or one piece carries.
        var sent = new byte[4 << 20];
        random.NextBytes(sent);

        var channel = Open(PortOf(listener));
        // The first piece is written before the connect has even started.
        int offset = SendPiece(channel, sent, 0, random);
        var peer = Accept(listener, context.Update);
        // The echo uses blocking calls, so it needs its own thread. On the test thread it would
        // stop the pumping that the channel needs to send and receive.
        var echo = new Thread(() => Echo(peer)) { IsBackground = true };
        echo.Start();
        while (offset < sent.Length)
        {
            offset += SendPiece(channel, sent, offset, random);
            // Pumping after each piece lets sends and receives proceed while more data is still
            // being queued.
            context.Update();
        }
        WaitUntil(() => m_Received.Count >= sent.Length, "the whole echo", context.Update);

        Assert.Equal(sent.Length, m_Received.Count);
        Assert.True(sent.AsSpan().SequenceEqual(m_Received.ToArray()));
        Assert.Equal(new[] { ErrorCode.ConnectSuccess }, m_Errors.Select(e => e.code));
        Assert.Equal(1, m_ConnectCalls);
    });

    [Fact]
    public void A_peer_that_closes_is_reported_once_and_no_receive_is_started_after_it() => Bounded(() =>
    {
        var context = ThreadSynchronizationContext.CreateInstance();
        var listener = Listen();
        var channel = Open(PortOf(listener));
        var peer = Accept(listener, context.Update);
        // A receive must be pending first, so that isReceiving being false at the end shows a real
        // change.
        WaitUntil(() => channel.isReceiving, "the first receive", context.Update);

        peer.Send(new byte[] { 1, 2, 3 });
        peer.Close();
        WaitUntil(() => m_Errors.Any(e => e.code == ErrorCode.PeerDisconnect), "the disconnect", context.Update);
        // Extra rounds give a second disconnect report or a new receive the chance to show up.
        for (int i = 0; i < 5; i++) context.Update();

        Assert.Equal(new[] { ErrorCode.ConnectSuccess, ErrorCode.PeerDisconnect }, m_Errors.Select(e => e.code));
        Assert.Equal(new byte[] { 1, 2, 3 }, m_Received);
        Assert.False(channel.isReceiving);
        Assert.False(channel.IsDisposed); // the owner decides
    });

    [Fact]
    public void Dispose_twice_logs_once_and_no_callback_reaches_the_owner_afterwards() => Bounded(() =>
    {
        var context = ThreadSynchronizationContext.CreateInstance();
        var listener = Listen();
        var channel = Open(PortOf(listener));
        var peer = Accept(listener, context.Update);
        WaitUntil(() => m_ConnectCalls == 1, "the connect", context.Update);
        // Read while the channel is still connected, for the log line expected below.
        var endpoint = channel.RemoteAddress;
        // Bytes whose receive completion is already queued when the channel goes.
        peer.Send(new byte[] { 4, 5 });
        // No pump is passed here on purpose: the completion has to stay queued until after
        // Dispose.
        WaitUntil(() => context.pendingCount > 0, "the receive completion");

        channel.Dispose();
        channel.Dispose();
        // Sending on a disposed channel must neither throw nor report an error.
        channel.Send(new byte[] { 6 });
        // Now the queued completion runs. The channel must drop its two bytes, which is why
        // m_Received has to stay empty.
        for (int i = 0; i < 5; i++) context.Update();

        Assert.Single(log.Of(LogLevel.Info), $"{endpoint} is Disposed!!");
        Assert.True(channel.IsDisposed);
        Assert.True(channel.IsDisConnect);
        // Closing the channel oneself is not reported as a disconnect.
        Assert.Equal(new[] { ErrorCode.ConnectSuccess }, m_Errors.Select(e => e.code));
        Assert.Empty(m_Received);
        Assert.True(PeerClosed(peer));
    });

    private Channel Open(int port)
    {
        var channel = new Channel(new IPEndPoint(IPAddress.Loopback, port), () => m_ConnectCalls++);
        // AddRange copies the bytes, so the record doesn't depend on the array that the channel
        // hands over.
        channel.SetAction((code, endpoint) => m_Errors.Add((code, endpoint)), (bytes, _) => m_Received.AddRange(bytes));
        Own(new Closer(channel.Dispose));
        return channel;
    }

    private static int SendPiece(Channel channel, byte[] data, int offset, System.Random random)
    {
        // Draws 1 to 39,999 bytes, capped by what is left: with 100 bytes remaining, a draw of
        // 5,000 sends 100. The offset must lie before the end, or the piece is empty.
        int count = Math.Min(random.Next(1, 40_000), data.Length - offset);
        // Each piece is a fresh array, so pieces still waiting to be sent share no memory.
        channel.Send(data.AsSpan(offset, count).ToArray());
        return count;
    }

    private static void Echo(System.Net.Sockets.Socket peer)
    {
        // A receive may fill only part of this buffer, so just the n bytes received are sent back.
        // A result of 0 means the channel's side has closed, which ends the loop.
        var buffer = new byte[50_000];
        try
        {
            int n;
            while ((n = peer.Receive(buffer)) > 0) peer.Send(buffer, 0, n, SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The test has ended or timed out.
        }
    }
}

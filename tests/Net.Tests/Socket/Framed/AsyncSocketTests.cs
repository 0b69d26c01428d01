/*
 * Tests AsyncSocketClient and AsyncSocketServer over real loopback sockets, above all the client's
 * registry of pending requests. Get registers a request with a callback, and an incoming reply
 * goes to the first registered request whose IsRequest returns true, which is then removed. Post
 * sends without registering. The last test skips the network and calls Receive directly, to make
 * registering and answering collide on two threads.
 */
using System.Collections.Concurrent;
using System.Text;
using Net.Socket.Framed;
using Net.Tests.Socket.Support;

namespace Net.Tests.Socket.Framed;

public class AsyncSocketTests : SocketTest
{
    [Fact]
    public void A_reply_goes_to_the_first_registered_request_that_it_answers_and_only_that_one_is_removed()
    {
        // Port 0 lets the system pick a free port, and the client reads the real one from
        // localEndPoint. Own hands back the wrapper it will dispose, which exposes the server
        // again.
        var server = Own(new Shut(new AsyncSocketServer<string>("127.0.0.1", 0))).server;
        server.SetDataCoder(new AsyncSocketStringCoder());
        var client = new AsyncSocketClient<string>("127.0.0.1", server.serverHandler.localEndPoint!.Port);
        Own(new Closer(client.ShutDown));
        client.SetDataCoder(new AsyncSocketStringCoder());
        var answers = new ConcurrentQueue<string>();
        // Registered first but never matching, so a reply has to pass over it to reach the other
        // two.
        var skipped = new Request("skipped", answers: false);
        var first = new Request("first", answers: true);
        var second = new Request("second", answers: true);
        client.Get(skipped, m => answers.Enqueue("skipped got " + m));
        client.Get(first, m => answers.Enqueue("first got " + m));
        client.Get(second, m => answers.Enqueue("second got " + m));
        // PostAll reaches only connections the server already holds, so posting before this wait
        // could send the reply to nobody.
        WaitUntil(() => server.serverHandler.GetClients().Length == 1, "the connection");

        server.PostAll("hello");
        WaitUntil(() => answers.Count == 1, "the first answer");
        // Checked without waiting, right after the callback is seen, so the request has to leave
        // the registry before its callback runs.
        Assert.Equal(2, client.pendingRequests);
        server.PostAll("again");
        WaitUntil(() => answers.Count == 2, "the second answer");

        Assert.Equal(new[] { "first got hello", "second got again" }, answers);
        Assert.Equal(1, client.pendingRequests);
        // The skipped request is still pending, and registering the same one twice is refused.
        Assert.Throws<ArgumentException>(() => client.Get(skipped, _ => { }));
    }

    [Fact]
    public void A_client_posts_coded_messages_and_request_bytes_and_refuses_to_code_without_a_coder()
    {
        var listener = Listen();
        var client = new AsyncSocketClient<string>("127.0.0.1", PortOf(listener));
        Own(new Closer(client.ShutDown));
        var peer = Accept(listener);

        var e = Assert.Throws<InvalidOperationException>(() => client.Post("lost"));
        Assert.Equal("socket client must SetDataCoder", e.Message);
        client.SetDataCoder(new AsyncSocketStringCoder());
        client.Post("好");
        client.Post(new Request("ask", answers: true));

        // Length 3 as two little-endian bytes, the tag 111 as two more, then the three UTF-8 bytes
        // of the single character. These are the first bytes on the wire, so the refused message
        // sent nothing.
        Assert.Equal(new byte[] { 3, 0, 111, 0, 0xE5, 0xA5, 0xBD }, ReadExactly(peer, 7));
        Assert.Equal(new byte[] { 3, 0, 111, 0, (byte)'a', (byte)'s', (byte)'k' }, ReadExactly(peer, 7));
        Assert.Equal(0, client.pendingRequests);
    }

    [Fact]
    public void Registering_and_answering_from_two_threads_at_once_loses_no_request()
    {
        var listener = Listen();
        var client = new AsyncSocketClient<byte[]>("127.0.0.1", PortOf(listener));
        Own(new Closer(client.ShutDown));
        client.SetDataCoder(new SilentCoder());
        const int count = 20_000;
        int answered = 0;
        // Requests no reply answers make every reply walk the registry while new ones are added.
        for (int i = 0; i < 1000; i++) client.Get(new Request("waiting" + i, answers: false), _ => { });
        var reply = new byte[] { 1 };
        Exception? failure = null;
        // Plays the receiving side: it feeds the same reply again and again, and each one can
        // complete at most one request while the test thread keeps adding more.
        var replies = new Thread(() =>
        {
            // The time limit turns a lost request into a wrong count at the end instead of an
            // endless loop.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                while (Volatile.Read(ref answered) < count && clock.Elapsed.TotalSeconds < TimeoutSeconds) client.Receive(reply);
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would bring down the test process, so it is
                // kept and checked after the join.
                failure = e;
            }
        }) { IsBackground = true };
        replies.Start();

        for (int i = 0; i < count; i++) client.Get(new Request("r" + i, answers: true), _ => Interlocked.Increment(ref answered));
        // Twice the loop's own limit, so the loop gives up first and the counts below can report
        // what went wrong.
        Assert.True(replies.Join(TimeSpan.FromSeconds(2 * TimeoutSeconds)));

        Assert.Null(failure);
        Assert.Equal(count, answered);
        // The 1000 requests that match no reply are all that may remain.
        Assert.Equal(1000, client.pendingRequests);
    }

    /// <summary>Payloads as they are, without a log line per message.</summary>
    private sealed class SilentCoder : AsyncSocketDataCoder<byte[]>
    {
        public byte[] Decode(byte[] bytes) => bytes;

        public byte[] Encode(byte[] obj) => obj;
    }

    private sealed class Request(string name, bool answers) : IRequestHandler
    {
        public byte[] Code() => Encoding.UTF8.GetBytes(name);

        /// <summary>
        /// The result is fixed at construction and does not look at the reply, so the order of
        /// registration alone decides who gets an answer.
        /// </summary>
        public bool IsRequest() => answers;

        public override string ToString() => name;
    }

    private sealed class Shut(AsyncSocketServer<string> server) : IDisposable
    {
        public readonly AsyncSocketServer<string> server = server;

        public void Dispose() => server.ShutDown();
    }
}

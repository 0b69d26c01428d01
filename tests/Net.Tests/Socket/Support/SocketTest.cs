using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Platform.Core;

namespace Net.Tests.Socket.Support;

using Socket = System.Net.Sockets.Socket;

/// <summary>
/// Base of the socket tests: a log that records what worker threads write, waits bounded in time, and raw
/// loopback sockets (every blocking call has a time-out) that are closed when the test ends.
/// </summary>
[Collection(SocketCollection.Name)]
public abstract class SocketTest : IDisposable
{
    public const double TimeoutSeconds = 20;

    protected readonly ConcurrentLogSink log = new();
    private readonly List<IDisposable> m_Owned = new();

    protected SocketTest()
    {
        Log.enabled = true;
        Log.AddSink(log);
    }

    public virtual void Dispose()
    {
        foreach (var owned in Enumerable.Reverse(m_Owned)) owned.Dispose();
        Log.RemoveSink(log);
    }

    protected T Own<T>(T disposable) where T : IDisposable
    {
        m_Owned.Add(disposable);
        return disposable;
    }

    /// <summary>Runs <paramref name="step"/> until the condition holds; fails after the time-out.</summary>
    protected static void WaitUntil(Func<bool> condition, string what, Action? step = null)
    {
        var clock = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            step?.Invoke();
            if (condition()) return;
            if (clock.Elapsed.TotalSeconds > TimeoutSeconds) throw new TimeoutException(what + " did not happen in time");
            spin.SpinOnce();
        }
    }

    /// <summary>
    /// Runs the body on a thread of its own and fails when it has not ended within the time-out, so a loop that
    /// never returns fails the test instead of hanging the run.
    /// </summary>
    protected static void Bounded(Action body)
    {
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = "bounded test body" };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(2 * TimeoutSeconds))) throw new TimeoutException("the test body did not end in time");
        failure?.Throw();
    }

    /// <summary>A listener on 127.0.0.1 on an ephemeral port.</summary>
    protected TcpListener Listen()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Own(new Closer(listener.Stop));
        return listener;
    }

    protected static int PortOf(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The next connection of the listener, as a socket with time-outs; <paramref name="step"/> runs while waiting.</summary>
    protected Socket Accept(TcpListener listener, Action? step = null)
    {
        var task = listener.AcceptSocketAsync();
        WaitUntil(() => task.IsCompleted, "a connection to the listener", step);
        return WithTimeouts(task.Result);
    }

    /// <summary>A raw client connected to 127.0.0.1 on the port.</summary>
    protected Socket Connect(int port)
    {
        var socket = WithTimeouts(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
        socket.Connect(IPAddress.Loopback, port);
        return socket;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes.</summary>
    protected static byte[] ReadExactly(Socket socket, int count)
    {
        var bytes = new byte[count];
        int read = 0;
        while (read < count)
        {
            int n = socket.Receive(bytes, read, count - read, SocketFlags.None);
            if (n == 0) throw new IOException($"connection closed after {read} of {count} bytes");
            read += n;
        }
        return bytes;
    }

    /// <summary>True when the peer has closed: a read ends (0 bytes or a reset) within the time-out.</summary>
    protected static bool PeerClosed(Socket socket)
    {
        var scratch = new byte[256];
        try
        {
            while (true)
            {
                if (socket.Receive(scratch) == 0) return true;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return false;
        }
    }

    private Socket WithTimeouts(Socket socket)
    {
        socket.ReceiveTimeout = (int)(TimeoutSeconds * 1000);
        socket.SendTimeout = (int)(TimeoutSeconds * 1000);
        socket.NoDelay = true;
        Own(socket);
        return socket;
    }

    protected sealed class Closer(Action close) : IDisposable
    {
        public void Dispose() => close();
    }
}

/// <summary>A log sink that worker threads may write to while the test reads it.</summary>
public sealed class ConcurrentLogSink : ILogSink
{
    private readonly ConcurrentQueue<(LogLevel level, string message)> m_Entries = new();

    public void Write(LogLevel level, string message, Exception? exception) => m_Entries.Enqueue((level, message));

    public string[] Of(LogLevel level) => m_Entries.Where(e => e.level == level).Select(e => e.message).ToArray();
}

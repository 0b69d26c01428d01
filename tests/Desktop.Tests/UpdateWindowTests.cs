/*
 * Runs a private copy of the program whose version.manifest points at a loopback port, either a
 * closed one or one served by FailingServer. The test writes that manifest before the game starts,
 * then follows the layout dump from the failure text to a table of 52 cards. Whatever it creates
 * goes into one list of owned objects, which Dispose unwinds after each case.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// --update in the real window with an update server that is not there or that fails: the start screen says so,
/// and one click on Play reaches the table.
/// </summary>
public sealed class UpdateWindowTests : IDisposable
{
    const string Login = "Engine/Canvas/ViewRoot/LoginView/";

    readonly VirtualDisplay m_display = new();
    readonly List<IDisposable> m_owned = new();

    public void Dispose()
    {
        // Newest first: the game ends before the program copy it runs from is removed and before
        // its server stops.
        foreach (var o in Enumerable.Reverse(m_owned)) o.Dispose();
        m_display.Dispose();
    }

    /// <summary>A port on loopback that nothing listens on.</summary>
    static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. Its number can be read only while the listener
        // is bound, so it is taken between Start and Stop.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A server on loopback that answers every request with 500.</summary>
    sealed class FailingServer : IDisposable
    {
        readonly TcpListener m_listener = new(IPAddress.Loopback, 0);

        public FailingServer()
        {
            m_listener.Start();
            // Serves one connection at a time in the background. Stopping the listener makes the
            // pending accept throw, which ends the loop.
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    TcpClient client;
                    try { client = await m_listener.AcceptTcpClientAsync(); }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            // The whole request head, then the answer.
                            var head = new List<byte>();
                            var one = new byte[1];
                            // A request head ends with an empty line, so the last four bytes are
                            // CR LF CR LF. Reading up to there matters: closing a socket with
                            // unread input can reset the connection and lose the answer. A read of
                            // 0 bytes means the client has finished sending.
                            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
                            {
                                if (await stream.ReadAsync(one) == 0) break;
                                head.Add(one[0]);
                            }
                            // Content-Length 5 is the length of "broke"; the client is disposed
                            // right after, as Connection: close announces.
                            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 5\r\nConnection: close\r\n\r\nbroke"));
                        }
                        catch (Exception e) when (e is IOException or SocketException) { }
                    }
                }
            });
        }

        public int port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

        public void Dispose() => m_listener.Stop();
    }

    static void Tap(GameProcess game, (int x, int y) at)
    {
        string window = game.WindowId().ToString();
        // The position is relative to the window. The press and release name no place, so the
        // pointer must be there first.
        game.XDoTool("mousemove", "--window", window, at.x.ToString(), at.y.ToString());
        game.XDoTool("mousedown", "1");
        game.XDoTool("mouseup", "1");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_no_server_or_a_failing_one_the_start_screen_says_so_and_Play_reaches_the_table(bool failing, bool escape)
    {
        int port;
        if (failing)
        {
            var server = new FailingServer();
            m_owned.Add(server);
            port = server.port;
        }
        else port = ClosedPort();
        var copy = new ProgramCopy();
        m_owned.Add(copy);
        File.WriteAllText(copy.Content("version.manifest"), $"{{\n  \"packageUrl\": \"http://127.0.0.1:{port}\",\n  \"version\": \"1.0.0\"\n}}\n");
        // The test compares English text, and LC_ALL and LC_MESSAGES would take precedence over
        // LANG.
        var env = new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--update", "--layout-dump", "layout.json", "--quit-after", "60"],
            env: env, executable: copy.Executable);
        m_owned.Add(game);

        var dump = LayoutDump.WaitFor(game, d => d.Any(e => e.path == Login + "HotUpdateView/TextInfo" && e.text == "The update could not be downloaded."),
            "the panel telling the failure");
        Assert.Contains(dump, e => e.path == Login + "HotUpdateView/BtnGroup/BtnCheck");
        Assert.Contains(dump, e => e.path == Login + "Content/TextVersion" && e.text == "version: 1.0.0");
        var play = dump.Single(e => e.path == Login + "Content/BtnLogin");

        if (escape) game.XDoTool("key", "--window", game.WindowId().ToString(), "Escape");
        else Tap(game, play.centre);

        // Both conditions are needed: the start screen is gone and the full deck is laid out.
        LayoutDump.WaitFor(game, d => !d.Any(e => e.path.StartsWith(Login, StringComparison.Ordinal))
                                      && d.Count(LayoutDump.IsCard) == 52, "the table after one click on Play");
        Assert.False(game.HasExited, game.Transcript);
    }
}

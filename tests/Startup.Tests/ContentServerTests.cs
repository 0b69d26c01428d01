/*
 * Runs a ContentServer over a temporary www folder and checks its raw HTTP answers. xUnit builds a
 * new instance for each test case, so the constructor lays out a fresh tree before starting the
 * server, and Dispose stops the server before deleting the tree. The secret file lies beside www,
 * where a request can reach it only by climbing out or through one of the links planted inside.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ContentUpdate;

namespace Startup.Tests;

/// <summary>The static server of the packaging tool: loopback only, and nothing outside its folder.</summary>
public sealed class ContentServerTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "served-" + Guid.NewGuid().ToString("N"));
    private readonly string m_secret;
    private readonly ContentServer m_server;

    public ContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "www", "LinuxDesktop"));
        Directory.CreateDirectory(Path.Combine(m_root, "www", ".hidden"));
        File.WriteAllText(Path.Combine(m_root, "www", "LinuxDesktop", "catalog.json"), "{}");
        File.WriteAllText(Path.Combine(m_root, "www", ".hidden", "key.pem"), "private");
        m_secret = Path.Combine(m_root, "secret.txt");
        File.WriteAllText(m_secret, "secret");
        File.CreateSymbolicLink(Path.Combine(m_root, "www", "LinuxDesktop", "linked.txt"), m_secret);
        // This link points at the parent of www, so /up/secret.txt leads outside without a single
        // dot segment in the request.
        Directory.CreateSymbolicLink(Path.Combine(m_root, "www", "up"), m_root);
        m_server = new ContentServer(Path.Combine(m_root, "www"));
    }

    public void Dispose()
    {
        m_server.Dispose();
        Directory.Delete(m_root, true);
    }

    /// <summary>Sends the request line exactly as given (a browser or HttpClient would tidy the path first).</summary>
    private string Ask(string target)
    {
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, m_server.port);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: x\r\n\r\n"));
        // ReadToEnd returns when the server closes the connection, so a server that kept it open
        // would stall the test here.
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void A_file_below_the_root_is_served_and_the_server_listens_on_loopback_only()
    {
        Assert.StartsWith("HTTP/1.1 200 OK", Ask("/LinuxDesktop/catalog.json"));
        Assert.EndsWith("\r\n\r\n{}", Ask("/LinuxDesktop/catalog.json?x=1"));
        Assert.StartsWith("http://127.0.0.1:", m_server.url);
    }

    /// <summary>
    /// %2e decodes to a dot and %2F to a slash, so the encoded cases become the same climbs as the
    /// plain ones once decoded.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/LinuxDesktop/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/LinuxDesktop/%2E%2E%2F%2E%2E%2Fsecret.txt")]
    [InlineData("/.hidden/key.pem")]
    [InlineData("//secret.txt")]
    [InlineData("/LinuxDesktop/linked.txt")]
    [InlineData("/up/secret.txt")]
    public void Nothing_outside_the_root_or_hidden_is_served(string target)
    {
        string answer = Ask(target);
        Assert.StartsWith("HTTP/1.1 404", answer);
        Assert.EndsWith("\r\n\r\n404 Not Found\n", answer);
    }
}

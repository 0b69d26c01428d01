/*
 * Checks how SocketSettings reads its JSON: the shipped file, single bad values, and text that
 * can't be read at all. Parse is expected never to throw but to fall back on defaults and log one
 * warning, which the tests read from the base class's sink. One more test puts parsed settings
 * into the process-wide current ones and lets the parameterless client connect with them. The last
 * checks the host address lookup.
 */
using System.Net;
using System.Text;
using Net.Socket;
using Net.Socket.Framed;
using Net.Tests.Socket.Support;
using Platform.Core;

namespace Net.Tests.Socket;

public class SocketSettingsTests : SocketTest
{
    [Fact]
    public void The_shipped_settings_hold_the_game_server_the_ports_and_the_limits()
    {
        var shipped = Read(File.ReadAllText(Path.Combine(Platform.Assets.Assets.defaultRoot, "Config", "SocketSettings.json")));

        Assert.Equal(("127.0.0.1", 10007, 2000, 1 << 20, 64, 60.0),
            (shipped.gameServerAddress, shipped.gameServerPort, shipped.localPort, shipped.maxFrameSize, shipped.maxConnections,
             shipped.frameTimeoutSeconds));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData("gameServerAddress", "\"\"")]
    [InlineData("gameServerAddress", "\"not an address!\"")]
    [InlineData("gameServerAddress", "12")]
    [InlineData("gameServerPort", "0")]
    [InlineData("gameServerPort", "65536")]
    [InlineData("localPort", "\"2000\"")]
    [InlineData("maxFrameSize", "-1")]
    [InlineData("maxFrameSize", "1.5")]
    [InlineData("maxFrameSize", "2147483647")]
    [InlineData("frameTimeoutSeconds", "0")]
    [InlineData("frameTimeoutSeconds", "\"60\"")]
    [InlineData("maxConnections", "0")]
    public void A_bad_value_keeps_the_default_of_its_key_with_one_warning_naming_it(string key, string value)
    {
        // The keys double as the field names that are looked up by reflection below. The values
        // are boxed, so their types must match the fields: 2.5 as a double, 4000 as an int.
        var good = new Dictionary<string, (string json, object value)>
        {
            ["gameServerAddress"] = ("\"game.example\"", "game.example"),
            ["gameServerPort"] = ("4000", 4000),
            ["localPort"] = ("4001", 4001),
            ["maxFrameSize"] = ("512", 512),
            ["maxConnections"] = ("5", 5),
            ["frameTimeoutSeconds"] = ("2.5", 2.5),
        };
        // Only the key under test gets the bad text, so for maxConnections the object holds 0 in
        // place of 5 and good values elsewhere.
        string json = "{ " + string.Join(", ", good.Select(g => $"\"{g.Key}\": {(g.Key == key ? value : g.Value.json)}")) + " }";

        var settings = Read(json);

        foreach (var (name, (_, expected)) in good)
        {
            var field = typeof(SocketSettings).GetField(name)!;
            // The five other keys must still be read: one bad value must not discard the rest.
            Assert.Equal(name == key ? field.GetValue(new SocketSettings()) : expected, field.GetValue(settings));
        }
        // The warning repeats the value as it stands in the JSON, quotes included.
        Assert.StartsWith($"socket setting {key}: {value} ", Assert.Single(log.Of(LogLevel.Warning)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"gameServerPort\": ")]
    public void Unreadable_settings_give_every_default_with_a_warning(string text)
    {
        var settings = Read(text);

        Assert.Equal(new SocketSettings().gameServerPort, settings.gameServerPort);
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_parameterless_client_connects_to_the_game_server_of_the_settings()
    {
        var listener = Listen();
        // The current settings are shared by the whole process, so the finally block puts them
        // back even when the test fails.
        var saved = SocketSettings.current;
        try
        {
            SocketSettings.current = Read($"{{ \"gameServerAddress\": \"127.0.0.1\", \"gameServerPort\": {PortOf(listener)} }}");
            var client = new SocketClientHandler();
            Own(new Closer(client.Shutdown));
            var peer = Accept(listener);

            client.SendMessage(new byte[] { 1 });
            // The message reaching this listener proves that both address and port came from the
            // settings.
            Assert.Equal(new byte[] { 1, 0, 111, 0, 1 }, ReadExactly(peer, 5));
        }
        finally
        {
            SocketSettings.current = saved;
        }
    }

    [Fact]
    public void The_host_address_is_dotted_IPv4_text_or_nothing()
    {
        // Null is accepted, since a machine may have no such address.
        string? ip = NetUtility.GetIP();

        if (ip != null) Assert.Equal(System.Net.Sockets.AddressFamily.InterNetwork, IPAddress.Parse(ip).AddressFamily);
    }

    private static SocketSettings Read(string json) => SocketSettings.Parse(Encoding.UTF8.GetBytes(json));
}

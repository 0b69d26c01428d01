/*
 * Pins the numbers of ErrorCode, whose public static fields are read by reflection: the channel
 * codes against a fixed table, and the codes below 20000 against the SocketError member of the
 * same name.
 */
using System.Net.Sockets;
using System.Reflection;
using Net.Socket.Channels;
using Net.Tests.Socket.Support;

namespace Net.Tests.Socket.Channels;

[Collection(SocketCollection.Name)]
public class ErrorCodeTests
{
    private static readonly FieldInfo[] s_Codes = typeof(ErrorCode).GetFields(BindingFlags.Public | BindingFlags.Static);

    [Theory]
    [InlineData("SendError", 20001)]
    [InlineData("RecvError", 20002)]
    [InlineData("PeerDisconnect", 20003)]
    [InlineData("ConnectSuccess", 20004)]
    [InlineData("Disconnect", 20005)]
    [InlineData("AlreadyHadSocket", 20006)]
    [InlineData("ParseError", 20007)]
    [InlineData("GetError", 20008)]
    [InlineData("ListenError", 20009)]
    public void The_channel_codes_have_their_numbers(string name, int code)
    {
        // Single throws when the name is missing, so a renamed code fails too.
        Assert.Equal(code, (int)s_Codes.Single(f => f.Name == name).GetValue(null)!);
    }

    [Fact]
    public void Every_socket_layer_code_is_the_number_the_socket_layer_reports_for_it()
    {
        var socketCodes = s_Codes.Where(f => (int)f.GetValue(null)! < 20000).ToArray();

        // The exact count catches an added or removed code and keeps the check below from passing
        // on an empty set.
        Assert.Equal(46, socketCodes.Length);
        Assert.All(socketCodes, f => Assert.Equal((int)Enum.Parse<SocketError>(f.Name), (int)f.GetValue(null)!));
    }
}

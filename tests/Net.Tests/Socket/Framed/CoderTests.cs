/*
 * Round-trips messages through the two coders. AsyncSocketMarshalCoder turns a MarshalStruct into
 * an image of fixed size, a four-byte type followed by a fixed text area, and has to refuse text
 * that would not survive the trip. AsyncSocketStringCoder produces bare UTF-8. Both log what they
 * decode, which the tests read from the inherited log.
 */
using System.Buffers.Binary;
using Net.Socket.Framed;
using Net.Tests.Socket.Support;
using Platform.Core;

namespace Net.Tests.Socket.Framed;

public class CoderTests : SocketTest
{
    /// <summary>
    /// Four bytes for the type and two for each of the DataCapacity characters, whatever the length
    /// of the text.
    /// </summary>
    private static readonly int s_ImageSize = 4 + 2 * MarshalStruct.DataCapacity;

    [Theory]
    [InlineData(7, "")]
    [InlineData(-3, "hello")]
    [InlineData(int.MaxValue, "接收到服务器消息 ✓")]
    [InlineData(0, null)]
    public void A_marshal_record_comes_back_from_its_image_whose_first_four_bytes_are_its_type(int type, string? data)
    {
        var coder = new AsyncSocketMarshalCoder();

        var image = coder.Encode(new MarshalStruct(type, data!));
        var back = coder.Decode(image);

        Assert.Equal(s_ImageSize, image.Length);
        Assert.Equal(type, BinaryPrimitives.ReadInt32LittleEndian(image));
        // The image can not tell null from empty text, so null comes back as an empty string.
        Assert.Equal((type, data ?? ""), (back.type, back.data));
        Assert.Contains($"接收到服务器消息type{type},data{data}", log.Of(LogLevel.Info));
    }

    [Fact]
    public void The_longest_data_a_marshal_record_holds_comes_back_whole()
    {
        // One character of the capacity is left for the terminating zero, which makes DataCapacity
        // - 1 the longest text that fits.
        string longest = string.Concat(Enumerable.Range(0, MarshalStruct.DataCapacity - 1).Select(i => (char)('a' + i % 26)));
        var coder = new AsyncSocketMarshalCoder();

        Assert.Equal(longest, coder.Decode(coder.Encode(new MarshalStruct(1, longest))).data);
    }

    [Theory]
    [InlineData(MarshalStruct.DataCapacity, false)]
    [InlineData(5, true)]
    public void Data_the_image_can_not_give_back_is_refused_rather_than_cut(int length, bool withZero)
    {
        string data = new string('x', length);
        // Replaces the third character, giving five characters with a zero at index 2. Read back
        // as zero-terminated text, only the first two would return.
        if (withZero) data = data[..2] + '\0' + data[3..];

        Assert.Throws<ArgumentException>(() => new AsyncSocketMarshalCoder().Encode(new MarshalStruct(1, data)));
    }

    [Fact]
    public void A_payload_shorter_than_the_image_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new AsyncSocketMarshalCoder().Decode(new byte[s_ImageSize - 1]));
        Assert.StartsWith($"a MarshalStruct needs {s_ImageSize} bytes, not {s_ImageSize - 1}", e.Message);
    }

    [Fact]
    public void The_string_coder_sends_UTF_8_and_logs_what_it_decodes()
    {
        var coder = new AsyncSocketStringCoder();

        var bytes = coder.Encode("收到 ok");

        // Three bytes for each of the two Chinese characters, then the space, o and k: nine bytes
        // with no length in front, since framing is not the coder's work.
        Assert.Equal(new byte[] { 0xE6, 0x94, 0xB6, 0xE5, 0x88, 0xB0, 0x20, 0x6F, 0x6B }, bytes);
        Assert.Equal("收到 ok", coder.Decode(bytes));
        Assert.Contains("收到服务器消息:收到 ok", log.Of(LogLevel.Info));
    }
}

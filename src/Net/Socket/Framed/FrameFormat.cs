using System.Buffers.Binary;

namespace Net.Socket.Framed;

/// <summary>
/// The two wire formats (little-endian): the client sends a 2-byte length, a 2-byte tag of 111 and the payload;
/// the server sends a 4-byte length and the payload, the only format either side's receiver reads.
/// </summary>
public static class FrameFormat
{
    public const short ClientTag = 111;
    public const int ClientHeaderSize = 4;
    public const int ServerHeaderSize = 4;

    /// <summary>The largest payload the client's 16-bit length can announce.</summary>
    public const int MaxClientPayload = short.MaxValue;

    public static byte[] ClientFrame(ReadOnlySpan<byte> payload)
    {
        if (payload.Length > MaxClientPayload)
        {
            throw new ArgumentException($"a client frame carries at most {MaxClientPayload} bytes, not {payload.Length}", nameof(payload));
        }
        var frame = new byte[ClientHeaderSize + payload.Length];
        BinaryPrimitives.WriteInt16LittleEndian(frame, (short)payload.Length);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(2), ClientTag);
        payload.CopyTo(frame.AsSpan(ClientHeaderSize));
        return frame;
    }

    public static byte[] ServerFrame(ReadOnlySpan<byte> payload)
    {
        var frame = new byte[ServerHeaderSize + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, payload.Length);
        payload.CopyTo(frame.AsSpan(ServerHeaderSize));
        return frame;
    }
}

using System.Buffers.Binary;

namespace Net.Socket.Framed;

/// <summary>
/// The receive state of one connection: turns the pieces a socket delivers into whole payloads of frames
/// that start with a 4-byte little-endian length. A frame, or its length header, may be cut anywhere; the
/// part that arrived is kept and completed from the next pieces. A length outside 0 to the maximum frame size
/// is refused before anything is allocated for it, and the buffer of a large frame grows as its bytes arrive, so
/// a peer that announces much and sends little holds little memory.
/// </summary>
public sealed class FrameReceiver
{
    public const int BufferSize = 1024;
    public const int HeaderSize = 4;
    /// <summary>What a cut-off frame gets at first; it doubles as more of it arrives.</summary>
    public const int InitialFrameBuffer = 64 * 1024;

    /// <summary>Where the socket receives into; <see cref="Feed(int)"/> takes what it wrote.</summary>
    public readonly byte[] buffer = new byte[BufferSize];

    private readonly byte[] m_Header = new byte[HeaderSize];
    private int m_HeaderLen;
    private byte[]? tempBuffer;
    private int tempLen;
    private int m_FrameLength;
    private readonly int m_MaxFrameSize;
    private readonly Action<byte[]> m_Deliver;

    public FrameReceiver(int maxFrameSize, Action<byte[]> deliver)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrameSize);
        ArgumentNullException.ThrowIfNull(deliver);
        m_MaxFrameSize = Math.Min(maxFrameSize, SocketSettings.MaxFrameSizeLimit);
        m_Deliver = deliver;
    }

    /// <summary>True while a frame or a header is cut off and waits for more bytes.</summary>
    public bool isIncomplete => tempBuffer != null || m_HeaderLen > 0;

    /// <summary>Takes the first <paramref name="count"/> bytes of <see cref="buffer"/>.</summary>
    public void Feed(int count) => Feed(buffer.AsSpan(0, count));

    /// <summary>
    /// Delivers every frame the bytes complete, in order. Throws <see cref="FrameLengthException"/> on a refused
    /// length; the connection cannot be read any further then.
    /// </summary>
    public void Feed(ReadOnlySpan<byte> data)
    {
        while (!data.IsEmpty)
        {
            if (tempBuffer != null)
            {
                int take = Math.Min(m_FrameLength - tempLen, data.Length);
                if (tempLen + take > tempBuffer.Length)
                {
                    int size = tempBuffer.Length;
                    while (size < tempLen + take) size = (int)Math.Min((long)size * 2, m_FrameLength);
                    Array.Resize(ref tempBuffer, size);
                }
                data[..take].CopyTo(tempBuffer.AsSpan(tempLen));
                tempLen += take;
                data = data[take..];
                if (tempLen < m_FrameLength) return;
                var frame = tempBuffer;
                tempBuffer = null;
                tempLen = 0;
                m_Deliver(frame);
                continue;
            }

            int length;
            if (m_HeaderLen > 0 || data.Length < HeaderSize)
            {
                int take = Math.Min(HeaderSize - m_HeaderLen, data.Length);
                data[..take].CopyTo(m_Header.AsSpan(m_HeaderLen));
                m_HeaderLen += take;
                data = data[take..];
                if (m_HeaderLen < HeaderSize) return;
                m_HeaderLen = 0;
                length = BinaryPrimitives.ReadInt32LittleEndian(m_Header);
            }
            else
            {
                length = BinaryPrimitives.ReadInt32LittleEndian(data);
                data = data[HeaderSize..];
            }

            if (length < 0 || length > m_MaxFrameSize) throw new FrameLengthException(length, m_MaxFrameSize);
            if (length <= data.Length)
            {
                var frame = length == 0 ? Array.Empty<byte>() : data[..length].ToArray();
                data = data[length..];
                m_Deliver(frame);
                continue;
            }
            m_FrameLength = length;
            tempBuffer = new byte[Math.Min(length, Math.Max(InitialFrameBuffer, data.Length))];
            data.CopyTo(tempBuffer);
            tempLen = data.Length;
            return;
        }
    }
}

/// <summary>A received length header announced a payload below zero or above the maximum frame size.</summary>
public sealed class FrameLengthException : IOException
{
    public FrameLengthException(int length, int maxFrameSize)
        : base($"frame length {length} is outside 0..{maxFrameSize}")
    {
        this.length = length;
    }

    public int length { get; }
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>A box of a picture's pixels (top-left origin, end exclusive).</summary>
readonly record struct PictureBox(int x0, int y0, int x1, int y1)
{
    public int width => x1 - x0;
    public int height => y1 - y0;
    public bool IsEmpty => x1 <= x0 || y1 <= y0;
    public bool Contains(PictureBox o) => o.x0 >= x0 && o.y0 >= y0 && o.x1 <= x1 && o.y1 <= y1;
    public PictureBox Union(PictureBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));
}

/// <summary>
/// Decodes the PNG pictures the game ships (8 bits per channel, RGB or RGBA, not interlaced) into
/// premultiplied RGBA in native memory, only as far as a box of them is needed: rows below the box are
/// never inflated and columns beside it are never kept, so a table drawn far larger than the window
/// costs the window's part. The inflater is the runtime's, much quicker than the toolkit's own.
/// Other kinds of PNG are left to the toolkit (null from <see cref="Decode"/>).
/// </summary>
static unsafe class PngPicture
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width and height from the header; false when the bytes are not a PNG this decoder reads.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height, out bool alpha)
    {
        width = height = 0;
        alpha = false;
        if (png.Length < 33 || !png[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(png[12..]) != 0x49484452) return false; // IHDR
        width = (int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        byte depth = png[24], colour = png[25], compression = png[26], filter = png[27], interlace = png[28];
        alpha = colour == 6;
        return width > 0 && height > 0 && width <= 16384 && height <= 16384
            && depth == 8 && colour is 2 or 6 && compression == 0 && filter == 0 && interlace == 0;
    }

    /// <summary>
    /// The pixels of <paramref name="box"/> (within the picture), premultiplied RGBA, in memory from
    /// the toolkit's allocator (the caller hands it on or frees it); null when the picture can not be read here.
    /// </summary>
    public static byte* Decode(byte[] png, PictureBox box)
    {
        if (!TryReadSize(png, out int width, out int height, out bool alpha)) return null;
        if (box.IsEmpty || box.x0 < 0 || box.y0 < 0 || box.x1 > width || box.y1 > height) return null;
        int channels = alpha ? 4 : 3;
        long stride = (long)width * channels;
        byte* output = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(box.width * box.height * 4));
        if (output == null) return null;
        byte[] previous = new byte[stride], current = new byte[stride];
        try
        {
            using var inflater = new ZLibStream(new IdatStream(png), CompressionMode.Decompress);
            for (int y = 0; y < box.y1; y++)
            {
                int filter = inflater.ReadByte();
                if (filter < 0) throw new InvalidDataException("the picture ends early");
                // Columns left of the box are needed to undo the filters; those right of it are not.
                int need = (int)Math.Min(stride, (long)box.x1 * channels);
                inflater.ReadExactly(current, 0, need);
                if (need < stride) Skip(inflater, (int)(stride - need));
                Unfilter(filter, current, previous, need, channels);
                if (y >= box.y0) CopyRow(current, output + (long)(y - box.y0) * box.width * 4, box.x0, box.width, channels);
                (previous, current) = (current, previous);
            }
            return output;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            Raylib_cs.Raylib.MemFree(output);
            return null;
        }
    }

    static void Skip(Stream s, int count)
    {
        Span<byte> sink = stackalloc byte[1024];
        while (count > 0)
        {
            int n = s.Read(sink[..Math.Min(count, sink.Length)]);
            if (n <= 0) throw new EndOfStreamException();
            count -= n;
        }
    }

    static void Unfilter(int filter, byte[] rowBytes, byte[] aboveBytes, int length, int bpp)
    {
        fixed (byte* row = rowBytes)
        fixed (byte* above = aboveBytes)
        {
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < length; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    for (int i = 0; i < length; i++) row[i] += above[i];
                    break;
                case 3:
                    for (int i = 0; i < bpp; i++) row[i] += (byte)(above[i] >> 1);
                    for (int i = bpp; i < length; i++) row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                    break;
                case 4:
                    for (int i = 0; i < bpp; i++) row[i] += above[i];
                    if (bpp == 3) Paeth3(row, above, length);
                    else if (bpp == 4) Paeth4(row, above, length);
                    else for (int i = bpp; i < length; i++) row[i] += (byte)Paeth(row[i - bpp], above[i], above[i - bpp]);
                    break;
                default:
                    throw new InvalidDataException($"unknown row filter {filter}");
            }
        }
    }

    // The pixel to the left stays in registers: most rows of a photo-like picture use this filter,
    // and reading it back from memory would put a store and a load into every byte's chain.
    static void Paeth3(byte* row, byte* above, int length)
    {
        int a0 = row[0], a1 = row[1], a2 = row[2], c0 = above[0], c1 = above[1], c2 = above[2];
        for (int i = 3; i + 2 < length; i += 3)
        {
            int b0 = above[i], b1 = above[i + 1], b2 = above[i + 2];
            a0 = (byte)(row[i] + Paeth(a0, b0, c0));
            a1 = (byte)(row[i + 1] + Paeth(a1, b1, c1));
            a2 = (byte)(row[i + 2] + Paeth(a2, b2, c2));
            row[i] = (byte)a0;
            row[i + 1] = (byte)a1;
            row[i + 2] = (byte)a2;
            c0 = b0; c1 = b1; c2 = b2;
        }
    }

    static void Paeth4(byte* row, byte* above, int length)
    {
        int a0 = row[0], a1 = row[1], a2 = row[2], a3 = row[3], c0 = above[0], c1 = above[1], c2 = above[2], c3 = above[3];
        for (int i = 4; i + 3 < length; i += 4)
        {
            int b0 = above[i], b1 = above[i + 1], b2 = above[i + 2], b3 = above[i + 3];
            a0 = (byte)(row[i] + Paeth(a0, b0, c0));
            a1 = (byte)(row[i + 1] + Paeth(a1, b1, c1));
            a2 = (byte)(row[i + 2] + Paeth(a2, b2, c2));
            a3 = (byte)(row[i + 3] + Paeth(a3, b3, c3));
            row[i] = (byte)a0;
            row[i + 1] = (byte)a1;
            row[i + 2] = (byte)a2;
            row[i + 3] = (byte)a3;
            c0 = b0; c1 = b1; c2 = b2; c3 = b3;
        }
    }

    /// <summary>The Paeth predictor without branches: on noisy pictures its choices are a coin toss for the branch predictor.</summary>
    static int Paeth(int a, int b, int c)
    {
        int pa = Abs(b - c), pb = Abs(a - c), pc = Abs(a + b - c - c);
        int notA = ((pb - pa) | (pc - pa)) >> 31;
        int notB = (pc - pb) >> 31;
        return (a & ~notA) | (notA & ((b & ~notB) | (c & notB)));
    }

    static int Abs(int x)
    {
        int sign = x >> 31;
        return (x ^ sign) - sign;
    }

    static void CopyRow(byte[] row, byte* to, int x0, int width, int channels)
    {
        fixed (byte* src = &row[x0 * channels])
        {
            if (channels == 3)
            {
                for (int x = 0; x < width; x++)
                {
                    to[x * 4] = src[x * 3];
                    to[x * 4 + 1] = src[x * 3 + 1];
                    to[x * 4 + 2] = src[x * 3 + 2];
                    to[x * 4 + 3] = 255;
                }
                return;
            }
            for (int x = 0; x < width; x++)
            {
                int a = src[x * 4 + 3];
                if (a == 255)
                {
                    *(uint*)(to + x * 4) = *(uint*)(src + x * 4);
                    continue;
                }
                to[x * 4] = (byte)((src[x * 4] * a + 127) / 255);
                to[x * 4 + 1] = (byte)((src[x * 4 + 1] * a + 127) / 255);
                to[x * 4 + 2] = (byte)((src[x * 4 + 2] * a + 127) / 255);
                to[x * 4 + 3] = (byte)a;
            }
        }
    }

    /// <summary>The picture's IDAT chunks read one after the other as a single stream.</summary>
    sealed class IdatStream(byte[] png) : Stream
    {
        int m_chunk = 8, m_at, m_left;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (m_left == 0)
            {
                if (m_chunk + 12 > png.Length) return 0;
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(m_chunk));
                uint type = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(m_chunk + 4));
                if (length < 0 || (long)m_chunk + 12 + length > png.Length) throw new InvalidDataException("a chunk runs past the end");
                m_at = m_chunk + 8;
                m_chunk += 12 + length;
                if (type == 0x49454E44) return 0; // IEND
                if (type == 0x49444154) m_left = length; // IDAT
            }
            int n = Math.Min(m_left, buffer.Length);
            png.AsSpan(m_at, n).CopyTo(buffer);
            m_at += n;
            m_left -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

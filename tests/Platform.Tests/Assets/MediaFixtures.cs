using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Platform.Tests.Assets;

/// <summary>Small, well-formed media files made on the spot, so each test shows the facts it checks.</summary>
public static class MediaFixtures
{
    /// <summary>A valid grey PNG of the given size (8-bit greyscale).</summary>
    public static byte[] Png(int width, int height)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 0; // greyscale
        PngChunk(ms, "IHDR", ihdr);
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // filter: none
            for (int x = 0; x < width; x++) raw.WriteByte(0x80);
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        PngChunk(ms, "IDAT", z.ToArray());
        PngChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void PngChunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// A 16-bit PCM WAV of silence. An odd-sized "LIST" chunk sits before "data", so a reader has to skip
    /// chunks and honour the pad byte.
    /// </summary>
    public static byte[] Wav(int channels, int rate, int frames)
    {
        int blockAlign = channels * 2;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)16);
        w.Write("LIST"u8);
        w.Write(5);
        w.Write("INFOx"u8);
        w.Write((byte)0); // pad to even
        w.Write("data"u8);
        w.Write(frames * blockAlign);
        w.Write(new byte[frames * blockAlign]);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// An Ogg Vorbis stream skeleton: the identification header page, a header page, an audio page, a page on
    /// which no packet ends (granule -1) and the last page whose granule position is the length in samples.
    /// The audio itself is filler; only the container and the identification header are real.
    /// </summary>
    public static byte[] Ogg(int channels, int rate, long totalSamples, uint serial = 0x1234)
    {
        var id = new MemoryStream();
        id.WriteByte(1);
        id.Write("vorbis"u8);
        id.Write(new byte[4]); // version 0
        id.WriteByte((byte)channels);
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, rate);
        id.Write(four);
        id.Write(new byte[12]); // bitrates
        id.WriteByte(0xB8); // block sizes 256 / 2048
        id.WriteByte(1); // framing

        var ms = new MemoryStream();
        int seq = 0;
        OggPage(ms, 0x02, 0, serial, seq++, id.ToArray());
        OggPage(ms, 0x00, 0, serial, seq++, Filler(40, 3));
        OggPage(ms, 0x00, totalSamples / 2, serial, seq++, Filler(200, 5));
        OggPage(ms, 0x00, -1, serial, seq++, Filler(255, 7), continued: true);
        OggPage(ms, 0x05, totalSamples, serial, seq, Filler(60, 9)); // continues the packet of the page before, ends the stream
        return ms.ToArray();
    }

    private static byte[] Filler(int n, int seed) => Enumerable.Range(0, n).Select(i => (byte)(i * seed + 1)).ToArray();

    private static void OggPage(Stream s, byte type, long granule, uint serial, int seq, byte[] packet, bool continued = false)
    {
        var lacing = new List<byte>();
        int left = packet.Length;
        while (left >= 255) { lacing.Add(255); left -= 255; }
        if (!continued) lacing.Add((byte)left);
        else if (left > 0) throw new ArgumentException("a continued packet must fill its segments");
        var page = new byte[27 + lacing.Count + packet.Length];
        "OggS"u8.CopyTo(page);
        page[4] = 0;
        page[5] = type;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(18), seq);
        page[26] = (byte)lacing.Count;
        lacing.ToArray().CopyTo(page, 27);
        packet.CopyTo(page, 27 + lacing.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), OggCrc(page));
        s.Write(page);
    }

    private static uint OggCrc(byte[] data)
    {
        uint crc = 0;
        foreach (byte b in data)
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }
}

/// <summary>A temporary assets folder with the given files (paths relative to it); deleted on dispose.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets(params (string path, object content)[] files)
    {
        root = Path.Combine(Path.GetTempPath(), "assets-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        foreach (var (path, content) in files) Write(path, content);
    }

    public string root { get; }

    public void Write(string path, object content)
    {
        string full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (content is byte[] bytes) File.WriteAllBytes(full, bytes);
        else File.WriteAllText(full, (string)content);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}

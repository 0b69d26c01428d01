using System.Buffers.Binary;

namespace Platform.Assets;

/// <summary>The facts of a sound file that the header tells.</summary>
public readonly record struct AudioFormat(string format, int channels, int frequency, int samples);

/// <summary>
/// Reads sizes and formats from file headers without decoding pictures or sound. Each reader throws
/// <see cref="InvalidDataException"/> with a short reason when the bytes are not what they claim to be.
/// </summary>
public static class MediaHeaders
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height of a PNG picture, from its IHDR chunk.</summary>
    public static (int width, int height) ReadPngSize(ReadOnlySpan<byte> data)
    {
        if (data.Length < 24 || !data[..8].SequenceEqual(PngSignature))
            throw new InvalidDataException("not a PNG file");
        if (!data.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("PNG without an IHDR chunk");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
            throw new InvalidDataException($"PNG with an invalid size {w}x{h}");
        return ((int)w, (int)h);
    }

    /// <summary>Reads a WAV (RIFF) or OGG (Vorbis) header, chosen by the file's magic bytes.</summary>
    public static AudioFormat ReadAudio(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 4 && data[..4].SequenceEqual("RIFF"u8)) return ReadWav(data);
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return ReadOgg(data);
        throw new InvalidDataException("neither a WAV nor an OGG file");
    }

    /// <summary>Channels and rate from the "fmt " chunk; sample frames from the size of the "data" chunk.</summary>
    public static AudioFormat ReadWav(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) throw new InvalidDataException("WAV with a short fmt chunk");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4)));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Writers that stream set the size to the maximum; what is really there counts.
                dataBytes = Math.Min(size, data.Length - body);
                if (channels != 0) break;
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        if (channels == 0 || rate == 0 || blockAlign == 0) throw new InvalidDataException("WAV without a usable fmt chunk");
        if (dataBytes < 0) throw new InvalidDataException("WAV without a data chunk");
        return new AudioFormat("wav", channels, rate, (int)Math.Min(int.MaxValue, dataBytes / blockAlign));
    }

    /// <summary>
    /// Channels and rate from the Vorbis identification header in the first page; the length in sample
    /// frames is the granule position of the stream's last page.
    /// </summary>
    public static AudioFormat ReadOgg(ReadOnlySpan<byte> data)
    {
        if (!TryPage(data, 0, out int segments, out int pageLength))
            throw new InvalidDataException("not an OGG file");
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(14, 4));
        int packet = 27 + segments;
        if (pageLength < packet + 30 || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("OGG stream without a Vorbis identification header");
        int channels = data[packet + 11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels == 0 || rate == 0 || rate > int.MaxValue) throw new InvalidDataException("Vorbis header with no channels or rate");

        long granule = -1;
        for (int at = data.Length - 27; at >= 0; at--)
        {
            if (data[at] != (byte)'O' || !TryPage(data, at, out _, out _)) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 14, 4)) != serial) continue;
            long g = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(at + 6, 8));
            if (g < 0) continue; // a page on which no packet ends
            granule = g;
            break;
        }
        int samples = granule < 0 ? 0 : (int)Math.Min(int.MaxValue, granule);
        return new AudioFormat("ogg", channels, (int)rate, samples);
    }

    /// <summary>Whether a well-formed page header (capture pattern, version 0, segment table inside the data) starts at <paramref name="at"/>.</summary>
    private static bool TryPage(ReadOnlySpan<byte> data, int at, out int segments, out int pageLength)
    {
        segments = 0;
        pageLength = 0;
        if (at + 27 > data.Length || !data.Slice(at, 4).SequenceEqual("OggS"u8) || data[at + 4] != 0) return false;
        segments = data[at + 26];
        if (at + 27 + segments > data.Length) return false;
        int body = 0;
        for (int i = 0; i < segments; i++) body += data[at + 27 + i];
        pageLength = 27 + segments + body;
        return at + pageLength <= data.Length;
    }
}

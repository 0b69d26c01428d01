/*
 * Builds a complete WAV in memory, a 44-byte header followed by the samples, which Write then
 * saves in one call, replacing any existing file.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>Writes 16-bit PCM RIFF/WAVE files (mono or interleaved).</summary>
public static class Wav
{
    /// <summary>
    /// The array length counts values across all channels, so the channel count changes only header
    /// fields.
    /// </summary>
    public static byte[] Encode(double[] samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // This size excludes the first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale 1.0 maps to 32767; 0.5 gives 16383.5, which rounds to 16384.
            double v = Math.Round(samples[i] * 32767.0, MidpointRounding.ToEven);
            // Clamping before the cast makes 1.2 (39320) saturate at 32767 instead of overflowing
            // a short.
            short s = (short)Math.Clamp(v, -32768.0, 32767.0);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], s);
        }
        return bytes;
    }

    public static void Write(string path, double[] samples, int sampleRate, int channels = 1)
    {
        File.WriteAllBytes(path, Encode(samples, sampleRate, channels));
    }
}

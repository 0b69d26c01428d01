/*
 * Decodes a PNG file into RGBA bytes so that tests can look at pixels and count colours. Read
 * walks the chunks, gathers the compressed data, inflates it, undoes the row filters with the help
 * of Paeth, and widens RGB to RGBA. Unsupported formats and unknown filters throw
 * InvalidDataException. Chunk checksums are skipped, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>Just enough PNG reading for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
sealed class Png
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    Png(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel: in a 540 wide image, x 2 and y 1 give (540 + 2) * 4 = 2168.
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public static Png Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = -1;
        var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG");
                    colorType = data[9];
                    if (colorType != 2 && colorType != 6) throw new InvalidDataException($"PNG colour type {colorType} not handled");
                    break;
                case "IDAT":
                    // The chunks' data together form one zlib stream, so it is joined before
                    // inflating.
                    idat.Write(data);
                    break;
            }
            if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the data: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row is preceded by one filter byte: 540 RGB pixels make a stride of 1620 and 1621
        // bytes here.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rows = new byte[stride * height];
        // Rows must be restored from the top down, because filters refer to the already decoded
        // row above; the first row uses zeros in its place.
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel one pixel back, hence channels bytes, and
                // counts as 0 at the row's start.
                int a = i >= channels ? row[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                };
                // The sum wraps modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + p);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += channels)
        {
            rgba[i] = rows[j];
            rgba[i + 1] = rows[j + 1];
            rgba[i + 2] = rows[j + 2];
            rgba[i + 3] = channels == 4 ? rows[j + 3] : (byte)255;
        }
        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c, with ties going to a,
    /// then b. For 10, 20 and 15 the estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of distinct colours, counting colours alike to within a few levels as one.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Dropping three bits leaves 32 levels per channel, packed into 15 bits: 0 to 7 count as
        // one level, while 7 and 8 differ. Alpha is ignored.
        for (int i = 0; i < Pixels.Length; i += 4)
            seen.Add((Pixels[i] >> 3) << 10 | (Pixels[i + 1] >> 3) << 5 | Pixels[i + 2] >> 3);
        return seen.Count;
    }
}

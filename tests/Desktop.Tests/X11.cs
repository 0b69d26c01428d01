/*
 * Talks to the X server through raw libX11 calls, to ask a window to close and to copy its pixels.
 * Both entry points open their own connection from a display name, do one job and close it in a
 * finally block, so no connection is shared between calls. Capture copies the native image into a
 * managed Picture, which outlives the connection. Picture can then be read by pixel, written as a
 * PNG for a person to look at, or compared block by block with another one.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// What a window manager would send: bare Xvfb has none, so the tests ask the window to close
/// the way a WM's close button does (a WM_DELETE_WINDOW client message). And what a person sees:
/// the window's pixels as the X server shows them.
/// </summary>
static partial class X11
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, void* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    /// <summary>
    /// Laid over the event buffer that Xlib reads, so field order and widths must match the native
    /// client message; l0 to l4 are its five long data items.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct ClientMessage
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public IntPtr display;
        public nuint window;
        public nuint messageType;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    const int ClientMessageType = 33;
    const int ZPixmap = 2;

    /// <summary>
    /// Returns memory that Xlib allocated, or null on failure; the caller must hand it to
    /// XDestroyImage.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static unsafe partial XImage* XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XDestroyImage(XImage* image);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    /// <summary>The leading fields of XImage, up to the bytes per line.</summary>
    [StructLayout(LayoutKind.Sequential)]
    unsafe struct XImage
    {
        /// <summary>
        /// Read through a pointer into Xlib's own memory, so a field added, removed or reordered
        /// here shifts the ones after it.
        /// </summary>
        public int width, height, xoffset, format;
        public byte* data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
    }

    /// <summary>The window's pixels as shown (RGB, rows from the top), read from the X server.</summary>
    public static unsafe Picture Capture(string display, ulong window)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            // A zero status means failure, and then the out values must not be used.
            if (XGetGeometry(d, (nuint)window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0)
                throw new InvalidOperationException("the window has no geometry");
            // Asks for the whole window with every plane bit set, so no colour bits are masked
            // out.
            var image = XGetImage(d, (nuint)window, 0, 0, w, h, unchecked((nuint)~0UL), ZPixmap);
            if (image == null) throw new InvalidOperationException("XGetImage failed");
            try
            {
                // The loop below reads a pixel as one uint, which holds only for 32 bits per
                // pixel.
                if (image->bits_per_pixel != 32) throw new InvalidOperationException($"{image->bits_per_pixel} bits per pixel not handled");
                var rgb = new byte[w * h * 3];
                for (int y = 0; y < h; y++)
                {
                    // Rows are bytes_per_line apart, which may be more than w * 4, so the offset
                    // is added in bytes before the cast to uint.
                    var row = (uint*)(image->data + (long)y * image->bytes_per_line);
                    for (int x = 0; x < w; x++)
                    {
                        // Red is taken from bits 16 to 23, green from 8 to 15 and blue from 0 to
                        // 7: 0x00185C38 gives 24, 92, 56.
                        uint p = row[x];
                        long i = ((long)y * w + x) * 3;
                        rgb[i] = (byte)(p >> 16);
                        rgb[i + 1] = (byte)(p >> 8);
                        rgb[i + 2] = (byte)p;
                    }
                }
                return new Picture((int)w, (int)h, rgb);
            }
            finally
            {
                // Runs on the unsupported-depth path too, and before the connection closes.
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    public static unsafe void RequestClose(string display, ulong window)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            // The event union is 24 longs; the client message fills its front.
            var buffer = stackalloc nint[24];
            var ev = (ClientMessage*)buffer;
            ev->type = ClientMessageType;
            ev->window = (nuint)window;
            // With onlyIfExists 0 the atom is created if the server lacks it, so the lookup works
            // without a window manager.
            ev->messageType = XInternAtom(d, "WM_PROTOCOLS", 0);
            ev->format = 32;
            ev->l0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // An empty event mask sends the event to the client that created the window. Success
            // means the request was built, not that the window has closed, so callers must wait
            // for that themselves.
            if (XSendEvent(d, (nuint)window, 0, 0, buffer) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}

/// <summary>A captured window: RGB, rows from the top.</summary>
sealed record Picture(int Width, int Height, byte[] Rgb)
{
    /// <summary>
    /// Three bytes a pixel, row after row: in a 540 wide picture (10, 10) starts at (10 * 540 + 10)
    /// * 3 = 16230. Keep x below Width, as a larger x lands in a later row.
    /// </summary>
    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            long i = ((long)y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    /// <summary>Writes the picture as an 8-bit RGB PNG (for looking at a failure).</summary>
    public void SavePng(string path)
    {
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 8 and 9 are the bit depth and colour type 2, RGB. The last three stay zero:
        // standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, as that writes the end of the
        // stream; leaveOpen keeps raw usable afterwards.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < Height; y++)
            {
                // PNG puts a filter type before every row; 0 means the bytes are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(Rgb, y * Width * 3, Width * 3);
            }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data, hence the
    /// slice from byte 4.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), data);
        var tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG wants it: it starts from all ones, runs type and data through as one
    /// sequence, and is inverted at the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xffffffff;
        foreach (var span in new[] { type.ToArray(), data.ToArray() })
            foreach (byte b in span)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
            }
        return ~c;
    }

    /// <summary>
    /// Share of 4 x 4 blocks whose mean colour differs from <paramref name="other"/>'s by more than a few
    /// levels: pictures drawn from textures kept at other sizes differ a little in every pixel, a
    /// picture drawn in the wrong place differs a lot.
    /// </summary>
    public double DifferenceTo(Picture other)
    {
        // Pictures of different sizes have no matching blocks and count as wholly different.
        if ((Width, Height) != (other.Width, other.Height)) return 1;
        const int B = 4;
        long differ = 0, blocks = 0;
        // Only full blocks are compared: at a width of 10, columns 8 and 9 are left out.
        for (int by = 0; by + B <= Height; by += B)
            for (int bx = 0; bx + B <= Width; bx += B)
            {
                blocks++;
                int dr = 0, dg = 0, db = 0;
                for (int y = by; y < by + B; y++)
                    for (int x = bx; x < bx + B; x++)
                    {
                        var (r1, g1, b1) = this[x, y];
                        var (r2, g2, b2) = other[x, y];
                        dr += r1 - r2;
                        dg += g1 - g2;
                        db += b1 - b2;
                    }
                // The sums are signed, so opposite errors cancel. The limit is 12 * 16 = 192 a
                // channel: a single pixel off by 255 marks the block, sixteen pixels off by 12 do
                // not.
                if (Math.Max(Math.Abs(dr), Math.Max(Math.Abs(dg), Math.Abs(db))) > 12 * B * B) differ++;
            }
        // A picture too small for one block gives 0 / 1 = 0 instead of a division by zero.
        return differ / (double)Math.Max(1, blocks);
    }
}

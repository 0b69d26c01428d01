/*
 * Drives another program's window from outside through the X server and times its visible
 * response. Main opens one display connection, hands it to the chosen command and closes it when
 * that command returns or throws. Both commands place the pointer with MoveTo and send button
 * events through XTest; Latency also compares successive pictures from Grab. Results go to
 * standard output, errors to standard error.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// What a person's hand and eye do, timed:
//   latency WINDOW X Y ROUNDS   press at (X, Y) of the window through XTest, hold 60 ms, release, then
//                               read the picture around the point until it changes; prints one time per
//                               round (ms from the release), rounds 0.7 s apart
//   drag WINDOW X0 Y0 X1 Y1 S   press at the first point and move between the two at 60 moves a second
//                               for S seconds, then release
static class Probe
{
    /// <summary>
    /// Side in pixels of the square that is compared; a small area keeps each grab short, and with
    /// it the step between two readings.
    /// </summary>
    const int Box = 120;

    static int Main(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        IntPtr d = X.XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) { Console.Error.WriteLine("probe: no X display"); return 1; }
        try
        {
            switch (args.FirstOrDefault())
            {
                case "latency" when args.Length == 5:
                    return Latency(d, nuint.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]));
                case "drag" when args.Length == 7:
                    return Drag(d, nuint.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5]), double.Parse(args[6], inv));
                // A known command with the wrong number of arguments also lands here, as does an
                // empty command line.
                default:
                    Console.Error.WriteLine("usage: Probe latency WINDOW X Y ROUNDS | drag WINDOW X0 Y0 X1 Y1 SECONDS");
                    return 2;
            }
        }
        finally
        {
            X.XCloseDisplay(d);
        }
    }

    static unsafe byte[] Grab(IntPtr d, nuint window, int x, int y)
    {
        X.XGetGeometry(d, window, out _, out _, out _, out uint w, out uint h, out _, out _);
        int bw = Math.Min(Box, (int)w), bh = Math.Min(Box, (int)h);
        // Centres the box on the point, then shifts it to stay inside the window. In a 540x960
        // window, the point (10, 500) gives x0 = 0 instead of -50, and y0 = 440.
        int x0 = Math.Clamp(x - bw / 2, 0, (int)w - bw), y0 = Math.Clamp(y - bh / 2, 0, (int)h - bh);
        var image = X.XGetImage(d, window, x0, y0, (uint)bw, (uint)bh, unchecked((nuint)~0UL), 2);
        if (image == null) return [];
        try
        {
            var bytes = new byte[image->bytes_per_line * image->height];
            // The pixels must be copied before XDestroyImage, which frees the image's data along
            // with the structure.
            Marshal.Copy((IntPtr)image->data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            X.XDestroyImage(image);
        }
    }

    static void MoveTo(IntPtr d, nuint window, int x, int y)
    {
        // XTest takes screen coordinates, so the window's are translated on each call; a window
        // that has moved since the last call is still hit.
        X.XTranslateCoordinates(d, window, X.XDefaultRootWindow(d), x, y, out int rx, out int ry, out _);
        X.XTestFakeMotionEvent(d, -1, rx, ry, 0);
        X.XFlush(d);
    }

    static int Latency(IntPtr d, nuint window, int x, int y, int rounds)
    {
        MoveTo(d, window, x, y);
        Thread.Sleep(300);
        for (int r = 0; r < rounds; r++)
        {
            X.XTestFakeButtonEvent(d, 1, 1, 0);
            X.XSync(d, 0);
            // A person's click: the button is held a moment (long enough for a program that polls).
            Thread.Sleep(60);
            // Taken while the button is still down, so a change caused by the press is part of the
            // reference and only what follows the release counts.
            var before = Grab(d, window, x, y);
            X.XTestFakeButtonEvent(d, 1, 0, 0);
            X.XSync(d, 0);
            // Starts once XSync has returned, when the server has handled the release.
            var clock = Stopwatch.StartNew();
            double ms = double.NaN;
            // Grabs follow each other without a pause, so the length of one grab limits the
            // precision. After a second without a change, ms stays NaN and the round prints
            // "none".
            while (clock.Elapsed.TotalSeconds < 1)
            {
                if (!Grab(d, window, x, y).AsSpan().SequenceEqual(before)) { ms = clock.Elapsed.TotalMilliseconds; break; }
            }
            Console.WriteLine(double.IsNaN(ms) ? "none" : ms.ToString("F2", CultureInfo.InvariantCulture));
            Thread.Sleep(700);
        }
        return 0;
    }

    static int Drag(IntPtr d, nuint window, int x0, int y0, int x1, int y1, double seconds)
    {
        MoveTo(d, window, x0, y0);
        X.XTestFakeButtonEvent(d, 1, 1, 0);
        X.XFlush(d);
        var clock = Stopwatch.StartNew();
        for (int i = 0; clock.Elapsed.TotalSeconds < seconds; i++)
        {
            // Swings k between 0 and 1 along a sine, slowing at both ends. It starts at 0.5, so
            // the first move goes to the midpoint; i = 47 is almost at the second point, and a
            // full swing takes about 188 moves.
            double k = (Math.Sin(i / 30.0) + 1) / 2;
            MoveTo(d, window, (int)(x0 + (x1 - x0) * k), (int)(y0 + (y1 - y0) * k));
            Thread.Sleep(16);
        }
        MoveTo(d, window, x0, y0);
        X.XTestFakeButtonEvent(d, 1, 0, 0);
        // Waits until the server has handled the release, before Main closes the connection.
        X.XSync(d, 0);
        return 0;
    }
}

static unsafe partial class X
{
    /// <summary>
    /// The order and types of the fields must match Xlib's own structure. Declaring only its
    /// leading fields is enough, because it is only read through the pointer Xlib returns.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XImage
    {
        public int width, height, xoffset, format;
        public byte* data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
    }

    /// <summary>
    /// Window ids, plane masks and delays are C unsigned longs; nuint has the same width on Linux.
    /// </summary>
    [LibraryImport("libX11.so.6")] public static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] public static partial int XCloseDisplay(IntPtr d);
    [LibraryImport("libX11.so.6")] public static partial int XFlush(IntPtr d);
    [LibraryImport("libX11.so.6")] public static partial int XSync(IntPtr d, int discard);
    [LibraryImport("libX11.so.6")] public static partial nuint XDefaultRootWindow(IntPtr d);
    [LibraryImport("libX11.so.6")] public static partial int XTranslateCoordinates(IntPtr d, nuint src, nuint dst, int x, int y, out int dx, out int dy, out nuint child);
    [LibraryImport("libX11.so.6")] public static partial XImage* XGetImage(IntPtr d, nuint w, int x, int y, uint width, uint height, nuint planes, int format);
    [LibraryImport("libX11.so.6")] public static partial int XDestroyImage(XImage* image);
    [LibraryImport("libX11.so.6")] public static partial int XGetGeometry(IntPtr d, nuint w, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [LibraryImport("libXtst.so.6")] public static partial int XTestFakeButtonEvent(IntPtr d, uint button, int press, nuint delay);
    [LibraryImport("libXtst.so.6")] public static partial int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, nuint delay);
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// What a person's hand and eye do, timed:
//   latency WINDOW X Y ROUNDS [X2 Y2]
//                               press at (X, Y) of the window through XTest, hold 60 ms, release, then
//                               read the picture around the point (or the rectangle spanning the boxes
//                               around both points) until it changes; prints one time per round (ms from
//                               the release), rounds 0.7 s apart
//   drag WINDOW X0 Y0 X1 Y1 S   press at the first point and move between the two at 60 moves a second
//                               for S seconds, then release
//   watch TIMEOUT settle        prints "ready", then waits for the program's window: "mapped EPOCH
//                               WINDOW" when a top-level window of at least 200x150 is mapped, then
//                               "shown EPOCH" when the window's picture has come to rest (see Settle)
//   watch TIMEOUT click SX SY WX WY W H
//                               the same "ready" and "mapped", then clicks (SX, SY) every 40 ms and
//                               prints "click EPOCH" for the first click after which a card face shows
//                               in the W x H box around (WX, WY) (see Clicks)
//   white WINDOW X Y W H        the share of near-white pixels in that box, to check a layout
// Times are wall-clock seconds (Unix epoch), to be set against the launch time the caller took.
// "none" stands for what did not happen before the timeout.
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
        // A window may go away between two requests; Xlib's own handler would end the probe for that.
        unsafe { X.XSetErrorHandler(&X.IgnoreError); }
        int I(int i) => int.Parse(args[i], inv);
        try
        {
            switch (args.FirstOrDefault())
            {
                case "latency" when args.Length is 5 or 7:
                    var (x, y) = (I(2), I(3));
                    var (x2, y2) = args.Length == 7 ? (I(5), I(6)) : (x, y);
                    return Latency(d, nuint.Parse(args[1], inv), x, y, I(4), x2, y2);
                case "drag" when args.Length == 7:
                    return Drag(d, nuint.Parse(args[1], inv), I(2), I(3), I(4), I(5), double.Parse(args[6], inv));
                case "watch" when args.Length == 3 && args[2] == "settle":
                case "watch" when args.Length == 9 && args[2] == "click":
                    return Watch(d, double.Parse(args[1], inv), args[2] == "click" ? args[3..].Select(a => int.Parse(a, inv)).ToArray() : null);
                case "white" when args.Length == 6:
                    var box = Grab(d, nuint.Parse(args[1], inv), I(2) - I(4) / 2, I(3) - I(5) / 2, I(4), I(5));
                    Console.WriteLine(WhiteShare(box).ToString("F2", inv));
                    return 0;
                default:
                    Console.Error.WriteLine("usage: Probe latency WINDOW X Y ROUNDS [X2 Y2] | drag WINDOW X0 Y0 X1 Y1 SECONDS"
                        + " | watch TIMEOUT settle | watch TIMEOUT click SX SY WX WY W H | white WINDOW X Y W H");
                    return 2;
            }
        }
        finally
        {
            X.XCloseDisplay(d);
        }
    }

    static string Now() => (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0).ToString("F3", CultureInfo.InvariantCulture);

    static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    // A grab: the 32-bit pixels of a rectangle of the window, clipped to it (empty when the window is gone).
    readonly record struct Picture(int[] Pixels, int Width, int Height);

    static unsafe Picture Grab(IntPtr d, nuint window, int x, int y, int w, int h)
    {
        if (X.XGetGeometry(d, window, out _, out _, out _, out uint ww, out uint wh, out _, out _) == 0) return new([], 0, 0);
        w = Math.Min(w, (int)ww);
        h = Math.Min(h, (int)wh);
        x = Math.Clamp(x, 0, (int)ww - w);
        y = Math.Clamp(y, 0, (int)wh - h);
        var image = X.XGetImage(d, window, x, y, (uint)w, (uint)h, unchecked((nuint)~0UL), 2);
        if (image == null) return new([], 0, 0);
        try
        {
            var pixels = new int[w * h];
            for (int row = 0; row < h; row++)
                Marshal.Copy((IntPtr)(image->data + row * image->bytes_per_line), pixels, row * w, w);
            for (int i = 0; i < pixels.Length; i++) pixels[i] &= 0xFFFFFF;
            return new(pixels, w, h);
        }
        finally
        {
            X.XDestroyImage(image);
        }
    }

    static Picture GrabAround(IntPtr d, nuint window, int x, int y) => Grab(d, window, x - Box / 2, y - Box / 2, Box, Box);

    static void MoveTo(IntPtr d, nuint window, int x, int y)
    {
        // XTest takes screen coordinates, so the window's are translated on each call; a window
        // that has moved since the last call is still hit.
        X.XTranslateCoordinates(d, window, X.XDefaultRootWindow(d), x, y, out int rx, out int ry, out _);
        X.XTestFakeMotionEvent(d, -1, rx, ry, 0);
        X.XFlush(d);
    }

    static int Latency(IntPtr d, nuint window, int x, int y, int rounds, int x2, int y2)
    {
        int left = Math.Min(x, x2) - Box / 2, top = Math.Min(y, y2) - Box / 2;
        int w = Math.Abs(x2 - x) + Box, h = Math.Abs(y2 - y) + Box;
        MoveTo(d, window, x, y);
        Thread.Sleep(300);
        for (int r = 0; r < rounds; r++)
        {
            X.XTestFakeButtonEvent(d, 1, 1, 0);
            X.XSync(d, 0);
            // A person's click: the button is held a moment (long enough for a program that polls).
            Thread.Sleep(60);
            var before = Grab(d, window, left, top, w, h).Pixels;
            X.XTestFakeButtonEvent(d, 1, 0, 0);
            X.XSync(d, 0);
            var clock = Stopwatch.StartNew();
            double ms = double.NaN;
            while (clock.Elapsed.TotalSeconds < 1)
            {
                if (!Grab(d, window, left, top, w, h).Pixels.AsSpan().SequenceEqual(before)) { ms = clock.Elapsed.TotalMilliseconds; break; }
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

    static unsafe int Watch(IntPtr d, double timeout, int[]? click)
    {
        var clock = Stopwatch.StartNew();
        nuint root = X.XDefaultRootWindow(d);
        X.XSelectInput(d, root, X.SubstructureNotifyMask);
        X.XSync(d, 0);
        Say("ready");
        nuint window = 0;
        var ev = new byte[192];
        while (window == 0 && clock.Elapsed.TotalSeconds < timeout)
        {
            if (X.XPending(d) == 0) { Thread.Sleep(1); continue; }
            fixed (byte* e = ev)
            {
                X.XNextEvent(d, e);
                // XMapEvent: type, serial, send_event, display, event, window, override_redirect.
                if (*(int*)e != X.MapNotify) continue;
                nuint w = *(nuint*)(e + 40);
                int overrideRedirect = *(int*)(e + 48);
                if (overrideRedirect != 0) continue;
                if (X.XGetGeometry(d, w, out _, out _, out _, out uint ww, out uint wh, out _, out _) != 0 && ww >= 200 && wh >= 150)
                {
                    window = w;
                    Say($"mapped {Now()} {w}");
                }
            }
        }
        if (window == 0) { Say("mapped none"); return 0; }
        X.XSelectInput(d, root, 0);
        if (click == null) Settle(d, window, clock, timeout);
        else Clicks(d, window, clock, timeout, click);
        return 0;
    }

    // Settled: the picture has come to rest when every grab over the last 1.5 s differs from the latest
    // one in at most 1 % of its pixels (a ticking clock, a blinking caret stay under that). The table is
    // shown at the earliest grab from which on every grab is that close to the last one. The window is
    // grabbed whole every 20 ms, every 4th pixel of every 4th row kept.
    static void Settle(IntPtr d, nuint window, Stopwatch clock, double timeout)
    {
        const double Still = 1.5, Near = 0.01;
        var grabs = new List<(string At, double T, int[] Samples)>();
        while (clock.Elapsed.TotalSeconds < timeout)
        {
            string at = Now();
            double t = clock.Elapsed.TotalSeconds;
            var p = Grab(d, window, 0, 0, 4096, 4096);
            if (p.Pixels.Length == 0) break;
            var s = new int[(p.Width / 4) * (p.Height / 4)];
            for (int y = 0, k = 0; y < p.Height / 4; y++)
                for (int x = 0; x < p.Width / 4; x++) s[k++] = p.Pixels[y * 4 * p.Width + x * 4];
            if (grabs.Count > 0 && grabs[^1].Samples.Length != s.Length) grabs.Clear(); // resized: start again
            grabs.Add((at, t, s));
            int first = grabs.Count - 1;
            while (first > 0 && Differ(grabs[first - 1].Samples, s) <= Near) first--;
            if (t - grabs[first].T >= Still)
            {
                Say($"shown {grabs[first].At}");
                return;
            }
            Thread.Sleep(Math.Max(0, 20 - (int)((clock.Elapsed.TotalSeconds - t) * 1000)));
        }
        Say("shown none");
    }

    static double Differ(int[] a, int[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) n++;
        return (double)n / a.Length;
    }

    // A click is accepted once a card face lies on the waste: over half of the box near-white. Taps are
    // 40 ms apart (held 20 ms), the box read throughout; the click reported is the last one released
    // before the face was seen, which must still be there 40 ms later (a card flying past does not count).
    static void Clicks(IntPtr d, nuint window, Stopwatch clock, double timeout, int[] a)
    {
        var (sx, sy, wx, wy, bw, bh) = (a[0], a[1], a[2], a[3], a[4], a[5]);
        string? released = null, candidate = null;
        double seen = 0;
        bool Face() => WhiteShare(Grab(d, window, wx - bw / 2, wy - bh / 2, bw, bh)) >= 0.5;
        void Watch(double until)
        {
            while (clock.Elapsed.TotalSeconds < until)
            {
                if (!Face()) candidate = null;
                else if (candidate == null) { candidate = released; seen = clock.Elapsed.TotalSeconds; }
                Thread.Sleep(2);
            }
        }
        while (clock.Elapsed.TotalSeconds < timeout)
        {
            double t = clock.Elapsed.TotalSeconds;
            MoveTo(d, window, sx, sy);
            X.XTestFakeButtonEvent(d, 1, 1, 0);
            X.XSync(d, 0);
            Watch(t + 0.020);
            X.XTestFakeButtonEvent(d, 1, 0, 0);
            X.XSync(d, 0);
            released = Now();
            Watch(t + 0.040);
            if (candidate != null && clock.Elapsed.TotalSeconds - seen >= 0.040)
            {
                Say($"click {candidate}");
                return;
            }
        }
        Say("click none");
    }

    static double WhiteShare(Picture p)
    {
        if (p.Pixels.Length == 0) return 0;
        int n = 0;
        foreach (int c in p.Pixels)
        {
            int r = (c >> 16) & 255, g = (c >> 8) & 255, b = c & 255;
            int lo = Math.Min(r, Math.Min(g, b)), hi = Math.Max(r, Math.Max(g, b));
            if (lo >= 185 && hi - lo <= 40) n++;
        }
        return (double)n / p.Pixels.Length;
    }
}

static unsafe partial class X
{
    public const int MapNotify = 19;
    public const long SubstructureNotifyMask = 1L << 19;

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

    [UnmanagedCallersOnly]
    public static int IgnoreError(IntPtr d, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")] public static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [LibraryImport("libX11.so.6")] public static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] public static partial int XCloseDisplay(IntPtr d);
    [LibraryImport("libX11.so.6")] public static partial int XFlush(IntPtr d);
    [LibraryImport("libX11.so.6")] public static partial int XSync(IntPtr d, int discard);
    [LibraryImport("libX11.so.6")] public static partial int XPending(IntPtr d);
    [LibraryImport("libX11.so.6")] public static partial int XNextEvent(IntPtr d, byte* ev);
    [LibraryImport("libX11.so.6")] public static partial int XSelectInput(IntPtr d, nuint w, long mask);
    [LibraryImport("libX11.so.6")] public static partial nuint XDefaultRootWindow(IntPtr d);
    [LibraryImport("libX11.so.6")] public static partial int XTranslateCoordinates(IntPtr d, nuint src, nuint dst, int x, int y, out int dx, out int dy, out nuint child);
    [LibraryImport("libX11.so.6")] public static partial XImage* XGetImage(IntPtr d, nuint w, int x, int y, uint width, uint height, nuint planes, int format);
    [LibraryImport("libX11.so.6")] public static partial int XDestroyImage(XImage* image);
    [LibraryImport("libX11.so.6")] public static partial int XGetGeometry(IntPtr d, nuint w, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [LibraryImport("libXtst.so.6")] public static partial int XTestFakeButtonEvent(IntPtr d, uint button, int press, nuint delay);
    [LibraryImport("libXtst.so.6")] public static partial int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, nuint delay);
}

using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// What a window manager would send: bare Xvfb has none, so the tests ask the window to close
/// the way a WM's close button does (a WM_DELETE_WINDOW client message).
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
            ev->messageType = XInternAtom(d, "WM_PROTOCOLS", 0);
            ev->format = 32;
            ev->l0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            if (XSendEvent(d, (nuint)window, 0, 0, buffer) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}

using System.Runtime.InteropServices;
using static Desktop.Xlib;

namespace Desktop;

/// <summary>
/// Tells when the window's picture was damaged from outside (uncovered, shown again), which raylib
/// does not report: when frames in which nothing changed are not drawn, such a window would show the
/// damage until the next change. X lets several clients listen to one window's events, so this keeps a
/// connection of its own, finds the window by the process id the toolkit puts on it, and listens for
/// exposure and visibility changes there. Without X (or the window) it reports nothing.
/// </summary>
sealed unsafe partial class ExposeWatch : IDisposable
{
    const string LibX11 = "libX11.so.6";
    const long ExposureMask = 1L << 15, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
    const int Expose = 12, VisibilityNotify = 15, MapNotify = 19;
    const nuint XA_CARDINAL = 6;

    IntPtr m_display;

    ExposeWatch(IntPtr display) => m_display = display;

    /// <summary>A watch on this process' window; null when there is no X display or no such window.</summary>
    public static ExposeWatch? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero) return null;
        // Other clients' windows may go away during the search; X's default answer to that error
        // ends the process, so errors are ignored while this connection looks around.
        var previous = XSetErrorHandler(&IgnoreError);
        nuint window = 0;
        try
        {
            nuint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            if (pidAtom != 0) window = FindByPid(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId, 0);
            if (window != 0) XSelectInput(display, window, (nint)(ExposureMask | VisibilityChangeMask | StructureNotifyMask));
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (window == 0)
        {
            XCloseDisplay(display);
            return null;
        }
        return new ExposeWatch(display);
    }

    /// <summary>Drains the events that came in; true if any of them means the picture must be drawn again.</summary>
    public bool Damaged()
    {
        if (m_display == IntPtr.Zero) return false;
        bool damaged = false;
        // The event union is 24 longs; its type leads.
        var ev = stackalloc nint[24];
        while (XPending(m_display) > 0)
        {
            XNextEvent(m_display, ev);
            int type = *(int*)ev;
            if (type is Expose or VisibilityNotify or MapNotify) damaged = true;
        }
        return damaged;
    }

    static nuint FindByPid(IntPtr display, nuint window, nuint pidAtom, ulong pid, int depth)
    {
        if (HasPid(display, window, pidAtom, pid)) return window;
        if (depth > 6) return 0;
        if (XQueryTree(display, window, out _, out _, out nuint* children, out uint count) == 0) return 0;
        try
        {
            // Topmost first: the newest window is the likeliest.
            for (int i = (int)count - 1; i >= 0; i--)
            {
                nuint found = FindByPid(display, children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    static bool HasPid(IntPtr display, nuint window, nuint pidAtom, ulong pid)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL,
                out _, out int format, out nuint items, out _, out byte* data) != 0 || data == null)
            return false;
        try
        {
            // Format-32 properties come as C longs.
            return format == 32 && items >= 1 && (ulong)*(nint*)data == pid;
        }
        finally
        {
            XFree(data);
        }
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        if (m_display == IntPtr.Zero) return;
        XCloseDisplay(m_display);
        m_display = IntPtr.Zero;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(LibX11)]
    private static partial int XFree(void* data);

    [LibraryImport(LibX11)]
    private static partial int XSelectInput(IntPtr display, nuint window, nint mask);

}

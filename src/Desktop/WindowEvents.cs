using System.Runtime.InteropServices;
using static Desktop.Xlib;

namespace Desktop;

/// <summary>One X event of the window as it came off the wire, with its own position and modifiers.</summary>
readonly record struct WindowEvent(int type, int x, int y, uint state, uint detail)
{
    public const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
    public const int EnterNotify = 7, LeaveNotify = 8, Expose = 12, GraphicsExpose = 13, NoExpose = 14;
    public const int VisibilityNotify = 15, MapNotify = 19;

    /// <summary>Pointer moves and crossings may wait for the next paced frame; everything else is handled at once.</summary>
    public bool urgent => type is not (MotionNotify or EnterNotify or LeaveNotify or GraphicsExpose or NoExpose);

    /// <summary>The window's picture was lost or uncovered and must be shown again.</summary>
    public bool damages => type is Expose or VisibilityNotify or MapNotify;

    /// <summary>
    /// True for a pointer move that another move follows in the same turn with no press, release, wheel
    /// or key between: only the last of such a run is handed on. A mouse may report a thousand times a
    /// second, and each move costs a hit test and the dragged card's drop search, for a picture that
    /// shows only where the pointer ended up; presses and releases keep their own positions.
    /// </summary>
    public static bool SupersededMove(List<WindowEvent> events, int index)
    {
        if (events[index].type != MotionNotify) return false;
        for (int j = index + 1; j < events.Count; j++)
        {
            int t = events[j].type;
            if (t == MotionNotify) return true;
            if (t is KeyPress or KeyRelease or ButtonPress or ButtonRelease) return false;
        }
        return false;
    }
}

/// <summary>
/// Every event of the window's own X connection, in the order the server sent it. Raylib keeps only the
/// state at each poll (a press and release between two polls leave no trace, a press followed at once by
/// a move is seen at the moved place), so this hooks the connection's wire-to-event conversion, which
/// Xlib runs for each event as it is read off the socket, whoever reads it: the toolkit then handles the
/// events as before and the host gets each press, release, move and key with its own position. The same
/// connection's socket is what the loop sleeps on. Null from <see cref="Open"/> where the window is not
/// on X (then raylib's polled state is all there is).
/// </summary>
sealed unsafe class WindowEvents
{
    const int FirstCoreEvent = 2, LastCoreEvent = 34;
    const int QueuedAlready = 0;

    static readonly object s_lock = new();
    static readonly List<WindowEvent> s_events = new();
    static readonly delegate* unmanaged<IntPtr, void*, void*, int>[] s_previous = new delegate* unmanaged<IntPtr, void*, void*, int>[LastCoreEvent + 1];
    static bool s_urgent;
    static WindowEvents? s_instance;

    readonly IntPtr m_display;
    readonly List<WindowEvent> m_taken = new();

    WindowEvents(IntPtr display) => m_display = display;

    /// <summary>The X connection's socket, for the loop to sleep on.</summary>
    public int ConnectionFd => XConnectionNumber(m_display);

    /// <summary>The display of the window's GL context: the toolkit's own connection.</summary>
    public IntPtr Display => m_display;

    /// <summary>Hooks the connection of the current GL context; null (with a line saying why) where it can not.</summary>
    public static WindowEvents? Open()
    {
        if (s_instance != null) return s_instance;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return Explain("the window is not on X");
        IntPtr display;
        try
        {
            display = glXGetCurrentDisplay();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Explain("the GL library does not say which X connection the window uses");
        }
        if (display == IntPtr.Zero) return Explain("the window's X connection is not known");
        XLockDisplay(display);
        try
        {
            for (int type = FirstCoreEvent; type <= LastCoreEvent; type++)
                s_previous[type] = XESetWireToEvent(display, type, &OnWire);
        }
        finally
        {
            XUnlockDisplay(display);
        }
        return s_instance = new WindowEvents(display);
    }

    static WindowEvents? Explain(string why)
    {
        HostLog.Info($"input is read from the toolkit's state once a frame ({why}): clicks quicker than a frame may be missed");
        return null;
    }

    // Runs inside Xlib with the display locked: no Xlib calls here, only the copy.
    [UnmanagedCallersOnly]
    static int OnWire(IntPtr display, void* re, void* wire)
    {
        int type = *(byte*)wire & 0x7f;
        var previous = type <= LastCoreEvent ? s_previous[type] : null;
        int keep = previous != null ? previous(display, re, wire) : 0;
        if (keep == 0) return keep;
        var ev = (XInputEventHead*)re;
        var recorded = type is >= WindowEvent.KeyPress and <= WindowEvent.LeaveNotify
            ? new WindowEvent(type, ev->x, ev->y, ev->state, ev->detail)
            : new WindowEvent(type, 0, 0, 0, 0);
        lock (s_lock)
        {
            s_events.Add(recorded);
            s_urgent |= recorded.urgent;
        }
        return keep;
    }

    /// <summary>
    /// Reads everything the server has sent so far off the socket into the connection's queue, without
    /// handling it (the toolkit does that at its next poll), and tells whether anything came that must be
    /// handled at once. XEventsQueued reads nothing while the queue holds events, which would leave the
    /// socket readable and the loop spinning on it; a search of the queue that never matches reads on.
    /// </summary>
    public bool ReadUrgent()
    {
        var scratch = stackalloc nint[24];
        XCheckIfEvent(m_display, scratch, &NeverMatches, IntPtr.Zero);
        lock (s_lock) return s_urgent;
    }

    // Runs inside Xlib with the display locked, for each queued event.
    [UnmanagedCallersOnly]
    static int NeverMatches(IntPtr display, void* ev, IntPtr arg) => 0;

    /// <summary>True when events have been read off the socket but not yet handled: sleeping on the socket would miss them.</summary>
    public bool HasUnhandled()
    {
        if (XEventsQueued(m_display, QueuedAlready) > 0) return true;
        lock (s_lock) return s_events.Count > 0;
    }

    /// <summary>The events recorded since the last call, oldest first (the list is reused).</summary>
    public List<WindowEvent> Take()
    {
        m_taken.Clear();
        lock (s_lock)
        {
            m_taken.AddRange(s_events);
            s_events.Clear();
            s_urgent = false;
        }
        return m_taken;
    }

    /// <summary>Sends what the connection has buffered, so nothing waits in it while the loop sleeps.</summary>
    public void Flush() => XFlush(m_display);

    /// <summary>The key symbol of a key event (unshifted), looked up in the connection's keyboard map.</summary>
    public ulong KeySym(in WindowEvent e) => KeySym(e, 0);

    /// <summary>The key symbol of a key event at a level of the keyboard map (0 unshifted, 1 shifted).</summary>
    public ulong KeySym(in WindowEvent e, int index)
    {
        var key = stackalloc nint[24];
        var k = (XInputEventHead*)key;
        k->type = e.type;
        k->display = m_display;
        k->state = e.state;
        k->detail = e.detail;
        return (ulong)XLookupKeysym(key, index);
    }

    /// <summary>The part of XKeyEvent, XButtonEvent and XMotionEvent that they share, up to the key code or button.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XInputEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window, root, subwindow;
        public nuint time;
        public int x, y;
        public int x_root, y_root;
        public uint state;
        public uint detail;
    }
}

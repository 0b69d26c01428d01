using System.Runtime.InteropServices;
using static Desktop.Xlib;

namespace Desktop;

/// <summary>
/// Left-button clicks too quick for raylib. It keeps only the button's state from one poll to the
/// next, so a press and its release that arrive together (a touchpad's tap-to-click, a tap on a touch
/// screen, a scripted click) leave no trace there. X hands raw button events to every client that
/// asks for them on the root window, whatever the focus and whatever grabs are active, so this keeps a
/// read-only connection of its own that listens to them and reports the clicks raylib missed.
/// Without X, or without XInput2 on the server, it is not there (null from <see cref="Open"/>).
/// </summary>
sealed unsafe partial class RawButtons : IDisposable
{
    const string LibX11 = "libX11.so.6";
    const string LibXi = "libXi.so.6";
    const int GenericEvent = 35, MappingNotify = 34;
    const int XIAllMasterDevices = 1;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int LeftButton = 1;

    IntPtr m_display;
    readonly int m_opcode;
    // The server's pointer mapping (physical button to logical button), read again when it changes:
    // raw events carry the physical button, raylib sees the logical one.
    readonly byte[] m_map = new byte[256];
    int m_mapLength;
    bool m_mapStale = true;

    // A raw press whose release has not come yet, and whether raylib saw the button go down meanwhile.
    bool m_holding;
    bool m_seen;
    bool m_sawLastFrame;
    // Clicks whose press and release both came with no sign of them in raylib; they are reported one
    // frame later, once raylib had its chance to see them too.
    int m_missed;

    static int s_errors;

    RawButtons(IntPtr display, int opcode)
    {
        m_display = display;
        m_opcode = opcode;
    }

    /// <summary>Listens to raw left-button events; null (after one info line saying why) where it can not.</summary>
    public static RawButtons? Open()
    {
        string? why = OpenOrExplain(out var buttons);
        if (why != null) HostLog.Info($"instant clicks (touchpad taps) are not seen here: {why}; only presses that last a frame count");
        return buttons;
    }

    static string? OpenOrExplain(out RawButtons? buttons)
    {
        buttons = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display";
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "libX11 is missing";
        }
        if (display == IntPtr.Zero) return "the X display can not be opened";
        string? why = Listen(display, out int opcode);
        if (why != null)
        {
            XCloseDisplay(display);
            return why;
        }
        buttons = new RawButtons(display, opcode);
        return null;
    }

    static string? Listen(IntPtr display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return "the X server has no XInput extension";
        // An error from the server must not take the process down through X's default handler.
        var previous = XSetErrorHandler(&CountError);
        try
        {
            s_errors = 0;
            int major = 2, minor = 2;
            try
            {
                if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return "the X server has no XInput2";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "libXi is missing";
            }
            // One mask for all master pointers, with the raw press and release bits.
            byte* bits = stackalloc byte[4];
            *(uint*)bits = (1u << XI_RawButtonPress) | (1u << XI_RawButtonRelease);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XSync(display, 0);
            return s_errors == 0 ? null : "the X server refused raw button events";
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    /// <summary>
    /// Once a frame, after raylib polled: <paramref name="raylibSaw"/> tells whether raylib's left button
    /// was down, pressed or released in this frame; <paramref name="canClick"/> whether the window has
    /// the focus and the pointer is inside it. Returns how many clicks raylib missed and are to be
    /// given to the game now (press and release at the pointer). A press raylib saw is never counted.
    /// </summary>
    public int Poll(bool raylibSaw, bool canClick)
    {
        int clicks = 0;
        // Last frame's clicks, unless raylib saw the button move after all (its events came late).
        if (m_missed > 0 && !raylibSaw && canClick) clicks = m_missed;
        m_missed = 0;
        if (m_holding && raylibSaw) m_seen = true;
        // A raw press drained now may be the one raylib showed last frame: its events can overtake ours.
        Drain(raylibSaw || m_sawLastFrame);
        m_sawLastFrame = raylibSaw;
        return clicks;
    }

    /// <summary>Forgets what came in (while the window is minimised): nothing of it is to be clicked later.</summary>
    public void Drop()
    {
        Drain(true);
        m_missed = 0;
        m_holding = false;
        m_sawLastFrame = true;
    }

    void Drain(bool sawRecently)
    {
        if (m_display == IntPtr.Zero) return;
        // The event union is 24 longs; its type leads.
        var ev = stackalloc nint[24];
        while (XPending(m_display) > 0)
        {
            XNextEvent(m_display, ev);
            int type = *(int*)ev;
            if (type == MappingNotify) m_mapStale = true;
            if (type != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->extension != m_opcode || cookie->evtype is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
            if (XGetEventData(m_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                if (Logical(raw->detail) != LeftButton) continue;
                if (cookie->evtype == XI_RawButtonPress)
                {
                    if (m_holding) continue; // a second device pressing too: one click at most
                    m_holding = true;
                    m_seen = sawRecently;
                }
                else if (m_holding)
                {
                    m_holding = false;
                    if (!m_seen) m_missed++;
                }
            }
            finally
            {
                XFreeEventData(m_display, cookie);
            }
        }
    }

    int Logical(int physical)
    {
        if (m_mapStale)
        {
            m_mapStale = false;
            fixed (byte* map = m_map) m_mapLength = Math.Clamp(XGetPointerMapping(m_display, map, m_map.Length), 0, m_map.Length);
        }
        return physical >= 1 && physical <= m_mapLength ? m_map[physical - 1] : physical;
    }

    [UnmanagedCallersOnly]
    static int CountError(IntPtr display, IntPtr error)
    {
        s_errors++;
        return 0;
    }

    public void Dispose()
    {
        if (m_display == IntPtr.Zero) return;
        XCloseDisplay(m_display);
        m_display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>The leading part of XIRawEvent, up to the button.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}

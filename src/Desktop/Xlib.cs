using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The Xlib calls that the host's own read-only X connections (expose and raw-button watches) share.</summary>
static unsafe partial class Xlib
{
    const string LibX11 = "libX11.so.6";

    [LibraryImport(LibX11)]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(LibX11)]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial int XPending(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial int XNextEvent(IntPtr display, nint* ev);

    [LibraryImport(LibX11)]
    internal static partial int XSync(IntPtr display, int discard);

    [LibraryImport(LibX11)]
    internal static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
}

/*
 * Binds libX11 and libGL by source-generated P/Invoke, which resolves a library or symbol at an
 * import's first call, so a missing one throws there and not at start-up.
 */
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The Xlib and GLX calls the host makes on the window's own X connection (its events, its picture).</summary>
static unsafe partial class Xlib
{
    const string LibX11 = "libX11.so.6";
    const string LibGL = "libGL.so.1";

    [LibraryImport(LibX11)]
    internal static partial int XConnectionNumber(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial int XEventsQueued(IntPtr display, int mode);

    /// <summary>
    /// A match would be removed from the queue and copied to ev, which needs room for a whole
    /// XEvent (24 longs, 192 bytes on 64-bit). The predicate must not call Xlib.
    /// </summary>
    [LibraryImport(LibX11)]
    internal static partial int XCheckIfEvent(IntPtr display, void* ev, delegate* unmanaged<IntPtr, void*, IntPtr, int> predicate, IntPtr arg);

    [LibraryImport(LibX11)]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial void XLockDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial void XUnlockDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    internal static partial nuint XLookupKeysym(void* keyEvent, int index);

    /// <summary>
    /// Returns the converter it replaces, which the new one has to call to fill in the event.
    /// </summary>
    [LibraryImport(LibX11)]
    internal static partial delegate* unmanaged<IntPtr, void*, void*, int> XESetWireToEvent(
        IntPtr display, int eventNumber, delegate* unmanaged<IntPtr, void*, void*, int> proc);

    /// <summary>
    /// The handler is process-wide, not per display, so put the returned one back.
    /// </summary>
    [LibraryImport(LibX11)]
    internal static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport(LibGL)]
    internal static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(LibGL)]
    internal static partial nuint glXGetCurrentDrawable();

    /// <summary>
    /// Returned as a pointer because GLX owns the string; a marshalled string return would free it.
    /// </summary>
    [LibraryImport(LibGL)]
    internal static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    /// <summary>
    /// A non-null result does not prove support, hence the extension check before it.
    /// </summary>
    [LibraryImport(LibGL, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial void* glXGetProcAddressARB(string name);

    [LibraryImport(LibGL)]
    internal static partial byte* glGetString(uint name);

    [LibraryImport(LibGL)]
    internal static partial void glFinish();
}

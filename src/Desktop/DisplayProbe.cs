using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Checks that the X display can be reached before raylib tries: its window setup does not
/// survive a display that is not there.
/// </summary>
static unsafe class DisplayProbe
{
    /// <summary>The X screen's size in pixels as the check found it (all monitors together), 0 when unknown.</summary>
    public static long ScreenPixels { get; private set; }

    /// <summary>Null when a window can be tried; otherwise a sentence saying what is wrong.</summary>
    public static string? Problem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Solitaire needs a graphical display, and none is set (DISPLAY is empty)."
                : "Solitaire draws through X11, and this Wayland session offers no X display (DISPLAY is empty; XWayland would provide one).";
        }
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
            return "Solitaire needs the X11 client library (libX11.so.6, Debian package libx11-6), which is not installed.";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
                return null;
            IntPtr d;
            fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0"))
                d = ((delegate* unmanaged<byte*, IntPtr>)open)(name);
            if (d == IntPtr.Zero) return $"Solitaire could not reach the display \"{display}\".";
            if (NativeLibrary.TryGetExport(lib, "XDefaultScreen", out IntPtr screen)
                && NativeLibrary.TryGetExport(lib, "XDisplayWidth", out IntPtr width)
                && NativeLibrary.TryGetExport(lib, "XDisplayHeight", out IntPtr height))
            {
                int n = ((delegate* unmanaged<IntPtr, int>)screen)(d);
                ScreenPixels = (long)((delegate* unmanaged<IntPtr, int, int>)width)(d, n) * ((delegate* unmanaged<IntPtr, int, int>)height)(d, n);
            }
            ((delegate* unmanaged<IntPtr, int>)close)(d);
            return null;
        }
        finally
        {
            // raylib loads the library again for itself; this handle is only ours.
            NativeLibrary.Free(lib);
        }
    }
}

using System.Runtime.InteropServices;
using static Desktop.Xlib;

namespace Desktop;

/// <summary>
/// The window's own back buffer as the kept picture, where Mesa's software renderer draws on X11: the
/// buffer is never swapped, so it keeps what was drawn, and glXCopySubBufferMESA puts just the part that
/// changed on screen. That spares a software renderer the copy of the whole picture a swap from a
/// texture costs every frame. Elsewhere (a GPU, no such extension) the picture is kept in a texture.
/// SOLITAIRE_PICTURE=texture forces the texture, SOLITAIRE_PICTURE=window this way where it exists.
/// </summary>
sealed unsafe class WindowCopy
{
    const uint GL_RENDERER = 0x1F01;

    readonly IntPtr m_display;
    readonly nuint m_drawable;
    readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> m_copy;

    WindowCopy(IntPtr display, nuint drawable, delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copy)
    {
        m_display = display;
        m_drawable = drawable;
        m_copy = copy;
    }

    /// <summary>The way for the current GL context, or null where it does not apply.</summary>
    public static WindowCopy? Open()
    {
        string? choice = Environment.GetEnvironmentVariable("SOLITAIRE_PICTURE");
        if (!OperatingSystem.IsLinux() || choice == "texture") return null;
        try
        {
            string renderer = Marshal.PtrToStringUTF8((IntPtr)glGetString(GL_RENDERER)) ?? "";
            bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
            if (!software && choice != "window") return null;
            IntPtr display = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0) return null;
            string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == null) return null;
            HostLog.Info($"the picture is kept in the window ({renderer})");
            return new WindowCopy(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [ThreadStatic] static int s_errors;

    /// <summary>
    /// Shows a box of the back buffer (GL window coordinates: rows from the bottom). False when the X
    /// server refused it (the buffer is not the window's size yet): X's default answer to that error
    /// would end the process, so errors are caught while copying.
    /// </summary>
    public bool Copy(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return true;
        s_errors = 0;
        var previous = XSetErrorHandler(&CountError);
        try
        {
            m_copy(m_display, m_drawable, x, y, width, height);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return s_errors == 0;
    }

    [UnmanagedCallersOnly]
    static int CountError(IntPtr display, IntPtr error)
    {
        s_errors++;
        return 0;
    }
}

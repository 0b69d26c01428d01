using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Routes raylib's own trace output into the host log: warnings and errors only, and
/// nothing at all while <see cref="Muted"/> is set (used around probing the sound device,
/// whose failure the audio device reports in its own words).
/// </summary>
static unsafe partial class RaylibLog
{
    // Per thread: the sound device may be probed on a worker while the window opens, whose warnings must still show.
    [ThreadStatic] static bool t_muted;

    public static bool Muted { get => t_muted; set => t_muted = value; }

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, IntPtr args);

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (OperatingSystem.IsLinux())
            Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (Muted || level < (int)TraceLogLevel.Warning) return;
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, format, (IntPtr)args);
            if (n < 0) return;
            string text = Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            string kind = level >= (int)TraceLogLevel.Error ? "error" : "warning";
            Console.Out.WriteLine($"[raylib] {kind}: {text}");
        }
        catch (Exception)
        {
            // An exception must never cross back into native code.
        }
    }
}

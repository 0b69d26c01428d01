using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Gives the C heap's free pages back to the system. A burst of work (the start, a deal, another card
/// style) leaves megabytes free inside the heap, from the software renderer's shader compiles and the
/// decoded pictures, which the C library otherwise keeps for the life of the process. Only glibc has it.
/// </summary>
static partial class NativeHeap
{
    static bool s_missing = !OperatingSystem.IsLinux();

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    const int ArenaMax = -8;

    /// <summary>
    /// At most two C heaps (arenas) for the whole process. Every thread that allocates while another holds
    /// the heap otherwise gets one of its own, up to eight per core, each keeping pages it freed: the
    /// renderer's and the runtime's workers made five here, some 4 MB in all, for little allocating.
    /// </summary>
    public static void LimitArenas()
    {
        if (s_missing) return;
        try
        {
            mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc")]
    private static partial MallInfo2 mallinfo2();

    /// <summary>The C heap in use, its free bytes and the bytes of large blocks mapped on their own; null without glibc.</summary>
    public static (long used, long free, long mapped)? Usage()
    {
        if (s_missing) return null;
        try
        {
            var m = mallinfo2();
            return ((long)m.uordblks, (long)m.fordblks, (long)m.hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static void Trim()
    {
        if (s_missing) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
        }
    }
}

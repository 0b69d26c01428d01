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

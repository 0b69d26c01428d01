using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Without a GPU, Mesa draws with llvmpipe on as many threads as there are cores. A frame of this game
/// is small: past a few threads, waking and joining them all costs more than they save (measured with
/// bench/idle.sh: about a tenth less CPU while cards fly with four, no frame later). So the game asks
/// for at most four, unless the user chose a number. Hardware drivers ignore the variable.
/// </summary>
static partial class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";
    const int Threads = 4;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    /// <summary>Sets the variable in the process' own environment (Mesa reads it there), before the window opens.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        string value = Math.Min(Threads, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        try
        {
            // .NET keeps a copy of the environment; native code only sees the C library's.
            setenv(Variable, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}

using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Without a GPU, Mesa draws with llvmpipe on as many threads as there are cores, and wakes and joins them
/// all for every frame, however little it draws. Most frames of this game are small (a dragged card, the
/// clock): there each thread costs more than it saves, and with two a dragged card costs 15 to 25 % less
/// CPU than with four, its frames as regular (alternating runs of the bench's drag and the loop trace, at
/// 540x960 and 1920x1080). Only a frame of the whole window needs many: at 1920x1080 it takes about 26 ms
/// with two and 18 with four. So two threads for screens up to about 1920x1200, four for larger ones, unless the user
/// chose a number. Hardware drivers ignore the variable.
/// </summary>
static partial class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";
    const long LargeScreenPixels = 2_400_000;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    /// <summary>The threads for a screen of this many pixels (0: not known, taken as large).</summary>
    public static int For(long screenPixels, int processors) =>
        Math.Max(1, Math.Min(screenPixels is > 0 and <= LargeScreenPixels ? 2 : 4, processors));

    /// <summary>Sets the variable in the process' own environment (Mesa reads it there), before the window opens.</summary>
    public static void Limit(long screenPixels)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        string value = For(screenPixels, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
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

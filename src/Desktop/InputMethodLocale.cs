using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The window takes no text, only keys: so while it opens, the toolkit sees the plain C locale and
/// opens X's input method for it, whose compose table is empty, instead of reading the user's
/// locale's table (some 6,000 lines, a good part of the time to open the window). The variable is
/// put back once the window is open; the process' own locale stays C, as it was before.
/// </summary>
static partial class InputMethodLocale
{
    const string Variable = "LC_ALL";

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    /// <summary>Runs <paramref name="open"/> with the C library's LC_ALL set to C.</summary>
    public static void While(Action open)
    {
        if (!OperatingSystem.IsLinux())
        {
            open();
            return;
        }
        string? before;
        try
        {
            // .NET keeps its own copy of the environment; the toolkit reads the C library's.
            before = Marshal.PtrToStringUTF8(getenv(Variable));
            setenv(Variable, "C", 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            open();
            return;
        }
        try
        {
            open();
        }
        finally
        {
            if (before != null) setenv(Variable, before, 1);
            else unsetenv(Variable);
        }
    }
}

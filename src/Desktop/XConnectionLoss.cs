using System.Runtime.InteropServices;
using Platform.App;
using Platform.Storage;

namespace Desktop;

/// <summary>
/// A lost X connection (the server died, the session ended) is fatal to Xlib: it calls the IO error handler
/// and then exits. Ours keeps the game first: on the main thread it pauses the game (which saves it) and
/// flushes the store; another thread's connection waits for the main thread to do that.
/// </summary>
static unsafe partial class XConnectionLoss
{
    /// <summary>The exit status after a lost connection (what Xlib itself would use).</summary>
    public const int ExitCode = 1;

    // How long a watcher thread waits for the main thread to save before saving what the store has and leaving.
    const int MainThreadGraceMs = 5000;

    static int s_mainThread;
    static int s_lost;

    /// <summary>Installs the handler; call on the main thread. Without Xlib (no X session) there is nothing to install.</summary>
    public static void Install()
    {
        s_mainThread = Environment.CurrentManagedThreadId;
        try
        {
            XSetIOErrorHandler(&OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            HostLog.Info($"no Xlib to watch for a lost X connection: {e.Message}");
        }
    }

    [UnmanagedCallersOnly]
    static int OnIOError(IntPtr display)
    {
        bool first = Interlocked.Exchange(ref s_lost, 1) == 0;
        if (Environment.CurrentManagedThreadId != s_mainThread)
        {
            // The main thread's own connection breaks at its next poll; it saves and ends the process.
            Thread.Sleep(MainThreadGraceMs);
            Leave("the main thread did not save in time");
        }
        if (first) HostLog.Info("the X connection was lost: saving the game before leaving");
        try
        {
            Application.SetPaused(true);
        }
        catch (Exception e)
        {
            HostLog.Warning($"the game could not be saved: {e.Message}");
        }
        Leave("saved");
        return 0;
    }

    static void Leave(string how)
    {
        try
        {
            Prefs.Close();
        }
        catch (Exception e)
        {
            HostLog.Warning($"preferences did not close cleanly: {e.Message}");
        }
        HostLog.Info($"leaving after the lost X connection ({how})");
        Console.Out.Flush();
        Environment.Exit(ExitCode);
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, int> XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}

/*
 * Checks what the game needs before the host is created, then hands control to DesktopHost.Run,
 * whose result becomes the exit code. Options are parsed first, then come the data folder, its
 * lock and the display; a failed check prints its reason to standard error and returns a nonzero
 * code. CheckWritable runs before the lock is taken, so two starts may probe one folder at once.
 */
using Platform.App;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Runs first because the cap only stops new arenas; those already made stay.
        NativeHeap.LimitArenas();
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"Solitaire: {e.Message}");
            Console.Error.WriteLine("Try: Solitaire --help");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }

        string dataDir = Path.GetFullPath(options.DataDir
            ?? Application.DefaultDataFolder(Environment.GetEnvironmentVariable, Application.productName));
        string? problem = CheckWritable(dataDir);
        if (problem != null)
        {
            Console.Error.WriteLine($"Solitaire can not keep its data in {dataDir}: {problem}. Choose another folder with --data-dir DIR.");
            return 1;
        }

        // Held until Main returns. The finally block disposes the host first, then signals and
        // this lock go in reverse order, so the folder stays locked while the host shuts down.
        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"Solitaire is {DataFolderLock.InUseMessage} ({dataDir}); close the other window, or start this one with --data-dir DIR.");
            return DataFolderLock.InUseExitCode;
        }

        string? noDisplay = DisplayProbe.Problem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine($"{noDisplay} {DesktopHost.NoDisplayAdvice}");
            return 1;
        }

        Framework.Core.Engine.forceDebug = options.Debug;
        XConnectionLoss.Install();
        using var signals = new ShutdownSignals();
        var host = new DesktopHost(options, dataDir, signals);
        try
        {
            return host.Run();
        }
        catch (HostStartException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>Null when the folder exists (or can be made) and takes a new file; else why not.</summary>
    static string? CheckWritable(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // The process id keeps simultaneous starts from sharing a probe file.
            string probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (e is UnauthorizedAccessException) return "permission denied";
            // Climbs from dir to the root, where GetDirectoryName gives null: for /a/b/c with /a/b
            // a file, it names /a/b.
            for (string? d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
                if (File.Exists(d)) return $"{d} is a file, not a folder";
            // Main's message adds its own full stop.
            return e.Message.TrimEnd('.');
        }
    }
}

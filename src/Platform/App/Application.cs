using System.Collections.Concurrent;
using System.Diagnostics;
using Platform.Core;

namespace Platform.App;

/// <summary>The kinds of machine the game can run on.</summary>
public enum RuntimePlatform
{
    LinuxDesktop,
    WindowsDesktop,
    OSXDesktop,
}

/// <summary>Values for <see cref="Application.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>Keep the screen awake while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>Let the desktop's own setting decide.</summary>
    public const int SystemSetting = -2;
}

/// <summary>
/// Application services: data folders, platform and language, quitting, pause and resume, frame rate,
/// screen sleep and browser links. The host sets what only it knows (data folder, focus) and relays the
/// window's pause, resume and quit through <see cref="SetPaused"/> and <see cref="DeliverQuit"/>.
/// </summary>
public static class Application
{
    public const string DefaultProductName = "Solitaire";

    private static string s_productName = DefaultProductName;
    private static string? s_persistentDataPath;
    private static string? s_dataPath;
    private static SystemLanguage? s_systemLanguage;

    // Results of programs the game started, waiting for the main thread.
    private static readonly ConcurrentQueue<Action> s_exitReports = new();

    static Application()
    {
        PlatformRuntime.Resetting += ResetSession;
        PlatformRuntime.EarlyUpdate += DeliverExitReports;
    }

    // ---- identity ----

    /// <summary>Name of the game; also the folder name under the user's data directory.</summary>
    public static string productName
    {
        get => s_productName;
        set => s_productName = string.IsNullOrWhiteSpace(value) ? DefaultProductName : value;
    }

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXDesktop
        : RuntimePlatform.LinuxDesktop;

    /// <summary>The platform's name as used in content folder names ("LinuxDesktop").</summary>
    public static string platformName => platform.ToString();

    public static bool isMobilePlatform => false;

    /// <summary>True while the game runs (there is no editor here).</summary>
    public static bool isPlaying => true;

    /// <summary>The user's language from LC_ALL, LC_MESSAGES or LANG; may be set by a host or a test.</summary>
    public static SystemLanguage systemLanguage
    {
        get => s_systemLanguage ??= LocaleLanguage.FromEnvironment();
        set => s_systemLanguage = value;
    }

    // ---- folders ----

    /// <summary>
    /// The folder for the player's data (preferences, saved files): the host's --data-dir when given,
    /// else $XDG_DATA_HOME/&lt;productName&gt;, else ~/.local/share/&lt;productName&gt;. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            s_persistentDataPath ??= DefaultDataFolder(Environment.GetEnvironmentVariable, s_productName);
            try { Directory.CreateDirectory(s_persistentDataPath); }
            catch (Exception e) { Log.Warning($"data folder {s_persistentDataPath} can not be created: {e.Message}"); }
            return s_persistentDataPath;
        }
        set => s_persistentDataPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The data folder once it was set or first read; null before (reading it here creates nothing).</summary>
    internal static string? configuredPersistentDataPath => s_persistentDataPath;

    /// <summary>The shipped content folder (the assets next to the program).</summary>
    public static string dataPath
    {
        get => s_dataPath ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => s_dataPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Same folder as <see cref="dataPath"/>: content ships as plain files.</summary>
    public static string streamingAssetsPath => dataPath;

    /// <summary>Where the user's data folder lies when no --data-dir is given.</summary>
    public static string DefaultDataFolder(Func<string, string?> getVariable, string product)
    {
        // The XDG rules ignore a relative value.
        string? xdg = getVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, product);
        string? home = getVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", product);
    }

    // ---- switches the host honours ----

    /// <summary>Frames per second the host aims for; -1 lets it choose.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary><see cref="SleepTimeout.NeverSleep"/> keeps the screen awake (the host inhibits the screen saver).</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>Whether the window has the keyboard focus; set by the host.</summary>
    public static bool isFocused { get; private set; } = true;

    public static event Action<bool>? focusChanged;

    public static void SetFocused(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        try { focusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Error(e); }
    }

    // ---- pause, resume, quit ----

    public static bool isPaused => PlatformRuntime.Paused;

    /// <summary>Relays the window's minimise/restore: behaviours get OnApplicationPause.</summary>
    public static void SetPaused(bool paused) => PlatformRuntime.SetPaused(paused);

    /// <summary>Delivers OnApplicationQuit to the behaviours, then <see cref="quitting"/>. Runs once.</summary>
    public static void DeliverQuit() => PlatformRuntime.DeliverQuit();

    /// <summary>Raised once as the application quits, after the behaviours' OnApplicationQuit.</summary>
    public static event Action? quitting
    {
        add => PlatformRuntime.Quitting += value;
        remove => PlatformRuntime.Quitting -= value;
    }

    /// <summary>True once the game asked to quit.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>Raised by <see cref="Quit"/>; the host closes the window on it (pause first, then quit).</summary>
    public static event Action? quitRequested;

    /// <summary>Asks the host to end the game. The game keeps running until the host acts on it.</summary>
    public static void Quit()
    {
        isQuitRequested = true;
        if (quitRequested == null)
        {
            Log.Warning("Application.Quit: no host is listening");
            return;
        }
        foreach (var h in quitRequested.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    // ---- links ----

    /// <summary>The program that opens links; tests replace it.</summary>
    public static string urlOpenerCommand { get; set; } = "xdg-open";

    /// <summary>
    /// Opens <paramref name="url"/> in the desktop's browser. The address is passed as one argument,
    /// never through a shell; a failure is logged as a warning. Returns whether the opener started, so a
    /// caller can tell the player when nothing opens.
    /// </summary>
    public static bool OpenURL(string url) => OpenURL(url, null);

    /// <summary>
    /// <see cref="OpenURL(string)"/>, and once the opener has ended, <paramref name="finished"/> learns on the
    /// main thread whether it succeeded (exit status 0): an opener that starts but finds no program to hand
    /// the address to fails this way. Not called when the opener does not start (the result says so).
    /// </summary>
    public static bool OpenURL(string url, Action<bool>? finished)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("OpenURL: empty address");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(urlOpenerCommand)
            {
                UseShellExecute = false,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add(url);
            var process = Process.Start(psi);
            if (process == null)
            {
                Log.Warning($"OpenURL: {urlOpenerCommand} did not start for {url}");
                return false;
            }
            WatchExit(process, url, finished);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"OpenURL: {url} can not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Waits in the background for a started program to end, logs a failure (a non-zero exit status), and
    /// reports success or failure to <paramref name="finished"/> on the main thread, at the next frame.
    /// </summary>
    public static void WatchExit(Process process, string what, Action<bool>? finished)
    {
        string name = urlOpenerCommand;
        Task.Run(async () =>
        {
            bool ok;
            try
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                int code = process.ExitCode;
                ok = code == 0;
                if (!ok) Log.Warning($"{name} ended with status {code} for {what}");
            }
            catch (Exception e)
            {
                Log.Warning($"{name} for {what} could not be watched: {e.Message}");
                ok = false;
            }
            finally
            {
                process.Dispose();
            }
            if (finished == null) return;
            s_exitReports.Enqueue(() => finished(ok));
            RenderState.MarkChanged();
        });
    }

    private static void DeliverExitReports()
    {
        while (s_exitReports.TryDequeue(out var report))
        {
            try { report(); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    /// <summary>Whether the program that opens links (and mail) is there to run: a path that exists, or a name on PATH.</summary>
    public static bool CanOpenLinks()
    {
        string command = urlOpenerCommand;
        if (string.IsNullOrWhiteSpace(command)) return false;
        if (command.Contains('/')) return File.Exists(command);
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, command))) return true;
        return false;
    }

    private static void ResetSession()
    {
        targetFrameRate = -1;
        sleepTimeout = SleepTimeout.SystemSetting;
        multiTouchEnabled = true;
        isFocused = true;
        isQuitRequested = false;
        s_exitReports.Clear();
    }
}

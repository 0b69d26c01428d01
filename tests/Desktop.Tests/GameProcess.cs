/*
 * Runs the real game as a child process for the window tests, on an X server of its own. A test
 * creates a VirtualDisplay first and passes its Name to GameProcess, which starts the game in a
 * temporary folder and collects its output in the background. The test then sends input through
 * xdotool and polls the collected lines or waits for the exit. Dispose the game before the display
 * it draws on.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>A private X server for one test: Xvfb picks a free display number itself.</summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process m_process;

    public string Name { get; }

    /// <summary>
    /// Returns only once the server has reported its display number, so Name can be used straight
    /// away.
    /// </summary>
    public VirtualDisplay(int width = 1280, int height = 1024)
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -displayfd 1 Xvfb writes the number it picked to standard output, so tests running
        // side by side do not collide. -noreset keeps the server up after its last client leaves.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        m_process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start Xvfb");
        // The text is thrown away, but it must be read: a full pipe would block the server.
        m_process.ErrorDataReceived += (_, _) => { };
        m_process.BeginErrorReadLine();
        var line = m_process.StandardOutput.ReadLineAsync();
        // The line is null if Xvfb ends without printing a number, and the wait stops after ten
        // seconds.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // The caller never receives an object when the constructor throws, so the process has
            // to be ended here.
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        Name = ":" + line.Result.Trim();
    }

    public void Dispose()
    {
        try
        {
            if (!m_process.HasExited)
            {
                m_process.Kill();
                m_process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        m_process.Dispose();
    }
}

/// <summary>The real game executable, run with its own data folder; its output is kept line by line.</summary>
sealed class GameProcess : IDisposable
{
    readonly Process m_process;
    readonly List<string> m_lines = new();
    readonly List<string> m_errors = new();
    /// <summary>
    /// Guards both line lists, which the output callbacks fill on other threads while the test
    /// reads them.
    /// </summary>
    readonly object m_lock = new();

    public string DataDir { get; }
    public string WorkDir { get; }
    public string? Display { get; }
    public int Id => m_process.Id;

    /// <summary>
    /// Starts the game. The tests read its information lines, so it runs with --debug unless
    /// <paramref name="debug"/> says otherwise.
    /// </summary>
    public GameProcess(string? display, IEnumerable<string> args, string? dataDir = null, IDictionary<string, string?>? env = null,
                       string? executable = null, bool debug = true)
    {
        WorkDir = Directory.CreateTempSubdirectory("solitaire-test-").FullName;
        // The default folder lies inside WorkDir and is deleted with it. A caller passes its own
        // to choose where the data lives, for instance to start a second game on it.
        DataDir = dataDir ?? Path.Combine(WorkDir, "data");
        Display = display;
        var exe = executable ?? Executable();
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = WorkDir,
        };
        // A .dll cannot be started by itself, so it becomes the first argument of dotnet.
        if (exe.EndsWith(".dll", StringComparison.Ordinal))
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(exe);
        }
        else psi.FileName = exe;
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        if (debug) psi.ArgumentList.Add("--debug");
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without this, a Wayland session on the machine could be chosen over the test's X
        // display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // No sound card, on every machine: the game must say so once and run on silently.
        psi.Environment["ALSA_CONFIG_PATH"] = AudioDeviceTests.AlsaConfig(WorkDir, working: false);
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        // Applied last, so a test can override the settings above; a null value removes the
        // variable.
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        m_process = new Process { StartInfo = psi };
        // A null Data marks the end of the stream and is not a line.
        m_process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (m_lock) m_lines.Add(e.Data); };
        m_process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_lock) m_errors.Add(e.Data); };
        m_process.Start();
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    /// <summary>
    /// Hands out a copy, so callers can enumerate it while more output arrives.
    /// </summary>
    public string[] Lines { get { lock (m_lock) return m_lines.ToArray(); } }
    public string[] Errors { get { lock (m_lock) return m_errors.ToArray(); } }

    public string Transcript => string.Join('\n', Lines) + "\n--- stderr ---\n" + string.Join('\n', Errors);

    /// <summary>
    /// Every poll searches from the first line, so output from before the call matches too. To wait
    /// for a repeated message, the condition must rule out the earlier one.
    /// </summary>
    public string WaitForLine(Func<string, bool> match, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var hit = Lines.FirstOrDefault(match);
            if (hit != null) return hit;
            if (m_process.HasExited)
            {
                // The process can be gone while its last lines are still in the pipe. The wait
                // without a timeout returns after the readers have finished, so the second search
                // sees everything.
                m_process.WaitForExit();
                hit = Lines.FirstOrDefault(match);
                if (hit != null) return hit;
                break;
            }
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"no such line after {sw.Elapsed.TotalSeconds:F1} s; output:\n{Transcript}");
    }

    public int WaitForExit(double seconds = 8)
    {
        if (!m_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new Xunit.Sdk.XunitException($"still running after {seconds} s; output:\n{Transcript}");
        m_process.WaitForExit(); // drains the output readers
        return m_process.ExitCode;
    }

    public bool HasExited => m_process.HasExited;

    /// <summary>
    /// Takes the name without SIG, as in "TERM". Unlike Process.Kill, such a signal lets the game
    /// shut down by itself and set its own exit code.
    /// </summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, m_process.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>Runs xdotool against this game's display.</summary>
    public string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        // Reads to the end before waiting, since xdotool could not exit while blocked on a full
        // output pipe.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    /// <summary>The id of the game's window, found by its process id.</summary>
    public ulong WindowId()
    {
        // Does not wait for the window: call it once the game is known to show one, because no
        // match ends in an exception. If several windows match, the first is taken.
        string ids = XDoTool("search", "--pid", Id.ToString());
        return ulong.Parse(ids.Split('\n')[0]);
    }

    public void Dispose()
    {
        try
        {
            if (!m_process.HasExited)
            {
                // Ends child processes too, and comes before the folder is deleted so that the
                // game no longer writes there.
                m_process.Kill(true);
                m_process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        m_process.Dispose();
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(WorkDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The built game: src/Desktop's output for this configuration, else the copy next to the tests.</summary>
    public static string Executable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // Tests run from tests/Desktop.Tests/bin/<configuration>/<framework>/.
        string framework = here.Name;
        // The game is looked up under the configuration and framework the tests were built with,
        // so a Debug test run starts the Debug game.
        string configuration = here.Parent?.Name ?? "Debug";
        for (var d = here; d != null; d = d.Parent)
        {
            // The solution file marks the repository root; folders without it are passed over on
            // the way up.
            if (!File.Exists(Path.Combine(d.FullName, "Solitaire.slnx"))) continue;
            var dir = Path.Combine(d.FullName, "src", "Desktop", "bin", configuration, framework);
            var host = Path.Combine(dir, "Solitaire");
            if (File.Exists(host)) return host;
            var dll = Path.Combine(dir, "Solitaire.dll");
            if (File.Exists(dll)) return dll;
        }
        return Path.Combine(AppContext.BaseDirectory, "Solitaire.dll");
    }
}

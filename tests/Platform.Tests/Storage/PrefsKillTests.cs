/*
 * Runs this test assembly as a separate writer process, kills it and checks what the database file
 * holds. A test starts the child in one of its modes, waits for a line that tells how far it got,
 * kills it, and opens the same file only once the process is gone.
 */
using System.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>A writer process is killed with SIGKILL; what it committed must be in the file, and batches whole or not at all.</summary>
public sealed class PrefsKillTests : PrefsTestBase
{
    private Process StartChild(string mode)
    {
        Prefs.Close();
        string dll = typeof(PrefsKillTests).Assembly.Location;
        string? dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Takes the host named by the environment if it exists, then the current process if that
        // is dotnet, and otherwise leaves dotnet to the search path.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        // The same assembly is both the program and its startup hook; the hook never returns in
        // these modes, so the normal entry point is not reached.
        psi.Environment["DOTNET_STARTUP_HOOKS"] = dll;
        psi.Environment["PREFS_CHILD"] = mode;
        psi.Environment["PREFS_CHILD_DB"] = dbPath;
        var p = Process.Start(psi)!;
        // Reads and drops the error output; a full pipe would block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static string ReadLine(Process p)
    {
        var line = p.StandardOutput.ReadLineAsync();
        // A null line means the child closed its output without reporting.
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result == null)
        {
            Kill(p);
            throw new Xunit.Sdk.XunitException("the writer process did not report");
        }
        return line.Result;
    }

    private static void Kill(Process p)
    {
        p.Kill(); // SIGKILL: no handlers, no flushing
        p.WaitForExit();
    }

    [Fact]
    public void Values_set_just_before_the_kill_are_in_the_file()
    {
        using var p = StartChild("set");
        Assert.Equal("written", ReadLine(p));
        Kill(p);

        Prefs.Open(dbPath);
        Assert.Equal(42, Prefs.GetInt("i"));
        Assert.Equal(0.25f, Prefs.GetFloat("f"));
        Assert.Equal("saved", Prefs.GetString("s"));
    }

    [Fact]
    public void A_batch_killed_half_way_leaves_nothing()
    {
        using var p = StartChild("half-batch");
        Assert.Equal("inside", ReadLine(p));
        Kill(p);

        Prefs.Open(dbPath);
        // The child had set k0 to k150 when it stopped, and none of them may be there.
        for (int i = 0; i < PrefsChild.BatchKeys; i++) Assert.False(Prefs.HasKey("k" + i), "k" + i);
    }

    [Fact]
    public void Batches_killed_at_any_moment_are_stored_whole_or_not_at_all()
    {
        using var p = StartChild("batches");
        int reported = 0;
        for (int n = 0; n < 5; n++) reported = int.Parse(ReadLine(p));
        Kill(p);

        Prefs.Open(dbPath);
        int first = Prefs.GetInt("k0", -1);
        // The child runs on after the fifth line is read, so the file may hold a later round than
        // 5 but not an earlier one.
        Assert.True(first >= reported, $"batch {reported} was reported done but the file holds {first}");
        for (int i = 0; i < PrefsChild.BatchKeys; i++) Assert.Equal(first, Prefs.GetInt("k" + i, -1));
    }
}

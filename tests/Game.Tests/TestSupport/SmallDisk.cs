using System.Diagnostics;

namespace Game.Tests.TestSupport;

/// <summary>A test that mounts a file system of its own: skipped, with the reason, when the tests do not run as root.</summary>
public sealed class NeedsRootFactAttribute : FactAttribute
{
    public NeedsRootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess) Skip = "needs root to mount a small tmpfs; run the tests as root to include it";
    }
}

/// <summary>A small tmpfs that can be filled to the last byte and freed again; unmounted when disposed.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string m_filler;

    public string path { get; }

    public SmallDisk(int kilobytes)
    {
        path = Directory.CreateTempSubdirectory("solitaire-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        m_filler = Path.Combine(path, "filler");
    }

    /// <summary>Writes a file until the disk takes no more.</summary>
    public void Fill()
    {
        using var file = new FileStream(m_filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => File.Delete(m_filler);

    public void Dispose()
    {
        try { Run("umount", "-l", path); }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");
    }
}

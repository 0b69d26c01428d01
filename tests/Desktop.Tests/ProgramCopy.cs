namespace Desktop.Tests;

/// <summary>
/// A copy of the built program whose content a test may damage. Only the files a test can touch are copied:
/// the native libraries and the pictures and sounds are linked, which keeps a copy quick and small.
/// </summary>
sealed class ProgramCopy : IDisposable
{
    static readonly string[] Linked = ["runtimes", "assets/Texture", "assets/Audio", "assets/Font"];

    public string Root { get; }

    public string Executable { get; }

    public ProgramCopy()
    {
        string built = Path.GetDirectoryName(GameProcess.Executable())!;
        Root = Directory.CreateTempSubdirectory("solitaire-copy-").FullName;
        Copy(built, Root, "");
        Executable = Path.Combine(Root, Path.GetFileName(GameProcess.Executable()));
    }

    static void Copy(string from, string to, string relative)
    {
        Directory.CreateDirectory(Path.Combine(to, relative));
        foreach (string dir in Directory.EnumerateDirectories(Path.Combine(from, relative)))
        {
            string sub = Path.Combine(relative, Path.GetFileName(dir));
            if (Linked.Contains(sub.Replace('\\', '/'))) Directory.CreateSymbolicLink(Path.Combine(to, sub), dir);
            else Copy(from, to, sub);
        }
        foreach (string file in Directory.EnumerateFiles(Path.Combine(from, relative)))
        {
            string target = Path.Combine(to, relative, Path.GetFileName(file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }

    /// <summary>A file of the content, by its path below "assets".</summary>
    public string Content(string file) => Path.Combine(Root, "assets", file);

    /// <summary>Cuts a content file to half its length, as an interrupted copy or update leaves it.</summary>
    public void Truncate(string file)
    {
        string path = Content(file);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>Replaces a content file's text (a file of the right syntax and the wrong shape, say).</summary>
    public void Write(string file, string text)
    {
        string path = Content(file);
        File.Delete(path);
        File.WriteAllText(path, text);
    }

    /// <summary>Turns one of the settings' switches on or off.</summary>
    public void SetSwitch(string name, bool on)
    {
        string path = Content("Config/AppSettings.json");
        string text = File.ReadAllText(path);
        string was = $"\"{name}\": {(on ? "false" : "true")}";
        Assert.Contains(was, text);
        File.WriteAllText(path, text.Replace(was, $"\"{name}\": {(on ? "true" : "false")}"));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

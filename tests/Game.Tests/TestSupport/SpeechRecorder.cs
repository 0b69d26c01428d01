using Platform.App;

namespace Game.Tests.TestSupport;

/// <summary>
/// A stand-in "spd-say" first on PATH that writes the arguments it was started with, each ended by a NUL, to a
/// file of its own (after <c>handOverSeconds</c>, as a slow service would take); and the texts the game handed to the speech service, in order. With <c>installed</c> false
/// PATH holds no speech program at all.
/// </summary>
public sealed class SpeechRecorder : IDisposable
{
    private readonly string? m_savedPath = Environment.GetEnvironmentVariable("PATH");
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "speech-" + Guid.NewGuid().ToString("N"));
    private readonly string m_out;

    /// <summary>The texts spoken, with the language asked for, in the order asked.</summary>
    public readonly List<(string text, string language)> spoken = new();

    public SpeechRecorder(bool installed = true, double handOverSeconds = 0)
    {
        Directory.CreateDirectory(m_dir);
        m_out = Path.Combine(m_dir, "out");
        Directory.CreateDirectory(m_out);
        string bin = Path.Combine(m_dir, "bin");
        Directory.CreateDirectory(bin);
        if (installed)
        {
            string script = Path.Combine(bin, "spd-say");
            File.WriteAllText(script,
                $"#!/bin/sh\nsleep {handOverSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\nf='{m_out}'/utt-$(date +%s%N)-$$\nfor a in \"$@\"; do printf '%s\\0' \"$a\"; done > \"$f.tmp\" && mv \"$f.tmp\" \"$f\"\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The shell and the tools the script uses stay reachable; no other speech program is.
        Environment.SetEnvironmentVariable("PATH", installed ? bin + ":/usr/bin:/bin" : bin);
        SpeechService.command = "spd-say";
        SpeechService.spoken += OnSpoken;
    }

    private void OnSpoken(string text, string language) => spoken.Add((text, language));

    public IEnumerable<string> texts => spoken.Select(s => s.text);

    /// <summary>Where the stand-in writes what it received.</summary>
    public string outFolder => m_out;

    /// <summary>The argument lists the stand-in received, oldest first, once every utterance asked for has started and written them.</summary>
    public List<string[]> Received(int expected)
    {
        Assert.True(SpeechService.Flush(TimeSpan.FromSeconds(10)), "the speech processes start");
        var until = DateTime.UtcNow.AddSeconds(10);
        string[] files;
        while ((files = Directory.GetFiles(m_out, "utt-*").Where(f => !f.EndsWith(".tmp")).ToArray()).Length < expected && DateTime.UtcNow < until)
            Thread.Sleep(10);
        Assert.Equal(expected, files.Length);
        return files.Order(StringComparer.Ordinal)
            .Select(f => File.ReadAllText(f).Split('\0')[..^1])
            .ToList();
    }

    public void Dispose()
    {
        SpeechService.Flush(TimeSpan.FromSeconds(10));
        SpeechService.spoken -= OnSpoken;
        Environment.SetEnvironmentVariable("PATH", m_savedPath);
        try { Directory.Delete(m_dir, true); }
        catch (IOException) { }
    }
}

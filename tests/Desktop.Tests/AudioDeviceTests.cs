using System.Runtime.InteropServices;
using Platform.Assets;
using Platform.Audio;

namespace Desktop.Tests;

/// <summary>
/// The raylib sound device, on ALSA's null sound card (it takes samples as fast as they come and
/// drops them), so the test runs the same on machines with and without sound hardware, silently.
/// </summary>
public sealed partial class AudioDeviceTests
{
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    static AudioClip Clip(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "assets", "Audio", name + ".wav");
            if (!File.Exists(path)) continue;
            byte[] data = File.ReadAllBytes(path);
            var f = MediaHeaders.ReadWav(data);
            return new AudioClip(name, data, f.format, f.channels, f.frequency, f.samples);
        }
        throw new FileNotFoundException(name);
    }

    /// <summary>ALSA settings for the sound tests: a null card, or (for the silent case) a card that is not there.</summary>
    public static string AlsaConfig(string folder, bool working)
    {
        string file = Path.Combine(folder, working ? "alsa-null.conf" : "alsa-none.conf");
        File.WriteAllText(file, working ? "pcm.!default { type null }\n" : "pcm.!default { type hw card 99 }\n");
        return file;
    }

    [Fact]
    public void OneShotsOverlapAndFinishWhileMusicLoops()
    {
        // Only this test opens a sound device in this process, and it does so once.
        string folder = Directory.CreateTempSubdirectory("solitaire-audio-").FullName;
        setenv("ALSA_CONFIG_PATH", AlsaConfig(folder, working: true), 1);
        setenv("PULSE_SERVER", "unix:/nonexistent", 1);
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        RaylibAudioDevice device;
        try { device = RaylibAudioDevice.Open(); }
        finally { Console.SetOut(console); }

        using (device)
        {
            Assert.True(device.Available, output.ToString());
            Assert.Equal("", output.ToString());
            var click = device.Load(Clip("click"))!;
            var music = device.Load(Clip("bgm"))!;
            int a = device.Play(click, 1f, loop: false);
            int b = device.Play(click, 0.5f, loop: false);
            int m = device.Play(music, 0.3f, loop: true);
            Assert.Equal(3, new[] { a, b, m }.Distinct().Count(v => v != 0));
            Assert.True(device.IsPlaying(a) && device.IsPlaying(b) && device.IsPlaying(m));

            // The one-shots end and are let go; the looping stream keeps going (and is fed).
            var until = DateTime.UtcNow.AddSeconds(3);
            while ((device.IsPlaying(a) || device.IsPlaying(b)) && DateTime.UtcNow < until)
            {
                device.Update();
                Thread.Sleep(10);
            }
            Assert.False(device.IsPlaying(a) || device.IsPlaying(b));
            Assert.True(device.IsPlaying(m));

            device.Pause(m);
            Assert.False(device.IsPlaying(m));
            device.Resume(m);
            Assert.True(device.IsPlaying(m));
            device.Unload(music);
            Assert.False(device.IsPlaying(m));
            Assert.Equal(0, device.Play(new object(), 1f, false));
        }
        Directory.Delete(folder, true);
    }
}

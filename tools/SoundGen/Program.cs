/*
 * Renders each named effect and then the music to sample arrays, and passes them to the local
 * Save, which writes one WAV and logs its length and peak.
 */
using SoundGen;

// Usage: SoundGen <assets folder>. Writes assets/Audio/*.wav; the same bytes on every run.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SoundGen <absolute path of assets/>");
    return 2;
}
string audioDir = Path.Combine(Path.GetFullPath(args[0]), "Audio");
Directory.CreateDirectory(audioDir);

var effects = new (string Name, Func<double[]> Make)[]
{
    ("start", Effects.Start),
    ("shuffle", Effects.Shuffle),
    ("win", Effects.Win),
    ("no_move", Effects.NoMove),
    ("move", Effects.Move),
    ("click", Effects.Click),
};
foreach (var (name, make) in effects)
    Save(name, make(), Effects.Rate);
Save("bgm", Music.Render(), Music.Rate);
return 0;

void Save(string name, double[] samples, int rate)
{
    string path = Path.Combine(audioDir, name + ".wav");
    Wav.Write(path, samples, rate);
    // The 1e-9 floor keeps the logarithm finite for silent samples, which are reported as -180.0
    // dBFS.
    double peakDb = 20 * Math.Log10(Math.Max(1e-9, Dsp.Peak(samples)));
    Console.WriteLine($"Audio/{name}: {samples.Length / (double)rate:0.000} s, {rate} Hz mono, peak {peakDb:0.0} dBFS -> {path}");
}

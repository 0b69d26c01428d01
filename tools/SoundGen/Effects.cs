namespace SoundGen;

/// <summary>The short sound effects, all mono 44.1 kHz. Each has its own fixed seed.</summary>
public static class Effects
{
    public const int Rate = 44100;
    private const double EffectPeakDb = -3.0;

    private static double[] Buffer(double seconds) => new double[(int)Math.Round(seconds * Rate)];

    private static double[] Finish(double[] buf, double fadeIn, double fadeOut)
    {
        Dsp.RemoveDc(buf, Rate);
        Dsp.Fade(buf, Rate, fadeIn, fadeOut);
        Dsp.NormalizeTo(buf, EffectPeakDb);
        return buf;
    }

    /// <summary>A card snapped onto a pile: a crisp flick of bright noise over a small soft thump.</summary>
    public static double[] Move()
    {
        var rng = new Rng(0x6D6F7665);
        var buf = Buffer(0.10);
        Dsp.AddBurst(buf, Rate, 0.001, 1.0, 3200, 0.009, rng, q: 0.8, attackSeconds: 0.0008);
        Dsp.AddBurst(buf, Rate, 0.002, 0.5, 6500, 0.004, rng, q: 1.5);
        Dsp.AddGlideTone(buf, Rate, 0.001, 0.35, 900, 320, 0.006, 0.0015, 0.008);
        Dsp.AddGlideTone(buf, Rate, 0.0015, 0.30, 190, 150, 0.01, 0.003, 0.018);
        Biquad.HighPass(Rate, 90).ProcessInPlace(buf);
        return Finish(buf, 0.0005, 0.012);
    }

    /// <summary>A UI tick: a short high ping with a tiny noisy edge.</summary>
    public static double[] Click()
    {
        var rng = new Rng(0x636C6963);
        var buf = Buffer(0.05);
        Dsp.AddGlideTone(buf, Rate, 0.0005, 1.0, 2600, 2400, 0.002, 0.0004, 0.004);
        Dsp.AddGlideTone(buf, Rate, 0.0005, 0.4, 1250, 1200, 0.002, 0.0006, 0.007);
        Dsp.AddBurst(buf, Rate, 0.0005, 0.35, 5200, 0.0015, rng, q: 1.0);
        return Finish(buf, 0.0003, 0.006);
    }

    /// <summary>
    /// A riffle: card edges flapping off the thumbs, fast in the middle and slower at both ends,
    /// then the halves settling into one deck.
    /// </summary>
    public static double[] Shuffle()
    {
        var rng = new Rng(0x73687566);
        var buf = Buffer(0.80);
        Riffle(buf, rng, 0.03, 0.63, 0.014, 0.0065, 1.0);

        // A faint bed of air under the flaps binds them into one gesture.
        var air = Buffer(0.80);
        var lp = Biquad.LowPass(Rate, 1800);
        for (int i = 0; i < air.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Dsp.Smooth(t, 0.02, 0.12) * (1 - Dsp.Smooth(t, 0.55, 0.68));
            air[i] = 0.12 * env * lp.Process(rng.Noise());
        }
        for (int i = 0; i < buf.Length; i++) buf[i] += air[i];

        // The bridge: the cascade closes with a softer, longer brush and a low knock.
        Dsp.AddBurst(buf, Rate, 0.655, 0.55, 1500, 0.022, rng, q: 0.7, attackSeconds: 0.004);
        Dsp.AddBurst(buf, Rate, 0.66, 0.35, 3500, 0.01, rng, q: 1.0);
        Dsp.AddGlideTone(buf, Rate, 0.66, 0.3, 160, 120, 0.01, 0.003, 0.03);
        return Finish(buf, 0.002, 0.04);
    }

    /// <summary>The start of a deal: a quick riffle, then a rising plucked C major flourish.</summary>
    public static double[] Start()
    {
        var rng = new Rng(0x73746172);
        var buf = Buffer(1.10);
        Riffle(buf, rng, 0.01, 0.30, 0.016, 0.009, 0.8);
        double[] notes = { 72, 76, 79, 84 };
        for (int n = 0; n < notes.Length; n++)
        {
            double t = 0.28 + n * 0.095;
            double decay = n == notes.Length - 1 ? 0.32 : 0.2;
            Dsp.AddPluck(buf, Rate, t, 0.55, Dsp.MidiToHz(notes[n]), decay);
        }
        // A soft octave under the last note rounds the flourish off.
        Dsp.AddPluck(buf, Rate, 0.28 + 3 * 0.095, 0.25, Dsp.MidiToHz(72), 0.3);
        Echo(buf, 0.11, 0.25, 3);
        return Finish(buf, 0.002, 0.12);
    }

    /// <summary>The win: a fast bright major arpeggio up two octaves into a held, shimmering chord.</summary>
    public static double[] Win()
    {
        var rng = new Rng(0x77696E21);
        var buf = Buffer(2.0);
        double[] arp = { 72, 76, 79, 84, 88, 91 };
        for (int n = 0; n < arp.Length; n++)
            Dsp.AddPluck(buf, Rate, n * 0.075, 0.5, Dsp.MidiToHz(arp[n]), 0.28);

        // Held chord: a brassy additive voice per note, gently detuned against itself.
        double[] chord = { 60, 67, 72, 76, 79, 84 };
        double chordStart = 0.45;
        int s0 = (int)(chordStart * Rate);
        for (int i = s0; i < buf.Length; i++)
        {
            double t = (double)(i - s0) / Rate;
            double env = Dsp.Smooth(t, 0, 0.05) * (0.65 + 0.35 * Math.Exp(-t / 0.25)) * (1 - Dsp.Smooth(t, 0.75, 1.5));
            double vib = 1 + 0.003 * Math.Sin(2 * Math.PI * 5.2 * t) * Dsp.Smooth(t, 0.2, 0.6);
            double s = 0;
            foreach (double m in chord)
            {
                double f = Dsp.MidiToHz(m) * vib;
                for (int h = 1; h <= 6; h++)
                {
                    double hf = f * h;
                    if (hf > Rate * 0.4) break;
                    double g = 1.0 / (h * h) * (h == 1 ? 1 : Math.Exp(-t / (0.5 / h)) * 0.6 + 0.4);
                    s += g * (Math.Sin(2 * Math.PI * hf * t) + Math.Sin(2 * Math.PI * hf * 1.0025 * t + h));
                }
            }
            buf[i] += 0.09 * env * s;
        }

        // Sparkles: high pings scattered over the chord.
        double[] sparkle = { 96, 100, 103, 108 };
        for (int n = 0; n < 10; n++)
        {
            double t = 0.5 + n * 0.1 + rng.Range(-0.03, 0.03);
            double m = sparkle[(int)(rng.Next() * sparkle.Length)];
            Dsp.AddPluck(buf, Rate, t, 0.12 * (1 - n / 12.0), Dsp.MidiToHz(m), 0.09);
        }
        Echo(buf, 0.13, 0.28, 4);
        return Finish(buf, 0.002, 0.2);
    }

    /// <summary>No moves left: two soft low "bonks", the second one lower.</summary>
    public static double[] NoMove()
    {
        var buf = Buffer(0.40);
        foreach (var (t, hz) in new[] { (0.005, 185.0), (0.165, 139.0) })
        {
            Dsp.AddGlideTone(buf, Rate, t, 1.0, hz * 1.3, hz, 0.015, 0.004, 0.055);
            Dsp.AddGlideTone(buf, Rate, t, 0.22, hz * 2.6, hz * 2, 0.01, 0.004, 0.03);
            Dsp.AddGlideTone(buf, Rate, t, 0.08, hz * 3.0, hz * 3, 0.01, 0.004, 0.018);
        }
        Biquad.LowPass(Rate, 1400).ProcessInPlace(buf);
        return Finish(buf, 0.003, 0.03);
    }

    /// <summary>A sequence of card flaps between two times; the gap shrinks towards the middle.</summary>
    private static void Riffle(double[] buf, Rng rng, double from, double to, double edgeGap, double midGap, double amp)
    {
        double t = from;
        while (t < to)
        {
            double x = (t - from) / (to - from);
            double shape = Math.Sin(Math.PI * x);
            double level = amp * (0.35 + 0.65 * Math.Sqrt(shape)) * rng.Range(0.6, 1.0);
            Dsp.AddBurst(buf, Rate, t, level, rng.Range(2400, 6000), rng.Range(0.0025, 0.0045), rng, q: 1.1);
            if (rng.Next() < 0.35) // a second edge close behind makes the flutter uneven, as real cards are
                Dsp.AddBurst(buf, Rate, t + rng.Range(0.0015, 0.003), level * 0.5, rng.Range(1800, 4000), 0.003, rng);
            double gap = edgeGap + (midGap - edgeGap) * shape;
            t += gap * rng.Range(0.8, 1.2);
        }
    }

    /// <summary>A plain feedback-free multi-tap echo: taps at multiples of the delay, each quieter.</summary>
    private static void Echo(double[] buf, double delaySeconds, double gain, int taps)
    {
        var dry = (double[])buf.Clone();
        var lp = Biquad.LowPass(Rate, 4000);
        var soft = new double[dry.Length];
        for (int i = 0; i < dry.Length; i++) soft[i] = lp.Process(dry[i]);
        int d = (int)(delaySeconds * Rate);
        for (int k = 1; k <= taps; k++)
        {
            double g = Math.Pow(gain, k);
            for (int i = k * d; i < buf.Length; i++) buf[i] += g * soft[i - k * d];
        }
    }
}

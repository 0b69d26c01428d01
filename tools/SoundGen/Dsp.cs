namespace SoundGen;

/// <summary>xorshift64* generator: our own, so the noise never changes with the runtime's Random.</summary>
public sealed class Rng
{
    private ulong m_state;

    public Rng(ulong seed) => m_state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        m_state ^= m_state >> 12;
        m_state ^= m_state << 25;
        m_state ^= m_state >> 27;
        return m_state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>White noise in [-1, 1).</summary>
    public double Noise() => Next() * 2.0 - 1.0;
}

/// <summary>Second-order IIR section with the usual cookbook coefficients.</summary>
public sealed class Biquad
{
    private double m_b0, m_b1, m_b2, m_a1, m_a2;
    private double m_x1, m_x2, m_y1, m_y2;

    private Biquad() { }

    public static Biquad LowPass(double sampleRate, double freq, double q = 0.7071) =>
        Make(sampleRate, freq, q, kind: 0);

    public static Biquad HighPass(double sampleRate, double freq, double q = 0.7071) =>
        Make(sampleRate, freq, q, kind: 1);

    /// <summary>Band pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double sampleRate, double freq, double q) =>
        Make(sampleRate, freq, q, kind: 2);

    private static Biquad Make(double sampleRate, double freq, double q, int kind)
    {
        double w0 = 2 * Math.PI * freq / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        return new Biquad
        {
            m_b0 = b0 / a0, m_b1 = b1 / a0, m_b2 = b2 / a0,
            m_a1 = -2 * cos / a0, m_a2 = (1 - alpha) / a0,
        };
    }

    public double Process(double x)
    {
        double y = m_b0 * x + m_b1 * m_x1 + m_b2 * m_x2 - m_a1 * m_y1 - m_a2 * m_y2;
        m_x2 = m_x1; m_x1 = x;
        m_y2 = m_y1; m_y1 = y;
        return y;
    }

    public void ProcessInPlace(double[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]);
    }
}

public static class Dsp
{
    /// <summary>Smoothstep from 0 at a to 1 at b.</summary>
    public static double Smooth(double t, double a, double b)
    {
        if (t <= a) return 0;
        if (t >= b) return 1;
        double x = (t - a) / (b - a);
        return x * x * (3 - 2 * x);
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static double Peak(double[] buf)
    {
        double p = 0;
        foreach (double v in buf) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Scales the buffer so its largest magnitude sits at the given level in dBFS.</summary>
    public static void NormalizeTo(double[] buf, double peakDb)
    {
        double peak = Peak(buf);
        if (peak <= 0) return;
        double k = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Raised-cosine fades at both ends, so a clip starts and stops at silence.</summary>
    public static void Fade(double[] buf, int sampleRate, double inSeconds, double outSeconds)
    {
        int nIn = Math.Min(buf.Length, (int)(inSeconds * sampleRate));
        int nOut = Math.Min(buf.Length, (int)(outSeconds * sampleRate));
        for (int i = 0; i < nIn; i++) buf[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nIn);
        for (int i = 0; i < nOut; i++)
        {
            int j = buf.Length - 1 - i;
            buf[j] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nOut);
        }
        if (buf.Length > 0) { buf[0] = 0; buf[^1] = 0; }
    }

    /// <summary>Removes the mean and any slow drift with a gentle high pass, so no clip carries DC.</summary>
    public static void RemoveDc(double[] buf, int sampleRate, double cutoff = 30)
    {
        Biquad.HighPass(sampleRate, cutoff).ProcessInPlace(buf);
    }

    /// <summary>
    /// Adds a burst of band-passed noise: the building block of every card sound (a card edge
    /// flapping past the thumb is a short click of coloured noise).
    /// </summary>
    public static void AddBurst(double[] buf, int sampleRate, double t0, double amp, double centreHz,
        double decaySeconds, Rng rng, double q = 1.2, double attackSeconds = 0.0004)
    {
        var bp = Biquad.BandPass(sampleRate, centreHz, q);
        int start = (int)(t0 * sampleRate);
        int len = (int)((attackSeconds + decaySeconds * 7) * sampleRate);
        for (int i = 0; i < len; i++)
        {
            int k = start + i;
            if (k < 0 || k >= buf.Length) continue;
            double t = (double)i / sampleRate;
            double env = t < attackSeconds ? t / attackSeconds : Math.Exp(-(t - attackSeconds) / decaySeconds);
            buf[k] += amp * env * bp.Process(rng.Noise());
        }
    }

    /// <summary>A sine whose pitch glides from startHz to endHz, with a soft attack and exponential decay.</summary>
    public static void AddGlideTone(double[] buf, int sampleRate, double t0, double amp, double startHz,
        double endHz, double glideSeconds, double attackSeconds, double decaySeconds)
    {
        int start = (int)(t0 * sampleRate);
        int len = (int)((attackSeconds + decaySeconds * 8) * sampleRate);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            int k = start + i;
            if (k >= buf.Length) break;
            double t = (double)i / sampleRate;
            double f = endHz + (startHz - endHz) * Math.Exp(-t / glideSeconds);
            phase += 2 * Math.PI * f / sampleRate;
            double env = t < attackSeconds
                ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attackSeconds)
                : Math.Exp(-(t - attackSeconds) / decaySeconds);
            if (k >= 0) buf[k] += amp * env * Math.Sin(phase);
        }
    }

    /// <summary>
    /// A bright plucked bell: a few partials that die away faster the higher they are, plus a touch
    /// of 1:1 frequency modulation at the onset for a struck edge.
    /// </summary>
    public static void AddPluck(double[] buf, int sampleRate, double t0, double amp, double hz, double decaySeconds)
    {
        int start = (int)(t0 * sampleRate);
        int len = (int)(decaySeconds * 7 * sampleRate);
        double[] partial = { 1.0, 2.0, 3.0, 4.01, 6.02 };
        double[] gain = { 1.0, 0.42, 0.2, 0.11, 0.05 };
        const double attack = 0.003;
        for (int i = 0; i < len; i++)
        {
            int k = start + i;
            if (k >= buf.Length) break;
            double t = (double)i / sampleRate;
            double env = t < attack ? t / attack : 1.0;
            double modIndex = 1.2 * Math.Exp(-t / 0.04);
            double mod = modIndex * Math.Sin(2 * Math.PI * hz * t);
            double s = 0;
            for (int p = 0; p < partial.Length; p++)
            {
                double f = hz * partial[p];
                if (f > sampleRate * 0.45) continue;
                double d = decaySeconds / (1 + 0.8 * p);
                s += gain[p] * Math.Exp(-t / d) * Math.Sin(2 * Math.PI * f * t + (p == 0 ? mod : 0));
            }
            if (k >= 0) buf[k] += amp * env * s;
        }
    }
}

namespace SoundGen;

/// <summary>
/// The background music: twelve bars of 4/4 at 90 beats a minute (exactly 32 s), mono 22.05 kHz.
/// Everything is rendered into a circular buffer one loop long: a note or echo that rings past the
/// last sample continues at the first, and every filter and delay line is run round the loop until
/// it settles, so the end of the file flows into its start with no seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;
    private const int Bpm = 90;
    private const int Bars = 12;
    private const int SamplesPerBeat = Rate * 60 / Bpm; // 14700, exact
    public const int Length = SamplesPerBeat * 4 * Bars;
    private const double MusicPeakDb = -8.0;

    private sealed record Chord(int Root, int[] Notes);

    private static readonly Chord Fmaj7 = new(41, new[] { 53, 57, 60, 64 });
    private static readonly Chord Am7 = new(45, new[] { 55, 57, 60, 64 });
    private static readonly Chord Bbmaj7 = new(46, new[] { 53, 58, 62, 69 });
    private static readonly Chord Csus4 = new(48, new[] { 53, 55, 60, 65 });
    private static readonly Chord C = new(48, new[] { 52, 55, 60, 64 });
    private static readonly Chord Dm7 = new(50, new[] { 53, 57, 60, 62 });
    private static readonly Chord Gm7 = new(43, new[] { 53, 55, 58, 62 });

    /// <summary>(start beat, length in beats, chord) over the whole loop.</summary>
    private static readonly (double Beat, double Beats, Chord Chord)[] Harmony = BuildHarmony();

    /// <summary>Melody as (bar, beat in bar, length in beats, midi note).</summary>
    private static readonly (int Bar, double Beat, double Beats, int Note)[] Melody =
    {
        (0, 0, 1.5, 69), (0, 1.5, 0.5, 72), (0, 2, 2, 76),
        (1, 0, 1, 76), (1, 1, 1, 74), (1, 2, 2, 72),
        (2, 0, 1.5, 74), (2, 1.5, 0.5, 72), (2, 2, 2, 69),
        (3, 0, 2, 67), (3, 3, 1, 72),
        (4, 0, 1.5, 77), (4, 1.5, 0.5, 76), (4, 2, 2, 72),
        (5, 0, 1, 74), (5, 1, 1, 77), (5, 2, 2, 81),
        (6, 0, 1.5, 79), (6, 1.5, 0.5, 77), (6, 2, 1, 74), (6, 3, 1, 70),
        (7, 0, 2, 72), (7, 2, 1, 76), (7, 3, 1, 79),
        (8, 0, 2, 77), (8, 2, 1, 74), (8, 3, 1, 72),
        (9, 0, 1.5, 76), (9, 1.5, 0.5, 72), (9, 2, 2, 69),
        (10, 0, 1, 70), (10, 1, 1, 74), (10, 2, 1.5, 77), (10, 3.5, 0.5, 74),
        (11, 0, 2, 72), (11, 2, 1, 67),
    };

    private static (double, double, Chord)[] BuildHarmony()
    {
        var bars = new[] { Fmaj7, Am7, Bbmaj7, null, Fmaj7, Dm7, Gm7, C, Bbmaj7, Am7, Gm7, null };
        var list = new List<(double, double, Chord)>();
        for (int b = 0; b < bars.Length; b++)
        {
            if (bars[b] is { } chord) list.Add((b * 4, 4, chord));
            else
            {
                // The turnaround bars: suspended fourth resolving on beat three.
                list.Add((b * 4, 2, Csus4));
                list.Add((b * 4 + 2, 2, C));
            }
        }
        return list.ToArray();
    }

    public static double[] Render()
    {
        var rng = new Rng(0x62676D21);
        var pad = new double[Length];
        var keys = new double[Length];
        var bass = new double[Length];
        var lead = new double[Length];

        foreach (var (beat, beats, chord) in Harmony)
        {
            foreach (int n in chord.Notes) Pad(pad, ToSample(beat), (int)(beats * SamplesPerBeat), Dsp.MidiToHz(n), rng);
            Bass(bass, ToSample(beat), beats >= 4 ? 2.5 : 2, chord.Root);
            if (beats >= 4) Bass(bass, ToSample(beat + 2.5), 1.5, chord.Root + 7);
            // Electric piano: a stroke on the beat and softer ones on "two-and" and four.
            Keys(keys, beat, Math.Min(1.5, beats), chord, 1.0, rng);
            if (beats >= 4)
            {
                Keys(keys, beat + 1.5, 1.5, chord, 0.55, rng);
                Keys(keys, beat + 3, 1.0, chord, 0.7, rng);
            }
        }
        foreach (var (bar, beat, beats, note) in Melody)
            Lead(lead, ToSample(bar * 4 + beat), (int)(beats * SamplesPerBeat), Dsp.MidiToHz(note));

        NormalizeRms(pad, 0.30);
        NormalizeRms(keys, 0.36);
        NormalizeRms(bass, 0.36);
        NormalizeRms(lead, 0.34);

        // Sends. The echo is a dotted eighth (0.75 beat = 0.5 s) with a darkened feedback path.
        var delayIn = new double[Length];
        for (int i = 0; i < Length; i++) delayIn[i] = 0.6 * lead[i] + 0.25 * keys[i];
        var echo = RunAround(delayIn, new FeedbackDelay(SamplesPerBeat * 3 / 4, 0.4, 2800));

        var verbIn = new double[Length];
        for (int i = 0; i < Length; i++) verbIn[i] = 0.35 * pad[i] + 0.35 * keys[i] + 0.45 * lead[i] + 0.4 * echo[i];
        var verb = RunAround(verbIn, new Reverb());

        var mix = new double[Length];
        for (int i = 0; i < Length; i++)
            mix[i] = bass[i] + 0.8 * pad[i] + 0.85 * keys[i] + 0.8 * lead[i] + 0.45 * echo[i] + 0.5 * verb[i];

        mix = RunAround(mix, new BiquadStage(Biquad.HighPass(Rate, 25)));
        Dsp.NormalizeTo(mix, MusicPeakDb);
        return mix;
    }

    private static int ToSample(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>Adds a sample at a position taken round the loop.</summary>
    private static void AddAt(double[] buf, long index, double v) => buf[(int)(((index % Length) + Length) % Length)] += v;

    /// <summary>Soft pad: two slightly detuned additive voices with a slow attack and a long release.</summary>
    private static void Pad(double[] buf, int start, int length, double hz, Rng rng)
    {
        const double attack = 0.7, release = 1.4;
        int total = length + (int)(release * Rate);
        double ph1 = rng.Next() * 2 * Math.PI, ph2 = rng.Next() * 2 * Math.PI;
        double holdEnd = (double)length / Rate;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Rate;
            double env = Dsp.Smooth(t, 0, attack) * (t <= holdEnd ? 1 : 1 - Dsp.Smooth(t, holdEnd, holdEnd + release));
            // Brightness breathes four times per loop, so its cycle closes at the seam.
            long g = start + i;
            double bright = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 4 * g / Length);
            double s = 0;
            for (int h = 1; h <= 5; h++)
            {
                double a = Math.Pow(h, -1.8) * (h == 1 ? 1 : bright);
                s += a * (Math.Sin(2 * Math.PI * hz * h * t + ph1 * h) + Math.Sin(2 * Math.PI * hz * 1.004 * h * t + ph2 * h));
            }
            AddAt(buf, g, env * s);
        }
    }

    /// <summary>Electric piano chord: 1:1 FM with a decaying index, strummed a few milliseconds apart.</summary>
    private static void Keys(double[] buf, double beat, double beats, Chord chord, double velocity, Rng rng)
    {
        int start = ToSample(beat);
        int length = (int)(beats * SamplesPerBeat);
        for (int k = 0; k < chord.Notes.Length; k++)
        {
            double hz = Dsp.MidiToHz(chord.Notes[k] + 12);
            int s0 = start + (int)(k * 0.011 * Rate) + (int)(rng.Range(-0.004, 0.004) * Rate);
            double vel = velocity * rng.Range(0.85, 1.0);
            const double release = 0.35;
            int total = length + (int)(release * Rate);
            double holdEnd = (double)length / Rate;
            for (int i = 0; i < total; i++)
            {
                double t = (double)i / Rate;
                double env = Math.Min(1, t / 0.002) * Math.Exp(-t / 1.4)
                             * (t <= holdEnd ? 1 : 1 - Dsp.Smooth(t, holdEnd, holdEnd + release));
                double index = 1.6 * Math.Exp(-t / 0.18) + 0.25;
                double s = Math.Sin(2 * Math.PI * hz * t + index * Math.Sin(2 * Math.PI * hz * t));
                s += 0.06 * Math.Exp(-t / 0.04) * Math.Sin(2 * Math.PI * hz * 7 * t);
                long g = s0 + i;
                // Tremolo at 3 Hz: 96 whole cycles per loop.
                double trem = 1 - 0.12 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 3.0 * g / Rate));
                AddAt(buf, g, vel * env * trem * s);
            }
        }
    }

    /// <summary>Round sine bass with a little second harmonic.</summary>
    private static void Bass(double[] buf, int start, double beats, int midi)
    {
        double hz = Dsp.MidiToHz(midi);
        int length = (int)(beats * SamplesPerBeat);
        const double release = 0.12;
        int total = length + (int)(release * Rate);
        double holdEnd = (double)length / Rate;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Rate;
            double env = Dsp.Smooth(t, 0, 0.015) * (0.55 + 0.45 * Math.Exp(-t / 0.5))
                         * (t <= holdEnd ? 1 : 1 - Dsp.Smooth(t, holdEnd, holdEnd + release));
            double s = Math.Sin(2 * Math.PI * hz * t) + 0.18 * Math.Sin(4 * Math.PI * hz * t);
            AddAt(buf, start + i, env * s);
        }
    }

    /// <summary>Gentle flute-like lead with delayed vibrato.</summary>
    private static void Lead(double[] buf, int start, int length, double hz)
    {
        const double release = 0.3;
        int total = length + (int)(release * Rate);
        double holdEnd = (double)length / Rate;
        double phase = 0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Rate;
            double vib = 1 + 0.0045 * Math.Sin(2 * Math.PI * 5.0 * t) * Dsp.Smooth(t, 0.25, 0.6);
            phase += 2 * Math.PI * hz * vib / Rate;
            double env = Dsp.Smooth(t, 0, 0.045) * (0.7 + 0.3 * Math.Exp(-t / 0.35))
                         * (t <= holdEnd ? 1 : 1 - Dsp.Smooth(t, holdEnd, holdEnd + release));
            double s = Math.Sin(phase) + 0.22 * Math.Sin(2 * phase) + 0.07 * Math.Sin(3 * phase);
            AddAt(buf, start + i, env * s);
        }
    }

    private static void NormalizeRms(double[] buf, double target)
    {
        double sum = 0;
        foreach (double v in buf) sum += v * v;
        double rms = Math.Sqrt(sum / buf.Length);
        if (rms <= 0) return;
        for (int i = 0; i < buf.Length; i++) buf[i] *= target / rms;
    }

    private interface IStage
    {
        double Process(double x);
    }

    /// <summary>
    /// Runs a stateful stage over the loop several times and keeps the last lap: by then the stage's
    /// state at the start equals its state after the end, so tails wrap onto the start.
    /// </summary>
    private static double[] RunAround(double[] input, IStage stage, int warmLaps = 2)
    {
        for (int lap = 0; lap < warmLaps; lap++)
            foreach (double v in input) stage.Process(v);
        var output = new double[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = stage.Process(input[i]);
        return output;
    }

    private sealed class BiquadStage(Biquad filter) : IStage
    {
        public double Process(double x) => filter.Process(x);
    }

    /// <summary>Echo line whose output is the wet signal only; the feedback passes a one-pole low pass.</summary>
    private sealed class FeedbackDelay : IStage
    {
        private readonly double[] m_line;
        private readonly double m_feedback;
        private readonly double m_lpCoeff;
        private double m_lp;
        private int m_pos;

        public FeedbackDelay(int samples, double feedback, double dampHz)
        {
            m_line = new double[samples];
            m_feedback = feedback;
            m_lpCoeff = 1 - Math.Exp(-2 * Math.PI * dampHz / Rate);
        }

        public double Process(double x)
        {
            double delayed = m_line[m_pos];
            m_lp += m_lpCoeff * (delayed - m_lp);
            m_line[m_pos] = x + m_feedback * m_lp;
            m_pos = (m_pos + 1) % m_line.Length;
            return m_lp;
        }
    }

    /// <summary>Small Schroeder reverb: four damped combs in parallel, then two all-pass diffusers.</summary>
    private sealed class Reverb : IStage
    {
        private readonly Comb[] m_combs =
        {
            new(0.0297, 0.80, 0.35), new(0.0371, 0.79, 0.35), new(0.0411, 0.78, 0.35), new(0.0437, 0.77, 0.35),
        };
        private readonly AllPass[] m_allPasses = { new(0.0050, 0.5), new(0.0017, 0.5) };
        private readonly double[] m_preDelay = new double[(int)(0.02 * Rate)];
        private int m_prePos;

        public double Process(double x)
        {
            double input = m_preDelay[m_prePos];
            m_preDelay[m_prePos] = x;
            m_prePos = (m_prePos + 1) % m_preDelay.Length;
            double sum = 0;
            foreach (var c in m_combs) sum += c.Process(input);
            sum *= 0.25;
            foreach (var a in m_allPasses) sum = a.Process(sum);
            return sum;
        }

        private sealed class Comb(double seconds, double feedback, double damp)
        {
            private readonly double[] m_line = new double[(int)(seconds * Rate)];
            private int m_pos;
            private double m_store;

            public double Process(double x)
            {
                double y = m_line[m_pos];
                m_store = y * (1 - damp) + m_store * damp;
                m_line[m_pos] = x + m_store * feedback;
                m_pos = (m_pos + 1) % m_line.Length;
                return y;
            }
        }

        private sealed class AllPass(double seconds, double gain)
        {
            private readonly double[] m_line = new double[(int)(seconds * Rate)];
            private int m_pos;

            public double Process(double x)
            {
                double buffered = m_line[m_pos];
                double y = -x + buffered;
                m_line[m_pos] = x + buffered * gain;
                m_pos = (m_pos + 1) % m_line.Length;
                return y;
            }
        }
    }
}

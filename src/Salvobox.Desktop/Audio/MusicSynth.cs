using static Salvobox.Desktop.Audio.Envelope;

namespace Salvobox.Desktop.Audio;

/// <summary>
/// Builds the game's music loops from their scores: a soft pad on each bar's chord, a round bass under it and
/// a gently plucked melody with an echo, mixed, softened and levelled by loudness. Every sound is added into
/// the loop around its end, so what rings past the last bar sounds over the first and the loop has no seam;
/// the echo and the filters run round the loop twice so their state at the start is the state at the end.
/// The same samples on every call.
/// </summary>
public static class MusicSynth
{
    /// <summary>The loudness of a loop as a whole (LUFS): well under the effects, which stand at -20 to -15.</summary>
    public const double TargetLufs = -24.0;

    /// <summary>The game's loops as written.</summary>
    public static IReadOnlyList<MusicScore> Scores => MusicRecipes.Scores;

    /// <summary>The names that <see cref="Render(string, int)"/> accepts, in the order of the scores.</summary>
    public static IReadOnlyList<string> Tracks { get; } = MusicRecipes.Scores.Select(s => s.Name).ToArray();

    /// <summary>Renders the loop of that name at the sample rate, mono at full scale 1.</summary>
    /// <exception cref="ArgumentException">No loop has that name.</exception>
    public static float[] Render(string name, int rate)
    {
        foreach (var score in MusicRecipes.Scores)
        {
            if (score.Name == name)
            {
                return Render(score, rate);
            }
        }

        throw new ArgumentException($"Unknown music loop '{name}'.", nameof(name));
    }

    public static float[] Render(MusicScore score, int rate)
    {
        ArgumentNullException.ThrowIfNull(score);
        int bar = (int)Math.Round(60.0 / score.Tempo * MusicScore.BeatsPerBar * rate);
        int length = bar * score.Bars;
        var pad = new double[length];
        var bass = new double[length];
        var pluck = new double[length];
        var random = new Noise(score.Seed);
        for (int b = 0; b < score.Bars; b++)
        {
            int start = b * bar;
            foreach (string note in score.Chords[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                AddPad(pad, start, bar, MusicScore.Frequency(note), random.Unit(), rate);
            }

            AddBass(bass, start, bar, MusicScore.Frequency(score.Bass[b]), rate);
            AddMelodyBar(pluck, start, bar, score.Melody[b], ref random, rate);
        }

        // A dotted-quarter echo, darker each time round, gives the plucks room without a reverb's wash.
        AddEcho(pluck, 3 * bar / MusicScore.StepsPerBar, feedback: 0.32, wet: 0.30, rate);

        var mix = new double[length];
        for (int i = 0; i < length; i++)
        {
            mix[i] = 0.62 * pad[i] + 0.50 * bass[i] + 0.55 * pluck[i];
        }

        // Nothing bright is wanted: a soft roll-off over 5 kHz, and the DC taken out.
        var low = new OnePole();
        var low2 = new OnePole();
        RoundTwice(mix, x => low2.LowPass(low.LowPass(x, 5000, rate), 5000, rate));
        double r = Math.Exp(-Math.Tau * 20.0 / rate);
        double lastIn = 0, lastOut = 0;
        RoundTwice(mix, x =>
        {
            lastOut = x - lastIn + r * lastOut;
            lastIn = x;
            return lastOut;
        });

        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            samples[i] = (float)mix[i];
        }

        double loudness = LoudnessMeter.Integrated(samples, rate);
        float gain = double.IsFinite(loudness) ? (float)LoudnessMeter.Amplitude(TargetLufs - loudness) : 0f;
        for (int i = 0; i < length; i++)
        {
            samples[i] *= gain;
        }

        return samples;
    }

    /// <summary>A pad note: two sines a few cents apart with two soft overtones, swelling in and fading out slowly.</summary>
    private static void AddPad(double[] s, int start, int hold, double freq, double phase, int rate)
    {
        int attack = Samples(0.7, rate);
        int tail = Samples(2.4, rate);
        int fadeEnd = Samples(0.3, rate);
        double release = Math.Exp(-1 / (0.55 * rate));
        var a = new Rotor(freq * 1.0035, phase, rate);
        var b = new Rotor(freq / 1.0035, phase + 0.37, rate);
        double level = 1;
        int total = hold + tail;
        for (int j = 0; j < total; j++)
        {
            double env = j < attack ? SmoothStep((double)j / attack) : 1;
            if (j < hold)
            {
                // A slight sag over the bar, so the next chord's swell is heard.
                level = 1 - 0.15 * j / hold;
            }
            else
            {
                level *= release;
            }

            double fade = total - j < fadeEnd ? SmoothStep((double)(total - j) / fadeEnd) : 1;
            double x = Voice(a.Sin, a.Cos) + Voice(b.Sin, b.Cos);
            AddAt(s, start + j, 0.12 * x * env * level * fade);
            a.Next();
            b.Next();
        }

        static double Voice(double sin, double cos) => sin + 0.28 * (2 * sin * cos) + 0.09 * sin * (3 - 4 * sin * sin);
    }

    /// <summary>A round bass note: a sine with a little of its octave and twelfth, held through the bar.</summary>
    private static void AddBass(double[] s, int start, int hold, double freq, int rate)
    {
        int attack = Samples(0.025, rate);
        int tail = Samples(0.8, rate);
        int fadeEnd = Samples(0.1, rate);
        double decay = Math.Exp(-1 / (0.6 * rate));
        double release = Math.Exp(-1 / (0.15 * rate));
        var o = new Rotor(freq, 0, rate);
        double swell = 1, level = 1;
        int total = hold + tail;
        for (int j = 0; j < total; j++)
        {
            double env = j < attack ? SmoothStep((double)j / attack) : 1;
            swell *= decay;
            if (j >= hold)
            {
                level *= release;
            }

            double fade = total - j < fadeEnd ? SmoothStep((double)(total - j) / fadeEnd) : 1;
            double sin = o.Sin, cos = o.Cos;
            double x = sin + 0.18 * (2 * sin * cos) + 0.05 * sin * (3 - 4 * sin * sin);
            AddAt(s, start + j, x * env * (0.7 + 0.3 * swell) * level * fade);
            o.Next();
        }
    }

    /// <summary>One bar of the melody: each note a pluck, a little early or late and a little louder or softer.</summary>
    private static void AddMelodyBar(double[] s, int start, int bar, string line, ref Noise random, int rate)
    {
        var steps = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length != MusicScore.StepsPerBar)
        {
            throw new FormatException($"A melody bar has {MusicScore.StepsPerBar} steps, not {steps.Length}: \"{line}\".");
        }

        int step = bar / MusicScore.StepsPerBar;
        for (int k = 0; k < steps.Length; k++)
        {
            if (steps[k] is "-" or ".")
            {
                continue;
            }

            int held = 1;
            while (k + held < steps.Length && steps[k + held] == "-")
            {
                held++;
            }

            int jitter = (int)((random.Next() * 0.005) * rate);
            double velocity = 0.8 + 0.2 * random.Unit();
            AddPluck(s, start + k * step + jitter, held * step, MusicScore.Frequency(steps[k]), velocity, rate);
        }
    }

    /// <summary>A soft pluck: four harmonics, the higher ones dying first, so it starts bright and mellows.</summary>
    private static void AddPluck(double[] s, int start, int hold, double freq, double velocity, int rate)
    {
        int attack = Samples(0.004, rate);
        int total = Math.Min(hold + Samples(0.8, rate), Samples(3.5, rate));
        int fadeEnd = Samples(0.1, rate);
        Span<double> amplitude = [1.0, 0.45, 0.18, 0.07];
        Span<double> decay = stackalloc double[amplitude.Length];
        for (int n = 0; n < decay.Length; n++)
        {
            decay[n] = Math.Exp(-1 / (0.9 / Math.Pow(n + 1, 0.9) * rate));
        }

        double release = Math.Exp(-1 / (0.15 * rate));
        double level = 1;
        var o = new Rotor(freq, 0, rate);
        for (int j = 0; j < total; j++)
        {
            double env = j < attack ? SmoothStep((double)j / attack) : 1;
            if (j >= hold)
            {
                level *= release;
            }

            double fade = total - j < fadeEnd ? SmoothStep((double)(total - j) / fadeEnd) : 1;
            // sin(n x) from sin x and cos x: sin((n + 1) x) = 2 cos x sin(n x) - sin((n - 1) x).
            double before = 0, now = o.Sin, x = 0, twice = 2 * o.Cos;
            for (int n = 0; n < amplitude.Length; n++)
            {
                x += amplitude[n] * now;
                amplitude[n] *= decay[n];
                (before, now) = (now, twice * now - before);
            }

            AddAt(s, start + j, 0.35 * velocity * x * env * level * fade);
            o.Next();
        }
    }

    /// <summary>A feedback echo round the loop: each repeat passes a gentle low pass.</summary>
    private static void AddEcho(double[] s, int delay, double feedback, double wet, int rate)
    {
        var echo = new double[s.Length];
        var tone = new OnePole();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int n = 0; n < s.Length; n++)
            {
                int m = n - delay < 0 ? n - delay + s.Length : n - delay;
                echo[n] = tone.LowPass(s[m] + feedback * echo[m], 2800, rate);
            }
        }

        for (int n = 0; n < s.Length; n++)
        {
            s[n] += wet * echo[n];
        }
    }

    /// <summary>Runs a filter round the loop once to take up its state, then again writing its output.</summary>
    private static void RoundTwice(double[] s, Func<double, double> filter)
    {
        foreach (double x in s)
        {
            filter(x);
        }

        for (int i = 0; i < s.Length; i++)
        {
            s[i] = filter(s[i]);
        }
    }

    /// <summary>Adds into the loop, wrapping round its end (and its start, for a note pulled early).</summary>
    private static void AddAt(double[] s, int index, double value)
    {
        int i = index % s.Length;
        s[i < 0 ? i + s.Length : i] += value;
    }

    /// <summary>A sine and cosine turned on by one small rotation a sample: no sine computed per sample.</summary>
    private struct Rotor
    {
        private readonly double stepCos, stepSin;

        public Rotor(double freq, double phase, int rate)
        {
            double step = Math.Tau * freq / rate;
            stepCos = Math.Cos(step);
            stepSin = Math.Sin(step);
            Sin = Math.Sin(Math.Tau * phase);
            Cos = Math.Cos(Math.Tau * phase);
        }

        public double Sin { get; private set; }

        public double Cos { get; private set; }

        public void Next()
        {
            (Sin, Cos) = (Sin * stepCos + Cos * stepSin, Cos * stepCos - Sin * stepSin);
        }
    }
}

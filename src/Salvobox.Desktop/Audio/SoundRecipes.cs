using Salvobox.Game.Content;
using static Salvobox.Desktop.Audio.Envelope;

namespace Salvobox.Desktop.Audio;

/// <summary>How each clip is made: one recipe per sound name, built from oscillators, filters and envelopes.</summary>
internal static class SoundRecipes
{
    /// <summary>The recipe of every sound name: it renders the raw signal at a sample rate.</summary>
    public static IReadOnlyDictionary<string, Func<int, double[]>> Table { get; } = new Dictionary<string, Func<int, double[]>>(StringComparer.Ordinal)
    {
        [SoundNames.Shoot] = Shoot,
        [SoundNames.Hit] = Hit,
        [SoundNames.Warning] = Warning,
        [SoundNames.Win] = Win,
        [SoundNames.Lose] = Lose,
        [SoundNames.SecondChance] = SecondChance,
        [SoundNames.Button] = Button,
        [SoundNames.Feature] = Feature,
    };

    /// <summary>A soft, round pop: a sine that drops quickly in pitch, with a faint tick on top.</summary>
    private static double[] Shoot(int rate)
    {
        var s = new double[Samples(0.060, rate)];
        var noise = new Noise(0x5A0B1u);
        var tick = new OnePole();
        double phase = 0, phase2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double f = 470 + 330 * Math.Exp(-t / 0.007);
            phase += f / rate;
            phase2 += 2 * f / rate;
            double env = AttackDecay(t, 0.003, 0.015);
            double body = Math.Sin(Math.Tau * phase) + 0.12 * Math.Sin(Math.Tau * phase2) * Math.Exp(-t / 0.008);
            double click = tick.LowPass(noise.Next(), 2500, rate) * Math.Exp(-t / 0.0025) * 0.25;
            s[i] = body * env + click * Ramp(t, 0.0008);
        }
        OnePole.LowPass(s, 3500, rate);
        return s;
    }

    /// <summary>A block breaking: a crackle of noise grains, a few glassy partials and a light thump.</summary>
    private static double[] Hit(int rate)
    {
        var s = new double[Samples(0.150, rate)];
        var noise = new Noise(0x41715u);

        // Crunch: a stream of short, band-passed noise grains that thin out over time.
        Span<double> grainStart = stackalloc double[14];
        Span<double> grainFreq = stackalloc double[14];
        Span<double> grainGain = stackalloc double[14];
        double at = 0;
        for (int g = 0; g < grainStart.Length; g++)
        {
            grainStart[g] = at;
            grainFreq[g] = 2200 + 4200 * noise.Unit();
            grainGain[g] = (0.55 + 0.45 * noise.Unit()) * Math.Exp(-at / 0.035);
            at += 0.002 + 0.007 * noise.Unit() * (1 + g * 0.15);
        }
        for (int g = 0; g < grainStart.Length; g++)
        {
            var filter = new StateVariableFilter();
            int start = (int)(grainStart[g] * rate);
            int length = Math.Min(s.Length - start, Samples(0.018, rate));
            for (int j = 0; j < length; j++)
            {
                double t = (double)j / rate;
                double band = filter.Band(noise.Next(), grainFreq[g], 2.2, rate);
                s[start + j] += band * grainGain[g] * AttackDecay(t, 0.0004, 0.0035) * 1.4;
            }
        }

        // A bed of bright noise under the grains.
        var hiss = new StateVariableFilter();
        // Glassy ringing: inharmonic partials entering one after another.
        ReadOnlySpan<double> partialFreq = [2350, 3525, 4870, 6240];
        ReadOnlySpan<double> partialGain = [0.30, 0.24, 0.18, 0.12];
        ReadOnlySpan<double> partialDelay = [0.000, 0.004, 0.009, 0.002];
        ReadOnlySpan<double> partialDecay = [0.045, 0.035, 0.028, 0.020];
        double thumpPhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double bed = hiss.High(noise.Next(), 3000, 0.7, rate) * AttackDecay(t, 0.0006, 0.018) * 0.35;

            double glass = 0;
            for (int p = 0; p < partialFreq.Length; p++)
            {
                double tp = t - partialDelay[p];
                if (tp <= 0)
                {
                    continue;
                }
                glass += partialGain[p] * Math.Sin(Math.Tau * partialFreq[p] * tp) * AttackDecay(tp, 0.0008, partialDecay[p]);
            }

            thumpPhase += (110 + 130 * Math.Exp(-t / 0.012)) / rate;
            double thump = Math.Sin(Math.Tau * thumpPhase) * AttackDecay(t, 0.001, 0.018) * 0.45;

            s[i] += bed + glass + thump;
        }

        // The crunch and the glass live between 2 and 5 kHz, where the ear is most sensitive and a sound
        // heard a hundred times a minute tires it: a broad dip there keeps the character and takes the edge off.
        var presence = Biquad.Peaking(3400, -7.0, 0.7, rate);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = presence.Next(s[i]);
        }
        // ...and a soft roll-off above, so the dip does not leave the top sizzling on its own.
        OnePole.LowPass(s, 12000, rate);
        FadeTail(s, rate, 0.04);
        return s;
    }

    /// <summary>Two short, rounded square-ish beeps.</summary>
    private static double[] Warning(int rate)
    {
        var s = new double[Samples(0.500, rate)];
        AddBeep(s, rate, 0.000, 0.190, 880);
        AddBeep(s, rate, 0.250, 0.190, 880);
        OnePole.LowPass(s, 4500, rate);
        return s;
    }

    private static void AddBeep(double[] s, int rate, double start, double length, double freq)
    {
        int first = (int)(start * rate);
        int count = Math.Min(s.Length - first, Samples(length, rate));
        double phase = 0;
        for (int j = 0; j < count; j++)
        {
            double t = (double)j / rate;
            // A gentle upward scoop at the onset makes the beep sound less like a test tone.
            double f = freq * (1 - 0.03 * Math.Exp(-t / 0.01));
            phase += f / rate;
            double x = Math.Sin(Math.Tau * phase) + Math.Sin(3 * Math.Tau * phase) / 4 + Math.Sin(5 * Math.Tau * phase) / 12;
            double env = Ramp(t, 0.006) * Ramp(length - t, 0.035) * (0.8 + 0.2 * Math.Exp(-t / 0.05));
            s[first + j] += x * env;
        }
    }

    /// <summary>A bright mallet arpeggio up a major chord, landing on a ringing top chord.</summary>
    private static double[] Win(int rate)
    {
        var s = new double[Samples(1.200, rate)];
        ReadOnlySpan<double> notes = [523.25, 659.26, 783.99, 1046.50];
        for (int n = 0; n < notes.Length; n++)
        {
            AddMallet(s, rate, n * 0.105, notes[n], 0.22, 0.8);
        }
        double top = notes.Length * 0.105;
        AddMallet(s, rate, top, 1046.50, 0.42, 0.75);
        AddMallet(s, rate, top, 1318.51, 0.42, 0.55);
        AddMallet(s, rate, top, 1567.98, 0.42, 0.40);

        var noise = new Noise(0x3117u);
        ReadOnlySpan<double> sparkle = [2093.0, 2637.0, 3136.0, 3520.0, 4186.0];
        for (int k = 0; k < 7; k++)
        {
            double start = top + 0.04 + k * 0.07 + 0.02 * noise.Unit();
            AddPing(s, rate, start, sparkle[k % sparkle.Length], 0.05, 0.10 * (1 - k * 0.09));
        }
        FadeTail(s, rate, 0.35);
        return s;
    }

    private static void AddMallet(double[] s, int rate, double start, double freq, double decay, double gain)
    {
        int first = (int)(start * rate);
        for (int j = 0; first + j < s.Length; j++)
        {
            double t = (double)j / rate;
            double p = Math.Tau * freq * t;
            double x = Math.Sin(p)
                + 0.35 * Math.Sin(2 * p) * Math.Exp(-t / (decay * 0.35))
                + 0.12 * Math.Sin(3 * p) * Math.Exp(-t / (decay * 0.2))
                + 0.06 * Math.Sin(4.17 * p) * Math.Exp(-t / 0.02);
            s[first + j] += gain * x * AttackDecay(t, 0.002, decay);
        }
    }

    private static void AddPing(double[] s, int rate, double start, double freq, double decay, double gain)
    {
        int first = (int)(start * rate);
        int count = Math.Min(s.Length - first, Samples(decay * 7, rate));
        for (int j = 0; j < count; j++)
        {
            double t = (double)j / rate;
            s[first + j] += gain * Math.Sin(Math.Tau * freq * t) * AttackDecay(t, 0.0015, decay);
        }
    }

    /// <summary>Four soft brassy notes stepping down, the last one sagging with a slow vibrato.</summary>
    private static double[] Lose(int rate)
    {
        var s = new double[Samples(1.200, rate)];
        ReadOnlySpan<double> notes = [392.00, 369.99, 349.23, 329.63];
        ReadOnlySpan<double> starts = [0.00, 0.24, 0.48, 0.72];
        ReadOnlySpan<double> lengths = [0.22, 0.22, 0.22, 0.48];
        for (int n = 0; n < notes.Length; n++)
        {
            AddHorn(s, rate, starts[n], lengths[n], notes[n], n == notes.Length - 1);
        }
        return s;
    }

    private static void AddHorn(double[] s, int rate, double start, double length, double freq, bool last)
    {
        int first = (int)(start * rate);
        int count = Math.Min(s.Length - first, Samples(length, rate));
        var saw = new Saw();
        var filter = new StateVariableFilter();
        for (int j = 0; j < count; j++)
        {
            double t = (double)j / rate;
            double f = freq;
            if (last)
            {
                f *= 1 - 0.035 * t / length;
                f *= 1 + 0.012 * Math.Sin(Math.Tau * 5.0 * t) * Ramp(t, 0.12);
            }
            double x = saw.Next(f / rate);
            // The filter opens at the start of each note and closes again: a soft "wah".
            double cutoff = 500 + 1100 * Math.Exp(-t / 0.09) * Ramp(t, 0.03);
            double y = filter.Low(x, cutoff, 1.1, rate);
            double env = Ramp(t, 0.025) * Ramp(length - t, last ? 0.20 : 0.04);
            s[first + j] += y * env;
        }
    }

    /// <summary>A rising air whoosh with a gliding shimmer and scattered chime sparkles.</summary>
    private static double[] SecondChance(int rate)
    {
        var s = new double[Samples(0.800, rate)];
        var noise = new Noise(0x2C4A9u);
        var band = new StateVariableFilter();
        double glide = 0;
        double glideOctave = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double u = t / 0.8;
            double centre = 350 * Math.Pow(11, Math.Min(1, t / 0.55));
            double swell = Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.7)), 2);
            double whoosh = band.Band(noise.Next(), centre, 1.3, rate) * swell * 0.9;

            double f = 600 * Math.Pow(3, Math.Min(1, t / 0.6));
            glide += f / rate;
            glideOctave += 2 * f / rate;
            double shimmer = (Math.Sin(Math.Tau * glide) + 0.4 * Math.Sin(Math.Tau * glideOctave))
                * (0.75 + 0.25 * Math.Sin(Math.Tau * 14 * t)) * swell * 0.22;

            s[i] = whoosh + shimmer;
        }

        // Chimes from a major pentatonic, climbing as the whoosh rises.
        ReadOnlySpan<double> chimes = [1567.98, 1760.00, 2093.00, 2349.32, 2637.02, 3135.96, 3520.00, 4186.01];
        for (int k = 0; k < 12; k++)
        {
            double start = 0.08 + k * 0.048 + 0.015 * noise.Unit();
            int index = Math.Min(chimes.Length - 1, k * chimes.Length / 12 + (noise.Unit() < 0.3 ? 1 : 0));
            AddPing(s, rate, start, chimes[index], 0.045, 0.22 + 0.08 * noise.Unit());
        }
        OnePole.LowPass(s, 9000, rate);
        return s;
    }

    /// <summary>A short wooden tock with a tiny bright edge.</summary>
    private static double[] Button(int rate)
    {
        var s = new double[Samples(0.040, rate)];
        var noise = new Noise(0xB77u);
        var edge = new StateVariableFilter();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            phase += (820 + 480 * Math.Exp(-t / 0.003)) / rate;
            double body = Math.Sin(Math.Tau * phase) * AttackDecay(t, 0.0008, 0.0065);
            double tick = edge.High(noise.Next(), 2500, 0.7, rate) * AttackDecay(t, 0.0003, 0.0015) * 0.45;
            s[i] = body + tick;
        }
        return s;
    }

    /// <summary>A punchy zap: a resonant, filtered saw diving in pitch over a short sub thump.</summary>
    private static double[] Feature(int rate)
    {
        var s = new double[Samples(0.250, rate)];
        var saw = new Saw();
        var saw2 = new Saw();
        var filter = new StateVariableFilter();
        double sub = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double f = 1500 * Math.Pow(110.0 / 1500.0, Math.Min(1, t / 0.22));
            double x = saw.Next(f / rate) + 0.5 * saw2.Next(f * 1.007 / rate);
            double cutoff = 7000 * Math.Pow(700.0 / 7000.0, Math.Min(1, t / 0.2));
            double zap = filter.Low(x, cutoff, 3.0, rate) * AttackDecay(t, 0.002, 0.075) * 0.55;

            sub += (55 + 95 * Math.Exp(-t / 0.03)) / rate;
            double thump = Math.Sin(Math.Tau * sub) * AttackDecay(t, 0.002, 0.045) * 0.8;

            s[i] = zap + thump;
        }
        return s;
    }
}

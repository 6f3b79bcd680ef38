using static Salvobox.Desktop.Audio.Envelope;

namespace Salvobox.Desktop.Audio;

/// <summary>
/// Builds the game's sound effects from scratch: mono, signed 16-bit PCM, the same samples on every
/// call. Every clip starts and ends at silence and peaks at about -3 dBFS.
/// </summary>
public static class SoundSynth
{
    private const double PeakLevel = 0.7079457843841379; // -3 dBFS
    private const int MinSampleRate = 8000;
    private const int MaxSampleRate = 192000;

    /// <summary>The names that <see cref="Synthesize"/> accepts.</summary>
    public static IReadOnlyCollection<string> Clips => (IReadOnlyCollection<string>)SoundRecipes.Table.Keys;

    /// <summary>Renders one clip at the given sample rate.</summary>
    /// <exception cref="ArgumentException">The clip name is not one of <see cref="Clips"/>.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate is outside 8000 to 192000 Hz.</exception>
    public static short[] Synthesize(string clip, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, MinSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, MaxSampleRate);

        if (!SoundRecipes.Table.TryGetValue(clip, out var recipe))
        {
            throw new ArgumentException($"Unknown sound clip '{clip}'.", nameof(clip));
        }

        return Finish(recipe(sampleRate), sampleRate);
    }

    // ----- finishing -----------------------------------------------------------------------

    /// <summary>Removes DC, fades both ends to silence, normalises to -3 dBFS and quantises.</summary>
    private static short[] Finish(double[] s, int rate)
    {
        // DC blocker (about 20 Hz).
        double r = Math.Exp(-Math.Tau * 20.0 / rate);
        double prevIn = 0, prevOut = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double y = s[i] - prevIn + r * prevOut;
            prevIn = s[i];
            prevOut = y;
            s[i] = y;
        }

        int fadeIn = Math.Max(1, Samples(0.0005, rate));
        int fadeOut = Math.Max(1, Math.Min(s.Length / 4, Samples(0.006, rate)));
        for (int i = 0; i < fadeIn && i < s.Length; i++)
        {
            s[i] *= SmoothStep((double)i / fadeIn);
        }
        for (int i = 0; i < fadeOut; i++)
        {
            s[s.Length - 1 - i] *= SmoothStep((double)i / fadeOut);
        }

        double peak = 0;
        foreach (double v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        double gain = peak > 0 ? PeakLevel / peak : 0;

        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(s[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}

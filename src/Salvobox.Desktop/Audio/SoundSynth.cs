using static Salvobox.Desktop.Audio.Envelope;

namespace Salvobox.Desktop.Audio;

/// <summary>
/// Builds the game's sound effects from scratch: mono, signed 16-bit PCM, the same samples on every
/// call. Every clip starts and ends at silence and is levelled to its loudness target (<see cref="SoundPlan"/>).
/// </summary>
public static class SoundSynth
{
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

        return Finish(recipe(sampleRate), sampleRate, SoundPlan.TargetOf(clip));
    }

    // ----- finishing -----------------------------------------------------------------------

    /// <summary>Removes DC, fades both ends to silence, levels to the loudness target and quantises.</summary>
    private static short[] Finish(double[] s, int rate, double targetLufs)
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

        var floats = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            floats[i] = (float)s[i];
        }

        // Levelled by how loud it sounds, not by its peak: a peak says little about a beep against a crackle.
        double loudness = LoudnessMeter.LoudestWindow(floats, rate);
        double gain = double.IsFinite(loudness) ? LoudnessMeter.Amplitude(targetLufs - loudness) : 0;

        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(s[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}

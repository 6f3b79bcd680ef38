namespace Salvobox.Desktop.Audio;

/// <summary>The shapes in time that the sound recipes share: ramps, attack and decay, fades.</summary>
internal static class Envelope
{
    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    /// <summary>0 to 1 with zero slope at both ends.</summary>
    public static double SmoothStep(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    /// <summary>A smooth rise from 0 to 1 over <paramref name="time"/> seconds.</summary>
    public static double Ramp(double t, double time) => SmoothStep(t / time);

    /// <summary>A smooth attack followed by an exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double AttackDecay(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? SmoothStep(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Lets the last <paramref name="seconds"/> die away smoothly instead of stopping short.</summary>
    public static void FadeTail(double[] s, int rate, double seconds)
    {
        int count = Math.Min(s.Length, Samples(seconds, rate));
        for (int i = 0; i < count; i++)
        {
            s[s.Length - 1 - i] *= SmoothStep((double)i / count);
        }
    }
}

/*
 * Filters that take one sample per call and carry their memory in the struct, so each signal needs
 * its own instance, kept in a mutable variable and fed in time order. The cutoff is passed with
 * every sample and may sweep.
 */
namespace Salvobox.Desktop.Audio;

/// <summary>A one-pole low pass: a gentle 6 dB per octave slope.</summary>
internal struct OnePole
{
    private double y;

    public double LowPass(double x, double cutoff, int rate)
    {
        // The cap keeps the step at or under 1 - exp(-0.9 * pi), about 0.94; a cutoff of 0 gives 0
        // and freezes the output.
        double a = 1 - Math.Exp(-Math.Tau * Math.Min(cutoff, 0.45 * rate) / rate);
        y += a * (x - y);
        return y;
    }

    /// <summary>Two one-pole low passes in a row over a whole clip.</summary>
    public static void LowPass(double[] s, double cutoff, int rate)
    {
        var a = new OnePole();
        var b = new OnePole();
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = b.LowPass(a.LowPass(s[i], cutoff, rate), cutoff, rate);
        }
    }
}

/// <summary>Trapezoidal state-variable filter; stable while the cutoff moves.</summary>
internal struct StateVariableFilter
{
    private double ic1, ic2;

    /// <summary>
    /// Low, Band and High all advance the same state, so call just one of them per sample.
    /// </summary>
    public double Low(double x, double cutoff, double q, int rate)
    {
        Process(x, cutoff, q, rate, out double low, out _, out _);
        return low;
    }

    public double Band(double x, double cutoff, double q, int rate)
    {
        Process(x, cutoff, q, rate, out _, out double band, out _);
        return band;
    }

    public double High(double x, double cutoff, double q, int rate)
    {
        Process(x, cutoff, q, rate, out _, out _, out double high);
        return high;
    }

    private void Process(double x, double cutoff, double q, int rate, out double low, out double band, out double high)
    {
        // Capped at 0.45 of the rate, tan stays near 6.3 at most, short of its pole at half the
        // rate.
        double g = Math.Tan(Math.PI * Math.Min(cutoff, 0.45 * rate) / rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        // Both updates need v1 and v2 worked out from the old state.
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }
}

namespace Salvobox.Desktop.Audio;

/// <summary>A second-order IIR section (direct form I), with the designs the meters and the recipes use.</summary>
public struct Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        this.b0 = b0;
        this.b1 = b1;
        this.b2 = b2;
        this.a1 = a1;
        this.a2 = a2;
    }

    public readonly double B0 => b0;
    public readonly double B1 => b1;
    public readonly double B2 => b2;
    public readonly double A1 => a1;
    public readonly double A2 => a2;

    public double Next(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>The first stage of the loudness weighting: a +4 dB shelf above about 1.7 kHz (the head's effect).</summary>
    public static Biquad LoudnessShelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad(
            (vh + vb * k / q + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / q + k * k) / a0);
    }

    /// <summary>The second stage of the loudness weighting: a high pass at about 38 Hz.</summary>
    public static Biquad LoudnessHighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>A bell that lifts or dips the band around <paramref name="freq"/> by <paramref name="gainDb"/>.</summary>
    public static Biquad Peaking(double freq, double gainDb, double q, int rate)
    {
        double a = Math.Pow(10, gainDb / 40);
        double w = Math.Tau * freq / rate;
        double alpha = Math.Sin(w) / (2 * q);
        double cos = Math.Cos(w);
        double a0 = 1 + alpha / a;
        return new Biquad((1 + alpha * a) / a0, -2 * cos / a0, (1 - alpha * a) / a0, -2 * cos / a0, (1 - alpha / a) / a0);
    }
}

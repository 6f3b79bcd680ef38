/*
 * Generates the raw noise and sawtooth samples; each struct advances its own state per call, so a
 * copy continues separately.
 */
namespace Salvobox.Desktop.Audio;

/// <summary>Deterministic white noise (xorshift32).</summary>
internal struct Noise(uint seed)
{
    /// <summary>
    /// Xorshift never leaves zero, so a zero seed becomes 1.
    /// </summary>
    private uint state = seed == 0 ? 1u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 4294967296.0;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => Unit() * 2 - 1;
}

/// <summary>Band-limited sawtooth (polyBLEP).</summary>
internal struct Saw
{
    private double phase;

    /// <summary>
    /// The step is frequency over sample rate, in cycles.
    /// </summary>
    public double Next(double step)
    {
        phase += step;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
        }
        double y = 2 * phase - 1;
        if (phase < step)
        {
            double x = phase / step;
            // At phase 0, x is 0 and y rises from -1 to 0, mid-jump.
            y -= x + x - x * x - 1;
        }
        else if (phase > 1 - step)
        {
            double x = (phase - 1) / step;
            y -= x * x + x + x + 1;
        }
        return y;
    }
}

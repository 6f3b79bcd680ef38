namespace Salvobox.Desktop.Audio;

/// <summary>
/// A look-ahead peak limiter that never lets a sample past its ceiling. The gain each sample needs is held at
/// its minimum over the look-ahead, recovers slowly (the release), and is then averaged over the look-ahead
/// again, so the gain glides down over the look-ahead before a peak instead of jumping: no clicks, no
/// overshoot. The signal comes out delayed by the look-ahead.
/// </summary>
public sealed class Limiter
{
    private readonly float ceiling;
    private readonly int window;
    private readonly double release;
    private readonly float[] delayed;
    private readonly double[] smoothing;
    private readonly float[] minValue;
    private readonly long[] minIndex;
    private int minHead, minCount;
    private long n;
    private double held = 1, sum;

    public Limiter(int rate, double ceilingDb, double lookAhead = 0.002, double releaseTime = 0.080)
    {
        ceiling = (float)LoudnessMeter.Amplitude(ceilingDb);
        window = Math.Max(1, (int)Math.Round(lookAhead * rate)) + 1;
        release = 1 - Math.Exp(-1 / (releaseTime * rate));
        delayed = new float[window];
        smoothing = new double[window];
        Array.Fill(smoothing, 1.0);
        sum = window;
        minValue = new float[window];
        minIndex = new long[window];
    }

    /// <summary>The samples of delay it adds.</summary>
    public int Latency => window - 1;

    /// <summary>The smallest gain it has applied so far (1 when it never acted).</summary>
    public float LowestGain { get; private set; } = 1;

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float magnitude = Math.Abs(x);
            float need = magnitude > ceiling ? ceiling / magnitude : 1f;
            PushMinimum(need);
            float lowest = minValue[minHead];

            held = lowest < held ? lowest : held + (lowest - held) * release;

            int slot = (int)(n % window);
            sum += held - smoothing[slot];
            smoothing[slot] = held;
            float gain = (float)Math.Min(1.0, sum / window);

            delayed[slot] = x;
            samples[i] = delayed[(slot + 1) % window] * gain;
            LowestGain = Math.Min(LowestGain, gain);
            n++;
        }
    }

    /// <summary>Keeps the minimum of the last <see cref="window"/> values in a ring of rising values.</summary>
    private void PushMinimum(float value)
    {
        while (minCount > 0 && minValue[(minHead + minCount - 1) % window] >= value)
        {
            minCount--;
        }

        int tail = (minHead + minCount) % window;
        minValue[tail] = value;
        minIndex[tail] = n;
        minCount++;
        if (minIndex[minHead] <= n - window)
        {
            minHead = (minHead + 1) % window;
            minCount--;
        }
    }
}

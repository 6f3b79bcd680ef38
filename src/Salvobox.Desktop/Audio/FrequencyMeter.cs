using System.Numerics;

namespace Salvobox.Desktop.Audio;

/// <summary>Where a clip's energy lies in frequency: the share inside a band and the spectral centroid.</summary>
public sealed class FrequencyMeter
{
    private readonly double[] power;
    private readonly double binWidth;

    /// <summary>Takes the power spectrum of the whole clip (zero-padded to a power of two).</summary>
    public FrequencyMeter(ReadOnlySpan<float> samples, int rate)
    {
        int n = 1;
        while (n < samples.Length)
        {
            n <<= 1;
        }

        var bins = new Complex[n];
        for (int i = 0; i < samples.Length; i++)
        {
            bins[i] = samples[i];
        }

        Transform(bins);
        power = new double[n / 2 + 1];
        for (int k = 0; k < power.Length; k++)
        {
            power[k] = bins[k].Magnitude * bins[k].Magnitude;
        }

        binWidth = (double)rate / n;
    }

    /// <summary>The fraction of the energy from <paramref name="low"/> up to <paramref name="high"/> Hz.</summary>
    public double BandShare(double low, double high)
    {
        double inside = 0, all = 0;
        for (int k = 0; k < power.Length; k++)
        {
            double f = k * binWidth;
            all += power[k];
            if (f >= low && f < high)
            {
                inside += power[k];
            }
        }

        return all > 0 ? inside / all : 0;
    }

    /// <summary>The power-weighted mean frequency in Hz.</summary>
    public double Centroid()
    {
        double weighted = 0, all = 0;
        for (int k = 0; k < power.Length; k++)
        {
            weighted += power[k] * k * binWidth;
            all += power[k];
        }

        return all > 0 ? weighted / all : 0;
    }

    /// <summary>In-place radix-2 FFT.</summary>
    private static void Transform(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }

        for (int size = 2; size <= n; size <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -Math.Tau / size);
            for (int start = 0; start < n; start += size)
            {
                Complex w = 1;
                for (int k = 0; k < size / 2; k++)
                {
                    var even = a[start + k];
                    var odd = a[start + k + size / 2] * w;
                    a[start + k] = even + odd;
                    a[start + k + size / 2] = even - odd;
                    w *= step;
                }
            }
        }
    }
}

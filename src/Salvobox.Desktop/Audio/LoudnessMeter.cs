namespace Salvobox.Desktop.Audio;

/// <summary>
/// Loudness as the broadcast meters read it: the signal is K-weighted (a high shelf for the head, a high pass
/// for the low end), squared and averaged over a window, and given in LUFS (-0.691 + 10 log10 of the mean
/// square). The game's clips are short, so the figure is the loudest window of 100 ms, where a longer clip's
/// loudest moment sits; a clip shorter than the window is averaged over the whole window.
/// </summary>
public static class LoudnessMeter
{
    public const double Window = 0.100;

    /// <summary>The loudest window in LUFS; <see cref="double.NegativeInfinity"/> for silence.</summary>
    public static double LoudestWindow(ReadOnlySpan<float> samples, int rate, double window = Window)
    {
        int length = Math.Max(1, (int)Math.Round(window * rate));
        var shelf = Biquad.LoudnessShelf(rate);
        var highPass = Biquad.LoudnessHighPass(rate);
        // The window slides over the clip and the filters' ringing after it.
        int total = samples.Length + length;
        var energy = new double[total];
        for (int i = 0; i < total; i++)
        {
            double x = i < samples.Length ? samples[i] : 0;
            double z = highPass.Next(shelf.Next(x));
            energy[i] = z * z;
        }

        double sum = 0, best = 0;
        for (int i = 0; i < total; i++)
        {
            sum += energy[i];
            if (i >= length)
            {
                sum -= energy[i - length];
            }

            best = Math.Max(best, sum);
        }

        return LufsOf(best / length);
    }

    /// <summary>
    /// The loudness of a long sound as a whole, in LUFS: the mean over blocks of 400 ms (starting every 100 ms)
    /// that are louder than -70 LUFS and than 10 LU under the mean of those, as broadcast meters gate a
    /// programme's pauses. <see cref="double.NegativeInfinity"/> for silence or a sound shorter than a block.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate)
    {
        int block = (int)Math.Round(0.400 * rate);
        int step = block / 4;
        if (samples.Length < block)
        {
            return double.NegativeInfinity;
        }

        var shelf = Biquad.LoudnessShelf(rate);
        var highPass = Biquad.LoudnessHighPass(rate);
        var energy = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double z = highPass.Next(shelf.Next(samples[i]));
            energy[i] = z * z;
        }

        var blocks = new List<double>();
        double sum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += energy[i];
            if (i >= block)
            {
                sum -= energy[i - block];
            }

            if (i >= block - 1 && (i + 1 - block) % step == 0)
            {
                blocks.Add(Math.Max(0, sum) / block);
            }
        }

        double absolute = MeanSquareOf(-70);
        double relative = MeanSquareOf(LufsOf(GatedMean(blocks, absolute)) - 10);
        double mean = GatedMean(blocks, Math.Max(absolute, relative));
        return mean > 0 ? LufsOf(mean) : double.NegativeInfinity;
    }

    private static double GatedMean(List<double> blocks, double gate)
    {
        double sum = 0;
        int count = 0;
        foreach (double z in blocks)
        {
            if (z > gate)
            {
                sum += z;
                count++;
            }
        }

        return count > 0 ? sum / count : 0;
    }

    private static double LufsOf(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double MeanSquareOf(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>The sample peak in dBFS (full scale is 1).</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return Decibels(peak);
    }

    public static double Decibels(double amplitude) => 20 * Math.Log10(amplitude);

    public static double Amplitude(double decibels) => Math.Pow(10, decibels / 20);

    /// <summary>16-bit samples as floats at full scale 1.</summary>
    public static float[] ToFloat(ReadOnlySpan<short> pcm)
    {
        var result = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            result[i] = pcm[i] / 32768f;
        }

        return result;
    }
}

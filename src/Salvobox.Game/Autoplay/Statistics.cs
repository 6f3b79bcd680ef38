namespace Salvobox.Game.Autoplay;

/// <summary>The few statistics the level checker and the editor report.</summary>
public static class Statistics
{
    /// <summary>z for a two-sided 95% interval.</summary>
    private const double Z95 = 1.959964;

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    /// <summary>
    /// The Wilson score interval at 95% for <paramref name="successes"/> out of <paramref name="trials"/>: unlike
    /// the normal approximation it stays within 0 to 1 and is not empty at 0 or 20 out of 20.
    /// </summary>
    public static (double Low, double High) Wilson(int successes, int trials)
    {
        if (trials <= 0)
        {
            return (0, 1);
        }

        double n = trials;
        double p = successes / n;
        double z2 = Z95 * Z95;
        double centre = (p + (z2 / (2 * n))) / (1 + (z2 / n));
        double half = Z95 * Math.Sqrt((p * (1 - p) / n) + (z2 / (4 * n * n))) / (1 + (z2 / n));
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}

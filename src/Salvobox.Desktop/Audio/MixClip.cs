namespace Salvobox.Desktop.Audio;

/// <summary>A clip ready for the mixer: its samples, its plan, and how loud it is at each point of its length.</summary>
public sealed class MixClip
{
    private const int Block = 256;
    private const double Ahead = 0.020;

    private readonly float[] levelAhead;

    public MixClip(string name, float[] samples, ClipPlan plan, int rate)
    {
        Name = name;
        Samples = samples;
        Plan = plan;

        // The peak over the coming 20 ms from each block: what the voice is about to sound like.
        int blocks = samples.Length / Block + 1;
        int reach = (int)Math.Ceiling(Ahead * rate);
        levelAhead = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            float peak = 0;
            int end = Math.Min(samples.Length, b * Block + reach);
            for (int i = b * Block; i < end; i++)
            {
                peak = Math.Max(peak, Math.Abs(samples[i]));
            }

            levelAhead[b] = peak;
        }
    }

    public string Name { get; }

    public float[] Samples { get; }

    public ClipPlan Plan { get; }

    /// <summary>The clip's peak over the next 20 ms from <paramref name="position"/> (in samples).</summary>
    public float LevelAt(double position)
    {
        int b = (int)(position / Block);
        return b >= 0 && b < levelAhead.Length ? levelAhead[b] : 0f;
    }

    /// <summary>The clip at a fractional position, by cubic (Hermite) interpolation; silence outside it.</summary>
    public float SampleAt(double position)
    {
        int i = (int)Math.Floor(position);
        float t = (float)(position - i);
        float a = At(i - 1), b = At(i), c = At(i + 1), d = At(i + 2);
        float c1 = 0.5f * (c - a);
        float c2 = a - 2.5f * b + 2f * c - 0.5f * d;
        float c3 = 0.5f * (d - a) + 1.5f * (b - c);
        return ((c3 * t + c2) * t + c1) * t + b;
    }

    private float At(int i) => (uint)i < (uint)Samples.Length ? Samples[i] : 0f;
}

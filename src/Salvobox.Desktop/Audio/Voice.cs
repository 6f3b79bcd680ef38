namespace Salvobox.Desktop.Audio;

/// <summary>One playing copy of a clip.</summary>
public struct Voice
{
    public bool Active;
    public int Clip;

    /// <summary>Where it is in the clip, in the clip's samples.</summary>
    public double Position;

    /// <summary>Clip samples per output sample: its pitch.</summary>
    public double Step;

    public float Gain;

    /// <summary>Output samples of the current block before it starts.</summary>
    public int Delay;

    /// <summary>1, or falling towards 0 by <see cref="FadeStep"/> each sample while it fades out.</summary>
    public float Fade;

    public float FadeStep;

    public readonly bool Fading => FadeStep > 0;
}

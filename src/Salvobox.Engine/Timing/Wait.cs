namespace Salvobox.Engine.Timing;

/// <summary>What a timed sequence waits for: a number of seconds of game time, or the next frame.</summary>
public readonly struct Wait
{
    private Wait(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Seconds of game time; 0 or less waits for the next frame only.</summary>
    public float Seconds { get; }

    public static Wait NextFrame => default;

    public static Wait ForSeconds(float seconds) => new(seconds);
}

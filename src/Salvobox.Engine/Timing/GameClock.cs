namespace Salvobox.Engine.Timing;

/// <summary>
/// The one clock the game reads. Game time is real time stretched by the time scale; a scale of 0 pauses
/// physics and every wait in seconds. The host advances it once per frame with the real frame time.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A slow frame runs at most this many physics steps, so it cannot spiral.</summary>
    public const int MaxStepsPerFrame = 8;

    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The game is paused: physics, game sequences and game behaviours stand still while the UI runs on.</summary>
    public bool Paused { get; set; }

    /// <summary>Game time since the scene's engine started, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the engine started, in seconds.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// Frames a second the game asks for. The window host asks the display for it; without a window every
    /// simulated frame lasts one period of it.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Display refreshes per frame; the window waits for vertical sync when it is above 0.</summary>
    public int VSyncCount { get; set; } = 1;

    internal double Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        // A frame longer than a quarter second (a stall, a dragged window) counts as a quarter second.
        realDelta = MathF.Min(realDelta, 0.25f);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        RealTime += realDelta;
        Time += DeltaTime;
        Accumulator += DeltaTime;
    }
}

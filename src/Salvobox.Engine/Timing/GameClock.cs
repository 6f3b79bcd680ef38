namespace Salvobox.Engine.Timing;

/// <summary>
/// The one clock the game reads. Game time is real time stretched by the time scale. The host advances it
/// once per frame with the real frame time; that frame runs one game frame, none while paused (or at a scale
/// of 0), and <see cref="FastForward"/> of them when fast-forwarded.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A slow frame runs at most this many physics steps, so it cannot spiral.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>The most game frames one real frame runs, so that a fast-forward cannot spiral.</summary>
    public const int MaxFastForward = 4;

    private float timeScale = 1f;
    private int fastForward = 1;
    private float frameDelta;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// Paused, nothing that reads game time moves: no physics steps, no game time, no sequences and frame
    /// hooks other than those that run when paused (the UI's). Read at the start of each frame.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Game frames each real frame runs, 1 to <see cref="MaxFastForward"/>: each is a whole frame with the same
    /// fixed steps, so a game plays the same at any speed. Read again after each game frame, so lowering it
    /// ends the real frame there.
    /// </summary>
    public int FastForward
    {
        get => fastForward;
        set => fastForward = Math.Clamp(value, 1, MaxFastForward);
    }

    /// <summary>Game time since the scene's engine started, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the engine started, in seconds.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time of the current game frame; 0 in a frame that runs none.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time of the current frame; 0 in the extra game frames of a fast-forwarded one.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real frames run by the engine.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Game frames run: none while paused, <see cref="FastForward"/> a frame otherwise.</summary>
    public long GameFrameCount { get; private set; }

    /// <summary>True when the current frame runs game frames; decided after its input and callbacks.</summary>
    public bool GameRunning { get; private set; }

    /// <summary>
    /// True from the start of a game frame to the end of the frame's game part: what happens now happens inside
    /// a game frame (its hooks and sequences), not before it (input, the UI's presses, the services' callbacks).
    /// </summary>
    public bool InGameFrame { get; private set; }

    /// <summary>The real time each game frame of this frame stands for: the same for all of a fast-forwarded frame's.</summary>
    public float FrameLength => frameDelta;

    /// <summary>
    /// Frames a second the game asks for. The window host asks the display for it; without a window every
    /// simulated frame lasts one period of it.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Display refreshes per frame; the window waits for vertical sync when it is above 0.</summary>
    public int VSyncCount { get; set; } = 1;

    internal double Accumulator { get; set; }

    /// <summary>Whether a game frame may run now: not paused, and a scale that lets game time pass.</summary>
    internal bool CanRunGame => !Paused && timeScale > 0f;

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
        RealTime += realDelta;
        frameDelta = realDelta;
        GameRunning = false;
        InGameFrame = false;
        DeltaTime = 0f;
    }

    /// <summary>
    /// Decides whether this real frame runs the game, once its input and the services' callbacks (which may
    /// pause or resume it) have been handled.
    /// </summary>
    internal void BeginGamePart()
    {
        // At a scale of 0 a game frame would pass no game time yet still step what moves frame by frame.
        GameRunning = CanRunGame;
        if (GameRunning)
        {
            BeginGameFrame();
        }
    }

    /// <summary>Another game frame inside the same real frame: as long in game time, no real time.</summary>
    internal void BeginExtraGameFrame()
    {
        UnscaledDeltaTime = 0f;
        BeginGameFrame();
    }

    /// <summary>The frame's game frames are over: what follows (removals done, a reload, the host) is between game frames.</summary>
    internal void EndGamePart() => InGameFrame = false;

    private void BeginGameFrame()
    {
        InGameFrame = true;
        GameFrameCount++;
        DeltaTime = frameDelta * timeScale;
        Time += DeltaTime;
        Accumulator += DeltaTime;
    }
}

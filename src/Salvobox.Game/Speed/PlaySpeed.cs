using Salvobox.Engine.Timing;

namespace Salvobox.Game.Speed;

/// <summary>
/// The one owner of how fast the game runs: the only writer of the clock's time scale, its pause and its
/// fast-forward. The time scale is the volley's speed-up; the pause holds while any reason does; the
/// player's fast-forward runs whole game frames on top of the speed-up, so a volley plays the same at any
/// speed. It lives for the run, beside the engine, so a reason outside the level (a hidden window) outlasts
/// a reload.
/// </summary>
public sealed class PlaySpeed
{
    /// <summary>Game seconds between two raises of the speed-up.</summary>
    public const float SpeedUpSeconds = 8f;

    /// <summary>The speed-up's raises after its start: 1, 1.5, 2, then 2.5 for the rest of the volley.</summary>
    public const int SpeedUpRaises = 3;

    /// <summary>What each raise adds to the time scale.</summary>
    public const float SpeedUpStep = 0.5f;

    /// <summary>The player's fastest fast-forward; the control cycles 1x, 2x, 3x.</summary>
    public const int MaxFastForward = 3;

    private readonly GameClock clock;
    private PauseReason reasons;

    public PlaySpeed(GameClock clock)
    {
        this.clock = clock;
        Apply();
    }

    /// <summary>The speed-up's raises so far this volley, 0 to <see cref="SpeedUpRaises"/>.</summary>
    public int SpeedUpStage { get; private set; }

    /// <summary>The time scale the speed-up asks for.</summary>
    public float SpeedUp => 1f + SpeedUpStep * SpeedUpStage;

    /// <summary>Game frames a real frame runs: 1 to <see cref="MaxFastForward"/>.</summary>
    public int FastForward { get; private set; } = 1;

    public bool Paused => reasons != PauseReason.None;

    public PauseReason Reasons => reasons;

    /// <summary>Sets the speed-up to its given raise (the volley's timed sequence calls it every few seconds).</summary>
    public void SetSpeedUpStage(int stage)
    {
        SpeedUpStage = Math.Clamp(stage, 0, SpeedUpRaises);
        Apply();
    }

    /// <summary>Sets the fast-forward, 1 to <see cref="MaxFastForward"/>.</summary>
    public void SetFastForward(int factor)
    {
        FastForward = Math.Clamp(factor, 1, MaxFastForward);
        Apply();
    }

    /// <summary>The fast-forward control: 1x, 2x, 3x, then 1x again. Returns the new factor.</summary>
    public int CycleFastForward()
    {
        SetFastForward(FastForward % MaxFastForward + 1);
        return FastForward;
    }

    /// <summary>The move has ended (or the volley was recalled): normal speed, no fast-forward.</summary>
    public void EndMove()
    {
        SpeedUpStage = 0;
        FastForward = 1;
        Apply();
    }

    /// <summary>
    /// A new level's scene: normal speed, and the reasons of the pause screen and of a question gone with their
    /// screens; the reason from outside the level (the game hidden) still holds.
    /// </summary>
    public void NewScene()
    {
        reasons &= ~(PauseReason.Menu | PauseReason.Question);
        EndMove();
    }

    /// <summary>Holds or lets go one reason to pause; the game resumes only when no reason holds.</summary>
    public void SetPaused(PauseReason reason, bool paused)
    {
        reasons = paused ? reasons | reason : reasons & ~reason;
        Apply();
    }

    public void Pause(PauseReason reason) => SetPaused(reason, true);

    public void Resume(PauseReason reason) => SetPaused(reason, false);

    private void Apply()
    {
        clock.TimeScale = SpeedUp;
        clock.FastForward = FastForward;
        clock.Paused = Paused;
    }
}

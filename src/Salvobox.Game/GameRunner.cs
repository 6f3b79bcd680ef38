using Salvobox.Game.Controller;

namespace Salvobox.Game;

/// <summary>
/// Steps a game frame by frame: the one frame loop of the window, the headless host, the tests, the
/// automatic players and the benchmarks. A frame is the engine's frame followed by the automatic player's
/// turn. Without a window the clock is simulated: every frame lasts exactly one period of the target frame
/// rate that the game's start-up sets, so the same inputs give the same game on every machine.
/// </summary>
public sealed class GameRunner
{
    /// <summary>A game that has not ended after an hour of game time at 60 frames a second is stuck.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    private readonly Action<float>? tickServices;

    /// <param name="tickServices">The host's services that simulate time, ticked with the real frame time before each frame.</param>
    public GameRunner(SalvoboxGame game, Action<float>? tickServices = null)
    {
        Game = game;
        this.tickServices = tickServices;
    }

    public SalvoboxGame Game { get; }

    /// <summary>The length of a simulated frame: one period of the clock's target frame rate.</summary>
    public float FrameTime => 1f / Math.Max(1, Game.Engine.Clock.TargetFrameRate);

    /// <summary>Frames run so far by this runner.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// One frame of the given real length, then the automatic player's turn. The sounds asked for stay
    /// queued for the host to play.
    /// </summary>
    public void Tick(float realDelta)
    {
        tickServices?.Invoke(realDelta);
        Game.Engine.Frame(Game.FrameLength(realDelta));
        Game.AfterFrame();
        Frames++;
    }

    /// <summary>Simulated frames; nobody listens, so the queued sounds are dropped as a host would after playing them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Tick(FrameTime);
            Game.Engine.Audio.ClearPending();
        }
    }

    /// <summary>
    /// Looks at the condition before each frame and steps while it does not hold, giving up after
    /// <paramref name="maxFrames"/> looks; says whether it came to hold.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return false;
    }

    /// <summary>Steps until the scripted or automatic run has finished, at most <paramref name="maxFrames"/> frames; says whether it did.</summary>
    public bool RunToEnd(int maxFrames = MaxFrames) => RunUntil(() => Game.Finished, maxFrames) || Game.Finished;

    /// <summary>
    /// Steps until the move under way has ended: the board has advanced and takes aim again, or the level
    /// is over. Says whether that happened within the limit.
    /// </summary>
    public bool RunToEndOfMove(int maxFrames = MaxFrames) => RunUntil(
        () => Game.Controller is not { } gm
            || gm.state is GameManager.StateWon or GameManager.StateLost
            || (gm.state == GameManager.StatePlaying && !gm.touch_lock),
        maxFrames);
}

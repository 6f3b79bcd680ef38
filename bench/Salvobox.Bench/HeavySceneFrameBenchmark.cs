using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvobox.Engine;
using Salvobox.Engine.Services;
using Salvobox.Engine.Ui;
using Salvobox.Game;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Bench;

/// <summary>
/// One frame of the heaviest scene the game has: a board of 80 five-piece stacks, a whole volley of 50 balls
/// bouncing among them, at the top speed-up of 2.5 (about two physics steps a frame).
/// <para>
/// Under the normal rules that scene never stands still: a ball that has hit a block comes home at its next
/// touch of the bottom wall, and on a full board that is a few tenths of a second after its launch, so no
/// more than a handful of balls (some dozens at the steepest aim) are ever in flight together. To measure
/// the peak load frame after frame, the setup holds every ball of the volley in play: each is flagged as
/// already home (<see cref="BallManager.already_returned"/>), so the bottom wall throws it back like any
/// other wall instead of taking it in. Everything else runs as in a real move: the physics with continuous
/// collision, the contacts, every hit counting down a block and flashing its stack, the label updates, the
/// balls' speed keeping and the controller's polling. Not measured: a ball's homecoming and the end of a move.
/// </para>
/// <para>
/// The board's multiplier is so high that no block breaks however long the run lasts (about a million hits
/// per piece), so the scene is the same from the first invocation to the last; the cleanup checks it.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class HeavySceneFrameBenchmark
{
    public const int Level = 15;

    /// <summary>Gives each piece about a million hits: the board holds for any run length.</summary>
    public const int Multiplier = 9_999_999;

    public const int Balls = 50;

    public const float TimeScale = 2.5f;

    /// <summary>A slanted aim, so the volley spreads over the front of the board.</summary>
    public const float AimAngle = 30f;

    private SalvoboxGame? game;
    private GameRunner? runner;
    private GameEngine? engine;
    private GameManager? gm;
    private long framesRun;

    [GlobalSetup]
    public void Setup()
    {
        game = SalvoboxGame.Start(
            new GameOptions
            {
                DataDir = null,
                Level = Level,
                LevelText = BoardBuildBenchmark.FullBoardText("19", Multiplier, Level),
                ThemeText = null,
            },
            StandInServices.InMemory,
            console: null);
        engine = game.Engine;
        runner = new GameRunner(game);
        gm = game.Controller ?? throw new InvalidOperationException("The play scene has no controller.");
        if (CountStacks() != 80)
        {
            throw new InvalidOperationException($"Expected 80 stacks on the board, found {CountStacks()}.");
        }

        Play();
        Fire();

        // The volley launches a ball every tenth of a second of game time; hold each one in play as it comes.
        for (int i = 0; CountBalls(holdInPlay: true) < Balls; i++)
        {
            if (i > 60 * 30)
            {
                throw new InvalidOperationException($"The volley did not put {Balls} balls in flight; {CountBalls(false)} are.");
            }

            Step();
        }

        // The speed-up sequence would set its own scale later on; the benchmark keeps the top one.
        gm.IE_speedup?.Stop();
        engine.Clock.TimeScale = TimeScale;

        // Let the volley spread out and the scheduler's and physics' lists reach their working sizes.
        for (int i = 0; i < 600; i++)
        {
            Step();
        }

        framesRun = 0;
        Console.WriteLine($"// Heavy scene ready: {CountBalls(false)} balls, {CountStacks()} stacks, " +
                          $"{engine.Scene.Physics.BodyCount} bodies, {engine.Scene.Behaviours.Count} behaviours, " +
                          $"{engine.Scene.Sequences.RunningCount} sequences, time scale {engine.Clock.TimeScale}.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (engine != null && gm != null)
        {
            int balls = CountBalls(false);
            int stacks = CountStacks();
            Console.WriteLine($"// Heavy scene after {framesRun} measured frames: {balls} balls, {stacks} stacks, " +
                              $"{engine.Scene.Sequences.RunningCount} sequences, time scale {engine.Clock.TimeScale}.");
            if (balls != Balls || stacks != 80 || engine.Clock.TimeScale != TimeScale)
            {
                Console.WriteLine("// WARNING: the scene did not stay at its peak load; the numbers do not describe it.");
            }
        }

        game?.Dispose();
    }

    /// <summary>One frame: input, about two physics steps with their contacts, behaviours, sequences, removals, layout.</summary>
    [Benchmark]
    public void HeavyFrame()
    {
        runner!.Step();
        framesRun++;
    }

    private void Step() => runner!.Step();

    /// <summary>Presses play and waits for the camera tilt to end.</summary>
    private void Play()
    {
        var button = gm!.b_play?.GetComponent<Button>() ?? throw new InvalidOperationException("No play button.");
        button.Click();
        for (int i = 0; gm.state != GameManager.StatePlaying; i++)
        {
            if (i > 300)
            {
                throw new InvalidOperationException("The game did not become playable after play was pressed.");
            }

            Step();
        }
    }

    /// <summary>Fires as the player does: a press and a drag on the board, then the release, with the aim set.</summary>
    private void Fire()
    {
        var input = engine!.Input;
        var aimAt = new Vector3(0f, 0.15f, -4f);
        if (gm!.CameraInner == null || !gm.CameraInner.WorldToScreenPoint(aimAt, out var screen))
        {
            throw new InvalidOperationException("The board is not on screen.");
        }

        input.SetPointer(true, screen);
        Step();
        input.SetPointer(true, screen);
        Step();
        if (gm.touched != 1)
        {
            throw new InvalidOperationException("The press on the board did not start an aim.");
        }

        gm.aim_angle = AimAngle;
        input.SetPointer(false, screen);
        Step();
        if (!gm.touch_lock)
        {
            throw new InvalidOperationException("The release did not start a volley.");
        }
    }

    private int CountBalls(bool holdInPlay)
    {
        int n = 0;
        var roots = engine!.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.Exists || root.Name != "Ball(Clone)")
            {
                continue;
            }

            n++;
            if (holdInPlay && root.GetComponent<BallManager>() is { } ball)
            {
                ball.already_returned = true;
            }
        }

        return n;
    }

    private int CountStacks() => gm!.tiles.Count(t => t != null && t.Exists);
}

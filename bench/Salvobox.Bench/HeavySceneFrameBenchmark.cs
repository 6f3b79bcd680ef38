using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvobox.Engine;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Ui;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Speed;

namespace Salvobox.Bench;

/// <summary>
/// One frame of the heaviest scene the game has: a board of 80 five-piece stacks, a whole volley of 50 balls
/// bouncing among them, at the top speed-up of 2.5 (about two physics steps a frame), next to the least work
/// such a frame's physics can take: a plain sweep of the same balls over the board's fixed cell grid, two steps
/// (the baseline, <see cref="GridSweep"/>). The engine's physics step alone and the physics library stepping
/// the same bodies (<see cref="LibraryWorld"/>) are measured in the same run, for context. The same frame with
/// the player's fast-forward at 3x (three whole game frames, about six physics steps, in one real frame) must
/// still leave three quarters of a 60 Hz frame to the drawing: under 4.17 ms.
/// <para>
/// Under the normal rules that scene never stands still: a ball that has hit a block comes home at its next
/// touch of the bottom wall, and on a full board that is a few tenths of a second after its launch, so no
/// more than a handful of balls (some dozens at the steepest aim) are ever in flight together. To measure
/// the peak load frame after frame, the setup holds every ball of the volley in play: each is flagged as
/// already home (<see cref="BallManager.already_returned"/>), so the bottom wall throws it back like any
/// other wall instead of taking it in. Everything else runs as in a real move: the balls' sweeps, the
/// contacts, every hit counting down a block and flashing its stack, the label updates, the balls' speed
/// keeping and the controller's polling. Not measured: a ball's homecoming and the end of a move, nor the
/// wedging and longest-flight watches, which leave a ball that has left play alone.
/// </para>
/// <para>
/// So that the scene is the same from the first invocation to the last (the cleanup checks it), the balls
/// are sent off in directions spread over the fan, and every few hundred frames each block's strength is
/// filled up again, so none ever breaks and every label stays a number the game shows on real boards.
/// </para>
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[Q1Column]
[MedianColumn]
[Q3Column]
[MaxColumn]
public class HeavySceneFrameBenchmark
{
    public const int Level = 15;

    public const int Multiplier = 10;

    /// <summary>Each piece's strength when it is filled up: five to a stack keep the label under 4096.</summary>
    public const int Strength = 700;

    /// <summary>Frames between two fillings, far fewer than the hits any piece can take in them.</summary>
    public const int RefillEvery = 300;

    public const int Balls = 50;

    public const float TimeScale = 2.5f;

    /// <summary>A slanted aim, so the volley spreads over the front of the board.</summary>
    public const float AimAngle = 30f;

    /// <summary>The fast-forward of <see cref="HeavyFrameFastForwarded"/>: the player's fastest.</summary>
    public const int FastForward = PlaySpeed.MaxFastForward;

    private SalvoboxGame? game;
    private GameRunner? runner;
    private GameEngine? engine;
    private GameManager? gm;
    private LibraryWorld? library;
    private GridSweep? grid;
    private long framesRun;
    private int fastForward = 1;

    /// <summary>The game of the built scene, for a host that draws it (the window frame measurement).</summary>
    public SalvoboxGame Game => game ?? throw new InvalidOperationException("The heavy scene is not built.");

    [GlobalSetup(Target = nameof(HeavyFrame))]
    public void Setup() => BuildScene();

    [GlobalSetup(Target = nameof(HeavyFrameFastForwarded))]
    public void SetupFastForwarded() => BuildScene(FastForward);

    [GlobalSetup(Target = nameof(LibraryTwoSteps))]
    public void SetupLibrary()
    {
        BuildScene();
        library = new LibraryWorld(engine!.Scene, BallManager.Speed);
        Console.WriteLine($"// Library world: {library.BodyCount} bodies, {library.BallCount} balls.");
    }

    [GlobalSetup(Target = nameof(GridTwoSteps))]
    public void SetupGrid()
    {
        BuildScene();
        grid = new GridSweep(engine!.Scene);
        Console.WriteLine($"// Grid sweep: {grid.BallCount} balls, {grid.BlockCount} block outlines, {grid.WallCount} walls, a {grid.Grid.Columns} x {grid.Grid.Rows} grid.");
    }

    [GlobalSetup(Target = nameof(PhysicsTwoSteps))]
    public void SetupPhysics() => BuildScene();

    /// <param name="fastForward">The factor the volley's fast-forward button is pressed up to.</param>
    private void BuildScene(int fastForward = 1)
    {
        this.fastForward = fastForward;
        game = SalvoboxGame.Start(
            new GameOptions
            {
                DataDir = null,
                Level = Level,
                LevelText = BoardBuildBenchmark.FullBoardText("19", Multiplier, Level),
                ThemeText = null,
            },
            UnattendedServices.Untimed,
            console: null);
        engine = game.Engine;
        runner = new GameRunner(game);
        gm = game.Controller ?? throw new InvalidOperationException("The play scene has no controller.");
        if (CountStacks() != 80)
        {
            throw new InvalidOperationException($"Expected 80 stacks on the board, found {CountStacks()}.");
        }

        Refill();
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
            Refill();
        }

        PressFastForward(fastForward);

        // The speed-up sequence would set its own scale later on; the benchmark keeps the top one.
        gm.IE_speedup?.Stop();
        engine.Clock.TimeScale = TimeScale;

        Spread();

        // Let the volley spread out and the scheduler's and physics' lists reach their working sizes: as many game
        // frames at any fast-forward, so that no block has taken more hits than it can before the filling below.
        for (int i = 0; i < 600 / fastForward; i++)
        {
            Step();
        }

        Refill();

        framesRun = 0;
        Console.WriteLine($"// Heavy scene ready: {CountBalls(false)} balls, {CountStacks()} stacks, " +
                          $"{engine.Scene.Physics.BodyCount} bodies, {engine.Scene.Behaviours.Count} behaviours, " +
                          $"{engine.Scene.Sequences.RunningCount} sequences, time scale {engine.Clock.TimeScale}, fast-forward {engine.Clock.FastForward}x.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (engine != null && gm != null)
        {
            int balls = CountBalls(false);
            int stacks = CountStacks();
            Console.WriteLine($"// Heavy scene after {framesRun} measured frames: {balls} balls, {stacks} stacks, " +
                              $"{engine.Scene.Sequences.RunningCount} sequences, time scale {engine.Clock.TimeScale}, fast-forward {engine.Clock.FastForward}x.");
            if (library == null && grid == null && (balls != Balls || stacks != 80 || engine.Clock.TimeScale != TimeScale || engine.Clock.FastForward != fastForward))
            {
                Console.WriteLine("// WARNING: the scene did not stay at its peak load; the numbers do not describe it.");
            }
        }

        if (grid != null)
        {
            Console.WriteLine($"// Grid sweep after {framesRun} measured frames: {grid.Hits} hits, {grid.Hits / (2.0 * Math.Max(1, framesRun)):F1} a step.");
        }

        game?.Dispose();
    }

    /// <summary>One frame: input, about two physics steps with their contacts, behaviours, sequences, removals, layout.</summary>
    [Benchmark]
    public void HeavyFrame()
    {
        runner!.Step();
        if (++framesRun % RefillEvery == 0)
        {
            Refill();
        }
    }

    /// <summary>
    /// One real frame of the same scene with the fast-forward at 3x: three game frames, each as above. The blocks
    /// are filled up after as many game frames as in <see cref="HeavyFrame"/>.
    /// </summary>
    [Benchmark]
    public void HeavyFrameFastForwarded()
    {
        runner!.Step();
        if (++framesRun % (RefillEvery / FastForward) == 0)
        {
            Refill();
        }
    }

    /// <summary>
    /// The plain sweep over the cell grid: the same balls, outlines and walls, two fixed steps. The balls start
    /// again every few hundred frames, as the heavy frame's blocks are filled up again, so the scene stays alike.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void GridTwoSteps()
    {
        grid!.Step(Salvobox.Engine.Timing.GameClock.FixedStep);
        grid.Step(Salvobox.Engine.Timing.GameClock.FixedStep);
        if (++framesRun % RefillEvery == 0)
        {
            grid.Restart();
        }
    }

    /// <summary>The engine's physics step alone on the heavy scene, two fixed steps, its contacts dropped.</summary>
    [Benchmark]
    public void PhysicsTwoSteps()
    {
        var physics = engine!.Scene.Physics;
        physics.Step(Salvobox.Engine.Timing.GameClock.FixedStep);
        physics.ClearContacts();
        physics.Step(Salvobox.Engine.Timing.GameClock.FixedStep);
        physics.ClearContacts();
        framesRun++;
    }

    /// <summary>
    /// The physics library alone: the same walls, blocks and 50 bullet balls, two fixed steps; its balls start
    /// again every few hundred frames so the figure is that of a world of a fixed age.
    /// </summary>
    [Benchmark]
    public void LibraryTwoSteps()
    {
        library!.StepTwice(Salvobox.Engine.Timing.GameClock.FixedStep);
        if (++framesRun % RefillEvery == 0)
        {
            library.Restart();
        }
    }

    /// <summary>Sends the balls off at full speed in directions spread evenly over the fan, so they cover the board.</summary>
    private void Spread()
    {
        int i = 0;
        foreach (var root in engine!.Scene.Roots)
        {
            if (root.Exists && root.Name == "Ball(Clone)" && root.GetComponent<RigidBody>() is { HasBody: true } body)
            {
                float a = (-75f + 150f * i / (Balls - 1)) * MathF.PI / 180f;
                body.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * BallManager.Speed;
                i++;
            }
        }
    }

    /// <summary>Fills every block up again, and its stack's value with it.</summary>
    private void Refill()
    {
        foreach (var stack in gm!.tiles)
        {
            if (stack == null || !stack.Exists || stack.GetComponent<StackManager>() is not { } manager)
            {
                continue;
            }

            int value = 0;
            for (int i = 1; i < stack.ChildCount; i++)
            {
                var piece = stack.GetChild(i);
                if (piece.Exists && piece.ChildCount > 0 && piece.GetChild(0).GetComponent<BlockManager>() is { } block)
                {
                    block.strength = Strength;
                    value += Strength;
                }
            }

            manager.value = value;
        }
    }

    private void Step() => runner!.Step();

    /// <summary>Presses the volley's fast-forward button, as the player does, until it runs at the factor.</summary>
    private void PressFastForward(int factor)
    {
        var button = gm!.FastForwardButton.GetComponent<Button>() ?? throw new InvalidOperationException("No fast-forward button.");
        for (int i = 0; game!.Speed.FastForward != factor; i++)
        {
            if (i >= PlaySpeed.MaxFastForward || !gm.FastForwardButton.ActiveInHierarchy)
            {
                throw new InvalidOperationException($"The fast-forward button did not reach {factor}x.");
            }

            button.Click();
        }
    }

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

        gm.Aim.MoveAim(AimAngle);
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

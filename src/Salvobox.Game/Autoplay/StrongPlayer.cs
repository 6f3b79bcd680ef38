using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Services;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// A stronger automatic player for checking levels. Before each move it shortlists candidate angles (those
/// whose aim line passes over the most block value, and a few seeded angles spread over the fan), tries each
/// as the next move headless, and fires the one whose outcome is best: a win, else the least block value
/// left, weighted by how close each stack stands to the loss line. A try plays on an exact copy of the game
/// as it stands (<see cref="Copier"/>), or without a copier replays the whole game from its start, which
/// rebuilds the position exactly because the game is deterministic; either way the try stops by itself when
/// the tried move's advance has ended, and the chosen try is the next position. When the game is set up to take the second chance, a move
/// that needs it counts worse than any that does not, and better than one that loses for good.
/// </summary>
public sealed class StrongPlayer
{
    /// <summary>No level lasts this many moves: the board reaches the loss line long before.</summary>
    public const int MaxMoves = 40;

    public const int DefaultShortlist = 6;
    public const int DefaultSpread = 3;
    public const float DefaultUrgency = 3f;

    private const float FanLimit = 80f;
    private const float FanStep = 2f;
    private const float MinSeparation = 4f;

    /// <summary>A stack with z below this before an advance loses the level.</summary>
    private const float LossLine = BoardGeometry.LossLineZ;

    private readonly GameOptions game;
    private readonly AimSearch aim = new();
    private int simulations;

    /// <param name="levelText">The level text to play; null plays the shipped one.</param>
    /// <param name="level">The level, built as for a new player (in-memory player data).</param>
    /// <param name="seed">Seeds the jitter and the spread of the candidate angles.</param>
    public StrongPlayer(string? levelText, int level, int seed)
        : this(new GameOptions { Level = level, LevelText = levelText, Seed = seed })
    {
    }

    /// <param name="game">
    /// How every replay starts: the level, the level text, the player data, the second chance; its seed
    /// seeds the jitter and the spread of the candidate angles. Its moves and automatic play are ignored.
    /// </param>
    public StrongPlayer(GameOptions game)
    {
        this.game = game with { Autoplay = false, Moves = null };
    }

    /// <summary>How many angles of most block value are tried per move.</summary>
    public int Shortlist { get; init; } = DefaultShortlist;

    /// <summary>How many seeded angles, one in each equal part of the fan, are tried as well.</summary>
    public int Spread { get; init; } = DefaultSpread;

    /// <summary>How much a stack's value counts extra for being near the loss line (see <see cref="Cost"/>).</summary>
    public float Urgency { get; init; } = DefaultUrgency;

    /// <summary>
    /// Asked before each move: how many of its replays may run at once. 1 (the default) runs them in turn
    /// on the calling thread; a caller running many games can hand out cores that fall idle.
    /// </summary>
    public Func<int> Parallelism { get; init; } = () => 1;

    /// <summary>
    /// Makes an exact deep copy of the object graph under a root: with one, each candidate is played on a copy
    /// of the position reached; without (the default), by replaying the whole game from its start. Either
    /// way the choices are the same, since the copy runs on exactly as the original would.
    /// </summary>
    public Func<object, object>? Copier { get; init; }

    /// <summary>How many games the last <see cref="Play"/> started or copied.</summary>
    public int Simulations => simulations;

    /// <summary>Plays the level to its end and returns the moves fired and how it ended.</summary>
    public PlayRecord Play()
    {
        simulations = 0;
        var random = new Random(game.Seed);
        var moves = new List<float>();
        var position = Simulate(moves);
        try
        {
            while (position.Record.Outcome == PlayOutcome.Playing)
            {
                if (moves.Count >= MaxMoves)
                {
                    return position.Record with { Outcome = PlayOutcome.Error };
                }

                var candidates = Candidates(position.Controller!, random);
                var best = TryAll(position, candidates, position.Record.SecondChanceAfter != null);
                position.Dispose();
                position = best;
                moves.Add(candidates[best.Index]);
            }

            return position.Record;
        }
        finally
        {
            position.Dispose();
        }
    }

    /// <summary>Plays the level with the simple policy of <see cref="AutoPlayer"/>.</summary>
    public static PlayRecord PlaySimple(string? levelText, int level, int seed) =>
        PlaySimple(new GameOptions { Level = level, LevelText = levelText, Seed = seed });

    /// <summary>Plays the game so set up with the simple policy of <see cref="AutoPlayer"/>.</summary>
    public static PlayRecord PlaySimple(GameOptions game)
    {
        using var run = Run(game with { Autoplay = true, Moves = null });
        return run.Record;
    }

    /// <summary>Fires the given angles in turn and stops when they run out or the level ends.</summary>
    public static PlayRecord Replay(string? levelText, int level, int seed, IReadOnlyList<float> moves)
    {
        using var run = Run(new GameOptions { Level = level, LevelText = levelText, Moves = moves, Seed = seed });
        return run.Record;
    }

    /// <summary>
    /// What a board left after a move costs: every stack's value, counted 1 + <see cref="Urgency"/> / k times
    /// where k is the number of moves left before it would cross the loss line.
    /// </summary>
    public static float Cost(GameManager gm, float urgency)
    {
        float cost = 0f;
        foreach (var stack in gm.tiles)
        {
            if (stack == null || !stack.Exists || stack.GetComponent<StackManager>() is not { } s || s.value <= 0)
            {
                continue;
            }

            float z = stack.Position.Z;
            float movesLeft = z < LossLine ? 1f : MathF.Floor(z - LossLine) + 2f;
            cost += s.value * (1f + urgency / movesLeft);
        }

        return cost;
    }

    /// <summary>The angles to try from this position: the shortlist by value along the aim line, then the spread.</summary>
    private List<float> Candidates(GameManager gm, Random random)
    {
        var fan = new List<(float Angle, float Value)>();
        aim.Read(gm);
        for (float a = -FanLimit; a <= FanLimit; a += FanStep)
        {
            fan.Add((a, aim.ValueAlong(a)));
        }

        // Stable: equal values keep the fan's order, so the choice depends on the position and the seed only.
        var ranked = fan.Where(f => f.Value > 0f).OrderByDescending(f => f.Value).ToList();
        var picked = new List<float>();
        foreach (var (angle, _) in ranked)
        {
            if (picked.Count >= Shortlist)
            {
                break;
            }

            if (picked.TrueForAll(p => MathF.Abs(p - angle) >= MinSeparation))
            {
                picked.Add(angle);
            }
        }

        var candidates = new List<float>();
        foreach (float angle in picked)
        {
            candidates.Add(Round(angle + (float)(random.NextDouble() * 2.0 - 1.0)));
        }

        float part = 2f * FanLimit / Math.Max(Spread, 1);
        for (int i = 0; i < Spread; i++)
        {
            candidates.Add(Round(-FanLimit + part * (i + (float)random.NextDouble())));
        }

        return candidates;
    }

    /// <summary>
    /// Plays each candidate as the next move on a copy of the position and returns the best, left open on the
    /// position after that move. The choice does not depend on the order the tries finish in: the first
    /// candidate that wins is taken, and candidates after a known winner are not tried.
    /// </summary>
    private Simulation TryAll(Simulation position, List<float> candidates, bool secondChanceUsed)
    {
        // The best so far is kept and every other try let go at once: a few games stay open, not one a candidate.
        var gate = new object();
        Simulation? best = null;
        int firstWin = int.MaxValue;
        void TryOne(int i)
        {
            if (i > Volatile.Read(ref firstWin))
            {
                return;
            }

            var sim = PlayOn(position, candidates[i]);
            sim.Index = i;
            sim.Score = sim.Record.Outcome switch
            {
                PlayOutcome.Won => (0, 0f),
                PlayOutcome.Playing when !secondChanceUsed && sim.Record.SecondChanceAfter != null => (2, Cost(sim.Controller!, Urgency)),
                PlayOutcome.Playing => (1, Cost(sim.Controller!, Urgency)),
                _ => (3, 0f),
            };
            if (sim.Record.Outcome == PlayOutcome.Won)
            {
                int seen;
                while (i < (seen = Volatile.Read(ref firstWin)) && Interlocked.CompareExchange(ref firstWin, i, seen) != seen)
                {
                }
            }

            Simulation? worse;
            lock (gate)
            {
                // The lowest score, and of equal scores the first candidate, as if they were compared in order.
                if (best == null || (sim.Score, sim.Index).CompareTo((best.Score, best.Index)) < 0)
                {
                    (worse, best) = (best!, sim);
                }
                else
                {
                    worse = sim;
                }
            }

            worse?.Dispose();
        }

        int parallelism = Parallelism();
        if (parallelism > 1)
        {
            Parallel.For(0, candidates.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, TryOne);
        }
        else
        {
            for (int i = 0; i < candidates.Count && i <= firstWin; i++)
            {
                TryOne(i);
            }
        }

        return best ?? throw new InvalidOperationException("No candidate angle to try.");
    }

    private Simulation Simulate(List<float> moves)
    {
        Interlocked.Increment(ref simulations);
        return Run(game with { Moves = moves.ToArray() });
    }

    /// <summary>
    /// The game from <paramref name="position"/> with one more move: played on a copy of it made by the
    /// <see cref="Copier"/>, or without one replayed from the start.
    /// </summary>
    private Simulation PlayOn(Simulation position, float angle)
    {
        if (Copier is not { } copier)
        {
            return Simulate(new List<float>(position.Record.Angles) { angle });
        }

        Interlocked.Increment(ref simulations);
        var copy = position.Copy(copier);
        try
        {
            copy.Game.Continue([angle]);
            return copy.RunToEnd();
        }
        catch
        {
            copy.Dispose();
            throw;
        }
    }

    /// <summary>Runs a scripted or automatic game headless to its end; one that does not end counts as an error.</summary>
    private static Simulation Run(GameOptions options)
    {
        var services = new UnattendedServices();
        var game = SalvoboxGame.Start(options, _ => services.Registry, console: null);
        try
        {
            return new Simulation(game, services).RunToEnd();
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private static float Round(float angle) => MathF.Round(angle, 2);

    /// <summary>A game played to its end or to the end of its scripted moves, kept open so that its board can be looked at and copied.</summary>
    private sealed class Simulation : IDisposable
    {
        private readonly UnattendedServices services;

        /// <summary>Frames the game has run, from its start: a game has <see cref="GameRunner.MaxFrames"/> in all, however it was copied.</summary>
        private long frames;

        public Simulation(SalvoboxGame game, UnattendedServices services)
        {
            Game = game;
            this.services = services;
            Record = game.Record ?? throw new InvalidOperationException("The game has no automatic player.");
        }

        public SalvoboxGame Game { get; }

        public PlayRecord Record { get; private set; }

        public GameManager? Controller => Game.Controller;

        public int Index { get; set; }

        /// <summary>Lower is better: the kind of outcome (won, playing, playing on the second chance, lost), then the board's cost.</summary>
        public (int Tier, float Cost) Score { get; set; }

        /// <summary>Steps the game until its automatic player has finished; a game that does not counts as an error.</summary>
        public Simulation RunToEnd()
        {
            var runner = new GameRunner(Game, services.Tick);
            bool finished = runner.RunToEnd((int)Math.Max(0, GameRunner.MaxFrames - frames));
            frames += runner.Frames;
            var record = Game.Record!;
            Record = finished ? record : record with { Outcome = PlayOutcome.Error };
            return this;
        }

        /// <summary>A copy of the game, its services and its automatic player, as they stand between two frames.</summary>
        public Simulation Copy(Func<object, object> copier)
        {
            var copied = (object?[])copier(new object?[] { Game, services, AdvertLink.Find(Game.Engine) });
            var game = (SalvoboxGame)copied[0]!;
            if (copied[2] is AdvertLink link)
            {
                // The run's link is found by its engine in a table of the game's own, which the copy leaves out.
                AdvertLink.Adopt(game.Engine, link);
            }

            return new Simulation(game, (UnattendedServices)copied[1]!) { frames = frames };
        }

        public void Dispose() => Game.Dispose();
    }
}

/*
 * Turns the command line into game plans, plays them in parallel without a display and reports the
 * merged findings. Main checks the options and hands them to Run, which asks Plans for a level and
 * a list of angles per game. Each Play call runs its plan in one or more games, with a SoakProbe
 * writing into a tally of its own. Run merges those tallies under a lock, then prints the report
 * and picks the exit code. Progress goes to standard error and the report to standard output, so
 * the two can be redirected separately.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Soak;

/// <summary>
/// The physics soak: fires many volleys at varied angles on every shipped level and on random dense boards,
/// headless on all cores, and prints what it found. Exit codes: 0 nothing wrong, 1 a fault found (or a
/// failure, in one line on standard error), 2 a usage error.
/// </summary>
public static class Program
{
    public const int Clean = 0;
    public const int Faults = 1;
    public const int UsageError = 2;

    /// <summary>The widest aim either way, in degrees.</summary>
    private const float Fan = 85f;

    public static int Main(string[] args)
    {
        var perLevel = Number("--per-level", "Volleys fired on each shipped level.", 61, 0);
        var boards = Number("--boards", "Random dense boards to play.", 400, 0);
        var perBoard = Number("--per-board", "Volleys fired on each random board.", 5, 1);
        var jobs = Number("--jobs", "Games played at once.", Environment.ProcessorCount, 1);
        var seed = Number("--seed", "Seed of the angles and the random boards.", 1, 0);
        var root = new RootCommand("Salvobox physics soak: many volleys on every level and on random dense boards.")
        {
            perLevel, boards, perBoard, jobs, seed,
        };
        root.SetAction(parsed => Run(
            parsed.GetValue(perLevel),
            parsed.GetValue(boards),
            parsed.GetValue(perBoard),
            parsed.GetValue(jobs),
            parsed.GetValue(seed)));
        var result = root.Parse(args);
        // Errors are answered before Invoke, so that bad usage returns 2 and cannot be taken for
        // the 1 that means a fault was found.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }

            return UsageError;
        }

        try
        {
            return result.Invoke();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"The soak failed: {ex.Message}");
            return Faults;
        }
    }

    /// <summary>
    /// The validator's error lands in the parse result, where Main finds it, so Run can rely on the
    /// least values. For example, "--jobs 0" prints "--jobs must be 1 or more." and nothing is
    /// played; MaxDegreeOfParallelism would not accept 0.
    /// </summary>
    private static Option<int> Number(string name, string description, int fallback, int least)
    {
        var option = new Option<int>(name) { Description = description, HelpName = "N", DefaultValueFactory = _ => fallback };
        option.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < least)
            {
                r.AddError($"{name} must be {least} or more.");
            }
        });
        return option;
    }

    /// <summary>One game plan: a level (shipped, or a random board's text) and the angles to fire on it.</summary>
    private sealed record Plan(string Name, string? LevelText, int Level, float[] Angles, bool Shipped);

    private static int Run(int perLevel, int boards, int perBoard, int jobs, int seed)
    {
        var clock = Stopwatch.StartNew();
        var plans = Plans(perLevel, boards, perBoard, seed);
        // Shipped levels and random boards are tallied apart because the report gives some figures
        // for each as well as for both together.
        var shipped = new SoakTally();
        var random = new SoakTally();
        int finished = 0;
        var gate = new object();
        Parallel.ForEach(plans, new ParallelOptions { MaxDegreeOfParallelism = jobs }, plan =>
        {
            var tally = Play(plan);
            // Playing needs no lock, since each plan fills its own tally. The two shared tallies
            // and the finished count change only in here, which also keeps the progress figures
            // consistent with each other.
            lock (gate)
            {
                (plan.Shipped ? shipped : random).Add(tally);
                finished++;
                // Reports every twentieth game and the last one: 45 plans give lines at 20, 40 and
                // 45.
                if (finished % 20 == 0 || finished == plans.Count)
                {
                    Console.Error.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"{finished}/{plans.Count} games, {shipped.Volleys + random.Volleys} volleys, {clock.Elapsed.TotalSeconds:F0} s"));
                }
            }
        });

        // ForEach returns only when all games are done, so the tallies can be read from here on
        // without the lock.
        var all = new SoakTally();
        all.Add(shipped);
        all.Add(random);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"volleys: {all.Volleys} ({shipped.Volleys} on the shipped levels, {random.Volleys} on {boards} random boards)"));
        Console.WriteLine(string.Create(c, $"balls: {all.Balls} ({all.BallSteps} ball-steps checked)"));
        Console.WriteLine(string.Create(c, $"largest ball speed: {all.LargestSpeed:F3} (the speed-keeping rule's speed is {BallManager.Speed:F0}); longest step {all.LargestStepShare:F4} of what the ball's speed allows"));
        Console.WriteLine(string.Create(c, $"balls outside the box: {all.BallsOutsideBox}"));
        Console.WriteLine(string.Create(c, $"balls inside a block that was solid for them: {all.BallsInsideBlock}"));
        Console.WriteLine(string.Create(c, $"balls that went farther in a step than their speed allows: {all.Jumps}"));
        Console.WriteLine(string.Create(c, $"balls that crossed a block that was solid for them: {all.Crossings}"));
        Console.WriteLine(string.Create(c, $"hits not counted once each: {all.HitsMiscounted} of {all.HitsChecked} ({all.SharedHits} times two or more balls hit one block in one step)"));
        // The two counts can be added without counting a move twice, because the probe faults a
        // move at most once.
        Console.WriteLine(string.Create(c, $"moves that stalled (value still for {SoakProbe.StallSeconds:F0} s with balls out, past {SoakProbe.LongMoveSeconds:F0} s) or ran past {SoakProbe.LongestMoveSeconds:F0} s: {all.StalledMoves + all.EndlessMoves}"));
        Console.WriteLine(string.Create(c, $"moves over {SoakProbe.LongMoveSeconds:F0} s of game time, the board's value still falling: {all.LongMoves} ({shipped.LongMoves} on the shipped levels; longest {all.LongestMove:F1} s)"));
        Console.WriteLine(string.Create(c, $"rescues per 1,000 volleys: {PerThousand(all.WedgedRescues, all.Volleys)} wedged balls ({BallManager.WedgedSeconds:F0} s), {PerThousand(all.OrbitRescues, all.Volleys)} orbiting balls ({BallManager.OrbitSeconds:F0} s without a hit), {PerThousand(all.Turns, all.Volleys)} turns off the player's wall ({BallManager.LeastAngle:F0} degrees); {all.WedgedRescues}, {all.OrbitRescues} and {all.Turns} in all"));
        Console.WriteLine(string.Create(c, $"running time: {clock.Elapsed.TotalSeconds:F1} s on {jobs} threads"));
        foreach (var example in all.Examples)
        {
            Console.WriteLine("  " + example);
        }

        // The probe records the largest speed without judging it, so the limit is applied here,
        // with one percent allowed above the nominal speed.
        bool fast = all.LargestSpeed <= BallManager.Speed * 1.01f;
        return all.Faults == 0 && fast ? Clean : Faults;
    }

    /// <summary>
    /// Multiplying by 1000.0 keeps the fraction: 3 in 2,000 volleys gives 1.50. With no volleys the
    /// result is 0.00 instead of a division by zero.
    /// </summary>
    private static string PerThousand(long count, long volleys) =>
        (volleys == 0 ? 0.0 : count * 1000.0 / volleys).ToString("F2", CultureInfo.InvariantCulture);

    private static List<Plan> Plans(int perLevel, int boards, int perBoard, int seed)
    {
        var plans = new List<Plan>();
        int levels = LevelText.LineCount(ContentTexts.ShippedLevels());
        for (int level = 1; level <= levels && perLevel > 0; level++)
        {
            // Each level has its own generator, so its angles depend only on the seed and the
            // level number (seed 1, level 3 starts from 7922). Changing the number of boards
            // leaves them alone, and a larger count per level only adds angles after the same
            // first ones.
            var angles = Angles(new Random(seed * 7919 + level), perLevel);
            plans.Add(new Plan($"level {level}", null, level, angles, true));
        }

        // One generator serves all the boards in turn: level, line, then angles. Adding, dropping
        // or reordering a draw, or changing the volleys per board, changes every board after the
        // first.
        var boardRandom = new Random(seed);
        for (int b = 0; b < boards; b++)
        {
            // The upper bound of Next is exclusive, hence the 1 added to let the last level be
            // drawn.
            int level = boardRandom.Next(RandomBoards.FirstLevel, RandomBoards.LastLevel + 1);
            string line = RandomBoards.Line(boardRandom);
            var angles = Angles(boardRandom, perBoard);
            // The name carries the whole board line, and the probe puts it in front of each
            // example, so a reported fault shows the board it happened on.
            plans.Add(new Plan($"random board {b + 1} as level {level} ({line})", RandomBoards.Text(line, level), level, angles, false));
        }

        // The longest plans first, so that no core is left with a long one at the end.
        plans.Sort((a, b) => b.Angles.Length.CompareTo(a.Angles.Length));
        return plans;
    }

    /// <summary>
    /// Spreads the draws evenly over both sides and rounds to hundredths of a degree: a draw of
    /// 0.75 becomes 0.5 of the fan, or 42.5 degrees.
    /// </summary>
    private static float[] Angles(Random random, int count)
    {
        var angles = new float[count];
        for (int i = 0; i < count; i++)
        {
            angles[i] = MathF.Round((float)(random.NextDouble() * 2.0 - 1.0) * Fan, 2);
        }

        return angles;
    }

    /// <summary>Fires the plan's angles, starting the level again whenever it is won or lost before they run out.</summary>
    private static SoakTally Play(Plan plan)
    {
        var tally = new SoakTally();
        int fired = 0;
        while (fired < plan.Angles.Length)
        {
            // Each new game gets only the angles not yet fired: if 61 were planned and the first
            // game was won after 20 moves, the next starts with the remaining 41. The game's own
            // seed is fixed, so the seed option affects only the angles and boards.
            var options = new GameOptions { Level = plan.Level, LevelText = plan.LevelText, Moves = plan.Angles[fired..], Seed = 1 };
            using var game = SalvoboxGame.Start(options, UnattendedServices.Untimed, console: null);
            // The probe hooks itself into the engine when constructed, so it must exist before the
            // game runs. Finish must follow the run, while the game is still open, to count the
            // last hits, a move still going and the balls left in flight.
            var probe = new SoakProbe(game, plan.Name, tally);
            new GameRunner(game).RunToEnd();
            probe.Finish();
            var record = game.Record;
            // A game without a move is accepted only if it was won or lost. Any other would still
            // advance the count by one below and pass off an unfired angle as played, so it stops
            // the soak.
            if (record == null || (record.Moves.Count == 0 && record.Outcome is not (PlayOutcome.Won or PlayOutcome.Lost)))
            {
                throw new InvalidOperationException($"{plan.Name} ended {record?.Outcome} without a move.");
            }

            // A board cleared in the release frame ends before its move is written down; it was a volley all the same.
            fired += Math.Max(record.Moves.Count, 1);
        }

        return tally;
    }
}

/*
 * Turns a finished CheckResult into the report's section of targets, appending to the caller's
 * StringBuilder without playing anything. Each target is paired with a sequence of the levels,
 * blocks or careers that break it, and Figure marks it met exactly when that sequence is empty.
 * Targets on the level text come first, then a part for each player with targets of its own. The
 * helpers mostly work on a flat list with one entry for each career and level, so the same level
 * appears once for each career that played it.
 */
using System.Text;
using Salvobox.Game.Autoplay;
using static Salvobox.LevelCheck.Report;

namespace Salvobox.LevelCheck;

/// <summary>
/// The figures the levels are held to, over every career the check played: each marked met or NOT MET with
/// the levels and careers (by seed) that break it, and each player's worst career named.
/// </summary>
internal static class Figures
{
    /// <summary>The levels of a block that give the player a breather: its 5th, 10th and 15th.</summary>
    private static readonly int[] Breathers = [5, 10, 15];

    public static void Write(StringBuilder text, CheckResult result)
    {
        text.AppendLine("## Figures");
        text.AppendLine(Invariant($"Over every career played ({result.Seeds} a player, seeds {result.SeedBase + 1}-{result.SeedBase + result.Seeds}); a career is named by its seed."));
        // A level whose board could not be started has zeros in its facts, so it is listed here
        // but not by the next figure, where 0 < 0 is false.
        Figure(text, "no level is built without a block at difficulty 2500", result.Facts.Where(f => f.StacksAtFloor == 0).Select(f => Invariant($"{f.Level}")));
        // Stacks of strength 0 remove themselves on the first frame, so 28 stacks left from 30
        // building cells means two were built with strength 0.
        Figure(text, "no stack is built with strength 0 at difficulty 2500", result.Facts.Where(f => f.StacksAtFloor < f.Cells).Select(f => Invariant($"{f.Level}")));
        HitsPerBall(text, result);
        foreach (var player in result.Players)
        {
            var careers = result.CareersOf(player).ToList();
            // Worst needs at least one career, so a player without any is left out before it is
            // called.
            if (careers.Count == 0)
            {
                continue;
            }

            string p = LevelChecker.Name(player);
            text.AppendLine();
            text.AppendLine(Invariant($"{p}: worst career {Worst(careers)}"));
            // The seed travels with each level so that a broken figure can name its careers. The
            // median below is taken over these pairs, so a career that stopped early weighs less
            // than a full one.
            var levels = careers.SelectMany(c => c.Levels.Select(l => (c.Seed, Level: l))).ToList();
            double median = Statistics.Median(levels.Select(l => (double)l.Level.Attempts.Count).ToArray());
            switch (player)
            {
                case AutoPlayerKind.Strong:
                    Figure(text, Invariant($"every {p} career clears all {result.Last} levels"), Stuck(careers, result.Last));
                    Figure(text, Invariant($"no {p} career needs more than 3 attempts at a level"), ByLevel(levels.Where(l => l.Level.Attempts.Count > 3)));
                    Figure(text, Invariant($"no {p} career wins a level after 3 by its first volley"), ByLevel(levels.Where(l => l.Level.Level > 3 && l.Level.WonByFirstVolley)));
                    text.AppendLine(Invariant($"info     median attempts a level of the {p} careers: {median:0.#}"));
                    break;

                case AutoPlayerKind.Simple:
                    Figure(text, Invariant($"every {p} career reaches level {result.Last}"), Stuck(careers, result.Last));
                    Figure(text, Invariant($"no {p} career needs more than 6 attempts at a level"), ByLevel(levels.Where(l => l.Level.Attempts.Count > 6)));
                    // A median has no single level or seed to blame, so a miss is listed as "all".
                    Figure(text, Invariant($"median attempts a level of the {p} careers is at most 2 ({median:0.#})"), median <= 2 ? [] : ["all"]);
                    break;

                case AutoPlayerKind.Casual:
                    // One career in twenty may fail, rounded down: 40 careers allow 2 failures and
                    // need 38, while fewer than 20 allow none.
                    int least = careers.Count - (careers.Count / 20);
                    var stuck = Stuck(careers, result.Last).ToList();
                    // The stuck careers are named only when there are too many of them; a
                    // tolerated few show up just in the count in the label.
                    Figure(text, Invariant($"at least {least} of {careers.Count} {p} careers reach level {result.Last} ({careers.Count - stuck.Count} do)"), careers.Count - stuck.Count >= least ? [] : stuck);
                    Figure(text, Invariant($"median attempts a level of the {p} careers is at most 2 ({median:0.#})"), median <= 2 ? [] : ["all"]);
                    Figure(text, Invariant($"no level where more than a third of the {p} careers need more than 4 attempts"), ManyAttempts(levels, result));
                    Figure(text, Invariant($"in each block of {BlockSize}, the {p} first-attempt share over the last ten levels is at least 5 points below the first ten's"), Halves(levels, result));
                    Figure(text, Invariant($"the {p} first-attempt share at the 5th, 10th and 15th level of each block is above the mean of the two levels before and the two after, or 100%"), BreathersMissed(levels, result));
                    break;
            }

            // The strong player is held to a figure on first volleys above; for the others the
            // number is only reported.
            if (player != AutoPlayerKind.Strong)
            {
                int oneVolley = levels.Count(l => l.Level.Level > 3 && l.Level.WonByFirstVolley);
                text.AppendLine(Invariant($"info     {p} levels after 3 won by a first volley: {oneVolley}"));
            }
        }

        text.AppendLine();
    }

    /// <summary>The career that fared worst: stuck first, then most attempts at one level, then most attempts in all.</summary>
    private static string Worst(IReadOnlyList<CareerRun> careers)
    {
        // Needs a non-empty list, as First throws otherwise. Careers equal on all three keys keep
        // their order, so the earlier one is named.
        var worst = careers
            .OrderByDescending(c => c.Levels.Count > 0 && !c.Levels[^1].Won)
            .ThenByDescending(c => c.Levels.Count == 0 ? 0 : c.Levels.Max(l => l.Attempts.Count))
            .ThenByDescending(c => c.Levels.Sum(l => l.Attempts.Count))
            .First();
        if (worst.Levels.Count == 0)
        {
            return Invariant($"seed {worst.Seed}: played no level");
        }

        // Among levels with equally many attempts the lowest is named.
        var hardest = worst.Levels.OrderByDescending(l => l.Attempts.Count).ThenBy(l => l.Level).First();
        // A level not won anywhere in the career decides the wording, and the first such level is
        // named.
        string how = worst.Levels.Any(l => !l.Won)
            ? Invariant($"stuck at level {worst.Levels.First(l => !l.Won).Level}")
            : Invariant($"most attempts {hardest.Attempts.Count} at level {hardest.Level}");
        return Invariant($"seed {worst.Seed}: {how}, {worst.Levels.Sum(l => l.Attempts.Count)} attempts over {worst.Levels.Count} levels");
    }

    /// <summary>Careers that did not win every level up to the last, as "seed S at level L".</summary>
    private static IEnumerable<string> Stuck(IEnumerable<CareerRun> careers, int last) =>
        careers.Where(c => c.Levels.Count == 0 || c.Levels.Any(l => !l.Won) || c.Levels[^1].Level < last)
            .Select(c => c.Levels.FirstOrDefault(l => !l.Won) is { } at
                ? Invariant($"seed {c.Seed} at level {at.Level}")
                : Invariant($"seed {c.Seed} (played {c.Levels.Count} levels)"));

    /// <summary>Levels, each with the careers that broke the figure there: "101 (seeds 11, 19)".</summary>
    private static IEnumerable<string> ByLevel(IEnumerable<(int Seed, CareerLevel Level)> breaking) =>
        breaking.GroupBy(b => b.Level.Level).OrderBy(g => g.Key)
            .Select(g => Invariant($"{g.Key} (seed{(g.Count() > 1 ? "s" : "")} {string.Join(", ", g.Select(b => b.Seed).Order())})"));

    /// <summary>
    /// The share is taken of the careers that played the level, not of all the player's careers, so
    /// a level few reached is judged on those few.
    /// </summary>
    private static IEnumerable<string> ManyAttempts(List<(int Seed, CareerLevel Level)> levels, CheckResult result)
    {
        foreach (var at in levels.GroupBy(l => l.Level.Level).OrderBy(g => g.Key))
        {
            var many = at.Where(l => l.Level.Attempts.Count > 4).ToList();
            // Multiplying avoids the rounding of an integer division, and exactly a third still
            // passes: of 9 careers, 3 give 9 > 9, which is false, and 4 give 12 > 9.
            if (3 * many.Count > at.Count())
            {
                yield return Invariant($"{at.Key} ({many.Count} of {at.Count()}: seed{(many.Count > 1 ? "s" : "")} {string.Join(", ", many.Select(m => m.Seed).Order())})");
            }
        }
    }

    /// <summary>Blocks whose first-attempt share does not fall by 5 points from the first ten levels to the last ten.</summary>
    private static IEnumerable<string> Halves(List<(int Seed, CareerLevel Level)> levels, CheckResult result)
    {
        // Only whole blocks are judged: with blocks of 20 and a last level of 50, levels 41 to 50
        // are left out.
        for (int start = 1; start + BlockSize - 1 <= result.Last; start += BlockSize)
        {
            var first = levels.Where(l => l.Level.Level >= start && l.Level.Level < start + (BlockSize / 2)).Select(l => l.Level).ToList();
            var second = levels.Where(l => l.Level.Level >= start + (BlockSize / 2) && l.Level.Level < start + BlockSize).Select(l => l.Level).ToList();
            double a = FirstAttemptShare(first);
            double b = FirstAttemptShare(second);
            // An empty half has a share of 0, which would look like a real result, so both halves
            // must hold levels. A fall from 80% to 77% is listed; one from 80% to 70% is not.
            if (first.Count > 0 && second.Count > 0 && a - b < 0.05)
            {
                yield return Invariant($"{start}-{start + BlockSize - 1} ({100 * a:0}% then {100 * b:0}%)");
            }
        }
    }

    private static IEnumerable<string> BreathersMissed(List<(int Seed, CareerLevel Level)> levels, CheckResult result)
    {
        // Holds only levels that some career played, so a missing key means nobody got there.
        var byLevel = levels.GroupBy(l => l.Level.Level).ToDictionary(g => g.Key, g => FirstAttemptShare(g.Select(l => l.Level).ToList()));
        for (int start = 1; start + BlockSize - 1 <= result.Last; start += BlockSize)
        {
            foreach (int n in Breathers)
            {
                int level = start + n - 1;
                // For the block starting at 21, the 5th level is 25 and its neighbours are 23, 24,
                // 26 and 27.
                int[] around = [level - 2, level - 1, level + 1, level + 2];
                // Without a share for the level and all four neighbours there is nothing to
                // compare, so the level is passed over and does not break the figure.
                if (!byLevel.TryGetValue(level, out double share) || !around.All(byLevel.ContainsKey))
                {
                    continue;
                }

                // Each neighbour weighs the same, however many careers played it.
                double mean = around.Average(l => byLevel[l]);
                // A level every career won at once is a breather, whatever its neighbours.
                if (share <= mean && share < 1)
                {
                    yield return Invariant($"{level} ({100 * share:0}% against {100 * mean:0}%)");
                }
            }
        }
    }

    /// <summary>The level text's own curve: the mean hits per ball at 10000 of each block, and whether it rises from block to block.</summary>
    private static void HitsPerBall(StringBuilder text, CheckResult result)
    {
        // Subtracting 1 keeps a block's last level in its block: with blocks of 20, level 20 gives
        // index 0 and level 21 gives index 1, whose start is 21. The facts come in level order, so
        // the blocks do too, which the pairing below relies on.
        var blocks = result.Facts.GroupBy(f => (f.Level - 1) / BlockSize)
            .Select(g => (Start: (g.Key * BlockSize) + 1, Mean: g.Average(f => f.HitsPerBall)))
            .ToList();
        // Pairs each block with the one before it; equal means count as not rising, and a single
        // block has no pair, so the figure is met.
        var falling = blocks.Skip(1).Zip(blocks, (b, before) => (b, before)).Where(p => p.b.Mean <= p.before.Mean)
            .Select(p => Invariant($"{p.b.Start}-{p.b.Start + BlockSize - 1} ({p.before.Mean:0.0} then {p.b.Mean:0.0})"));
        Figure(text, "the mean hits per ball at difficulty 10000 rises from each block of 20 to the next", falling);
        text.AppendLine("info     hits per ball at 10000, block means: " + string.Join(", ", blocks.Select(b => Invariant($"{b.Start}-{b.Start + BlockSize - 1} {b.Mean:0.0}"))));
    }

    private static void Figure(StringBuilder text, string what, IEnumerable<string> breaking)
    {
        // The sequences are lazy, so they are run once here and the list is reused. At most 40
        // entries are printed, followed by the full count when there are more.
        var list = breaking.ToList();
        text.AppendLine(list.Count == 0
            ? "met      " + what
            : "NOT MET  " + what + ": " + string.Join("; ", list.Take(40)) + (list.Count > 40 ? Invariant($"; … ({list.Count} in all)") : ""));
    }

    /// <summary>
    /// From 0 to 1, so 3 first-attempt wins in 4 give 0.75. An empty list gives 0, the same as no
    /// wins, so callers must tell the two apart themselves.
    /// </summary>
    public static double FirstAttemptShare(IReadOnlyList<CareerLevel> levels) =>
        levels.Count == 0 ? 0 : (double)levels.Count(l => l.WonFirstAttempt) / levels.Count;
}

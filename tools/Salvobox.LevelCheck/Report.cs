/*
 * Builds the whole report as one string and leaves printing or saving it to the caller. Write puts
 * a header first, then adds the sections in a fixed order to one shared StringBuilder. The career
 * sections, and the plots as well, go through AtLevel, which collects what each career did at one
 * level; Share, Attempts and Won turn such lists into table cells. Text with numbers is formatted
 * with the invariant culture, so the output does not vary with the machine's settings.
 */
using System.Globalization;
using System.Text;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.LevelCheck;

/// <summary>
/// The check's report: the careers level by level and in blocks of twenty, the levels on their own, where
/// each element of the level format first appears, the figures the levels are held to (see <see cref="Figures"/>),
/// and the running time.
/// </summary>
internal static class Report
{
    /// <summary>
    /// Tables and plots derive their blocks from this value, and its half splits a block in two.
    /// Some headings and legends spell out twenty, ten or 20 as plain text and must be changed
    /// along with it.
    /// </summary>
    public const int BlockSize = 20;

    /// <summary>
    /// The caller supplies the elapsed time and the command text; the rest comes from the result
    /// and the level text.
    /// </summary>
    public static string Write(CheckResult result, string levelText, string command, TimeSpan elapsed)
    {
        var text = new StringBuilder();
        text.AppendLine("# " + command);
        // Seeds start one after the base: base 100 with 20 careers prints 101-120.
        text.AppendLine(Invariant($"# seed base {result.SeedBase}: {result.Seeds} careers per player with seeds {result.SeedBase + 1}-{result.SeedBase + result.Seeds}, each from a fresh player file at level 1;"));
        string isolated = result.IsolatedSeeds > 0
            ? Invariant($"levels on their own with seeds {result.SeedBase + 1}-{result.SeedBase + result.IsolatedSeeds}")
            : "no levels on their own (careers only)";
        text.AppendLine(Invariant($"# {isolated}; {elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores, {result.Conditions}"));
        text.AppendLine();
        Careers(text, result);
        Blocks(text, result);
        // Empty after a careers-only run, and then the section is left out with its heading.
        if (result.Isolated.Count > 0)
        {
            Isolated(text, result);
        }

        // Takes only the last level, because a first appearance has to be searched from level 1
        // even when the check started later.
        FirstAppearances(text, levelText, result.Last);
        Figures.Write(text, result);
        text.AppendLine(Invariant($"time: {elapsed.TotalSeconds:0.0} s ({result.FactsTime.TotalSeconds:0.0} s building boards, {result.CareersTime.TotalSeconds:0.0} s careers, {result.IsolatedTime.TotalSeconds:0.0} s levels on their own) on {Environment.ProcessorCount} cores, {result.Conditions}"));
        return text.ToString();
    }


    /// <summary>Per level and player: difficulty at the first play, attempts, first-attempt and second-chance wins.</summary>
    private static void Careers(StringBuilder text, CheckResult result)
    {
        text.AppendLine("## Careers, level by level");
        text.AppendLine("difficulty: median adaptive difficulty at the first play; 1st: share of careers that won at the first attempt");
        text.AppendLine("without the second chance; 2nd ch.: won at the first attempt only with it; attempts: median and most;");
        text.AppendLine("1-volley: careers that won an attempt with its first volley; stuck: careers that got no further;");
        text.AppendLine("hits/ball: the board's total strength at difficulty 10000 over the 50 balls of a volley.");
        // The widths here must equal those in the rows below, or the columns drift apart. The same
        // holds for the other tables.
        var head = new StringBuilder(Invariant($"{"level",5} {"factor",6} {"stacks@2500",11} {"hits/ball",9}"));
        foreach (var player in result.Players)
        {
            string p = LevelChecker.Name(player);
            head.Append(Invariant($" | {p + " difficulty",17} {"1st",4} {"2nd ch.",7} {"attempts",8} {"1-volley",8} {"stuck",5}"));
        }

        text.AppendLine(head.ToString());
        // Rows follow the board facts, so a level that no career reached still gets a line.
        foreach (var facts in result.Facts)
        {
            // A level without a strength factor shows a dash. Stacks and cells are joined to one
            // text first, so that the pair is aligned as a single column.
            var line = new StringBuilder(Invariant($"{facts.Level,5} {(facts.StrengthFactor is float f ? f.ToString("0.000", CultureInfo.InvariantCulture) : "-"),6} {facts.StacksAtFloor + "/" + facts.Cells,11} {facts.HitsPerBall,9:0.0}"));
            foreach (var player in result.Players)
            {
                var at = AtLevel(result, player, facts.Level);
                // Dashes of the same widths keep the next player's columns in place, and the
                // median below never sees an empty list.
                if (at.Count == 0)
                {
                    line.Append(Invariant($" | {"-",17} {"-",4} {"-",7} {"-",8} {"-",8} {"-",5}"));
                    continue;
                }

                // Shares are taken over the careers that reached this level. The last column
                // counts those that did not win it.
                line.Append(Invariant($" | {Statistics.Median(at.Select(l => (double)l.Difficulty).ToArray()),17:0} {Share(at, l => l.WonFirstAttempt),4} {Share(at, l => l.WonWithSecondChance),7} {Attempts(at),8} {at.Count(l => l.WonByFirstVolley),8} {at.Count(l => !l.Won),5}"));
            }

            text.AppendLine(line.ToString().TrimEnd());
        }

        text.AppendLine();
    }

    /// <summary>Per block of twenty levels and player.</summary>
    private static void Blocks(StringBuilder text, CheckResult result)
    {
        text.AppendLine(Invariant($"## Careers in blocks of {BlockSize} levels"));
        text.AppendLine("1st halves: the first-attempt share over the block's first ten levels and over its last ten.");
        text.AppendLine(Invariant($"{"player",6} {"levels",7} {"difficulty",13} {"1st",4} {"1st halves",10} {"2nd ch.",7} {"attempts",8} {"most",4} {"1-volley",8} {"stuck",5}  1st by level"));
        foreach (var player in result.Players)
        {
            // Rounds First down to its block start, so a check from level 27 has a first row
            // labelled from 21. The last row ends at Last instead of a full block.
            for (int start = (result.First - 1) / BlockSize * BlockSize + 1; start <= result.Last; start += BlockSize)
            {
                int end = Math.Min(start + BlockSize - 1, result.Last);
                // Pools one entry per career and level, so a career that played ten levels of the
                // block weighs ten times in the shares and medians.
                var at = Enumerable.Range(start, end - start + 1).SelectMany(l => AtLevel(result, player, l)).ToList();
                if (at.Count == 0)
                {
                    text.AppendLine(Invariant($"{LevelChecker.Name(player),6} {start,3}-{end,-3}  not reached"));
                    continue;
                }

                var difficulties = at.Select(l => l.Difficulty).ToArray();
                // Levels nobody reached are skipped, so this list can be shorter than the block.
                // The percent signs are cut to save room.
                string byLevel = string.Join(" ", Enumerable.Range(start, end - start + 1).Select(l => AtLevel(result, player, l)).Where(l => l.Count > 0).Select(l => Share(l, x => x.WonFirstAttempt).TrimEnd('%')));
                // The split lies at a fixed level, not at the middle of the played ones. In a
                // block cut off at 21-25 the second half is empty and prints as a dash, such as
                // "60%/-".
                var firstHalf = at.Where(l => l.Level < start + (BlockSize / 2)).ToList();
                var secondHalf = at.Where(l => l.Level >= start + (BlockSize / 2)).ToList();
                string halves = Share(firstHalf, l => l.WonFirstAttempt) + "/" + Share(secondHalf, l => l.WonFirstAttempt);
                text.AppendLine(Invariant($"{LevelChecker.Name(player),6} {start,3}-{end,-3} {difficulties.Min(),6}-{difficulties.Max(),-6} {Share(at, l => l.WonFirstAttempt),4} {halves,10} {Share(at, l => l.WonWithSecondChance),7} {Statistics.Median(at.Select(l => (double)l.Attempts.Count).ToArray()),8:0.#} {at.Max(l => l.Attempts.Count),4} {at.Count(l => l.WonByFirstVolley),8} {at.Count(l => !l.Won),5}  {byLevel}"));
            }
        }

        text.AppendLine();
    }

    /// <summary>Win rates of each level on its own at the floor, the start and the player's median career difficulty.</summary>
    private static void Isolated(StringBuilder text, CheckResult result)
    {
        text.AppendLine("## Levels on their own");
        text.AppendLine("Won share over the seeds, with the median moves of the won games in brackets, for a board built at");
        text.AppendLine("difficulty 2500, 10000 and the player's own median career difficulty at that level (shown).");
        var head = new StringBuilder(Invariant($"{"level",5}"));
        foreach (var player in result.Players)
        {
            string p = LevelChecker.Name(player);
            head.Append(Invariant($" | {p + " @2500",12} {"@10000",11} {"@career",8} {"won",11}"));
        }

        text.AppendLine(head.ToString());
        // A lookup returns an empty sequence for a missing key where a dictionary would throw, so
        // a combination without games simply becomes a dash.
        var byLevel = result.Isolated.ToLookup(g => (g.Level, g.Player, g.At));
        for (int level = result.First; level <= result.Last; level++)
        {
            var line = new StringBuilder(Invariant($"{level,5}"));
            foreach (var player in result.Players)
            {
                // Kept as an array because it is used twice: its first game supplies the
                // difficulty shown, and all its games the win rate.
                var median = byLevel[(level, player, IsolatedAt.CareerMedian)].ToArray();
                line.Append(Invariant($" | {Won(byLevel[(level, player, IsolatedAt.Floor)].ToArray()),12} {Won(byLevel[(level, player, IsolatedAt.Start)].ToArray()),11} {(median.Length == 0 ? "-" : median[0].Record.Difficulty.ToString(CultureInfo.InvariantCulture)),8} {Won(median),11}"));
            }

            text.AppendLine(line.ToString().TrimEnd());
        }

        text.AppendLine();
    }

    /// <summary>The level where each cell type, shape and kind of moving stack first stands on the board, and its share of that board.</summary>
    private static void FirstAppearances(StringBuilder text, string levelText, int lastLevel)
    {
        text.AppendLine("## First appearances");
        text.AppendLine("Each element of the level format, the first level whose board has it, and its share of that board's stacks.");
        // Lives across all levels, which is what makes an element count only once.
        var seen = new HashSet<string>();
        for (int level = 1; level <= lastLevel; level++)
        {
            // A level whose line cannot be obtained is passed over and the search goes on.
            if (!LevelText.TryGet(levelText, level, out var line, out _))
            {
                continue;
            }

            var elements = new List<string>();
            for (int r = 0; r < BoardGeometry.Rows; r++)
            {
                // A row of the matrix is a comma list, and the first character of each entry
                // selects the cell type.
                var cells = line!.MatrixRows[r].Split(',');
                for (int c = 0; c < BoardGeometry.Columns; c++)
                {
                    // Skips the character 0, unknown characters and types without a shape. The
                    // pattern also binds the shape function, which is called with the level below,
                    // as the shape can depend on it.
                    if (CellTypes.Of(cells[c][0]) is not { Shape: { } shape } type || cells[c][0] == '0')
                    {
                        continue;
                    }

                    elements.AddRange(ElementsOf(type, shape(level)));
                }
            }

            // ElementsOf yields exactly one text with this prefix per stack, so counting them
            // gives the number of stacks.
            int stacks = elements.Count(e => e.StartsWith("cell ", StringComparison.Ordinal));
            foreach (var element in elements.Distinct())
            {
                // Add returns false for an element already seen at an earlier level, so only the
                // first one prints.
                if (seen.Add(element))
                {
                    // Integer division rounds down: 3 of 40 stacks give 300 / 40 = 7.
                    int share = 100 * elements.Count(e => e == element) / Math.Max(1, stacks);
                    text.AppendLine(Invariant($"{element,-28} level {level,3}  {share,3}% of the board"));
                }
            }
        }

        text.AppendLine();
    }

    /// <summary>
    /// Names what one stack contributes: its cell character, its shape and, if it moves, the kind
    /// of movement. FirstAppearances relies on the "cell " prefix, and no other element may start
    /// with it.
    /// </summary>
    private static IEnumerable<string> ElementsOf(CellType type, CellShape shape)
    {
        yield return $"cell \"{type.Character}\"";
        yield return "shape " + shape.Template.Replace("Prefabs/", "", StringComparison.Ordinal);
        // Both are required: a direction set on the type counts only if the shape keeps moving.
        if (type.Direction != 0 && shape.KeepsMoving)
        {
            yield return type.Direction is CellType.TowardLeft or CellType.TowardRight ? "stack moving sideways" : "stack moving in depth";
        }
    }

    /// <summary>
    /// At most one entry per career, in the order of the careers. Those that never got to the level
    /// are left out, so the list's length is the number that did, and it may be zero. Each call
    /// searches all careers again.
    /// </summary>
    public static List<CareerLevel> AtLevel(CheckResult result, AutoPlayerKind player, int level) =>
        result.Careers.Where(c => c.Player == player).Select(c => c.Levels.FirstOrDefault(l => l.Level == level)).Where(l => l != null).Select(l => l!).ToList();

    /// <summary>
    /// Whole percent, for instance 7 of 20 as "35%". The dash for an empty list avoids dividing
    /// zero by zero.
    /// </summary>
    public static string Share(IReadOnlyList<CareerLevel> levels, Func<CareerLevel, bool> which) =>
        levels.Count == 0 ? "-" : Invariant($"{100.0 * levels.Count(which) / levels.Count:0}%");

    /// <summary>
    /// Median and highest number of attempts: 1, 2 and 6 give "2/6". The list must not be empty,
    /// since Max would throw; Careers checks that beforehand.
    /// </summary>
    private static string Attempts(IReadOnlyList<CareerLevel> levels) =>
        Invariant($"{Statistics.Median(levels.Select(l => (double)l.Attempts.Count).ToArray()):0.#}/{levels.Max(l => l.Attempts.Count)}");

    /// <summary>
    /// Win rate with the median moves of the won games only: three wins in four games with 10, 12
    /// and 20 moves give "75%(12)". Without a win there is no median, so "0%" stands alone, and
    /// without games a dash.
    /// </summary>
    private static string Won(IReadOnlyList<IsolatedGame> games)
    {
        if (games.Count == 0)
        {
            return "-";
        }

        var won = games.Where(g => g.Record.Outcome == PlayOutcome.Won).Select(g => (double)g.Record.Moves.Count).ToArray();
        string rate = Invariant($"{100.0 * won.Length / games.Count:0}%");
        return won.Length == 0 ? rate : Invariant($"{rate}({Statistics.Median(won):0.#})");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given; a plain string
    /// argument would already have been formatted with the current one.
    /// </summary>
    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

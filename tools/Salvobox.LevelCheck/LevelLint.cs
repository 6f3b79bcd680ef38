using System.Globalization;
using Salvobox.Game.Controller;

namespace Salvobox.LevelCheck;

/// <summary>
/// What a level text shows without playing it: pairs of levels that look alike, cells that build nothing,
/// boards that are their own mirror image, and the text's own curve of hits per ball at difficulty 10000 by
/// blocks of <see cref="Report.BlockSize"/>. Cheap and deterministic, so the tests hold the shipped text to it.
/// </summary>
internal sealed class LevelLint
{
    /// <summary>Two boards that share more than this share of their stacks look alike.</summary>
    public const double LookAlikeShare = 0.8;

    private readonly string levelText;

    public LevelLint(string levelText)
    {
        this.levelText = levelText;
        Boards = LevelText.Lines(levelText).Select(line => LevelLine.TryParse(line, out var parsed, out _) ? parsed : null).ToArray();
    }

    /// <summary>The parsed line of each level, null for one that cannot be read.</summary>
    public IReadOnlyList<LevelLine?> Boards { get; }

    /// <summary>
    /// The cells that hold a stack, each as its row, column and type character: two boards are compared by
    /// where their stacks stand and of what type, whatever their heights.
    /// </summary>
    public static HashSet<(int Row, int Column, char Type)> Stacks(LevelLine line)
    {
        var stacks = new HashSet<(int, int, char)>();
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            var cells = line.MatrixRows[r].Split(',');
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                if (CellTypes.Of(cells[c][0]) is { Builds: true })
                {
                    stacks.Add((r, c, cells[c][0]));
                }
            }
        }

        return stacks;
    }

    /// <summary>The board seen left to right: columns reversed, and the types that point sideways turned round.</summary>
    public static HashSet<(int Row, int Column, char Type)> Mirrored(IEnumerable<(int Row, int Column, char Type)> stacks) =>
        stacks.Select(s => (s.Row, BoardGeometry.Columns - 1 - s.Column, CellTypes.MirroredType(s.Type))).ToHashSet();

    /// <summary>
    /// How alike two boards are: the stacks they share (same cell, same type) over the stacks either holds
    /// (Jaccard), taking the mirror image of the second if that shares more.
    /// </summary>
    public static double Likeness(LevelLine a, LevelLine b)
    {
        var one = Stacks(a);
        var other = Stacks(b);
        return Math.Max(Jaccard(one, other), Jaccard(one, Mirrored(other)));
    }

    /// <summary>Pairs of levels more alike than <see cref="LookAlikeShare"/>, as "12 and 57 (85%)".</summary>
    public IEnumerable<string> LookAlikes()
    {
        var stacks = Boards.Select(b => b == null ? null : Stacks(b)).ToArray();
        var mirrored = stacks.Select(s => s == null ? null : Mirrored(s)).ToArray();
        for (int i = 0; i < stacks.Length; i++)
        {
            for (int j = i + 1; j < stacks.Length; j++)
            {
                if (stacks[i] is not { } a || stacks[j] is not { } b)
                {
                    continue;
                }

                double share = Math.Max(Jaccard(a, b), Jaccard(a, mirrored[j]!));
                if (share > LookAlikeShare)
                {
                    yield return Invariant($"{i + 1} and {j + 1} ({100 * share:0}%)");
                }
            }
        }
    }

    /// <summary>
    /// Cells that build no block yet count in the level's measurement (a count digit of 1 or more), or whose
    /// type builds nothing at all: they change the strength factor or read as something the board does not
    /// show. As "45 row 3, column 4 (b1)".
    /// </summary>
    public IEnumerable<string> IdleCells()
    {
        for (int i = 0; i < Boards.Count; i++)
        {
            if (Boards[i] is not { } line)
            {
                continue;
            }

            for (int r = 0; r < BoardGeometry.Rows; r++)
            {
                var cells = line.MatrixRows[r].Split(',');
                for (int c = 0; c < BoardGeometry.Columns; c++)
                {
                    string cell = cells[c][..2];
                    bool builds = CellTypes.Of(cell[0]) is { Builds: true };
                    if (!builds && (cell[0] != '0' || cell[1] != '0'))
                    {
                        yield return Invariant($"{i + 1} row {r + 1}, column {c + 1} ({cell})");
                    }
                }
            }
        }
    }

    /// <summary>The levels whose board is its own mirror image, heights included.</summary>
    public IEnumerable<int> Symmetric()
    {
        for (int i = 0; i < Boards.Count; i++)
        {
            if (Boards[i] is { } line && IsSymmetric(line))
            {
                yield return i + 1;
            }
        }
    }

    /// <summary>True when every cell holds what the mirror image puts there.</summary>
    public static bool IsSymmetric(LevelLine line)
    {
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            var cells = line.MatrixRows[r].Split(',');
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                string here = cells[c];
                string there = cells[BoardGeometry.Columns - 1 - c];
                if (here[1] != there[1] || here[0] != CellTypes.MirroredType(there[0]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The mean hits per ball at difficulty 10000 of each block of levels, as the game builds the boards
    /// (the checker's own figure, <see cref="LevelFacts.HitsPerBall"/>).
    /// </summary>
    public IReadOnlyList<(int First, double Mean)> BlockCurve()
    {
        var checker = new LevelChecker(levelText);
        var hits = new float[Boards.Count];
        Parallel.For(0, hits.Length, i => hits[i] = checker.Facts(i + 1).HitsPerBall);
        return hits.Select((h, i) => (Level: i + 1, Hits: h))
            .GroupBy(l => (l.Level - 1) / Report.BlockSize)
            .Select(g => ((g.Key * Report.BlockSize) + 1, g.Average(l => (double)l.Hits)))
            .ToList();
    }

    /// <summary>Blocks whose mean hits per ball is not above the block before's, as "41-60 (8.2 then 7.8)".</summary>
    public static IEnumerable<string> FallingBlocks(IReadOnlyList<(int First, double Mean)> curve) =>
        curve.Skip(1).Zip(curve, (block, before) => (block, before))
            .Where(p => p.block.Mean <= p.before.Mean)
            .Select(p => Invariant($"{p.block.First}-{p.block.First + Report.BlockSize - 1} ({p.before.Mean:0.00} then {p.block.Mean:0.00})"));

    /// <summary>Every finding, one a line, for the checker's --lint.</summary>
    public string Summary(int mostSymmetric)
    {
        var lines = new List<string>();
        var curve = BlockCurve();
        var symmetric = Symmetric().ToList();
        Line(lines, Invariant($"no two levels share more than {100 * LookAlikeShare:0}% of their stacks, mirror images included"), LookAlikes());
        Line(lines, "no cell builds nothing yet counts, or is of a type that builds nothing", IdleCells());
        Line(lines, Invariant($"at most {mostSymmetric} boards are their own mirror image ({symmetric.Count} are)"), symmetric.Count <= mostSymmetric ? [] : symmetric.Select(l => Invariant($"{l}")));
        Line(lines, "the mean hits per ball at difficulty 10000 rises from each block to the next", FallingBlocks(curve));
        lines.Add("info     hits per ball at 10000, block means: " + string.Join(", ", curve.Select(b => Invariant($"{b.First}-{b.First + Report.BlockSize - 1} {b.Mean:0.00}"))));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }

    private static void Line(List<string> lines, string what, IEnumerable<string> breaking)
    {
        var list = breaking.ToList();
        lines.Add(list.Count == 0
            ? "met      " + what
            : "NOT MET  " + what + ": " + string.Join("; ", list.Take(60)) + (list.Count > 60 ? Invariant($"; … ({list.Count} in all)") : ""));
    }

    private static double Jaccard(HashSet<(int, int, char)> a, HashSet<(int, int, char)> b)
    {
        int union = a.Count + b.Count;
        if (union == 0)
        {
            return 1;
        }

        int shared = a.Count(b.Contains);
        return (double)shared / (union - shared);
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

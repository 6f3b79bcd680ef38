using System.Globalization;

namespace Salvobox.Game.Controller;

/// <summary>
/// What a level holds, counted from its matrix, and the strength factor that scales its blocks: 1 below
/// level 16, otherwise 6 over the mean strength of the (at most 32) counted blocks. All arithmetic on the
/// total is single precision, as the levels were tuned with it.
/// </summary>
public sealed record LevelMeasurement(int Blocks, float Total, int Bomb, int Metal, int Ball, int Blast, int Split, int Net, float StrengthFactor)
{
    /// <summary>Below this level every level keeps the strengths as its multiplier writes them.</summary>
    public const int FirstMeasuredLevel = 16;

    /// <summary>The measurement's divisor counts at most this many blocks.</summary>
    public const int CountedBlocks = 32;

    /// <summary>The line the game logs when it builds the level.</summary>
    public string LogLine =>
        "Difficulty_analysis: #blocks: " + Int(Blocks) +
        " TotalStrength: " + Float(Total) +
        " Strength/block: " + Float(Total / Blocks) +
        " bomb: " + Int(Bomb) +
        " metal: " + Int(Metal) +
        " ball: " + Int(Ball) +
        "blast: " + Int(Blast) +
        " split: " + Int(Split) +
        " net: " + Int(Net);

    public static LevelMeasurement Of(LevelLine line, int level) => Of(line.MatrixRows, level);

    /// <summary>The measurement of level N of a level text, or null when its line cannot be read.</summary>
    public static LevelMeasurement? Of(string levelText, int level) =>
        LevelText.TryGet(levelText, level, out var line, out _) ? Of(line!, level) : null;

    /// <summary>Measures a matrix already split into its rows; every row must hold the board's cells.</summary>
    public static LevelMeasurement Of(string[] matrixRows, int level)
    {
        int blocks = 0;
        float total = 0f;
        Span<int> counters = stackalloc int[(int)MeasureCounter.Net + 1];
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            var cells = matrixRows[r].Split(',');
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                int n = cells[c][1] - '0';
                if (n >= 1)
                {
                    blocks++;
                    total += n;
                }

                if (CellTypes.Of(cells[c][0]) is { } type)
                {
                    counters[(int)type.Counter]++;
                    if (type.ExtraWeight != 0f)
                    {
                        float extra = n * type.ExtraWeight;
                        total += extra;
                    }
                }
            }
        }

        return new LevelMeasurement(
            blocks,
            total,
            counters[(int)MeasureCounter.Bomb],
            counters[(int)MeasureCounter.Metal],
            counters[(int)MeasureCounter.Ball],
            counters[(int)MeasureCounter.Blast],
            counters[(int)MeasureCounter.Split],
            counters[(int)MeasureCounter.Net],
            Factor(blocks, total, level));
    }

    private static float Factor(int blocks, float total, int level)
    {
        if (level < FirstMeasuredLevel)
        {
            return 1f;
        }

        float mean = total / Math.Min(blocks, CountedBlocks);
        float factor = 6f / mean;
        // A level with no counted block has no mean strength; it keeps the strengths as written.
        return float.IsFinite(factor) ? factor : 1f;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Float(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}

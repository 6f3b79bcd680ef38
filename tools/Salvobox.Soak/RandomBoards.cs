using System.Globalization;
using System.Text;
using Salvobox.Game.Controller;

namespace Salvobox.Soak;

/// <summary>
/// Random dense boards for the soak: every standing type of the cell-type table, moving stacks beside the side
/// walls, and strengths from 1 up, written as level lines.
/// </summary>
public static class RandomBoards
{
    /// <summary>Boards are played at a level from which every variant of every cell type appears.</summary>
    public const int FirstLevel = 41;

    public const int LastLevel = 199;

    /// <summary>
    /// The standing cell types of the table, each once, and twice when its pieces turn: turning blocks are the
    /// hardest on the sweeps.
    /// </summary>
    public static readonly string Standing = StandingTypes();

    /// <summary>
    /// A level line: the far rows full, the nearer ones thinner, and moving stacks beside both side walls and
    /// here and there, each with the cell it slides into (or its bar covers) left empty or sliding into its wall.
    /// </summary>
    public static string Line(Random random)
    {
        const int rows = BoardGeometry.Rows;
        const int columns = BoardGeometry.Columns;
        var cells = new string[rows, columns];
        for (int row = 0; row < rows; row++)
        {
            double density = row < 6 ? 0.8 : 0.25;
            for (int column = 0; column < columns; column++)
            {
                cells[row, column] = random.NextDouble() < density ? Cell(Standing[random.Next(Standing.Length)], random) : "00";
            }
        }

        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                bool side = column == 0 || column == columns - 1;
                if (random.NextDouble() < (side ? 0.4 : 0.05))
                {
                    PlaceMoving(cells, row, column, random);
                }
            }
        }

        var text = new StringBuilder();
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                text.Append(column > 0 ? "," : row > 0 ? "-" : "").Append(cells[row, column]);
            }
        }

        text.Append(';').Append(random.Next(1, 400).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    private static string StandingTypes()
    {
        var types = new StringBuilder();
        foreach (var type in CellTypes.All)
        {
            if (type.Standing)
            {
                types.Append(type.Character);
                if (type.Shape!(FirstLevel).Turns)
                {
                    types.Append(type.Character);
                }
            }
        }

        return types.ToString();
    }

    private static string Cell(char type, Random random) => string.Concat(type, (char)('1' + random.Next(9)));

    /// <summary>
    /// A moving stack whose way (one cell right, left, away or nearer) is cleared, or, beside a side wall,
    /// slides into the wall as a level text may have it.
    /// </summary>
    private static void PlaceMoving(string[,] cells, int row, int column, Random random)
    {
        var ways = new List<(char Type, int Row, int Column)>();
        if (column == 0)
        {
            ways.Add(('H', -1, -1));
        }

        if (column == BoardGeometry.Columns - 1)
        {
            ways.Add(('h', -1, -1));
        }

        if (column + 1 < BoardGeometry.Columns)
        {
            ways.Add(('h', row, column + 1));
        }

        if (column > 0)
        {
            ways.Add(('H', row, column - 1));
        }

        if (row > 0)
        {
            ways.Add(('v', row - 1, column));
        }

        if (row + 1 < BoardGeometry.Rows)
        {
            ways.Add(('V', row + 1, column));
        }

        var (type, toRow, toColumn) = ways[random.Next(ways.Count)];
        cells[row, column] = Cell(type, random);
        if (toRow >= 0)
        {
            cells[toRow, toColumn] = "00";
        }
    }

    /// <summary>A level text whose line <paramref name="level"/> is the given board and every other line empty.</summary>
    public static string Text(string line, int level)
    {
        string empty = string.Join("-", Enumerable.Repeat(string.Join(",", Enumerable.Repeat("00", BoardGeometry.Columns)), BoardGeometry.Rows)) + ";10";
        var lines = Enumerable.Repeat(empty, level).ToArray();
        lines[level - 1] = line;
        return string.Join("\n", lines);
    }
}

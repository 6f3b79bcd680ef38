using System.Globalization;

namespace Salvobox.Game.Controller;

/// <summary>
/// One line of the level text: a matrix of 8 rows of 10 two-character cell codes (rows split by "-",
/// cells by ","), then ";" and the strength multiplier. Further fields are ignored.
/// </summary>
public sealed class LevelLine
{
    public const int Rows = BoardGeometry.Rows;
    public const int Columns = BoardGeometry.Columns;

    private LevelLine(string[] matrixRows, int multiplier)
    {
        MatrixRows = matrixRows;
        Multiplier = multiplier;
    }

    /// <summary>The matrix split into its rows, extra rows included.</summary>
    public string[] MatrixRows { get; }

    public int Multiplier { get; }

    /// <summary>Which line plays a level: past the last line the text starts again from the top.</summary>
    public static int LineNumberFor(int level, int lineCount) => ((level - 1) % lineCount + lineCount) % lineCount + 1;

    /// <summary>Reads a level line, or says in one sentence what is wrong with it.</summary>
    public static bool TryParse(string line, out LevelLine? level, out string? problem)
    {
        level = null;
        var fields = line.Split(';');
        if (fields.Length < 2)
        {
            problem = line.Length == 0 ? "the line is empty" : "the line has no strength multiplier after \";\"";
            return false;
        }

        if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int multiplier))
        {
            problem = $"the strength multiplier \"{Shorten(fields[1])}\" is not a whole number";
            return false;
        }

        var rows = fields[0].Split('-');
        if (rows.Length < Rows)
        {
            problem = $"the matrix has {rows.Length} row{(rows.Length == 1 ? "" : "s")}, it needs {Rows}";
            return false;
        }

        for (int r = 0; r < Rows; r++)
        {
            var cells = rows[r].Split(',');
            if (cells.Length < Columns)
            {
                problem = $"row {r + 1} has {cells.Length} cell{(cells.Length == 1 ? "" : "s")}, it needs {Columns}";
                return false;
            }

            for (int c = 0; c < Columns; c++)
            {
                var code = cells[c];
                if (code.Length < 2)
                {
                    problem = $"row {r + 1}, cell {c + 1}: the code \"{Shorten(code)}\" is shorter than two characters";
                    return false;
                }

                if (!char.IsAsciiDigit(code[1]))
                {
                    problem = $"row {r + 1}, cell {c + 1}: the count '{Shorten(code[1..2])}' of \"{Shorten(code)}\" is not a digit";
                    return false;
                }
            }
        }

        problem = null;
        level = new LevelLine(rows, multiplier);
        return true;
    }

    /// <summary>Text of the line as it may be echoed to the screen, the log and standard error: short, and with control characters escaped.</summary>
    private static string Shorten(string s) => Engine.Logging.DebugLog.Printable(s.Length <= 12 ? s : s[..12] + "...");
}

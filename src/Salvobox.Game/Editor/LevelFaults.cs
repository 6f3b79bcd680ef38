using System.Globalization;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Editor;

/// <summary>
/// What the checker finds wrong with a board before any game is played: moving stacks without room for their
/// move (a wall or a stack in the way) and cells whose type builds nothing.
/// </summary>
public static class LevelFaults
{
    public static List<string> Of(LevelLine line, int level)
    {
        var faults = MovingStackRoom.Problems(line, level);
        int inert = 0;
        string? first = null;
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            var cells = line.MatrixRows[r].Split(',');
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                if (cells[c][0] != '0' && CellTypes.Of(cells[c][0]) is not { Builds: true })
                {
                    inert++;
                    first ??= string.Create(CultureInfo.InvariantCulture, $"row {r + 1}, column {c + 1}");
                }
            }
        }

        if (inert > 0)
        {
            faults.Add(inert == 1 ? $"the cell at {first} builds nothing" : string.Create(CultureInfo.InvariantCulture, $"{inert} cells build nothing (the first at {first})"));
        }

        return faults;
    }
}

namespace Salvobox.Game.Controller;

/// <summary>Whether every moving stack of a level has room for its one-cell move: the level tests and the editor ask.</summary>
public static class MovingStackRoom
{
    /// <summary>
    /// Where each stack of a level stands and, for a moving one, the cell its move takes it into. A stack moving
    /// sideways must stay between the side walls; in depth the box leaves a free row beyond the far row and
    /// room at the player's end. The target must be empty, or held by a stack moving the same way in step.
    /// </summary>
    public static List<string> Problems(LevelLine parsed, int level)
    {
        var occupied = new Dictionary<(int Row, int Column), int>();
        var movers = new List<(int Row, int Column, int Direction)>();
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            var cells = parsed.MatrixRows[r].Split(',');
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                if (CellTypes.Of(cells[c][0]) is not { Shape: { } shape } type)
                {
                    continue;
                }

                var built = shape(level);
                int direction = built.KeepsMoving ? type.Direction : 0;
                occupied[(r, c)] = direction;
                if (built.Kind == StackKind.TwoAcross)
                {
                    occupied[(r, c + (built.PieceDx < 0 ? -1 : 1))] = 0;
                }
                else if (built.Kind == StackKind.TwoDeep)
                {
                    occupied[(r + (built.PieceDz < 0 ? 1 : -1), c)] = 0;
                }

                if (direction != 0)
                {
                    movers.Add((r, c, direction));
                }
            }
        }

        var problems = new List<string>();
        var targets = new HashSet<(int, int)>();
        foreach (var (r, c, direction) in movers)
        {
            var target = direction switch
            {
                CellType.TowardRight => (r, c + 1),
                CellType.TowardLeft => (r, c - 1),
                CellType.TowardFar => (r - 1, c),
                _ => (r + 1, c),
            };
            string where = $"row {r + 1}, column {c + 1}";
            if (target.Item2 < 0 || target.Item2 >= BoardGeometry.Columns)
            {
                problems.Add($"{where} slides into the wall");
            }
            else if (occupied.TryGetValue(target, out int other) && other != direction)
            {
                problems.Add($"{where} slides into the stack at row {target.Item1 + 1}, column {target.Item2 + 1}");
            }
            else if (!targets.Add(target))
            {
                problems.Add($"{where} slides into the same cell as another moving stack");
            }
        }

        return problems;
    }
}

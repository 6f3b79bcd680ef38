using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Levels;

/// <summary>Every moving stack of the shipped levels has room for its one-cell move.</summary>
public class MovingStackRoomTests
{
    /// <summary>
    /// Where each stack of a level stands and, for a moving one, the cell its move takes it into. A stack moving
    /// sideways must stay between the side walls; in depth the box leaves a free row beyond the far row and
    /// room at the player's end. The target must be empty, or held by a stack moving the same way in step.
    /// </summary>
    public static List<string> Collisions(string line, int level)
    {
        Assert.True(LevelLine.TryParse(line, out var parsed, out var problem), problem);
        var occupied = new Dictionary<(int Row, int Column), int>();
        var movers = new List<(int Row, int Column, int Direction)>();
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            var cells = parsed!.MatrixRows[r].Split(',');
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

    [Theory]
    [InlineData("h3", 9, "slides into the wall")]
    [InlineData("H3", 0, "slides into the wall")]
    [InlineData("h3", 4, "slides into the stack at row 1, column 6")]
    [InlineData("H3", 8, "slides into the same cell as another moving stack")]
    [InlineData("H3", 9, null)]
    [InlineData("h3", 0, null)]
    public void Collisions_FindWallsAndStacksInTheWay(string code, int column, string? problem)
    {
        string line = GameHarness.Level(30, (0, column, code), (0, 5, "13"), (1, 7, "v2"));
        var found = Collisions(line, 20);
        if (problem == null)
        {
            Assert.Empty(found);
        }
        else
        {
            Assert.Contains(found, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ShippedLevels_NoMovingStackSlidesIntoAWallOrAStack()
    {
        var lines = TextLines.Split(ContentTexts.ShippedLevels());
        var failures = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (var problem in Collisions(lines[i], i + 1))
            {
                failures.Add($"level {i + 1}: {problem}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Level20_ItsMovingStackSlidesInsideTheBox_WithItsMeasurementUnchanged()
    {
        string text = ContentTexts.ShippedLevels();
        Assert.Equal(
            "Difficulty_analysis: #blocks: 4 TotalStrength: 18.5 Strength/block: 4.625 bomb: 0 metal: 1 ball: 0blast: 0 split: 0 net: 0",
            LevelMeasurement.Of(text, 20)!.LogLine);

        using var h = GameHarness.Start(20, levelText: text);
        var stack = h.Gm.tiles[29]!;
        Assert.Contains("MOVINGSTACK 4", h.Log);
        // Over one whole back-and-forth move the cell reaches from x to x + 1: it stays left of the right wall at 5.
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            h.Step();
            least = MathF.Min(least, stack.Position.X);
            most = MathF.Max(most, stack.Position.X);
        }

        Assert.Equal(3f, least, 3);
        Assert.Equal(4f, most, 3);
    }
}

/*
 * Checks that stacks which slide one cell back and forth never need a cell that is taken.
 * Collisions parses a level line and returns the problems MovingStackRoom finds; a small hand-made
 * board proves that it finds them, and then the shipped levels are put through it. The last test
 * runs level 20 and measures how far its moving stack really travels.
 */
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Levels;

/// <summary>Every moving stack of the shipped levels has room for its one-cell move.</summary>
public class MovingStackRoomTests
{
    /// <summary>The moving stacks of a level line that have no room for their move (<see cref="MovingStackRoom"/>).</summary>
    public static List<string> Collisions(string line, int level)
    {
        // A line that does not parse fails here with the parser's own message, so parsed is set
        // below.
        Assert.True(LevelLine.TryParse(line, out var parsed, out var problem), problem);
        return MovingStackRoom.Problems(parsed!, level);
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
        // The tested stack is in row 0, where h moves it one column right and H one column left.
        // From column 4, h reaches the stack at column 5, which the message counts from 1 as row
        // 1, column 6. From column 8, H reaches column 7, the cell that v2 moves into from the row
        // below.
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
        // Problems are gathered over all the levels, so one failing run names each level to mend.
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
        // The strength per block follows from the other two numbers: 18.5 / 4 = 4.625.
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

/*
 * Parses twenty random boards drawn from a fixed seed, collects the first character of each cell,
 * and compares that set with the cell type table in both directions.
 */
using Salvobox.Game.Controller;
using Salvobox.Soak;

namespace Salvobox.Tests.Tools;

public class RandomBoardsTests
{
    [Fact]
    public void RandomBoards_FromTheTable_HoldEveryStandingCellType()
    {
        var random = new Random(1);
        var seen = new HashSet<char>();
        for (int board = 0; board < 20; board++)
        {
            Assert.True(LevelLine.TryParse(RandomBoards.Line(random), out var line, out var problem), problem);
            foreach (var row in line!.MatrixRows)
            {
                foreach (var cell in row.Split(','))
                {
                    seen.Add(cell[0]);
                }
            }
        }

        var standing = CellTypes.All.Where(t => t.Standing).Select(t => t.Character).ToList();
        Assert.Contains('6', standing);
        Assert.All(standing, c => Assert.Contains(c, seen));
        // '0' passes without a table entry that builds; an unknown character makes the lookup
        // null, which fails like a type that builds nothing.
        Assert.All(seen, c => Assert.True(c == '0' || CellTypes.Of(c)?.Builds == true, $"'{c}' builds nothing"));
    }
}

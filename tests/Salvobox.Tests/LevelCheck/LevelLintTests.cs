/*
 * Tries the lint's rules on boards small enough to check by hand, and runs the same rules over the
 * shipped levels, so an edit to those levels can fail here too.
 */
using Salvobox.Game.Controller;
using Salvobox.LevelCheck;
using Salvobox.Tests.Game;

namespace Salvobox.Tests.LevelCheck;

/// <summary>The level lint on small boards, and the shipped levels held to it.</summary>
public class LevelLintTests
{
    /// <summary>
    /// Fails with the parser's own message if a test board is malformed.
    /// </summary>
    private static LevelLine Line(params (int Row, int Column, string Code)[] cells)
    {
        Assert.True(LevelLine.TryParse(GameHarness.Level(20, cells), out var line, out var problem), problem);
        return line!;
    }

    [Fact]
    public void ShippedLevels_NoLookAlikesNoIdleCellsFewMirrorImagesAndARisingCurve()
    {
        var lint = new LevelLint(ContentTexts.ShippedLevels());

        Assert.Empty(lint.LookAlikes());
        Assert.Empty(lint.IdleCells());
        Assert.InRange(lint.Symmetric().Count(), 0, lint.Boards.Count / 2);
        Assert.Empty(LevelLint.FallingBlocks(lint.BlockCurve()));
    }

    [Fact]
    public void Likeness_TheMirrorImageWithItsTrianglesTurned_IsTheSameBoard()
    {
        var board = Line((0, 1, "23"), (1, 2, "h2"), (2, 3, "14"));
        var mirror = Line((0, 8, "33"), (1, 7, "H2"), (2, 6, "14"));
        var unturned = Line((0, 8, "23"), (1, 7, "h2"), (2, 6, "14"));

        Assert.Equal(1.0, LevelLint.Likeness(board, mirror));
        // Mirrored without turning, only the 14 cell agrees. The boards then hold 3 + 3 - 1 = 5
        // different cells, which gives 1/5.
        Assert.Equal(1.0 / 5, LevelLint.Likeness(board, unturned), 3);
        Assert.False(LevelLint.IsSymmetric(board));
        Assert.True(LevelLint.IsSymmetric(Line((0, 1, "23"), (0, 8, "33"), (3, 4, "15"), (3, 5, "15"))));
        Assert.False(LevelLint.IsSymmetric(Line((0, 1, "23"), (0, 8, "34"))));
    }

    [Fact]
    public void Lint_NamesLookAlikesAndCellsThatBuildNothing()
    {
        string text = string.Join(
            "\n",
            GameHarness.Level(20, (0, 1, "13"), (0, 2, "13"), (1, 1, "13"), (1, 2, "13"), (2, 2, "13")),
            GameHarness.Level(20, (0, 8, "14"), (0, 7, "14"), (1, 8, "14"), (1, 7, "14"), (2, 7, "14"), (3, 0, "b1")),
            GameHarness.Level(20, (5, 5, "13"), (4, 4, "01")));

        var lint = new LevelLint(text);

        // Level 2 is level 1 mirrored, with 14 for 13 and an extra b1 cell; neither difference
        // lowers the likeness.
        Assert.Equal(["1 and 2 (100%)"], lint.LookAlikes());
        // The report counts rows and columns from one, the boards above from zero: (3, 0) becomes
        // row 4, column 1.
        Assert.Equal(["2 row 4, column 1 (b1)", "3 row 5, column 5 (01)"], lint.IdleCells());
    }

    [Fact]
    public void FallingBlocks_NamesEachBlockNotAboveTheOneBefore()
    {
        // Each block is compared with its direct neighbour, and an equal value counts as falling.
        Assert.Equal(["41-60 (6.00 then 5.50)", "61-80 (5.50 then 5.50)"], LevelLint.FallingBlocks([(1, 5.0), (21, 6.0), (41, 5.5), (61, 5.5), (81, 7.0)]));
    }
}

/*
 * Tests the level text in stages: splitting it into lines, parsing one line, and building a board
 * from it in a running game. The parsing tests call TextLines and LevelLine directly, while the
 * two that need a board start a headless game through GameHarness and read its controller, log and
 * store. A level number past the end of the text wraps round to an earlier line.
 */
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Controller;

public class LevelTextTests
{
    private static string ShippedLevels() => ContentTexts.ShippedLevels();

    [Fact]
    public void ShippedLevelText_EveryLineParses()
    {
        // An empty line does not parse, so a line break after the last level would fail here as
        // one extra, empty entry.
        var lines = TextLines.Split(ShippedLevels());
        Assert.True(lines.Length >= 100, $"only {lines.Length} levels");
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(LevelLine.TryParse(lines[i], out _, out var problem), $"level {i + 1}: {problem}");
        }
    }

    /// <summary>
    /// A carriage return with its line feed is one break, so the third case gives a, an empty entry
    /// and b. A break at the very end adds an empty entry too.
    /// </summary>
    [Theory]
    [InlineData("a\nb\r\nc\rd", 4)]
    [InlineData("a\nb\n", 3)]
    [InlineData("a\r\n\r\nb", 3)]
    public void TextLines_SplitAtEveryKindOfLineBreak(string text, int entries)
    {
        Assert.Equal(entries, TextLines.Split(text).Length);
    }

    [Theory]
    [InlineData("", "the line is empty")]
    [InlineData("00,00", "no strength multiplier")]
    [InlineData("{M};3.5", "multiplier \"3.5\" is not a whole number")]
    [InlineData("00,00,00,00,00,00,00,00,00,00;10", "the matrix has 1 row, it needs 8")]
    [InlineData("{R}-{R}-{R}-{R}-{R}-00,00,00-{R}-{R};10", "row 6 has 3 cells, it needs 10")]
    [InlineData("{R}-{R}-0,00,00,00,00,00,00,00,00,00-{R}-{R}-{R}-{R}-{R};10", "row 3, cell 1: the code \"0\" is shorter than two characters")]
    [InlineData("{R}-{R}-{R}-00,1x,00,00,00,00,00,00,00,00-{R}-{R}-{R}-{R};10", "row 4, cell 2: the count 'x'")]
    public void MalformedLine_IsReportedWithWhatIsWrong(string template, string problemPart)
    {
        string row = string.Join(",", Enumerable.Repeat("00", 10));
        string matrix = string.Join("-", Enumerable.Repeat(row, 8));
        // {M} becomes a full matrix of 8 rows and {R} one row of 10 empty cells, so a template
        // spells out just the part that is wrong.
        string line = template.Replace("{M}", matrix).Replace("{R}", row);
        Assert.False(LevelLine.TryParse(line, out _, out var problem));
        Assert.Contains(problemPart, problem);
    }

    [Fact]
    public void MalformedLevel_ShowsOneLineInsteadOfTheBoardAndChangesNoData()
    {
        using var h = GameHarness.Start(2, "12,00;5");
        // Taken after start-up, so the comparison at the end covers the 30 frames that follow and
        // not start-up's own writes.
        var before = h.Store.Values.ToDictionary(p => p.Key, p => p.Value);
        var line = Assert.Single(h.Log, l => l.StartsWith("Level 2 cannot be built"));
        Assert.Equal("Level 2 cannot be built: the matrix has 1 row, it needs 8.", line);
        Assert.True(h.Gm.ErrorLabel!.Owner.ActiveSelf);
        Assert.Equal(line, h.Gm.ErrorLabel.Text);
        Assert.False(h.Gm.b_play!.ActiveSelf);
        Assert.All(h.Gm.tiles, t => Assert.Null(t));
        h.Step(30);
        Assert.Equal(0, h.Gm.state);
        Assert.Equal(before, h.Store.Values.ToDictionary(p => p.Key, p => p.Value));
    }

    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 3, 1)]
    [InlineData(8, 3, 2)]
    [InlineData(250, 100, 50)]
    public void LevelBeyondTheText_PlaysTheLineFromTheTopAgain(int level, int lines, int line)
    {
        // The expected lines follow (level - 1) % lines + 1: level 8 of 3 lines gives 7 % 3 + 1 =
        // 2.
        Assert.Equal(line, LevelLine.LineNumberFor(level, lines));
    }

    [Fact]
    public void LevelBeyondTheText_KeepsTheLevelNumber()
    {
        string text = string.Join("\n", GameHarness.Level(10, (0, 0, "11")), GameHarness.Level(10, (0, 0, "13"), (0, 1, "13")));
        using var h = GameHarness.Start(5, levelText: text);
        Assert.Equal(5, h.Gm.level_id);
        Assert.Equal("LEVEL 5", h.Gm.l_level!.Text);
        Assert.Equal(1, h.Gm.tiles.Count(t => t!.ChildCount > 1));
    }
}

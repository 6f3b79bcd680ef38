/*
 * Builds boards from level texts and checks what comes out: the logged measurement, the shape,
 * height, strength and colour of the pieces, and the value and place of the stacks. A level is
 * first measured for a strength factor, from which BoardBuilder.BaseStrength gets the strength
 * that the pieces take singly or doubled. Some tests call BaseStrength, CellTypes or
 * LevelMeasurement directly; the rest start a GameHarness and read its tiles and log. Cells are
 * mostly read before the first step, because empty ones remove themselves on it.
 */
using System.Numerics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Ui;
using Salvobox.Game.Board;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Controller;

public class BoardConstructionTests
{
    /// <summary>
    /// Eight rows parted by "-" hold ten cells each, and the multiplier follows the semicolon. A
    /// cell's slot is row x 10 + column, so the four filled cells are slots 4, 5, 10 and 29.
    /// </summary>
    private const string WorkedExample =
        "00,00,00,00,13,25,00,00,00,00-92,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,h3-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00;30";

    /// <summary>
    /// Lists a stack's pieces from the bottom up. The label is a child like the pieces and is left
    /// out by name; the strength sits on each piece's first child.
    /// </summary>
    private static (string Template, float Y, int Strength)[] Pieces(GameManager gm, int slot) =>
        gm.tiles[slot]!.Children
            .Where(c => c.Name != "l_num")
            .Select(p => (p.Name.Replace("(Clone)", ""), p.Position.Y, p.GetChild(0).GetComponent<BlockManager>()!.strength))
            .ToArray();

    [Fact]
    public void WorkedExample_Level20_MeasuresAndBuildsTheDocumentedBoard()
    {
        using var h = GameHarness.Start(20, WorkedExample);
        var gm = h.Gm;

        // The strength factor comes from this mean: 6 / 4.625 = 1.297. The base strength is then
        // 1.297 x 30 x 0.1 x 1.02 = 3.97, which gives the 3 and 7 expected of the pieces below.
        Assert.Contains("Difficulty_analysis: #blocks: 4 TotalStrength: 18.5 Strength/block: 4.625 bomb: 0 metal: 1 ball: 0blast: 0 split: 0 net: 0", h.Log);
        Assert.Equal(80, gm.tiles.Length);

        var s4 = gm.tiles[4]!;
        // Column 4 of row 0 stands at x = 4 - 5 and z = 6 - 0.
        Assert.Equal(new Vector3(-1, 0, 6), s4.Position);
        Assert.Equal(new[] { ("Square", 0f, 3), ("Square", 0.5f, 7) }, Pieces(gm, 4));
        Assert.Equal(10, s4.GetComponent<StackManager>()!.value);
        // The label floats 0.01 above the top piece: two pieces of height 0.5 put it at 1.01,
        // three at 1.51.
        Assert.Equal(1.01f, s4.FindChild("l_num")!.Position.Y, 5);

        var s5 = gm.tiles[5]!;
        Assert.Equal(new[] { ("TriangleTR", 0f, 3), ("TriangleTR", 0.5f, 7), ("TriangleTR", 1f, 7) }, Pieces(gm, 5));
        Assert.Equal(17, s5.GetComponent<StackManager>()!.value);
        var label5 = s5.FindChild("l_num")!;
        Assert.Equal(new Vector3(0.5f + 0.16f, 1.51f, 5.5f + 0.3f), label5.Position);
        Assert.Equal("17", label5.GetComponent<Text3D>()!.Text);

        var s10 = gm.tiles[10]!;
        Assert.Equal(new Vector3(-5, 0, 5), s10.Position);
        Assert.Equal(new[] { ("Hexagon", 0f, 3), ("Hexagon", 0.5f, 7), ("Hexagon", 1f, 3) }, Pieces(gm, 10));
        // The label is the first child, so Skip(1) leaves the pieces.
        Assert.All(s10.Children.Skip(1), p => Assert.True(p.GetChild(0).GetComponent<BlockManager>()!.rotate));
        Assert.Equal(13, s10.GetComponent<StackManager>()!.value);

        var s29 = gm.tiles[29]!.GetComponent<StackManager>()!;
        Assert.Equal(('h', StackKind.OneCell, 10), (s29.Cell, s29.Kind, s29.value));
        Assert.Equal(new[] { ("Square", 0f, 3), ("Square", 0.5f, 7) }, Pieces(gm, 29));
        // The stack's own coordinates follow the same rule as its position: 9 - 5 = 4 across and 6
        // - 2 = 4 deep.
        Assert.Equal(4, s29.x);
        Assert.Equal(4, s29.y);
        Assert.Contains("MOVINGSTACK 3", h.Log);

        var empty = gm.tiles[0]!;
        Assert.Equal('0', empty.GetComponent<StackManager>()!.Cell);
        Assert.False(empty.FindChild("l_num")!.ActiveSelf);

        // Empty cells clear themselves on the first frame and then read as empty.
        h.Step();
        Assert.Equal(4, gm.tiles.Count(t => t != null && t.Exists));
    }

    [Theory]
    // Level 20's base strength: about 3.97, so single pieces take 3 and double pieces 7.
    [InlineData(20, 30, 10000, 1.2972972f, 3, 7)]
    // Below level 16 the factor is 1: m x 0.1 x (1 + L x 0.001) x D / 10000.
    [InlineData(10, 30, 10000, 1f, 3, 6)]
    [InlineData(1, 10, 10000, 1f, 1, 2)]
    [InlineData(5, 25, 2500, 1f, 0, 1)]
    [InlineData(12, 0, 10000, 1f, 0, 0)]
    public void BaseStrength_TruncatesSingleAndDoublePieces(int level, int multiplier, int difficulty, float factor, int single, int @double)
    {
        // The double strength is truncated after the doubling, not before: 3.97 gives 3 and 7, not
        // 3 and 6. At level 5 the base is 0.63, so a single piece gets 0 and a double one 1;
        // BaseStrength itself sets no lower bound.
        float b = BoardBuilder.BaseStrength(factor, multiplier, level, difficulty);
        Assert.Equal(single, (int)b);
        Assert.Equal(@double, (int)(b + b));
    }

    [Theory]
    [InlineData(30, '1', "Prefabs/Square")]
    [InlineData(31, '1', "Prefabs/Square")]
    [InlineData(33, '1', "Prefabs/Circle")]
    [InlineData(43, '1', "Prefabs/Circle")]
    [InlineData(38, '1', "Prefabs/Octagon")]
    [InlineData(48, '1', "Prefabs/Octagon")]
    [InlineData(52, 'h', "Prefabs/Square")]
    [InlineData(56, 'h', "Prefabs/RectangleH")]
    [InlineData(50, 'h', "Prefabs/Circle")]
    [InlineData(44, 'H', "Prefabs/Hexagon")]
    [InlineData(40, 'v', "Prefabs/Square")]
    [InlineData(47, 'v', "Prefabs/Circle")]
    [InlineData(41, 'V', "Prefabs/Hexagon")]
    [InlineData(53, 'V', "Prefabs/RectangleV")]
    [InlineData(40, 'h', "Prefabs/Square")]
    public void TemplateTable_PicksTheShapeForTheLevel(int level, char type, string template)
    {
        // The shape hangs on the level and the cell type together, and is read from the table
        // without building a board.
        Assert.Equal(template, CellTypes.Of(type)!.Shape!(level).Template);
    }

    [Fact]
    public void MovingVariants_RectanglesStopMovingAndNearRectangleShiftsItsStack()
    {
        // Level 56: an "h" becomes a still rectangle; level 53: a "V" in row 3 stands one row nearer.
        using var h56 = GameHarness.Start(56, GameHarness.Level(10, (2, 3, "h2")));
        var rect = h56.Gm.tiles[23]!.GetComponent<StackManager>()!;
        Assert.Equal(StackKind.TwoAcross, rect.Kind);
        Assert.DoesNotContain(h56.Log, l => l.StartsWith("MOVINGSTACK"));

        using var h53 = GameHarness.Start(53, GameHarness.Level(10, (3, 4, "V2")));
        var v = h53.Gm.tiles[34]!;
        // Row 3 would normally stand at z = 6 - 3 = 3. Only the position moves one nearer; the
        // stack's y below keeps the row's own 3.
        Assert.Equal(2f, v.Position.Z);
        Assert.Equal(3, v.GetComponent<StackManager>()!.y);
        Assert.Equal(StackKind.TwoDeep, v.GetComponent<StackManager>()!.Kind);
    }

    [Theory]
    [InlineData("92", 3)]
    [InlineData("95", 5)]
    [InlineData("99", 5)]
    [InlineData("10", 1)]
    [InlineData("11", 1)]
    [InlineData("14", 3)]
    public void PieceCount_FollowsTheCountDigit(string code, int pieces)
    {
        using var h = GameHarness.Start(3, GameHarness.Level(20, (0, 0, code)));
        // One child is the label. The codes show both ends of the range: "10" still builds one
        // piece, and "99" no more than "95", five.
        Assert.Equal(pieces, h.Gm.tiles[0]!.ChildCount - 1);
    }

    [Fact]
    public void Measurement_CountsEmptyTypesAndCapsTheDivisor()
    {
        // Every cell "11": the factor is 6 / (80 / 32) = 2.4, but the logged mean is 80 / 80.
        string all = string.Join("-", Enumerable.Repeat(string.Join(",", Enumerable.Repeat("11", 10)), 8)) + ";10";
        using var h = GameHarness.Start(16, all);
        Assert.Contains("Difficulty_analysis: #blocks: 80 TotalStrength: 80 Strength/block: 1 bomb: 0 metal: 0 ball: 0blast: 0 split: 0 net: 0", h.Log);
        Assert.Equal(2.4f, h.Gm.game_difficulty_analysis(all.Split(';')[0].Split('-')), 5);

        using var b = GameHarness.Start(16, GameHarness.Level(10, (0, 0, "b5"), (0, 1, "z1"), (0, 2, "t2"), (0, 3, "n3"), (0, 4, "10"), (0, 5, "83")));
        // Six cells are filled but five counted, as the "10" adds no block. The total is the sum
        // of the other digits, 5 + 1 + 2 + 3 + 3 = 14.
        Assert.Contains("Difficulty_analysis: #blocks: 5 TotalStrength: 14 Strength/block: 2.8 bomb: 1 metal: 0 ball: 1blast: 1 split: 1 net: 1", b.Log);
        // Left out of the count, the "10" cell is built all the same: it has a piece besides its
        // label.
        Assert.Equal(1, b.Gm.tiles.Count(t => t!.ChildCount > 1 && t.GetComponent<StackManager>()! is { Cell: '1', Kind: StackKind.OneCell }));
    }

    [Fact]
    public void Measurement_WithNoCountedBlockFromLevel16_KeepsAFactorOfOne()
    {
        using var h = GameHarness.Start(16, GameHarness.Level(30, (0, 0, "10")));
        // The logged mean is 0 / 0, hence NaN. It must not reach the factor, or every strength on
        // the board would be lost with it.
        Assert.Contains(h.Log, l => l.StartsWith("Difficulty_analysis: #blocks: 0 TotalStrength: 0 Strength/block: NaN"));
        Assert.Equal(1f, h.Gm.game_difficulty_analysis(h.Gm.levelData.Split('\n')[15].Split(';')[0].Split('-')));
        // Base strength 30 x 0.1 x 1.016 = 3.048: the one piece of the "10" cell takes 3.
        Assert.Equal(3, h.Gm.tiles[0]!.GetChild(1).GetChild(0).GetComponent<BlockManager>()!.strength);
    }

    [Fact]
    public void Measurement_OfALevelText_NeedsNoGameAndMatchesWhatTheBuildLogs()
    {
        // Levels are lines counted from 1, so 19 empty ones put the example at level 20.
        string text = string.Join("\n", Enumerable.Repeat(GameHarness.EmptyLevel(), 19).Append(WorkedExample));
        var measured = LevelMeasurement.Of(text, 20)!;
        Assert.Equal((4, 18.5f, 1, 1.2972972f), (measured.Blocks, measured.Total, measured.Metal, measured.StrengthFactor));

        using var h = GameHarness.Start(20, levelText: text);
        Assert.Contains(measured.LogLine, h.Log);
        // A text whose board is one row of two cells yields null instead of a partial measurement.
        Assert.Null(LevelMeasurement.Of("12,00;5", 1));
    }

    [Fact]
    public void ThirdField_IsIgnored()
    {
        using var plain = GameHarness.Start(20, WorkedExample);
        using var extra = GameHarness.Start(20, WorkedExample + ";x");
        // All 80 values are compared, those of the empty cells included, so neither run may step
        // before this.
        Assert.Equal(
            plain.Gm.tiles.Select(t => t!.GetComponent<StackManager>()!.value),
            extra.Gm.tiles.Select(t => t!.GetComponent<StackManager>()!.value));
    }

    [Fact]
    public void Colours_FollowStackingPosition()
    {
        // Five colours for the five pieces of a "19" stack; the bottom piece takes the first.
        // ToHtml adds the opacity, hence the closing ff.
        const string theme = "ff0000,00ff00,0000ff,ffff00,00ffff,Primary";
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 0, "19")), themeText: theme);
        var colours = h.Gm.tiles[0]!.Children.Skip(1)
            .Select(p => p.GetChild(0).GetComponent<MeshRenderer>()!.Color.ToHtml())
            .ToArray();
        Assert.Equal(new[] { "#ff0000ff", "#00ff00ff", "#0000ffff", "#ffff00ff", "#00ffffff" }, colours);
    }

    [Theory]
    // Base strength 0.25 at level 5 with the lowest difficulty: truncated, every piece would be 0.
    [InlineData(5, "19", 25, 2500, 1, 1)]
    [InlineData(3, "14", 0, 10000, 1, 1)]
    [InlineData(3, "14", -40, 10000, 1, 1)]
    // A huge multiplier: single and double pieces both stop at the bound, and the stack's value is their exact sum.
    [InlineData(3, "13", int.MaxValue, 10000, BoardBuilder.MaxPieceStrength, BoardBuilder.MaxPieceStrength)]
    public void EveryPiece_IsBuiltWithAStrengthFromOneToTheBound(int level, string code, int multiplier, int difficulty, int bottom, int top)
    {
        // A multiplier of 0 gives a base strength of 0 and -40 gives about -4; both must be raised
        // to 1. The difficulty is seeded because the board is built during the start.
        using var h = GameHarness.Start(level, GameHarness.Level(multiplier, (0, 0, code)), seed: s =>
        {
            s.SetInt("session_count", 3);
            s.SetInt("difficulty_adjust", difficulty);
        });
        var stack = h.StackAt(0, 0);
        int pieces = stack.ChildCount - 1;
        Assert.Equal(bottom, stack.Block(0).strength);
        Assert.Equal(top, stack.Block(pieces - 1).strength);
        // Sum throws when an int overflows, so this line also shows that two pieces at the bound
        // still add up within range.
        int sum = Enumerable.Range(0, pieces).Sum(p => stack.Block(p).strength);
        Assert.Equal(sum, stack.Manager().value);
        // The first step removes empty cells; a stack of weak pieces must outlast it.
        h.Step();
        Assert.True(stack.Exists);
    }
}

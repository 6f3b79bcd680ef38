/*
 * Checks what AimSearch.ValueAlong reports for a line of fire on a board with two stacks. Each
 * case turns a point into an angle from the ball marker, asks a search that has first read the
 * board, and compares the answer with the value of the one stack expected, or with 0.
 */
using Salvobox.Game.Autoplay;
using Salvobox.Game.Pieces;
using static Salvobox.Game.Turn.Aim;

namespace Salvobox.Tests.Game.Levels;

public class AimSearchTests
{
    // Row 2, column 7 spans x 2 to 3 and z 3 to 4; row 2, column 2 spans x -3 to -2.
    private static readonly string TwoStacks = GameHarness.Level(10, (2, 7, "15"), (2, 2, "13"));

    /// <summary>
    /// The second and fourth points are mirror images beyond a side wall: x = 2.5 reflected at
    /// FoldX is 2 * FoldX - 2.5, so the line must fold there to cross the stack.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 7)]
    [InlineData((2f * FoldX) - 2.5f, 3.5f, 7)]
    [InlineData(-2.5f, 3.5f, 2)]
    [InlineData((-2f * FoldX) + 2.5f, 3.5f, 2)]
    [InlineData(1.5f, 3.5f, -1)]
    public void ValueAlong_LineTowardsAPoint_CountsOnlyTheStackItCrossesOnce(float x, float z, int column)
    {
        using var h = GameHarness.Start(levelLine: TwoStacks);
        h.Play();
        var from = h.Gm.BallMarker!.Position;
        var search = new AimSearch();
        search.Read(h.Gm);

        float value = search.ValueAlong(MathF.Atan2(x - from.X, z - from.Z) * 180f / MathF.PI);

        // Column c has its left edge at x = c - 5, so column 7 is looked up at 2; -1 marks a line
        // that misses both stacks.
        Assert.Equal(column < 0 ? 0 : ValueAt(h, column - 5f), value);
    }

    /// <summary>The value of the stack whose left edge is at this x.</summary>
    private static int ValueAt(GameHarness h, float left)
    {
        var stack = h.Gm.tiles.Single(t => t != null && t.Exists && MathF.Abs(t.Position.X - left) < 0.01f);
        int value = stack!.GetComponent<StackManager>()!.value;
        Assert.True(value > 0);
        return value;
    }
}

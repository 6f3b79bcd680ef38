using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Game.Pieces;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Pieces;

/// <summary>The splitting cell, "6": a block that breaks into two halves of half its strength, rounded up.</summary>
public class SplittingBlockTests
{
    /// <summary>Level 3 with one splitting stack at row 3, column 4 (its corner at x -1, z 3).</summary>
    private static GameHarness Board(int multiplier, string code, out GameObject stack)
    {
        var h = GameHarness.Start(3, GameHarness.Level(multiplier, (3, 4, code)));
        h.Step();
        stack = h.StackAt(3, 4);
        return h;
    }

    /// <summary>A ball as the volley makes them, out of the physics so that it stays put.</summary>
    private static GameObject StillBall(GameHarness h)
    {
        var ball = h.NewBall(new Vector3(3f, 0.15f, -3f));
        ball.Body().RemoveBody();
        return ball;
    }

    private static void Hit(BlockManager block, GameObject ball, int times)
    {
        for (int i = 0; i < times; i++)
        {
            block.OnContact(ball);
        }
    }

    private static string TemplateOf(GameObject stack, int piece) => stack.GetChild(piece + 1).Name;

    [Fact]
    public void SplittingBlock_HitToZero_LeavesTwoHalvesInItsCellThatBreakNormally()
    {
        // Multiplier 50: one piece of strength 5, whose halves hold 3 each; the label counts every hit to come.
        using var h = Board(50, "61", out var stack);
        var ball = StillBall(h);
        var whole = stack.Block(0);
        Assert.Equal(5, whole.strength);
        Assert.Equal(5 + 3 + 3, stack.Manager().value);

        Hit(whole, ball, 5);
        h.Step();

        Assert.Equal(6, stack.Manager().value);
        Assert.Equal(2, stack.ChildCount - 1);
        Assert.Equal(("HalfLeft(Clone)", "HalfRight(Clone)"), (TemplateOf(stack, 0), TemplateOf(stack, 1)));
        var left = stack.Block(0);
        var right = stack.Block(1);
        Assert.Equal((3, 3), (left.strength, right.strength));
        Assert.Equal(new Vector3(-1f, 0f, 3f), stack.GetChild(1).Position);
        Assert.Equal(new Vector3(-1f, 0f, 3f), stack.GetChild(2).Position);
        Assert.Equal(whole.initial_color, left.initial_color);
        Assert.Equal(1, h.Gm.s_hit!.PlayCount);
        Assert.Single(h.Splashes());

        // One half gone: the other still stands on the balls' level, so the stack does not sink.
        Hit(left, ball, 3);
        h.Step(12);
        Assert.Equal(3, stack.Manager().value);
        Assert.Equal(1, stack.ChildCount - 1);
        Assert.Equal(0f, stack.Position.Y);
        Assert.True(stack.Exists);

        Hit(right, ball, 2);
        Assert.Equal(1, right.strength);
        Hit(right, ball, 1);
        h.Step();
        Assert.Equal(0, stack.Manager().value);
        Assert.False(stack.Exists);
        Assert.Equal(3, h.Gm.s_hit!.PlayCount);
    }

    [Fact]
    public void SplittingStack_BothHalvesBroken_SinksOneLevelAndTheNextBlockSplitsToo()
    {
        // Multiplier 10, count 3: pieces of strength 1 and 2, with halves of 1 each.
        using var h = Board(10, "63", out var stack);
        var ball = StillBall(h);
        Assert.Equal(1 + 1 + 1 + 2 + 1 + 1, stack.Manager().value);

        Hit(stack.Block(0), ball, 1);
        h.Step();
        Hit(stack.Block(0), ball, 1);
        Hit(stack.Block(1), ball, 1);
        h.Step(12);

        Assert.Equal(-0.5f, stack.Position.Y, 4);
        Assert.Equal(1, stack.ChildCount - 1);
        Assert.Equal("Splitting(Clone)", TemplateOf(stack, 0));
        Assert.Equal(4, stack.Manager().value);

        Hit(stack.Block(0), ball, 2);
        h.Step();
        Assert.Equal(("HalfLeft(Clone)", "HalfRight(Clone)"), (TemplateOf(stack, 0), TemplateOf(stack, 1)));
        Assert.Equal((1, 1), (stack.Block(0).strength, stack.Block(1).strength));
        Assert.Equal(2, stack.Manager().value);
    }

    [Fact]
    public void Half_HitByARealBall_LosesStrengthWhileTheOtherHalfKeepsIt()
    {
        using var h = Board(50, "61", out var stack);
        Hit(stack.Block(0), StillBall(h), 5);
        h.Step();
        var left = stack.Block(0);
        var right = stack.Block(1);

        // Straight up the middle of the left half, from the player's side of the cell.
        var ball = h.NewBall(new Vector3(-0.75f, 0.15f, 0.5f));
        ball.Body().Velocity = new Vector3(0f, 0f, 20f);
        h.StepUntil(() => left.strength < 3, 60, "the ball to reach the left half");

        Assert.Equal(2, left.strength);
        Assert.Equal(3, right.strength);
        Assert.Equal(5, stack.Manager().value);
    }
}

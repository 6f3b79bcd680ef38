using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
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

    /// <summary>
    /// Level 3 with two splitting stacks at row 3, columns 2 and 6, the second of one piece of strength 5 (halves
    /// of 3), the first of as many as the code says.
    /// </summary>
    private static GameHarness TwoSplittingStacks(out GameObject first, out GameObject second, string firstCode = "61")
    {
        var h = GameHarness.Start(3, GameHarness.Level(50, (3, 2, firstCode), (3, 6, "61")));
        h.Step();
        first = h.StackAt(3, 2);
        second = h.StackAt(3, 6);
        return h;
    }

    /// <summary>Breaks the block's piece as a real hit would, and lets the frame's removals put it away.</summary>
    private static void BreakAndPutAway(GameHarness h, BlockManager block, GameObject ball)
    {
        Hit(block, ball, block.strength);
        h.Engine.Scene.ApplyRemovals();
    }

    [Fact]
    public void Split_HalvesOfTheLevel_HandedOutWithoutMakingAPiece()
    {
        using var h = TwoSplittingStacks(out var first, out var second);
        var ball = StillBall(h);
        long made = h.Engine.Scene.ObjectsCreated;
        Hit(first.Block(0), ball, 5);
        h.Step();

        // Handed out again counts as made, once a half: a new piece would make its body too.
        Assert.Equal(made + 2, h.Engine.Scene.ObjectsCreated);
        Assert.Equal((3, 3), (first.Block(0).strength, first.Block(1).strength));
    }

    [Fact]
    public void Half_PartnerBrokenAndHandedOutAgain_TheOtherHalfStillSinksItsStack()
    {
        using var h = TwoSplittingStacks(out var first, out var second, "62");
        var ball = StillBall(h);
        Hit(first.Block(0), ball, first.Block(0).strength);
        h.Step();
        var left = first.Block(0);
        var right = first.Block(1);
        BreakAndPutAway(h, right, ball);

        // The other stack's split takes the broken right half again, standing with strength 3.
        Hit(second.Block(0), ball, 5);
        h.Step();
        Assert.Same(right, second.Block(1));
        Assert.Equal(3, right.strength);

        // Both of its halves gone, the first stack sinks to its next piece.
        Hit(left, ball, left.strength);
        h.Step(12);
        Assert.Equal(-0.5f, first.Position.Y, 4);
        Assert.True(first.Exists);
        Assert.Equal(6, second.Manager().value);
    }

    [Fact]
    public void Flash_HalfHandedOutAgain_LeavesItsNewUseToItsNewStack()
    {
        using var h = TwoSplittingStacks(out var first, out var second);
        var ball = StillBall(h);
        var red = new Color(0.8f, 0.1f, 0.1f);
        var blue = new Color(0.1f, 0.1f, 0.8f);
        Paint(first.Block(0), red);
        Paint(second.Block(0), blue);
        Hit(first.Block(0), ball, 5);
        h.Step();
        var right = first.Block(1);

        // Its stack's flash holds it when it breaks, and is still under way when the other split takes it again.
        Hit(right, ball, 1);
        h.Step();
        BreakAndPutAway(h, right, ball);
        Hit(second.Block(0), ball, 5);
        Assert.Same(right, second.Block(1));
        h.Step(15);

        // Both halves of the second stack were flashed by its own flash only, alike.
        var leftColor = Renderer(second.Block(0)).Color;
        Assert.Equal(leftColor, Renderer(right).Color);
        Assert.Equal(0f, Renderer(right).Glow);
    }

    private static MeshRenderer Renderer(BlockManager block) => block.Owner.GetComponent<MeshRenderer>()!;

    private static void Paint(BlockManager block, Color color)
    {
        block.initial_color = color;
        Renderer(block).Color = color;
    }
}

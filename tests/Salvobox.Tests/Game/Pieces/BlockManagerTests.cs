/*
 * Checks what a contact does to a block and its stack: strength, stack value, flash, sound, splash
 * and sinking. Most tests build a board, take a block from its stack and pass a motionless ball
 * straight to OnContact, so the number of hits is exact and no physics takes part. The last two
 * tests fire moving balls and let the physics report the contacts. Stepping the harness afterwards
 * plays out the effects that take several frames.
 */
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Pieces;

public class BlockManagerTests
{
    /// <summary>
    /// Painted onto the pieces so that the flash has a known result: Bright is Own doubled with
    /// each channel capped at 1, so 0.6 gives 1 and 0.2 gives 0.4.
    /// </summary>
    private static readonly Color Own = new(0.6f, 0.2f, 0.3f);
    private static readonly Color Bright = new(1f, 0.4f, 0.6f);

    /// <summary>Level 3 with one stack at row 3, column 4 (its corner at x -1, z 3); the menu is still up.</summary>
    private static GameHarness Board(int multiplier, string code, out GameObject stack)
    {
        var h = GameHarness.Start(3, GameHarness.Level(multiplier, (3, 4, code)));
        h.Step();
        stack = h.StackAt(3, 4);
        // Child 0 of a stack is its label, so there is one piece fewer than there are children.
        for (int piece = 0; piece < stack.ChildCount - 1; piece++)
        {
            // The block's stored colour and the drawn one are set together; otherwise the flash
            // and splash colours checked later would depend on the level's own colouring.
            stack.Block(piece).initial_color = Own;
            ColourOf(stack, piece).Color = Own;
        }

        return h;
    }

    /// <summary>
    /// Skips the label to reach the piece, whose first child carries the renderer.
    /// </summary>
    private static MeshRenderer ColourOf(GameObject stack, int piece) =>
        stack.GetChild(piece + 1).GetChild(0).GetComponent<MeshRenderer>()!;

    /// <summary>A ball object as the volley names them, out of the physics so that it stays put.</summary>
    private static GameObject StillBall(GameHarness h)
    {
        var ball = h.NewBall(new Vector3(3f, 0.15f, -3f));
        ball.Body().RemoveBody();
        return ball;
    }

    [Fact]
    public void Hit_OnAStrongerBlock_CountsAndFlashesOnly()
    {
        // Multiplier 30: strengths 3 and 6.
        using var h = Board(30, "13", out var stack);
        var block = stack.Block(0);
        Assert.Equal(3, block.strength);
        // The stack's value is the sum of its strengths, 3 + 6.
        Assert.Equal(9, stack.Manager().value);

        block.OnContact(StillBall(h));

        Assert.Equal(2, block.strength);
        Assert.Equal(8, stack.Manager().value);
        Assert.Equal(Bright, ColourOf(stack, 0).Color);
        // The flash covers the whole stack, including the piece that was not hit.
        Assert.Equal(Bright, ColourOf(stack, 1).Color);
        Assert.Equal(0, h.Gm.s_hit!.PlayCount);
        Assert.Empty(h.Splashes());
        // Long enough for a sink to show, since a sinking stack is down after the contact and 9
        // more steps.
        h.Step(12);
        Assert.Equal(0f, stack.Position.Y);
        Assert.Equal(2, stack.ChildCount - 1);
        Assert.Equal("8", stack.GetChild(0).GetComponent<Text3D>()!.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-2)]
    public void Hit_OnTheLastStrength_BreaksTheBlock(int strength)
    {
        // Multiplier 10: strengths 1 and 2.
        using var h = Board(10, "13", out var stack);
        var block = stack.Block(0);
        block.strength = strength;
        // Held before the hit, because once the piece is gone index 1 means the next one.
        var piece = stack.GetChild(1);

        block.OnContact(StillBall(h));

        Assert.Equal(1, h.Gm.s_hit!.PlayCount);
        Assert.False(piece.Exists);
        // Overwriting the strength leaves the stack's value at 3, and the hit takes one from it,
        // so 2 remains in all three cases.
        Assert.Equal(2, stack.Manager().value);
        var splash = Assert.Single(h.Splashes());
        Assert.Equal(new Vector3(-0.5f, 0f, 2.5f), splash.Position);
        Assert.Equal(Own, splash.GetComponent<ParticleEmitter>()!.Color);
        Assert.True(splash.GetComponent<ParticleEmitter>()!.IsPlaying);

        // The block above flashes and the stack sinks one level.
        Assert.Equal(Bright, ColourOf(stack, 1).Color);
        // A level is 0.5, covered in ten moves of 0.05; the first happens within the contact
        // itself.
        Assert.Equal(-0.05f, stack.Position.Y, 5);
        h.Step(9);
        Assert.Equal(-0.5f, stack.Position.Y, 4);
        Assert.Equal(1, stack.ChildCount - 1);
        Assert.True(stack.Exists);
        // The next block has come down to the balls' level.
        Assert.Equal(0f, stack.GetChild(1).Position.Y, 4);
        Assert.Empty(h.SequenceFailures());
    }

    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData("top")]
    [InlineData("bottom")]
    [InlineData("BoardBack")]
    [InlineData("Body")]
    public void Contact_WithAnythingButABall_ChangesNothing(string other)
    {
        // The second stack supplies the "Body" case: a neighbouring block's body.
        using var h = GameHarness.Start(3, GameHarness.Level(10, (3, 4, "13"), (3, 5, "11")));
        var stack = h.StackAt(3, 4);
        var block = stack.Block(0);
        var touched = other == "Body" ? h.StackAt(3, 5).GetChild(1).GetChild(0) : h.Engine.Scene.Find(other)!;
        var colour = ColourOf(stack, 0).Color;

        block.OnContact(touched);
        h.Step(3);

        Assert.Equal(1, block.strength);
        Assert.Equal(3, stack.Manager().value);
        Assert.True(stack.GetChild(1).Exists);
        Assert.Equal(colour, ColourOf(stack, 0).Color);
        Assert.Equal(0, h.Gm.s_hit!.PlayCount);
        Assert.Empty(h.Splashes());
        Assert.Equal(0f, stack.Position.Y);
    }

    [Fact]
    public void Contact_TellsABallByItsBehaviourNotByItsName()
    {
        using var h = Board(30, "13", out var stack);
        var block = stack.Block(0);
        // Has the name of a cloned ball but no ball behaviour, so its contact must not count.
        var named = h.Engine.Scene.CreateObject("Ball(Clone)");
        var renamed = StillBall(h);
        renamed.Name = "Volley ball";

        block.OnContact(named);
        Assert.Equal(3, block.strength);
        block.OnContact(renamed);
        Assert.Equal(2, block.strength);
        Assert.Equal(8, stack.Manager().value);
    }

    [Fact]
    public void DestroyBlockWithSplash_EmptiesTheWholeStack()
    {
        using var h = Board(10, "15", out var stack);
        Assert.Equal(3, stack.ChildCount - 1);
        var middle = stack.Block(1);

        // Called directly rather than through a hit: the value drops to 0 at once, yet only this
        // piece disappears immediately. The others go with the stack on the next step, without
        // flash, sound or sinking.
        middle.DestroyBlockWithSplash();

        Assert.Equal(0, middle.strength);
        Assert.Equal(0, stack.Manager().value);
        Assert.False(stack.GetChild(2).Exists);
        Assert.True(stack.GetChild(1).Exists);
        var splash = Assert.Single(h.Splashes());
        // The middle piece sits one level up, hence y 0.5.
        Assert.Equal(new Vector3(-0.5f, 0.5f, 2.5f), splash.Position);
        Assert.Equal(Own, splash.GetComponent<ParticleEmitter>()!.Color);
        Assert.Equal(0, h.Gm.s_hit!.PlayCount);
        Assert.Equal(Own, ColourOf(stack, 0).Color);

        h.Step();

        Assert.False(stack.Exists);
        Assert.False(stack.GetChild(1).Exists);
        Assert.Equal(0f, stack.Position.Y);
    }

    [Fact]
    public void RealBall_FiredAtABlock_HitsItOnce()
    {
        using var h = Board(30, "13", out var stack);
        var block = stack.Block(0);
        var ball = h.NewBall(new Vector3(-0.5f, 0.15f, 0f));
        ball.Body().Velocity = new Vector3(0f, 0f, 30f);

        h.StepUntil(() => block.strength < 3, 30, "the ball to reach the block");

        // The wait ends at any strength below 3, so exactly 2 shows that one bounce counted once.
        Assert.Equal(2, block.strength);
        Assert.Equal(8, stack.Manager().value);
        Assert.False(ball.BallOf().initial_touch);
        Assert.True(ball.Body().Velocity.Z < 0f);
    }
    [Theory]
    // Multiplier 30: strengths 3 and 6. Each ball's hit counts in full; a block broken by the first still
    // takes the second, though it breaks, sinks its stack and splashes once.
    [InlineData(5, 0, 0f)]
    [InlineData(1, 2, -0.5f)]
    public void TwoBallsHittingOneBlockInOneStep_CountTwoHits(int strength, int sounds, float sunk)
    {
        using var h = Board(30, "13", out var stack);
        var block = stack.Block(0);
        block.strength = strength;
        // Still 9, as setting the strength does not touch it; two hits bring it to 7 in both
        // cases.
        int value = stack.Manager().value;
        // Both x positions lie within the block's width, from -1 to 0, and equal distance and
        // speed make the balls arrive together.
        var balls = new[] { h.NewBall(new Vector3(-0.8f, 0.15f, 0f)), h.NewBall(new Vector3(-0.2f, 0.15f, 0f)) };
        foreach (var ball in balls)
        {
            ball.Body().Velocity = new Vector3(0f, 0f, 30f);
        }

        h.StepUntil(() => balls.All(b => b.Body().Velocity.Z < 0f), 30, "both balls to bounce");
        Assert.Equal(value - 2, stack.Manager().value);
        Assert.Equal(sounds, h.Gm.s_hit!.PlayCount);
        Assert.True(h.Splashes().Count <= 1, "one splash at most");
        Assert.All(balls, b => Assert.False(b.BallOf().initial_touch));
        h.Step(12);
        // With strength 1 both contacts play the sound, but the stack goes down one level, not
        // two.
        Assert.Equal(sunk, stack.Position.Y, 4);
    }
}

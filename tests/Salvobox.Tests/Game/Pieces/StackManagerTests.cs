/*
 * Checks how a stack of blocks on the board shows its number, loses pieces, flashes, sinks, moves
 * and removes itself. Tests start a game through GameHarness, usually by way of Board, take a
 * stack by its cell, change its manager or blocks by hand, and step an exact number of frames
 * before reading the result. Child 0 of a stack is the number label and the pieces follow it, so
 * block n is child n + 1. Effects that run over frames advance only when the harness steps, which
 * is why frame counts in the tests are exact.
 */
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Pieces;

public class StackManagerTests
{
    /// <summary>Level 3, multiplier 10: "13" builds pieces of strength 1 and 2, "15" three pieces of 1, 2 and 2.</summary>
    private static GameHarness Board(string code = "15", int row = 3, int column = 4) =>
        GameHarness.Start(3, GameHarness.Level(10, (row, column, code)));

    /// <summary>
    /// The piece index counts from zero and skips the label at child 0, so piece 1 is child 2. The
    /// mesh that carries the colour sits one level further down, on that child's own first child.
    /// </summary>
    private static Color ColourOf(GameObject stack, int piece) =>
        stack.GetChild(piece + 1).GetChild(0).GetComponent<MeshRenderer>()!.Color;

    /// <summary>
    /// Sets both the colour the block keeps and the colour its mesh shows. The two must agree
    /// before a flash is measured, or the fade would not start and end at one known colour.
    /// </summary>
    private static void Paint(GameObject stack, Color colour)
    {
        // The label is a child too, so the piece count is one less than ChildCount: "15" gives
        // four children and three pieces.
        for (int piece = 0; piece < stack.ChildCount - 1; piece++)
        {
            stack.Block(piece).initial_color = colour;
            stack.GetChild(piece + 1).GetChild(0).GetComponent<MeshRenderer>()!.Color = colour;
        }
    }

    private static void AssertColour(Color expected, Color actual, int precision = 4)
    {
        Assert.Equal(expected.R, actual.R, precision);
        Assert.Equal(expected.G, actual.G, precision);
        Assert.Equal(expected.B, actual.B, precision);
        Assert.Equal(expected.A, actual.A, precision);
    }

    [Fact]
    public void EmptyCell_RemovesItselfOnItsFirstFrame()
    {
        using var h = Board();
        var empty = h.StackAt(0, 0);
        // A cell without a code gets a stack of value 0, which is there until the first frame
        // runs.
        Assert.Equal(0, empty.Manager().value);
        Assert.True(empty.Exists);

        h.Step();

        Assert.False(empty.Exists);
        // The other uncoded cells clear on the same frame, leaving the one stack that Board was
        // given.
        Assert.Equal(1, h.StacksLeft());
    }

    [Fact]
    public void Number_AfterTheTopPieceGoes_IsPrintedInTheColourOfTheOneBelow()
    {
        using var h = Board();
        var stack = h.StackAt(3, 4);
        var label = stack.Manager().LabelObject!.GetComponent<Text3D>()!;
        var red = new Color(0.9f, 0.1f, 0.1f);
        // Index of the highest piece: four children give 2, and that piece itself is child 3.
        int top = stack.ChildCount - 2;
        // Red goes on the piece below the top before the first frame, so a label that read the
        // wrong block would already turn red here.
        stack.Block(top - 1).initial_color = red;
        h.Step();
        Assert.Equal(stack.Block(top).initial_color, label.Face);
        Assert.NotEqual(red, label.Face);

        // Gone at once, out of the stack's children at the frame's end: either way the next piece down is the top.
        h.Game.Engine.Scene.Remove(stack.GetChild(top + 1));
        h.Step();
        Assert.Equal(red, label.Face);
        h.Step();
        Assert.Equal(red, label.Face);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Number_WhenABlockIsRecolouredInPlace_FollowsTheTopBlocksColourOnTheNextFrame(int belowTop, bool follows)
    {
        // No piece comes or goes: only the colour moves, as when the player picks another theme in the middle of a level.
        using var h = Board();
        var stack = h.StackAt(3, 4);
        var label = stack.Manager().LabelObject!.GetComponent<Text3D>()!;
        int top = stack.ChildCount - 2;
        h.Step(2);
        var before = label.Face;
        var ink = label.Color;
        var dark = new Color(0.05f, 0.05f, 0.2f);
        Assert.NotEqual(dark, before);
        // Kept to show later that no object was added or removed, so the label must have noticed
        // the colour itself and not a change in the scene's structure.
        int structure = h.Game.Engine.Scene.StructureVersion;

        // With three pieces, 0 recolours block 2, the top one, and 1 recolours block 1, which the
        // label must ignore.
        stack.Block(top - belowTop).initial_color = dark;
        h.Step();

        Assert.Equal(structure, h.Game.Engine.Scene.StructureVersion);
        Assert.Equal(follows ? dark : before, label.Face);
        Assert.Equal(follows ? Salvobox.Game.Content.NumberFace.Ink(dark) : ink, label.Color);
        h.Step();
        Assert.Equal(follows ? dark : before, label.Face);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(1, true)]
    [InlineData(42, true)]
    public void Value_IsShownAndAtZeroOrBelowRemovesTheStack(int value, bool stays)
    {
        using var h = Board();
        var stack = h.StackAt(3, 4);
        stack.Manager().value = value;

        h.Step();

        Assert.Equal(stays, stack.Exists);
        // The text is written even on the frame that removes the stack, so a value of -3 still
        // reads "-3" afterwards.
        Assert.Equal(value.ToString(), stack.GetChild(0).GetComponent<Text3D>()!.Text);
    }

    [Fact]
    public void ValueOne_ShowsOneUntilTheHit_ThenGoesOnTheNextFrame()
    {
        using var h = Board("13");
        var stack = h.StackAt(3, 4);
        // Value and block strength are set apart on purpose: one hit takes the value from 1 to 0
        // while block 0 starts at 5, so the removal follows from the value.
        stack.Manager().value = 1;
        stack.Block(0).strength = 5;
        h.Step(3);
        Assert.Equal("1", stack.GetChild(0).GetComponent<Text3D>()!.Text);
        var ball = h.NewBall(new Vector3(0f, 0.15f, -3f));
        // The ball's body goes first, leaving the direct OnContact call below as the one hit that
        // counts.
        ball.Body().RemoveBody();

        stack.Block(0).OnContact(ball);

        // The hit lowers the value at once, but the stack stands until its next frame looks at
        // that value.
        Assert.Equal(0, stack.Manager().value);
        Assert.True(stack.Exists);
        h.Step();
        Assert.False(stack.Exists);
    }

    [Fact]
    public void Stack_ThatSankOnceForEachBlock_RemovesItselfWhateverItsValue()
    {
        using var h = Board("15");
        var stack = h.StackAt(3, 4);
        var manager = stack.Manager();
        var label = stack.GetChild(0);
        Assert.Equal(3, stack.ChildCount - 1);
        // Each sinking takes 0.5 off this height: 1.51, 1.01, 0.51, then 0.01, which is the first
        // to fall below 0.2.
        Assert.Equal(1.51f, label.Position.Y, 4);

        manager.MovingStackDownTrigger();
        h.Step(10);
        manager.MovingStackDownTrigger();
        h.Step(10);
        Assert.True(stack.Exists);
        Assert.Equal(0.51f, label.Position.Y, 4);

        manager.MovingStackDownTrigger();
        h.StepUntil(() => !stack.Exists, 10, "the label to drop below 0.2");

        Assert.True(label.Position.Y < 0.2f);
        // The value is still the full 1 + 2 + 2, so the stack went because of the label's height
        // and not its number.
        Assert.Equal(5, manager.value);
    }

    /// <summary>
    /// The letter picks the axis, v for Z and h for X, and its case picks the direction of the
    /// first leg.
    /// </summary>
    [Theory]
    [InlineData("v", 0f, 1f)]
    [InlineData("V", 0f, -1f)]
    [InlineData("h", 1f, 0f)]
    [InlineData("H", -1f, 0f)]
    public void MovingStack_GoesOneUnitOver120FramesAndBack(string type, float dx, float dz)
    {
        using var h = Board(type + "1");
        var stack = h.StackAt(3, 4);
        // World position of row 3, column 4, from which the whole path is measured.
        var origin = new Vector3(-1f, 0f, 3f);
        var way = new Vector3(dx, 0f, dz);
        Assert.Contains(h.Log, l => l.StartsWith("MOVINGSTACK ", StringComparison.Ordinal));

        // The first step was taken when the board was built; one more each frame.
        void At(float along)
        {
            var expected = origin + way * along;
            Assert.Equal(expected.X, stack.Position.X, 3);
            Assert.Equal(expected.Y, stack.Position.Y, 5);
            Assert.Equal(expected.Z, stack.Position.Z, 3);
        }

        At(1f / 120f);
        // With the step taken at building, 1 + 59 makes 60 of 120, or 0.5. Sixty more reach the
        // far end, the next 120 lead back to 0, and the last 120 show that the cycle repeats.
        h.Step(59);
        At(0.5f);
        h.Step(60);
        At(1f);
        h.Step(60);
        At(0.5f);
        h.Step(60);
        At(0f);
        h.Step(120);
        At(1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void MovingStackTrigger_OutsideOneToFour_LogsAndNeverMoves(int direction)
    {
        using var h = Board("13");
        var stack = h.StackAt(3, 4);
        var before = stack.Position;

        stack.Manager().MovingStackTrigger(direction);
        // Longer than one leg of 120 frames, so a move that had started would show up in the
        // position.
        h.Step(150);

        Assert.Contains("MOVINGSTACK " + direction, h.Log);
        Assert.Equal(before, stack.Position);
        Assert.Empty(h.SequenceFailures());
    }

    [Theory]
    [InlineData(0.6f, 0.2f, 0.3f, 1f, 0.4f, 0.6f)]
    [InlineData(0.8f, 0.1f, 0.5f, 1f, 0.2f, 1f)]
    public void Flash_LightsEveryBlockAndFadesBackInTenFrames(float r, float g, float b, float br, float bg, float bb)
    {
        using var h = Board("15");
        var stack = h.StackAt(3, 4);
        var own = new Color(r, g, b);
        Paint(stack, own);
        var label = stack.GetChild(0).GetComponent<Text3D>()!;
        var labelColour = label.Color;

        stack.Manager().StackFlushTrigger();

        // The expected flash colour is each channel doubled and capped at 1: 0.6, 0.2, 0.3 becomes
        // 1, 0.4, 0.6.
        var bright = new Color(br, bg, bb);
        for (int piece = 0; piece < 3; piece++)
        {
            AssertColour(bright, ColourOf(stack, piece));
        }

        // Each frame closes the fraction 0.1 x i of what is left of the gap.
        float left = 1f;
        for (int i = 1; i <= 9; i++)
        {
            h.Step();
            // The factors multiply up: 0.9 after one frame, 0.72 after two, 0.504 after three,
            // about 0.00036 after nine. In the tenth frame the factor is 0, which lands on the
            // block's own colour.
            left *= 1f - 0.1f * i;
            var expected = new Color(r + (br - r) * left, g + (bg - g) * left, b + (bb - b) * left);
            for (int piece = 0; piece < 3; piece++)
            {
                AssertColour(expected, ColourOf(stack, piece));
            }
        }

        h.Step(5);
        AssertColour(own, ColourOf(stack, 0), 3);
        // The flash is for the blocks; the number keeps its ink throughout.
        Assert.Equal(labelColour, label.Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Flash_InTwoGamesOnOneThread_EachFadesInItsOwnFrames(int laterBy)
    {
        // Each scene runs the flashes of its own hits: a second game's hit neither takes over nor steps the first's.
        using var first = Board("13");
        using var second = Board("13");
        var own = new Color(0.6f, 0.2f, 0.3f);
        var a = first.StackAt(3, 4);
        var b = second.StackAt(3, 4);
        Paint(a, own);
        Paint(b, own);

        a.Manager().StackFlushTrigger();
        first.Step(laterBy);
        b.Manager().StackFlushTrigger();
        // Taken after the first game's last step so far, so any change seen below would have come
        // from stepping the second game.
        var fadedA = ColourOf(a, 1);

        // Only the second game steps: the first's flash stands where it was, the second's fades by its first frame.
        second.Step();
        AssertColour(fadedA, ColourOf(a, 1));
        AssertColour(new Color(0.96f, 0.38f, 0.57f), ColourOf(b, 1));

        // Twelve frames cover the whole ten-frame fade in either game, wherever each flash stood.
        first.Step(12);
        second.Step(12);
        AssertColour(own, ColourOf(a, 1), 3);
        AssertColour(own, ColourOf(b, 1), 3);
        Assert.Equal(0f, a.GetChild(2).GetChild(0).GetComponent<MeshRenderer>()!.Glow);
        Assert.Equal(0f, b.GetChild(2).GetChild(0).GetComponent<MeshRenderer>()!.Glow);
    }

    [Fact]
    public void Flash_FirstFadingFrame_ClosesATenthOfTheGap()
    {
        using var h = Board("13");
        var stack = h.StackAt(3, 4);
        Paint(stack, new Color(0.6f, 0.2f, 0.3f));
        stack.Manager().StackFlushTrigger();

        h.Step();

        // A tenth of the gap is closed: red goes from 1 to 1 - 0.1 x 0.4 = 0.96, green from 0.4 to
        // 0.38, blue from 0.6 to 0.57.
        AssertColour(new Color(0.96f, 0.38f, 0.57f), ColourOf(stack, 1));
    }

    [Fact]
    public void Sinking_LowersTheStackHalfAUnitInTenFrames_AndTwoSinkingsAddUp()
    {
        // Five pieces: three sinkings still leave the label above 0.2.
        using var h = Board("19");
        var stack = h.StackAt(3, 4);
        var manager = stack.Manager();

        manager.MovingStackDownTrigger();
        // The trigger itself takes the first of ten steps of 0.05, so nine more frames finish the
        // half unit.
        Assert.Equal(-0.05f, stack.Position.Y, 5);
        h.Step(9);
        Assert.Equal(-0.5f, stack.Position.Y, 4);
        // Ten further frames must leave the height alone, as the sinking has ended.
        h.Step(10);
        Assert.Equal(-0.5f, stack.Position.Y, 4);

        manager.MovingStackDownTrigger();
        h.Step(3);
        // Starts while the sinking before it still has steps to run. Neither may cancel the other:
        // three sinkings in all make 3 x 0.5 = 1.5.
        manager.MovingStackDownTrigger();
        h.Step(20);
        Assert.Equal(-1.5f, stack.Position.Y, 4);
        Assert.True(stack.Exists);
    }

    [Fact]
    public void Sinking_DuringAMovingLeg_CombinesWithTheMove()
    {
        using var h = Board("v5");
        var stack = h.StackAt(3, 4);

        h.Step(29);
        stack.Manager().MovingStackDownTrigger();
        h.Step(30);

        Assert.Equal(-0.5f, stack.Position.Y, 4);
        // The step at building plus 29 and 30 frames make 60 of 120, half a unit along Z from row
        // 3. The sinking ran inside those frames and cost the move nothing.
        Assert.Equal(3f + 60f / 120f, stack.Position.Z, 3);
        Assert.Equal(-1f, stack.Position.X);
    }
}

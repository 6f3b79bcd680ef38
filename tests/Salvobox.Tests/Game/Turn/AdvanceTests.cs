/*
 * Checks what happens to the stacks between shots: the advance by one row, the warning and the
 * loss near the player, the bought second chance, the blast and the win. Most tests start a level,
 * put a stack at a chosen z, begin the play, then shoot and recall the balls, which makes the
 * stacks advance without waiting for the volley. Rows start at z = 6 - row, so row 7 is at -1, and
 * each advance takes 1 off. Reaching -5 warns and reaching -6 loses.
 */
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Turn;

public class AdvanceTests
{
    /// <summary>A strong stack in the left column, which straight shots at x = 0 never reach.</summary>
    private static readonly string LeftStack = GameHarness.Level(50, (7, 0, "19"));

    /// <summary>Starts the level with the left stack moved to the given z and the play begun.</summary>
    private static GameHarness StackAt(float z, out GameObject stack)
    {
        var h = GameHarness.Start(3, LeftStack);
        stack = h.StackAt(7, 0);
        // Only z changes; the stack keeps its column, out of the way of the straight shots, so
        // nothing but the advance decides the outcome.
        stack.Position = stack.Position with { Z = z };
        h.Play();
        return h;
    }

    /// <summary>
    /// The background and the skip button show at every loss; the second-chance picture and its two
    /// ways to pay show only when an offer is made. The blast and angle buttons must be gone in
    /// both cases.
    /// </summary>
    private static void AssertOffer(GameManager gm, bool offered)
    {
        Assert.Equal(GameManager.StateLost, gm.state);
        Assert.True(gm.img_background!.ActiveSelf);
        Assert.True(gm.b_taptoskip!.ActiveSelf);
        Assert.Equal(offered, gm.img_secondchance!.ActiveSelf);
        Assert.Equal(offered, gm.b_savevideo!.ActiveSelf);
        Assert.Equal(offered, gm.b_savegem!.ActiveSelf);
        Assert.False(gm.b_blast!.ActiveSelf);
        Assert.False(gm.b_angle!.ActiveSelf);
    }

    [Fact]
    public void Advance_MovesEveryStackOneRowIn14Frames()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(50, (7, 0, "19"), (2, 9, "13")));
        h.Play();
        var near = h.StackAt(7, 0);
        var far = h.StackAt(2, 9);
        h.Shoot(0f, 3f);
        h.Click(h.Gm.b_recall);

        // The first step is taken at once, the other 13 one per frame.
        Assert.Equal(-1f - 1f / 14f, near.Position.Z, 5);
        h.Step(13);
        Assert.Equal(-2f, near.Position.Z, 4);
        Assert.Equal(3f, far.Position.Z, 4);
        // The lock outlasts the movement by one frame: the stacks have arrived, but a new aim has
        // to wait for the next step.
        Assert.True(h.Gm.touch_lock);
        h.Step();
        Assert.False(h.Gm.touch_lock);
        Assert.False(h.Gm.recalling);
        Assert.Equal(-2f, near.Position.Z, 4);
        Assert.Equal(-5, near.Manager().x);
        Assert.Equal(-1, near.Manager().y);
    }

    [Fact]
    public void StackAtMinus4_WarnsAndMovesToMinus5_ThenTheNextAdvanceLoses()
    {
        using var h = StackAt(-4f, out var stack);
        var gm = h.Gm;

        h.ShootAndRecall();
        Assert.Equal(GameManager.StatePlaying, gm.state);
        Assert.True(gm.Warnings!.ActiveSelf);
        Assert.Equal(1, gm.s_warning!.PlayCount);
        Assert.Equal(-5f, stack.Position.Z, 4);
        Assert.Equal(0, gm.s_lose!.PlayCount);

        h.ShootAndRecall();
        AssertOffer(gm, offered: true);
        Assert.False(gm.Warnings.ActiveSelf);
        // The loss also stops the warning sound that the advance before it started.
        Assert.Equal(1, gm.s_warning.StopCount);
        Assert.Equal(1, gm.s_lose.PlayCount);
        Assert.Equal(-6f, stack.Position.Z, 4);

        // Lost: no aim can begin.
        h.PressBoard(0f, 3f);
        Assert.Equal(0, gm.touched);
    }

    [Fact]
    public void SecondChance_PushesBackThreeRows_ThenWarnsAndLosesForGood()
    {
        // From -5 a single advance reaches -6 and loses, which brings the offer at once.
        using var h = StackAt(-5f, out var stack);
        var gm = h.Gm;
        h.ShootAndRecall();
        AssertOffer(gm, offered: true);
        Assert.Equal(200, h.Store.GetInt("gem"));

        h.Click(gm.b_savegem);
        // The second chance costs 200 gems, here the whole balance.
        Assert.Equal(0, h.Store.GetInt("gem"));
        Assert.Equal(GameManager.StatePlaying, gm.state);
        Assert.Equal(2, gm.game_continued);
        // Play is on again, but the touch stays locked until the stacks have been pushed back.
        Assert.True(gm.touch_lock);
        Assert.False(gm.img_secondchance!.ActiveSelf);
        Assert.False(gm.b_taptoskip!.ActiveSelf);
        Assert.False(gm.img_background!.ActiveSelf);
        Assert.True(gm.b_angle!.ActiveSelf);
        Assert.Equal(1, gm.s_secondchance!.PlayCount);
        h.StepUntil(() => !gm.touch_lock, 60, "the push-back");
        // The stack had reached -6 when the game was lost, and three rows back gives -3.
        Assert.Equal(-3f, stack.Position.Z, 4);

        // -3 is not past the warning line.
        h.ShootAndRecall();
        Assert.False(gm.Warnings!.ActiveSelf);
        Assert.Equal(0, gm.s_warning!.PlayCount);
        Assert.Equal(-4f, stack.Position.Z, 4);

        h.ShootAndRecall();
        Assert.True(gm.Warnings.ActiveSelf);
        Assert.Equal(1, gm.s_warning.PlayCount);
        Assert.Equal(GameManager.StatePlaying, gm.state);

        // The stack goes from -5 to -6 for the second time, and now no offer is made: a level
        // gives one second chance.
        h.ShootAndRecall();
        AssertOffer(gm, offered: false);
        Assert.Equal(2, gm.s_lose!.PlayCount);
    }

    [Fact]
    public void TwoStacksPastTheLossLine_LoseOnceOnScreen()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(50, (7, 0, "19"), (7, 9, "19")));
        h.StackAt(7, 0).Position = h.StackAt(7, 0).Position with { Z = -5f };
        h.StackAt(7, 9).Position = h.StackAt(7, 9).Position with { Z = -5f };
        h.Play();

        h.ShootAndRecall();

        AssertOffer(h.Gm, offered: true);
        // The sound is asked for once per stack past the line, so two stacks give 2 while the
        // screen shows a single offer.
        Assert.Equal(2, h.Gm.s_lose!.PlayCount);
    }

    [Theory]
    [InlineData(3f)]
    // A stack in the middle of a back-and-forth move is cleared too.
    [InlineData(3.5f)]
    public void Blast_ClearsTheTwoNearestRowsThatHoldBlocks(float middleZ)
    {
        // The rows stand at z = 4, 3 and 2. The blast must take the stack at 2 and the middle one,
        // at 3 or moved to 3.5, and leave the one at 4.
        using var h = GameHarness.Start(3, GameHarness.Level(50, (2, 2, "13"), (3, 3, "15"), (4, 4, "11")));
        var gm = h.Gm;
        var at4 = h.StackAt(2, 2);
        var middle = h.StackAt(3, 3);
        var at2 = h.StackAt(4, 4);
        middle.Position = middle.Position with { Z = middleZ };
        h.Play();
        Assert.Equal(3, h.Store.GetInt("freeblast"));

        h.Click(gm.b_blast);

        Assert.Equal(2, h.Store.GetInt("freeblast"));
        Assert.Equal(0, middle.Manager().value);
        Assert.Equal(0, at2.Manager().value);
        Assert.Equal(4, h.Splashes().Count);
        Assert.Equal(1, gm.s_featureButton!.PlayCount);
        Assert.Equal(0, gm.s_hit!.PlayCount);
        // The values are already 0 after the click; whether the stacks themselves are gone is
        // asked only after another frame.
        h.Step();
        Assert.False(middle.Exists);
        Assert.False(at2.Exists);
        Assert.True(at4.Exists);
        Assert.Equal(2, at4.ChildCount - 1);
        Assert.Equal(GameManager.StatePlaying, gm.state);
    }

    [Fact]
    public void Blast_OnTheLastStack_WinsTheLevel()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(50, (0, 0, "15")));
        h.Play();

        h.Click(h.Gm.b_blast);

        // The win is found by a poll and not by the blast itself, so it may come some frames
        // later.
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 30, "the win poll");
        Assert.Equal(4, h.Store.GetInt("level"));
    }

    [Fact]
    public void Splash_LastsOneSecondOfGameTime()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(50, (7, 0, "11"), (0, 9, "19")));
        h.Play();
        h.Click(h.Gm.b_blast);
        var splash = Assert.Single(h.Splashes());
        double made = h.Engine.Clock.Time;

        h.StepUntil(() => !splash.ActiveInHierarchy, 120, "the splash to go");

        double lived = h.Engine.Clock.Time - made;
        // The end can be seen only at a frame, so up to two frames beyond the second are allowed.
        Assert.InRange(lived, 1.0, 1.0 + 2 * h.Runner.FrameTime);
    }

    /// <summary>
    /// A win adds a level and gems, and both stop at int.MaxValue. One gem below the limit ends at
    /// the limit instead of wrapping to a negative number. A balance of -5 counts as 0, so the 3
    /// gems won leave 3 and not -2.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 7, int.MaxValue, 8)]
    [InlineData(-5, int.MaxValue, 3, int.MaxValue)]
    public void Win_CountsUpWithoutWrapping_AndANegativeBalanceReadsAsNone(int gems, int level, int gemsAfter, int levelAfter)
    {
        // An empty board: the win poll wins as soon as the play starts.
        using var h = GameHarness.Start(level, levelText: GameHarness.EmptyLevel(), seed: s =>
        {
            s.SetInt("session_count", 3);
            s.SetInt("gem", gems);
        });
        h.Step();
        Assert.Equal(Math.Max(gems, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Gm.l_gem!.Text);

        h.Click(h.Gm.b_play);
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 60, "the win");
        h.Step();
        // The store has the new balance right after the win, ahead of the label, so it does not
        // depend on the gem animation being played out.
        Assert.Equal(gemsAfter, h.Store.GetInt("gem"));
        Assert.Equal(levelAfter, h.Store.GetInt("level"));
        // The count takes the new balance when the flying gems land in it.
        h.Step((int)(Salvobox.Game.Content.GemFlight.Seconds * 60) + 2);
        Assert.Equal(gemsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Gm.l_gem.Text);
    }
}

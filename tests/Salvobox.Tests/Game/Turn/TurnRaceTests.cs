using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Turn;

/// <summary>The turn's races: one volley at a time, one end of a level, stacks on their rows, the marker back for every aim.</summary>
public class TurnRaceTests
{
    /// <summary>
    /// One strong stack right in front of the launch point, four rows nearer after four recalled moves: at
    /// z = -5 it is close enough that a volley's balls are home almost at once, and its next advance loses.
    /// </summary>
    private static GameHarness StackInFront(out GameObject stack)
    {
        var h = GameHarness.Start(3, GameHarness.Level(500, (7, 5, "19")));
        stack = h.StackAt(7, 5);
        h.Play();
        for (int i = 0; i < 4; i++)
        {
            h.ShootAndRecall(-4f, 3f);
        }

        Assert.Equal(-5f, stack.Position.Z, 4);
        return h;
    }

    /// <summary>A move recalled at once: the advance that follows finds the stack in front past the loss line.</summary>
    private static void LoseByTheNextAdvance(GameHarness h)
    {
        h.Shoot(-4f, 3f);
        h.Click(h.Gm.b_recall);
        Assert.Equal(GameManager.StateLost, h.Gm.state);
    }

    /// <summary>Frames from the release of a straight volley at the stack in front until its last ball is home.</summary>
    private static int FramesUntilLastBallHome()
    {
        using var h = StackInFront(out _);
        h.Shoot(0.5f, 3f);
        int frames = 0;
        while (h.Gm.ball_count != h.Gm.total_ball_count || h.Gm.ball_back != 0)
        {
            h.Step();
            frames++;
            Assert.True(frames < 1200, "the volley never ended");
        }

        return frames;
    }

    [Fact]
    public void SecondChanceDuringTheLosingAdvance_OpensInputOnlyWhenThePushBackIsDone()
    {
        using var h = StackInFront(out var stack);
        var gm = h.Gm;
        LoseByTheNextAdvance(h);

        // Paid in the middle of the advance that lost: the push-back outlasts the advance.
        h.Step(5);
        h.Click(gm.b_savegem);
        h.StepUntil(() => !gm.touch_lock, 120, "input to open again");
        Assert.Equal(-3f, stack.Position.Z, 4);

        // One volley now, and input stays shut until it and its advance are over.
        h.Shoot(-4f, 3f);
        h.Step(60);
        Assert.True(gm.touch_lock);
    }

    [Fact]
    public void BlastAsTheLastBallComesHome_WinsOnceAndNeverLoses()
    {
        int frames = FramesUntilLastBallHome();
        using var h = StackInFront(out _);
        var gm = h.Gm;
        h.Shoot(0.5f, 3f);
        h.Step(frames - 1);
        Assert.NotEqual(0, gm.ball_back);
        // The free blast lands in the frame the last ball comes home, with the stack past the loss line.
        h.Click(gm.b_blast);
        h.Step(120);

        Assert.Equal(GameManager.StateWon, gm.state);
        Assert.Equal(0, gm.s_lose!.PlayCount);
        Assert.False(gm.b_savegem!.ActiveInHierarchy);
        Assert.False(gm.b_taptoskip!.ActiveInHierarchy);
        Assert.Equal(4, h.Store.GetInt("level"));
        Assert.Equal(203, h.Store.GetInt("gem"));
    }

    [Fact]
    public void Lost_TheWinPollWaitsUntilTheLevelIsContinued()
    {
        using var h = StackInFront(out var stack);
        var gm = h.Gm;
        LoseByTheNextAdvance(h);

        // The stack goes while the loss is on screen: the level stays lost.
        h.Engine.Scene.Remove(stack);
        h.Step(60);
        Assert.Equal(GameManager.StateLost, gm.state);
        Assert.Equal(3, h.Store.GetInt("level"));

        h.Click(gm.b_savegem);
        h.StepUntil(() => gm.state == GameManager.StateWon, 60, "the win");
        Assert.Equal(4, h.Store.GetInt("level"));
    }

    [Fact]
    public void AfterAnAdvance_StacksStandOnTheirRows_AndABlastClearsTwoRows()
    {
        // Stacks at z = 3, 4 and 5 in the left column, which straight shots never reach.
        using var h = GameHarness.Start(3, GameHarness.Level(50, (3, 0, "19"), (2, 0, "19"), (1, 0, "19")));
        h.Play();
        h.ShootAndRecall();
        h.Click(h.Gm.b_blast);
        h.Step(2);
        Assert.False(h.StackAt(3, 0).Exists);
        Assert.False(h.StackAt(2, 0).Exists);
        Assert.True(h.StackAt(1, 0).Exists);
        Assert.Equal(4f, h.StackAt(1, 0).Position.Z);
    }

    [Fact]
    public void PushBack_EndsExactlyOnTheRow()
    {
        using var h = StackInFront(out var stack);
        LoseByTheNextAdvance(h);
        h.StepUntil(() => !h.Gm.touch_lock, 60, "the losing advance");
        h.Click(h.Gm.b_savegem);
        h.StepUntil(() => !h.Gm.touch_lock, 60, "the push-back");
        Assert.Equal(-3f, stack.Position.Z);
    }

    [Fact]
    public void LastBallHomeBeforeTheVolleyEnds_StillShowsTheLaunchMarkerForTheNextAim()
    {
        using var h = StackInFront(out _);
        var gm = h.Gm;
        h.Shoot(0.5f, 3f);
        h.StepUntil(() => gm.state == GameManager.StateLost, 1200, "the advance after the volley");
        h.Click(gm.b_savegem);
        h.StepUntil(() => !gm.touch_lock, 120, "the push-back");
        h.Step(30);

        Assert.True(gm.BallEndMarker!.ActiveInHierarchy);
        Assert.Equal("x 50", gm.l_ballcounter!.Text);
    }
}

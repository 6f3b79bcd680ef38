using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Turn;

public class HeadlessGameTests
{
    [Fact]
    public void Level3_WithTwoWeakStacks_IsWonByAimingAtThem()
    {
        // Two stacks of strength 1 side by side at the far end, either side of the middle line.
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 4, "11"), (0, 5, "11")));
        var gm = h.Gm;
        Assert.Equal(200, h.Store.GetInt("gem"));
        Assert.Equal(1, h.Store.GetInt("previous_result"));
        h.Step();
        Assert.Equal(2, h.StacksLeft());

        h.Play();
        h.PressBoard(1f, 0f);
        h.DragBoard(0.5f, 3f);
        h.DragBoard(0f, 5.5f);
        Assert.Equal(0f, gm.aim_angle, 2);
        h.Release();

        h.StepUntil(() => gm.state == GameManager.StateWon, 60 * 30, "the level to be won");

        Assert.True(gm.level_complete);
        Assert.Equal(0, h.StacksLeft());
        Assert.Equal(4, h.Store.GetInt("level"));
        Assert.Equal(203, h.Store.GetInt("gem"));
        Assert.Equal(2, gm.s_hit!.PlayCount);
        Assert.Equal(1, gm.s_win!.PlayCount);
        Assert.False(gm.b_reset!.ActiveSelf);
        Assert.False(gm.b_blast!.ActiveSelf);

        // Won with a single volley: not counted as a first play, so no result and no difficulty are written.
        Assert.False(gm.level_first_play);
        Assert.Equal(1, h.Store.GetInt("previous_result"));
        Assert.Equal(0, h.Store.GetInt("lvldiff3"));

        h.StepUntil(() => gm.b_next!.ActiveSelf, 90, "the next button");
        Assert.Empty(h.Balls());
        Assert.Empty(h.SequenceFailures());

        // The next button loads the stored level.
        h.Click(gm.b_next);
        h.Step();
        Assert.Equal(4, h.Gm.level_id);
        Assert.Equal(GameManager.StateNotReady, h.Gm.state);
    }
}

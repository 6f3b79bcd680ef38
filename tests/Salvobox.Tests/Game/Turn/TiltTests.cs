/*
 * Checks that a result reached while the camera is still tilting survives the end of the tilt.
 * Each test starts a tilt, forces a win or a loss inside it, and reads the state 60 frames later.
 */
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Turn;

public class TiltTests
{
    [Fact]
    public void WinDuringTheOpeningTilt_StaysWonWhenTheTiltEnds()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 0, "11")));
        h.Click(h.Gm.b_play);
        h.Step(2);
        Assert.Equal(GameManager.StateNotReady, h.Gm.state);
        // The state is still not ready here, so the win has to be noticed during the tilt.
        h.RemoveAllStacks();
        h.Step(60);
        Assert.Equal(GameManager.StateWon, h.Gm.state);
        Assert.True(h.Gm.level_complete);
    }

    [Fact]
    public void LossDuringATiltInAVolley_StaysLost()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 0, "19")));
        h.Play();
        h.Shoot(0f, 3f);
        h.Click(h.Gm.b_angle);
        // The stack stands past the loss line when the move ends in the middle of the tilt.
        h.StackAt(0, 0).Position = h.StackAt(0, 0).Position with { Z = -5f };
        h.Gm.process_end_move();
        h.Step(60);
        Assert.Equal(GameManager.StateLost, h.Gm.state);
        Assert.True(h.Gm.b_taptoskip!.ActiveSelf);
    }
}

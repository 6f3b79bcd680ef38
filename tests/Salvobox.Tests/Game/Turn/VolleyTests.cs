/*
 * Plays volleys through the harness by presses, clicks and frame steps, and follows them in the
 * controller's own counters. ball_count falls as balls leave, new_ball_pos takes the spot of the
 * first ball back, and touch_lock stays true until the volley and the advance after it are over.
 * The tests cover the normal course first, then what cuts it short: a recall, a recall inside a
 * camera tilt, and a win with balls still to launch. All but the last test start from Playing(),
 * whose single corner stack keeps straight shots free of hits.
 */
using Salvobox.Game.Content;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Turn;

public class VolleyTests
{
    /// <summary>One strong stack in the far left corner, out of the way of straight shots.</summary>
    private static readonly string CornerStack = GameHarness.Level(50, (0, 0, "19"));

    private static GameHarness Playing()
    {
        var h = GameHarness.Start(3, CornerStack);
        h.Play();
        return h;
    }

    /// <summary>
    /// The aim turns 30 degrees per unit of x when steering sideways. With mass 1 the impulse of 30
    /// is also the speed, so 30 degrees gives 30 sin 30 = 15 across and 30 cos 30 = 25.98 forward,
    /// and the limit of -85 gives -29.89 and 2.61.
    /// </summary>
    [Theory]
    // Straight at the finger: angle 0.
    [InlineData(0f, 3f, 0f, 30f)]
    // Sideways steering: x 1 is 30 degrees, x -3 asks for -90 and is limited to -85.
    [InlineData(1f, -7.5f, 15f, 25.98f)]
    [InlineData(-3f, -7.5f, -29.89f, 2.61f)]
    public void Ball_GetsAnImpulseOf30AlongTheAim(float pressX, float pressZ, float vx, float vz)
    {
        using var h = Playing();
        h.PressBoard(pressX, pressZ);

        h.Release();

        var ball = Assert.Single(h.Balls());
        Assert.Equal(1f, ball.Body().Mass);
        var v = ball.Body().Velocity;
        Assert.Equal(vx, v.X, 2);
        Assert.Equal(0f, v.Y);
        Assert.Equal(vz, v.Z, 2);
        Assert.Equal(PlayScene.LaunchPoint, ball.Position);
    }

    [Fact]
    public void Volley_CountsDownSoundsEveryOtherBallAndResetsAtTheEndOfTheMove()
    {
        using var h = Playing();
        var gm = h.Gm;
        Assert.Equal(0, gm.s_shoot!.PlayCount);

        h.Shoot(0f, 3f);
        Assert.Equal("x 49", gm.l_ballcounter!.Text);
        Assert.Equal(1, gm.s_shoot.PlayCount);

        // Zero means that the last ball has left, not that it is home: the lock is still on
        // further down.
        h.StepUntil(() => gm.ball_count == 0, 600, "the last ball to leave");
        Assert.Equal("x 0", gm.l_ballcounter.Text);
        // The first ball sounded, so every other one of 50 makes 25.
        Assert.Equal(25, gm.s_shoot.PlayCount);
        Assert.True(gm.BallEndMarker!.ActiveSelf);
        // The launch marker goes once the last ball's delay is over.
        h.StepUntil(() => !gm.BallEndMarker.ActiveSelf, 8, "the launch marker to hide");
        Assert.True(gm.touch_lock);

        h.StepUntil(() => !gm.touch_lock, 1200, "every ball to come back and the board to advance");
        Assert.Equal("x 50", gm.l_ballcounter.Text);
        Assert.Equal(50, gm.ball_count);
        Assert.Equal(0, gm.ball_back);
        // Still 25: neither the returning balls nor the advance may play the launch sound.
        Assert.Equal(25, gm.s_shoot.PlayCount);
        Assert.True(gm.BallEndMarker.ActiveSelf);
        Assert.False(gm.BallMarker!.ActiveSelf);
        Assert.False(gm.b_recall!.ActiveSelf);
        Assert.True(gm.control_bar!.Owner.ActiveSelf);

        // The first ball back fixed the next launch point on the launch line.
        Assert.Equal(gm.new_ball_pos, gm.BallEndMarker.Position);
        Assert.Equal(-6.85f, gm.BallEndMarker.Position.Z, 5);
        Assert.Equal(0.15f, gm.BallEndMarker.Position.Y, 5);
    }

    [Fact]
    public void SpeedUp_RaisesTheTimeScaleAfter8SecondsAndTheRecallResetsIt()
    {
        using var h = Playing();
        var clock = h.Engine.Clock;

        // At 85 degrees the balls zigzag slowly up the box and the volley outlasts 8 seconds.
        h.Shoot(3f, -7.5f);
        // The clock already ran before the shot, so the 8 seconds are measured from here.
        double released = clock.Time;
        // x 3 asks for 3 * 30 = 90 degrees and is cut to 85.
        Assert.Equal(85f, h.Gm.aim_angle, 3);

        // The two waits bracket the 8 second mark, leaving room for the length of a frame on
        // either side.
        h.StepUntil(() => clock.Time >= released + 7.9, 600, "7.9 s of game time");
        Assert.Equal(1f, clock.TimeScale);
        h.StepUntil(() => clock.Time >= released + 8.05, 60, "8.05 s of game time");
        // A volley that had already ended would make the time scale below meaningless, so it must
        // still be running.
        Assert.True(h.Gm.touch_lock);
        Assert.Equal(1.5f, clock.TimeScale);

        h.Click(h.Gm.b_recall);
        Assert.Equal(1f, clock.TimeScale);
        // More frames after the recall show that the speed-up does not come back.
        h.Step(30);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void Recall_BeforeAnyBallIsBack_LaunchesNoMoreAndKeepsTheLaunchPoint()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.Shoot(0f, 3f);
        h.Step(12);
        // The launched balls are what is missing from 50. The range makes sure that the recall
        // cuts a volley that has begun but is far from finished.
        int launched = 50 - gm.ball_count;
        int sounds = gm.s_shoot!.PlayCount;
        Assert.InRange(launched, 2, 5);
        // A height of -10 or lower marks that no ball has come back yet; the next test waits for
        // the value to rise above it.
        Assert.True(gm.new_ball_pos.Y <= -10f);

        h.Click(gm.b_recall);

        Assert.True(gm.recalling);
        Assert.Equal("x 50", gm.l_ballcounter!.Text);
        h.StepUntil(() => !gm.touch_lock, 60, "the advance");
        // Runs on past the advance, so that a launch left over from the recalled volley would show
        // up as a ball or a sound.
        h.Step(30);
        Assert.Empty(h.Balls());
        Assert.Equal(sounds, gm.s_shoot.PlayCount);
        Assert.Equal(0, gm.ball_back);
        Assert.False(gm.recalling);
        Assert.Equal(PlayScene.LaunchPoint, gm.BallEndMarker!.Position);
    }

    [Fact]
    public void Recall_AfterTheFirstBallIsBack_MovesTheLaunchPointThere()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.Shoot(1.5f, 3f);
        h.StepUntil(() => gm.new_ball_pos.Y > -10f, 300, "the first ball back");
        // Kept before the recall, because the marker must later stand on exactly this point.
        var landing = gm.new_ball_pos;
        Assert.True(gm.BallMarker!.ActiveSelf);
        Assert.Equal(landing, gm.BallMarker.Position);

        h.Click(gm.b_recall);
        h.StepUntil(() => !gm.touch_lock, 60, "the advance");

        Assert.Equal(landing, gm.BallEndMarker!.Position);
        // The shot leans to x 1.5, so the landing differs from the old launch point; without that
        // the comparison above would prove nothing.
        Assert.NotEqual(PlayScene.LaunchPoint.X, landing.X);
        Assert.Equal(-6.85f, landing.Z, 5);

        // The next aim starts from the new launch point.
        h.PressBoard(landing.X, 3f);
        // Pressing straight ahead of the landing gives angle 0 only if the aim is measured from
        // there.
        Assert.Equal(0f, gm.aim_angle, 1);
    }

    [Fact]
    public void Recall_DuringTheCameraTiltOfAVolley_StillEndsTheMove()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.Shoot(0f, 3f);

        h.Click(gm.b_angle);
        h.Step();
        Assert.Equal(GameManager.StateNotReady, gm.state);
        h.Click(gm.b_recall);
        // The recall neither cuts the tilt short nor changes the state; the move ends after the
        // tilt.
        Assert.Equal(GameManager.StateNotReady, gm.state);

        // Both conditions are needed: the state returns to playing with the tilt, but the lock
        // opens only after the advance.
        h.StepUntil(() => gm.state == GameManager.StatePlaying && !gm.touch_lock, 200, "the tilt and then the advance");
        h.Step(25);
        Assert.Empty(h.Balls());
        Assert.Equal(50, gm.ball_count);
        Assert.Equal("x 50", gm.l_ballcounter!.Text);
        Assert.False(gm.b_recall!.ActiveSelf);
        Assert.True(gm.BallEndMarker!.ActiveSelf);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        // Row 0 starts at z = 6 and an advance brings a stack one unit nearer, so z = 5 means
        // exactly one advance.
        Assert.Equal(5f, gm.tiles[0]!.Position.Z, 4);

        // Input is open again: the next shot goes off.
        h.Shoot(0f, 3f);
        Assert.Equal(2, gm.game_shot);
        Assert.Single(h.Balls());
    }

    [Fact]
    public void Recall_DuringTheTilt_WhenTheBoardEmptiesMeanwhile_StaysAWin()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.Shoot(0f, 3f);
        h.Click(gm.b_angle);
        h.Step();
        h.Click(gm.b_recall);

        // The board empties while the tilt and the recall are both still pending.
        h.RemoveAllStacks();
        h.StepUntil(() => gm.level_complete, 30, "the win");
        // Leaves time for the tilt and the recalled move to finish, since either could overwrite
        // the win.
        h.Step(90);

        Assert.True(gm.level_complete);
        Assert.False(gm.control_bar!.Owner.ActiveSelf);
        Assert.False(gm.b_recall!.ActiveSelf);
        Assert.Empty(h.Balls());
        Assert.Empty(h.SequenceFailures());
    }

    [Fact]
    public void Win_InTheMiddleOfAVolley_BringsTheBallsBackWithoutAnAdvance()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 4, "11"), (0, 5, "11")));
        var gm = h.Gm;
        h.Play();
        h.Shoot(0f, 5.5f);

        h.StepUntil(() => gm.state == GameManager.StateWon, 300, "the win");
        // Remembered because a win, unlike a normal end of the move, must not refill the counter
        // to 50.
        int left = gm.ball_count;
        Assert.True(left > 0, "the board should empty before the last ball is out");
        Assert.True(gm.recalling);

        h.Step(30);
        Assert.Empty(h.Balls());
        Assert.Equal(left, gm.ball_count);
        // No advance follows a win, so nothing opens input again.
        Assert.True(gm.touch_lock);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
    }
}

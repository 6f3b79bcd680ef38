using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Pieces;

public class BallManagerTests
{
    private static readonly Vector3 Centre = new(0f, 0.15f, 0f);

    /// <summary>A board with one stack and the menu still up: nothing but the balls made here moves.</summary>
    private static GameHarness Board()
    {
        var h = GameHarness.Start(3, GameHarness.Level(10, (0, 0, "13")));
        h.Step();
        return h;
    }

    /// <summary>As at the start of a volley: no ball is back yet.</summary>
    private static void StartOfVolley(GameManager gm) => gm.Turn.ForgetLaunchPoint();

    /// <summary>As in a volley of <paramref name="balls"/> that are all out: the last one home ends the move.</summary>
    private static GameManager AllOut(GameHarness h, int balls)
    {
        var gm = h.Gm;
        StartOfVolley(gm);
        gm.Turn.SetBalls(balls, 0);
        return gm;
    }

    /// <summary>Four walls 0.1 thick round a centre, each <paramref name="reach"/> from it and <paramref name="length"/> long.</summary>
    private static void WalledIn(GameHarness h, string name, Vector3 centre, float reach, float length)
    {
        var scene = h.Engine.Scene;
        var room = scene.CreateObject(name);
        room.Position = centre;
        foreach (var (x, z, w, d) in new[] { (reach, 0f, 0.1f, length), (-reach, 0f, 0.1f, length), (0f, reach, length, 0.1f), (0f, -reach, length, 0.1f) })
        {
            var side = scene.CreateObject(name + "Side", room);
            side.LocalPosition = new Vector3(x, 0f, z);
            side.AddComponent(PolygonCollider.Box(new Vector3(0f, 0.5f, 0f), new Vector3(w, 1f, d)));
        }

        scene.Awaken(room);
    }

    private static GameObject Named(GameHarness h, string name) =>
        name == "Body" ? h.StackAt(0, 0).GetChild(1).GetChild(0) : h.Engine.Scene.Find(name)!;

    [Theory]
    [InlineData("BoardBack", true)]
    [InlineData("left", true)]
    [InlineData("right", true)]
    [InlineData("top", false)]
    [InlineData("Body", false)]
    public void Contact_ArmsOnAnythingButTheBoardAndTheSideWalls(string touched, bool stillUnarmed)
    {
        using var h = Board();
        var ball = h.NewBall(Centre).BallOf();

        ball.OnContact(Named(h, touched));
        ball.OnContact(Named(h, touched));

        Assert.Equal(stillUnarmed, ball.initial_touch);
        Assert.False(ball.already_returned);
    }

    [Theory]
    [InlineData("BoardBack")]
    [InlineData("left")]
    [InlineData("right")]
    public void UnarmedBall_AtThePlayersWall_IsNotCounted(string before)
    {
        using var h = Board();
        StartOfVolley(h.Gm);
        var ballObject = h.NewBall(new Vector3(1f, 0.15f, -6.7f));
        var ball = ballObject.BallOf();

        ball.OnContact(Named(h, before));
        ball.OnContact(h.Gm.BBottom!);

        Assert.Equal(0, h.Gm.ball_back);
        Assert.False(ball.already_returned);
        Assert.True(ballObject.Body().HasBody);
        Assert.True(h.Gm.new_ball_pos.Y <= -10f);
        Assert.False(h.Gm.BallMarker!.ActiveSelf);
    }

    [Fact]
    public void BallBouncingOffASideWallAndTheBottom_PlaysOnUncounted()
    {
        using var h = Board();
        StartOfVolley(h.Gm);
        var ballObject = h.NewBall(new Vector3(4.5f, 0.15f, -6f));
        ballObject.Body().Velocity = new Vector3(20f, 0f, -10f);

        // Off the right wall, then off the player's wall, and on up the box.
        h.StepUntil(() => ballObject.Body().Velocity.X < 0f && ballObject.Body().Velocity.Z > 0f, 30, "both bounces");
        h.Step(3);

        var ball = ballObject.BallOf();
        Assert.True(ball.initial_touch);
        Assert.False(ball.already_returned);
        Assert.True(ballObject.Exists);
        Assert.True(ballObject.Body().HasBody);
        Assert.Equal(0, h.Gm.ball_back);
        Assert.True(h.Gm.new_ball_pos.Y <= -10f);
    }

    [Fact]
    public void ArmedBallReachingThePlayersWall_IsCountedAndMarksTheLaunchPoint()
    {
        using var h = Board();
        var gm = h.Gm;
        StartOfVolley(gm);
        var ballObject = h.NewBall(new Vector3(2f, 0.15f, -5f));
        ballObject.BallOf().initial_touch = false;
        ballObject.Body().Velocity = new Vector3(0f, 0f, -30f);

        h.StepUntil(() => gm.ball_back == 1, 30, "the ball to be counted");

        Assert.True(ballObject.BallOf().already_returned);
        Assert.False(ballObject.Body().HasBody);
        Assert.Equal(2f, gm.new_ball_pos.X, 3);
        Assert.Equal(0.15f, gm.new_ball_pos.Y);
        Assert.Equal(-6.85f, gm.new_ball_pos.Z);
        Assert.True(gm.BallMarker!.ActiveSelf);
        Assert.Equal(gm.new_ball_pos, gm.BallMarker.Position);

        // Drawn on the frame of the contact and the 9 after it, gone on the 11th.
        Assert.Equal(new Vector3(2f, 0.15f, -6.85f), ballObject.Position);
        h.Step(9);
        Assert.True(ballObject.Exists);
        h.Step();
        Assert.False(ballObject.Exists);
    }

    [Fact]
    public void FirstCountedBall_FixesTheLaunchPoint_LaterOnesGlideToIt()
    {
        using var h = Board();
        var gm = h.Gm;
        StartOfVolley(gm);
        var first = h.NewBall(new Vector3(-2f, 0.15f, -6.7f));
        var second = h.NewBall(new Vector3(3f, 0.15f, -6.6f));
        first.BallOf().initial_touch = false;
        second.BallOf().initial_touch = false;

        first.BallOf().OnContact(gm.BBottom!);
        Assert.Equal(new Vector3(-2f, 0.15f, -6.85f), gm.new_ball_pos);
        Assert.Equal(gm.new_ball_pos, gm.BallMarker!.Position);
        Assert.True(gm.BallMarker.ActiveSelf);
        Assert.Equal(new Vector3(-2f, 0.15f, -6.85f), first.Position);
        Assert.Equal(1, gm.ball_back);

        second.BallOf().OnContact(gm.BBottom!);
        Assert.Equal(new Vector3(-2f, 0.15f, -6.85f), gm.new_ball_pos);
        Assert.Equal(new Vector3(3f, 0.15f, -6.85f), second.Position);
        Assert.Equal(2, gm.ball_back);

        // A counted ball touching the wall again counts for nothing.
        second.BallOf().OnContact(gm.BBottom!);
        Assert.Equal(2, gm.ball_back);

        h.Step(5);
        Assert.Equal(3f + (-5f * 5 / 10), second.Position.X, 4);
    }

    [Fact]
    public void BallCompletingTheCount_EndsTheMoveOnce()
    {
        using var h = Board();
        var gm = AllOut(h, 2);
        var a = h.NewBall(new Vector3(-1f, 0.15f, -6.7f)).BallOf();
        var b = h.NewBall(new Vector3(1f, 0.15f, -6.7f)).BallOf();
        a.initial_touch = false;
        b.initial_touch = false;
        var stack = h.StackAt(0, 0);

        a.OnContact(gm.BBottom!);
        Assert.Equal(0, gm.ball_count);
        Assert.Equal(6f, stack.Position.Z);

        b.OnContact(gm.BBottom!);
        Assert.Equal(2, gm.ball_count);
        Assert.Equal(0, gm.ball_back);
        Assert.Equal("x 2", gm.l_ballcounter!.Text);
        Assert.Equal(-6.85f, gm.BallEndMarker!.Position.Z);
        Assert.Equal(-1f, gm.BallEndMarker.Position.X);

        // Nothing more from either ball.
        a.OnContact(gm.BBottom!);
        b.OnContact(gm.BBottom!);
        Assert.Equal(0, gm.ball_back);
        h.Step(14);
        Assert.Equal(5f, stack.Position.Z, 4);
    }

    [Theory]
    // Out at the sides: put back 1 inside the wall, always sent toward +x.
    [InlineData(6f, 0f, -10f, 3f, 4.5f, 0f, 25f, 3f)]
    [InlineData(-6f, 0f, -10f, 3f, -4.5f, 0f, 25f, 3f)]
    [InlineData(-6f, 2f, 12f, -7f, -4.5f, 2f, 25f, -7f)]
    // Out beyond the far wall: put back and sent toward the player.
    [InlineData(0f, 8f, 4f, 10f, 0f, 6.5f, 4f, -25f)]
    [InlineData(1f, 9f, -4f, -2f, 1f, 6.5f, -4f, -25f)]
    // Out on both axes: x first.
    [InlineData(6f, 8f, 5f, 5f, 4.5f, 8f, 25f, 5f)]
    // Out behind the player's wall: put back and sent up the box.
    [InlineData(0f, -8f, 4f, -10f, 0f, -6.5f, 4f, 25f)]
    [InlineData(-2f, -9f, -6f, 3f, -2f, -6.5f, -6f, 25f)]
    // On the limits: inside.
    [InlineData(5.5f, 0f, -10f, 3f, 5.5f, 0f, -10f, 3f)]
    [InlineData(-5.5f, 0f, 10f, 3f, -5.5f, 0f, 10f, 3f)]
    [InlineData(0f, 7.5f, 4f, 10f, 0f, 7.5f, 4f, 10f)]
    [InlineData(0f, -7.5f, 4f, -10f, 0f, -7.5f, 4f, -10f)]
    public void PhysicsStep_PutsBackABallThatLeftTheBox(float x, float z, float vx, float vz, float ex, float ez, float evx, float evz)
    {
        using var h = Board();
        var ballObject = h.NewBall(new Vector3(x, 0.15f, z));
        ballObject.Body().Velocity = new Vector3(vx, 0f, vz);

        ballObject.BallOf().OnPhysicsStep();

        Assert.Equal(new Vector3(ex, 0.15f, ez), ballObject.Position);
        var v = ballObject.Body().Velocity;
        Assert.Equal(evx, v.X, 4);
        Assert.Equal(0f, v.Y);
        Assert.Equal(evz, v.Z, 4);
    }

    [Theory]
    // Within 2 degrees of the player's wall, either way and either side: turned to 2 degrees toward the player.
    [InlineData(30f, 0f, 29.98173f, -1.04698f)]
    [InlineData(-30f, 0f, -29.98173f, -1.04698f)]
    [InlineData(29.9918f, 0.7f, 29.98173f, -1.04698f)]
    [InlineData(-29.9918f, -0.7f, -29.98173f, -1.04698f)]
    // At 2 degrees or more the way is kept.
    [InlineData(29.98173f, 1.04698f, 29.98173f, 1.04698f)]
    [InlineData(-29.98f, -1.2f, -29.98f, -1.2f)]
    [InlineData(0f, 30f, 0f, 30f)]
    // Too slow for a way: left to the nudge.
    [InlineData(0.1f, 0f, 0.1f, 0f)]
    public void PhysicsStep_TurnsABallRunningAlongThePlayersWall(float vx, float vz, float ex, float ez)
    {
        using var h = Board();
        var ballObject = h.NewBall(Centre);
        ballObject.Body().Velocity = new Vector3(vx, 0f, vz);

        ballObject.BallOf().OnPhysicsStep();

        var v = ballObject.Body().Velocity;
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ez, v.Z, 3);
        Assert.Equal(ez != vz ? 1 : 0, ballObject.BallOf().Turns);
    }

    [Fact]
    public void BallFiredAt85Degrees_ComesHomeAtFullSpeedAndEndsTheMove()
    {
        using var h = Board();
        var gm = AllOut(h, 1);
        var ballObject = h.NewBall(PlayScene.LaunchPoint);
        float a = 85f * MathF.PI / 180f;
        ballObject.Body().Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * BallManager.Speed;
        var ball = ballObject.BallOf();
        float fastest = 0f;

        // Up the box wall to wall at a shallow angle, off the far wall or the stack, and home again.
        h.StepUntil(
            () =>
            {
                if (ballObject.Body().HasBody)
                {
                    fastest = MathF.Max(fastest, ballObject.Body().Velocity.Length());
                }

                return ball.already_returned;
            },
            60 * 60,
            "the ball to come home");

        Assert.Equal(1, gm.ball_count);
        Assert.False(ball.initial_touch);
        Assert.Equal(-6.85f, gm.BallEndMarker!.Position.Z);
        Assert.Equal(ballObject.Position.X, gm.BallEndMarker.Position.X, 3);
        Assert.InRange(fastest, BallManager.Speed * 0.999f, BallManager.Speed * 1.001f);
    }

    [Fact]
    public void BallWedgedFor2Seconds_GoesHomeCountedAndKeepsTheLaunchPoint()
    {
        using var h = Board();
        var gm = AllOut(h, 1);
        var launch = gm.BallEndMarker!.Position;
        // A pocket barely wider than the ball, walled on four sides: it can bounce but never get away.
        WalledIn(h, "pocket", new Vector3(2f, 0f, 0f), 0.22f, 0.6f);
        var ballObject = h.NewBall(new Vector3(2f, 0.15f, 0f));
        ballObject.Body().Velocity = new Vector3(21f, 0f, 21f);
        var ball = ballObject.BallOf();
        double start = h.Engine.Clock.Time;

        h.StepUntil(() => ball.already_returned, 200, "the wedged ball to go home");

        Assert.InRange(h.Engine.Clock.Time - start, BallManager.WedgedSeconds - 0.05, BallManager.WedgedSeconds + 0.1);
        Assert.Equal(BallRescue.Wedged, ball.Rescue);
        Assert.False(ballObject.Body().HasBody);
        Assert.Equal(1, gm.ball_count);
        Assert.Equal(0, gm.ball_back);
        Assert.Equal(launch, gm.BallEndMarker.Position);
        h.Step(19);
        Assert.True(ballObject.Exists);
        h.Step();
        Assert.False(ballObject.Exists);
    }

    [Fact]
    public void BallRunningRoundAPathThatHitsNoBlock_GoesHomeAfterTheOrbitTimeCountedAndEndsTheMove()
    {
        using var h = Board();
        var gm = AllOut(h, 1);
        // A room two units across with no way out and nothing to hit: the ball runs round it, never wedged, never home.
        WalledIn(h, "room", new Vector3(2f, 0f, -2f), 1.05f, 2.2f);
        var ballObject = h.NewBall(new Vector3(2f, 0.15f, -2f));
        ballObject.Body().Velocity = new Vector3(18f, 0f, 24f);
        var ball = ballObject.BallOf();
        double start = h.Engine.Clock.Time;

        h.StepUntil(() => ball.already_returned, 60 * 30, "the orbiting ball to go home");

        // Sent home once the orbit time is up and the ball is not running toward the player's wall: within a crossing of the room.
        Assert.InRange(h.Engine.Clock.Time - start, BallManager.OrbitSeconds - 0.05, BallManager.OrbitSeconds + 0.2);
        Assert.Equal(BallRescue.Orbit, ball.Rescue);
        Assert.False(ball.initial_touch);
        Assert.False(ballObject.Body().HasBody);
        // Counted back, it ended the move: the counters are reset for the next volley.
        Assert.Equal(1, gm.ball_count);
        Assert.Equal(0, gm.ball_back);
    }

    [Fact]
    public void BallShutInWithABlockItKeepsHitting_StaysInPlayPastAMinute()
    {
        // A stack far too strong to break in the test, at row 3, column 4 (centre -0.5, 2.5), walled in.
        using var h = GameHarness.Start(3, GameHarness.Level(1000000, (3, 4, "19")));
        h.Step();
        AllOut(h, 1);
        var stack = h.StackAt(3, 4);
        WalledIn(h, "room", new Vector3(-0.5f, 0f, 2.5f), 1.05f, 2.2f);
        var ballObject = h.NewBall(new Vector3(0.25f, 0.15f, 3.25f));
        ballObject.Body().Velocity = new Vector3(-18f, 0f, -24f);
        var ball = ballObject.BallOf();
        int value = stack.Manager().value;

        h.Step(60 * 65);

        Assert.False(ball.already_returned);
        Assert.True(ballObject.Body().HasBody);
        Assert.Equal(BallRescue.None, ball.Rescue);
        Assert.True(stack.Manager().value < value - 50, $"the ball hit the block only {value - stack.Manager().value} times");
    }

    [Theory]
    // At most 0.1 the ball is nudged sideways: (3.6, 0, 1.2 vz).
    [InlineData(0f, -0.1f, 3.6f, -0.12f)]
    [InlineData(0f, 0f, 3.6f, 0f)]
    [InlineData(0.06f, 0.08f, 3.6f, 0.096f)]
    // Above it the direction is kept at speed 30.
    [InlineData(0f, 0.11f, 0f, 30f)]
    [InlineData(3f, -4f, 18f, -24f)]
    [InlineData(0f, -20f, 0f, -30f)]
    public void SpeedUp_KeepsTheTravelSpeedAt30(float vx, float vz, float ex, float ez)
    {
        using var h = Board();
        var ballObject = h.NewBall(Centre);
        double made = h.Engine.Clock.Time;
        var start = new Vector3(vx, 0f, vz);
        ballObject.Body().Velocity = start;

        h.StepUntil(() => ballObject.Body().Velocity != start, 20, "the first speed adjustment");

        var v = ballObject.Body().Velocity;
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(0f, v.Y);
        Assert.Equal(ez, v.Z, 4);
        Assert.InRange(h.Engine.Clock.Time - made, 0.2, 0.2 + 2 * h.Runner.FrameTime);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(1)]
    public void BackToPosition_GlidesForTimeFramesAndRemovesTheBallOnTheNext(int time)
    {
        using var h = Board();
        var gm = h.Gm;
        gm.BallMarker!.Position = new Vector3(2f, 0.15f, -6.85f);
        var ballObject = h.NewBall(new Vector3(-2f, 1f, -4.85f));
        ballObject.Body().RemoveBody();
        var ball = ballObject.BallOf();

        ball.StartSequence(ball.BackToPosition(time));

        for (int i = 0; i < time; i++)
        {
            Assert.True(ballObject.Exists);
            Assert.Equal(-2f + 4f * i / time, ballObject.Position.X, 4);
            Assert.Equal(0.15f, ballObject.Position.Y);
            Assert.Equal(-4.85f - 2f * i / time, ballObject.Position.Z, 4);
            h.Step();
        }

        Assert.False(ballObject.Exists);
    }

    [Fact]
    public void BackToPosition_WithTimeZero_RemovesAtOnce()
    {
        using var h = Board();
        var ballObject = h.NewBall(Centre);
        var ball = ballObject.BallOf();

        ball.StartSequence(ball.BackToPosition(0));

        Assert.False(ballObject.Exists);
    }

    [Fact]
    public void Recall_TakesTheBallOutUncountedAndGlidesItBackIn20Frames()
    {
        using var h = Board();
        var gm = h.Gm;
        var ballObject = h.NewBall(new Vector3(1f, 0.15f, 2f));
        ballObject.Body().Velocity = new Vector3(0f, 0f, 30f);
        var ball = ballObject.BallOf();

        gm.Machine.Recall();
        h.StepUntil(() => ball.already_returned, 5, "the next physics step");

        Assert.False(ballObject.Body().HasBody);
        h.Step(19);
        Assert.True(ballObject.Exists);
        h.Step();
        Assert.False(ballObject.Exists);
        Assert.Equal(0, gm.ball_back);

        // Once out, no later contact brings it back into the count.
        ball.initial_touch = false;
        ball.OnContact(gm.BBottom!);
        Assert.Equal(0, gm.ball_back);
    }
}

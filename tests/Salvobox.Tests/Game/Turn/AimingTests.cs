/*
 * Checks how a press on the board becomes an aim, and how the dotted line shows it. Where the
 * press starts picks the way of steering for the whole drag: behind the launch line aim_type is -1
 * and x alone sets the angle, in front of it aim_type is 1 and the aim points from the ball marker
 * to the finger. The tests press and drag through the harness, then read the manager's fields and
 * compare the dots with a separate calculation. Releasing fires the volley and clears the touch,
 * but not the angle.
 */
using System.Numerics;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Turn;

namespace Salvobox.Tests.Game.Turn;

public class AimingTests
{
    private static readonly string OneStack = GameHarness.Level(10, (0, 0, "19"));

    private static GameHarness Playing()
    {
        var h = GameHarness.Start(3, OneStack);
        h.Play();
        return h;
    }

    /// <summary>The aim line's rule, written out: dots every 0.4 from 0.8 on, mirrored at x = ±4.8 at most twice.</summary>
    private static Vector3 ExpectedDot(Vector3 marker, float angle, int n)
    {
        float d = (n + 2) * 0.4f;
        double a = angle * Math.PI / 180.0;
        double x = marker.X + Math.Sin(a) * d;
        // Two passes and no more: a dot still outside after the second stays outside, as in the
        // game. Only x is mirrored; z goes on growing with the distance.
        for (int i = 0; i < 2; i++)
        {
            if (x > 4.8)
            {
                x = 9.6 - x;
            }
            else if (x < -4.8)
            {
                x = -9.6 - x;
            }
        }

        return new Vector3((float)x, 0.2f, (float)(marker.Z + Math.Cos(a) * d));
    }

    private static void AssertDotsFollow(GameManager gm, float angle)
    {
        // The marker is read at each call, so the check also holds after a test has moved it.
        var marker = gm.BallMarker!.Position;
        Assert.True(gm.Aims!.ActiveSelf);
        Assert.Equal(PlayScene.AimDots, gm.Aims.ChildCount);
        for (int n = 0; n < gm.Aims.ChildCount; n++)
        {
            var expected = ExpectedDot(marker, angle, n);
            var dot = gm.Aims.GetChild(n).Position;
            Assert.Equal(expected.X, dot.X, 3);
            Assert.Equal(expected.Y, dot.Y, 5);
            Assert.Equal(expected.Z, dot.Z, 3);
        }
    }

    /// <summary>
    /// One fold takes 10 to 9.6 - 10 = -0.4. Two take 15 to -5.4 and then -4.2. For 25 the folds
    /// give -15.4 and then 5.8, which is past the wall but is left there. Exactly 4.8 is not
    /// folded.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 4.6f)]
    [InlineData(10.0f, -0.4f)]
    [InlineData(15.0f, -4.2f)]
    [InlineData(25.0f, 5.8f)]
    [InlineData(-5.0f, -4.6f)]
    [InlineData(-10.0f, 0.4f)]
    [InlineData(4.8f, 4.8f)]
    [InlineData(-4.8f, -4.8f)]
    [InlineData(1.3f, 1.3f)]
    public void FoldAtWalls_MirrorsAtMostTwice(float computed, float drawn)
    {
        Assert.Equal(drawn, Aim.FoldAtWalls(computed), 4);
    }

    /// <summary>
    /// The angle is 30 degrees per unit of x, limited to 85 either way: x = 3 would give 90. The
    /// slider is 1.8 per unit and is not cut with the angle, so it still reads 5.4 there.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, 1.8f)]
    [InlineData(0.5f, 15f, 0.9f)]
    [InlineData(-2f, -60f, -3.6f)]
    [InlineData(3f, 85f, 5.4f)]
    [InlineData(-3f, -85f, -5.4f)]
    public void PressBehindTheLaunchLine_SteersSideways(float x, float angle, float slider)
    {
        using var h = Playing();

        h.PressBoard(x, -7.5f);

        var gm = h.Gm;
        Assert.Equal(1, gm.touched);
        Assert.Equal(-1, gm.aim_type);
        Assert.Equal(x, gm.on_touch_x, 3);
        Assert.Equal(-7.5f, gm.on_touch_y, 3);
        Assert.Equal(angle, gm.aim_angle, 2);
        Assert.Equal(slider, gm.control_bar!.Value, 3);
        AssertDotsFollow(gm, gm.aim_angle);
    }

    [Fact]
    public void SidewaysSteering_IsKeptForTheWholeDrag()
    {
        using var h = Playing();
        h.PressBoard(0.5f, -7.5f);
        Assert.Equal(-1, h.Gm.aim_type);

        // Dragging onto the board still steers by x alone.
        h.DragBoard(2f, 0f);

        Assert.Equal(-1, h.Gm.aim_type);
        Assert.Equal(0f, h.Gm.on_touch_y, 3);
        // 2 × 30 = 60 from x alone; pointing from the marker at (2, 0) would give about 16
        // degrees.
        Assert.Equal(60f, h.Gm.aim_angle, 2);
        Assert.Equal(3.6f, h.Gm.control_bar!.Value, 3);
    }

    [Fact]
    public void PressInFrontOfTheLine_PointsAtTheFingerForTheWholeDrag()
    {
        using var h = Playing();

        // Just in front of the line but behind the marker (z = -6.85): the lean is the other way, and limited.
        h.PressBoard(1f, -6.9f);
        Assert.Equal(1, h.Gm.aim_type);
        // The finger is 1 to the right and 0.05 behind the marker. The slope 1 / -0.05 gives about
        // -87 degrees, which the limit turns into -85.
        Assert.Equal(-85f, h.Gm.aim_angle, 3);

        // Dragging behind the line keeps pointing at the finger: 0.65 left of and 0.65 behind the marker.
        h.DragBoard(-0.65f, -7.5f);
        Assert.Equal(1, h.Gm.aim_type);
        // Both offsets are -0.65, so their quotient is 1 and the angle is +45, although the finger
        // is to the left.
        Assert.Equal(45f, h.Gm.aim_angle, 2);
        Assert.Equal(0f, h.Gm.control_bar!.Value);
    }

    /// <summary>
    /// The angle comes from the offset to the marker at (0, -6.85): (2, -4.85) is 2 across and 2
    /// ahead, so 45 degrees. The last case is 4 across and 0.05 ahead, about 89 degrees, and is
    /// limited to 85.
    /// </summary>
    [Theory]
    [InlineData(2f, -4.85f, 45f)]
    [InlineData(-3f, -3.85f, -45f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(1f, -6.85f + 1.7320508f, 30f)]
    [InlineData(4f, -6.8f, 85f)]
    public void PointingAim_FollowsTheFingerAndFoldsTheDots(float x, float z, float angle)
    {
        using var h = Playing();

        h.PressBoard(x, z);

        Assert.Equal(angle, h.Gm.aim_angle, 2);
        Assert.Equal(0f, h.Gm.control_bar!.Value);
        AssertDotsFollow(h.Gm, h.Gm.aim_angle);
    }

    [Fact]
    public void Drag_UpdatesTheAimEveryFrame()
    {
        using var h = Playing();
        h.PressBoard(2f, -4.85f);
        Assert.Equal(45f, h.Gm.aim_angle, 2);

        h.DragBoard(-3f, -3.85f);
        Assert.Equal(-45f, h.Gm.aim_angle, 2);
        AssertDotsFollow(h.Gm, -45f);
    }

    [Fact]
    public void FingerExactlyOnTheLaunchPoint_KeepsThePreviousAngle()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.PressBoard(2f, -4.85f);
        float before = gm.aim_angle;
        Assert.Equal(45f, before, 2);

        // Put the marker exactly where the ray through a screen point meets the board, then drag there.
        var screen = h.BoardPoint(-0.5f, -5f);
        // The marker has to match the hit exactly, since even a rounding difference would give the
        // offset a direction. So the point is taken from a raycast through the same screen point,
        // not from the board coordinates asked for.
        var ray = gm.CameraInner!.ScreenPointToRay(screen);
        Assert.True(h.Engine.Scene.Physics.Raycast(ray, 100f, Layers.BoardBack, out var hit));
        gm.BallMarker!.Position = new Vector3(hit.Point.X, 0.15f, hit.Point.Z);
        h.Drag(screen);

        Assert.Equal(hit.Point.X, gm.on_touch_x);
        Assert.Equal(hit.Point.Z, gm.on_touch_y);
        Assert.Equal(before, gm.aim_angle);
        // With both offsets zero a plain division would give NaN, which would spread from the
        // angle to each dot.
        Assert.True(float.IsFinite(gm.Aims!.GetChild(0).Position.X));
        AssertDotsFollow(gm, before);
    }

    [Fact]
    public void Release_FiresWithTheAimAndResetsTheTouch()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.PressBoard(1f, -7.5f);

        h.Release();

        Assert.True(gm.touch_lock);
        Assert.Equal(0, gm.touched);
        Assert.Equal(0, gm.aim_type);
        // With no touch, both coordinates rest at -100.
        Assert.Equal(-100f, gm.on_touch_x);
        Assert.Equal(-100f, gm.on_touch_y);
        // The angle outlives the touch that set it: the press at x = 1 gave 30 degrees.
        Assert.Equal(30f, gm.aim_angle, 2);
        Assert.Equal(1, gm.game_shot);
        Assert.False(gm.Aims!.ActiveSelf);
        Assert.False(gm.control_bar!.Owner.ActiveSelf);
        Assert.True(gm.b_recall!.ActiveSelf);
        Assert.Single(h.Balls());
    }

    [Fact]
    public void NoAim_BeforePlayOrDuringTheCameraTilt()
    {
        using var h = GameHarness.Start(3, OneStack);
        h.PressBoard(1f, 0f);
        h.Release();
        Assert.Equal(0, h.Gm.touched);
        Assert.Empty(h.Balls());

        h.Play();
        h.Click(h.Gm.b_angle);
        Assert.Equal(GameManager.StateNotReady, h.Gm.state);
        h.PressBoard(1f, 0f);
        Assert.Equal(0, h.Gm.touched);
        // Ends the ignored press, so that the one after the tilt counts as a new touch.
        h.Release();

        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 100, "the tilt to end");
        h.PressBoard(1f, 0f);
        // The same press works once the state is back to playing, so it was the state that blocked
        // it before.
        Assert.Equal(1, h.Gm.touched);
    }

    [Fact]
    public void AngleButton_DropsTheAimInProgress()
    {
        using var h = Playing();
        // A sideways press moves the slider off 0, so the 0 at the end shows that it was put back.
        h.PressBoard(1f, -7.5f);
        Assert.True(h.Gm.Aims!.ActiveSelf);

        h.Click(h.Gm.b_angle);

        Assert.Equal(0, h.Gm.touched);
        Assert.False(h.Gm.Aims.ActiveSelf);
        Assert.Equal(0f, h.Gm.control_bar!.Value);
    }
}

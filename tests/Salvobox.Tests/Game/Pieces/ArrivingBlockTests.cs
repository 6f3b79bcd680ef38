using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Game.Content;
using Salvobox.Game.Pieces;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Pieces;

/// <summary>Blocks that become solid where a ball already is: a stack sinking onto it, a moving stack arriving.</summary>
public class ArrivingBlockTests
{
    /// <summary>The farthest a ball may travel in one physics step.</summary>
    private const float StepReach = BallManager.Speed * GameClock.FixedStep + 1e-3f;

    /// <summary>A block body's outline in world x-z as it stands now.</summary>
    private static Vector2[] Outline(GameObject body)
    {
        var outline = body.GetComponent<MeshRenderer>()!.Mesh.Outline;
        var points = new Vector2[outline.Count];
        for (int i = 0; i < outline.Count; i++)
        {
            var w = body.TransformPoint(new Vector3(outline[i].X, 0f, outline[i].Y));
            points[i] = new Vector2(w.X, w.Z);
        }

        return points;
    }

    /// <summary>Records where a ball ends every physics step.</summary>
    private static List<Vector2> Track(GameHarness h, GameObject ball)
    {
        var path = new List<Vector2>();
        h.Engine.AfterPhysicsStep = () =>
        {
            if (ball.Exists && ball.Body().HasBody)
            {
                path.Add(new Vector2(ball.Position.X, ball.Position.Z));
            }
        };
        return path;
    }

    [Fact]
    public void StackSinkingOntoABall_LetsItGoOnItsWay_NeverThrowsItThroughTheRowBehind()
    {
        // A two-block stack at row 3, column 4 (x -1 to 0, z 2 to 3) with a full row in front of it (row 4).
        using var h = GameHarness.Start(3, GameHarness.Level(10, (3, 4, "13"), (4, 3, "19"), (4, 4, "19"), (4, 5, "19")));
        h.Step();
        var stack = h.StackAt(3, 4);
        var upper = stack.GetChild(2).GetChild(0);
        stack.Block(0).strength = 1;

        // The lower block breaks; a slow ball waits in the cell, heading away from the row, as the upper one comes down.
        var ball = h.NewBall(new Vector3(-0.5f, 0.15f, 2.5f));
        ball.Body().Velocity = new Vector3(0f, 0f, 0.2f);
        stack.Block(0).OnContact(ball);
        var path = Track(h, ball);
        h.Step(30);

        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(Vector2.Distance(path[i - 1], path[i]) <= StepReach, $"the ball jumped from {path[i - 1]} to {path[i]}");
            Assert.True(path[i].Y >= 2f, $"the ball was put across the row in front, at {path[i]}");
        }

        Assert.True(upper.Exists && upper.Position.Y <= PhysicsWorld.TravelHeight, "the upper block came down");
        Assert.Contains(path, p => p.Y > 3.5f);
    }

    [Fact]
    public void BarSlidingBackFromTheLeftWall_NeverPutsABallOutsideTheBox()
    {
        // An "H" in column 0: its bar slides one unit into the left wall and back.
        using var h = GameHarness.Start(3, GameHarness.Level(10, (3, 0, "H9")));
        h.Step();
        var bar = h.StackAt(3, 0).GetChild(1).GetChild(0);
        h.StepUntil(() => Outline(bar).Max(p => p.X) < -4.99f, 240, "the bar to reach the wall");
        h.StepUntil(() => Outline(bar).Max(p => p.X) > -4.985f, 60, "the bar to come back");

        // A slow ball against the wall, drifting off it, as the bar comes back over it.
        float z = Outline(bar).Average(p => p.Y);
        var ball = h.NewBall(new Vector3(-5f + Shapes.BallRadius + 0.01f, 0.15f, z));
        ball.Body().Velocity = new Vector3(0.05f, 0f, 0f);
        var path = Track(h, ball);
        h.Step(60);

        Assert.NotEmpty(path);
        float limit = 5f - Shapes.BallRadius + 1e-3f;
        foreach (var p in path)
        {
            Assert.True(MathF.Abs(p.X) <= limit && MathF.Abs(p.Y) <= 7f - Shapes.BallRadius + 1e-3f, $"the ball ended a step outside the box, at {p}");
        }

        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(Vector2.Distance(path[i - 1], path[i]) <= StepReach, $"the ball jumped from {path[i - 1]} to {path[i]}");
        }
    }
}

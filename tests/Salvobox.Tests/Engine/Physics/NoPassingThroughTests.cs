using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Engine.Physics;

public class NoPassingThroughTests
{
    /// <summary>Rows of every shape, strong enough that nothing breaks while the test runs.</summary>
    private static string DenseBoard()
    {
        string[] rows =
        {
            "19,29,39,49,59,19,29,39,49,59",
            "00,00,00,00,00,00,00,00,00,00",
            "99,19,99,19,99,19,99,19,99,19",
            "00,00,00,00,00,00,00,00,00,00",
            "59,49,39,29,19,59,49,39,29,19",
            "00,00,00,00,00,00,00,00,00,00",
            "00,00,00,00,00,00,00,00,00,00",
            "00,00,00,00,00,00,00,00,00,00",
        };
        return string.Join("-", rows) + ";30000";
    }

    private static bool Inside(IReadOnlyList<Vector2> outline, GameObject body, Vector2 point)
    {
        // A convex outline in x-z: the point is inside when it is on the same side of every edge.
        int sign = 0;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = body.TransformPoint(new Vector3(outline[i].X, 0f, outline[i].Y));
            var b = body.TransformPoint(new Vector3(outline[(i + 1) % outline.Count].X, 0f, outline[(i + 1) % outline.Count].Y));
            float cross = (b.X - a.X) * (point.Y - a.Z) - (b.Z - a.Z) * (point.X - a.X);
            int s = Math.Sign(cross);
            if (s != 0)
            {
                if (sign != 0 && s != sign)
                {
                    return false;
                }

                sign = s;
            }
        }

        return true;
    }

    [Theory]
    [InlineData(-80f)]
    [InlineData(-45f)]
    [InlineData(-10f)]
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(60f)]
    [InlineData(85f)]
    public void Balls_AtTheHighestTimeScale_NeverPassThroughWallsOrBlocks(float angle)
    {
        using var h = GameHarness.Start(15, DenseBoard());
        h.Play();
        var gm = h.Gm;
        var bodies = gm.tiles.Where(t => t != null).SelectMany(t => t!.Children.Skip(1)).Select(p => p.GetChild(0)).ToList();
        Assert.True(bodies.Count > 60);

        var target = gm.BallMarker!.Position + new Vector3(MathF.Sin(angle * MathF.PI / 180f), 0f, MathF.Cos(angle * MathF.PI / 180f)) * 3f;
        h.PressBoard(target.X, target.Z);
        h.Release();
        gm.IE_speedup!.Stop();
        h.Engine.Clock.TimeScale = 2.5f;

        int checkedBalls = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            h.Step();
            foreach (var ball in h.Balls())
            {
                if (!ball.Body().HasBody)
                {
                    continue;
                }

                // Keep every ball in play: one that counts as home already bounces off the player's wall too.
                ball.BallOf().already_returned = true;
                var p = ball.Position;
                checkedBalls++;
                Assert.InRange(p.X, -5f, 5f);
                Assert.InRange(p.Z, -7f, 7f);
                var point = new Vector2(p.X, p.Z);
                foreach (var body in bodies)
                {
                    var mesh = body.GetComponent<MeshRenderer>()!.Mesh;
                    Assert.False(
                        body.Exists && body.Position.Y <= PhysicsWorld.TravelHeight && Inside(mesh.Outline, body, point),
                        $"a ball at ({p.X:F2}, {p.Z:F2}) is inside a {mesh.Name} block in frame {frame}");
                }
            }
        }

        Assert.True(checkedBalls > 30000, $"only {checkedBalls} ball positions were checked");
    }
}

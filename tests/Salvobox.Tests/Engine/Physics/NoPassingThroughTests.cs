/*
 * Fires balls into a dense board at seven angles with the clock sped up, and checks after each
 * step that no ball's centre is outside the walls or inside a block. The block bodies are
 * collected once before the shot, but their outlines are worked out again in each frame from where
 * the blocks then stand. Each ball position is then tested against those outlines with a same-side
 * test. Minimum counts of bodies and of checked positions keep the test from passing with nothing
 * to check.
 */
using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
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

    /// <summary>A block's outline in world x-z, as it stands this frame.</summary>
    private static Vector2[] WorldOutline(GameObject body)
    {
        var outline = body.GetComponent<MeshRenderer>()!.Mesh.Outline;
        var points = new Vector2[outline.Count];
        for (int i = 0; i < outline.Count; i++)
        {
            // The outline is flat: its Y is the block's local z, so it goes into Z here, and the
            // points returned hold world z in their Y.
            var w = body.TransformPoint(new Vector3(outline[i].X, 0f, outline[i].Y));
            points[i] = new Vector2(w.X, w.Z);
        }

        return points;
    }

    /// <summary>Whether a point lies inside a convex outline: on the same side of every edge.</summary>
    private static bool Inside(Vector2[] outline, Vector2 point)
    {
        int sign = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            // The cross product's sign tells the side of the edge. For the square (0,0), (1,0),
            // (1,1), (0,1), the point (0.5, 0.5) gives 1 on all four edges, while (2, 0.5) gives
            // -1 on the edge from (1,0) to (1,1) and so is outside. Either winding works. A zero
            // decides nothing, so a point on the border counts as inside.
            int s = Math.Sign((b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X));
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

        // The angle is measured from +z towards +x: 0 aims straight up the board, and 85 aims at a
        // point about 2.99 to the side and 0.26 up.
        var target = gm.BallMarker!.Position + new Vector3(MathF.Sin(angle * MathF.PI / 180f), 0f, MathF.Cos(angle * MathF.PI / 180f)) * 3f;
        h.PressBoard(target.X, target.Z);
        h.Release();
        // Stopped before the time scale is set, so that it cannot change the scale during the run.
        gm.IE_speedup!.Stop();
        h.Engine.Clock.TimeScale = 2.5f;

        int checkedBalls = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            h.Step();
            // Blocks above the plane the balls travel in are left out, since a ball may rightly be
            // beneath them.
            var outlines = bodies
                .Where(b => b.Exists && b.Position.Y <= PhysicsWorld.TravelHeight)
                .Select(b => (b.GetComponent<MeshRenderer>()!.Mesh.Name, Outline: WorldOutline(b)))
                .ToList();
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
                // The ball's centre is compared with the limits, with no allowance for its radius.
                Assert.InRange(p.X, -5f, 5f);
                Assert.InRange(p.Z, -7f, 7f);
                var point = new Vector2(p.X, p.Z);
                foreach (var (name, outline) in outlines)
                {
                    Assert.False(Inside(outline, point), $"a ball at ({p.X:F2}, {p.Z:F2}) is inside a {name} block in frame {frame}");
                }
            }
        }

        // Over 900 frames this asks for more than 33 balls in play on average.
        Assert.True(checkedBalls > 30000, $"only {checkedBalls} ball positions were checked");
    }
}

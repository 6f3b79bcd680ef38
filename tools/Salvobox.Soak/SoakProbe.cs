using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Soak;

/// <summary>
/// Looks at one game after every physics step, as the step left it: every ball in flight is checked against
/// the box and against the outlines of the blocks standing in the plane of travel, its speed is noted, and
/// each move is timed from the release to the end of its advance. The checks read the blocks' meshes, not
/// the physics, so a fault in the physics cannot hide itself.
/// </summary>
public sealed class SoakProbe
{
    /// <summary>A move longer than this, in seconds of game time, is a fault.</summary>
    public const double LongMoveSeconds = 60;

    /// <summary>Inner faces of the box's walls.</summary>
    private const float BoxHalfWidth = 5f;
    private const float BoxHalfLength = 7f;

    /// <summary>How deep a ball may be in a wall or block before it counts, for rounding alone.</summary>
    private const float Tolerance = 0.01f;

    private const int MaxCorners = 32;

    private readonly SalvoboxGame game;
    private readonly string where;
    private readonly SoakTally tally;
    private readonly Dictionary<GameObject, double> launched = new();
    private readonly HashSet<GameObject> flownLongest = new();
    private readonly HashSet<GameObject> outside = new();
    private readonly HashSet<GameObject> inside = new();
    private readonly List<Vector2[]> outlines = new();
    private readonly List<int> counts = new();
    private readonly List<Vector2> centres = new();
    private bool inMove;
    private bool moveFlownLongest;
    private double moveStart;
    private int lateBalls = -1;
    private int lateValue;
    private int lateShutIn;
    private bool[,]? free;

    public SoakProbe(SalvoboxGame game, string where, SoakTally tally)
    {
        this.game = game;
        this.where = where;
        this.tally = tally;
        game.Engine.AfterPhysicsStep = Look;
    }

    /// <summary>Call when the game has ended: a move still going counts as it stands.</summary>
    public void Finish()
    {
        if (inMove && game.Controller is { } gm)
        {
            EndMove(gm);
        }

        game.Engine.AfterPhysicsStep = null;
    }

    private void Look()
    {
        var gm = game.Controller;
        if (gm == null)
        {
            return;
        }

        bool moving = gm.touch_lock && gm.state == GameManager.StatePlaying;
        if (moving && !inMove)
        {
            inMove = true;
            moveStart = game.Engine.Clock.Time;
            moveFlownLongest = false;
            tally.Volleys++;
        }
        else if (!moving && inMove)
        {
            EndMove(gm);
        }

        if (inMove && lateBalls < 0 && game.Engine.Clock.Time - moveStart > LongMoveSeconds)
        {
            // What is still going on when a move gets long: how many balls, and is the board still being hit?
            lateBalls = BallsInFlight();
            lateValue = AutoPlayer.Remaining(gm);
            ReadBlocks(gm);
            lateShutIn = ShutIn();
        }

        bool blocksRead = false;
        var roots = game.Engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var ball = roots[i];
            if (FlyingBody(ball) is not { } body)
            {
                continue;
            }

            if (!blocksRead)
            {
                ReadBlocks(gm);
                blocksRead = true;
            }

            double now = game.Engine.Clock.Time;
            if (!launched.TryGetValue(ball, out double since))
            {
                launched.Add(ball, now);
                since = now;
                tally.Balls++;
            }

            // A ball still flying in the last frames before the flight limit sends it home (the clock moves a
            // frame at a time, up to three steps at the top time scale).
            if (now - since >= BallManager.LongestFlight - 0.1 && flownLongest.Add(ball))
            {
                tally.BallsFlownLongest++;
                if (!moveFlownLongest)
                {
                    moveFlownLongest = true;
                    tally.VolleysFlownLongest++;
                }
            }

            tally.BallSteps++;
            var v = body.Velocity;
            float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            tally.LargestSpeed = MathF.Max(tally.LargestSpeed, speed);
            var p = ball.Position;
            float r = Shapes.BallRadius;
            if ((MathF.Abs(p.X) > BoxHalfWidth - r + Tolerance || MathF.Abs(p.Z) > BoxHalfLength - r + Tolerance) && outside.Add(ball))
            {
                tally.BallsOutsideBox++;
                Example($"ball outside the box at ({p.X:F3}, {p.Z:F3})");
            }

            var c = new Vector2(p.X, p.Z);
            for (int k = 0; k < outlines.Count; k++)
            {
                if (Vector2.DistanceSquared(c, centres[k]) > 2.5f * 2.5f)
                {
                    continue;
                }

                if (Depth(outlines[k], counts[k], c) > Tolerance && inside.Add(ball))
                {
                    tally.BallsInsideBlock++;
                    Example($"ball inside a block at ({p.X:F3}, {p.Z:F3})");
                }
            }
        }
    }

    private void EndMove(GameManager gm)
    {
        inMove = false;
        double length = game.Engine.Clock.Time - moveStart;
        tally.LongestMove = Math.Max(tally.LongestMove, length);
        if (length > LongMoveSeconds)
        {
            tally.LongMoves++;
            if (lateShutIn == lateBalls)
            {
                tally.LongMovesShutIn++;
            }

            bool stalled = lateBalls > 0 && AutoPlayer.Remaining(gm) >= lateValue;
            if (stalled)
            {
                tally.LongMovesStalled++;
            }

            Example($"a move of {length:F1} s; at {LongMoveSeconds:F0} s {lateBalls} balls were out ({lateShutIn} shut in) and the board held {lateValue}, at the end {AutoPlayer.Remaining(gm)}{(stalled ? "; nothing hit after" : "")}");
        }

        lateBalls = -1;
    }

    /// <summary>
    /// How many balls in flight have no way home: on a grid of the places a ball's centre fits among the
    /// blocks standing now, none of the places joined to the ball's own reaches the player's wall.
    /// </summary>
    private int ShutIn()
    {
        const float cell = 0.05f;
        float r = Shapes.BallRadius;
        float minX = -BoxHalfWidth + r, minZ = -BoxHalfLength + r;
        int nx = (int)((2 * (BoxHalfWidth - r)) / cell) + 1;
        int nz = (int)((2 * (BoxHalfLength - r)) / cell) + 1;
        free ??= new bool[nx, nz];
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                var c = new Vector2(minX + i * cell, minZ + k * cell);
                bool fits = true;
                for (int b = 0; b < outlines.Count && fits; b++)
                {
                    fits = Vector2.DistanceSquared(c, centres[b]) > 1.6f * 1.6f || Depth(outlines[b], counts[b], c) <= 0f;
                }

                free[i, k] = fits;
            }
        }

        // Flood the places a ball fits from the row along the player's wall.
        var home = new bool[nx, nz];
        var queue = new Queue<(int, int)>();
        for (int i = 0; i < nx; i++)
        {
            if (free[i, 0])
            {
                home[i, 0] = true;
                queue.Enqueue((i, 0));
            }
        }

        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int a = i + di, b = k + dk;
                if (a >= 0 && b >= 0 && a < nx && b < nz && free[a, b] && !home[a, b])
                {
                    home[a, b] = true;
                    queue.Enqueue((a, b));
                }
            }
        }

        int shut = 0;
        var roots = game.Engine.Scene.Roots;
        for (int n = 0; n < roots.Count; n++)
        {
            var ball = roots[n];
            if (FlyingBody(ball) == null)
            {
                continue;
            }

            // A ball reaches home if any grid place next to it does.
            var p = ball.Position;
            int ci = (int)MathF.Round((p.X - minX) / cell), ck = (int)MathF.Round((p.Z - minZ) / cell);
            bool reaches = false;
            for (int i = Math.Max(ci - 2, 0); i <= Math.Min(ci + 2, nx - 1) && !reaches; i++)
            {
                for (int k = Math.Max(ck - 2, 0); k <= Math.Min(ck + 2, nz - 1) && !reaches; k++)
                {
                    reaches = home[i, k];
                }
            }

            if (!reaches)
            {
                shut++;
            }
        }

        return shut;
    }

    private int BallsInFlight()
    {
        int n = 0;
        var roots = game.Engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (FlyingBody(roots[i]) != null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The body of a ball still in flight, or null if the object is not one.</summary>
    private static RigidBody? FlyingBody(GameObject root) =>
        root.Exists && root.Name == "Ball(Clone)" && root.GetComponent<RigidBody>() is { HasBody: true } body ? body : null;

    private void Example(string what)
    {
        if (tally.Examples.Count < 20)
        {
            tally.Examples.Add(string.Create(CultureInfo.InvariantCulture, $"{where}, volley {tally.Volleys}, t={game.Engine.Clock.Time:F2}: {what}"));
        }
    }

    /// <summary>The world outlines of the blocks that stand in the plane of travel now.</summary>
    private void ReadBlocks(GameManager gm)
    {
        int n = 0;
        foreach (var stack in gm.tiles)
        {
            if (stack == null || !stack.Exists)
            {
                continue;
            }

            for (int i = 1; i < stack.ChildCount; i++)
            {
                var piece = stack.GetChild(i);
                if (!piece.Exists || piece.ChildCount == 0)
                {
                    continue;
                }

                var body = piece.GetChild(0);
                if (!body.ActiveInHierarchy || body.GetComponent<MeshRenderer>() is not { } renderer)
                {
                    continue;
                }

                var mesh = renderer.Mesh;
                float y = body.Position.Y;
                if (y + mesh.Bottom > PhysicsWorld.TravelHeight || y + mesh.Top < PhysicsWorld.TravelHeight)
                {
                    continue;
                }

                if (n == outlines.Count)
                {
                    outlines.Add(new Vector2[MaxCorners]);
                    counts.Add(0);
                    centres.Add(default);
                }

                var points = outlines[n];
                var outline = mesh.Outline;
                var sum = Vector2.Zero;
                for (int k = 0; k < outline.Count; k++)
                {
                    var w = body.TransformPoint(new Vector3(outline[k].X, 0f, outline[k].Y));
                    points[k] = new Vector2(w.X, w.Z);
                    sum += points[k];
                }

                counts[n] = outline.Count;
                centres[n] = sum / outline.Count;
                n++;
            }
        }

        outlines.RemoveRange(n, outlines.Count - n);
        counts.RemoveRange(n, counts.Count - n);
        centres.RemoveRange(n, centres.Count - n);
    }

    /// <summary>How deep a ball centred at the point reaches into a convex outline (0 or less: not at all).</summary>
    private static float Depth(Vector2[] outline, int count, Vector2 point)
    {
        float signedArea = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % count];
            signedArea += a.X * b.Y - b.X * a.Y;
        }

        float turn = signedArea < 0f ? -1f : 1f;
        float deepest = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var a = outline[i];
            var edge = outline[(i + 1) % count] - a;
            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X)) * turn;
            deepest = MathF.Max(deepest, Vector2.Dot(point - a, outward));
        }

        float r = Shapes.BallRadius;
        if (deepest <= 0f)
        {
            // The centre is inside: the ball is in by its radius and more.
            return r - deepest;
        }

        float nearest = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var a = outline[i];
            var ab = outline[(i + 1) % count] - a;
            float u = Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(point, a + ab * u));
        }

        return r - nearest;
    }
}

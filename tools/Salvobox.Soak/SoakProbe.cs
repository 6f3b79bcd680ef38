using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Soak;

/// <summary>
/// Looks at one game after every physics step, as the step left it: every ball in flight is checked against
/// the box, against the outlines of the blocks standing in the plane of travel and against where it was a
/// step before (no farther than its speed takes it, never across a block that was solid for it); every hit
/// of the step is checked against its stack's value; each move is timed from the release to the end of its
/// advance. The checks read the blocks' meshes, not the physics' shapes, so a fault in the physics cannot hide
/// itself.
/// </summary>
public sealed class SoakProbe
{
    /// <summary>A move longer than this, in seconds of game time, is noted; it is a fault only if it stalls.</summary>
    public const double LongMoveSeconds = 60;

    /// <summary>
    /// Past the long mark, a move whose board value has not fallen for this long while balls are out is a
    /// fault: a ball that hits no block for the orbit time goes home unless it is on its way there, and the
    /// slowest way home takes under 14 s, so every ball still out must have hit something within this time.
    /// </summary>
    public const double StallSeconds = BallManager.OrbitSeconds + 15;

    /// <summary>
    /// A move that is still going after this is a fault whatever it hits: the speed-keeping rule keeps a ball
    /// at speed for about this long, and no shipped or generated board holds the value for a volley this long.
    /// </summary>
    public const double LongestMoveSeconds = 600;

    /// <summary>Inner faces of the box's walls.</summary>
    private const float BoxHalfWidth = 5f;
    private const float BoxHalfLength = 7f;

    /// <summary>How deep a ball may be in a wall or block before it counts, for rounding alone.</summary>
    private const float Tolerance = 0.01f;

    /// <summary>How far inside the true shape a mesh's outline may lie: a round block's 28 sides, up to 0.0028 in.</summary>
    private const float Roughness = 0.003f;

    /// <summary>How much farther than its speed allows a ball may go in a step: the skin left at each bounce.</summary>
    private const float StepSlack = 1e-3f;

    private const int MaxCorners = 32;

    private readonly SalvoboxGame game;
    private readonly string where;
    private readonly SoakTally tally;
    private readonly Dictionary<GameObject, Track> balls = new();
    private readonly List<GameObject> landed = new();
    private long steps;
    private readonly List<Vector2[]> outlines = new();
    private readonly List<int> counts = new();
    private readonly List<Vector2> centres = new();
    private readonly List<GameObject> owners = new();
    private HashSet<GameObject> solidBefore = new();
    private HashSet<GameObject> solidNow = new();
    private readonly Dictionary<StackManager, (int Before, int Hits)> pendingHits = new();
    private readonly Dictionary<GameObject, int> hitsOnBlock = new();
    private bool inMove;
    private bool moveFaulted;
    private double moveStart;
    private double lastFall;
    private int lastValue;

    public SoakProbe(SalvoboxGame game, string where, SoakTally tally)
    {
        this.game = game;
        this.where = where;
        this.tally = tally;
        game.Engine.AfterPhysicsStep = Look;
    }

    /// <summary>One ball's state at the last step.</summary>
    private sealed class Track
    {
        public required BallManager Manager { get; init; }

        public Vector2 At { get; set; }

        public float Speed { get; set; }

        public bool Seen { get; set; }

        /// <summary>The last step the ball was seen flying.</summary>
        public long Step { get; set; }
    }

    /// <summary>Call when the game has ended: a move still going counts as it stands.</summary>
    public void Finish()
    {
        if (game.Controller is { } gm)
        {
            CheckHits();
            if (inMove)
            {
                EndMove();
            }
        }

        foreach (var track in balls.Values)
        {
            Count(track);
        }

        balls.Clear();
        game.Engine.AfterPhysicsStep = null;
    }

    /// <summary>A ball's flight is over: what its rules did counts now (the game uses the ball again for a later volley).</summary>
    private void Count(Track track)
    {
        tally.Turns += track.Manager.Turns;
        switch (track.Manager.Rescue)
        {
            case BallRescue.Wedged:
                tally.WedgedRescues++;
                break;
            case BallRescue.Orbit:
                tally.OrbitRescues++;
                break;
        }
    }

    private void Look()
    {
        var gm = game.Controller;
        if (gm == null)
        {
            return;
        }

        double now = game.Engine.Clock.Time;
        bool moving = gm.touch_lock && gm.state == GameManager.StatePlaying;
        if (moving && !inMove)
        {
            inMove = true;
            moveFaulted = false;
            moveStart = now;
            lastFall = now;
            lastValue = AutoPlayer.Remaining(gm);
            tally.Volleys++;
        }
        else if (!moving && inMove)
        {
            EndMove();
        }

        CheckHits();
        NoteHits();
        ReadBlocks(gm);

        int flying = 0;
        var roots = game.Engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var ball = roots[i];
            if (FlyingBody(ball) is { } body)
            {
                flying++;
                Check(ball, body);
            }
        }

        // A ball that has left flight never flies again as the same ball: the next flight of that object is a new
        // ball of a later volley, tracked afresh.
        landed.Clear();
        foreach (var (ball, track) in balls)
        {
            if (track.Step != steps)
            {
                landed.Add(ball);
                Count(track);
            }
        }

        foreach (var ball in landed)
        {
            balls.Remove(ball);
        }

        steps++;

        (solidBefore, solidNow) = (solidNow, solidBefore);
        if (inMove)
        {
            WatchTheMove(gm, now, flying);
        }
    }

    private void WatchTheMove(GameManager gm, double now, int flying)
    {
        int value = AutoPlayer.Remaining(gm);
        if (value < lastValue || flying == 0)
        {
            lastFall = now;
        }

        lastValue = value;
        if (moveFaulted)
        {
            return;
        }

        double length = now - moveStart;
        if (length > LongMoveSeconds && now - lastFall > StallSeconds)
        {
            moveFaulted = true;
            tally.StalledMoves++;
            Example($"a move {length:F1} s long in which {flying} balls out hit nothing for {now - lastFall:F1} s");
        }
        else if (length > LongestMoveSeconds)
        {
            moveFaulted = true;
            tally.EndlessMoves++;
            Example($"a move still going after {length:F0} s with {flying} balls out and the board at {value}");
        }
    }

    private void Check(GameObject ball, RigidBody body)
    {
        if (!balls.TryGetValue(ball, out var track))
        {
            track = new Track { Manager = ball.GetComponent<BallManager>()! };
            balls.Add(ball, track);
            tally.Balls++;
        }

        tally.BallSteps++;
        track.Step = steps;
        var v = body.Velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        tally.LargestSpeed = MathF.Max(tally.LargestSpeed, speed);
        var p = ball.Position;
        var c = new Vector2(p.X, p.Z);
        float r = Shapes.BallRadius;
        if (MathF.Abs(p.X) > BoxHalfWidth - r + Tolerance || MathF.Abs(p.Z) > BoxHalfLength - r + Tolerance)
        {
            tally.BallsOutsideBox++;
            Example($"ball outside the box at ({p.X:F3}, {p.Z:F3})");
        }

        if (track.Seen)
        {
            // The launch is the ball's first step; after it, no step takes it farther than its speed.
            float allowed = MathF.Max(track.Speed, speed) * GameClock.FixedStep;
            float went = Vector2.Distance(track.At, c);
            tally.LargestStepShare = MathF.Max(tally.LargestStepShare, allowed > 0f ? went / allowed : 0f);
            if (went > allowed + StepSlack)
            {
                tally.Jumps++;
                Example($"ball went {went:F3} in a step from ({track.At.X:F3}, {track.At.Y:F3}) to ({p.X:F3}, {p.Z:F3}); its speed allows {allowed:F3}");
            }
        }

        for (int k = 0; k < outlines.Count; k++)
        {
            if (Vector2.DistanceSquared(c, centres[k]) > 2.5f * 2.5f && (!track.Seen || Vector2.DistanceSquared(track.At, centres[k]) > 2.5f * 2.5f))
            {
                continue;
            }

            // A block that was not solid a step ago, or that already overlapped the ball where it stood then,
            // came onto the ball: the ball may be inside it and leaves along its own way.
            if (!solidBefore.Contains(owners[k]) || (track.Seen && Depth(outlines[k], counts[k], track.At) > -Roughness))
            {
                continue;
            }

            if (Depth(outlines[k], counts[k], c) > Tolerance)
            {
                tally.BallsInsideBlock++;
                Example($"ball inside a block at ({p.X:F3}, {p.Z:F3})");
            }
            else if (track.Seen && Crosses(outlines[k], counts[k], track.At, c))
            {
                tally.Crossings++;
                Example($"ball crossed a block from ({track.At.X:F3}, {track.At.Y:F3}) to ({p.X:F3}, {p.Z:F3})");
            }
        }

        track.At = c;
        track.Speed = speed;
        track.Seen = true;
    }

    /// <summary>Checks the hits of the step before against their stacks: each one took exactly one off the value.</summary>
    private void CheckHits()
    {
        foreach (var (stack, (before, hits)) in pendingHits)
        {
            tally.HitsChecked += hits;
            // A blast or a bottom-row break in the meantime empties the stack outright.
            int after = stack.value;
            if (after != before - hits && after != 0)
            {
                tally.HitsMiscounted++;
                Example($"{hits} hits on a stack took its value from {before} to {after}");
            }
        }

        pendingHits.Clear();
    }

    /// <summary>Notes the hits of this step, before they are handed out, with their stacks' values.</summary>
    private void NoteHits()
    {
        var contacts = game.Engine.Scene.Physics.Contacts;
        hitsOnBlock.Clear();
        for (int i = 0; i < contacts.Count; i++)
        {
            var block = contacts[i].B.Owner;
            if (block.GetComponent<BlockManager>() == null || block.Parent?.Parent?.GetComponent<StackManager>() is not { } stack)
            {
                continue;
            }

            pendingHits[stack] = pendingHits.TryGetValue(stack, out var noted) ? (noted.Before, noted.Hits + 1) : (stack.value, 1);
            hitsOnBlock.TryGetValue(block, out int n);
            hitsOnBlock[block] = n + 1;
            if (n == 1)
            {
                tally.SharedHits++;
            }
        }
    }

    private void EndMove()
    {
        inMove = false;
        double length = game.Engine.Clock.Time - moveStart;
        tally.LongestMove = Math.Max(tally.LongestMove, length);
        if (length > LongMoveSeconds)
        {
            tally.LongMoves++;
        }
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
        solidNow.Clear();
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
                    owners.Add(body);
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
                owners[n] = body;
                solidNow.Add(body);
                n++;
            }
        }

        outlines.RemoveRange(n, outlines.Count - n);
        counts.RemoveRange(n, counts.Count - n);
        centres.RemoveRange(n, centres.Count - n);
        owners.RemoveRange(n, owners.Count - n);
    }

    /// <summary>Whether the segment from a to b cuts into a convex outline (both ends outside it).</summary>
    private static bool Crosses(Vector2[] outline, int count, Vector2 a, Vector2 b)
    {
        for (int i = 0; i < count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % count];
            float d1 = Cross(q - p, a - p), d2 = Cross(q - p, b - p);
            float d3 = Cross(b - a, p - a), d4 = Cross(b - a, q - a);
            if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
            {
                return true;
            }
        }

        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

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

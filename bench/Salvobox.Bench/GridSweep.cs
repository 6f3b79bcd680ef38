using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;

namespace Salvobox.Bench;

/// <summary>
/// The least work a step of the heavy scene can take, written as plain C# with nothing of the engine in it: the
/// same balls (positions, velocities, radius) and the same block outlines, copied out of a scene once; the blocks
/// filed in the board's fixed grid of unit cells; the walls as four planes. Each step every ball is swept through
/// the step, looking only at the cells its path passes, and reflects off the first thing it meets, as the engine's
/// balls do. The yardstick for the engine's physics step and for its whole frame.
/// </summary>
public sealed class GridSweep
{
    private const int MaxBounces = 8;

    private readonly Vector2[] positions;
    private readonly Vector2[] velocities;
    private readonly Vector2[] startPositions;
    private readonly Vector2[] startVelocities;
    private readonly float radius;

    // Blocks: corners (world x-z) and outward edge normals, flattened; a block's corners are [first, first + count).
    private readonly Vector2[] corners;
    private readonly Vector2[] normals;
    private readonly int[] blockFirst;
    private readonly int[] blockCount;
    private readonly int[] stamp;
    private int stampNow;

    // The cell grid: cell (column, row) holds blocks cellBlocks[cellFirst[c] .. cellFirst[c + 1]).
    private readonly float gridX;
    private readonly float gridZ;
    private readonly int columns;
    private readonly int rows;
    private readonly int[] cellFirst;
    private readonly int[] cellBlocks;

    // Walls: the inside faces of the box, as planes n.x = d facing inward.
    private readonly Vector2[] wallNormals;
    private readonly float[] wallOffsets;

    public GridSweep(GameScene scene)
    {
        var balls = new List<(Vector2 P, Vector2 V)>();
        var blocks = new List<Vector2[]>();
        var walls = new List<(Vector2 Min, Vector2 Max)>();
        float ballRadius = 0f;
        foreach (var root in scene.Roots)
        {
            Collect(root, balls, blocks, walls, ref ballRadius);
        }

        radius = ballRadius;
        positions = balls.Select(b => b.P).ToArray();
        velocities = balls.Select(b => b.V).ToArray();
        startPositions = (Vector2[])positions.Clone();
        startVelocities = (Vector2[])velocities.Clone();

        blockFirst = new int[blocks.Count];
        blockCount = new int[blocks.Count];
        stamp = new int[blocks.Count];
        var allCorners = new List<Vector2>();
        var allNormals = new List<Vector2>();
        for (int b = 0; b < blocks.Count; b++)
        {
            var outline = blocks[b];
            blockFirst[b] = allCorners.Count;
            blockCount[b] = outline.Length;
            for (int i = 0; i < outline.Length; i++)
            {
                var edge = outline[(i + 1) % outline.Length] - outline[i];
                allCorners.Add(outline[i]);
                // Counter-clockwise corners: the outward normal is the edge turned clockwise.
                allNormals.Add(Vector2.Normalize(new Vector2(edge.Y, -edge.X)));
            }
        }

        corners = allCorners.ToArray();
        normals = allNormals.ToArray();

        // The grid of unit cells the blocks stand in (the board's 10 x 8).
        float minX = blocks.Min(o => o.Min(p => p.X)), minZ = blocks.Min(o => o.Min(p => p.Y));
        float maxX = blocks.Max(o => o.Max(p => p.X)), maxZ = blocks.Max(o => o.Max(p => p.Y));
        gridX = MathF.Floor(minX + 0.01f);
        gridZ = MathF.Floor(minZ + 0.01f);
        columns = (int)MathF.Ceiling(maxX - 0.01f - gridX);
        rows = (int)MathF.Ceiling(maxZ - 0.01f - gridZ);
        var cells = new List<int>[columns * rows];
        for (int c = 0; c < cells.Length; c++)
        {
            cells[c] = new List<int>();
        }

        for (int b = 0; b < blocks.Count; b++)
        {
            var o = blocks[b];
            var (c0, r0) = CellOf(new Vector2(o.Min(p => p.X), o.Min(p => p.Y)));
            var (c1, r1) = CellOf(new Vector2(o.Max(p => p.X), o.Max(p => p.Y)));
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    cells[r * columns + c].Add(b);
                }
            }
        }

        cellFirst = new int[cells.Length + 1];
        for (int c = 0; c < cells.Length; c++)
        {
            cellFirst[c + 1] = cellFirst[c] + cells[c].Count;
        }

        cellBlocks = cells.SelectMany(c => c).ToArray();

        // The walls' inside faces: each wall box lies beyond one side of the space between them.
        var inside = new Vector2((walls.Min(w => w.Max.X) + walls.Max(w => w.Min.X)) / 2f, (walls.Min(w => w.Max.Y) + walls.Max(w => w.Min.Y)) / 2f);
        wallNormals = new Vector2[walls.Count];
        wallOffsets = new float[walls.Count];
        for (int i = 0; i < walls.Count; i++)
        {
            var (lo, hi) = walls[i];
            var centre = (lo + hi) / 2f;
            bool across = hi.X - lo.X > hi.Y - lo.Y;
            var n = across ? new Vector2(0f, centre.Y > inside.Y ? -1f : 1f) : new Vector2(centre.X > inside.X ? -1f : 1f, 0f);
            var face = across ? new Vector2(0f, n.Y < 0 ? lo.Y : hi.Y) : new Vector2(n.X < 0 ? lo.X : hi.X, 0f);
            wallNormals[i] = n;
            wallOffsets[i] = Vector2.Dot(n, face);
        }
    }

    public int BallCount => positions.Length;

    public int BlockCount => blockFirst.Length;

    public int WallCount => wallNormals.Length;

    public (int Columns, int Rows) Grid => (columns, rows);

    /// <summary>Hits since the start, so the work cannot be optimised away.</summary>
    public long Hits { get; private set; }

    /// <summary>Puts the balls back where they were copied from.</summary>
    public void Restart()
    {
        startPositions.CopyTo(positions, 0);
        startVelocities.CopyTo(velocities, 0);
    }

    public void Step(float dt)
    {
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var v = velocities[i];
            float left = dt;
            for (int bounce = 0; bounce < MaxBounces && left > 0f; bounce++)
            {
                var d = v * left;
                float best = 1f;
                var normal = Vector2.Zero;
                for (int w = 0; w < wallNormals.Length; w++)
                {
                    float toward = Vector2.Dot(wallNormals[w], d);
                    float gap = Vector2.Dot(wallNormals[w], p) - wallOffsets[w] - radius;
                    if (toward < 0f && gap >= -1e-4f && gap < -toward * best)
                    {
                        best = MathF.Max(0f, gap / -toward);
                        normal = wallNormals[w];
                    }
                }

                SweepCells(p, d, ref best, ref normal);
                if (normal == Vector2.Zero)
                {
                    p += d;
                    break;
                }

                p += d * best;
                v -= 2f * Vector2.Dot(v, normal) * normal;
                left *= 1f - best;
                Hits++;
            }

            positions[i] = p;
            velocities[i] = v;
        }
    }

    /// <summary>The first block the ball meets along d within the fraction best, looking in the cells the path passes.</summary>
    private void SweepCells(Vector2 p, Vector2 d, ref float best, ref Vector2 normal)
    {
        var end = p + d;
        var (c0, r0) = CellOf(Vector2.Min(p, end) - new Vector2(radius));
        var (c1, r1) = CellOf(Vector2.Max(p, end) + new Vector2(radius));
        stampNow++;
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * columns + c;
                for (int k = cellFirst[cell]; k < cellFirst[cell + 1]; k++)
                {
                    int b = cellBlocks[k];
                    if (stamp[b] != stampNow)
                    {
                        stamp[b] = stampNow;
                        SweepBlock(b, p, d, ref best, ref normal);
                    }
                }
            }
        }
    }

    /// <summary>A circle swept along d against a convex outline: its edges pushed out by the radius, its corners rounded.</summary>
    private void SweepBlock(int block, Vector2 p, Vector2 d, ref float best, ref Vector2 normal)
    {
        int first = blockFirst[block];
        int count = blockCount[block];
        float rr = radius * radius;
        for (int i = first; i < first + count; i++)
        {
            var n = normals[i];
            float toward = Vector2.Dot(n, d);
            if (toward >= 0f)
            {
                continue;
            }

            var a = corners[i];
            var b = corners[i + 1 < first + count ? i + 1 : first];
            float gap = Vector2.Dot(n, p - a) - radius;
            if (gap >= -1e-4f && gap < -toward * best)
            {
                float t = MathF.Max(0f, gap / -toward);
                var touch = p + d * t - n * radius;
                var edge = b - a;
                float along = Vector2.Dot(touch - a, edge);
                if (along >= 0f && along <= edge.LengthSquared())
                {
                    best = t;
                    normal = n;
                }
            }

            // The corner at a, as a circle of the ball's radius.
            var m = p - a;
            float dd = d.LengthSquared();
            float md = Vector2.Dot(m, d);
            float c = m.LengthSquared() - rr;
            float disc = md * md - dd * c;
            if (md < 0f && c >= 0f && disc >= 0f)
            {
                float t = (-md - MathF.Sqrt(disc)) / dd;
                if (t < best)
                {
                    best = t;
                    normal = Vector2.Normalize(m + d * t);
                }
            }
        }
    }

    private (int Column, int Row) CellOf(Vector2 point) =>
        (Math.Clamp((int)MathF.Floor(point.X - gridX), 0, columns - 1), Math.Clamp((int)MathF.Floor(point.Y - gridZ), 0, rows - 1));

    private static void Collect(GameObject obj, List<(Vector2, Vector2)> balls, List<Vector2[]> blocks, List<(Vector2, Vector2)> walls, ref float ballRadius)
    {
        if (!obj.Exists || !obj.ActiveInHierarchy)
        {
            return;
        }

        var rigid = obj.GetComponent<RigidBody>();
        var collider = obj.GetComponent<Collider>();
        float y = obj.Position.Y;
        if (collider is CircleCollider ball && rigid?.Kind == BodyKind.Dynamic)
        {
            var p = obj.Position;
            var v = rigid.Velocity;
            balls.Add((new Vector2(p.X, p.Z) + ball.Center, new Vector2(v.X, v.Z)));
            ballRadius = ball.Radius;
        }
        else if (collider is PolygonCollider polygon && y + collider.Bottom <= PhysicsWorld.TravelHeight && y + collider.Top >= PhysicsWorld.TravelHeight)
        {
            var outline = new Vector2[polygon.Outline.Count];
            for (int i = 0; i < outline.Length; i++)
            {
                var w = obj.TransformPoint(new Vector3(polygon.Outline[i].X, 0f, polygon.Outline[i].Y));
                outline[i] = new Vector2(w.X, w.Z);
            }

            if (SignedArea(outline) < 0f)
            {
                Array.Reverse(outline);
            }

            if (rigid?.Kind == BodyKind.Kinematic)
            {
                blocks.Add(outline);
            }
            else
            {
                walls.Add((new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y)), new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y))));
            }
        }
        else if (collider is CircleCollider && rigid?.Kind == BodyKind.Kinematic)
        {
            throw new NotSupportedException("The grid sweep knows outlines only; the heavy scene's board has no round cells.");
        }

        for (int i = 0; i < obj.ChildCount; i++)
        {
            Collect(obj.GetChild(i), balls, blocks, walls, ref ballRadius);
        }
    }

    private static float SignedArea(Vector2[] outline)
    {
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            area += a.X * b.Y - b.X * a.Y;
        }

        return area / 2f;
    }
}

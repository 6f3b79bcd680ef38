using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// How much block value an aim line passes over, for the automatic players' fan of angles. The board is
/// read once a decision (<see cref="Read"/>); each stack's outline is filed under the unit cells of the
/// board it touches, so a point of the line is tested only against the one or few stacks filed under its
/// cell instead of every stack. The line is sampled at the same points, tested with the same comparisons
/// and its stacks added in the same order as by a test of every stack, so the values are the same to the bit.
/// </summary>
public sealed class AimSearch
{
    /// <summary>The first and last distances along the line that are sampled, and the step between them.</summary>
    private const float FirstPoint = 0.4f;
    private const float LastPoint = 24f;
    private const float PointStep = 0.1f;

    /// <summary>The line is followed no farther up the board than this.</summary>
    private const float FarEnd = 7f;

    /// <summary>Past this many cells the board is no fixed grid (stacks thrown far off): test every stack.</summary>
    private const int MaxCells = 4096;

    private const float MaxCoordinate = 1e6f;

    // Sized for a whole board when the player is made, so that its first decision in play makes nothing; a
    // larger board (a test's) grows them.
    private float[] xs = new float[BoardGeometry.Slots];
    private float[] zs = new float[BoardGeometry.Slots];
    private int[] values = new int[BoardGeometry.Slots];
    private bool[] present = new bool[BoardGeometry.Slots];
    private bool[] open = new bool[BoardGeometry.Slots];
    private int[] cellStart = new int[MaxCells + 1];
    private int[] cellStacks = new int[BoardGeometry.Slots * 4];
    private int count;
    private Vector3 origin;
    private int minCellX;
    private int minCellZ;
    private int cellsX;
    private int cellsZ;
    private bool gridded;

    /// <summary>The simple player's policy: of a fan of jittered angles, the one with the most value along it, scaled by a seeded factor.</summary>
    public float Choose(GameManager gm, Random random)
    {
        Read(gm);
        float best = 0f;
        float bestScore = float.MinValue;
        for (float candidate = -80f; candidate <= 80f; candidate += 4f)
        {
            float jittered = candidate + (float)(random.NextDouble() * 4.0 - 2.0);
            float score = ValueAlong(jittered) * (0.85f + 0.3f * (float)random.NextDouble());
            if (score > bestScore)
            {
                bestScore = score;
                best = jittered;
            }
        }

        return MathF.Round(best, 2);
    }

    /// <summary>Reads the launch point and each stack's place and value, and files the stacks under their cells.</summary>
    public void Read(GameManager gm)
    {
        origin = gm.BallMarker?.Position ?? Vector3.Zero;
        GameObject?[] tiles = gm.tiles;
        count = tiles.Length;
        if (xs.Length < count)
        {
            xs = new float[count];
            zs = new float[count];
            values = new int[count];
            present = new bool[count];
            open = new bool[count];
            cellStacks = new int[count * 4];
        }

        for (int slot = 0; slot < count; slot++)
        {
            var stack = tiles[slot];
            present[slot] = stack != null && stack.Exists;
            if (present[slot])
            {
                var p = stack!.Position;
                xs[slot] = p.X;
                zs[slot] = p.Z;
                values[slot] = stack.GetComponent<StackManager>()?.value ?? 0;
            }
        }

        FileStacks();
    }

    /// <summary>How much block value the aim line at this angle, folded at the side walls, passes over (each stack once).</summary>
    public float ValueAlong(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        Array.Copy(present, open, count);
        return gridded ? SumOverCells(dir) : SumOverAll(dir);
    }

    /// <summary>
    /// Each stack covers x from its place to one more, z from one less to its place (both ends included):
    /// it is filed under every unit cell such a point can fall in, in slot order, so a cell's stacks are
    /// tested in the order a test of every stack meets them.
    /// </summary>
    private void FileStacks()
    {
        gridded = false;
        int loX = int.MaxValue, hiX = int.MinValue, loZ = int.MaxValue, hiZ = int.MinValue;
        for (int slot = 0; slot < count; slot++)
        {
            if (!present[slot])
            {
                continue;
            }

            float x = xs[slot], z = zs[slot];
            if (!(MathF.Abs(x) < MaxCoordinate && MathF.Abs(z) < MaxCoordinate))
            {
                // A stack no point can reach within the grid's reach (or not a number): test every stack.
                return;
            }

            loX = Math.Min(loX, (int)MathF.Floor(x));
            hiX = Math.Max(hiX, (int)MathF.Floor(x + 1f));
            loZ = Math.Min(loZ, (int)MathF.Floor(z - 1f));
            hiZ = Math.Max(hiZ, (int)MathF.Floor(z));
        }

        if (loX > hiX)
        {
            // No stack: no cell.
            minCellX = minCellZ = 0;
            cellsX = cellsZ = 0;
            gridded = true;
            return;
        }

        long cells = (long)(hiX - loX + 1) * (hiZ - loZ + 1);
        if (cells > MaxCells)
        {
            return;
        }

        minCellX = loX;
        minCellZ = loZ;
        cellsX = hiX - loX + 1;
        cellsZ = hiZ - loZ + 1;
        int total = cellsX * cellsZ;
        if (cellStart.Length < total + 1)
        {
            cellStart = new int[total + 1];
        }

        // Counting sort by cell: count, running sums, then place the slots in ascending order.
        Array.Clear(cellStart, 0, total + 1);
        int filed = 0;
        for (int slot = 0; slot < count; slot++)
        {
            if (present[slot])
            {
                ForCells(slot, out int x0, out int x1, out int z0, out int z1);
                for (int cz = z0; cz <= z1; cz++)
                {
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        cellStart[(cz * cellsX) + cx + 1]++;
                        filed++;
                    }
                }
            }
        }

        for (int c = 0; c < total; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        if (cellStacks.Length < filed)
        {
            cellStacks = new int[filed];
        }

        // Each cell's next free place, starting at its first.
        Span<int> next = stackalloc int[total];
        cellStart.AsSpan(0, total).CopyTo(next);
        for (int slot = 0; slot < count; slot++)
        {
            if (present[slot])
            {
                ForCells(slot, out int x0, out int x1, out int z0, out int z1);
                for (int cz = z0; cz <= z1; cz++)
                {
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        cellStacks[next[(cz * cellsX) + cx]++] = slot;
                    }
                }
            }
        }

        gridded = true;
    }

    /// <summary>The cells (relative to the grid's corner) a stack's outline touches, ends included.</summary>
    private void ForCells(int slot, out int x0, out int x1, out int z0, out int z1)
    {
        float x = xs[slot], z = zs[slot];
        x0 = (int)MathF.Floor(x) - minCellX;
        x1 = (int)MathF.Floor(x + 1f) - minCellX;
        z0 = (int)MathF.Floor(z - 1f) - minCellZ;
        z1 = (int)MathF.Floor(z) - minCellZ;
    }

    private float SumOverCells(Vector2 dir)
    {
        float value = 0f;
        float lowZ = minCellZ;
        for (float d = FirstPoint; d < LastPoint; d += PointStep)
        {
            float z = origin.Z + dir.Y * d;
            if (z > FarEnd)
            {
                break;
            }

            if (z < lowZ)
            {
                // Below every stack: nothing to meet yet.
                continue;
            }

            int cz = (int)MathF.Floor(z) - minCellZ;
            if (cz >= cellsZ)
            {
                continue;
            }

            float x = Turn.Aim.FoldAtWalls(origin.X + dir.X * d);
            float fx = MathF.Floor(x);
            if (!(fx >= minCellX && fx < minCellX + cellsX))
            {
                continue;
            }

            int cell = (cz * cellsX) + ((int)fx - minCellX);
            for (int i = cellStart[cell], end = cellStart[cell + 1]; i < end; i++)
            {
                int slot = cellStacks[i];
                if (open[slot] && x >= xs[slot] && x <= xs[slot] + 1f && z <= zs[slot] && z >= zs[slot] - 1f)
                {
                    // Each stack counts once.
                    open[slot] = false;
                    value += values[slot];
                }
            }
        }

        return value;
    }

    /// <summary>The plain test of every stack at every point, for a board that is no grid.</summary>
    private float SumOverAll(Vector2 dir)
    {
        float value = 0f;
        for (float d = FirstPoint; d < LastPoint; d += PointStep)
        {
            float x = Turn.Aim.FoldAtWalls(origin.X + dir.X * d);
            float z = origin.Z + dir.Y * d;
            if (z > FarEnd)
            {
                break;
            }

            for (int slot = 0; slot < count; slot++)
            {
                if (open[slot] && x >= xs[slot] && x <= xs[slot] + 1f && z <= zs[slot] && z >= zs[slot] - 1f)
                {
                    open[slot] = false;
                    value += values[slot];
                }
            }
        }

        return value;
    }
}

using System.Numerics;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Turn;

namespace Salvobox.Bench;

/// <summary>
/// The simple player's aim search as it was before the board was filed by cell: every stack tested at every
/// point of the line, the board read again for each angle. Kept as the baseline the benchmark measures the
/// search against in the same run, and as the answer it must give.
/// </summary>
public static class ReferenceAimSearch
{
    public static float Choose(GameManager gm, Random random)
    {
        float best = 0f;
        float bestScore = float.MinValue;
        for (float candidate = -80f; candidate <= 80f; candidate += 4f)
        {
            float jittered = candidate + (float)(random.NextDouble() * 4.0 - 2.0);
            float score = ValueAlong(gm, jittered) * (0.85f + 0.3f * (float)random.NextDouble());
            if (score > bestScore)
            {
                bestScore = score;
                best = jittered;
            }
        }

        return MathF.Round(best, 2);
    }

    public static float ValueAlong(GameManager gm, float degrees)
    {
        var origin = gm.BallMarker?.Position ?? Vector3.Zero;
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));

        var tiles = gm.tiles;
        int n = tiles.Length;
        Span<float> xs = n <= 128 ? stackalloc float[n] : new float[n];
        Span<float> zs = n <= 128 ? stackalloc float[n] : new float[n];
        Span<int> values = n <= 128 ? stackalloc int[n] : new int[n];
        Span<bool> open = n <= 128 ? stackalloc bool[n] : new bool[n];
        for (int slot = 0; slot < n; slot++)
        {
            var stack = tiles[slot];
            open[slot] = stack != null && stack.Exists;
            if (open[slot])
            {
                var p = stack!.Position;
                xs[slot] = p.X;
                zs[slot] = p.Z;
                values[slot] = stack.GetComponent<StackManager>()?.value ?? 0;
            }
        }

        float value = 0f;
        for (float d = 0.4f; d < 24f; d += 0.1f)
        {
            float x = Aim.FoldAtWalls(origin.X + dir.X * d);
            float z = origin.Z + dir.Y * d;
            if (z > 7f)
            {
                break;
            }

            for (int slot = 0; slot < n; slot++)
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

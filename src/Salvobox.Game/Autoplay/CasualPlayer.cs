using System.Numerics;
using Salvobox.Engine.Storage;
using Salvobox.Game.Boosters;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// The choices of a casual person, for <see cref="AutoPlayer"/>: each move it picks one stack to go for (the
/// nearest, the one closest to the loss line, or one with an empty cell behind it to get the balls into),
/// points straight at it, or off one side wall when another stack stands in the way, and misses by a few
/// degrees. It judges a line only as far as the aim dots reach. It watches the video for the second chance in
/// most losses but not all, and fires a free blast when a stack comes near the loss line. Every choice comes
/// from one seeded generator, so a seed plays the same game every time.
/// </summary>
public sealed class CasualPlayer
{
    /// <summary>How far along its line the aim dots reach from the launch point: 30 dots 0.4 apart, from 0.8.</summary>
    public const float DotsReach = 12.4f;

    /// <summary>Spread of the aiming error, in degrees; an error is never more than <see cref="MaxError"/>.</summary>
    public const float ErrorSpread = 2.5f;

    public const float MaxError = 6f;

    /// <summary>Share of losses in which the player watches the video for the second chance.</summary>
    public const double WatchesVideo = 0.8;

    /// <summary>Share of moves, with a stack near the loss line and a free blast, in which the player thinks of the blast.</summary>
    public const double RemembersBlast = 0.9;

    /// <summary>A stack this close to a line counts as in the way: about a ball's radius.</summary>
    private const float Margin = 0.15f;

    /// <summary>A stack within this many rows of the loss line draws the player's eye first.</summary>
    private const float ThreatRows = 3f;

    /// <summary>Where a line may fold: 0 for straight, then each side wall.</summary>
    private static readonly float[] Lines = [0f, Turn.Aim.FoldX, -Turn.Aim.FoldX];

    private readonly Random random;
    // Room for a whole board when the player is made: its first look at the board in play makes nothing.
    private readonly List<Target> stacks = new(BoardGeometry.Slots);
    private bool blastUsed;

    public CasualPlayer(int seed)
    {
        // Apart from the simple player's generator, so the same seed does not tie the two players' choices.
        random = new Random(unchecked((seed * 48271) + 11));
    }

    /// <summary>What the player went for on its last move, for tests and the record.</summary>
    public TargetKind LastTarget { get; private set; }

    /// <summary>The angle aimed at on the last move before the aiming error.</summary>
    public float LastIntended { get; private set; }

    /// <summary>How the player picks the stack it goes for.</summary>
    public enum TargetKind
    {
        Nearest,
        Threatening,
        Behind,
    }

    /// <summary>On a loss with the video offered: does the player watch it?</summary>
    public bool TakesSecondChance() => random.NextDouble() < WatchesVideo;

    /// <summary>
    /// Before aiming: does the player tap the blast? Only with a free one left, once an attempt, and when a
    /// stack stands past the warning line.
    /// </summary>
    public bool WantsBlast(GameManager gm, PreferenceStore store)
    {
        if (blastUsed || !BoosterShop.HasFreeBlast(store.GetInt(PlayerKeys.FreeBlast)) || gm.b_blast?.ActiveInHierarchy != true)
        {
            return false;
        }

        ReadStacks(gm);
        bool near = false;
        foreach (var s in stacks)
        {
            near |= s.Z < BoardGeometry.WarningLineZ;
        }

        if (!near || random.NextDouble() >= RemembersBlast)
        {
            return false;
        }

        blastUsed = true;
        return true;
    }

    /// <summary>The angle the player fires at, in degrees from straight ahead.</summary>
    public float Aim(GameManager gm)
    {
        var origin = gm.BallMarker?.Position ?? Vector3.Zero;
        var from = new Vector2(origin.X, origin.Z);
        ReadStacks(gm);
        if (stacks.Count == 0)
        {
            return WithError(0f);
        }

        LastTarget = PickKind();
        float angle = LastTarget switch
        {
            TargetKind.Behind => Behind(from) ?? Straight(from, Nearest(from)),
            TargetKind.Threatening => Line(from, Threatening(from)),
            _ => Line(from, Nearest(from)),
        };
        LastIntended = angle;
        return WithError(angle);
    }

    private TargetKind PickKind()
    {
        float lowest = float.MaxValue;
        foreach (var s in stacks)
        {
            lowest = MathF.Min(lowest, s.Z);
        }

        double roll = random.NextDouble();
        if (lowest < BoardGeometry.LossLineZ + ThreatRows)
        {
            return roll < 0.6 ? TargetKind.Threatening : roll < 0.85 ? TargetKind.Nearest : TargetKind.Behind;
        }

        return roll < 0.45 ? TargetKind.Nearest : roll < 0.8 ? TargetKind.Behind : TargetKind.Threatening;
    }

    /// <summary>The angle to a stack: straight when nothing stands in the way, else off a side wall, else straight all the same.</summary>
    private float Line(Vector2 from, int target)
    {
        var point = stacks[target].Centre;
        if (Clear(from, point, target))
        {
            return AngleTo(from, point);
        }

        // The nearer wall first: its bank is the shorter line.
        float nearer = point.X >= 0f ? Turn.Aim.FoldX : -Turn.Aim.FoldX;
        for (int side = 0; side < 2; side++)
        {
            float wall = side == 0 ? nearer : -nearer;
            var mirrored = point with { X = (2f * wall) - point.X };
            if (Clear(from, mirrored, target))
            {
                return AngleTo(from, mirrored);
            }
        }

        return AngleTo(from, point);
    }

    private float Straight(Vector2 from, int target) => AngleTo(from, stacks[target].Centre);

    /// <summary>
    /// An empty cell just beyond a stack that a line reaches, straight or off one wall, passing no stack; the
    /// one behind the stack of most value. Null when there is none.
    /// </summary>
    private float? Behind(Vector2 from)
    {
        float? best = null;
        int bestValue = -1;
        foreach (var s in stacks)
        {
            var gap = s.Centre with { Y = s.Centre.Y + 1f };
            if (gap.Y > BoardGeometry.CellZ(0) || Occupied(gap) || s.Value <= bestValue)
            {
                continue;
            }

            foreach (float wall in Lines)
            {
                var aimAt = wall == 0f ? gap : gap with { X = (2f * wall) - gap.X };
                if (Clear(from, aimAt, target: -1))
                {
                    best = AngleTo(from, aimAt);
                    bestValue = s.Value;
                    break;
                }
            }
        }

        return best;
    }

    private int Nearest(Vector2 from)
    {
        int best = 0;
        for (int i = 1; i < stacks.Count; i++)
        {
            if (Vector2.DistanceSquared(from, stacks[i].Centre) < Vector2.DistanceSquared(from, stacks[best].Centre))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>The stack closest to the loss line; of a row, the one nearest the launch point across.</summary>
    private int Threatening(Vector2 from)
    {
        int best = 0;
        for (int i = 1; i < stacks.Count; i++)
        {
            var (a, b) = (stacks[i], stacks[best]);
            if (a.Z < b.Z - 0.5f || (MathF.Abs(a.Z - b.Z) <= 0.5f && MathF.Abs(a.Centre.X - from.X) < MathF.Abs(b.Centre.X - from.X)))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Whether the aim line toward this point, folded at the side walls, passes no stack but the target before
    /// it gets there. Past the reach of the dots the player cannot tell, and takes it as clear.
    /// </summary>
    private bool Clear(Vector2 from, Vector2 towards, int target)
    {
        var way = towards - from;
        float length = way.Length();
        if (length < 1e-3f || way.Y <= 0f)
        {
            return false;
        }

        var dir = way / length;
        float end = MathF.Min(length, DotsReach);
        for (float d = 0.4f; d < end; d += 0.1f)
        {
            var p = new Vector2(Turn.Aim.FoldAtWalls(from.X + (dir.X * d)), from.Y + (dir.Y * d));
            for (int i = 0; i < stacks.Count; i++)
            {
                if (i != target && stacks[i].Covers(p, Margin))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Occupied(Vector2 point)
    {
        foreach (var s in stacks)
        {
            if (s.Covers(point, 0f))
            {
                return true;
            }
        }

        return false;
    }

    private static float AngleTo(Vector2 from, Vector2 to) =>
        Math.Clamp(MathF.Atan2(to.X - from.X, to.Y - from.Y) * 180f / MathF.PI, -Turn.Aim.MaxAimAngle, Turn.Aim.MaxAimAngle);

    /// <summary>The aim as the hand lets it go: off by a roughly normal error of a few degrees.</summary>
    private float WithError(float angle)
    {
        // Box-Muller from the one generator, so the error is part of the seeded game.
        double u = 1.0 - random.NextDouble();
        double v = random.NextDouble();
        float error = (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v)) * ErrorSpread;
        float aimed = angle + Math.Clamp(error, -MaxError, MaxError);
        return MathF.Round(Math.Clamp(aimed, -Turn.Aim.MaxAimAngle, Turn.Aim.MaxAimAngle), 2);
    }

    /// <summary>The stacks on the board, read once a decision.</summary>
    private void ReadStacks(GameManager gm)
    {
        stacks.Clear();
        foreach (var stack in gm.tiles)
        {
            if (stack != null && stack.Exists && stack.GetComponent<StackManager>() is { value: > 0 } s)
            {
                stacks.Add(new Target(stack.Position.X, stack.Position.Z, s.value));
            }
        }
    }

    /// <summary>A stack as the player sees it: its cell (far-left corner at X, Z) and its value.</summary>
    private readonly record struct Target(float X, float Z, int Value)
    {
        public Vector2 Centre => new(X + 0.5f, Z - 0.5f);

        public bool Covers(Vector2 p, float margin) =>
            p.X >= X - margin && p.X <= X + 1f + margin && p.Y <= Z + margin && p.Y >= Z - 1f - margin;
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Salvobox.Engine.Physics;

/// <summary>
/// Moves one ball through a step by swept tests: the world's cell grid names the walls and blocks near its
/// path, each is swept exactly, and the ball reflects off the first it meets (angle in equals angle out about
/// the contact normal, speed kept) and goes on with the rest of the step. Of two shapes met at the same
/// moment, and in the order a ball is taken out of walls it was placed in, the physics library's broad phase
/// decides: it is asked only then, which is seldom. Nothing ever pushes a ball: a block that has come down or
/// moved onto one ignores it until it is clear, so the ball leaves it along its own way at its own speed and
/// can never be thrown across other blocks or out through a wall.
/// </summary>
internal sealed class SweptMotion
{
    /// <summary>Bounces followed within one step; a ball caught in a corner loses the rest of that step.</summary>
    public const int MaxBounces = 8;

    /// <summary>Distance a ball is left off a surface it touched, so that it starts the next sweep outside.</summary>
    public const float Skin = 1e-4f;

    /// <summary>How deep a ball may sit in a shape before it counts as overlapping it.</summary>
    public const float OverlapTolerance = 1e-3f;

    private readonly CellGrid grid;
    private readonly AetherWorld world;
    // Sized up front: a list that grows in play leaves garbage.
    private readonly List<SweepShape> near = new(64);
    private readonly List<SweepShape> listed = new(64);
    private readonly QueryReportFixtureDelegate collect;
    private int listedMask;

    public SweptMotion(CellGrid grid, AetherWorld world)
    {
        this.grid = grid;
        this.world = world;
        // Made once, so that a query allocates nothing.
        collect = Collect;
    }

    /// <summary>
    /// Moves a ball of the given radius from its position with its velocity for dt, against every shape on a
    /// layer in the mask. Contacts are added to the list; the position and velocity are updated in place.
    /// <paramref name="ignored"/> holds, from one step to the next, the blocks the ball is inside of and passes
    /// through; <paramref name="lookAgain"/> says the ball may have come into others since the last step (it was
    /// placed, or something near it moved or became solid), so every shape near it is tested.
    /// </summary>
    public void Move(Collider ball, float radius, int layerMask, ref Vector2 position, ref Vector2 velocity, float dt, List<SweepShape> ignored, bool lookAgain, int step, List<(Collider A, Collider B)> contacts)
    {
        var move = velocity * dt;
        // The broad phase's box about the start holds everything the step can reach: however it bounces, the
        // ball goes no farther than its move. Worked out only when the broad phase or the overlaps need it.
        float reach = float.NaN;
        var whole = move;
        var start = position;
        listed.Clear();
        GatherAlong(position, move, radius, layerMask);
        bool pushed = false;
        if (lookAgain || ChangedNear(step))
        {
            reach = whole.Length() + radius + 0.05f;
            pushed = FindOverlaps(ref position, radius, ignored, start, reach, layerMask);
        }
        else
        {
            KeepOverlapping(position, radius, ignored);
        }

        for (int bounce = 0; bounce < MaxBounces; bounce++)
        {
            // A ball taken out of a wall is swept as it always was, against the broad phase's list.
            var shapes = pushed ? listed : near;
            if (FirstHit(shapes, position, move, radius, ignored, out float first, out var normal, out var hit) && !pushed)
            {
                if (float.IsNaN(reach))
                {
                    reach = whole.Length() + radius + 0.05f;
                }

                FirstHit(Listed(start, reach, layerMask), position, move, radius, ignored, out first, out normal, out hit);
            }

            position += move * first;
            if (hit == null)
            {
                return;
            }

            position += normal * Skin;
            move = Reflect(move * (1f - first), normal);
            velocity = Reflect(velocity, normal);
            contacts.Add((ball, hit.Collider));
            // A block the ball has got clear of is solid for it again, for the rest of the step too.
            ForgetCleared(position, radius, ignored);
            if (!pushed)
            {
                GatherAlong(position, move, radius, layerMask);
            }
        }
    }

    /// <summary>The shapes whose bounds come within the ball's radius (and a little) of its way through the move.</summary>
    private void GatherAlong(Vector2 position, Vector2 move, float radius, int layerMask)
    {
        near.Clear();
        var end = position + move;
        float grow = radius + 0.05f;
        grid.Gather(
            MathF.Min(position.X, end.X) - grow,
            MathF.Min(position.Y, end.Y) - grow,
            MathF.Max(position.X, end.X) + grow,
            MathF.Max(position.Y, end.Y) + grow,
            layerMask,
            near);
    }

    /// <summary>The first shape of the list the ball meets in the move, and whether another meets it at the same moment.</summary>
    private static bool FirstHit(List<SweepShape> shapes, Vector2 position, Vector2 move, float radius, List<SweepShape> ignored, out float first, out Vector2 normal, out SweepShape? hit)
    {
        first = 1f;
        normal = Vector2.Zero;
        hit = null;
        bool tied = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (IsIn(ignored, shape) || !CircleCast.Cast(shape, position, move, radius, out float t, out var n))
            {
                continue;
            }

            if (t < first)
            {
                first = t;
                normal = n;
                hit = shape;
                tied = false;
            }
            else if (t == first && hit != null)
            {
                tied = true;
            }
        }

        return tied;
    }

    /// <summary>The shapes near the ball's start in the order the library's broad phase names them, asked once a step.</summary>
    private List<SweepShape> Listed(Vector2 center, float reach, int layerMask)
    {
        if (listed.Count == 0)
        {
            listedMask = layerMask;
            var box = new AABB(new AetherVector2(center.X - reach, center.Y - reach), new AetherVector2(center.X + reach, center.Y + reach));
            world.QueryAABB(collect, ref box);
        }

        return listed;
    }

    private bool Collect(AetherFixture fixture)
    {
        if (fixture.Tag is Collider c && c.Sweep is { } shape && (listedMask & (1 << c.Owner.Layer)) != 0)
        {
            listed.Add(shape);
        }

        return true;
    }

    private static Vector2 Reflect(Vector2 v, Vector2 normal)
    {
        float into = Vector2.Dot(v, normal);
        return into < 0f ? v - 2f * into * normal : v;
    }

    private static bool Overlaps(SweepShape shape, Vector2 position, float radius) =>
        CircleCast.Clearance(shape, position, out _) < radius - OverlapTolerance;

    private static bool IsIn(List<SweepShape> list, SweepShape shape)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], shape))
            {
                return true;
            }
        }

        return false;
    }

    private bool ChangedNear(int step)
    {
        for (int i = 0; i < near.Count; i++)
        {
            if (near[i].ChangedStep == step)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Notes the blocks the ball starts the step inside: only a block that came onto it (sinking into the
    /// plane, moving or turning) can be there, and it ignores the ball until the ball is clear of it. Walls
    /// never move; a ball placed in one by a rule of the game is taken out of it by the shortest way, wall
    /// after wall in the broad phase's order. Returns whether it was.
    /// </summary>
    private bool FindOverlaps(ref Vector2 position, float radius, List<SweepShape> ignored, Vector2 start, float reach, int layerMask)
    {
        ignored.Clear();
        var shapes = near;
        bool pushed = false;
        for (int i = 0; i < near.Count; i++)
        {
            if (!near[i].Kinematic && Overlaps(near[i], position, radius))
            {
                shapes = Listed(start, reach, layerMask);
                pushed = true;
                break;
            }
        }

        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!Overlaps(shape, position, radius))
            {
                continue;
            }

            if (shape.Kinematic)
            {
                ignored.Add(shape);
                continue;
            }

            float clearance = CircleCast.Clearance(shape, position, out var normal);
            position += normal * (radius - clearance + Skin);
        }

        return pushed;
    }

    /// <summary>
    /// With nothing near moved since the last step, the ball can be inside only the blocks it was passing
    /// through: its sweeps stop at every other. Of those it keeps the ones it is still inside and still near.
    /// </summary>
    private void KeepOverlapping(Vector2 position, float radius, List<SweepShape> ignored)
    {
        for (int i = ignored.Count - 1; i >= 0; i--)
        {
            if (!IsIn(near, ignored[i]) || !Overlaps(ignored[i], position, radius))
            {
                ignored.RemoveAt(i);
            }
        }
    }

    private static void ForgetCleared(Vector2 position, float radius, List<SweepShape> ignored)
    {
        for (int i = ignored.Count - 1; i >= 0; i--)
        {
            if (!Overlaps(ignored[i], position, radius))
            {
                ignored.RemoveAt(i);
            }
        }
    }
}

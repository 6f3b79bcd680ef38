using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Salvobox.Engine.Physics;

/// <summary>
/// Moves one ball through a step by swept tests: the library's broad phase names the walls and blocks near
/// its path, each is swept exactly, and the ball reflects off the first it meets (angle in equals angle out
/// about the contact normal, speed kept) and goes on with the rest of the step. Nothing ever pushes a ball:
/// a block that has come down or moved onto one ignores it until it is clear, so the ball leaves it along its
/// own way at its own speed and can never be thrown across other blocks or out through a wall.
/// </summary>
internal sealed class SweptMotion
{
    /// <summary>Bounces followed within one step; a ball caught in a corner loses the rest of that step.</summary>
    public const int MaxBounces = 8;

    /// <summary>Distance a ball is left off a surface it touched, so that it starts the next sweep outside.</summary>
    public const float Skin = 1e-4f;

    /// <summary>How deep a ball may sit in a shape before it counts as overlapping it.</summary>
    public const float OverlapTolerance = 1e-3f;

    private readonly AetherWorld world;
    // Sized up front: a list that grows in play leaves garbage.
    private readonly List<SweepShape> near = new(64);
    private readonly List<SweepShape> ignored = new(64);
    private readonly QueryReportFixtureDelegate collect;
    private int mask;

    public SweptMotion(AetherWorld world)
    {
        this.world = world;
        // Made once, so that a query allocates nothing.
        collect = Collect;
    }

    /// <summary>
    /// Moves a ball of the given radius from its position with its velocity for dt, against every shape on a
    /// layer in the mask. Contacts are added to the list; the position and velocity are updated in place.
    /// </summary>
    public void Move(Collider ball, float radius, int layerMask, ref Vector2 position, ref Vector2 velocity, float dt, List<(Collider A, Collider B)> contacts)
    {
        mask = layerMask;
        var move = velocity * dt;
        Gather(position, move.Length() + radius + 0.05f);
        FindOverlaps(ref position, radius);

        for (int bounce = 0; bounce < MaxBounces; bounce++)
        {
            float first = 1f;
            SweepShape? hit = null;
            var normal = Vector2.Zero;
            for (int i = 0; i < near.Count; i++)
            {
                var shape = near[i];
                if (!ignored.Contains(shape) && CircleCast.Cast(shape, position, move, radius, out float t, out var n) && t < first)
                {
                    first = t;
                    normal = n;
                    hit = shape;
                }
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
            ForgetCleared(position, radius);
        }
    }

    private static Vector2 Reflect(Vector2 v, Vector2 normal)
    {
        float into = Vector2.Dot(v, normal);
        return into < 0f ? v - 2f * into * normal : v;
    }

    private static bool Overlaps(SweepShape shape, Vector2 position, float radius) =>
        CircleCast.Clearance(shape, position, out _) < radius - OverlapTolerance;

    /// <summary>
    /// Notes the blocks the ball starts the step inside: only a block that came onto it (sinking into the
    /// plane, moving or turning) can be there, and it ignores the ball until the ball is clear of it. Walls
    /// never move; a ball placed in one by a rule of the game is taken out of it by the shortest way.
    /// </summary>
    private void FindOverlaps(ref Vector2 position, float radius)
    {
        ignored.Clear();
        for (int i = 0; i < near.Count; i++)
        {
            var shape = near[i];
            if (!Overlaps(shape, position, radius))
            {
                continue;
            }

            if (shape.Collider.Body?.BodyType == BodyType.Kinematic)
            {
                ignored.Add(shape);
                continue;
            }

            float clearance = CircleCast.Clearance(shape, position, out var normal);
            position += normal * (radius - clearance + Skin);
        }
    }

    private void ForgetCleared(Vector2 position, float radius)
    {
        for (int i = ignored.Count - 1; i >= 0; i--)
        {
            if (!Overlaps(ignored[i], position, radius))
            {
                ignored.RemoveAt(i);
            }
        }
    }

    private void Gather(Vector2 center, float reach)
    {
        near.Clear();
        var box = new AABB(new AetherVector2(center.X - reach, center.Y - reach), new AetherVector2(center.X + reach, center.Y + reach));
        world.QueryAABB(collect, ref box);
    }

    private bool Collect(AetherFixture fixture)
    {
        if (fixture.Tag is Collider c && c.Sweep is { } shape && (mask & (1 << c.Owner.Layer)) != 0)
        {
            near.Add(shape);
        }

        return true;
    }
}

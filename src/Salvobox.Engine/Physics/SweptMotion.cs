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
/// a block that has come down or moved onto one puts the ball back along the way it came, to the first
/// place where it fits.
/// </summary>
internal sealed class SweptMotion
{
    /// <summary>Bounces followed within one step; a ball caught in a corner loses the rest of that step.</summary>
    public const int MaxBounces = 8;

    /// <summary>Distance a ball is left off a surface it touched, so that it starts the next sweep outside.</summary>
    public const float Skin = 1e-4f;

    /// <summary>How deep a ball may sit in a shape before it counts as overlapping it.</summary>
    public const float OverlapTolerance = 1e-3f;

    /// <summary>How far back along its way a ball is looked for a free place before it is pushed out sideways.</summary>
    public const float MaxBackOff = 4f;

    /// <summary>Directions tried, evenly spread, when a ball's way back is barred.</summary>
    private const int Directions = 16;

    private readonly AetherWorld world;
    private readonly List<SweepShape> near = new();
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
        float reach = move.Length() + radius + 0.05f;
        Gather(position, reach);
        if (Overlapping(position, radius) != null)
        {
            FreePlace(ref position, velocity, radius);
            Gather(position, reach);
        }

        for (int bounce = 0; bounce < MaxBounces; bounce++)
        {
            float first = 1f;
            SweepShape? hit = null;
            var normal = Vector2.Zero;
            for (int i = 0; i < near.Count; i++)
            {
                var shape = near[i];
                if (CircleCast.Cast(shape, position, move, radius, out float t, out var n) && t < first)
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
        }
    }

    private static Vector2 Reflect(Vector2 v, Vector2 normal)
    {
        float into = Vector2.Dot(v, normal);
        return into < 0f ? v - 2f * into * normal : v;
    }

    private SweepShape? Overlapping(Vector2 position, float radius)
    {
        for (int i = 0; i < near.Count; i++)
        {
            if (CircleCast.Clearance(near[i], position, out _) < radius - OverlapTolerance)
            {
                return near[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Puts a ball that a block has come onto back along its way to the nearest place where it fits; gaps
    /// narrower than the ball are passed over, because the grown shapes on either side of them overlap. Where
    /// its way back is barred by a wall, the ball goes to the nearest place it fits in any direction.
    /// </summary>
    private void FreePlace(ref Vector2 position, Vector2 velocity, float radius)
    {
        float speed = velocity.Length();
        if (speed > 1e-4f && Along(position, -velocity / speed, radius, out float back))
        {
            position -= velocity / speed * back;
            return;
        }

        float nearest = float.MaxValue;
        var best = position;
        for (int k = 0; k < Directions; k++)
        {
            float a = k * MathF.Tau / Directions;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Along(position, direction, radius, out float s) && s < nearest)
            {
                nearest = s;
                best = position + direction * s;
            }
        }

        if (nearest < float.MaxValue)
        {
            position = best;
            return;
        }

        // Boxed in everywhere: out by the shortest path, shape by shape.
        Gather(position, radius + 1f);
        for (int tries = 0; tries < 16; tries++)
        {
            var inside = Overlapping(position, radius);
            if (inside == null)
            {
                return;
            }

            float clearance = CircleCast.Clearance(inside, position, out var normal);
            position += normal * (radius - clearance + Skin);
        }
    }

    /// <summary>
    /// How far from the point along a unit direction a ball first fits, passing through blocks but never
    /// through a wall and never further than <see cref="MaxBackOff"/>.
    /// </summary>
    private bool Along(Vector2 from, Vector2 direction, float radius, out float distance)
    {
        var far = from + direction * MaxBackOff;
        GatherBox(Vector2.Min(from, far), Vector2.Max(from, far), radius + 0.05f);
        distance = 0f;
        for (int tries = 0; tries < 32 && distance <= MaxBackOff; tries++)
        {
            var inside = Overlapping(from + direction * distance, radius);
            if (inside == null)
            {
                return true;
            }

            if (inside.Collider.Body?.BodyType != BodyType.Kinematic)
            {
                return false;
            }

            distance += CircleCast.Exit(inside, from + direction * distance, direction, radius) + Skin;
        }

        return false;
    }

    private void Gather(Vector2 center, float reach) => GatherBox(center, center, reach);

    private void GatherBox(Vector2 min, Vector2 max, float margin)
    {
        near.Clear();
        var box = new AABB(new AetherVector2(min.X - margin, min.Y - margin), new AetherVector2(max.X + margin, max.Y + margin));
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

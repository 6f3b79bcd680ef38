using System.Numerics;
using Salvobox.Engine.Scene;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Salvobox.Engine.Physics;

/// <summary>
/// A collision outline in the x-z plane with a vertical extent above the owner's position. It takes part in
/// collisions while that extent reaches the plane of travel.
/// </summary>
public abstract class Collider : Component
{
    protected Collider(float bottom, float top)
    {
        Bottom = bottom;
        Top = top;
    }

    /// <summary>Lowest point of the collider, relative to the owner's world y.</summary>
    public float Bottom { get; }

    /// <summary>Highest point of the collider, relative to the owner's world y.</summary>
    public float Top { get; }

    internal AetherBody? Body { get; set; }

    internal AetherFixture? Fixture { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    /// <summary>Whether the collider's extent reached the plane of travel when its transform was last read.</summary>
    internal bool InPlane { get; set; }

    /// <summary>Where a wall or block stands for the balls' sweeps; null for a ball.</summary>
    internal SweepShape? Sweep { get; set; }

    /// <summary>True while this collider is a ball moved by the world's sweeps.</summary>
    internal bool Moving { get; set; }

    /// <summary>The moving body of a ball, found once when it joins the world.</summary>
    internal RigidBody? Rigid { get; set; }

    /// <summary>The next wall or block of the same object, chained for its change notes.</summary>
    internal Collider? NextOnOwner { get; set; }

    /// <summary>Whether the world has this wall or block on its list to read again at the next step.</summary>
    internal bool Noted { get; set; }

    /// <summary>When the wall or block joined the world: the noted ones are read in this order, as they were listed.</summary>
    internal long Joined { get; set; }

    /// <summary>A ball's blocks that came onto it and ignore it until it is clear, kept from step to step.</summary>
    internal List<SweepShape>? Ignoring { get; set; }

    /// <summary>The step a ball was last swept in, its transform's version after it and the mask it was swept with.</summary>
    internal int SweptStep { get; set; } = -1;

    internal int SweptVersion { get; set; }

    internal int SweptMask { get; set; }

    public bool HasBody => Body != null || Moving;

    /// <summary>Bounds of the outline in the owner's local x-z plane: min x, min z, max x, max z.</summary>
    public abstract (float MinX, float MinZ, float MaxX, float MaxZ) LocalBounds { get; }

    internal abstract AetherFixture CreateFixture(AetherBody body, float mass);

    internal override void OnAwake() => Scene.Physics.Attach(this);

    internal override void OnRemoved() => World?.Detach(this);

    /// <summary>Out of the world since its removal; it joins again, as a new collider does, when its owner is awakened.</summary>
    public override void OnReuse()
    {
        SyncedVersion = -1;
        InPlane = false;
        Rigid = null;
    }
}

public sealed class CircleCollider : Collider
{
    public CircleCollider(float radius, float bottom, float top, Vector2 center = default)
        : base(bottom, top)
    {
        Radius = radius;
        Center = center;
    }

    public float Radius { get; }

    /// <summary>Centre in the owner's local x-z plane.</summary>
    public Vector2 Center { get; }

    public override (float MinX, float MinZ, float MaxX, float MaxZ) LocalBounds =>
        (Center.X - Radius, Center.Y - Radius, Center.X + Radius, Center.Y + Radius);

    internal override AetherFixture CreateFixture(AetherBody body, float mass)
    {
        float area = MathF.PI * Radius * Radius;
        return body.CreateCircle(Radius, mass / area, new nkast.Aether.Physics2D.Common.Vector2(Center.X, Center.Y));
    }
}

/// <summary>A convex outline of at most eight corners, in local x-z coordinates.</summary>
public sealed class PolygonCollider : Collider
{
    private readonly Vector2[] outline;

    public PolygonCollider(IReadOnlyList<Vector2> outline, float bottom, float top)
        : base(bottom, top)
    {
        if (outline.Count < 3 || outline.Count > 8)
        {
            throw new ArgumentException("A polygon collider needs 3 to 8 corners.", nameof(outline));
        }

        this.outline = outline.ToArray();
    }

    public IReadOnlyList<Vector2> Outline => outline;

    public override (float MinX, float MinZ, float MaxX, float MaxZ) LocalBounds
    {
        get
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var p in outline)
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Y);
                maxZ = MathF.Max(maxZ, p.Y);
            }

            return (minX, minZ, maxX, maxZ);
        }
    }

    /// <summary>An axis-aligned box collider: centre and size in local coordinates.</summary>
    public static PolygonCollider Box(Vector3 center, Vector3 size) =>
        new(
            new[]
            {
                new Vector2(center.X - size.X / 2, center.Z - size.Z / 2),
                new Vector2(center.X + size.X / 2, center.Z - size.Z / 2),
                new Vector2(center.X + size.X / 2, center.Z + size.Z / 2),
                new Vector2(center.X - size.X / 2, center.Z + size.Z / 2),
            },
            center.Y - size.Y / 2,
            center.Y + size.Y / 2);

    internal override AetherFixture CreateFixture(AetherBody body, float mass)
    {
        var vertices = new nkast.Aether.Physics2D.Common.Vertices(outline.Length);
        // Our x-z plane is the physics engine's x-y plane, which wants the corners counter-clockwise.
        bool clockwise = SignedArea(outline) < 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = clockwise ? outline[outline.Length - 1 - i] : outline[i];
            vertices.Add(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y));
        }

        return body.CreatePolygon(vertices, 1f);
    }

    private static float SignedArea(Vector2[] points)
    {
        float a = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            a += p.X * q.Y - q.X * p.Y;
        }

        return a / 2f;
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Salvobox.Engine.Physics;

/// <summary>
/// The world-space outline of a wall or block as the balls see it this step: the corners and outward edge
/// normals of the physics library's polygon, or its circle, placed by the body's transform. Refreshed only
/// when the body moves, so a ball's sweep reads plain arrays.
/// </summary>
internal sealed class SweepShape
{
    private const int MaxCorners = 8;

    public readonly Vector2[] Corners = new Vector2[MaxCorners];
    public readonly Vector2[] Normals = new Vector2[MaxCorners];

    public SweepShape(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public int Count { get; private set; }

    public bool IsCircle { get; private set; }

    public Vector2 Center { get; private set; }

    public float Radius { get; private set; }

    /// <summary>Places the outline where the body now stands.</summary>
    public void Update(AetherBody body, AetherFixture fixture)
    {
        body.GetTransform(out var xf);
        float cos = xf.q.R;
        float sin = xf.q.i;
        var p = new Vector2(xf.p.X, xf.p.Y);
        if (fixture.Shape is CircleShape circle)
        {
            IsCircle = true;
            Count = 0;
            Radius = circle.Radius;
            Center = p + Turn(new Vector2(circle.Position.X, circle.Position.Y), cos, sin);
            return;
        }

        var polygon = (PolygonShape)fixture.Shape;
        var vertices = polygon.Vertices;
        IsCircle = false;
        Count = vertices.Count;
        var sum = Vector2.Zero;
        for (int i = 0; i < Count; i++)
        {
            var v = vertices[i];
            Corners[i] = p + Turn(new Vector2(v.X, v.Y), cos, sin);
            sum += Corners[i];
        }

        Center = sum / Count;
        float reach = 0f;
        for (int i = 0; i < Count; i++)
        {
            // The library keeps its corners counter-clockwise, so the outward normal is the edge turned right.
            var edge = Corners[(i + 1) % Count] - Corners[i];
            Normals[i] = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            reach = MathF.Max(reach, Vector2.Distance(Corners[i], Center));
        }

        Radius = reach;
    }

    private static Vector2 Turn(Vector2 v, float cos, float sin) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
}

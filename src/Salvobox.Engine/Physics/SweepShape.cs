using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Salvobox.Engine.Physics;

/// <summary>
/// The world-space outline of a wall or block as the balls see it this step: the corners and outward edge
/// normals of the physics library's polygon, or its circle, placed by the body's transform. Refreshed only
/// when the body moves, so a ball's sweep reads plain arrays. The world files it under the cells of its
/// <see cref="CellGrid"/> that its bounds touch while it stands in the plane of travel.
/// </summary>
internal sealed class SweepShape
{
    // Held in the shape itself, not in arrays of their own: a sweep reads them with the shape's other fields.
    public Outline Corners;
    public Outline Normals;

    public SweepShape(Collider collider, bool kinematic)
    {
        Collider = collider;
        Kinematic = kinematic;
    }

    public Collider Collider { get; }

    /// <summary>A block (it may come onto a ball); otherwise a wall, which never does.</summary>
    public bool Kinematic { get; }

    /// <summary>Bounds of the outline in the plane, as last placed.</summary>
    public float MinX { get; private set; }

    public float MinY { get; private set; }

    public float MaxX { get; private set; }

    public float MaxY { get; private set; }

    /// <summary>Whether the shape is filed in the grid, that is solid for the balls' sweeps.</summary>
    public bool Filed { get; set; }

    /// <summary>The cells it is filed under (first column and row, last column and row), or -1 when it is filed outside the grid.</summary>
    public int Column0 { get; set; } = -1;

    public int Row0 { get; set; }

    public int Column1 { get; set; }

    public int Row1 { get; set; }

    /// <summary>The layer it was filed with.</summary>
    public int Layer { get; set; }

    /// <summary>The step in which it last moved, turned or became solid: balls test overlaps against it then.</summary>
    public int ChangedStep { get; set; } = -1;

    /// <summary>The gathering that last took it, so a shape under several cells is taken once.</summary>
    public int Stamp { get; set; }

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
            MinX = Center.X - Radius;
            MinY = Center.Y - Radius;
            MaxX = Center.X + Radius;
            MaxY = Center.Y + Radius;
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
        var lo = Corners[0];
        var hi = Corners[0];
        for (int i = 1; i < Count; i++)
        {
            lo = Vector2.Min(lo, Corners[i]);
            hi = Vector2.Max(hi, Corners[i]);
        }

        MinX = lo.X;
        MinY = lo.Y;
        MaxX = hi.X;
        MaxY = hi.Y;
    }

    /// <summary>Whether the bounds meet the box from (minX, minY) to (maxX, maxY).</summary>
    public bool Meets(float minX, float minY, float maxX, float maxY) =>
        MinX <= maxX && MaxX >= minX && MinY <= maxY && MaxY >= minY;

    /// <summary>Room for the most corners a polygon of the physics library has.</summary>
    [System.Runtime.CompilerServices.InlineArray(8)]
    internal struct Outline
    {
        private Vector2 first;
    }

    private static Vector2 Turn(Vector2 v, float cos, float sin) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
}

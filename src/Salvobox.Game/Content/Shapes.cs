using System.Numerics;
using Salvobox.Engine.Rendering;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Content;

/// <summary>
/// The block shapes. A piece's origin is the far-left corner of its cell; the cell spans x 0 to 1 and
/// z -1 to 0, so its centre is (0.5, -0.5). Meshes and colliders are made from the same outlines.
/// </summary>
public static class Shapes
{
    /// <summary>Gap left between neighbouring blocks, on each side.</summary>
    public const float Inset = 0.05f;

    /// <summary>Height of one block: a little under the 0.5 between levels, so stacked blocks read apart.</summary>
    public const float BlockHeight = 0.44f;

    public const float BallRadius = 0.15f;

    public const float CircleRadius = 0.5f - Inset;

    public static readonly Mesh Square = Prism("Square", Rect(0, -1, 1, 0));
    public static readonly Mesh Circle = Prism("Circle", Ring(0.5f, -0.5f, CircleRadius, 28, 0f));
    public static readonly Mesh Octagon = Prism("Octagon", Ring(0.5f, -0.5f, (0.5f - Inset) / MathF.Cos(MathF.PI / 8), 8, 22.5f));
    public static readonly Mesh Hexagon = Prism("Hexagon", Ring(0.5f, -0.5f, 0.5f - Inset, 6, 0f));
    public static readonly Mesh RectangleH = Prism("RectangleH", Rect(0, -1, 2, 0));
    public static readonly Mesh RectangleV = Prism("RectangleV", Rect(0, -1, 1, 1));

    // Triangles are named for the corner that holds the right angle: T is the far side (+z), R the right (+x).
    public static readonly Mesh TriangleTR = Prism("TriangleTR", Corners(new(0, 0), new(1, 0), new(1, -1)));
    public static readonly Mesh TriangleTL = Prism("TriangleTL", Corners(new(0, 0), new(1, 0), new(0, -1)));
    public static readonly Mesh TriangleBR = Prism("TriangleBR", Corners(new(1, 0), new(1, -1), new(0, -1)));
    public static readonly Mesh TriangleBL = Prism("TriangleBL", Corners(new(0, 0), new(1, -1), new(0, -1)));

    // A splitting block is a square with a groove across its top, along the line it splits on into its halves.
    public static readonly Mesh Splitting = Prism("Splitting", Rect(0, -1, 1, 0));
    public static readonly Mesh Groove = Mesh.Box("Groove", new Vector3(0.08f, 0.02f, 1f - 2f * Inset));
    public static readonly Mesh HalfLeft = Prism("HalfLeft", Rect(0, -1, 0.5f, 0));
    public static readonly Mesh HalfRight = Prism("HalfRight", Rect(0.5f, -1, 1, 0));

    public static readonly Mesh Ball = Mesh.Sphere("Ball", BallRadius);

    /// <summary>Every block shape whose collider is its outline, by template path; the circle has a round collider of its own.</summary>
    public static readonly (string Template, Mesh Mesh)[] Polygons =
    {
        (CellShape.Square, Square),
        (CellShape.Octagon, Octagon),
        (CellShape.TriangleTR, TriangleTR),
        (CellShape.TriangleTL, TriangleTL),
        (CellShape.TriangleBR, TriangleBR),
        (CellShape.TriangleBL, TriangleBL),
        (CellShape.Hexagon, Hexagon),
        (CellShape.RectangleH, RectangleH),
        (CellShape.RectangleV, RectangleV),
        (CellShape.Splitting, Splitting),
        (CellShape.HalfLeft, HalfLeft),
        (CellShape.HalfRight, HalfRight),
    };

    private static Mesh Prism(string name, Vector2[] outline) => Mesh.Prism(name, outline, 0f, BlockHeight);

    private static Vector2[] Rect(float x0, float z0, float x1, float z1) =>
        new[]
        {
            new Vector2(x0 + Inset, z0 + Inset),
            new Vector2(x1 - Inset, z0 + Inset),
            new Vector2(x1 - Inset, z1 - Inset),
            new Vector2(x0 + Inset, z1 - Inset),
        };

    /// <summary>Corners evenly spaced on a circle in x-z, counter-clockwise from the start angle.</summary>
    public static Vector2[] Ring(float cx, float cz, float radius, int corners, float startDegrees)
    {
        var points = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = (startDegrees + i * 360f / corners) * MathF.PI / 180f;
            points[i] = new Vector2(cx + radius * MathF.Cos(a), cz + radius * MathF.Sin(a));
        }

        return points;
    }

    /// <summary>A triangle pulled in from the cell's edges by the inset, corners counter-clockwise.</summary>
    private static Vector2[] Corners(Vector2 a, Vector2 b, Vector2 c)
    {
        var centroid = (a + b + c) / 3f;
        Vector2 Pull(Vector2 p) => p + Vector2.Normalize(centroid - p) * Inset * 1.8f;
        var pts = new[] { Pull(a), Pull(b), Pull(c) };
        float area = (pts[1].X - pts[0].X) * (pts[2].Y - pts[0].Y) - (pts[2].X - pts[0].X) * (pts[1].Y - pts[0].Y);
        return area < 0 ? new[] { pts[0], pts[2], pts[1] } : pts;
    }
}

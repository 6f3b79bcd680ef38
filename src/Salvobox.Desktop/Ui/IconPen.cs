using System.Numerics;
using Raylib_cs;
using static Salvobox.Desktop.Ui.IconGeometry;

namespace Salvobox.Desktop.Ui;

/// <summary>
/// The icons' pen: draws in icon space (-1 to 1, y pointing down) mapped onto the screen, with shapes thick
/// enough to stay clean without anti-aliasing.
/// </summary>
internal readonly struct IconPen(Vector2 centre, float scale, Color color)
{
    private Vector2 Map(Vector2 p) => centre + p * scale;

    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 sa = Map(a), sb = Map(b), sc = Map(c);
        float cross = Cross(sb - sa, sc - sa);
        if (cross == 0)
        {
            return;
        }
        // raylib culls triangles that are not counter-clockwise on screen (y down).
        if (cross < 0)
        {
            Raylib.DrawTriangle(sa, sb, sc, color);
        }
        else
        {
            Raylib.DrawTriangle(sa, sc, sb, color);
        }
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Convex(ReadOnlySpan<Vector2> points)
    {
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Triangle(points[0], points[i], points[i + 1]);
        }
    }

    public void Circle(Vector2 at, float radius) =>
        Raylib.DrawCircleSector(Map(at), radius * scale, 0, 360, 0, color);

    public void Ring(Vector2 at, float inner, float outer) =>
        Raylib.DrawRing(Map(at), inner * scale, outer * scale, 0, 360, 0, color);

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thick)
    {
        Raylib.DrawLineEx(Map(a), Map(b), thick * scale, color);
        Circle(a, thick / 2);
        Circle(b, thick / 2);
    }

    /// <summary>Thick connected segments with round joins and ends.</summary>
    public void PolyLine(ReadOnlySpan<Vector2> points, float thick)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Raylib.DrawLineEx(Map(points[i]), Map(points[i + 1]), thick * scale, color);
        }
        foreach (Vector2 p in points)
        {
            Circle(p, thick / 2);
        }
    }

    /// <summary>A thick circular arc with round ends; angles in degrees, clockwise on screen from +x.</summary>
    public void Arc(Vector2 at, float radius, float thick, float startDegrees, float endDegrees)
    {
        float half = thick / 2;
        Raylib.DrawRing(Map(at), (radius - half) * scale, (radius + half) * scale, startDegrees, endDegrees, 0, color);
        Circle(at + Polar(radius, startDegrees * MathF.PI / 180f), half);
        Circle(at + Polar(radius, endDegrees * MathF.PI / 180f), half);
    }

    /// <summary>A filled box with rounded corners.</summary>
    public void Box(Vector2 min, Vector2 max, float radius)
    {
        var rect = new Rectangle(Map(min), (max - min) * scale);
        float shortSide = MathF.Min(max.X - min.X, max.Y - min.Y);
        Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2 * radius / shortSide), 0, color);
    }

    /// <summary>The outline of a rounded box, <paramref name="thick"/> wide, drawn inside the box.</summary>
    public void Frame(Vector2 min, Vector2 max, float radius, float thick)
    {
        Vector2 a = Map(min), b = Map(max);
        float r = radius * scale, t = thick * scale;
        // Corners.
        Raylib.DrawRing(new Vector2(a.X + r, a.Y + r), r - t, r, 180, 270, 0, color);
        Raylib.DrawRing(new Vector2(b.X - r, a.Y + r), r - t, r, 270, 360, 0, color);
        Raylib.DrawRing(new Vector2(b.X - r, b.Y - r), r - t, r, 0, 90, 0, color);
        Raylib.DrawRing(new Vector2(a.X + r, b.Y - r), r - t, r, 90, 180, 0, color);
        // Edges between the corners.
        Raylib.DrawRectangleRec(new Rectangle(a.X + r, a.Y, b.X - a.X - 2 * r, t), color);
        Raylib.DrawRectangleRec(new Rectangle(a.X + r, b.Y - t, b.X - a.X - 2 * r, t), color);
        Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y + r, t, b.Y - a.Y - 2 * r), color);
        Raylib.DrawRectangleRec(new Rectangle(b.X - t, a.Y + r, t, b.Y - a.Y - 2 * r), color);
    }

    /// <summary>A filled triangular arrow head with its tip at <paramref name="tip"/>.</summary>
    public void ArrowHead(Vector2 tip, Vector2 direction, float length, float halfWidth)
    {
        var d = Vector2.Normalize(direction);
        var side = new Vector2(-d.Y, d.X) * halfWidth;
        var back = tip - d * length;
        Triangle(tip, back + side, back - side);
    }

    /// <summary>A five-pointed star with one point up.</summary>
    public void Star(Vector2 at, float outer, float inner)
    {
        for (int i = 0; i < 5; i++)
        {
            float angle = -MathF.PI / 2 + i * MathF.Tau / 5;
            Vector2 point = at + Polar(outer, angle);
            Vector2 left = at + Polar(inner, angle - MathF.PI / 5);
            Vector2 right = at + Polar(inner, angle + MathF.PI / 5);
            Triangle(at, left, point);
            Triangle(at, point, right);
        }
    }

    /// <summary>A four-pointed spark with short diagonal rays between the points.</summary>
    public void Burst(Vector2 at, float outer, float inner)
    {
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI / 2;
            Vector2 point = at + Polar(outer, angle);
            Vector2 left = at + Polar(inner, angle - MathF.PI / 4);
            Vector2 right = at + Polar(inner, angle + MathF.PI / 4);
            Triangle(at, left, point);
            Triangle(at, point, right);
        }
    }

    /// <summary>
    /// An arrow head at the end of an arc, pointing along the arc: <paramref name="turn"/> is +1 when
    /// the arc runs towards larger angles at that end (clockwise on screen), -1 otherwise.
    /// </summary>
    public void ArcArrowHead(Vector2 pivot, float radius, float endDegrees, float turn, float length, float halfWidth)
    {
        float angle = endDegrees * MathF.PI / 180f;
        var tangent = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * turn;
        // Put the head's base on the arc's end and step the tip forward along the tangent.
        var baseCentre = pivot + Polar(radius, angle) - tangent * (length * 0.25f);
        ArrowHead(baseCentre + tangent * length, tangent, length, halfWidth);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Salvobox.Desktop.Ui;

/// <summary>
/// Flat vector icons drawn with raylib's 2D shapes. Each icon is laid out in a square from -1 to 1
/// (y pointing down) that is scaled to the largest square centred in the given bounds. Shapes are
/// thick so that they stay clean without anti-aliasing. Parts of an icon may overlap, so a
/// translucent colour shows darker seams; draw translucent icons into a render texture instead.
/// </summary>
public static class IconPainter
{
    private static readonly string[] IconNames =
    [
        "play", "settings", "theme", "sound_on", "sound_off", "vibe_on", "vibe_off", "light_dark",
        "light_bright", "leaderboard", "angle", "blast", "recall", "reset", "next", "arrow_left",
        "arrow_right", "back", "check", "gem", "video", "hand", "star", "warning", "close", "skip",
    ];

    /// <summary>Every icon name that <see cref="Draw"/> knows.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(IconNames);

    // The moon's crescent, worked out once: the outer rim and the inner (cut) rim, point for point.
    private const int CrescentSteps = 28;
    private static readonly Vector2[] CrescentOuter = new Vector2[CrescentSteps + 1];
    private static readonly Vector2[] CrescentInner = new Vector2[CrescentSteps + 1];

    static IconPainter() => BuildCrescent();

    /// <summary>
    /// Draws the named icon centred in <paramref name="bounds"/> in one colour. Unknown names and
    /// empty bounds draw nothing. Does not allocate.
    /// </summary>
    public static void Draw(string sprite, Rectangle bounds, Color color)
    {
        if (sprite is null || !(bounds.Width > 0) || !(bounds.Height > 0))
        {
            return;
        }
        var pen = new Pen(
            new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2),
            MathF.Min(bounds.Width, bounds.Height) / 2,
            color);

        switch (sprite)
        {
            case "play": Play(pen); break;
            case "settings": Gear(pen); break;
            case "theme": PaintDrop(pen); break;
            case "sound_on": SoundOn(pen); break;
            case "sound_off": SoundOff(pen); break;
            case "vibe_on": VibeOn(pen); break;
            case "vibe_off": VibeOff(pen); break;
            case "light_dark": Moon(pen); break;
            case "light_bright": Sun(pen); break;
            case "leaderboard": Podium(pen); break;
            case "angle": CameraTilt(pen); break;
            case "blast": Bomb(pen); break;
            case "recall": Recall(pen); break;
            case "reset": Reset(pen); break;
            case "next": Arrow(pen, 1); break;
            case "back": Arrow(pen, -1); break;
            case "arrow_right": Chevron(pen, 0, 1); break;
            case "arrow_left": Chevron(pen, 0, -1); break;
            case "check": Check(pen); break;
            case "gem": Gem(pen); break;
            case "video": Video(pen); break;
            case "hand": Hand(pen); break;
            case "star": pen.Star(new Vector2(0, 0.09f), 0.9f, 0.4f); break;
            case "warning": Warning(pen); break;
            case "close": Close(pen); break;
            case "skip": Skip(pen); break;
        }
    }

    // ----- icons ---------------------------------------------------------------------------

    private static void Play(Pen pen)
    {
        // A triangle with rounded corners: the inner triangle grown by the corner radius.
        const float r = 0.12f;
        var a = new Vector2(-0.42f, -0.62f);
        var b = new Vector2(-0.42f, 0.62f);
        var c = new Vector2(0.62f, 0f);
        pen.Triangle(a, b, c);
        pen.Line(a, b, 2 * r);
        pen.Line(b, c, 2 * r);
        pen.Line(c, a, 2 * r);
    }

    private static void Gear(Pen pen)
    {
        const int teeth = 8;
        pen.Ring(Vector2.Zero, 0.25f, 0.62f);
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < teeth; i++)
        {
            float angle = i * MathF.Tau / teeth;
            tooth[0] = Polar(0.55f, angle - 0.27f);
            tooth[1] = Polar(0.55f, angle + 0.27f);
            tooth[2] = Polar(0.88f, angle + 0.17f);
            tooth[3] = Polar(0.88f, angle - 0.17f);
            pen.Convex(tooth);
        }
    }

    private static void PaintDrop(Pen pen)
    {
        // A drop: a circle with the tangents from its tip, plus a small splash droplet beside it.
        var centre = new Vector2(-0.08f, 0.3f);
        const float radius = 0.52f;
        var tip = new Vector2(-0.08f, -0.82f);
        pen.Circle(centre, radius);
        float distance = centre.Y - tip.Y;
        float half = MathF.Asin(radius / distance);
        float along = MathF.Sqrt(distance * distance - radius * radius);
        var left = tip + along * new Vector2(-MathF.Sin(half), MathF.Cos(half));
        var right = tip + along * new Vector2(MathF.Sin(half), MathF.Cos(half));
        pen.Triangle(tip, left, right);
        pen.Circle(new Vector2(0.62f, -0.22f), 0.13f);
        pen.Circle(new Vector2(0.72f, 0.18f), 0.08f);
    }

    private static void Speaker(Pen pen, float shift)
    {
        pen.Box(new Vector2(-0.6f + shift, -0.22f), new Vector2(-0.28f + shift, 0.22f), 0.06f);
        Span<Vector2> cone = stackalloc Vector2[4];
        cone[0] = new Vector2(-0.34f + shift, -0.22f);
        cone[1] = new Vector2(0.06f + shift, -0.6f);
        cone[2] = new Vector2(0.06f + shift, 0.6f);
        cone[3] = new Vector2(-0.34f + shift, 0.22f);
        pen.Convex(cone);
    }

    private static void SoundOn(Pen pen)
    {
        Speaker(pen, -0.12f);
        var origin = new Vector2(-0.06f, 0f);
        pen.Arc(origin, 0.4f, 0.12f, -42, 42);
        pen.Arc(origin, 0.68f, 0.12f, -46, 46);
    }

    private static void SoundOff(Pen pen)
    {
        Speaker(pen, -0.2f);
        var centre = new Vector2(0.5f, 0f);
        const float h = 0.2f;
        pen.Line(centre + new Vector2(-h, -h), centre + new Vector2(h, h), 0.13f);
        pen.Line(centre + new Vector2(-h, h), centre + new Vector2(h, -h), 0.13f);
    }

    private static void Phone(Pen pen)
    {
        pen.Frame(new Vector2(-0.34f, -0.7f), new Vector2(0.34f, 0.7f), 0.17f, 0.12f);
        pen.Line(new Vector2(-0.08f, 0.46f), new Vector2(0.08f, 0.46f), 0.1f);
    }

    private static void VibeOn(Pen pen)
    {
        Phone(pen);
        pen.Arc(Vector2.Zero, 0.55f, 0.1f, -24, 24);
        pen.Arc(Vector2.Zero, 0.78f, 0.1f, -22, 22);
        pen.Arc(Vector2.Zero, 0.55f, 0.1f, 156, 204);
        pen.Arc(Vector2.Zero, 0.78f, 0.1f, 158, 202);
    }

    private static void VibeOff(Pen pen)
    {
        Phone(pen);
        pen.Line(new Vector2(-0.62f, -0.7f), new Vector2(0.62f, 0.7f), 0.13f);
    }

    private static void Moon(Pen pen)
    {
        for (int i = 0; i < CrescentSteps; i++)
        {
            pen.Quad(CrescentOuter[i], CrescentOuter[i + 1], CrescentInner[i + 1], CrescentInner[i]);
        }
    }

    private static void Sun(Pen pen)
    {
        pen.Circle(Vector2.Zero, 0.36f);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8;
            pen.Line(Polar(0.58f, angle), Polar(0.82f, angle), 0.14f);
        }
    }

    private static void Podium(Pen pen)
    {
        const float bottom = 0.78f;
        pen.Box(new Vector2(-0.82f, 0.08f), new Vector2(-0.32f, bottom), 0.07f);
        pen.Box(new Vector2(-0.25f, -0.26f), new Vector2(0.25f, bottom), 0.07f);
        pen.Box(new Vector2(0.32f, 0.3f), new Vector2(0.82f, bottom), 0.07f);
        pen.Star(new Vector2(0f, -0.6f), 0.25f, 0.11f);
    }

    private static void CameraTilt(Pen pen)
    {
        const float down = 0.1f;
        // Camera body with a lens and a viewfinder bump.
        pen.Frame(new Vector2(-0.6f, -0.06f + down), new Vector2(0.6f, 0.64f + down), 0.14f, 0.11f);
        pen.Box(new Vector2(-0.2f, -0.2f + down), new Vector2(0.2f, -0.02f + down), 0.05f);
        pen.Circle(new Vector2(0f, 0.29f + down), 0.17f);
        // The tilt: an arc over the camera ending in an arrow head.
        var pivot = new Vector2(0f, 0.45f + down);
        const float radius = 0.98f;
        const float start = 218f, end = 312f;
        pen.Arc(pivot, radius, 0.11f, start, end - 6);
        ArcArrowHead(pen, pivot, radius, end, 1, 0.26f, 0.18f);
    }

    private static void Bomb(Pen pen)
    {
        var body = new Vector2(-0.12f, 0.2f);
        pen.Circle(body, 0.6f);
        var axis = Vector2.Normalize(new Vector2(1f, -1f));
        var side = new Vector2(-axis.Y, axis.X);
        Span<Vector2> cap = stackalloc Vector2[4];
        cap[0] = body + axis * 0.45f - side * 0.19f;
        cap[1] = body + axis * 0.74f - side * 0.19f;
        cap[2] = body + axis * 0.74f + side * 0.19f;
        cap[3] = body + axis * 0.45f + side * 0.19f;
        pen.Convex(cap);
        // The fuse curls up from the cap to a spark.
        var fuseStart = body + axis * 0.7f;
        pen.Arc(fuseStart + new Vector2(0.24f, 0f), 0.24f, 0.09f, 180, 262);
        pen.Burst(new Vector2(0.68f, -0.68f), 0.25f, 0.09f);
    }

    private static void Recall(Pen pen)
    {
        // A tall arch over the board with the arrow coming back down on the left.
        var centre = new Vector2(0f, -0.12f);
        const float radius = 0.5f;
        const float thick = 0.15f;
        pen.Arc(centre, radius, thick, 180, 360);
        pen.Line(new Vector2(radius, -0.12f), new Vector2(radius, 0.62f), thick);
        pen.Line(new Vector2(-radius, -0.12f), new Vector2(-radius, 0.24f), thick);
        pen.ArrowHead(new Vector2(-radius, 0.72f), new Vector2(0f, 1f), 0.42f, 0.28f);
    }

    private static void Reset(Pen pen)
    {
        const float radius = 0.56f;
        pen.Arc(Vector2.Zero, radius, 0.15f, -80, 200);
        ArcArrowHead(pen, Vector2.Zero, radius, -80, -1, 0.38f, 0.26f);
    }

    private static void Arrow(Pen pen, float direction)
    {
        var d = new Vector2(direction, 1f);
        pen.Line(new Vector2(-0.62f, 0f) * d, new Vector2(0.5f, 0f) * d, 0.18f);
        Span<Vector2> head = stackalloc Vector2[3];
        head[0] = new Vector2(0.1f, -0.46f) * d;
        head[1] = new Vector2(0.58f, 0f) * d;
        head[2] = new Vector2(0.1f, 0.46f) * d;
        pen.PolyLine(head, 0.18f);
    }

    private static void Chevron(Pen pen, float offset, float direction)
    {
        var d = new Vector2(direction, 1f);
        Span<Vector2> points = stackalloc Vector2[3];
        points[0] = new Vector2(offset - 0.22f, -0.56f) * d;
        points[1] = new Vector2(offset + 0.26f, 0f) * d;
        points[2] = new Vector2(offset - 0.22f, 0.56f) * d;
        pen.PolyLine(points, 0.2f);
    }

    private static void Skip(Pen pen)
    {
        Chevron(pen, -0.24f, 1);
        Chevron(pen, 0.26f, 1);
    }

    private static void Check(Pen pen)
    {
        Span<Vector2> points = stackalloc Vector2[3];
        points[0] = new Vector2(-0.62f, 0.02f);
        points[1] = new Vector2(-0.2f, 0.44f);
        points[2] = new Vector2(0.64f, -0.42f);
        pen.PolyLine(points, 0.2f);
    }

    private static void Gem(Pen pen)
    {
        // Facets separated by thin gaps: three on the crown, three on the pavilion.
        const float gap = 0.035f;
        const float lift = -0.12f;
        var topLeft = new Vector2(-0.45f, -0.55f + lift);
        var topRight = new Vector2(0.45f, -0.55f + lift);
        var girdleLeft = new Vector2(-0.86f, -0.14f + lift);
        var girdleRight = new Vector2(0.86f, -0.14f + lift);
        var innerLeft = new Vector2(-0.26f, -0.14f + lift);
        var innerRight = new Vector2(0.26f, -0.14f + lift);
        var culet = new Vector2(0f, 0.82f + lift);

        Span<Vector2> facet = stackalloc Vector2[4];
        facet[0] = girdleLeft; facet[1] = topLeft; facet[2] = innerLeft;
        pen.Convex(Inset(facet[..3], gap));
        facet[0] = topLeft; facet[1] = topRight; facet[2] = innerRight; facet[3] = innerLeft;
        pen.Convex(Inset(facet, gap));
        facet[0] = topRight; facet[1] = girdleRight; facet[2] = innerRight;
        pen.Convex(Inset(facet[..3], gap));
        facet[0] = girdleLeft; facet[1] = innerLeft; facet[2] = culet;
        pen.Convex(Inset(facet[..3], gap));
        facet[0] = innerLeft; facet[1] = innerRight; facet[2] = culet;
        pen.Convex(Inset(facet[..3], gap));
        facet[0] = innerRight; facet[1] = girdleRight; facet[2] = culet;
        pen.Convex(Inset(facet[..3], gap));
    }

    private static void Video(Pen pen)
    {
        pen.Frame(new Vector2(-0.82f, -0.56f), new Vector2(0.82f, 0.56f), 0.18f, 0.12f);
        var a = new Vector2(-0.16f, -0.22f);
        var b = new Vector2(-0.16f, 0.22f);
        var c = new Vector2(0.26f, 0f);
        pen.Triangle(a, b, c);
        pen.Line(a, b, 0.1f);
        pen.Line(b, c, 0.1f);
        pen.Line(c, a, 0.1f);
    }

    private static void Hand(Pen pen)
    {
        // A fist seen from the back with the index finger pointing up and the thumb at the side.
        pen.Box(new Vector2(-0.34f, -0.86f), new Vector2(-0.04f, 0.2f), 0.15f);
        pen.Box(new Vector2(0f, -0.28f), new Vector2(0.25f, 0.2f), 0.125f);
        pen.Box(new Vector2(0.29f, -0.2f), new Vector2(0.52f, 0.2f), 0.115f);
        pen.Box(new Vector2(0.56f, -0.08f), new Vector2(0.76f, 0.24f), 0.1f);
        pen.Box(new Vector2(-0.34f, 0.02f), new Vector2(0.76f, 0.86f), 0.26f);
        pen.Line(new Vector2(-0.3f, 0.48f), new Vector2(-0.64f, 0.12f), 0.26f);
    }

    private static void Warning(Pen pen)
    {
        Span<Vector2> outline = stackalloc Vector2[4];
        outline[0] = new Vector2(0f, -0.72f);
        outline[1] = new Vector2(-0.82f, 0.68f);
        outline[2] = new Vector2(0.82f, 0.68f);
        outline[3] = outline[0];
        pen.PolyLine(outline, 0.15f);
        pen.Line(new Vector2(0f, -0.22f), new Vector2(0f, 0.18f), 0.15f);
        pen.Circle(new Vector2(0f, 0.43f), 0.09f);
    }

    private static void Close(Pen pen)
    {
        const float h = 0.52f;
        pen.Line(new Vector2(-h, -h), new Vector2(h, h), 0.2f);
        pen.Line(new Vector2(-h, h), new Vector2(h, -h), 0.2f);
    }

    // ----- geometry helpers ----------------------------------------------------------------

    private static Vector2 Polar(float radius, float angle) =>
        new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));

    /// <summary>
    /// An arrow head at the end of an arc, pointing along the arc: <paramref name="turn"/> is +1 when
    /// the arc runs towards larger angles at that end (clockwise on screen), -1 otherwise.
    /// </summary>
    private static void ArcArrowHead(Pen pen, Vector2 centre, float radius, float endDegrees, float turn, float length, float halfWidth)
    {
        float angle = endDegrees * MathF.PI / 180f;
        var tangent = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * turn;
        // Put the head's base on the arc's end and step the tip forward along the tangent.
        var baseCentre = centre + Polar(radius, angle) - tangent * (length * 0.25f);
        pen.ArrowHead(baseCentre + tangent * length, tangent, length, halfWidth);
    }

    /// <summary>Shrinks a convex polygon by moving every edge inwards by <paramref name="distance"/>.</summary>
    private static ReadOnlySpan<Vector2> Inset(Span<Vector2> polygon, float distance)
    {
        int n = polygon.Length;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            area += Cross(polygon[i], polygon[(i + 1) % n]);
        }
        float sign = area > 0 ? 1 : -1;
        Span<Vector2> result = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = polygon[(i + n - 1) % n], here = polygon[i], next = polygon[(i + 1) % n];
            Vector2 inPrev = InwardNormal(prev, here, sign), inNext = InwardNormal(here, next, sign);
            // Intersect the two shifted edge lines.
            Vector2 p1 = prev + inPrev * distance, d1 = here - prev;
            Vector2 p2 = here + inNext * distance, d2 = next - here;
            float denominator = Cross(d1, d2);
            result[i] = MathF.Abs(denominator) < 1e-6f ? here + inPrev * distance : p1 + d1 * (Cross(p2 - p1, d2) / denominator);
        }
        result.CopyTo(polygon);
        return polygon;
    }

    private static Vector2 InwardNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(-d.Y, d.X) * sign;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void BuildCrescent()
    {
        // The disc of radius R at the origin, minus the disc of radius r at C.
        const float R = 0.72f, r = 0.6f;
        var c = new Vector2(0.36f, -0.3f);
        float d = c.Length();
        float towards = MathF.Atan2(c.Y, c.X);
        float alpha = MathF.Acos((d * d + R * R - r * r) / (2 * d * R));
        Vector2 first = Polar(R, towards + alpha);
        Vector2 last = Polar(R, towards - alpha);
        float innerStart = MathF.Atan2(first.Y - c.Y, first.X - c.X);
        float innerEnd = MathF.Atan2(last.Y - c.Y, last.X - c.X);
        // The inner rim runs through the side of C's disc that faces the origin.
        float facing = towards + MathF.PI;
        innerEnd = Unwrap(innerStart, innerEnd, facing);
        // Centre the crescent's outline in the icon square.
        var shift = new Vector2(-0.1f, 0.08f);
        for (int i = 0; i <= CrescentSteps; i++)
        {
            float u = (float)i / CrescentSteps;
            CrescentOuter[i] = Polar(R, towards + alpha + u * (MathF.Tau - 2 * alpha)) + shift;
            CrescentInner[i] = c + Polar(r, innerStart + u * (innerEnd - innerStart)) + shift;
        }
    }

    /// <summary>Picks the value of <paramref name="end"/> (mod 2 pi) whose arc from start passes through <paramref name="via"/>.</summary>
    private static float Unwrap(float start, float end, float via)
    {
        float span = end - start;
        while (span <= -MathF.Tau) span += MathF.Tau;
        while (span >= MathF.Tau) span -= MathF.Tau;
        float other = span > 0 ? span - MathF.Tau : span + MathF.Tau;
        float mid = start + span / 2;
        float diff = MathF.Abs(MathF.IEEERemainder(mid - via, MathF.Tau));
        return diff < MathF.PI / 2 ? start + span : start + other;
    }

    /// <summary>Draws in icon space (-1 to 1) mapped onto the screen.</summary>
    private readonly struct Pen(Vector2 centre, float scale, Color color)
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
    }
}

/*
 * Holds the drawing code for the icons as a lookup from sprite name to a delegate that takes an
 * IconPen. IconPainter.Draw finds the delegate and calls it with a pen that already carries
 * centre, scale and colour, so a recipe deals just with coordinates in the -1 to 1 square, where a
 * smaller y is higher. Strokes overlap on purpose to hide joints. Recipes keep nothing between
 * calls; the moon alone reads stored points, which the static constructor computes when the type
 * is initialised. IconPainter.Names casts the table's Keys to a read-only collection, so a
 * replacement for the dictionary must still support that cast.
 */
using System.Numerics;
using Salvobox.Game.Content;
using static Salvobox.Desktop.Ui.IconGeometry;

namespace Salvobox.Desktop.Ui;

/// <summary>How each icon is drawn: one recipe per sprite name, each a few strokes of the pen.</summary>
internal static class IconRecipes
{
    // The moon's crescent, worked out once: the outer rim and the inner (cut) rim, point for point.
    private const int CrescentSteps = 28;
    /// <summary>
    /// Holds 29 points because 28 strips need a point at both ends; Moon reads index i + 1 up to
    /// 28.
    /// </summary>
    private static readonly Vector2[] CrescentOuter = new Vector2[CrescentSteps + 1];
    private static readonly Vector2[] CrescentInner = new Vector2[CrescentSteps + 1];

    /// <summary>
    /// Field and property initialisers run before this body, so both arrays exist when
    /// BuildCrescent fills them, and the points are ready before a caller can get Moon out of the
    /// table.
    /// </summary>
    static IconRecipes() => BuildCrescent();

    /// <summary>The recipe of every sprite name.</summary>
    public static IReadOnlyDictionary<string, Action<IconPen>> Table { get; } = new Dictionary<string, Action<IconPen>>(StringComparer.Ordinal)
    {
        [SpriteNames.Play] = Play,
        [SpriteNames.Settings] = Gear,
        [SpriteNames.Theme] = PaintDrop,
        [SpriteNames.SoundOn] = SoundOn,
        [SpriteNames.SoundOff] = SoundOff,
        [SpriteNames.VibeOn] = VibeOn,
        [SpriteNames.VibeOff] = VibeOff,
        [SpriteNames.LightDark] = Moon,
        [SpriteNames.LightBright] = Sun,
        [SpriteNames.Leaderboard] = Podium,
        [SpriteNames.Angle] = CameraTilt,
        [SpriteNames.Blast] = Bomb,
        [SpriteNames.Recall] = Recall,
        [SpriteNames.Reset] = Reset,
        [SpriteNames.Next] = pen => Arrow(pen, 1),
        [SpriteNames.Back] = pen => Arrow(pen, -1),
        [SpriteNames.ArrowRight] = pen => Chevron(pen, 0, 1),
        [SpriteNames.ArrowLeft] = pen => Chevron(pen, 0, -1),
        [SpriteNames.Check] = Check,
        [SpriteNames.Gem] = Gem,
        [SpriteNames.Video] = Video,
        [SpriteNames.Hand] = Hand,
        [SpriteNames.Star] = pen => pen.Star(new Vector2(0, 0.09f), 0.9f, 0.4f),
        [SpriteNames.Warning] = Warning,
        [SpriteNames.Close] = Close,
        [SpriteNames.Skip] = Skip,
        [SpriteNames.Pause] = Pause,
        [SpriteNames.FastForward] = FastForward,
        [SpriteNames.Map] = MapPath,
        [SpriteNames.Stats] = BarChart,
    };

    private static void Play(IconPen pen)
    {
        // A triangle with rounded corners: the inner triangle grown by the corner radius.
        const float r = 0.12f;
        var a = new Vector2(-0.42f, -0.62f);
        var b = new Vector2(-0.42f, 0.62f);
        var c = new Vector2(0.62f, 0f);
        pen.Triangle(a, b, c);
        // Each stroke is centred on an edge, so half its width, r, falls outside the triangle: the
        // left side moves from -0.42 to -0.54 and the tip from 0.62 to 0.74. The round stroke ends
        // form the rounded corners.
        pen.Line(a, b, 2 * r);
        pen.Line(b, c, 2 * r);
        pen.Line(c, a, 2 * r);
    }

    private static void Gear(IconPen pen)
    {
        const int teeth = 8;
        pen.Ring(Vector2.Zero, 0.25f, 0.62f);
        // One buffer is allocated outside the loop, since stackalloc memory is not released until
        // the method returns, and it is rewritten for each tooth.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < teeth; i++)
        {
            float angle = i * MathF.Tau / teeth;
            // The root corners at 0.55 lie inside the ring's outer edge at 0.62, which hides the
            // joint. The corners must go round the tooth in order, because Convex fans its
            // triangles out from the first one.
            tooth[0] = Polar(0.55f, angle - 0.27f);
            tooth[1] = Polar(0.55f, angle + 0.27f);
            tooth[2] = Polar(0.88f, angle + 0.17f);
            tooth[3] = Polar(0.88f, angle - 0.17f);
            pen.Convex(tooth);
        }
    }

    private static void PaintDrop(IconPen pen)
    {
        // A drop: a circle with the tangents from its tip, plus a small splash droplet beside it.
        var centre = new Vector2(-0.08f, 0.3f);
        const float radius = 0.52f;
        var tip = new Vector2(-0.08f, -0.82f);
        pen.Circle(centre, radius);
        float distance = centre.Y - tip.Y;
        // The tip, the centre and a tangent point form a right-angled triangle. With distance 1.12
        // and radius 0.52, the half angle at the tip is about 27.7 degrees and each tangent is
        // about 0.99 long. The tip must stay outside the circle, or Asin and Sqrt yield NaN.
        float half = MathF.Asin(radius / distance);
        float along = MathF.Sqrt(distance * distance - radius * radius);
        // Rotates the straight-down direction by the half angle to either side, which fits only
        // while the tip is directly above the centre.
        var left = tip + along * new Vector2(-MathF.Sin(half), MathF.Cos(half));
        var right = tip + along * new Vector2(MathF.Sin(half), MathF.Cos(half));
        pen.Triangle(tip, left, right);
        pen.Circle(new Vector2(0.62f, -0.22f), 0.13f);
        pen.Circle(new Vector2(0.72f, 0.18f), 0.08f);
    }

    /// <summary>
    /// Draws the loudspeaker moved sideways by shift, so that each caller can make room on the
    /// right for its own marks.
    /// </summary>
    private static void Speaker(IconPen pen, float shift)
    {
        pen.Box(new Vector2(-0.6f + shift, -0.22f), new Vector2(-0.28f + shift, 0.22f), 0.06f);
        Span<Vector2> cone = stackalloc Vector2[4];
        // The cone starts at -0.34, exactly where the box's 0.06 corner rounding begins, so it
        // covers the rounded right-hand corners and leaves no notch.
        cone[0] = new Vector2(-0.34f + shift, -0.22f);
        cone[1] = new Vector2(0.06f + shift, -0.6f);
        cone[2] = new Vector2(0.06f + shift, 0.6f);
        cone[3] = new Vector2(-0.34f + shift, 0.22f);
        pen.Convex(cone);
    }

    private static void SoundOn(IconPen pen)
    {
        Speaker(pen, -0.12f);
        // The arcs are centred on the cone's mouth, which the shift of -0.12 moves from 0.06 to
        // -0.06; change the two together.
        var origin = new Vector2(-0.06f, 0f);
        pen.Arc(origin, 0.4f, 0.12f, -42, 42);
        pen.Arc(origin, 0.68f, 0.12f, -46, 46);
    }

    private static void SoundOff(IconPen pen)
    {
        Speaker(pen, -0.2f);
        var centre = new Vector2(0.5f, 0f);
        const float h = 0.2f;
        pen.Line(centre + new Vector2(-h, -h), centre + new Vector2(h, h), 0.13f);
        pen.Line(centre + new Vector2(-h, h), centre + new Vector2(h, -h), 0.13f);
    }

    private static void Phone(IconPen pen)
    {
        pen.Frame(new Vector2(-0.34f, -0.7f), new Vector2(0.34f, 0.7f), 0.17f, 0.12f);
        pen.Line(new Vector2(-0.08f, 0.46f), new Vector2(0.08f, 0.46f), 0.1f);
    }

    private static void VibeOn(IconPen pen)
    {
        Phone(pen);
        pen.Arc(Vector2.Zero, 0.55f, 0.1f, -24, 24);
        pen.Arc(Vector2.Zero, 0.78f, 0.1f, -22, 22);
        // The left arcs mirror the right ones about 180 degrees: 180 ± 24 here and 180 ± 22 below.
        pen.Arc(Vector2.Zero, 0.55f, 0.1f, 156, 204);
        pen.Arc(Vector2.Zero, 0.78f, 0.1f, 158, 202);
    }

    private static void VibeOff(IconPen pen)
    {
        Phone(pen);
        pen.Line(new Vector2(-0.62f, -0.7f), new Vector2(0.62f, 0.7f), 0.13f);
    }

    private static void Moon(IconPen pen)
    {
        for (int i = 0; i < CrescentSteps; i++)
        {
            // Each step fills the strip between neighbouring points of the two rims. At the horns
            // the rims meet, so one half of the first and last quad shrinks to practically
            // nothing.
            pen.Quad(CrescentOuter[i], CrescentOuter[i + 1], CrescentInner[i + 1], CrescentInner[i]);
        }
    }

    private static void Sun(IconPen pen)
    {
        pen.Circle(Vector2.Zero, 0.36f);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8;
            // The round ends add 0.07 at both ends, so a ray covers 0.51 to 0.89 and leaves a gap
            // of 0.15 to the disc.
            pen.Line(Polar(0.58f, angle), Polar(0.82f, angle), 0.14f);
        }
    }

    /// <summary>The map: a winding path of three stops to a flag.</summary>
    private static void MapPath(IconPen pen)
    {
        // The last point is also the foot of the flagpole drawn below, so the two must move
        // together.
        ReadOnlySpan<Vector2> path = [new(-0.7f, 0.7f), new(-0.1f, 0.45f), new(-0.5f, 0f), new(0.3f, -0.2f), new(0.5f, -0.55f)];
        pen.PolyLine(path, 0.12f);
        pen.Circle(path[0], 0.17f);
        pen.Circle(path[2], 0.17f);
        pen.Line(new Vector2(0.5f, -0.55f), new Vector2(0.5f, -0.9f), 0.1f);
        pen.Triangle(new Vector2(0.5f, -0.9f), new Vector2(0.5f, -0.6f), new Vector2(0.85f, -0.75f));
    }

    /// <summary>Stats: three bars rising on a base line.</summary>
    private static void BarChart(IconPen pen)
    {
        const float bottom = 0.72f;
        // The bars share a bottom and differ in their top y, giving heights of 0.57, 1.02 and
        // 1.44. The base line's upper edge is at 0.79, which leaves a gap of 0.07 under them.
        pen.Box(new Vector2(-0.72f, 0.15f), new Vector2(-0.34f, bottom), 0.06f);
        pen.Box(new Vector2(-0.19f, -0.3f), new Vector2(0.19f, bottom), 0.06f);
        pen.Box(new Vector2(0.34f, -0.72f), new Vector2(0.72f, bottom), 0.06f);
        pen.Line(new Vector2(-0.9f, 0.84f), new Vector2(0.9f, 0.84f), 0.1f);
    }

    private static void Podium(IconPen pen)
    {
        const float bottom = 0.78f;
        // The heights are 0.70, 1.04 and 0.48, so second place stands on the left, first in the
        // middle and third on the right.
        pen.Box(new Vector2(-0.82f, 0.08f), new Vector2(-0.32f, bottom), 0.07f);
        pen.Box(new Vector2(-0.25f, -0.26f), new Vector2(0.25f, bottom), 0.07f);
        pen.Box(new Vector2(0.32f, 0.3f), new Vector2(0.82f, bottom), 0.07f);
        pen.Star(new Vector2(0f, -0.6f), 0.25f, 0.11f);
    }

    private static void CameraTilt(IconPen pen)
    {
        // The box seen at a slant, narrow at its far side, with a block on its floor: a view, not a device.
        Span<Vector2> box = stackalloc Vector2[5];
        box[0] = new Vector2(-0.78f, 0.62f);
        box[1] = new Vector2(0.3f, 0.62f);
        box[2] = new Vector2(0.12f, 0.02f);
        box[3] = new Vector2(-0.6f, 0.02f);
        // PolyLine does not close its path, so the first corner is repeated.
        box[4] = box[0];
        pen.PolyLine(box, 0.11f);
        pen.Box(new Vector2(-0.36f, 0.24f), new Vector2(-0.12f, 0.44f), 0.03f);
        // The tilt: an arc down the right side, the view turning towards the player.
        var pivot = new Vector2(0.2f, 0.05f);
        const float radius = 0.6f;
        const float start = -75f, end = 62f;
        // The arc stops 8 degrees early so that its round end stays under the arrow head. The end
        // cap reaches about 59 degrees, past the head's base but well short of its tip.
        pen.Arc(pivot, radius, 0.11f, start, end - 8);
        pen.ArcArrowHead(pivot, radius, end, 1, 0.26f, 0.18f);
    }

    private static void Bomb(IconPen pen)
    {
        var body = new Vector2(-0.12f, 0.2f);
        pen.Circle(body, 0.6f);
        var axis = Vector2.Normalize(new Vector2(1f, -1f));
        var side = new Vector2(-axis.Y, axis.X);
        Span<Vector2> cap = stackalloc Vector2[4];
        // The cap's lower corners are about 0.49 from the body's centre, inside its radius of 0.6,
        // so no gap shows where the cap meets the round body.
        cap[0] = body + axis * 0.45f - side * 0.19f;
        cap[1] = body + axis * 0.74f - side * 0.19f;
        cap[2] = body + axis * 0.74f + side * 0.19f;
        cap[3] = body + axis * 0.45f + side * 0.19f;
        pen.Convex(cap);
        // The fuse curls up from the cap to a spark.
        var fuseStart = body + axis * 0.7f;
        // Placing the arc's centre one radius to the right of fuseStart makes its 180 degree point
        // fall on fuseStart. Growing angles then lead upwards, ending near (0.58, -0.53), within
        // the spark's reach.
        pen.Arc(fuseStart + new Vector2(0.24f, 0f), 0.24f, 0.09f, 180, 262);
        pen.Burst(new Vector2(0.68f, -0.68f), 0.25f, 0.09f);
    }

    private static void Recall(IconPen pen)
    {
        // A tall arch over the board with the arrow coming back down on the left.
        var centre = new Vector2(0f, -0.12f);
        const float radius = 0.5f;
        const float thick = 0.15f;
        // Going from 180 to 360 degrees passes through 270, the top of the screen. The arc ends at
        // y = -0.12, where both legs below must start.
        pen.Arc(centre, radius, thick, 180, 360);
        pen.Line(new Vector2(radius, -0.12f), new Vector2(radius, 0.62f), thick);
        pen.Line(new Vector2(-radius, -0.12f), new Vector2(-radius, 0.24f), thick);
        // The head's base is at 0.72 - 0.42 = 0.30, and the left leg's round end reaches 0.315, so
        // the two overlap slightly.
        pen.ArrowHead(new Vector2(-radius, 0.72f), new Vector2(0f, 1f), 0.42f, 0.28f);
    }

    private static void Reset(IconPen pen)
    {
        const float radius = 0.56f;
        pen.Arc(Vector2.Zero, radius, 0.15f, -80, 200);
        // The head sits at the arc's starting angle, so turn is -1: it points away from the arc,
        // into the 80 degree opening.
        pen.ArcArrowHead(Vector2.Zero, radius, -80, -1, 0.38f, 0.26f);
    }

    private static void Arrow(IconPen pen, float direction)
    {
        // Multiplying by (direction, 1) mirrors x when direction is -1, so one set of points
        // serves both ways.
        var d = new Vector2(direction, 1f);
        // The shaft ends at 0.5, and with its round end at 0.59, so it cannot blunt the head's
        // point, which reaches 0.67.
        pen.Line(new Vector2(-0.62f, 0f) * d, new Vector2(0.5f, 0f) * d, 0.18f);
        Span<Vector2> head = stackalloc Vector2[3];
        head[0] = new Vector2(0.1f, -0.46f) * d;
        head[1] = new Vector2(0.58f, 0f) * d;
        head[2] = new Vector2(0.1f, 0.46f) * d;
        pen.PolyLine(head, 0.18f);
    }

    private static void Chevron(IconPen pen, float offset, float direction)
    {
        var d = new Vector2(direction, 1f);
        Span<Vector2> points = stackalloc Vector2[3];
        // The offset is added before mirroring, so it counts along the pointing direction: with
        // direction -1 a positive offset moves the chevron left.
        points[0] = new Vector2(offset - 0.22f, -0.56f) * d;
        points[1] = new Vector2(offset + 0.26f, 0f) * d;
        points[2] = new Vector2(offset - 0.22f, 0.56f) * d;
        pen.PolyLine(points, 0.2f);
    }

    private static void Skip(IconPen pen)
    {
        Chevron(pen, -0.24f, 1);
        Chevron(pen, 0.26f, 1);
    }

    private static void Check(IconPen pen)
    {
        Span<Vector2> points = stackalloc Vector2[3];
        points[0] = new Vector2(-0.62f, 0.02f);
        points[1] = new Vector2(-0.2f, 0.44f);
        points[2] = new Vector2(0.64f, -0.42f);
        pen.PolyLine(points, 0.2f);
    }

    private static void Gem(IconPen pen)
    {
        // Facets separated by thin gaps: three on the crown, three on the pavilion.
        const float gap = 0.035f;
        // Moves the whole gem up, so it spans -0.67 to 0.70 instead of -0.55 to 0.82 and sits
        // nearly centred.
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
        // Inset overwrites the span it is given, so the corners are written afresh before each
        // call. Triangles pass a slice of three, which keeps a leftover fourth corner out of the
        // shape.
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

    private static void Video(IconPen pen)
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

    private static void Hand(IconPen pen)
    {
        // A fist seen from the back with the index finger pointing up and the thumb at the side.
        pen.Box(new Vector2(-0.34f, -0.86f), new Vector2(-0.04f, 0.2f), 0.15f);
        pen.Box(new Vector2(0f, -0.28f), new Vector2(0.25f, 0.2f), 0.125f);
        pen.Box(new Vector2(0.29f, -0.2f), new Vector2(0.52f, 0.2f), 0.115f);
        pen.Box(new Vector2(0.56f, -0.08f), new Vector2(0.76f, 0.24f), 0.1f);
        pen.Box(new Vector2(-0.34f, 0.02f), new Vector2(0.76f, 0.86f), 0.26f);
        pen.Line(new Vector2(-0.3f, 0.48f), new Vector2(-0.64f, 0.12f), 0.26f);
    }

    private static void Warning(IconPen pen)
    {
        Span<Vector2> outline = stackalloc Vector2[4];
        outline[0] = new Vector2(0f, -0.72f);
        outline[1] = new Vector2(-0.82f, 0.68f);
        outline[2] = new Vector2(0.82f, 0.68f);
        // Repeats the apex to close the outline, as PolyLine leaves it open.
        outline[3] = outline[0];
        pen.PolyLine(outline, 0.15f);
        pen.Line(new Vector2(0f, -0.22f), new Vector2(0f, 0.18f), 0.15f);
        pen.Circle(new Vector2(0f, 0.43f), 0.09f);
    }

    private static void Pause(IconPen pen)
    {
        pen.Box(new Vector2(-0.5f, -0.6f), new Vector2(-0.14f, 0.6f), 0.08f);
        pen.Box(new Vector2(0.14f, -0.6f), new Vector2(0.5f, 0.6f), 0.08f);
    }

    /// <summary>Two solid triangles nose to tail: the media player's fast-forward, unlike the skip's open chevrons.</summary>
    private static void FastForward(IconPen pen)
    {
        const float r = 0.07f;
        for (int i = 0; i < 2; i++)
        {
            // The first triangle runs from -0.74 to 0 and the second from 0 to 0.74, so the first
            // tip touches the second's back edge.
            float left = -0.74f + i * 0.74f;
            var a = new Vector2(left, -0.5f);
            var b = new Vector2(left, 0.5f);
            var c = new Vector2(left + 0.74f, 0f);
            pen.Triangle(a, b, c);
            pen.Line(a, b, 2 * r);
            pen.Line(b, c, 2 * r);
            pen.Line(c, a, 2 * r);
        }
    }

    private static void Close(IconPen pen)
    {
        const float h = 0.52f;
        pen.Line(new Vector2(-h, -h), new Vector2(h, h), 0.2f);
        pen.Line(new Vector2(-h, h), new Vector2(h, -h), 0.2f);
    }

    private static void BuildCrescent()
    {
        // The disc of radius outer at the origin, minus the disc of radius inner at C.
        const float outer = 0.72f, inner = 0.6f;
        var c = new Vector2(0.36f, -0.3f);
        float d = c.Length();
        float towards = MathF.Atan2(c.Y, c.X);
        // Law of cosines: alpha is the angle at the origin between the direction to C and a
        // crossing point of the circles, here about 56 degrees. The circles must cross, so d
        // (about 0.47) has to stay between outer - inner and outer + inner; otherwise Acos returns
        // NaN.
        float alpha = MathF.Acos((d * d + outer * outer - inner * inner) / (2 * d * outer));
        Vector2 first = Polar(outer, towards + alpha);
        Vector2 last = Polar(outer, towards - alpha);
        float innerStart = MathF.Atan2(first.Y - c.Y, first.X - c.X);
        float innerEnd = MathF.Atan2(last.Y - c.Y, last.X - c.X);
        // The inner rim runs through the side of C's disc that faces the origin.
        float facing = towards + MathF.PI;
        // Atan2 gives angles of about 56 and -136 degrees, and interpolating between them would
        // sweep the far side of C's disc. Unwrap turns -136 into 224, so the sweep passes through
        // facing, at about 140.
        innerEnd = Unwrap(innerStart, innerEnd, facing);
        // Centre the crescent's outline in the icon square.
        var shift = new Vector2(-0.1f, 0.08f);
        for (int i = 0; i <= CrescentSteps; i++)
        {
            float u = (float)i / CrescentSteps;
            // Takes the long way round from first to last, about 248 degrees, leaving out the part
            // of the rim inside C's disc. Both rims use the same u and run towards larger angles,
            // so points with equal index face each other and coincide at the horns.
            CrescentOuter[i] = Polar(outer, towards + alpha + u * (MathF.Tau - 2 * alpha)) + shift;
            CrescentInner[i] = c + Polar(inner, innerStart + u * (innerEnd - innerStart)) + shift;
        }
    }
}

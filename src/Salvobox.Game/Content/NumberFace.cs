using System.Collections.Concurrent;
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;

namespace Salvobox.Game.Content;

/// <summary>
/// Where a block's number lies on the block's top face and how large it is: the largest box of its digits
/// that fits inside the face, a margin in from its edge, in the game's one font (DejaVu Sans Bold, scaled
/// as the window's font is). The renderer draws the number from this layout, and the tests measure it.
/// </summary>
public static class NumberFace
{
    /// <summary>A digit's advance, as a share of the font size: every digit of the font has the same one.</summary>
    public const float DigitAdvance = 57f / 96f;

    /// <summary>The tallest digit's ink height, as a share of the font size (its round digits overshoot the line).</summary>
    public const float DigitHeight = 64f / 96f;

    /// <summary>The extra space between letters, as a share of the font size (the window font's spacing).</summary>
    public const float LetterSpacing = 1f / 48f;

    /// <summary>How far the digits keep in from the face's edge, in world units.</summary>
    public const float Margin = 0.07f;

    /// <summary>How far above the face the number is drawn: clear of the face's depth and of the splitting groove on it.</summary>
    public const float Lift = 0.012f;

    public const int MostDigits = 4;

    /// <summary>The dark ink of numbers on light blocks: dark enough that any colour reads 4.5:1 with it or with white.</summary>
    public static readonly Color DarkInk = new(0.02f, 0.02f, 0.02f);

    public static readonly Color LightInk = Color.White;

    // Read without a lock: the level checker prints numbers on many threads at once, and waiting on one lock
    // for all of them took a fifth of its time in a profile. A layout found twice at once is the same layout.
    private static readonly ConcurrentDictionary<(Mesh, bool, int), NumberLayout> Fitted = new();

    /// <summary>The width of a number of this many digits at a font size, as the font measures it.</summary>
    public static float TextWidth(int digits, float size) =>
        digits <= 0 ? 0f : size * (digits * DigitAdvance + (digits - 1) * LetterSpacing);

    /// <summary>
    /// The number's layout on a face of this outline (in the piece's own x-z, as the mesh is built), for
    /// this many digits (more than four are laid out as four, and drawn narrower by the width limit). A face
    /// that turns under the number keeps it inside the circle the face always covers.
    /// </summary>
    public static NumberLayout Fit(Mesh face, bool turns, int digits)
    {
        digits = Math.Clamp(digits, 1, MostDigits);
        if (!Fitted.TryGetValue((face, turns, digits), out var layout))
        {
            layout = Solve(turns ? Inscribed(face.Outline) : face.Outline, digits);
            Fitted.TryAdd((face, turns, digits), layout);
        }

        return layout;
    }

    /// <summary>The ink that reads best on a face colour: dark digits on light blocks, white on dark ones.</summary>
    public static Color Ink(Color face) =>
        Contrast(DarkInk, face) >= Contrast(LightInk, face) ? DarkInk : LightInk;

    /// <summary>The contrast ratio of two colours (relative luminance, as for text on screen).</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>How wide the face is along x through a line of constant z: the chord a number there sits in.</summary>
    public static float ChordAt(IReadOnlyList<Vector2> outline, float z)
    {
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            if ((a.Y - z) * (b.Y - z) > 0f || a.Y == b.Y)
            {
                continue;
            }

            float x = a.X + (b.X - a.X) * (z - a.Y) / (b.Y - a.Y);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }

        return right > left ? right - left : 0f;
    }

    /// <summary>True when the box lies inside the convex outline.</summary>
    public static bool Holds(IReadOnlyList<Vector2> outline, Vector2 centre, Vector2 half)
    {
        var edges = Edges(outline);
        for (int i = 0; i < edges.Length; i++)
        {
            var (normal, reach) = edges[i];
            float support = MathF.Abs(normal.X) * half.X + MathF.Abs(normal.Y) * half.Y;
            if (Vector2.Dot(normal, centre) + support > reach + 1e-4f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The largest box of the digits' shape inside the outline shrunk by the margin: for each candidate centre
    /// on a fine grid, the scale every edge allows, and the best of them.
    /// </summary>
    private static NumberLayout Solve(IReadOnlyList<Vector2> outline, int digits)
    {
        float aspect = TextWidth(digits, 1f) / DigitHeight;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < outline.Count; i++)
        {
            minX = MathF.Min(minX, outline[i].X);
            maxX = MathF.Max(maxX, outline[i].X);
            minZ = MathF.Min(minZ, outline[i].Y);
            maxZ = MathF.Max(maxZ, outline[i].Y);
        }

        const int steps = 48;
        var edges = Edges(outline);
        float bestHeight = 0f;
        var middle = new Vector2((minX + maxX) / 2f, (minZ + maxZ) / 2f);
        var bestCentre = middle;
        for (int ix = 0; ix <= steps; ix++)
        {
            for (int iz = 0; iz <= steps; iz++)
            {
                var c = new Vector2(minX + (maxX - minX) * ix / steps, minZ + (maxZ - minZ) * iz / steps);
                float height = float.MaxValue;
                for (int e = 0; e < edges.Length && height > 0f; e++)
                {
                    var (normal, reach) = edges[e];
                    float room = reach - Margin - Vector2.Dot(normal, c);
                    float perHeight = (MathF.Abs(normal.X) * aspect + MathF.Abs(normal.Y)) / 2f;
                    height = MathF.Min(height, room / perHeight);
                }

                // Ties go to the centre nearest the face's middle, so symmetric faces keep the number centred.
                if (height > bestHeight + 1e-4f
                    || (height > bestHeight - 1e-4f && Vector2.DistanceSquared(c, middle) < Vector2.DistanceSquared(bestCentre, middle)))
                {
                    bestHeight = height;
                    bestCentre = c;
                }
            }
        }

        float size = bestHeight / DigitHeight;
        float width = TextWidth(digits, size);

        // How tall the same digits could be drawn at that width: room to stretch them against a tilted view.
        float depth = float.MaxValue;
        for (int e = 0; e < edges.Length; e++)
        {
            var (normal, reach) = edges[e];
            float room = reach - Margin - Vector2.Dot(normal, bestCentre) - MathF.Abs(normal.X) * width / 2f;
            if (MathF.Abs(normal.Y) > 1e-4f)
            {
                depth = MathF.Min(depth, 2f * room / MathF.Abs(normal.Y));
            }
        }

        return new NumberLayout(bestCentre, size, width, bestHeight, MathF.Max(bestHeight, depth));
    }

    /// <summary>Each edge's outward normal and how far along it the face reaches (the outline may run either way round).</summary>
    private static (Vector2 Normal, float Reach)[] Edges(IReadOnlyList<Vector2> outline)
    {
        var centroid = Vector2.Zero;
        for (int k = 0; k < outline.Count; k++)
        {
            centroid += outline[k];
        }

        centroid /= outline.Count;
        var edges = new (Vector2, float)[outline.Count];
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var d = Vector2.Normalize(outline[(i + 1) % outline.Count] - a);
            var normal = new Vector2(d.Y, -d.X);
            if (Vector2.Dot(normal, centroid - a) > 0f)
            {
                normal = -normal;
            }

            edges[i] = (normal, Vector2.Dot(normal, a));
        }

        return edges;
    }

    /// <summary>The circle inside an outline about its centre, as a 24-sided outline.</summary>
    private static Vector2[] Inscribed(IReadOnlyList<Vector2> outline)
    {
        var centre = Vector2.Zero;
        for (int i = 0; i < outline.Count; i++)
        {
            centre += outline[i];
        }

        centre /= outline.Count;
        float radius = float.MaxValue;
        foreach (var (normal, reach) in Edges(outline))
        {
            radius = MathF.Min(radius, reach - Vector2.Dot(normal, centre));
        }

        return Shapes.Ring(centre.X, centre.Y, radius, 24, 0f);
    }
}

/// <summary>
/// A number's place on its face: the centre of its digits' box (in the piece's x-z), the font size, the
/// digits' width and ink height, and the tallest the digits may be stretched to at that width, all in
/// world units.
/// </summary>
public readonly record struct NumberLayout(Vector2 Centre, float Size, float Width, float Height, float MostHeight);

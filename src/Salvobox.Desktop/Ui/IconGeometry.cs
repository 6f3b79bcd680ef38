using System.Numerics;

namespace Salvobox.Desktop.Ui;

/// <summary>The plane geometry the icon recipes share, in icon space.</summary>
internal static class IconGeometry
{
    public static Vector2 Polar(float radius, float angle) =>
        new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));

    /// <summary>Shrinks a convex polygon by moving every edge inwards by <paramref name="distance"/>.</summary>
    public static ReadOnlySpan<Vector2> Inset(Span<Vector2> polygon, float distance)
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

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Picks the value of <paramref name="end"/> (mod 2 pi) whose arc from start passes through <paramref name="via"/>.</summary>
    public static float Unwrap(float start, float end, float via)
    {
        float span = end - start;
        while (span <= -MathF.Tau)
        {
            span += MathF.Tau;
        }

        while (span >= MathF.Tau)
        {
            span -= MathF.Tau;
        }

        float other = span > 0 ? span - MathF.Tau : span + MathF.Tau;
        float mid = start + span / 2;
        float diff = MathF.Abs(MathF.IEEERemainder(mid - via, MathF.Tau));
        return diff < MathF.PI / 2 ? start + span : start + other;
    }
}

using System.Numerics;

namespace Salvobox.Engine.Physics;

/// <summary>
/// Exact tests of a moving circle against one outline: a circle of radius r meets a convex polygon when its
/// centre meets the polygon grown by r (the edges pushed out by r, the corners rounded), so a sweep is a ray
/// against the offset edges and the corner circles.
/// </summary>
internal static class CircleCast
{
    /// <summary>How far inside an offset edge a centre may start and still count as arriving on it.</summary>
    private const float Slack = 1e-3f;

    /// <summary>
    /// The first fraction t in [0, 1] of the move from <paramref name="from"/> by <paramref name="move"/> at
    /// which the circle touches the shape while closing in on it, and the shape's outward normal there.
    /// </summary>
    public static bool Cast(SweepShape shape, Vector2 from, Vector2 move, float radius, out float t, out Vector2 normal)
    {
        t = float.MaxValue;
        normal = default;
        if (shape.IsCircle)
        {
            return HitRound(shape.Center, shape.Radius + radius, from, move, ref t, ref normal);
        }

        bool hit = false;
        int n = shape.Count;
        for (int i = 0; i < n; i++)
        {
            var a = shape.Corners[i];
            var nrm = shape.Normals[i];
            float closing = Vector2.Dot(nrm, move);
            if (closing >= 0f)
            {
                continue;
            }

            float gap = Vector2.Dot(nrm, from - a) - radius;
            if (gap < -Slack)
            {
                continue;
            }

            float ti = MathF.Max(0f, gap / -closing);
            if (ti > 1f || ti >= t)
            {
                continue;
            }

            // The touching point must fall on the edge itself, not on its line beyond a corner.
            var b = shape.Corners[(i + 1) % n];
            var along = b - a;
            float s = Vector2.Dot(from + move * ti - a, along);
            if (s < 0f || s > along.LengthSquared())
            {
                continue;
            }

            t = ti;
            normal = nrm;
            hit = true;
        }

        for (int i = 0; i < n; i++)
        {
            hit |= HitRound(shape.Corners[i], radius, from, move, ref t, ref normal);
        }

        return hit && t <= 1f;
    }

    /// <summary>
    /// Signed distance from a point to the shape's outline (negative inside) and the outward normal of the
    /// nearest part of the outline.
    /// </summary>
    public static float Clearance(SweepShape shape, Vector2 point, out Vector2 normal)
    {
        if (shape.IsCircle)
        {
            var d = point - shape.Center;
            float len = d.Length();
            normal = len > 1e-6f ? d / len : Vector2.UnitX;
            return len - shape.Radius;
        }

        int n = shape.Count;
        float deepest = float.MinValue;
        int side = 0;
        for (int i = 0; i < n; i++)
        {
            float s = Vector2.Dot(shape.Normals[i], point - shape.Corners[i]);
            if (s > deepest)
            {
                deepest = s;
                side = i;
            }
        }

        if (deepest <= 0f)
        {
            normal = shape.Normals[side];
            return deepest;
        }

        // Outside: the nearest point of the outline is on one of the edges.
        float best = float.MaxValue;
        normal = shape.Normals[side];
        for (int i = 0; i < n; i++)
        {
            var a = shape.Corners[i];
            var ab = shape.Corners[(i + 1) % n] - a;
            float u = Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            var toPoint = point - (a + ab * u);
            float dist = toPoint.Length();
            if (dist < best)
            {
                best = dist;
                normal = dist > 1e-6f ? toPoint / dist : shape.Normals[i];
            }
        }

        return best;
    }

    private static bool HitRound(Vector2 center, float reach, Vector2 from, Vector2 move, ref float t, ref Vector2 normal)
    {
        var m = from - center;
        float b = Vector2.Dot(m, move);
        if (b >= 0f)
        {
            return false;
        }

        float a = move.LengthSquared();
        float c = m.LengthSquared() - reach * reach;
        float ti;
        if (c <= 0f)
        {
            // Already touching and closing in: a contact at once, unless well inside (that is an overlap).
            if (MathF.Sqrt(m.LengthSquared()) < reach - Slack)
            {
                return false;
            }

            ti = 0f;
        }
        else
        {
            float disc = b * b - a * c;
            if (disc < 0f)
            {
                return false;
            }

            ti = (-b - MathF.Sqrt(disc)) / a;
        }

        if (ti > 1f || ti >= t)
        {
            return false;
        }

        var at = from + move * ti - center;
        float len = at.Length();
        t = ti;
        normal = len > 1e-6f ? at / len : Vector2.Normalize(-move);
        return true;
    }
}

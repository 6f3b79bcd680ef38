/*
 * Converts between degree angles and quaternions; FromQuaternion undoes the exact turn order
 * ToQuaternion builds, so change both together.
 */
using System.Numerics;

namespace Salvobox.Engine.Scene;

/// <summary>Euler angles in degrees, applied about z, then x, then y.</summary>
public static class Euler
{
    private const float ToRadians = MathF.PI / 180f;
    private const float ToDegrees = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * ToRadians);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * ToRadians);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * ToRadians);
        // The rightmost factor turns first, hence z, x, y.
        return qy * qx * qz;
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        // Rounding can push this past 1, where Asin gives NaN.
        float sinX = Math.Clamp(-forward.Y, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y;
        float z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            // Both arguments share the factor cos x, positive here, so it cancels.
            y = MathF.Atan2(forward.X, forward.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Near x = ±90 degrees, y and z turn about one axis, so y takes both: (90, 30, 10)
            // reads back as (90, 20, 0).
            y = MathF.Atan2(-right.Z, right.X);
            z = 0f;
        }

        return new Vector3(Wrap(x * ToDegrees), Wrap(y * ToDegrees), Wrap(z * ToDegrees));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps its sign: -30 stays -30, then becomes 330.
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Values that round to 360 read as 0, so a quarter turn written as 90 reads back as 90.
        return d >= 359.9995f ? 0f : d;
    }
}

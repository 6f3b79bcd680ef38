using Salvobox.Engine;
using RlColor = Raylib_cs.Color;

namespace Salvobox.Desktop.Rendering;

/// <summary>Conversions from the engine's float colours to raylib's bytes, and the small tints the UI uses.</summary>
internal static class Palette
{
    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(Color c, float alphaFactor) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaFactor));

    /// <summary>Moves the colour toward white by <paramref name="amount"/> (0 to 1), keeping its alpha.</summary>
    public static Color Brighten(Color c, float amount) =>
        new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);

    /// <summary>Scales red, green and blue, keeping the alpha.</summary>
    public static Color Darken(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

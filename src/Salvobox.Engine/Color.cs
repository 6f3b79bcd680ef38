using System.Globalization;

namespace Salvobox.Engine;

/// <summary>A colour as four floats, red, green, blue and alpha, each from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Mid grey: what a colour that cannot be read turns into, so that nothing becomes invisible.</summary>
    public static Color Fallback => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Reads an HTML colour: "#" followed by RGB, RGBA, RRGGBB or RRGGBBAA hexadecimal digits; a missing alpha
    /// means opaque. Returns false (and <see cref="Fallback"/>) for anything else.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Fallback;
        if (text == null || text.Length < 2 || text[0] != '#')
        {
            return false;
        }

        var hex = text.AsSpan(1);
        foreach (char ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    float r = Short(hex[0]), g = Short(hex[1]), b = Short(hex[2]);
                    float a = hex.Length == 4 ? Short(hex[3]) : 1f;
                    color = new Color(r, g, b, a);
                    return true;
                }

            case 6:
            case 8:
                {
                    float r = Long(hex.Slice(0, 2)), g = Long(hex.Slice(2, 2)), b = Long(hex.Slice(4, 2));
                    float a = hex.Length == 8 ? Long(hex.Slice(6, 2)) : 1f;
                    color = new Color(r, g, b, a);
                    return true;
                }

            default:
                return false;
        }
    }

    public string ToHtml() =>
        $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}{Byte(A):x2}";

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static float Short(char c) => int.Parse(new string(c, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;

    private static float Long(ReadOnlySpan<char> s) => int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
}

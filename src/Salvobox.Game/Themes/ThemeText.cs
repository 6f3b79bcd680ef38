using Salvobox.Engine;

namespace Salvobox.Game.Themes;

/// <summary>Reading the theme text: one theme a line, five block colours (hex without "#") and a name.</summary>
public static class ThemeText
{
    public const int ThemeFields = 6;

    /// <summary>
    /// The fields of theme line N. A number outside the text, or a line too short to hold five colours and a
    /// name, falls back to the first theme.
    /// </summary>
    public static string[] Line(string[] lines, int number)
    {
        if (number >= 1 && number <= lines.Length)
        {
            var fields = lines[number - 1].Split(',');
            if (fields.Length >= ThemeFields)
            {
                return fields;
            }
        }

        return lines.Length > 0 ? lines[0].Split(',') : Array.Empty<string>();
    }

    /// <summary>The theme's name: its sixth field.</summary>
    public static string Name(string[] fields) => fields.Length > 5 ? fields[5] : "";

    /// <summary>The five block colours of a theme line, bottom block first.</summary>
    public static Color[] ThemeColors(string[] fields)
    {
        var colors = new Color[5];
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = ThemeColor(fields, i);
        }

        return colors;
    }

    /// <summary>
    /// Which of the theme's five colours a block takes by its place in its stack, 0 for the bottom block: the
    /// four above it take colours 1 to 4, and the sixth and higher start again from colour 0.
    /// </summary>
    public static int ColorIndexAt(int position) => position >= 1 && position <= 4 ? position : 0;

    /// <summary>Colour i of a theme line; a field that does not read as a colour gives a visible grey.</summary>
    public static Color ThemeColor(string[] fields, int index)
    {
        if (index < fields.Length && Color.TryParseHtml("#" + fields[index], out var color))
        {
            return color;
        }

        return Color.Fallback;
    }
}

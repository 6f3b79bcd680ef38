using Salvobox.Engine;

namespace Salvobox.Game.Controller;

/// <summary>Reading the theme text: one theme a line, five block colours (hex without "#") and a name.</summary>
public sealed partial class GameManager
{
    public const int ThemeFields = 6;

    private void ReadTheme()
    {
        theme_split = TextLines.Split(themeData);
        theme_count = theme_split.Length;
        theme_info = ThemeLine(theme_id);
        if (l_theme_name != null)
        {
            l_theme_name.Text = theme_info.Length > 5 ? theme_info[5] : "";
        }
    }

    /// <summary>
    /// The fields of theme line N. A number outside the text, or a line too short to hold five colours and a
    /// name, falls back to the first theme.
    /// </summary>
    public string[] ThemeLine(int number)
    {
        if (number >= 1 && number <= theme_split.Length)
        {
            var fields = theme_split[number - 1].Split(',');
            if (fields.Length >= ThemeFields)
            {
                return fields;
            }
        }

        return theme_split.Length > 0 ? theme_split[0].Split(',') : Array.Empty<string>();
    }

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

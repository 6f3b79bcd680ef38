using System.Globalization;
using Salvobox.Engine;
using Salvobox.Game.Controller;
using Salvobox.Game.Themes;

namespace Salvobox.Game.Editor;

/// <summary>
/// How the editor's grid and palette show a cell: a mark for its shape (or its move) and its count on the
/// colour its top block has in play, in the theme in use; a type that builds nothing is grey.
/// </summary>
public static class EditorLook
{
    public static readonly Color EmptyFace = new(0.16f, 0.17f, 0.22f, 0.9f);

    /// <summary>The face of a type that builds no block: the checker reports such cells.</summary>
    public static readonly Color InertFace = new(0.36f, 0.36f, 0.4f, 0.95f);

    private static readonly Color PaletteBlock = new(0.32f, 0.44f, 0.7f, 1f);

    /// <summary>The mark of a type: its shape, or its move for the moving stacks.</summary>
    public static string Glyph(char type) => type switch
    {
        '0' => "✕",
        '1' => "■",
        '2' => "◥",
        '3' => "◤",
        '4' => "◢",
        '5' => "◣",
        '6' => "▥",
        '8' => "✹",
        '9' => "⬢",
        'h' => "→",
        'H' => "←",
        'v' => "↑",
        'V' => "↓",
        _ => type.ToString(),
    };

    /// <summary>The text on a grid cell: the mark and the count, or nothing for an empty cell.</summary>
    public static string CellText(string code) =>
        code[0] == '0' ? "" : Glyph(code[0]) + code[1].ToString(CultureInfo.InvariantCulture);

    /// <summary>The face of a grid cell: the colour its top block is built in, in these theme colours.</summary>
    public static Color CellFace(string code, Color[] themeColors)
    {
        if (code[0] == '0')
        {
            return EmptyFace;
        }

        if (CellTypes.Of(code[0]) is not { Builds: true } type)
        {
            return InertFace;
        }

        int n = code[1] - '0';
        int count = type.Count?.Invoke(n) ?? n;
        int pieces = count / 2 + 1;
        return themeColors[ThemeText.ColorIndexAt(pieces - 1)];
    }

    /// <summary>A palette entry's face: the blocks' colour, grey for what builds nothing, the empty cell for the eraser.</summary>
    public static Color PaletteFace(char type) => type == '0'
        ? EmptyFace
        : CellTypes.Of(type) is { Builds: true } ? PaletteBlock : InertFace;
}

using System.Globalization;
using System.Text;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Editor;

/// <summary>
/// The level being drawn: the 8 x 10 cell codes of the level format, the strength multiplier and the level
/// number whose shape rules its cells follow. It turns into one line of the level text and back.
/// </summary>
public sealed class EditedLevel
{
    public const int Slots = BoardGeometry.Slots;
    public const string EmptyCode = "00";
    public const int MinMultiplier = 0;
    public const int MaxMultiplier = 999;
    public const int MinLevel = 1;
    public const int MaxLevel = 999;

    private readonly string[] codes = new string[Slots];

    public EditedLevel()
    {
        Array.Fill(codes, EmptyCode);
    }

    public int Multiplier { get; set; } = 30;

    /// <summary>The level number the board is built as: it chooses the shapes and the strength factor.</summary>
    public int Level { get; set; } = 1;

    public string Code(int slot) => codes[slot];

    public string Code(int row, int column) => codes[BoardGeometry.Slot(row, column)];

    /// <summary>Sets a cell's code; false when it held that code already.</summary>
    public bool Paint(int slot, string code)
    {
        if (codes[slot] == code)
        {
            return false;
        }

        codes[slot] = code;
        return true;
    }

    /// <summary>The level as one line of the level text.</summary>
    public string Line
    {
        get
        {
            var text = new StringBuilder(Slots * 3 + 8);
            for (int r = 0; r < BoardGeometry.Rows; r++)
            {
                if (r > 0)
                {
                    text.Append('-');
                }

                for (int c = 0; c < BoardGeometry.Columns; c++)
                {
                    if (c > 0)
                    {
                        text.Append(',');
                    }

                    text.Append(codes[BoardGeometry.Slot(r, c)]);
                }
            }

            return text.Append(';').Append(Multiplier.ToString(CultureInfo.InvariantCulture)).ToString();
        }
    }

    /// <summary>Takes the cells and the multiplier of a line read from a level text (its two first characters a cell).</summary>
    public void Load(LevelLine line)
    {
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            var cells = line.MatrixRows[r].Split(',');
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                codes[BoardGeometry.Slot(r, c)] = cells[c][..2];
            }
        }

        Multiplier = Math.Clamp(line.Multiplier, MinMultiplier, MaxMultiplier);
    }

    /// <summary>
    /// Mirrors the board left to right. What has a side changes it: the triangles' right angle and the
    /// sideways stacks' direction, so the mirrored level plays as the mirror image of the first.
    /// </summary>
    public void Mirror()
    {
        for (int r = 0; r < BoardGeometry.Rows; r++)
        {
            for (int c = 0; c < BoardGeometry.Columns / 2; c++)
            {
                int left = BoardGeometry.Slot(r, c);
                int right = BoardGeometry.Slot(r, BoardGeometry.Columns - 1 - c);
                (codes[left], codes[right]) = (Mirrored(codes[right]), Mirrored(codes[left]));
            }
        }
    }

    private static string Mirrored(string code)
    {
        char mirrored = CellTypes.MirroredType(code[0]);
        return mirrored == code[0] ? code : string.Concat(mirrored.ToString(), code.AsSpan(1));
    }
}

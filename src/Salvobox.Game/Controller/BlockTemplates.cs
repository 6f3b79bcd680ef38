/*
 * Maps a cell's type character to a prefab path and a world placement, without touching the scene
 * or keeping state. GameManager.BuildCell calls Choose once per cell with the count digit and
 * applies the returned Pick to the stack it has already made. A null result makes it leave that
 * stack without pieces and hide its label.
 */
namespace Salvobox.Game.Controller;

/// <summary>
/// Which block template a cell builds, where its pieces stand and how its label is moved: the template table
/// of the level format. Variants of the plain and moving stacks come in as the level number grows.
/// </summary>
public static class BlockTemplates
{
    /// <summary>
    /// X and Z place the pieces; LabelX and LabelZ are added to the label's position. Null in
    /// Count, Type or StackZ lets the builder keep the cell's own digit, character or z.
    /// </summary>
    public readonly record struct Pick(
        string Template,
        float X,
        float Z,
        float LabelX = 0f,
        float LabelZ = 0f,
        int? Count = null,
        string? Type = null,
        float? StackZ = null);

    /// <summary>The pieces for a cell of type t at row r and column c, or null for a cell that builds nothing.</summary>
    public static Pick? Choose(char t, int level, int c, int r, int count = 0)
    {
        // Column 5 lands on x 0 and row 6 on z 0, so c = 2, r = 1 gives x -3 and z 5.
        float x = c - 5;
        float z = 6 - r;
        switch (t)
        {
            case '1':
                // After level 30 the last digit picks: 33 gives circles, 38 octagons, 34 squares.
                return new Pick(level <= 30 ? "Prefabs/Square" : (level % 10) switch
                {
                    3 => "Prefabs/Circle",
                    8 => "Prefabs/Octagon",
                    _ => "Prefabs/Square",
                }, x, z);
            case '2':
                return new Pick("Prefabs/TriangleTR", x, z, 0.16f, 0.3f);
            case '3':
                return new Pick("Prefabs/TriangleTL", x, z, -0.16f, 0.3f);
            case '4':
                return new Pick("Prefabs/TriangleBR", x, z, 0.16f, -0.3f);
            case '5':
                return new Pick("Prefabs/TriangleBL", x, z, -0.16f, -0.3f);
            case '8':
                return new Pick("Prefabs/Square", x, z);
            case '9':
                // Replaces the digit in the builder's piece loop: 3 becomes 6, and 5 is capped at
                // 9.
                return new Pick("Prefabs/Hexagon", x, z, Count: Math.Min(2 * count, 9));
            case 'h':
            case 'H':
                if (level <= 40)
                {
                    return new Pick("Prefabs/Square", x, z);
                }

                // Tested before the modulo 11 rule, so it wins when both match: level 89 leaves 11
                // by 13 and 1 by 11, and builds a circle.
                if (level % 13 == 11)
                {
                    return new Pick("Prefabs/Circle", x, z);
                }

                if (level % 13 == 5)
                {
                    return new Pick("Prefabs/Hexagon", x, z);
                }

                if (level >= 51 && level % 11 == 1)
                {
                    // 'H' sets its pieces one cell to the left while the stack stays put, hence
                    // the negative label offset. BuildBoard knows no direction for "hl", so these
                    // stacks stand still. Level 56 is the first to get here.
                    return t == 'h'
                        ? new Pick("Prefabs/RectangleH", x, z, LabelX: 0.5f, Type: "hl")
                        : new Pick("Prefabs/RectangleH", c - 6, z, LabelX: -0.5f, Type: "hl");
                }

                return new Pick("Prefabs/Square", x, z);
            case 'v':
            case 'V':
                if (level <= 40)
                {
                    return new Pick("Prefabs/Square", x, z);
                }

                if (level % 13 == 8)
                {
                    return new Pick("Prefabs/Circle", x, z);
                }

                if (level % 13 == 2)
                {
                    return new Pick("Prefabs/Hexagon", x, z);
                }

                if (level >= 51 && level % 13 == 1)
                {
                    // 'V' moves the stack together with its pieces through StackZ, so its label
                    // offset keeps the sign it has for 'v'. Level 53 is the first to get here.
                    return t == 'v'
                        ? new Pick("Prefabs/RectangleV", x, z, LabelZ: 0.5f, Type: "hv")
                        : new Pick("Prefabs/RectangleV", x, 5 - r, LabelZ: 0.5f, Type: "hv", StackZ: 5 - r);
                }

                return new Pick("Prefabs/Square", x, z);
            default:
                return null;
        }
    }
}

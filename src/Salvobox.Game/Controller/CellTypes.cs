using Salvobox.Game.Pieces;
using static Salvobox.Game.Controller.CellShape;

namespace Salvobox.Game.Controller;

/// <summary>
/// The cell types of the level format, one row each. A character that is not here is an empty cell that the
/// measurement does not count. Variants of the plain and moving stacks come in as the level number grows.
/// </summary>
public static class CellTypes
{
    private static readonly CellType[] Table =
    {
        new('1', PlainShape),
        new('2', _ => new CellShape(TriangleTR), LabelX: 0.16f, LabelZ: 0.3f, ExtraWeight: 0.3f),
        new('3', _ => new CellShape(TriangleTL), LabelX: -0.16f, LabelZ: 0.3f, ExtraWeight: 0.3f),
        new('4', _ => new CellShape(TriangleBR), LabelX: 0.16f, LabelZ: -0.3f, ExtraWeight: 0.2f),
        new('5', _ => new CellShape(TriangleBL), LabelX: -0.16f, LabelZ: -0.3f, ExtraWeight: 0.2f),
        // A splitting block takes its own strength in hits, then about as many again in its two halves.
        new('6', _ => new CellShape(Splitting), Counter: MeasureCounter.Split, ExtraWeight: 1f) { Break = BreakRule.Split },
        new('8', _ => new CellShape(Square), Counter: MeasureCounter.Bomb),
        new('9', _ => new CellShape(Hexagon), Counter: MeasureCounter.Metal, ExtraWeight: 2f, Count: n => Math.Min(2 * n, 9)),
        new('h', level => SidewaysShape(level, new CellShape(RectangleH, StackKind.TwoAcross, LabelX: 0.5f)), Direction: CellType.TowardRight),
        new('H', level => SidewaysShape(level, new CellShape(RectangleH, StackKind.TwoAcross, PieceDx: -1, LabelX: -0.5f)), Direction: CellType.TowardLeft),
        new('v', level => InDepthShape(level, new CellShape(RectangleV, StackKind.TwoDeep, LabelZ: 0.5f)), Direction: CellType.TowardFar),
        new('V', level => InDepthShape(level, new CellShape(RectangleV, StackKind.TwoDeep, PieceDz: -1, StackDz: -1, LabelZ: 0.5f)), Direction: CellType.TowardPlayer),
        new('b', null, Counter: MeasureCounter.Ball),
        new('z', null, Counter: MeasureCounter.Blast),
        new('l', null, Counter: MeasureCounter.Blast),
        new('x', null, Counter: MeasureCounter.Blast),
        new('t', null, Counter: MeasureCounter.Split),
        new('n', null, Counter: MeasureCounter.Net),
    };

    private static readonly CellType?[] ByCharacter = Index();

    /// <summary>The type of a type character, or null for an empty or unknown one.</summary>
    public static CellType? Of(char character) => character < ByCharacter.Length ? ByCharacter[character] : null;

    /// <summary>Every cell type, in the table's order.</summary>
    public static IReadOnlyList<CellType> All => Table;

    /// <summary>The type a cell takes in the board's mirror image: triangles and sideways stacks change sides.</summary>
    public static char MirroredType(char type) => type switch
    {
        '2' => '3',
        '3' => '2',
        '4' => '5',
        '5' => '4',
        'h' => 'H',
        'H' => 'h',
        _ => type,
    };

    /// <summary>The direction a built stack moves in, 0 when it stands still (rectangles that cover two cells and the rest).</summary>
    public static int DirectionOf(char cell, StackKind kind) => kind == StackKind.OneCell ? Of(cell)?.Direction ?? 0 : 0;

    private static CellShape PlainShape(int level)
    {
        if (level <= 30)
        {
            return new CellShape(Square);
        }

        return (level % 10) switch
        {
            3 => new CellShape(Circle),
            8 => new CellShape(Octagon),
            _ => new CellShape(Square),
        };
    }

    /// <summary>"h" and "H": the rectangle test takes the level modulo 11, the circle and hexagon tests modulo 13.</summary>
    private static CellShape SidewaysShape(int level, CellShape rectangle) => MovingShape(level, 11, 5, 11, rectangle);

    /// <summary>"v" and "V": all three tests take the level modulo 13.</summary>
    private static CellShape InDepthShape(int level, CellShape rectangle) => MovingShape(level, 8, 2, 13, rectangle);

    /// <summary>A moving stack's shape: a square up to level 40, then by remainders of the level number.</summary>
    private static CellShape MovingShape(int level, int circleAt, int hexagonAt, int rectangleModulus, CellShape rectangle)
    {
        if (level <= 40)
        {
            return new CellShape(Square);
        }

        if (level % 13 == circleAt)
        {
            return new CellShape(Circle);
        }

        if (level % 13 == hexagonAt)
        {
            return new CellShape(Hexagon);
        }

        return level >= 51 && level % rectangleModulus == 1 ? rectangle : new CellShape(Square);
    }

    private static CellType?[] Index()
    {
        var index = new CellType?[128];
        foreach (var type in Table)
        {
            index[type.Character] = type;
        }

        return index;
    }
}

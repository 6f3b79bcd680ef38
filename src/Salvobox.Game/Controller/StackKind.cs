namespace Salvobox.Game.Controller;

/// <summary>
/// What a built stack is beside its cell character: a stack of its cell alone, or one of rectangles that cover
/// two cells, which no longer moves.
/// </summary>
public enum StackKind
{
    OneCell,

    /// <summary>Rectangles two cells across ("hl" in the board's JSON).</summary>
    TwoAcross,

    /// <summary>Rectangles two cells deep ("hv" in the board's JSON).</summary>
    TwoDeep,
}

public static class StackKinds
{
    /// <summary>The stack's type as level designers write it: the cell character, or "hl" and "hv" for the rectangles.</summary>
    public static string Code(this StackKind kind, char cell) => kind switch
    {
        StackKind.TwoAcross => "hl",
        StackKind.TwoDeep => "hv",
        _ => cell.ToString(),
    };
}

using Salvobox.Game.Pieces;

namespace Salvobox.Game.Controller;

/// <summary>
/// One type character of the level format and everything the game does with it.
/// </summary>
/// <param name="Character">The cell code's first character.</param>
/// <param name="Shape">The template rule: what the cell builds at a level; null for a cell that builds nothing.</param>
/// <param name="LabelX">How far the value label moves in x from the cell's centre.</param>
/// <param name="LabelZ">How far the value label moves in z.</param>
/// <param name="Counter">The measurement counter the cell adds 1 to.</param>
/// <param name="ExtraWeight">Strength units the measurement adds per count on top of the count itself.</param>
/// <param name="Direction">The stack's back-and-forth move (1 toward +z, 2 toward -z, 3 toward +x, 4 toward -x), 0 for none.</param>
/// <param name="Count">Turns the count digit into the count the pieces are built from; null keeps the digit.</param>
public sealed record CellType(
    char Character,
    Func<int, CellShape>? Shape,
    float LabelX = 0f,
    float LabelZ = 0f,
    MeasureCounter Counter = MeasureCounter.None,
    float ExtraWeight = 0f,
    int Direction = 0,
    Func<int, int>? Count = null)
{
    public const int TowardFar = 1;
    public const int TowardPlayer = 2;
    public const int TowardRight = 3;
    public const int TowardLeft = 4;

    /// <summary>What a block of this cell leaves when it breaks.</summary>
    public BreakRule Break { get; init; } = BreakRule.Shatter;

    /// <summary>A type that builds pieces and stays in its cell: what random boards are filled with.</summary>
    public bool Standing => Builds && Direction == 0;

    public bool Builds => Shape != null;
}

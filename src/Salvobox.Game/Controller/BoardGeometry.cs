namespace Salvobox.Game.Controller;

/// <summary>
/// Where the board stands in the box, in world units: x across (negative on the left), z toward the far wall.
/// Every rule that places a cell or tests a stack against a line reads it from here.
/// </summary>
public static class BoardGeometry
{
    public const int Rows = 8;
    public const int Columns = 10;
    public const int Slots = Rows * Columns;

    /// <summary>Balls start from and come home to this line at the player's end.</summary>
    public const float LaunchLineZ = -6.85f;

    /// <summary>A stack below this z before it advances brings up the warning.</summary>
    public const float WarningLineZ = -3.5f;

    /// <summary>A stack below this z before it advances loses the level.</summary>
    public const float LossLineZ = -4.8f;

    /// <summary>World x of a cell's origin, its left edge: the cell reaches 1 toward +x, so the columns fill -5 to 5.</summary>
    public static int CellX(int column) => column - 5;

    /// <summary>World z of a cell's origin, its far edge: the cell reaches 1 toward the player, so row 0 stands at 6.</summary>
    public static int CellZ(int row) => 6 - row;

    public static int Slot(int row, int column) => row * Columns + column;
}

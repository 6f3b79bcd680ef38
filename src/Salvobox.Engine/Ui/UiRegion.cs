namespace Salvobox.Engine.Ui;

/// <summary>
/// The part of the window a UI object is laid out in. The UI lives in the portrait column; in a wide window
/// the bands beside the column hold what a desktop player sees at the sides (they are empty in a tall one).
/// A UI size above 100% widens the column (<see cref="UiSystem.Area"/>), and the bands start beside that.
/// </summary>
public enum UiRegion
{
    /// <summary>The parent's rectangle: the portrait column for a root.</summary>
    Parent,

    /// <summary>The band of the window left of the (widened) column.</summary>
    LeftOfColumn,

    /// <summary>The band of the window right of the (widened) column.</summary>
    RightOfColumn,
}

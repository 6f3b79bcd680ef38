namespace Salvobox.Game.Controller;

/// <summary>
/// What a cell builds: the shape template of its pieces and how a shape that covers two cells shifts the
/// pieces, the stack and the label. A stack of two-cell rectangles no longer moves.
/// </summary>
public readonly record struct CellShape(
    string Template,
    StackKind Kind = StackKind.OneCell,
    int PieceDx = 0,
    int PieceDz = 0,
    int StackDz = 0,
    float LabelX = 0f,
    float LabelZ = 0f)
{
    public const string Square = "Prefabs/Square";
    public const string Circle = "Prefabs/Circle";
    public const string Octagon = "Prefabs/Octagon";
    public const string Hexagon = "Prefabs/Hexagon";
    public const string TriangleTR = "Prefabs/TriangleTR";
    public const string TriangleTL = "Prefabs/TriangleTL";
    public const string TriangleBR = "Prefabs/TriangleBR";
    public const string TriangleBL = "Prefabs/TriangleBL";
    public const string RectangleH = "Prefabs/RectangleH";
    public const string RectangleV = "Prefabs/RectangleV";
    public const string Splitting = "Prefabs/Splitting";
    public const string HalfLeft = "Prefabs/HalfLeft";
    public const string HalfRight = "Prefabs/HalfRight";

    /// <summary>
    /// How wide the stack's number may be drawn, in world units: what fits inside the shape's top face, so
    /// that three digits stay on a circle and a triangle's number stays off the seam with the next cell.
    /// </summary>
    public float LabelWidth => Template switch
    {
        Circle => 0.56f,
        Octagon or Hexagon => 0.6f,
        TriangleTR or TriangleTL or TriangleBR or TriangleBL => 0.36f,
        RectangleH => 1.4f,
        _ => 0.72f,
    };

    /// <summary>True for a stack that keeps its cell type's back-and-forth move.</summary>
    public bool KeepsMoving => Kind == StackKind.OneCell;

    /// <summary>Hexagon pieces turn about their cell's centre.</summary>
    public bool Turns => Template == Hexagon;
}

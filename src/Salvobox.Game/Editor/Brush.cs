namespace Salvobox.Game.Editor;

/// <summary>What a press on the editor's board paints: a cell type and a count, or the empty cell (the eraser, type '0').</summary>
public readonly record struct Brush(char Type, int Count)
{
    public const char EraserType = '0';

    public bool Erases => Type == EraserType;

    /// <summary>The cell code it paints.</summary>
    public string Code => Erases ? EditedLevel.EmptyCode : string.Concat(Type.ToString(), ((char)('0' + Count)).ToString());
}

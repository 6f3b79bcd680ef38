namespace Salvobox.Game.Editor;

/// <summary>
/// The steps that can be undone and redone, each the whole level as it was before (its line and its level
/// number): a board is 250 characters, so whole copies are cheaper than working out each change's reverse.
/// </summary>
public sealed class EditHistory
{
    /// <summary>How many steps undo reaches back at most; older ones are forgotten.</summary>
    public const int Depth = 200;

    private readonly LinkedList<EditorSnapshot> undo = new();
    private readonly Stack<EditorSnapshot> redo = new();

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public int UndoSteps => undo.Count;

    /// <summary>Keeps the state before a change; a new change forgets what could be redone.</summary>
    public void Record(EditorSnapshot before)
    {
        undo.AddLast(before);
        if (undo.Count > Depth)
        {
            undo.RemoveFirst();
        }

        redo.Clear();
    }

    /// <summary>The state to go back to, given the one shown now (which redo then brings back); null when there is none.</summary>
    public EditorSnapshot? Undo(EditorSnapshot now)
    {
        if (undo.Last is not { } last)
        {
            return null;
        }

        undo.RemoveLast();
        redo.Push(now);
        return last.Value;
    }

    public EditorSnapshot? Redo(EditorSnapshot now)
    {
        if (!redo.TryPop(out var next))
        {
            return null;
        }

        undo.AddLast(now);
        return next;
    }
}

namespace Salvobox.Engine.Storage;

/// <summary>
/// A save handed to a <see cref="SaveWriter"/> whose bytes are made on the writer's thread, from what the game
/// handed over with it: a copy of its data taken when it saved, which the game loop leaves alone until
/// <see cref="Done"/> gives it back. One object may be handed over again once it is done, so that a save made in
/// play allocates nothing on the game loop.
/// </summary>
public abstract class PendingSave
{
    /// <summary>The file to replace.</summary>
    public abstract string Path { get; }

    /// <summary>Writes the file's contents, on the writer's thread (or the caller's, for an inline writer).</summary>
    protected internal abstract void WriteContents(Stream stream);

    /// <summary>An I/O failure of the write, on the writer's thread.</summary>
    protected internal abstract void Failed(Exception e);

    /// <summary>Runs after the temporary file is flushed and before the rename (tests).</summary>
    protected internal virtual void BeforeReplace()
    {
    }

    /// <summary>
    /// The save is over: written, failed, or replaced by a newer save of its file while it waited. What it holds
    /// may be used again from now on. Called on the writer's thread, or on the caller's when a newer save replaces it.
    /// </summary>
    protected internal virtual void Done()
    {
    }
}

namespace Salvobox.Engine.Timing;

/// <summary>
/// A timed sequence written as a small state machine instead of an iterator, so that it can be used again: one
/// started many times in play (each stack's step of the advance, a block's splash, a ball's glide home) would
/// otherwise leave an iterator behind every time. Take one from <see cref="SequenceScheduler.Take{T}"/>;
/// when it ends or is stopped the scheduler disposes it, which clears it and puts it back with the spares of
/// the thread that ends it. It keeps no pool of its own: a game let go on another thread than it ran on (as the
/// level checker's tries are) would otherwise push onto the first thread's pool while a game there takes from it.
/// </summary>
public abstract class ReusableSequence : IEnumerator<Wait>
{
    // Finds the spares of this kind on the calling thread; null while the sequence waits with them.
    private Func<Stack<ReusableSequence>>? home;

    public Wait Current { get; protected set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>One step: false when the sequence has ended; otherwise <see cref="Current"/> says how long to wait.</summary>
    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException("A reusable sequence is started afresh from its pool.");

    public void Dispose()
    {
        if (home == null)
        {
            return;
        }

        var spares = home();
        home = null;
        Clear();
        spares.Push(this);
    }

    /// <summary>Lets go of everything the last run held, so a pooled sequence keeps no object alive.</summary>
    protected abstract void Clear();

    internal void Taken(Func<Stack<ReusableSequence>> sparesOnThisThread)
    {
        home = sparesOnThisThread;
        Current = default;
    }
}

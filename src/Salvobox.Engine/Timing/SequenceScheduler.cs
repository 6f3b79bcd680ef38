using Salvobox.Engine.Logging;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Timing;

/// <summary>
/// Runs timed sequences written as iterators of <see cref="Wait"/>. Starting one runs its first step at once;
/// every wait lasts at least one frame; due sequences resume once per frame, after the frame hooks. A game
/// sequence counts game time and game frames, so a pause holds it where it stands; an unscaled one (the UI's,
/// or any started by a behaviour that runs when paused) counts real time and real frames.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly GameClock clock;
    private readonly DebugLog log;
    // Sized for a busy scene (every stack advancing, every block flashing): growing in play would leave garbage.
    private readonly List<SequenceHandle> running = new(512);

    /// <summary>What stands in the running list, for a moment, where a sequence that has ended was.</summary>
    private static readonly SequenceHandle Left = new(EmptySequence.Instance, null);

    // Reusable sequences and the bookkeeping of launched ones are kept per thread, across scenes: a pool per
    // scene would fill afresh in every level. One that has ended holds nothing, so no scene is kept alive; a
    // game runs on one thread.
    [ThreadStatic]
    private static Stack<SequenceHandle>? spareHandles;

    private static Stack<SequenceHandle> Spare => spareHandles ??= SpareHandles();

    /// <summary>
    /// Made up front, as many as the running list holds: a game that is left with sequences under way (and never
    /// unloads its scene) does not hand theirs back, and the next one would make them again in play.
    /// </summary>
    private static Stack<SequenceHandle> SpareHandles()
    {
        var spare = new Stack<SequenceHandle>(512);
        for (int i = 0; i < 512; i++)
        {
            spare.Push(new SequenceHandle(EmptySequence.Instance, null) { Pooled = true });
        }

        return spare;
    }

    internal SequenceScheduler(GameClock clock, DebugLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int RunningCount => running.Count;

    /// <summary>Wraps a sequence without running it; <see cref="Run"/> starts it later.</summary>
    public SequenceHandle Create(IEnumerator<Wait> body, Behaviour? owner = null) => new(body, owner);

    public SequenceHandle Start(IEnumerator<Wait> body, Behaviour? owner = null)
    {
        var handle = new SequenceHandle(body, owner);
        Run(handle);
        return handle;
    }

    /// <summary>
    /// Starts a sequence on a handle its caller keeps for it (the volley, say, started every move): the same handle
    /// once its last sequence has ended or been stopped and left the running list, or if it was made and never
    /// run, else a new one. Whoever holds the handle sees the new sequence; the old one is over.
    /// </summary>
    public SequenceHandle Restart(SequenceHandle? handle, IEnumerator<Wait> body, Behaviour? owner = null)
    {
        if (handle == null || handle.Pooled || handle.Listed || (handle.Scheduled && !handle.IsFinished && !handle.IsStopped))
        {
            return Start(body, owner);
        }

        if (!handle.Scheduled)
        {
            // Never run: its sequence is let go (a reusable one goes back to its pool).
            handle.Body.Dispose();
        }

        handle.Reuse(body, owner);
        Run(handle);
        return handle;
    }

    /// <summary>Starts a sequence that counts real time and keeps running while the game is paused: a UI animation.</summary>
    public SequenceHandle StartUnscaled(IEnumerator<Wait> body, Behaviour? owner = null)
    {
        var handle = new SequenceHandle(body, owner) { Unscaled = true };
        Run(handle);
        return handle;
    }

    /// <summary>Starts a sequence that nobody needs to stop; its bookkeeping is reused, so starting it allocates nothing.</summary>
    public void Launch(IEnumerator<Wait> body, Behaviour? owner = null)
    {
        SequenceHandle handle;
        var spare = Spare;
        if (spare.Count > 0)
        {
            handle = spare.Pop();
            handle.Reuse(body, owner);
        }
        else
        {
            handle = new SequenceHandle(body, owner) { Pooled = true };
        }

        Run(handle);
        if (handle.IsFinished)
        {
            Recycle(handle);
        }
    }

    /// <summary>A reusable sequence of this kind, from the ones that have ended on this thread or new; set it up, then launch it.</summary>
    public T Take<T>()
        where T : ReusableSequence, new()
    {
        var pool = PoolOf<T>();
        var sequence = pool.Count > 0 ? (T)pool.Pop() : new T();
        sequence.Taken(Pool<T>.Find);
        return sequence;
    }

    /// <summary>
    /// Makes reusable sequences of this kind ahead of play until <paramref name="count"/> wait on this thread: as
    /// many as a level can have under way at once, made when it is built rather than in its first moves.
    /// </summary>
    public void KeepSpare<T>(int count)
        where T : ReusableSequence, new()
    {
        var pool = PoolOf<T>();
        while (pool.Count < count)
        {
            pool.Push(new T());
        }
    }

    /// <summary>Starts a sequence made earlier with <see cref="Create"/>.</summary>
    public void Run(SequenceHandle handle)
    {
        if (handle.Scheduled || handle.IsStopped || handle.IsFinished)
        {
            return;
        }

        handle.Scheduled = true;
        handle.Unscaled |= RunsWhenPaused(handle.Owner);
        if (Step(handle))
        {
            handle.Listed = true;
            running.Add(handle);
        }
    }

    /// <summary>Resumes the due sequences of the tracks this frame runs: the real one, the game one, or both.</summary>
    internal void RunDue(bool realFrame, bool gameFrame)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var h = running[i];
            if (h.IsStopped || h.IsFinished || !OwnerAlive(h) || !(h.Unscaled ? realFrame : gameFrame))
            {
                continue;
            }

            if (FrameOf(h) >= h.ResumeFrame && TimeOf(h) >= h.ResumeTime)
            {
                Step(h);
            }
        }

        // The ended leave the list, the last first; their places are closed up in one pass afterwards, as a
        // removal of each from the middle of the list would move all behind it, many times a frame.
        bool ended = false;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var h = running[i];
            if (h.IsStopped || h.IsFinished || !OwnerAlive(h))
            {
                running[i] = Left;
                ended = true;
                h.Listed = false;
                if (!h.IsFinished)
                {
                    h.Body.Dispose();
                }

                Recycle(h);
            }
        }

        if (ended)
        {
            int kept = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var h = running[i];
                if (h != Left)
                {
                    running[kept++] = h;
                }
            }

            running.RemoveRange(kept, running.Count - kept);
        }
    }

    internal void StopAll()
    {
        foreach (var h in running)
        {
            h.Stop();
            h.Listed = false;

            // Back to their pools, so the next scene does not make them again: a reusable sequence only lets
            // go of what it held, and nobody outside keeps a launched sequence's bookkeeping.
            if (h.Body is ReusableSequence reusable)
            {
                reusable.Dispose();
            }

            Recycle(h);
        }

        running.Clear();
    }

    private void Recycle(SequenceHandle h)
    {
        if (h.Pooled)
        {
            h.Reuse(EmptySequence.Instance, null);
            Spare.Push(h);
        }
    }

    private static Stack<ReusableSequence> PoolOf<T>()
        where T : ReusableSequence => Pool<T>.Find();

    /// <summary>The pool of one kind of reusable sequence on each thread: found without a look-up, many times a frame.</summary>
    private static class Pool<T>
        where T : ReusableSequence
    {
        /// <summary>This kind's pool on the calling thread, which only that thread touches.</summary>
        public static readonly Func<Stack<ReusableSequence>> Find = () => onThisThread ??= new Stack<ReusableSequence>(128);

        [ThreadStatic]
        private static Stack<ReusableSequence>? onThisThread;
    }

    private static bool OwnerAlive(SequenceHandle h) => h.OwnerBehaviour is not { } b || (b.Owner.Exists && b.Life == h.OwnerLife);

    private static bool RunsWhenPaused(object? owner) => owner is Behaviour { RunsWhenPaused: true };

    private long FrameOf(SequenceHandle h) => h.Unscaled ? clock.FrameCount : clock.GameFrameCount;

    private double TimeOf(SequenceHandle h) => h.Unscaled ? clock.RealTime : clock.Time;

    /// <summary>Runs one step; false when the sequence has ended.</summary>
    private bool Step(SequenceHandle h)
    {
        bool more;
        // Most sequences in play are reusable ones: called as the class they are, not through the interface.
        var body = h.Body;
        var reusable = body as ReusableSequence;
        try
        {
            more = reusable != null ? reusable.MoveNext() : body.MoveNext();
        }
        catch (Exception ex)
        {
            // A faulty sequence ends alone; the game goes on.
            log.Write($"A timed sequence failed and was stopped: {ex.GetType().Name}: {ex.Message}");
            more = false;
        }

        if (!more)
        {
            h.IsFinished = true;
            body.Dispose();
            return false;
        }

        var wait = reusable != null ? reusable.Current : body.Current;
        h.ResumeFrame = FrameOf(h) + 1;
        h.ResumeTime = wait.Seconds > 0f ? TimeOf(h) + wait.Seconds : double.NegativeInfinity;
        return true;
    }

    private sealed class EmptySequence : IEnumerator<Wait>
    {
        public static readonly EmptySequence Instance = new();

        public Wait Current => default;

        object System.Collections.IEnumerator.Current => default(Wait);

        public bool MoveNext() => false;

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }

}

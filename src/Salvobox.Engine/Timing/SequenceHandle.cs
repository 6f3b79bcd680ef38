namespace Salvobox.Engine.Timing;

/// <summary>A running (or ready) timed sequence; stopping it ends it where it stands.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(IEnumerator<Wait> body, object? owner)
    {
        Body = body;
        Owner = owner;
        OwnerBehaviour = owner as Scene.Behaviour;
        OwnerLife = LifeOf(owner);
    }

    internal IEnumerator<Wait> Body { get; private set; }

    internal object? Owner { get; private set; }

    /// <summary>The owner when it is a behaviour, told apart once: the scheduler asks every frame whether it stands.</summary>
    internal Scene.Behaviour? OwnerBehaviour { get; private set; }

    /// <summary>Which use of a reused owner started the sequence; it ends with that use.</summary>
    internal int OwnerLife { get; private set; }

    /// <summary>
    /// Counts real time and real frames, and runs while the game is paused: the UI's animations. Others
    /// count game time and game frames.
    /// </summary>
    internal bool Unscaled { get; set; }

    /// <summary>Handles of fire-and-forget sequences are never given out, so they can be used again.</summary>
    internal bool Pooled { get; init; }

    internal double ResumeTime { get; set; }

    internal long ResumeFrame { get; set; }

    internal bool Scheduled { get; set; }

    /// <summary>In the scheduler's running list (until the frame after it ends): not to be used again before it leaves.</summary>
    internal bool Listed { get; set; }

    public bool IsRunning => Scheduled && !IsStopped;

    public bool IsStopped { get; private set; }

    public bool IsFinished { get; internal set; }

    public void Stop()
    {
        IsStopped = true;
    }

    internal void Reuse(IEnumerator<Wait> body, object? owner)
    {
        Body = body;
        Owner = owner;
        OwnerBehaviour = owner as Scene.Behaviour;
        OwnerLife = LifeOf(owner);
        IsStopped = false;
        IsFinished = false;
        Unscaled = false;
        Scheduled = false;
    }

    private static int LifeOf(object? owner) => owner is Scene.Behaviour b ? b.Life : 0;
}

namespace Salvobox.Engine.Timing;

/// <summary>
/// A reusable sequence that takes one step on its target every frame for a fixed number of frames: the shape of
/// the small animations that move a thing a little each frame (a stack sinking, the light turning).
/// </summary>
public abstract class StepEachFrame<T> : ReusableSequence
    where T : class
{
    private T? target;
    private int frame;

    /// <summary>How many frames the sequence takes a step in.</summary>
    protected abstract int Frames { get; }

    /// <summary>Starts the sequence afresh on <paramref name="stepped"/>.</summary>
    public StepEachFrame<T> For(T stepped)
    {
        target = stepped;
        frame = 0;
        return this;
    }

    public sealed override bool MoveNext()
    {
        if (frame >= Frames)
        {
            return false;
        }

        frame++;
        Step(target!);
        Current = Wait.NextFrame;
        return true;
    }

    /// <summary>The step of one frame.</summary>
    protected abstract void Step(T stepped);

    protected sealed override void Clear() => target = null;
}

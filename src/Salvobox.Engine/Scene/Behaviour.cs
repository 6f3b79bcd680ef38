using Salvobox.Engine.Timing;

namespace Salvobox.Engine.Scene;

/// <summary>
/// Game logic attached to an object. The engine calls the hooks in a fixed order each frame:
/// first-frame hooks, physics-step hooks (each followed by contacts), frame hooks, then sequences. A
/// behaviour's frame hooks and sequences run on game frames, so a pause holds it still, unless it is one that
/// runs when paused.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool StepHookOff;

    /// <summary>Bumped each time the behaviour's copy is used again: sequences of an earlier use never resume in a later one.</summary>
    internal int Life;

    /// <summary>When the behaviour joined its scene, counted: the scene's hook passes run in this order.</summary>
    internal long Order;

    /// <summary>
    /// True for the UI and its animations: the first-frame and frame hooks and the sequences run on every real
    /// frame, paused or not, and once a real frame when the game is fast-forwarded. They read real time
    /// (<see cref="GameClock.UnscaledDeltaTime"/>), never game time.
    /// </summary>
    public virtual bool RunsWhenPaused => false;

    /// <summary>Runs once, at once, when the object is created (or when the scene is built).</summary>
    public virtual void OnCreate()
    {
    }

    /// <summary>Runs once before the first frame hook of this behaviour.</summary>
    public virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs every frame while the object is active.</summary>
    public virtual void OnFrame()
    {
    }

    /// <summary>Runs before every fixed physics step while the object is active.</summary>
    public virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs when the scene is thrown away (a reload), before its objects go: to hand over what must outlive it.</summary>
    public virtual void OnSceneUnload()
    {
    }

    /// <summary>Runs after a physics step in which this object's collider began touching another.</summary>
    public virtual void OnContact(GameObject other)
    {
    }

    /// <summary>
    /// Whether <see cref="OnPhysicsStep"/> runs (it does unless turned off): a behaviour whose step hook has
    /// nothing to do for a while turns it off, so the hundreds of such behaviours on a board cost nothing a step.
    /// </summary>
    protected bool PhysicsStepHook
    {
        get => !StepHookOff;
        set
        {
            if (StepHookOff != value)
            {
                return;
            }

            StepHookOff = !value;
            if (Created)
            {
                Scene.StepHookSwitched();
            }
        }
    }

    public GameClock Clock => Scene.Engine.Clock;

    /// <summary>Starts a timed sequence owned by this behaviour; it ends when the owner is removed.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> sequence) => Scene.Sequences.Start(sequence, this);

    /// <summary>Starts a timed sequence that will not need stopping; this allocates nothing for its bookkeeping.</summary>
    public void LaunchSequence(IEnumerator<Wait> sequence) => Scene.Sequences.Launch(sequence, this);

    /// <summary>Starts a timed sequence that counts real time and runs while the game is paused, owned by this behaviour.</summary>
    public SequenceHandle StartUnscaledSequence(IEnumerator<Wait> sequence) => Scene.Sequences.StartUnscaled(sequence, this);

    public SequenceHandle CreateSequence(IEnumerator<Wait> sequence) => Scene.Sequences.Create(sequence, this);

    /// <summary>Ready to join the scene again as a new copy: created afresh, first frame to come, earlier sequences dead.</summary>
    internal void Revive()
    {
        Created = false;
        Started = false;
        Life++;
        OnReuse();
    }

    internal override void OnAwake()
    {
        if (Created)
        {
            return;
        }

        Created = true;
        Scene.RegisterBehaviour(this);
        OnCreate();
    }
}

namespace Salvobox.Engine.Scene;

/// <summary>One kind of hook pass: what it runs on a behaviour and which behaviours it can leave alone for now.</summary>
internal interface IHookPass
{
    /// <summary>What the sleeping depends on: when it moves, a sleeper may have woken.</summary>
    int Key { get; }

    /// <summary>Runs the hook if the behaviour is to run it now; false when it is done with this kind of pass for good.</summary>
    bool Visit(Behaviour behaviour);

    /// <summary>The same visit, for a behaviour known to stand and be shown (and, for step hooks, to have its hook on).</summary>
    bool VisitAwake(Behaviour behaviour);

    /// <summary>Asleep when the visit could not run it before the key moves; done when it never will again.</summary>
    HookState StateOf(Behaviour behaviour);
}

namespace Salvobox.Engine;

/// <summary>The parts of one engine frame, in their fixed order, as <see cref="GameEngine.PhaseEnded"/> names them.</summary>
public enum FramePhase
{
    Input,
    FirstFrameHooks,
    Physics,
    Contacts,
    FrameHooks,
    Sequences,
    Removals,
    Layout,
}

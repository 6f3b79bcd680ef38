namespace Salvobox.Engine.Scene;

/// <summary>Where a behaviour stands for a kind of hook pass until the pass's key moves.</summary>
internal enum HookState
{
    Awake,
    Asleep,
    Done,
}

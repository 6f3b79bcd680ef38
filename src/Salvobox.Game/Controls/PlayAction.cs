namespace Salvobox.Game.Controls;

/// <summary>The play's actions a key can be bound to, in the order the controls screen lists them.</summary>
public enum PlayAction
{
    AimLeft,
    AimRight,
    Fire,
    Recall,
    Blast,
    Tilt,
    FastForward,
    Pause,
}

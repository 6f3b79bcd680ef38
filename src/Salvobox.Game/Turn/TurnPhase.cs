namespace Salvobox.Game.Turn;

/// <summary>Where the turn stands. <see cref="TurnMachine"/> holds the one current phase and every change of it.</summary>
public enum TurnPhase
{
    /// <summary>The start menu, its settings and the theme browser; also the first tilt of the camera after play.</summary>
    Menu,

    /// <summary>The player may aim and fire.</summary>
    Aiming,

    /// <summary>The balls are in flight.</summary>
    Volley,

    /// <summary>The board is moving: the advance after a move, or the push-back of the second chance.</summary>
    Advance,

    /// <summary>Lost for the first time: the second chance is on offer.</summary>
    LostOffer,

    /// <summary>Lost with the second chance used.</summary>
    Lost,

    /// <summary>The board is empty and the level won.</summary>
    Won,

    /// <summary>The pause screen covers play; the world stands still.</summary>
    Paused,
}

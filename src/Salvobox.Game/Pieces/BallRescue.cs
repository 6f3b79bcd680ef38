namespace Salvobox.Game.Pieces;

/// <summary>The rule that sent a ball home before it reached the player's wall.</summary>
public enum BallRescue
{
    /// <summary>None: the ball came home by itself, was recalled or is still out.</summary>
    None,

    /// <summary>It stayed in one place for the wedged time.</summary>
    Wedged,

    /// <summary>It ran round a path that hit no block for the orbit time and was not on its way home.</summary>
    Orbit,
}

namespace Salvobox.Game.Controller;

/// <summary>
/// A won level the player chose to play again from the level map. It lives for the run, outside the player
/// data: the replay's scene reads it, a restart of the replay keeps it, and its end (the win's button, quit
/// to the menu) lets it go, so the next scene is the current level again. A run that ends mid-replay starts
/// the next one at the current level, as nothing of the replay was stored.
/// </summary>
public sealed class ReplayRequest
{
    /// <summary>The level to replay, or 0 for none.</summary>
    public int Level { get; private set; }

    public void Ask(int level) => Level = level;

    public void End() => Level = 0;
}

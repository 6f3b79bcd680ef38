using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Stats;

/// <summary>
/// Counts the time played on the real clock, once a real frame whatever the fast-forward: while the player
/// aims, a volley flies or the board moves, and not in a menu, on the pause screen or while the game is hidden.
/// </summary>
public sealed class PlayTimer : Behaviour
{
    public required GameManager Game { get; init; }

    public override bool RunsWhenPaused => true;

    public override void OnFrame()
    {
        if (Game.Machine.Phase is TurnPhase.Aiming or TurnPhase.Volley or TurnPhase.Advance && !Clock.Paused)
        {
            Game.Stats.AddPlayTime(Clock.UnscaledDeltaTime);
        }
    }
}

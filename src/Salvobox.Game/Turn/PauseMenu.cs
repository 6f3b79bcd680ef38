using Salvobox.Game.Boosters;
using Salvobox.Game.Confirm;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Turn;

/// <summary>
/// The pause: opened by its button, Escape, P or the window losing focus; it stops the world's clock while it
/// shows. Resume, restart the level (asked first), the switches, quit to the menu, quit the game.
/// </summary>
public sealed class PauseMenu
{
    private readonly LevelAttempt attempt;
    private readonly PlayContext context;
    private readonly PauseScreen screen;
    private readonly PlaySounds sounds;
    private readonly TurnMachine machine;
    private readonly BoosterShop boosters;
    private readonly Confirmation confirmation;
    private readonly Action restart;
    private readonly Action playAfterReload;
    private readonly Action quitGame;

    /// <param name="playAfterReload">Asks the next load of the play scene to start playing at once.</param>
    /// <param name="quitGame">Asks the host to end the run.</param>
    public PauseMenu(PlayContext context, PlayScreens screens, PlaySounds sounds, TurnMachine machine, BoosterShop boosters, LevelAttempt attempt, Confirmation confirmation, Action playAfterReload, Action quitGame)
    {
        this.attempt = attempt;
        this.confirmation = confirmation;
        restart = RestartNow;
        this.context = context;
        screen = screens.Pause;
        this.sounds = sounds;
        this.machine = machine;
        this.boosters = boosters;
        this.playAfterReload = playAfterReload;
        this.quitGame = quitGame;
        machine.On(TurnPhase.Paused, Begin, End);
    }

    /// <summary>Pauses the play, if there is play to pause; <paramref name="click"/> is false when the window lost focus.</summary>
    public void Open(bool click)
    {
        if (machine.Pause() && click)
        {
            Click();
        }
    }

    public void Resume()
    {
        Click();
        machine.Resume();
    }

    /// <summary>The press asks; its confirming press starts the level again and plays at once.</summary>
    public void Restart()
    {
        Click();
        confirmation.Ask(boosters.RestartQuestion, restart);
    }

    public void ToggleSettings()
    {
        Click();
        screen.Switches.SetActive(!screen.Switches.ActiveSelf);
    }

    /// <summary>Leaves the level for the start menu; like the reset, an unfinished first play counts as lost.</summary>
    public void QuitToMenu()
    {
        Click();
        // A replay ends here: the menu is the current level's.
        attempt.EndReplay();
        boosters.ToggleReset();
    }

    public void QuitGame()
    {
        Click();
        quitGame();
    }

    /// <summary>Escape: resumes (a restart's question, over the pause, takes Escape before it).</summary>
    public void Back() => Resume();

    private void Begin()
    {
        context.Speed.Pause(PauseReason.Menu);
        screen.Show();
    }

    private void End()
    {
        screen.Hide();
        context.Speed.Resume(PauseReason.Menu);
    }

    private void RestartNow()
    {
        playAfterReload();
        boosters.ToggleReset();
    }

    private void Click() => sounds.Button.Play();
}

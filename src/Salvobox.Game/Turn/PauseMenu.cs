using Salvobox.Game.Boosters;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Turn;

/// <summary>
/// The pause: opened by its button, Escape, P or the window losing focus; it stops the world's clock while it
/// shows. Resume, restart the level (a second press confirms it), the switches, quit to the menu, quit the game.
/// </summary>
public sealed class PauseMenu
{
    private readonly LevelAttempt attempt;
    private readonly PlayContext context;
    private readonly PauseScreen screen;
    private readonly PlaySounds sounds;
    private readonly TurnMachine machine;
    private readonly BoosterShop boosters;
    private readonly Action playAfterReload;
    private readonly Action quitGame;

    /// <param name="playAfterReload">Asks the next load of the play scene to start playing at once.</param>
    /// <param name="quitGame">Asks the host to end the run.</param>
    public PauseMenu(PlayContext context, PlayScreens screens, PlaySounds sounds, TurnMachine machine, BoosterShop boosters, LevelAttempt attempt, Action playAfterReload, Action quitGame)
    {
        this.attempt = attempt;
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

    /// <summary>The first press asks; the second starts the level again and plays at once.</summary>
    public void Restart()
    {
        Click();
        if (!screen.Confirming)
        {
            screen.SetConfirming(true);
            return;
        }

        playAfterReload();
        boosters.ToggleReset();
    }

    public void ToggleSettings()
    {
        Click();
        screen.SetConfirming(false);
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

    /// <summary>Escape: takes a restart's question back, or else resumes.</summary>
    public void Back()
    {
        if (screen.Confirming)
        {
            Click();
            screen.SetConfirming(false);
            return;
        }

        Resume();
    }

    private void Begin()
    {
        context.Speed.Pause(PauseReason.Menu);
        screen.Show();
    }

    private void End()
    {
        screen.Hide();
        screen.SetConfirming(false);
        context.Speed.Resume(PauseReason.Menu);
    }

    private void Click() => sounds.Button.Play();
}

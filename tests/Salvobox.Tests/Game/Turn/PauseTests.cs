/*
 * Drives the pause screen by button, by key and by loss of focus, and checks the turn machine's
 * phase together with the engine clock, since a pause has to change both. Resuming goes back to
 * the phase that was interrupted, while restart and quit to menu replace the controller. Tests of
 * those two keep the old `gm` in a local and read `h.Gm` again afterwards. Some tests call
 * `PressKey` on the controller, others tap real keys through the harness to cover the keyboard
 * mapping as well.
 */
using Salvobox.Engine.Input;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;
using Salvobox.Game.Turn;
using Salvobox.Tests.Game.Menus;

namespace Salvobox.Tests.Game.Turn;

/// <summary>The pause screen's flow through the headless game: open, resume, restart with its confirmation, quit.</summary>
public class PauseTests
{
    private static readonly string OneStack = GameHarness.Level(10, (0, 4, "11"));

    /// <summary>
    /// `Start` alone leaves the game in its menu, where a pause is refused; `Play` brings it to
    /// aiming. The caller disposes the harness.
    /// </summary>
    private static GameHarness Playing()
    {
        var h = GameHarness.Start(3, OneStack);
        h.Play();
        return h;
    }

    /// <summary>
    /// Losing focus is reported to the game, the other three ways go through the current
    /// controller. An unknown name opens nothing, so the caller's check for the paused phase would
    /// fail.
    /// </summary>
    private static void Open(GameHarness h, string how)
    {
        switch (how)
        {
            case "button":
                h.Click(h.Gm.PauseButton);
                break;
            case "escape":
                h.Gm.PressKey(GameKey.Back);
                break;
            case "p":
                h.Gm.PressKey(GameKey.Pause);
                break;
            case "focus":
                h.Game.FocusLost();
                break;
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("p")]
    [InlineData("focus")]
    public void Pause_FromAiming_ShowsThePauseScreen_StopsTheClock_AndResumeReturnsToAiming(string how)
    {
        using var h = Playing();
        var gm = h.Gm;
        Open(h, how);
        h.Step();

        Assert.Equal(TurnPhase.Paused, gm.Machine.Phase);
        Assert.True(h.Engine.Clock.Paused);
        Assert.True(gm.Screens.Pause.Resume.ActiveInHierarchy);
        // `state` keeps its playing value during a pause; only the machine's phase tells the two
        // apart, and `touch_lock` keeps the board from taking input.
        Assert.Equal(GameManager.StatePlaying, gm.state);
        Assert.True(gm.touch_lock);

        h.Click(gm.Screens.Pause.Resume);
        h.Step();
        Assert.Equal(TurnPhase.Aiming, gm.Machine.Phase);
        Assert.False(h.Engine.Clock.Paused);
        Assert.False(gm.Screens.Pause.Resume.ActiveInHierarchy);
        Assert.False(gm.touch_lock);
    }

    /// <summary>
    /// Resuming must restore the interrupted phase and not simply aiming, or a volley in flight
    /// would be taken for a finished move. It also shows that the back key closes a pause opened
    /// with the pause key.
    /// </summary>
    [Fact]
    public void Pause_InAVolley_ResumesTheVolley()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.Shoot(0f, 3f);
        Assert.Equal(TurnPhase.Volley, gm.Machine.Phase);

        gm.PressKey(GameKey.Pause);
        Assert.Equal(TurnPhase.Paused, gm.Machine.Phase);
        gm.PressKey(GameKey.Back);
        Assert.Equal(TurnPhase.Volley, gm.Machine.Phase);
    }

    /// <summary>
    /// `Play` is left out on purpose, so the phase is still the menu. Both a focus loss and the
    /// pause key must be ignored there, with the clock left running.
    /// </summary>
    [Fact]
    public void Pause_InTheMenu_DoesNotOpen()
    {
        using var h = GameHarness.Start(3, OneStack);
        h.Game.FocusLost();
        h.Gm.PressKey(GameKey.Pause);
        Assert.Equal(TurnPhase.Menu, h.Gm.Machine.Phase);
        Assert.False(h.Engine.Clock.Paused);
    }

    [Fact]
    public void Restart_AsksFirst_EscapeTakesTheQuestionBack_AndTheConfirmingPressPlaysTheLevelAfresh()
    {
        using var h = Playing();
        var gm = h.Gm;
        var pause = gm.Screens.Pause;
        var question = gm.Screens.Confirm;
        h.Shoot(0f, 3f);
        gm.PressKey(GameKey.Pause);

        // The first press only raises the question; the controller stays the same until the
        // answer.
        h.Click(pause.Restart);
        h.Step();
        Assert.True(question.Asking);
        Assert.Equal("RESTART LEVEL?", question.Title);
        Assert.Same(gm, h.Gm);

        // Back is taken by the topmost screen: it closes the question and leaves the pause beneath
        // it open, with the clock still stopped.
        gm.PressKey(GameKey.Back);
        Assert.False(question.Asking);
        Assert.Equal(TurnPhase.Paused, gm.Machine.Phase);
        Assert.True(pause.Resume.ActiveInHierarchy);
        Assert.True(h.Engine.Clock.Paused);

        h.Click(pause.Restart);
        h.Click(question.Accept);
        h.Step();
        // From here `gm` is the discarded controller, so the checks read `h.Gm`. The hidden play
        // button shows that a restart skips the start menu, and the new level then opens its aim
        // without a press.
        Assert.NotSame(gm, h.Gm);
        Assert.False(h.Engine.Clock.Paused);
        Assert.False(h.Gm.b_play.ActiveInHierarchy);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the restarted level to open its aim");
        Assert.Equal(0, h.Gm.game_shot);
    }

    /// <summary>
    /// P opens the pause and, as the second row shows, also closes it; Escape is the other key that
    /// resumes.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void KeysOnTheKeyboard_ReachThePausedGame_AndResumeIt(Key key)
    {
        using var h = Playing();
        h.Tap(Key.P);
        Assert.Equal(TurnPhase.Paused, h.Gm.Machine.Phase);
        Assert.True(h.Engine.Clock.Paused);

        h.Tap(key);

        Assert.Equal(TurnPhase.Aiming, h.Gm.Machine.Phase);
        Assert.False(h.Engine.Clock.Paused);
    }

    /// <summary>
    /// Escape alone would resume the game, but while the question is open it only dismisses that.
    /// Enter accepts, with the same effect as clicking the accept button.
    /// </summary>
    [Fact]
    public void RestartQuestion_OverThePause_TakesEnterAndEscapeFromTheKeyboard()
    {
        using var h = Playing();
        var gm = h.Gm;
        h.Tap(Key.P);
        h.Click(gm.Screens.Pause.Restart);

        h.Tap(Key.Escape);
        Assert.False(gm.Screens.Confirm.Asking);
        Assert.Equal(TurnPhase.Paused, gm.Machine.Phase);

        h.Click(gm.Screens.Pause.Restart);
        h.Tap(Key.Enter);
        h.Step();
        Assert.NotSame(gm, h.Gm);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the restarted level to open its aim");
    }

    /// <summary>
    /// Unlike a restart, the fresh controller stops at the menu with its play button showing and
    /// waits for the player.
    /// </summary>
    [Fact]
    public void QuitToMenu_ReloadsTheLevelOnItsStartMenu()
    {
        using var h = Playing();
        var gm = h.Gm;
        gm.PressKey(GameKey.Pause);
        h.Click(gm.Screens.Pause.QuitToMenu);
        h.Step();

        Assert.NotSame(gm, h.Gm);
        Assert.Equal(TurnPhase.Menu, h.Gm.Machine.Phase);
        Assert.True(h.Gm.b_play.ActiveInHierarchy);
        Assert.False(h.Engine.Clock.Paused);
    }

    /// <summary>
    /// No frame is stepped after the click: the request and the finished flag are set by the press
    /// itself, with exit code 0 for a normal end.
    /// </summary>
    [Fact]
    public void QuitGame_EndsTheRun()
    {
        using var h = Playing();
        Assert.False(h.Game.Finished);
        h.Gm.PressKey(GameKey.Pause);
        h.Click(h.Gm.Screens.Pause.QuitGame);
        Assert.True(h.Game.QuitRequested);
        Assert.True(h.Game.Finished);
        Assert.Equal(0, h.Game.ExitCode);
    }

    [Fact]
    public void PauseSwitches_TurnTheSoundOff_AndTheSettingsSwitchShowsIt()
    {
        using var h = Playing();
        var gm = h.Gm;
        gm.PressKey(GameKey.Pause);
        h.Click(gm.Screens.Pause.Settings);
        Assert.True(gm.Screens.Pause.Sound.ActiveInHierarchy);

        h.Click(gm.Screens.Pause.Sound);
        Assert.Equal(-1, h.Store.GetInt("sound"));
        Assert.Equal(0f, h.Engine.Audio.MasterVolume);
        // The icon is the image on a switch's first child, not on the switch itself. Comparing
        // both switches shows that `b_sound`, outside the pause screen, follows a change made
        // inside it.
        var sprite = (Salvobox.Engine.Scene.GameObject b) => b.GetChild(0).GetComponent<Salvobox.Engine.Ui.Image>()!.Sprite;
        Assert.Equal(gm.img_soundOff, sprite(gm.Screens.Pause.Sound));
        Assert.Equal(gm.img_soundOff, sprite(gm.b_sound));
    }
}

using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Controls;

/// <summary>The keyboard: the arrows turn the aim, and each other key presses what is on screen.</summary>
public sealed class KeyboardControls
{
    /// <summary>Degrees the aim turns for one tap of an arrow key.</summary>
    public const float KeyAimStep = 0.5f;

    /// <summary>An arrow held this long starts to turn the aim on its own.</summary>
    public const float KeyAimRepeatDelay = 0.25f;

    /// <summary>Degrees per second the held aim starts at, gains each further second, and never passes.</summary>
    public const float KeyAimStartSpeed = 20f;
    public const float KeyAimGain = 60f;
    public const float KeyAimTopSpeed = 90f;

    private readonly PlayContext context;
    private readonly PlayScreens screens;
    private readonly TurnMachine machine;
    private readonly Aim aim;
    private readonly TurnCycle turn;
    private readonly PauseMenu pause;

    public KeyboardControls(PlayContext context, PlayScreens screens, TurnMachine machine, Aim aim, TurnCycle turn, PauseMenu pause)
    {
        this.context = context;
        this.screens = screens;
        this.machine = machine;
        this.aim = aim;
        this.turn = turn;
        this.pause = pause;
    }

    /// <summary>True when an aim may be taken now: playing, nothing in flight, no drag going on and no service screen up.</summary>
    private bool CanAimByKeys => machine.State == TurnMachine.StatePlaying && !machine.InputLocked && !aim.Dragging && !screens.Overlays.AnyOpen;

    /// <summary>Reads this frame's keys: the arrows first, so that a fire key in the same frame fires the new aim.</summary>
    public void ReadKeys()
    {
        var keys = context.Engine.Keys;
        AimByKeys(keys);
        if (keys.WasPressed(Key.Escape))
        {
            PressKey(GameKey.Back);
        }

        if (keys.WasPressed(Key.Space) || keys.WasPressed(Key.Enter))
        {
            PressKey(GameKey.Confirm);
        }

        if (keys.WasPressed(Key.R))
        {
            PressKey(GameKey.Recall);
        }

        if (keys.WasPressed(Key.B))
        {
            PressKey(GameKey.Blast);
        }

        if (keys.WasPressed(Key.T))
        {
            PressKey(GameKey.Tilt);
        }

        if (keys.WasPressed(Key.P))
        {
            PressKey(GameKey.Pause);
        }

        if (keys.WasPressed(Key.F))
        {
            PressKey(GameKey.FastForward);
        }
    }

    public void PressKey(GameKey key)
    {
        // A service screen over the game takes the keys: back closes it, nothing else reaches the game.
        var overlays = screens.Overlays;
        if (overlays.AnyOpen)
        {
            if (key == GameKey.Back)
            {
                overlays.CloseTop();
            }

            return;
        }

        // The pause takes the keys too: back takes a restart's question back, or resumes.
        if (machine.Paused)
        {
            if (key is GameKey.Back or GameKey.Pause)
            {
                pause.Back();
            }
            else if (key == GameKey.Confirm)
            {
                Press(screens.Pause.Resume);
            }

            return;
        }

        switch (key)
        {
            case GameKey.Back:
                if (Shown(screens.ThemeBrowser.Back))
                {
                    Press(screens.ThemeBrowser.Back);
                }
                else if (Shown(screens.Settings.Sound) && Shown(screens.StartMenu.Settings))
                {
                    Press(screens.StartMenu.Settings);
                }
                else
                {
                    PressIfShown(screens.PlayHud.Pause);
                }

                break;

            case GameKey.Confirm:
                foreach (var button in new[] { screens.StartMenu.Play, screens.Win.Next, screens.LossOffer.TryAgain })
                {
                    if (Shown(button))
                    {
                        Press(button);
                        return;
                    }
                }

                if (CanAimByKeys)
                {
                    screens.HelpHand.SetActive(false);
                    turn.Fire();
                }

                break;

            case GameKey.Recall:
                PressIfShown(screens.PlayHud.Recall);
                break;

            case GameKey.Blast:
                PressIfShown(screens.PlayHud.Blast);
                break;

            case GameKey.Tilt:
                PressIfShown(screens.PlayHud.Angle);
                break;

            case GameKey.Pause:
                PressIfShown(screens.PlayHud.Pause);
                break;

            case GameKey.FastForward:
                PressIfShown(screens.PlayHud.FastForward);
                break;
        }
    }

    private void AimByKeys(KeyboardInput keys)
    {
        int direction = (keys.IsDown(Key.Right) ? 1 : 0) - (keys.IsDown(Key.Left) ? 1 : 0);
        if (direction == 0 || !CanAimByKeys)
        {
            return;
        }

        var key = direction > 0 ? Key.Right : Key.Left;
        float turnBy = 0f;
        if (keys.WasPressed(key))
        {
            turnBy = KeyAimStep;
        }
        else if (keys.HeldFor(key) > KeyAimRepeatDelay)
        {
            float speed = MathF.Min(KeyAimStartSpeed + KeyAimGain * (keys.HeldFor(key) - KeyAimRepeatDelay), KeyAimTopSpeed);
            turnBy = speed * context.Clock.UnscaledDeltaTime;
        }

        if (turnBy <= 0f)
        {
            return;
        }

        screens.HelpHand.SetActive(false);
        aim.ShowLine();
        aim.MoveAim(aim.Angle + direction * turnBy);
    }

    private static bool Shown(GameObject button) => button.Exists && button.ActiveInHierarchy;

    private static void Press(GameObject button) => button.GetComponent<Button>()?.Click();

    private static void PressIfShown(GameObject button)
    {
        if (Shown(button))
        {
            Press(button);
        }
    }
}

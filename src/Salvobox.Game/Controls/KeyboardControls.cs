using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Confirm;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Controls;

/// <summary>
/// The keyboard, and what every key or gamepad button asks for. In play the bound keys turn the aim, fire
/// and press the play's buttons, and Tab reaches the HUD's buttons; on every other screen the arrows and Tab
/// move the focus, Enter or Space press the focused button, left and right move a focused slider, and Escape
/// goes back.
/// </summary>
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
    private readonly ControlsPanel panel;
    private readonly ControlHints hints;
    private readonly Confirmation confirmation;
    private readonly SliderNudge sliderKeys = new();

    public KeyboardControls(PlayContext context, PlayScreens screens, TurnMachine machine, Aim aim, TurnCycle turn, PauseMenu pause, KeyBindings bindings, ControlsPanel panel, Confirmation confirmation)
    {
        this.confirmation = confirmation;
        this.context = context;
        this.screens = screens;
        this.machine = machine;
        this.aim = aim;
        this.turn = turn;
        this.pause = pause;
        this.panel = panel;
        Bindings = bindings;
        Focus = new FocusNavigator(screens);
        hints = new ControlHints(screens, bindings);
    }

    public FocusNavigator Focus { get; }

    public KeyBindings Bindings { get; }

    /// <summary>True when the play HUD is the screen seen: the keys aim and fire rather than move a focus.</summary>
    public bool InPlay => Focus.Base == screens.PlayHud && !machine.Paused;

    /// <summary>True when an aim may be taken now: playing, nothing in flight, no drag going on and no service screen up.</summary>
    private bool CanAimByKeys => machine.State == TurnMachine.StatePlaying && !machine.InputLocked && !aim.Dragging && !screens.Overlays.AnyOpen && !confirmation.Asking;

    /// <summary>Brings the focus and the hints up to date with what is on screen.</summary>
    public void Refresh()
    {
        var device = context.Engine.LastDevice;
        Focus.Refresh(device);
        hints.Refresh(device);
    }

    /// <summary>Reads this frame's keys: the aim first, so that a fire key in the same frame fires the new aim.</summary>
    public void ReadKeys()
    {
        var keys = context.Engine.Keys;
        Refresh();
        if (panel.TakeKey(keys))
        {
            return;
        }

        bool inPlay = InPlay;
        // In play the arrows aim; a slider held when the play came is let go.
        int down = inPlay ? 0 : (keys.IsDown(Key.Right) ? 1 : 0) - (keys.IsDown(Key.Left) ? 1 : 0);
        int pressed = inPlay ? 0 : (keys.WasPressed(Key.Right) ? 1 : 0) - (keys.WasPressed(Key.Left) ? 1 : 0);
        bool onSlider = NudgeSlider(sliderKeys, down, pressed);
        if (inPlay)
        {
            int direction = (Down(keys, PlayAction.AimRight) ? 1 : 0) - (Down(keys, PlayAction.AimLeft) ? 1 : 0);
            if (direction != 0 && Bindings.KeyOf(direction > 0 ? PlayAction.AimRight : PlayAction.AimLeft) is Key key)
            {
                TurnAim(direction, keys.WasPressed(key), keys.HeldFor(key));
            }
        }

        if (keys.WasPressed(Key.Escape))
        {
            PressKey(GameKey.Back);
        }

        if (keys.WasPressed(Key.Tab))
        {
            PressKey(keys.IsDown(Key.Shift) ? GameKey.Previous : GameKey.Next);
        }

        if (!inPlay)
        {
            int dx = onSlider ? 0 : (keys.WasPressed(Key.Right) ? 1 : 0) - (keys.WasPressed(Key.Left) ? 1 : 0);
            int dy = (keys.WasPressed(Key.Down) ? 1 : 0) - (keys.WasPressed(Key.Up) ? 1 : 0);
            if (dx != 0 || dy != 0)
            {
                MoveFocus(dx, dy);
            }
        }

        if (keys.WasPressed(Key.Enter) || (inPlay ? Bindings.WasPressed(keys, PlayAction.Fire) : keys.WasPressed(Key.Space)))
        {
            PressKey(GameKey.Confirm);
        }

        if (Bindings.WasPressed(keys, PlayAction.Recall))
        {
            PressKey(GameKey.Recall);
        }

        if (Bindings.WasPressed(keys, PlayAction.Blast))
        {
            PressKey(GameKey.Blast);
        }

        if (Bindings.WasPressed(keys, PlayAction.Tilt))
        {
            PressKey(GameKey.Tilt);
        }

        if (Bindings.WasPressed(keys, PlayAction.FastForward))
        {
            PressKey(GameKey.FastForward);
        }

        if (Bindings.WasPressed(keys, PlayAction.Pause))
        {
            PressKey(GameKey.Pause);
        }
    }

    /// <summary>Moves the focus by an arrow (the keys or the d-pad): on a grid a row or a column, else along the order.</summary>
    public void MoveFocus(int dx, int dy)
    {
        Refresh();
        Focus.MoveByArrow(dx, dy);
        Refresh();
    }

    /// <summary>
    /// Moves the focused slider by a left/right of one source (these keys, the pad): true when a slider has the
    /// focus and so takes the direction. Called every frame, so that a press that ends lets its slider go.
    /// </summary>
    public bool NudgeSlider(SliderNudge source, int down, int pressed) =>
        source.Take(Focus.FocusedSlider, down, pressed, context.Clock.UnscaledDeltaTime);

    /// <summary>Does what the key asks for, then follows the focus to whatever the key brought up.</summary>
    public void PressKey(GameKey key)
    {
        Refresh();
        Act(key);
        Refresh();
    }

    private void Act(GameKey key)
    {
        if (key is GameKey.Next or GameKey.Previous)
        {
            Focus.Move(key == GameKey.Next ? 1 : -1);
            return;
        }

        // A service screen over the game takes the keys: back closes it, confirm presses its focused button.
        var overlays = screens.Overlays;
        if (overlays.AnyOpen)
        {
            if (key == GameKey.Back)
            {
                overlays.CloseTop();
            }
            else if (key == GameKey.Confirm)
            {
                Focus.Press();
            }

            return;
        }

        // The controls screen, over the settings or the pause: back takes a wait for a key back, or closes it.
        if (panel.IsOpen)
        {
            if (key == GameKey.Back)
            {
                panel.Back();
            }
            else if (key == GameKey.Confirm)
            {
                Focus.Press();
            }

            return;
        }

        // A question takes the keys next: confirm answers yes, back answers no, nothing else reaches the game.
        if (confirmation.Asking)
        {
            if (key == GameKey.Back)
            {
                confirmation.Cancel();
            }
            else if (key == GameKey.Confirm)
            {
                Press(screens.Confirm.Accept);
            }

            return;
        }

        // The pause takes the keys too: back and the pause key resume.
        if (machine.Paused)
        {
            if (key is GameKey.Back or GameKey.Pause)
            {
                pause.Back();
            }
            else if (key == GameKey.Confirm && !Focus.Press())
            {
                Press(screens.Pause.Resume);
            }

            return;
        }

        switch (key)
        {
            case GameKey.Back:
                if (Focus.Top?.BackButton is { } back)
                {
                    PressIfShown(back);
                }

                break;

            case GameKey.Confirm:
                if (Focus.Press())
                {
                    return;
                }

                if (InPlay && CanAimByKeys)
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

    /// <summary>
    /// Turns the aim by a held direction (an arrow, the d-pad): a step when it goes down, then, held past the
    /// repeat delay, a turn that speeds up to the top speed.
    /// </summary>
    public void TurnAim(int direction, bool pressedNow, float heldFor)
    {
        float turnBy = 0f;
        if (pressedNow)
        {
            turnBy = KeyAimStep;
        }
        else if (heldFor > KeyAimRepeatDelay)
        {
            float speed = MathF.Min(KeyAimStartSpeed + KeyAimGain * (heldFor - KeyAimRepeatDelay), KeyAimTopSpeed);
            turnBy = speed * context.Clock.UnscaledDeltaTime;
        }

        TurnAimBy(direction * turnBy);
    }

    /// <summary>Turns the aim by some degrees, when an aim may be taken; the focus goes back to the board.</summary>
    public void TurnAimBy(float degrees)
    {
        if (degrees == 0f || !CanAimByKeys)
        {
            return;
        }

        Focus.Clear();
        screens.HelpHand.SetActive(false);
        aim.ShowLine();
        aim.MoveAim(aim.Angle + degrees);
    }

    private bool Down(KeyboardInput keys, PlayAction action) => Bindings.KeyOf(action) is Key key && keys.IsDown(key);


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

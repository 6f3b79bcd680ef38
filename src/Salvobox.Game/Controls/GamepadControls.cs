using Salvobox.Engine.Input;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Controls;

/// <summary>
/// The gamepad: the left stick or the d-pad turns the aim (the stick finely when leaned lightly, faster
/// when pushed), A fires or presses the focused button, B goes back, X recalls, Y blasts, the left shoulder
/// tilts, the right fast-forwards and Start pauses; off the play, the d-pad moves the focus, and the d-pad or
/// the stick left and right move a focused slider. Its buttons are fixed; it asks for the same things as the keys.
/// </summary>
public sealed class GamepadControls
{
    /// <summary>Degrees per second the aim turns with the stick just out of its dead zone, and pushed all the way.</summary>
    public const float StickAimSlowest = 4f;
    public const float StickAimFastest = 90f;

    private readonly PlayContext context;
    private readonly KeyboardControls keys;
    private readonly ControlsPanel panel;
    private readonly SliderNudge sliderPad = new();

    public GamepadControls(PlayContext context, KeyboardControls keys, ControlsPanel panel)
    {
        this.context = context;
        this.keys = keys;
        this.panel = panel;
    }

    /// <summary>The aim's turn speed, in degrees per second, for a stick leaned this far (0 to 1 past the dead zone).</summary>
    public static float StickSpeed(float lean)
    {
        float t = Math.Clamp((MathF.Abs(lean) - GamepadInput.DeadZone) / (1f - GamepadInput.DeadZone), 0f, 1f);
        return MathF.Abs(lean) < GamepadInput.DeadZone ? 0f : MathF.Sign(lean) * (StickAimSlowest + (StickAimFastest - StickAimSlowest) * t * t);
    }

    public void Read()
    {
        var pad = context.Engine.Gamepad;
        if (!pad.Connected)
        {
            // Unplugged in the middle of a press: the slider it moved is let go.
            keys.NudgeSlider(sliderPad, 0, 0);
            return;
        }

        // Waiting for a key to bind, the pad only takes the wait back.
        if (panel.Listening != null)
        {
            if (pad.WasPressed(PadButton.B))
            {
                panel.Back();
            }

            return;
        }

        keys.Refresh();
        bool inPlay = keys.InPlay;
        int dpad = (pad.IsDown(PadButton.Right) ? 1 : 0) - (pad.IsDown(PadButton.Left) ? 1 : 0);
        int down = inPlay ? 0 : dpad != 0 ? dpad : MathF.Sign(pad.StickX);
        int pressed = inPlay ? 0 : (pad.WasPressed(PadButton.Right) ? 1 : 0) - (pad.WasPressed(PadButton.Left) ? 1 : 0);
        bool onSlider = keys.NudgeSlider(sliderPad, down, pressed);
        if (inPlay)
        {
            if (pad.StickX != 0f)
            {
                keys.TurnAimBy(StickSpeed(pad.StickX) * context.Clock.UnscaledDeltaTime);
            }
            else
            {
                int direction = (pad.IsDown(PadButton.Right) ? 1 : 0) - (pad.IsDown(PadButton.Left) ? 1 : 0);
                var held = direction > 0 ? PadButton.Right : PadButton.Left;
                if (direction != 0)
                {
                    keys.TurnAim(direction, pad.WasPressed(held), pad.HeldFor(held));
                }
            }
        }
        else
        {
            int dx = onSlider ? 0 : (pad.WasPressed(PadButton.Right) ? 1 : 0) - (pad.WasPressed(PadButton.Left) ? 1 : 0);
            int dy = (pad.WasPressed(PadButton.Down) ? 1 : 0) - (pad.WasPressed(PadButton.Up) ? 1 : 0);
            if (dx != 0 || dy != 0)
            {
                keys.MoveFocus(dx, dy);
            }
        }

        Press(PadButton.B, GameKey.Back);
        Press(PadButton.A, GameKey.Confirm);
        Press(PadButton.X, GameKey.Recall);
        Press(PadButton.Y, GameKey.Blast);
        Press(PadButton.LeftShoulder, GameKey.Tilt);
        Press(PadButton.RightShoulder, GameKey.FastForward);
        Press(PadButton.Start, GameKey.Pause);
    }

    private void Press(PadButton button, GameKey key)
    {
        if (context.Engine.Gamepad.WasPressed(button))
        {
            keys.PressKey(key);
        }
    }
}

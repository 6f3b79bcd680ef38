using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Controller;

/// <summary>Keys a desktop player may use; each does what a click on the screen would and changes no rule.</summary>
public enum GameKey
{
    /// <summary>Closes an open panel or the theme browser.</summary>
    Back,

    /// <summary>Presses the main button on screen (play, next level or skip); while aiming, fires the volley.</summary>
    Confirm,

    /// <summary>Presses the recall button while it shows.</summary>
    Recall,

    /// <summary>Presses the blast booster while it shows.</summary>
    Blast,

    /// <summary>Presses the camera-tilt button while it shows.</summary>
    Tilt,
}

public sealed partial class GameManager
{
    /// <summary>Degrees the aim turns for one tap of an arrow key.</summary>
    public const float KeyAimStep = 0.5f;

    /// <summary>An arrow held this long starts to turn the aim on its own.</summary>
    public const float KeyAimRepeatDelay = 0.25f;

    /// <summary>Degrees per second the held aim starts at, gains each further second, and never passes.</summary>
    public const float KeyAimStartSpeed = 20f;
    public const float KeyAimGain = 60f;
    public const float KeyAimTopSpeed = 90f;

    /// <summary>Reads this frame's keys: the arrows first, so that a fire key in the same frame fires the new aim.</summary>
    private void ReadKeys()
    {
        var keys = Scene.Engine.Keys;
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
    }

    /// <summary>True when an aim may be taken now: playing, nothing in flight, no drag going on and no service screen up.</summary>
    private bool CanAimByKeys => state == StatePlaying && !touch_lock && touched != 1 && !(serviceOverlays?.AnyOpen ?? false);

    private void AimByKeys(KeyboardInput keys)
    {
        int direction = (keys.IsDown(Key.Right) ? 1 : 0) - (keys.IsDown(Key.Left) ? 1 : 0);
        if (direction == 0 || !CanAimByKeys)
        {
            return;
        }

        var key = direction > 0 ? Key.Right : Key.Left;
        float turn = 0f;
        if (keys.WasPressed(key))
        {
            turn = KeyAimStep;
        }
        else if (keys.HeldFor(key) > KeyAimRepeatDelay)
        {
            float speed = MathF.Min(KeyAimStartSpeed + KeyAimGain * (keys.HeldFor(key) - KeyAimRepeatDelay), KeyAimTopSpeed);
            turn = speed * Scene.Engine.Clock.UnscaledDeltaTime;
        }

        if (turn <= 0f)
        {
            return;
        }

        img_helphand?.SetActive(false);
        Aims?.SetActive(true);
        move_aim(aim_angle + direction * turn);
    }

    public void PressKey(GameKey key)
    {
        // A service screen over the game takes the keys: back closes it, nothing else reaches the game.
        if (serviceOverlays != null && serviceOverlays.AnyOpen)
        {
            if (key == GameKey.Back)
            {
                serviceOverlays.CloseTop();
            }

            return;
        }

        switch (key)
        {
            case GameKey.Back:
                if (Shown(b_theme_back))
                {
                    Press(b_theme_back);
                }
                else if (Shown(b_sound) && Shown(b_setting))
                {
                    Press(b_setting);
                }

                break;

            case GameKey.Confirm:
                foreach (var button in new[] { b_play, b_next, b_taptoskip })
                {
                    if (Shown(button))
                    {
                        Press(button);
                        return;
                    }
                }

                if (CanAimByKeys)
                {
                    img_helphand?.SetActive(false);
                    fire_volley();
                }

                break;

            case GameKey.Recall:
                PressIfShown(b_recall);
                break;

            case GameKey.Blast:
                PressIfShown(b_blast);
                break;

            case GameKey.Tilt:
                PressIfShown(b_angle);
                break;
        }
    }

    private static bool Shown(GameObject? button) => button != null && button.Exists && button.ActiveInHierarchy;

    private static void Press(GameObject? button) => button?.GetComponent<Button>()?.Click();

    private static void PressIfShown(GameObject? button)
    {
        if (Shown(button))
        {
            Press(button);
        }
    }
}

using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Controller;

/// <summary>Keys a desktop player may use; each presses what is on screen and changes no rule.</summary>
public enum GameKey
{
    /// <summary>Closes an open panel or the theme browser.</summary>
    Back,

    /// <summary>Presses the main button on screen: play, next level or skip.</summary>
    Confirm,
}

public sealed partial class GameManager
{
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
                        break;
                    }
                }

                break;
        }
    }

    private static bool Shown(GameObject? button) => button != null && button.Exists && button.ActiveInHierarchy;

    private static void Press(GameObject? button) => button?.GetComponent<Button>()?.Click();
}

namespace Salvobox.Game.Controls;

/// <summary>Keys a desktop player may use; each does what a click on the screen would and changes no rule.</summary>
public enum GameKey
{
    /// <summary>Closes an open panel or the theme browser; in play, opens the pause (and closes it again).</summary>
    Back,

    /// <summary>Presses the main button on screen (play, next level or skip); while aiming, fires the volley.</summary>
    Confirm,

    /// <summary>Presses the recall button while it shows.</summary>
    Recall,

    /// <summary>Presses the blast booster while it shows.</summary>
    Blast,

    /// <summary>Presses the camera-tilt button while it shows.</summary>
    Tilt,

    /// <summary>Opens or closes the pause.</summary>
    Pause,

    /// <summary>Presses the fast-forward while it shows (in a volley): 1x, 2x, 3x and round again.</summary>
    FastForward,
}

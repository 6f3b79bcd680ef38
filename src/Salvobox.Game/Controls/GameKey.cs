namespace Salvobox.Game.Controls;

/// <summary>What a key or gamepad button asks for; each does what a click on the screen would and changes no rule.</summary>
public enum GameKey
{
    /// <summary>Closes an open panel or the theme browser; in play, opens the pause (and closes it again).</summary>
    Back,

    /// <summary>Presses the focused button (the main one when a screen opens: play, next level, try again); aiming with none focused, fires the volley.</summary>
    Confirm,

    /// <summary>Presses the recall button while it shows.</summary>
    Recall,

    /// <summary>Presses the blast booster while it shows.</summary>
    Blast,

    /// <summary>Presses the camera-tilt button while it shows.</summary>
    Tilt,

    /// <summary>Opens or closes the pause.</summary>
    Pause,

    /// <summary>Moves the focus to the next button of the screen.</summary>
    Next,

    /// <summary>Moves the focus to the previous button of the screen.</summary>
    Previous,

    /// <summary>In a volley, steps the fast-forward on (1x, 2x, 3x, and round again).</summary>
    FastForward,
}

/*
 * Turns keys, play actions and gamepad buttons into the short texts that the hints and the
 * controls screen write into their labels, with plain lookups that keep no state.
 */
using Salvobox.Engine.Input;

namespace Salvobox.Game.Controls;

/// <summary>What the screen calls each key, gamepad button and play action.</summary>
public static class ControlNames
{
    /// <summary>
    /// An unbound action's null is caught first, so the later arms can read key.Value. Digits are
    /// counted from D0: D7 is 7 past it and gives "7", where the last arm would give the enum name
    /// "D7".
    /// </summary>
    public static string Of(Key? key) => key switch
    {
        null => "none",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Escape => "Esc",
        Key.Tab => "Tab",
        Key.Shift => "Shift",
        Key.Backspace => "Backspace",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key.Value - Key.D0))).ToString(),
        _ => key.Value.ToString(),
    };

    /// <summary>
    /// The last arm takes any action not listed above it, so a newly added one reads "PAUSE" on its
    /// controls row until it has its own arm.
    /// </summary>
    public static string Of(PlayAction action) => action switch
    {
        PlayAction.AimLeft => "AIM LEFT",
        PlayAction.AimRight => "AIM RIGHT",
        PlayAction.Fire => "FIRE",
        PlayAction.Recall => "RECALL",
        PlayAction.Blast => "BLAST",
        PlayAction.Tilt => "TILT",
        PlayAction.FastForward => "FAST-FORWARD",
        _ => "PAUSE",
    };

    /// <summary>The gamepad button of each action (the stick or the d-pad aims).</summary>
    public static string PadButtonOf(PlayAction action) => action switch
    {
        PlayAction.AimLeft or PlayAction.AimRight => "stick",
        PlayAction.Fire => "A",
        PlayAction.Recall => "X",
        PlayAction.Blast => "Y",
        PlayAction.Tilt => "LB",
        PlayAction.FastForward => "RB",
        _ => "Start",
    };
}
